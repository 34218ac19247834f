/*
 * Builds demo scene objects in code, each helper creating or extending a GameObject and handing
 * back the object or component so the caller can adjust it further. Shape and Ui hang a new child
 * on a given parent, while Root makes an object with no parent. Image and Text instead add a
 * component to an object the caller already has, usually one made by Ui, and Caption combines both
 * steps. The class holds no state, so calls depend only on their arguments.
 */
using System.Numerics;
using TimberIsles.Engine.Mathematics;
using TimberIsles.Engine.Rendering;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.UI;

namespace TimberIsles.Desktop.Demo;

/// <summary>Small builders for scenes made of primitive shapes and screen UI.</summary>
static class SceneKit
{
    /// <summary>
    /// The mesh comes from the caller and can be shared between shapes, but each call creates its
    /// own Material for the colour.
    /// </summary>
    public static GameObject Shape(GameObject parent, string name, PrimitiveMesh mesh, Color colour, Vector3 position, Vector3 scale, Vector3 euler = default)
    {
        var go = parent.AddChild(name, position);
        go.Transform.LocalScale = scale;
        // A zero euler, which is also the default, leaves the child's rotation untouched.
        if (euler != default) go.Transform.LocalRotation = MathX.Euler(euler);
        go.AddComponent(new MeshRenderer(mesh, new Material(colour)));
        return go;
    }

    /// <summary>
    /// Nothing here attaches the result to a parent or scene; that is left to the caller.
    /// </summary>
    public static GameObject Root(string name, Vector3 position, float yaw = 0f)
    {
        var go = new GameObject(name);
        go.Transform.LocalPosition = position;
        if (yaw != 0f) go.Transform.LocalRotation = MathX.Euler(0f, yaw, 0f);
        return go;
    }

    public static Color Hex(string hex) => Color.FromHex(hex);

    /// <summary>A UI element placed on an anchor point of its parent (its pivot on the same point unless given).</summary>
    public static GameObject Ui(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = parent.AddChild(name);
        go.AddComponent<RectTransform>().Place(anchor, position, size, pivot);
        return go;
    }

    public static UiImage Image(GameObject go, string sprite, Color? colour = null)
    {
        var im = go.AddComponent<UiImage>();
        im.Sprite = sprite;
        im.Color = colour ?? Color.White;
        return im;
    }

    /// <summary>
    /// Adds to the given object itself and sets no layout.
    /// </summary>
    public static UiText Text(GameObject go, string text, float size, Color? colour = null, TextAlign align = TextAlign.Center, bool bold = true)
    {
        var t = go.AddComponent<UiText>();
        t.Text = text;
        t.FontSize = size;
        t.Color = colour ?? Color.White;
        t.Align = align;
        t.Bold = bold;
        return t;
    }

    /// <summary>A text filling its parent.</summary>
    public static UiText Caption(GameObject parent, string text, float size, Color? colour = null, TextAlign align = TextAlign.Center)
    {
        // The text gets its own child so that it can stretch independently of the parent's
        // components; a parent named "Play" gets a child "Play text".
        var go = parent.AddChild(parent.Name + " text");
        go.AddComponent<RectTransform>().Stretch();
        return Text(go, text, size, colour, align);
    }
}
