using System.Numerics;
using TimberIsles.Engine.Rendering;
using TimberIsles.Engine.Scene;

namespace TimberIsles.Engine.UI;

/// <summary>
/// Keeps a screen-UI panel on the screen point of a place in the world (buttons
/// beside a building). The panel is anchored at the bottom-left corner of its canvas; the
/// canvas is switched off while the place is behind the camera or far off the screen (switching
/// the canvas, unlike the panel's object, costs nothing while driving past).
/// </summary>
public sealed class ScreenFollower : Component
{
    public Transform? Anchor;
    public Vector3 WorldOffset;
    public RectTransform? Panel;
    public Canvas? Canvas;
    /// <summary>The panel's window for the keyboard and gamepad focus: open while the panel shows.</summary>
    public UiWindow? Window;
    /// <summary>How far past the screen's edge (in pixels) the point may be before the panel hides.</summary>
    public float Margin = 300f;

    protected internal override void OnFrame()
    {
        if (Anchor == null || Panel == null) return;
        var camera = Runtime.Rendering.MainCamera;
        var screenSize = Runtime.Input.ScreenSize;
        var visible = false;
        if (camera != null && CameraProjection.WorldToScreen(camera, screenSize, Anchor.Position + WorldOffset, out var screen))
        {
            visible = screen.X > -Margin && screen.X < screenSize.X + Margin && screen.Y > -Margin && screen.Y < screenSize.Y + Margin;
            var k = Runtime.Ui.ScaleOf(Canvas);
            Panel.AnchoredPosition = Inside(new Vector2(screen.X / k, (screenSize.Y - screen.Y) / k), screenSize / k);
        }
        if (Canvas != null && Canvas.Enabled != visible) Canvas.Enabled = visible;
        if (Window != null && Window.Enabled != visible) Window.Enabled = visible;
    }

    // The panel keeps its size at any interface size or camera distance: near an edge it stops at
    // the edge rather than slide off the screen.
    Vector2 Inside(Vector2 at, Vector2 canvas)
    {
        var size = Panel!.SizeDelta;
        var pivot = Panel.Pivot;
        var min = size * pivot;
        var max = canvas - size * (Vector2.One - pivot);
        return new Vector2(Math.Clamp(at.X, min.X, MathF.Max(min.X, max.X)), Math.Clamp(at.Y, min.Y, MathF.Max(min.Y, max.Y)));
    }
}
