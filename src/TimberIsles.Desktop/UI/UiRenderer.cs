using System.Numerics;
using Raylib_cs;
using TimberIsles.Engine.Runtime;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.UI;
using EngineColor = TimberIsles.Engine.Rendering.Color;

namespace TimberIsles.Desktop.UI;

/// <summary>
/// Draws the screen UI: canvases by sort order, each tree depth first (later siblings on top),
/// inactive objects skipped. A pressed button and its children shrink a little and darken; a button
/// that is not interactable is drawn greyed.
/// </summary>
public sealed class UiRenderer
{
    const float PressedScale = 0.94f;
    const float PressedShade = 0.82f;
    const float HoverShade = 1.12f;
    static readonly Raylib_cs.Color FocusRing = new(255, 214, 64, 255);
    static readonly Raylib_cs.Color SliderTrack = new(107, 68, 35, 110);
    static readonly Raylib_cs.Color SliderFill = new(88, 194, 58, 255);
    static readonly Raylib_cs.Color SliderKnob = new(255, 246, 229, 255);
    static readonly Raylib_cs.Color SliderKnobEdge = new(107, 68, 35, 255);
    /// <summary>The smallest caption drawn, in pixels.</summary>
    public const float MinCaptionPixels = 11f;
    /// <summary>The smallest a caption goes to keep inside its box when 11 pixels would not fit.</summary>
    public const float FitCaptionPixels = 9f;

    static float WidestLine(TextFace face, ReadOnlySpan<char> s, float size)
    {
        var widest = 0f;
        while (true)
        {
            var nl = s.IndexOf('\n');
            widest = MathF.Max(widest, face.Measure(nl < 0 ? s : s[..nl], size));
            if (nl < 0) return widest;
            s = s[(nl + 1)..];
        }
    }

    readonly FontSet _fonts;
    UiSystem _ui = null!;
    float _canvasScale;
    Canvas _root = null!;
    double _time;

    public UiRenderer(FontSet fonts) => _fonts = fonts;

    /// <summary>How the subtree being drawn is changed by the buttons above it.</summary>
    readonly record struct Style(float Scale, Vector2 Offset, float LayoutScale, float Shade, bool Grey, bool OnDisabled = false, bool OnMax = false, Rectangle Area = default)
    {
        public Vector2 Apply(Vector2 p) => p * Scale + Offset;
    }

    /// <summary>Where the UI drew in the last frame: the world labels keep clear of it.</summary>
    public ScreenAreas Areas { get; } = new();

    public void Draw(GameRuntime runtime)
    {
        Areas.Clear();
        _screenArea = Raylib.GetRenderWidth() * (float)Raylib.GetRenderHeight();
        _seconds = Raylib.GetFrameTime();
        _dimmed = false;
        _ui = runtime.Ui;
        _canvasScale = _ui.CanvasScale;
        _time = runtime.Clock.UnscaledTimeAsDouble;
        var canvases = _ui.Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            _root = canvas;
            _canvasScale = _ui.ScaleOf(canvas);
            DrawNode(canvas.GameObject, new Style(1f, Vector2.Zero, 1f, 1f, false));
        }
    }

    void DrawNode(GameObject go, Style style)
    {
        if (!go.ActiveInHierarchy) return;
        RectTransform? rt = null;
        UiImage? image = null;
        UiText? text = null;
        UiButton? button = null;
        UiInputField? field = null;
        UiSlider? slider = null;
        UiMask? mask = null;
        UiDimmer? dimmer = null;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case RectTransform r: rt = r; break;
                case UiImage im: image ??= im; break;
                case UiText tx: text ??= tx; break;
                case UiButton b: button ??= b; break;
                case UiInputField f: field ??= f; break;
                case UiSlider sl: slider ??= sl; break;
                case UiMask m: mask ??= m; break;
                case UiDimmer d: dimmer ??= d; break;
                // A canvas inside this one is drawn in its own order.
                case Canvas c when c != _root: return;
            }
        }

        var focusRect = default(Rectangle);
        var maxButton = false;
        if (rt != null)
        {
            style = style with { LayoutScale = style.LayoutScale * go.Transform.LocalScale.X };
            var sr = _ui.GetScreenRect(rt);
            if (button != null && button.IsActiveAndEnabled)
            {
                if (!button.Interactable) style = style with { Grey = true };
                else if (button.IsHovered && !button.IsPressed)
                {
                    style = style with { Shade = style.Shade * HoverShade };
                }
                else if (button.IsPressed)
                {
                    var centre = style.Apply(sr.Center);
                    style = style with
                    {
                        Scale = style.Scale * PressedScale,
                        Offset = style.Offset * PressedScale + centre * (1f - PressedScale),
                        Shade = style.Shade * PressedShade,
                    };
                }
            }
            var min = style.Apply(new Vector2(sr.X, sr.Y));
            var rect = new Rectangle(min.X, min.Y, sr.Width * style.Scale, sr.Height * style.Scale);
            if (dimmer != null && dimmer.IsActiveAndEnabled) DrawDim(dimmer, image);
            if (image != null && image.IsActiveAndEnabled && !(dimmer != null && dimmer.IsActiveAndEnabled && dimmer.InsteadOfImage))
            {
                // A complete upgrade has nothing to climb or to pay: no arrow, no coin.
                if (style.OnMax && (image.Sprite == "arrow-up" || image.Sprite == "coin")) return;
                DrawImage(image, rect, style);
                // A child inside an area already kept adds nothing; one that sticks out of it (a badge on
                // a button's corner) is kept as well.
                if (!Inside(rect, style.Area) && Reserves(image, rect))
                {
                    Areas.Add(rect.X, rect.Y, rect.Width, rect.Height);
                    style = style with { Area = rect };
                }
                // Captions on a greyed button turn dark: white on grey does not read.
                if (image.Sprite == DisabledButtonSprite) style = style with { OnDisabled = true };
                if (image.Sprite == MaxButtonSprite)
                {
                    style = style with { OnMax = true };
                    maxButton = true;
                }
            }
            if (text != null && text.IsActiveAndEnabled) DrawText(text, rect, style);
            if (field != null && field.IsActiveAndEnabled) DrawField(field, rect, style);
            if (slider != null && slider.IsActiveAndEnabled) DrawSlider(slider, rect, style);
            focusRect = rect;
            if (mask != null && mask.IsActiveAndEnabled)
            {
                var outer = _clip;
                PushClip(Intersect(outer, rect));
                DrawChildren(go, style);
                PushClip(outer);
                DrawFocus(button, slider, focusRect);
                return;
            }
        }
        if (!maxButton)
        {
            DrawChildren(go, style);
            if (rt != null) DrawFocus(button, slider, focusRect);
            return;
        }
        var before = _textsDrawn;
        DrawChildren(go, style);
        // A MAX button with no caption of its own says so.
        if (_textsDrawn == before && rt != null) DrawMaxCaption(_ui.GetScreenRect(rt), style);
        if (rt != null) DrawFocus(button, slider, focusRect);
    }

    float _screenArea;
    float _seconds;
    bool _dimmed;

    /// <summary>Seconds for a window's dim to fade fully in.</summary>
    public const float DimFadeSeconds = 0.2f;

    // In place of a backdrop image, the image's own alpha (which the game may tween) sets the depth.
    void DrawDim(UiDimmer dimmer, UiImage? image)
    {
        // Windows open together (the upgrades beside the car shop) share one dim.
        if (_dimmed) return;
        _dimmed = true;
        dimmer.Shown = MathF.Min(1f, dimmer.Shown + _seconds / DimFadeSeconds);
        var depth = dimmer.InsteadOfImage && image != null ? image.Color.A : dimmer.Strength;
        var a = depth * dimmer.Shown * (2f - dimmer.Shown);
        Raylib.DrawRectangle(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), ToRaylib(new Vector4(0.05f, 0.07f, 0.12f, a)));
    }

    // What the world labels yield to: what the UI shows, but not a backdrop over the whole screen
    // (windows dim the world anyway) nor the joystick that follows the finger.
    bool Reserves(UiImage image, Rectangle rect) =>
        image.Color.A >= 0.2f && rect.Width * rect.Height < _screenArea * 0.35f && !image.Sprite.StartsWith("joystick", StringComparison.Ordinal);

    static bool Inside(Rectangle r, Rectangle area) =>
        area.Width > 0f && r.X >= area.X && r.Y >= area.Y && r.X + r.Width <= area.X + area.Width && r.Y + r.Height <= area.Y + area.Height;

    const string DisabledButtonSprite = "button-disabled";
    const string MaxButtonSprite = "button-max";
    int _textsDrawn;

    void DrawMaxCaption(ScreenRect sr, in Style style)
    {
        var min = style.Apply(new Vector2(sr.X, sr.Y));
        var rect = new Rectangle(min.X, min.Y, sr.Width * style.Scale, sr.Height * style.Scale);
        var size = MathF.Max(rect.Height * 0.45f, MinCaptionPixels);
        DrawLines(_fonts.Bold, "MAX", rect, size, TextAlign.Center, ToRaylib(Shade(new EngineColor(0.42f, 0.267f, 0.137f), style)));
    }

    void DrawChildren(GameObject go, Style style)
    {
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++) DrawNode(t.GetChild(i).GameObject, style);
    }

    // The keyboard and gamepad focus: a ring around the element, over its children.
    void DrawFocus(UiButton? button, UiSlider? slider, Rectangle focusRect)
    {
        if (_ui.FocusVisible && _ui.Focused is { } focused &&
            ((button != null && ReferenceEquals(focused, button)) || (slider != null && ReferenceEquals(focused, slider))))
        {
            var pad = MathF.Max(3f, 8f * _canvasScale);
            var ring = new Rectangle(focusRect.X - pad, focusRect.Y - pad, focusRect.Width + 2 * pad, focusRect.Height + 2 * pad);
            var roundness = MathF.Min(1f, 2f * MathF.Min(ring.Height, 24f * _canvasScale) / MathF.Max(1f, MathF.Min(ring.Width, ring.Height)));
            Raylib.DrawRectangleRoundedLinesEx(ring, roundness, 8, MathF.Max(2f, 5f * _canvasScale), FocusRing);
        }
    }

    static void DrawSlider(UiSlider slider, Rectangle rect, in Style style)
    {
        var h = MathF.Max(4f, rect.Height * 0.28f);
        var track = new Rectangle(rect.X, rect.Y + (rect.Height - h) * 0.5f, rect.Width, h);
        Raylib.DrawRectangleRounded(track, 1f, 8, SliderTrack);
        var fill = track with { Width = track.Width * Math.Clamp(slider.Fraction, 0f, 1f) };
        if (fill.Width > 0.5f) Raylib.DrawRectangleRounded(fill, 1f, 8, style.Grey ? new Raylib_cs.Color(160, 160, 160, 255) : SliderFill);
        var r = rect.Height * (slider.IsHovered ? 0.42f : 0.38f);
        var c = new Vector2(track.X + fill.Width, rect.Y + rect.Height * 0.5f);
        Raylib.DrawCircleV(c, r, SliderKnobEdge);
        Raylib.DrawCircleV(c, r - MathF.Max(2f, r * 0.18f), SliderKnob);
    }

    // The clip of the subtree being drawn; width below zero means none.
    Rectangle _clip = NoClip;
    static readonly Rectangle NoClip = new(0, 0, -1, -1);

    void PushClip(Rectangle r)
    {
        _clip = r;
        if (r.Width < 0f) Raylib.EndScissorMode();
        else Raylib.BeginScissorMode((int)MathF.Round(r.X), (int)MathF.Round(r.Y), (int)MathF.Round(MathF.Max(0f, r.Width)), (int)MathF.Round(MathF.Max(0f, r.Height)));
    }

    static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        if (a.Width < 0f) return b;
        var x0 = MathF.Max(a.X, b.X);
        var y0 = MathF.Max(a.Y, b.Y);
        var x1 = MathF.Min(a.X + a.Width, b.X + b.Width);
        var y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    static Vector4 Shade(EngineColor c, in Style style)
    {
        var v = new Vector4(c.R, c.G, c.B, c.A);
        if (style.Grey)
        {
            var l = 0.3f * v.X + 0.59f * v.Y + 0.11f * v.Z;
            // Moves the colour 85% of the way to its own luminance, then darkens it and thins the
            // alpha. Opaque red (1, 0, 0) has luminance 0.3 and ends as about (0.324, 0.204,
            // 0.204) with alpha 0.85.
            v = new Vector4(Vector3.Lerp(new Vector3(v.X, v.Y, v.Z), new Vector3(l), 0.85f) * 0.8f, v.W * 0.85f);
        }
        return new Vector4(v.X * style.Shade, v.Y * style.Shade, v.Z * style.Shade, v.W);
    }

    /// <summary>
    /// Adding 0.5 before the truncating cast rounds to nearest; the clamp keeps the result within a
    /// byte.
    /// </summary>
    static Raylib_cs.Color ToRaylib(Vector4 v) => new(
        (byte)(Math.Clamp(v.X, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(v.Y, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(v.Z, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(v.W, 0f, 1f) * 255f + 0.5f));

    void DrawImage(UiImage image, Rectangle rect, in Style style)
    {
        var tint = Shade(image.Color, style);
        var fill = Math.Clamp(image.FillAmount, 0f, 1f);
        if (fill <= 0f) return;
        if (fill < 1f)
        {
            var outer = _clip;
            PushClip(Intersect(outer, new Rectangle(MathF.Floor(rect.X), MathF.Floor(rect.Y), MathF.Ceiling(rect.Width * fill), MathF.Ceiling(rect.Height) + 1)));
            SpritePainter.Paint(image.Sprite, rect, tint);
            PushClip(outer);
        }
        else if (image.Rotation != 0f)
        {
            // Shapes go through the batch's current matrix: turn the sprite about its centre.
            var centre = new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
            Rlgl.PushMatrix();
            Rlgl.Translatef(centre.X, centre.Y, 0f);
            Rlgl.Rotatef(image.Rotation, 0f, 0f, 1f);
            Rlgl.Translatef(-centre.X, -centre.Y, 0f);
            SpritePainter.Paint(image.Sprite, rect, tint);
            Rlgl.PopMatrix();
        }
        else
        {
            SpritePainter.Paint(image.Sprite, rect, tint);
        }
    }

    void DrawText(UiText text, Rectangle rect, in Style style)
    {
        if (text.Chars.Length == 0) return;
        _textsDrawn++;
        var size = text.FontSize * _canvasScale * style.LayoutScale * style.Scale;
        if (size < 2f) return;
        var face = _fonts.For(text.Bold);
        // In a small window the layout shrinks below what anyone can read; captions stop shrinking
        // first, unless they would then spill over their neighbours: a caption keeps to its box.
        var least = MinCaptionPixels * style.Scale;
        if (size < least)
        {
            var wide = WidestLine(face, text.Chars, least);
            var fits = wide > rect.Width ? least * rect.Width / wide : least;
            size = MathF.Max(size, MathF.Max(fits, FitCaptionPixels * style.Scale));
        }
        var c = text.Color;
        if (style.OnDisabled && 0.3f * c.R + 0.59f * c.G + 0.11f * c.B > 0.7f) c = new EngineColor(0.24f, 0.24f, 0.26f, c.A);
        else if (style.OnMax && 0.3f * c.R + 0.59f * c.G + 0.11f * c.B > 0.7f) c = new EngineColor(0.42f, 0.267f, 0.137f, c.A);
        var colour = ToRaylib(Shade(c, style));
        DrawLines(face, text.Chars, rect, size, text.Align, colour);
    }

    static void DrawLines(TextFace face, ReadOnlySpan<char> s, Rectangle rect, float size, TextAlign align, Raylib_cs.Color colour)
    {
        var lines = 1;
        foreach (var ch in s) if (ch == '\n') lines++;
        // Centres the whole block with a line height equal to the font size: two lines of 20 in a
        // height of 100 start 30 below the top.
        var y = rect.Y + (rect.Height - lines * size) * 0.5f;
        var span = s;
        while (true)
        {
            var nl = span.IndexOf('\n');
            var line = nl < 0 ? span : span[..nl];
            var w = face.Measure(line, size);
            var x = align switch
            {
                TextAlign.Left => rect.X,
                TextAlign.Right => rect.X + rect.Width - w,
                _ => rect.X + (rect.Width - w) * 0.5f,
            };
            face.Draw(line, new Vector2(x, y), size, colour);
            // Tested after drawing, so the last line, even an empty one after a trailing newline,
            // matches the count above.
            if (nl < 0) break;
            span = span[(nl + 1)..];
            y += size;
        }
    }

    void DrawField(UiInputField field, Rectangle rect, in Style style)
    {
        // The rectangle already carries the pressed scale, so text sized from its height needs no
        // further scaling.
        var size = rect.Height * 0.55f;
        var pad = rect.Height * 0.25f;
        var face = _fonts.Regular;
        var colour = ToRaylib(Shade(new EngineColor(0.15f, 0.15f, 0.18f), style));
        var y = rect.Y + (rect.Height - size) * 0.5f;
        face.Draw(field.Text, new Vector2(rect.X + pad, y), size, colour);
        // A caret that blinks twice a second on the unscaled clock.
        if (field.IsFocused && (_time * 2.0 % 2.0) < 1.0)
        {
            var x = rect.X + pad + face.Measure(field.Text, size) + 2f;
            Raylib.DrawRectangleRec(new Rectangle(x, y, MathF.Max(1.5f, size * 0.07f), size), colour);
        }
    }
}
