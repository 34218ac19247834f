using System.Numerics;
using TimberIsles.Desktop.UI;
using TimberIsles.Engine.Rendering;

namespace TimberIsles.Desktop.Rendering;

/// <summary>
/// World-space labels: each label's position is projected to the screen and its text drawn there in
/// 2D with an outline, as tall as its world size appears at that distance (never below a readable
/// size). <see cref="LabelLayout"/> keeps them off the screen UI and off each other; a label that
/// loses its place fades out, and fades back in when it has one again.
/// </summary>
public sealed class LabelRenderer
{
    /// <summary>The smallest line drawn, in pixels.</summary>
    public const float MinLinePixels = 13f;
    /// <summary>Seconds for a label to fade fully out or in.</summary>
    public const float FadeSeconds = 0.15f;
    const float TitleScale = 0.72f;
    const float IconScale = 0.95f;

    readonly FontSet _fonts;
    readonly LabelLayout _layout = new();
    readonly TextLabel[] _visible = new TextLabel[LabelLayout.MaxLabels];
    readonly float[] _height = new float[LabelLayout.MaxLabels];
    readonly int[] _slot = new int[LabelLayout.MaxLabels];

    public LabelRenderer(FontSet fonts) => _fonts = fonts;

    /// <summary>Draws the labels, keeping clear of <paramref name="reserved"/> (the screen UI of the last frame).</summary>
    public void Draw(RenderRegistry registry, in CameraMath camera, ScreenAreas reserved, float seconds)
    {
        _layout.Begin(camera.ScreenSize);
        for (var r = 0; r < reserved.Count; r++)
        {
            var a = reserved[r];
            _layout.Reserve(a.X, a.Y, a.Z - a.X, a.W - a.Y);
        }

        var face = _fonts.Bold;
        var labels = registry.Labels;
        var n = 0;
        for (var i = 0; i < labels.Count && n < _visible.Length; i++)
        {
            var label = labels[i];
            if (label.Chars.Length == 0 || label.Color.A <= 0f || !camera.WorldToScreen(label.Transform.Position, out var screen, out var depth))
            {
                label.Shown = 0f;
                continue;
            }
            var h = label.Size * camera.PixelsPerUnit(depth);
            if (h < 2f || h > camera.ScreenSize.Y * 2f)
            {
                label.Shown = 0f;
                continue;
            }
            h = MathF.Max(h, MinLinePixels);
            var size = Measure(face, label, h);
            if (screen.X < -size.X || screen.X > camera.ScreenSize.X + size.X || screen.Y < -size.Y || screen.Y > camera.ScreenSize.Y + size.Y)
            {
                label.Shown = 0f;
                continue;
            }
            var slot = _layout.Add(screen, size, label.Priority, depth, label.Shown > 0f ? label.Place : -1);
            if (slot < 0) break;
            _visible[n] = label;
            _height[n] = h;
            _slot[n] = slot;
            n++;
        }
        _layout.Solve();

        var step = seconds / FadeSeconds;
        for (var j = 0; j < n; j++)
        {
            var label = _visible[j];
            var slot = _slot[j];
            var place = _layout.PlaceOf(slot);
            if (place >= 0)
            {
                // A label that was hidden comes back at its new place; one that is showing slides there by fading.
                if (label.Shown <= 0f || place == label.Place) label.Place = place;
                label.Shown = label.Place == place ? MathF.Min(1f, label.Shown + step) : MathF.Max(0f, label.Shown - step);
            }
            else
            {
                label.Shown = MathF.Max(0f, label.Shown - step);
            }
            // A label fading out where the UI now stands would show through it: it goes at once.
            if (label.Shown > 0f && label.Place != place && !_layout.ClearOfReserved(slot, label.Place)) label.Shown = 0f;
            if (label.Shown > 0f) DrawBlock(face, label, _layout.CentreAt(slot, label.Place), _height[j], label.Shown);
            _visible[j] = null!;
        }
    }

    static Vector2 Measure(TextFace face, TextLabel label, float size)
    {
        var width = 0f;
        var lines = 0;
        var span = label.Chars;
        while (true)
        {
            var nl = span.IndexOf('\n');
            var line = nl < 0 ? span : span[..nl];
            var w = face.Measure(line, size);
            if (nl < 0 && label.Icon != null) w += size * (IconScale + 0.15f);
            width = MathF.Max(width, w);
            lines++;
            if (nl < 0) break;
            span = span[(nl + 1)..];
        }
        var height = lines * size;
        if (label.Title != null)
        {
            width = MathF.Max(width, face.Measure(label.Title, size * TitleScale));
            height += size * TitleScale;
        }
        return new Vector2(width + size * 0.2f, height);
    }

    // The title, then the lines, each centred on the point; the block centred vertically.
    static void DrawBlock(TextFace face, TextLabel label, Vector2 centre, float size, float alpha)
    {
        var colour = SceneRenderer.ToRaylib(label.Color with { A = label.Color.A * alpha });
        var outline = SceneRenderer.ToRaylib(label.Outline with { A = label.Outline.A * alpha * alpha });
        var thickness = MathF.Max(1f, size * 0.07f);
        var block = Measure(face, label, size);
        var y = centre.Y - block.Y * 0.5f;
        if (label.Title != null)
        {
            var ts = size * TitleScale;
            var tw = face.Measure(label.Title, ts);
            var white = SceneRenderer.ToRaylib(new Color(1f, 1f, 1f, alpha));
            face.DrawOutlined(label.Title, new Vector2(centre.X - tw * 0.5f, y), ts, white, outline, MathF.Max(1f, ts * 0.07f));
            y += ts;
        }
        var span = label.Chars;
        while (true)
        {
            var nl = span.IndexOf('\n');
            var line = nl < 0 ? span : span[..nl];
            var w = face.Measure(line, size);
            var x = centre.X - w * 0.5f;
            if (nl < 0 && label.Icon != null)
            {
                var icon = size * IconScale;
                var gap = size * 0.15f;
                x = centre.X - (w + icon + gap) * 0.5f;
                SpritePainter.Paint(label.Icon, new Raylib_cs.Rectangle(x, y + (size - icon) * 0.5f, icon, icon), new Vector4(1f, 1f, 1f, alpha));
                x += icon + gap;
            }
            face.DrawOutlined(line, new Vector2(x, y), size, colour, outline, thickness);
            if (nl < 0) break;
            span = span[(nl + 1)..];
            y += size;
        }
    }
}
