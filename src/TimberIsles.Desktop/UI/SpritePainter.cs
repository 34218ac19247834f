/*
 * Turns a sprite name, a rectangle and a tint into immediate raylib draw calls, with no textures
 * and no state kept between calls, so it must run while a frame or render texture is being drawn.
 * Paint picks the case and hands a centre and the shorter side to a sprite method, which builds
 * its picture from the primitives: Rounded, Ellipse, Ring, Tri and Line. Sizes are fractions of
 * that side, which lets one recipe serve every scale. Later shapes cover earlier ones, so the
 * order of calls inside a sprite is part of the picture. Colours go through C, which applies the
 * tint.
 */
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace TimberIsles.Desktop.UI;

/// <summary>
/// Draws the game's named sprites as shapes, at any size. Each sprite has its own colours, multiplied
/// by the image colour (white leaves them as they are); a name it does not know is drawn as a plain
/// rounded rect in the image colour.
/// </summary>
public static class SpritePainter
{
    /// <summary>The names drawn as pictures of their own; every other name is a rounded rect.</summary>
    public static readonly string[] KnownSprites =
    [
        "white", "circle", "round-rect", "panel", "coin",
        "log-1", "log-2", "log-3", "log-4", "log-5", "log-6",
        "button-normal", "button-disabled", "button-video", "button-max", "screen-bezel", "lock",
        "sound-on", "sound-off", "icon-settings", "icon-close", "icon-video", "icon-money", "icon-refresh", "icon-clock",
        "arrow-up", "guide-arrow", "star", "joystick-base", "joystick-handle",
        "bonus-magnet", "bonus-strength", "bonus-size", "bonus-moneyChest", "bonus-treesRefresh", "bonus-sawmillBonus",
        "frame-select",
    ];

    /// <summary>
    /// Draws one sprite by exact, case-sensitive name. The cases below and KnownSprites are matched
    /// by hand, so a new sprite needs an entry in both. Tint X, Y and Z scale the colours and W
    /// scales the opacity.
    /// </summary>
    public static void Paint(string sprite, Rectangle r, Vector4 tint)
    {
        // Half a pixel or less on either side, or a fully transparent tint, ends here before any
        // draw call, so the sprite methods can count on a positive size.
        if (r.Width <= 0.5f || r.Height <= 0.5f || tint.W <= 0f) return;
        var c = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        // Sprites given c and s are fitted to a centred square and keep their proportions, while
        // those given r fill it. In a 200x100 rectangle, "coin" is a disc of radius 50 in the
        // middle, but "circle" becomes an ellipse 200 wide and 100 high.
        var s = MathF.Min(r.Width, r.Height);
        switch (sprite)
        {
            case "white": Raylib.DrawRectangleRec(r, C(1, 1, 1, tint)); break;
            case "circle": Ellipse(c, r.Width / 2, r.Height / 2, C(1, 1, 1, tint)); break;
            case "round-rect": Rounded(r, s * 0.25f, C(1, 1, 1, tint)); break;
            case "panel": Panel(r, s, tint); break;
            case "coin": Coin(c, s * 0.5f, tint); break;
            case "log-1": LogBundle(c, s, tint, new(0.45f, 0.28f, 0.15f), new(0.86f, 0.66f, 0.42f), new(0.7f, 0.5f, 0.3f)); break;
            case "log-2": LogBundle(c, s, tint, new(0.93f, 0.92f, 0.88f), new(0.97f, 0.9f, 0.72f), new(0.84f, 0.74f, 0.55f), birch: true); break;
            case "log-3": LogBundle(c, s, tint, new(0.58f, 0.24f, 0.14f), new(0.93f, 0.62f, 0.46f), new(0.78f, 0.45f, 0.32f)); break;
            case "log-4": HayBale(c, s, tint, new(0.96f, 0.8f, 0.3f), new(0.8f, 0.6f, 0.16f)); break;
            case "log-5": HayBale(c, s, tint, new(0.72f, 0.8f, 0.36f), new(0.5f, 0.6f, 0.2f)); break;
            case "log-6": LogBundle(c, s, tint, new(0.3f, 0.12f, 0.08f), new(0.62f, 0.3f, 0.19f), new(0.46f, 0.2f, 0.12f)); break;
            case "button-normal": Button(r, tint, new(0.2f, 0.47f, 0.13f), new(0.345f, 0.76f, 0.227f), new(0.55f, 0.87f, 0.42f)); break;
            case "button-disabled": Button(r, tint, new(0.5f, 0.5f, 0.5f), new(0.663f, 0.663f, 0.663f), new(0.76f, 0.76f, 0.76f), flat: true); break;
            case "button-video": Button(r, tint, new(0.74f, 0.36f, 0.02f), new(1f, 0.54f, 0f), new(1f, 0.7f, 0.3f)); break;
            case "button-max": Button(r, tint, new(0.7f, 0.5f, 0.02f), new(0.96f, 0.72f, 0f), new(1f, 0.86f, 0.4f)); break;
            case "screen-bezel": Bezel(r, s, tint); break;
            case "lock": Padlock(c, s, tint); break;
            case "sound-on": Speaker(c, s, tint, on: true); break;
            case "sound-off": Speaker(c, s, tint, on: false); break;
            case "icon-settings": Gear(c, s * 0.42f, C(0.96f, 0.96f, 0.96f, tint), C(0.45f, 0.48f, 0.52f, tint)); break;
            case "icon-close": Close(c, s, tint); break;
            case "icon-video": PlayIcon(c, s, tint); break;
            case "icon-money": CoinStack(c, s, tint); break;
            case "icon-refresh": Refresh(c, s * 0.36f, s * 0.11f, C(1, 1, 1, tint)); break;
            case "icon-clock": Clock(c, s, tint); break;
            case "arrow-up": ArrowUp(c, s, C(1f, 1f, 1f, tint), C(0.13f, 0.38f, 0.1f, tint)); break;
            case "guide-arrow": ArrowUp(c, s, C(1f, 0.84f, 0.22f, tint), C(0.55f, 0.3f, 0.04f, tint)); break;
            // The dark, larger star goes first and the bright one on top, which leaves the dark
            // one showing as an outline.
            case "star": Star(c, s * 0.5f, s * 0.21f, C(0.85f, 0.55f, 0.05f, tint)); Star(c, s * 0.44f, s * 0.18f, C(1f, 0.83f, 0.2f, tint)); break;
            case "joystick-base": JoystickBase(c, s, tint); break;
            case "joystick-handle": JoystickHandle(c, s, tint); break;
            // Badge fills the whole disc, so in each bonus case it has to come before the glyph.
            case "bonus-magnet": Badge(c, s, tint, new(0.25f, 0.55f, 0.95f)); Magnet(c, s, tint); break;
            case "bonus-strength": Badge(c, s, tint, new(0.92f, 0.32f, 0.25f)); Bolt(c, s, C(1f, 0.92f, 0.35f, tint)); break;
            case "bonus-size": Badge(c, s, tint, new(0.62f, 0.36f, 0.9f)); SawBlade(c, s * 0.3f, C(0.92f, 0.93f, 0.95f, tint), C(0.45f, 0.3f, 0.65f, tint)); break;
            case "bonus-moneyChest": Badge(c, s, tint, new(0.96f, 0.66f, 0.16f)); Chest(c, s, tint); break;
            case "bonus-treesRefresh": Badge(c, s, tint, new(0.3f, 0.7f, 0.32f)); TreeRefresh(c, s, tint); break;
            case "bonus-sawmillBonus": Badge(c, s, tint, new(0.2f, 0.68f, 0.74f)); SawmillBonus(c, s, tint); break;
            // The roundness is worked out from the same inset rectangle that is drawn, because it
            // is a ratio to that rectangle's shorter side. The line never gets thinner than 2
            // pixels, which keeps the frame visible on small sprites.
            case "frame-select": Raylib.DrawRectangleRoundedLinesEx(Inset(r, s * 0.04f), Roundness(Inset(r, s * 0.04f), s * 0.14f), 8, MathF.Max(2f, s * 0.07f), C(1f, 0.86f, 0.25f, tint)); break;
            // An unknown name raises no error; it gets corners of 0.2 of the shorter side,
            // slightly tighter than the 0.25 of "round-rect".
            default: Rounded(r, s * 0.2f, C(1, 1, 1, tint)); break;
        }
    }

    // ---- primitives ----

    static RlColor C(float r, float g, float b, Vector4 tint, float a = 1f) => new(
        (byte)(Math.Clamp(r * tint.X, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(g * tint.Y, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(b * tint.Z, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(a * tint.W, 0f, 1f) * 255f + 0.5f));

    /// <summary>
    /// Takes a base colour as a vector so that callers can shade it by scaling. A product above 1
    /// is harmless because the other overload clamps it: hay red 0.96 * 1.12 = 1.075 ends as 255
    /// under a white tint.
    /// </summary>
    static RlColor C(Vector3 v, Vector4 tint, float a = 1f) => C(v.X, v.Y, v.Z, tint, a);

    /// <summary>
    /// Shrinks a rectangle by d on all four sides. Width and height stop at 0 when d is more than
    /// half a side, so callers never get a negative size.
    /// </summary>
    static Rectangle Inset(Rectangle r, float d) => new(r.X + d, r.Y + d, MathF.Max(0f, r.Width - 2 * d), MathF.Max(0f, r.Height - 2 * d));

    /// <summary>
    /// Converts a corner radius in pixels to raylib's roundness, which is the radius as a share of
    /// half the shorter side. For a 100x40 rectangle, radius 10 gives 10 * 2 / 40 = 0.5, and a
    /// radius of 20 or more gives 1, fully round ends.
    /// </summary>
    static float Roundness(Rectangle r, float radius)
    {
        // An empty rectangle, which Inset can return, would otherwise lead to a division by zero.
        var m = MathF.Min(r.Width, r.Height);
        return m <= 0f ? 0f : Math.Clamp(radius * 2f / m, 0f, 1f);
    }

    // Edges get a one-pixel fringe at half strength: without multisampling (which would halve the
    // frame rate on software GL) that is what keeps curves from stair-stepping.
    static void Rounded(Rectangle r, float radius, RlColor col)
    {
        var roundness = Roundness(r, radius);
        // Corner segments grow with the radius between fixed limits: radius 10 gives 5, raised to
        // 6, and radius 40 gives 20, cut to 16.
        var segments = Math.Clamp((int)(radius * 0.5f), 6, 16);
        Raylib.DrawRectangleRounded(r, roundness, segments, col);
        // The fringe is skipped on rectangles of 2 pixels or less, where a one-pixel outline would
        // outweigh the shape itself.
        if (col.A > 0 && r.Width > 2f && r.Height > 2f)
            Raylib.DrawRectangleRoundedLinesEx(r, roundness, segments, 1f, Fringe(col));
    }

    /// <summary>
    /// Keeps the colour and scales only the alpha, cutting off the fraction: 255 becomes 114. A
    /// fringe therefore fades along with the tint of its shape.
    /// </summary>
    static RlColor Fringe(RlColor c) => new(c.R, c.G, c.B, (byte)(c.A * 0.45f));

    /// <summary>A triangle in either winding (raylib culls the one it does not expect).</summary>
    static void Tri(Vector2 a, Vector2 b, Vector2 c, RlColor col)
    {
        // Twice the signed area. With y growing downward, a positive value means a, b, c run
        // clockwise on screen, and raylib wants counter-clockwise, so b and c are swapped. For
        // (0,0), (1,0), (0,1) the value is 1 and the triangle is drawn as a, c, b.
        var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0f) Raylib.DrawTriangle(a, c, b, col);
        else Raylib.DrawTriangle(a, b, c, col);
    }

    /// <summary>
    /// Fills an ellipse as a fan of triangles round its centre, then outlines it with the soft
    /// fringe. Disc and the sprites' round parts come through here, so a change to its cost or
    /// smoothness shows in nearly all the pictures.
    /// </summary>
    static void Ellipse(Vector2 c, float rx, float ry, RlColor col)
    {
        // The number of sides follows the larger radius: 20 gives 12, raised to 16; 100 gives 60;
        // anything from about 107 up stays at 64.
        var n = Math.Clamp((int)(MathF.Max(rx, ry) * 0.6f), 16, 64);
        var prev = c + new Vector2(rx, 0);
        // Runs to n inclusive, since the last point, at a full turn, falls back on the starting
        // point and closes the fan.
        for (var i = 1; i <= n; i++)
        {
            var a = i * 2f * MathF.PI / n;
            var p = c + new Vector2(MathF.Cos(a) * rx, MathF.Sin(a) * ry);
            Tri(c, prev, p, col);
            prev = p;
        }
        // An invisible ellipse needs no fringe, and on one with a larger radius under 2 pixels the
        // fringe would visibly fatten the dot.
        if (col.A == 0 || MathF.Max(rx, ry) < 2f) return;
        // The fringe half a pixel outside the rim.
        var fringe = Fringe(col);
        // The outline uses the same n and the same angles as the fan, so each line runs along one
        // of the fan's outer edges.
        prev = c + new Vector2(rx + 0.5f, 0);
        for (var i = 1; i <= n; i++)
        {
            var a = i * 2f * MathF.PI / n;
            var p = c + new Vector2(MathF.Cos(a) * (rx + 0.5f), MathF.Sin(a) * (ry + 0.5f));
            Raylib.DrawLineEx(prev, p, 1f, fringe);
            prev = p;
        }
    }

    static void Disc(Vector2 c, float radius, RlColor col) => Ellipse(c, radius, radius, col);

    /// <summary>
    /// Draws a ring or an arc of one. Angles are in degrees, 0 pointing right and growing clockwise
    /// on screen, so 180 to 360 is the upper half. Unlike Ellipse it adds no fringe.
    /// </summary>
    static void Ring(Vector2 c, float inner, float outer, RlColor col, float from = 0f, float to = 360f) =>
        Raylib.DrawRing(c, inner, outer, from, to, Math.Clamp((int)(outer * 0.8f), 16, 72), col);

    static void Line(Vector2 a, Vector2 b, float thick, RlColor col) => Raylib.DrawLineEx(a, b, thick, col);

    /// <summary>
    /// The point at a distance and angle from c. Because y grows downward, 0 is right, 90 is down
    /// and -90 is up, the same sense as the angles of Ring.
    /// </summary>
    static Vector2 Polar(Vector2 c, float radius, float degrees)
    {
        var a = degrees * MathF.PI / 180f;
        return c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
    }

    // ---- sprites ----

    static void Panel(Rectangle r, float s, Vector4 tint)
    {
        // Corner and border stop growing on large panels: with a shorter side of 100 they are 12
        // and 3 pixels, while at 400 they are held at 26 and 7 instead of 48 and 12.
        var radius = MathF.Min(s * 0.12f, 26f);
        var border = Math.Clamp(s * 0.03f, 2f, 7f);
        // A soft drop under the panel lifts it off the scene.
        Rounded(new Rectangle(r.X + 2f, r.Y + border * 1.2f, r.Width, r.Height), radius, C(0f, 0f, 0f, tint, 0.22f));
        Rounded(r, radius, C(0.42f, 0.267f, 0.137f, tint));
        var inner = Inset(r, border);
        // Taking the border off the radius keeps the border equally wide round the corners, 12 - 3
        // = 9 on a panel of 100. The floor of 1 covers small panels, where the border is as large
        // as the radius.
        Rounded(inner, MathF.Max(radius - border, 1f), C(1f, 0.965f, 0.898f, tint));
    }

    /// <summary>A padlock: not yet open to the player.</summary>
    static void Padlock(Vector2 c, float s, Vector4 tint)
    {
        var shackle = c + new Vector2(0, -s * 0.1f);
        // The dark arc is 0.02 of the size wider on both edges than the light arc drawn over it,
        // which gives the shackle an outline.
        Ring(shackle, s * 0.17f, s * 0.27f, C(0.25f, 0.25f, 0.28f, tint), 180f, 360f);
        Ring(shackle, s * 0.19f, s * 0.25f, C(0.78f, 0.8f, 0.84f, tint), 180f, 360f);
        // The body starts at -0.12 of the size and the shackle's arcs end at -0.1, so the body,
        // drawn afterwards, hides their cut ends.
        var body = new Rectangle(c.X - s * 0.36f, c.Y - s * 0.12f, s * 0.72f, s * 0.56f);
        Rounded(body, s * 0.1f, C(0.42f, 0.27f, 0.1f, tint));
        Rounded(Inset(body, s * 0.04f), s * 0.07f, C(0.96f, 0.72f, 0.1f, tint));
        Disc(c + new Vector2(0, s * 0.1f), s * 0.07f, C(0.42f, 0.27f, 0.1f, tint));
        Raylib.DrawRectangleRec(new Rectangle(c.X - s * 0.03f, c.Y + s * 0.12f, s * 0.06f, s * 0.14f), C(0.42f, 0.27f, 0.1f, tint));
    }

    static void Bezel(Rectangle r, float s, Vector4 tint)
    {
        var radius = MathF.Min(s * 0.06f, 26f);
        Rounded(r, radius, C(0.14f, 0.16f, 0.2f, tint));
        // Both arguments use the same one-pixel inset, so that the thin highlight follows the
        // corner of the bezel it lies on.
        Raylib.DrawRectangleRoundedLinesEx(Inset(r, 1f), Roundness(Inset(r, 1f), radius), 8, MathF.Max(1f, s * 0.006f), C(0.35f, 0.38f, 0.44f, tint));
    }

    static void Coin(Vector2 c, float radius, Vector4 tint)
    {
        Disc(c, radius, C(0.78f, 0.5f, 0.06f, tint));
        // Raising the face by 0.04 of the radius leaves a dark rim of 0.06 at the top and 0.14 at
        // the bottom, which reads as thickness.
        Disc(c + new Vector2(0, -radius * 0.04f), radius * 0.9f, C(1f, 0.8f, 0.18f, tint));
        Ring(c, radius * 0.58f, radius * 0.68f, C(0.86f, 0.6f, 0.1f, tint));
        Star(c, radius * 0.36f, radius * 0.15f, C(0.9f, 0.64f, 0.12f, tint));
        // A short bright arc at the upper left, 200 to 250 degrees, serves as the shine.
        Ring(c, radius * 0.74f, radius * 0.84f, C(1f, 0.93f, 0.58f, tint), 200f, 250f);
    }

    /// <summary>
    /// Draws the sawn end of one log from the outside in: shaded rim, bark, wood, growth rings,
    /// core. The bark disc sits slightly up and to the left, so the shade shows most at the lower
    /// right.
    /// </summary>
    static void LogEnd(Vector2 c, float radius, Vector4 tint, Vector3 bark, Vector3 wood, Vector3 ring, bool birch)
    {
        Disc(c, radius, C(bark * 0.8f, tint));
        Disc(c + new Vector2(-radius * 0.04f, -radius * 0.04f), radius * 0.93f, C(bark, tint));
        if (birch)
        {
            // Five dark, slightly slanted marks, 72 degrees apart. They lie between 0.8 and 0.98
            // of the radius, outside the wood disc of 0.74 drawn next, which would otherwise cover
            // them.
            for (var i = 0; i < 5; i++)
            {
                var a = 30f + i * 72f;
                Line(Polar(c, radius * 0.8f, a), Polar(c, radius * 0.98f, a + 8f), radius * 0.12f, C(0.25f, 0.22f, 0.2f, tint));
            }
        }
        Disc(c, radius * 0.74f, C(wood, tint));
        Ring(c, radius * 0.5f, radius * 0.56f, C(ring, tint));
        Ring(c, radius * 0.25f, radius * 0.3f, C(ring, tint));
        Disc(c, radius * 0.08f, C(ring * 0.85f, tint));
    }

    static void LogBundle(Vector2 c, float s, Vector4 tint, Vector3 bark, Vector3 wood, Vector3 ring, bool birch = false)
    {
        // With a quarter of the size as radius, the three logs span 2 * 1.98 * 0.25 = 0.99 of the
        // size across. The lower centres are 1.96 radii apart, so the logs overlap a little and
        // leave no gap, and the top one is drawn last to rest on the others.
        var rr = s * 0.25f;
        LogEnd(c + new Vector2(-rr * 0.98f, rr * 0.8f), rr, tint, bark, wood, ring, birch);
        LogEnd(c + new Vector2(rr * 0.98f, rr * 0.8f), rr, tint, bark, wood, ring, birch);
        LogEnd(c + new Vector2(0, -rr * 0.85f), rr, tint, bark, wood, ring, birch);
    }

    static void HayBale(Vector2 c, float s, Vector4 tint, Vector3 hay, Vector3 dark)
    {
        var w = s * 0.92f;
        var h = s * 0.66f;
        var r = new Rectangle(c.X - w / 2, c.Y - h / 2, w, h);
        Rounded(r, s * 0.1f, C(dark, tint));
        var top = Inset(r, s * 0.035f);
        Rounded(top, s * 0.08f, C(hay, tint));
        // Four rows of straw at one to four fifths of the height, each broken by a gap. Odd rows
        // start at 0.13 of the width and even ones at 0.08, so the gaps do not line up.
        for (var i = 1; i <= 4; i++)
        {
            var y = top.Y + top.Height * i / 5f;
            var x0 = top.X + top.Width * (0.08f + 0.05f * (i % 2));
            Line(new Vector2(x0, y), new Vector2(x0 + top.Width * 0.35f, y), MathF.Max(1f, s * 0.025f), C(dark, tint));
            Line(new Vector2(x0 + top.Width * 0.48f, y), new Vector2(top.X + top.Width * 0.9f, y), MathF.Max(1f, s * 0.025f), C(dark, tint));
        }
        // The two straps come after the straw in order to cover it, and the light strip along the
        // top edge then runs over the straps.
        var band = s * 0.07f;
        Raylib.DrawRectangleRec(new Rectangle(c.X - w * 0.25f - band / 2, top.Y, band, top.Height), C(0.55f, 0.32f, 0.15f, tint));
        Raylib.DrawRectangleRec(new Rectangle(c.X + w * 0.25f - band / 2, top.Y, band, top.Height), C(0.55f, 0.32f, 0.15f, tint));
        Raylib.DrawRectangleRec(new Rectangle(top.X + top.Width * 0.06f, top.Y + s * 0.03f, top.Width * 0.88f, s * 0.04f), C(hay * 1.12f, tint));
    }

    /// <summary>A raised button: a dark rim all round (it stays apart from grass of the same green), the face, a gloss.</summary>
    static void Button(Rectangle r, Vector4 tint, Vector3 shadow, Vector3 face, Vector3 light, bool flat = false)
    {
        var radius = MathF.Min(r.Height * 0.3f, r.Width * 0.3f);
        // The rim is at least 1.5 pixels, so the dark edge survives on small buttons; at a shorter
        // side of 100 it is 3.5.
        var rim = MathF.Max(1.5f, MathF.Min(r.Width, r.Height) * 0.035f);
        Rounded(r, radius, C(shadow * 0.7f, tint));
        var body = Inset(r, rim);
        Rounded(body, MathF.Max(1f, radius - rim), C(shadow, tint));
        // The face stops short of the body's bottom, and the strip of shadow colour left there is
        // the raised edge: 12 percent of the height, or 5 on a flat button. A flat button also
        // returns before the gloss, so its light colour goes unused.
        var faceRect = new Rectangle(body.X, body.Y, body.Width, body.Height * (flat ? 0.95f : 0.88f));
        Rounded(faceRect, MathF.Max(1f, radius - rim), C(face, tint));
        if (flat) return;
        var gloss = new Rectangle(body.X + body.Height * 0.12f, body.Y + body.Height * 0.07f, body.Width - body.Height * 0.24f, body.Height * 0.26f);
        Rounded(gloss, gloss.Height * 0.5f, C(light, tint, 0.75f));
    }

    /// <summary>One play sign: a white disc with the triangle centred on it.</summary>
    static void PlayIcon(Vector2 c, float s, Vector4 tint)
    {
        Disc(c + new Vector2(0, s * 0.03f), s * 0.44f, C(0f, 0f, 0f, tint, 0.18f));
        Disc(c, s * 0.44f, C(1f, 1f, 1f, tint));
        var t = s * 0.2f;
        // The triangle's centroid on the disc's centre.
        var o = c + new Vector2(t * 0.12f, 0f);
        // The corners' x values average (-0.75 - 0.75 + 1.05) / 3 = -0.15t, and the shift in o
        // brings that to -0.03t. Changing a corner means adjusting the shift too.
        Tri(o + new Vector2(-t * 0.75f, -t), o + new Vector2(-t * 0.75f, t), o + new Vector2(t * 1.05f, 0), C(1f, 0.54f, 0f, tint));
    }

    /// <summary>The sound switch: a round button, green with the sound on, grey with a red cross when off.</summary>
    // A white speaker glyph for a green button: sound waves when on, a cross when off.
    static void Speaker(Vector2 c, float s, Vector4 tint, bool on)
    {
        // The same glyph is drawn twice, first in dark green and a little lower, then in white,
        // which makes a drop shadow. No button is painted behind it.
        var shade = C(0.13f, 0.38f, 0.1f, tint);
        SpeakerGlyph(c + new Vector2(0, s * 0.035f), s, shade, on);
        SpeakerGlyph(c, s, C(1f, 1f, 1f, tint), on);
    }

    static void SpeakerGlyph(Vector2 c, float s, RlColor col, bool on)
    {
        // The speaker moves left to make room for the waves or the cross on its right.
        var o = c + new Vector2(-s * 0.14f, 0);
        Raylib.DrawRectangleRec(new Rectangle(o.X - s * 0.22f, o.Y - s * 0.1f, s * 0.15f, s * 0.2f), col);
        // The cone is a four-cornered shape split along one diagonal into two triangles. Its
        // narrow side overlaps the box by 0.01 of the size, so no seam shows between them.
        Tri(o + new Vector2(-s * 0.08f, -s * 0.1f), o + new Vector2(s * 0.12f, -s * 0.28f), o + new Vector2(-s * 0.08f, s * 0.1f), col);
        Tri(o + new Vector2(-s * 0.08f, s * 0.1f), o + new Vector2(s * 0.12f, -s * 0.28f), o + new Vector2(s * 0.12f, s * 0.28f), col);
        if (on)
        {
            // Both waves are arcs of 100 degrees centred on the cone's wide edge, opening to the
            // right.
            Ring(o + new Vector2(s * 0.12f, 0), s * 0.12f, s * 0.19f, col, -50f, 50f);
            Ring(o + new Vector2(s * 0.12f, 0), s * 0.26f, s * 0.33f, col, -50f, 50f);
        }
        else
        {
            var x = c + new Vector2(s * 0.24f, 0);
            var d = s * 0.12f;
            Line(x + new Vector2(-d, -d), x + new Vector2(d, d), s * 0.08f, col);
            Line(x + new Vector2(-d, d), x + new Vector2(d, -d), s * 0.08f, col);
        }
    }

    static void Gear(Vector2 c, float radius, RlColor body, RlColor hole)
    {
        // Eight teeth, each a trapezoid standing on the rim.
        for (var i = 0; i < 8; i++)
        {
            var a = i * 45f;
            // The foot of each tooth is at 0.7 of the radius, inside the disc of 0.76 drawn
            // afterwards, so tooth and disc join without a gap. A foot spans 34 of the 45 degrees,
            // and the tip 24.
            var b0 = Polar(c, radius * 0.7f, a - 17f);
            var b1 = Polar(c, radius * 0.7f, a + 17f);
            var t0 = Polar(c, radius, a - 12f);
            var t1 = Polar(c, radius, a + 12f);
            Tri(b0, t0, t1, body);
            Tri(b0, t1, b1, body);
        }
        Disc(c, radius * 0.76f, body);
        // The hole is a painted disc and not an opening, so the caller picks a colour that suits
        // what lies behind the gear.
        Disc(c, radius * 0.32f, hole);
    }

    static void Close(Vector2 c, float s, Vector4 tint)
    {
        Disc(c, s * 0.46f, C(0.72f, 0.14f, 0.12f, tint));
        Disc(c + new Vector2(0, -s * 0.02f), s * 0.42f, C(0.93f, 0.28f, 0.22f, tint));
        var d = s * 0.17f;
        var white = C(1f, 1f, 1f, tint);
        Line(c + new Vector2(-d, -d), c + new Vector2(d, d), s * 0.1f, white);
        Line(c + new Vector2(-d, d), c + new Vector2(d, -d), s * 0.1f, white);
    }

    static void CoinStack(Vector2 c, float s, Vector4 tint)
    {
        var rx = s * 0.3f;
        var ry = s * 0.11f;
        var thick = s * 0.1f;
        for (var i = 0; i < 4; i++)
        {
            // Coins are stacked from the bottom up, and each covers the back of the one below. The
            // step is 1.05 of a coin's thickness, and odd coins sit 0.04 of the size to the right,
            // which gives the pile its uneven look.
            var cy = c.Y + s * 0.28f - i * thick * 1.05f;
            var cx = c.X - s * 0.06f + (i % 2) * s * 0.04f;
            // One coin is a lower ellipse, a rectangle for the side and a brighter ellipse for the
            // top, drawn in that order so that the top hides the rectangle's straight upper edge.
            Ellipse(new Vector2(cx, cy + thick * 0.5f), rx, ry, C(0.75f, 0.48f, 0.05f, tint));
            Raylib.DrawRectangleRec(new Rectangle(cx - rx, cy - thick * 0.5f, rx * 2, thick), C(0.88f, 0.6f, 0.1f, tint));
            Ellipse(new Vector2(cx, cy - thick * 0.5f), rx, ry, C(1f, 0.82f, 0.22f, tint));
        }
        Coin(c + new Vector2(s * 0.24f, -s * 0.16f), s * 0.2f, tint);
    }

    static void Refresh(Vector2 c, float radius, float thick, RlColor col)
    {
        // The arc covers 280 degrees and leaves a gap of 80 over the top, from 250 to 330. The
        // radius is that of the stroke's middle, so the ring reaches half the thickness to either
        // side.
        Ring(c, radius - thick / 2, radius + thick / 2, col, -30f, 250f);
        var tip = Polar(c, radius, -30f);
        var dir = Vector2.Normalize(Polar(Vector2.Zero, 1f, 60f));
        var side = new Vector2(-dir.Y, dir.X);
        Tri(tip + side * thick * 1.4f, tip - side * thick * 1.4f, tip + dir * thick * 1.9f, col);
    }

    static void Clock(Vector2 c, float s, Vector4 tint)
    {
        Disc(c, s * 0.45f, C(0.3f, 0.34f, 0.4f, tint));
        Disc(c, s * 0.38f, C(1f, 1f, 1f, tint));
        var dark = C(0.25f, 0.28f, 0.34f, tint);
        // Stepping by 3 leaves only the marks at 0, 90, 180 and 270 degrees.
        for (var i = 0; i < 12; i += 3) Line(Polar(c, s * 0.3f, i * 30f), Polar(c, s * 0.36f, i * 30f), s * 0.04f, dark);
        Line(c, Polar(c, s * 0.26f, -90f), s * 0.06f, dark);
        Line(c, Polar(c, s * 0.18f, 20f), s * 0.06f, dark);
        Disc(c, s * 0.05f, C(0.9f, 0.3f, 0.25f, tint));
    }

    static void ArrowUp(Vector2 c, float s, RlColor fill, RlColor edge)
    {
        // Draws the whole arrow about o at scale k, so that outline and fill share one set of
        // proportions. The shaft starts 0.03 of the size above the head's base, and this overlap
        // keeps the two joined.
        void Shape(Vector2 o, float k, RlColor col)
        {
            Tri(o + new Vector2(0, -s * 0.44f * k), o + new Vector2(-s * 0.38f * k, s * 0.02f * k), o + new Vector2(s * 0.38f * k, s * 0.02f * k), col);
            Raylib.DrawRectangleRec(new Rectangle(o.X - s * 0.15f * k, o.Y - s * 0.01f * k, s * 0.3f * k, s * 0.44f * k), col);
        }
        Shape(c, 1f, edge);
        // At 0.84 of the size and shifted up by 0.02, the fill leaves about 0.05 of edge above the
        // tip and 0.09 below the shaft, so the arrow looks raised.
        Shape(c + new Vector2(0, -s * 0.02f), 0.84f, fill);
    }

    static void Star(Vector2 c, float outer, float inner, RlColor col)
    {
        for (var i = 0; i < 5; i++)
        {
            // Starts at the top and steps 72 degrees. Each arm is two triangles from the centre,
            // and its inner points at 36 degrees to either side are shared with its neighbours, so
            // the arms close into one shape.
            var a = -90f + i * 72f;
            var p = Polar(c, outer, a);
            var l = Polar(c, inner, a - 36f);
            var rr = Polar(c, inner, a + 36f);
            Tri(c, l, p, col);
            Tri(c, p, rr, col);
        }
    }

    static void JoystickBase(Vector2 c, float s, Vector4 tint)
    {
        Disc(c, s * 0.5f, C(0f, 0f, 0f, tint, 0.22f));
        Ring(c, s * 0.46f, s * 0.5f, C(1f, 1f, 1f, tint, 0.55f));
        for (var i = 0; i < 4; i++)
        {
            var a = i * 90f;
            var tip = Polar(c, s * 0.42f, a);
            // Small outward arrowheads in the four directions; their tips at 0.42 of the size stay
            // clear of the ring, which begins at 0.46.
            Tri(tip, Polar(c, s * 0.35f, a - 8f), Polar(c, s * 0.35f, a + 8f), C(1f, 1f, 1f, tint, 0.5f));
        }
    }

    static void JoystickHandle(Vector2 c, float s, Vector4 tint)
    {
        // The shadow has the full half-size as radius and is moved down, so it reaches 0.03 of the
        // size below the sprite's square, 6 pixels at 200.
        Disc(c + new Vector2(0, s * 0.03f), s * 0.5f, C(0f, 0f, 0f, tint, 0.25f));
        Disc(c, s * 0.47f, C(0.86f, 0.88f, 0.9f, tint));
        Disc(c + new Vector2(0, -s * 0.04f), s * 0.4f, C(0.98f, 0.98f, 1f, tint));
    }

    /// <summary>
    /// The common backing of the bonus sprites: a white rim, a darker edge and the coloured face. A
    /// glyph has to stay within about 0.4 of the size from the centre to remain on the face.
    /// </summary>
    static void Badge(Vector2 c, float s, Vector4 tint, Vector3 colour)
    {
        Disc(c, s * 0.5f, C(1f, 1f, 1f, tint));
        Disc(c, s * 0.44f, C(colour * 0.8f, tint));
        Disc(c + new Vector2(0, -s * 0.02f), s * 0.41f, C(colour, tint));
    }

    static void Magnet(Vector2 c, float s, Vector4 tint)
    {
        var o = c + new Vector2(0, s * 0.02f);
        // The lower half ring forms the bend of the U. The legs are 0.14 wide and begin 0.1 from
        // the centre line, matching the ring's inner and outer radius of 0.1 and 0.24, so they
        // continue it without a step.
        Ring(o, s * 0.1f, s * 0.24f, C(0.92f, 0.18f, 0.18f, tint), 0f, 180f);
        var red = C(0.92f, 0.18f, 0.18f, tint);
        var tip = C(0.9f, 0.92f, 0.95f, tint);
        Raylib.DrawRectangleRec(new Rectangle(o.X - s * 0.24f, o.Y - s * 0.14f, s * 0.14f, s * 0.14f), red);
        Raylib.DrawRectangleRec(new Rectangle(o.X + s * 0.1f, o.Y - s * 0.14f, s * 0.14f, s * 0.14f), red);
        Raylib.DrawRectangleRec(new Rectangle(o.X - s * 0.24f, o.Y - s * 0.24f, s * 0.14f, s * 0.1f), tip);
        Raylib.DrawRectangleRec(new Rectangle(o.X + s * 0.1f, o.Y - s * 0.24f, s * 0.14f, s * 0.1f), tip);
    }

    static void Bolt(Vector2 c, float s, RlColor col)
    {
        var a = c + new Vector2(s * 0.08f, -s * 0.3f);
        var b = c + new Vector2(-s * 0.16f, s * 0.04f);
        var m1 = c + new Vector2(-s * 0.01f, s * 0.02f);
        var m2 = c + new Vector2(s * 0.01f, -s * 0.02f);
        var d = c + new Vector2(s * 0.16f, -s * 0.04f);
        var e = c + new Vector2(-s * 0.08f, s * 0.3f);
        // The second triangle is the first turned half round about the centre, a matching e and b
        // matching d. The shifts of 0.04 make the two overlap in the middle, so the bolt does not
        // break apart.
        Tri(a, b, m1 + new Vector2(s * 0.04f, 0), col);
        Tri(m2 - new Vector2(s * 0.04f, 0), d, e, col);
    }

    static void SawBlade(Vector2 c, float radius, RlColor steel, RlColor hub)
    {
        for (var i = 0; i < 12; i++)
        {
            var a = i * 30f;
            // The teeth reach 1.25 times the given radius, so the blade is wider than the radius
            // suggests: the 0.3 passed by Paint becomes 0.375 of the size, still on the badge.
            Tri(Polar(c, radius * 0.85f, a - 14f), Polar(c, radius * 1.25f, a), Polar(c, radius * 0.85f, a + 14f), steel);
        }
        Disc(c, radius, steel);
        Disc(c, radius * 0.3f, hub);
    }

    static void Chest(Vector2 c, float s, Vector4 tint)
    {
        var body = new Rectangle(c.X - s * 0.26f, c.Y - s * 0.04f, s * 0.52f, s * 0.28f);
        var lid = new Rectangle(c.X - s * 0.26f, c.Y - s * 0.24f, s * 0.52f, s * 0.22f);
        Rounded(lid, s * 0.08f, C(0.5f, 0.28f, 0.12f, tint));
        Raylib.DrawRectangleRec(body, C(0.62f, 0.36f, 0.16f, tint));
        // The gold band lies over the place where lid and body meet, so it follows both; the clasp
        // then covers the band.
        Raylib.DrawRectangleRec(new Rectangle(body.X, c.Y - s * 0.06f, body.Width, s * 0.05f), C(1f, 0.82f, 0.25f, tint));
        Raylib.DrawRectangleRec(new Rectangle(c.X - s * 0.05f, c.Y - s * 0.1f, s * 0.1f, s * 0.13f), C(1f, 0.85f, 0.3f, tint));
        Disc(c + new Vector2(0, -s * 0.28f), s * 0.06f, C(1f, 0.85f, 0.2f, tint));
    }

    static void TreeRefresh(Vector2 c, float s, Vector4 tint)
    {
        Raylib.DrawRectangleRec(new Rectangle(c.X - s * 0.03f, c.Y + s * 0.04f, s * 0.06f, s * 0.14f), C(0.5f, 0.3f, 0.15f, tint));
        Tri(c + new Vector2(0, -s * 0.2f), c + new Vector2(-s * 0.12f, s * 0.06f), c + new Vector2(s * 0.12f, s * 0.06f), C(0.1f, 0.4f, 0.15f, tint));
        // The arc's inner edge is at 0.3 - 0.03 = 0.27 of the size, and the tree reaches at most
        // 0.2 from the centre, so the arc passes round it.
        Refresh(c, s * 0.3f, s * 0.06f, C(1f, 1f, 1f, tint));
    }

    static void SawmillBonus(Vector2 c, float s, Vector4 tint)
    {
        Gear(c + new Vector2(-s * 0.05f, s * 0.04f), s * 0.2f, C(0.95f, 0.96f, 0.97f, tint), C(0.16f, 0.5f, 0.56f, tint));
        // The arrow gets 0.3 of the size as its own full size and is drawn after the gear, so it
        // lies on top where the two meet.
        ArrowUp(c + new Vector2(s * 0.17f, -s * 0.13f), s * 0.3f, C(1f, 0.86f, 0.25f, tint), C(0.75f, 0.5f, 0.05f, tint));
    }
}
