using System.Numerics;
using TimberIsles.Engine.Rendering;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.UI;
using TimberIsles.Game.Vehicle;

namespace TimberIsles.Game.Core;

/// <summary>
/// Keeps a piece of screen UI over a point of the world, as if it hung there: each frame the point
/// is projected through the main camera and <see cref="Content"/> is placed on it (its pivot on
/// the point). The content is shown only while the point is in front of the camera, on the screen,
/// and the vehicle is within <see cref="ShowDistance"/> of it; otherwise it is shrunk to nothing
/// (its objects stay active, so showing and hiding cost nothing).
/// </summary>
public sealed class ScreenPin : Component
{
    public Transform? Anchor;
    /// <summary>Anchored at the canvas's bottom-left corner; its anchored position is set here.</summary>
    public RectTransform? Content;
    /// <summary>Ground distance from the vehicle within which the content shows; 0 or less: always.</summary>
    public float ShowDistance = 14f;
    /// <summary>The content's scale while shown.</summary>
    public float ShownScale = 1f;
    /// <summary>The content's window for the keyboard and gamepad focus: open while the content shows.</summary>
    public UiWindow? Window;

    protected override void OnFrame()
    {
        if (Anchor == null || Content == null) return;
        var canvasPoint = default(Vector2);
        // The distance first: most pins are far from the vehicle, and then nothing is projected.
        var at = Anchor.Position;
        var visible = VehicleNear(at) && TryProject(at, out canvasPoint);
        if (visible) Content.AnchoredPosition = KeepOnScreen(canvasPoint);
        var scale = visible ? Vector3.One * ShownScale : Vector3.Zero;
        if (Content.Transform.LocalScale != scale) Content.Transform.LocalScale = scale;
        if (Window != null && Window.Enabled != visible) Window.Enabled = visible;
    }

    /// <summary>Whether the content shows this frame.</summary>
    public bool IsShown => Content != null && Content.Transform.LocalScale.X > 0f;

    // The whole content stays on the screen, even when the point is near an edge.
    Vector2 KeepOnScreen(Vector2 point)
    {
        var canvas = Runtime.Ui.CanvasSize;
        var size = Content!.SizeDelta * ShownScale;
        var low = size * Content.Pivot;
        var high = canvas - size * (Vector2.One - Content.Pivot);
        return new Vector2(Math.Clamp(point.X, low.X, MathF.Max(low.X, high.X)), Math.Clamp(point.Y, low.Y, MathF.Max(low.Y, high.Y)));
    }

    bool VehicleNear(Vector3 point)
    {
        if (ShowDistance <= 0f) return true;
        var vehicle = Player.instance;
        if (vehicle == null) return true;
        var d = vehicle.Transform.Position - point;
        return d.X * d.X + d.Z * d.Z <= ShowDistance * ShowDistance;
    }

    /// <summary>The point in canvas units (y up from the bottom left); false behind the camera or off the screen.</summary>
    public bool TryProject(Vector3 world, out Vector2 canvasPoint)
    {
        canvasPoint = default;
        var camera = Runtime.Rendering.MainCamera;
        var screen = Runtime.Input.ScreenSize;
        if (camera == null || screen.X <= 0f || screen.Y <= 0f) return false;
        if (!CameraProjection.WorldToScreen(camera, screen, world, out var pixel)) return false;
        if (pixel.X < 0f || pixel.X > screen.X || pixel.Y < 0f || pixel.Y > screen.Y) return false;
        var k = Runtime.Ui.CanvasScale;
        canvasPoint = new Vector2(pixel.X / k, (screen.Y - pixel.Y) / k);
        return true;
    }
}
