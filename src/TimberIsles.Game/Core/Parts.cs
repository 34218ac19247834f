using System.Numerics;
using TimberIsles.Engine.Rendering;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.UI;

namespace TimberIsles.Game.Core;

/// <summary>Small builders for scene pieces: meshes under a parent, and screen-UI elements.</summary>
public static class Parts
{
    public static GameObject Child(GameObject parent, string name, Vector3 position = default, Quaternion? rotation = null)
    {
        var go = parent.AddChild(name, position);
        if (rotation is { } r) go.Transform.LocalRotation = r;
        return go;
    }

    /// <summary>A soft round shadow on the ground under <paramref name="at"/> (local), <paramref name="radius"/> across in the parent's units.</summary>
    public static GroundShadow Shadow(GameObject parent, Vector3 at, float radius)
    {
        var go = at == Vector3.Zero ? parent : Child(parent, "Shadow", at);
        return go.AddComponent(new GroundShadow { Radius = radius });
    }

    /// <summary>A shape of the given size (unit primitives scaled) at a local position.</summary>
    public static MeshRenderer Mesh(GameObject parent, string name, PrimitiveMesh mesh, Material material,
        Vector3 position, Vector3 size, Quaternion? rotation = null)
    {
        var go = Child(parent, name, position, rotation);
        go.Transform.LocalScale = size;
        return go.AddComponent(new MeshRenderer(mesh, material));
    }

    public static MeshRenderer Box(GameObject parent, string name, Material material, Vector3 position, Vector3 size) =>
        Mesh(parent, name, PrimitiveMesh.Box, material, position, size);

    /// <summary>A shape whose long axis (the primitives' y) lies along x, on its own child so the shape can be swapped.</summary>
    public static MeshRenderer AlongX(GameObject parent, string name, MeshShape shape, Material material, Vector3 position)
    {
        var renderer = Mesh(parent, name, shape.Mesh, material, position, shape.Scale, Looks.AlongX);
        return renderer;
    }

    /// <summary>A wheel: a short cylinder turned onto the x axis.</summary>
    public static void Wheel(GameObject parent, string name, Vector3 position, float diameter, float width)
    {
        var wheel = Child(parent, name, position);
        Mesh(wheel, "Tyre", PrimitiveMesh.Cylinder, Looks.Tyre, Vector3.Zero, new Vector3(diameter, width, diameter), Looks.AlongX);
        Mesh(wheel, "Rim", PrimitiveMesh.Cylinder, Looks.Rim, Vector3.Zero, new Vector3(diameter * 0.5f, width * 1.05f, diameter * 0.5f), Looks.AlongX);
    }

    public static RectTransform Rect(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = Child(parent, name);
        return go.AddComponent<RectTransform>().Place(anchor, position, size, pivot);
    }

    public static UiImage Image(GameObject parent, string name, string sprite, Vector2 anchor, Vector2 position, Vector2 size,
        Color? color = null, Vector2? pivot = null)
    {
        var rt = Rect(parent, name, anchor, position, size, pivot);
        var image = rt.GameObject.AddComponent<UiImage>();
        image.Sprite = sprite;
        image.Color = color ?? Color.White;
        return image;
    }

    public static UiText Text(GameObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize, TextAlign align = TextAlign.Center, Color? color = null, Vector2? pivot = null)
    {
        var rt = Rect(parent, name, anchor, position, size, pivot);
        var label = rt.GameObject.AddComponent<UiText>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Align = align;
        label.Color = color ?? Color.White;
        return label;
    }

    /// <summary>A button drawn as a sprite, calling <paramref name="onClick"/>.</summary>
    public static UiButton Button(GameObject parent, string name, string sprite, Vector2 anchor, Vector2 position, Vector2 size,
        Action onClick, Vector2? pivot = null)
    {
        var image = Image(parent, name, sprite, anchor, position, size, pivot: pivot);
        var button = image.GameObject.AddComponent<UiButton>();
        button.AddClickHandler(onClick);
        return button;
    }
}
