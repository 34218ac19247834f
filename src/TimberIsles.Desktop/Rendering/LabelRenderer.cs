/*
 * Draws text labels over the scene in two passes. Draw first filters the registry's labels and
 * stores the survivors in parallel arrays, where one slot index ties together a label, its screen
 * point and its pixel height. It then sorts slot numbers by depth and hands each label to
 * DrawBlock. The arrays are scratch space kept between calls and grown together, so they must stay
 * equal in length.
 */
using System.Numerics;
using TimberIsles.Desktop.UI;
using TimberIsles.Engine.Rendering;

namespace TimberIsles.Desktop.Rendering;

/// <summary>
/// World-space labels: each label's position is projected to the screen and its text drawn there in
/// 2D with an outline, as tall as its world size appears at that distance. Farther labels go first.
/// </summary>
public sealed class LabelRenderer
{
    readonly FontSet _fonts;
    TextLabel[] _visible = new TextLabel[32];
    Vector2[] _screen = new Vector2[32];
    float[] _height = new float[32];
    float[] _keys = new float[32];
    int[] _order = new int[32];

    public LabelRenderer(FontSet fonts) => _fonts = fonts;

    public void Draw(RenderRegistry registry, in CameraMath camera)
    {
        var labels = registry.Labels;
        var n = 0;
        for (var i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            if (label.Chars.Length == 0 || label.Color.A <= 0f) continue;
            if (!camera.WorldToScreen(label.Transform.Position, out var screen, out var depth)) continue;
            var h = label.Size * camera.PixelsPerUnit(depth);
            if (h < 3f || h > camera.ScreenSize.Y * 2f) continue;
            // The point is the text's centre, so text may reach the screen from outside it; at h =
            // 30 the margin is 600 pixels sideways and 120 up or down.
            if (screen.X < -h * 20 || screen.X > camera.ScreenSize.X + h * 20 || screen.Y < -h * 4 || screen.Y > camera.ScreenSize.Y + h * 4) continue;
            if (n == _visible.Length) Grow();
            _visible[n] = label;
            _screen[n] = screen;
            _height[n] = h;
            // Depths 5 and 12 give keys -5 and -12, so the ascending sort yields order 1, 0. Only
            // _keys and _order move; the other arrays are read through _order.
            _keys[n] = -depth;
            _order[n] = n;
            n++;
        }
        if (n > 1) Array.Sort(_keys, _order, 0, n);
        var face = _fonts.Bold;
        for (var j = 0; j < n; j++)
        {
            var i = _order[j];
            var label = _visible[i];
            DrawBlock(face, label.Chars, _screen[i], _height[i], SceneRenderer.ToRaylib(label.Color), SceneRenderer.ToRaylib(label.Outline));
            // Clears the slot so the kept array does not hold the label in memory after drawing.
            _visible[i] = null!;
        }
    }

    // Lines centred on the point, the whole block centred vertically.
    static void DrawBlock(TextFace face, ReadOnlySpan<char> text, Vector2 centre, float size, Raylib_cs.Color colour, Raylib_cs.Color outline)
    {
        var lines = 1;
        foreach (var c in text) if (c == '\n') lines++;
        // Two lines of size 20 centred at y = 100 start at 80 and 100.
        var y = centre.Y - lines * size * 0.5f;
        var span = text;
        var thickness = MathF.Max(1f, size * 0.07f);
        while (true)
        {
            var nl = span.IndexOf('\n');
            var line = nl < 0 ? span : span[..nl];
            var w = face.Measure(line, size);
            face.DrawOutlined(line, new Vector2(centre.X - w * 0.5f, y), size, colour, outline, thickness);
            if (nl < 0) break;
            span = span[(nl + 1)..];
            y += size;
        }
    }

    void Grow()
    {
        var m = _visible.Length * 2;
        Array.Resize(ref _visible, m);
        Array.Resize(ref _screen, m);
        Array.Resize(ref _height, m);
        Array.Resize(ref _keys, m);
        Array.Resize(ref _order, m);
    }
}
