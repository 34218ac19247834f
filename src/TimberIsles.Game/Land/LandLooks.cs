/*
 * Holds the flat colours that land pieces are painted with, each made once from a hex string and
 * read by the code that builds coins, build frames and house sites. Several entries serve more
 * than one object, so changing a value here recolours all of its users together.
 */
using TimberIsles.Engine.Rendering;

namespace TimberIsles.Game.Land;

/// <summary>The colours of the sawmills, build frames, house sites and the coins.</summary>
public static class LandLooks
{
    public static readonly Material Yard = Material.Of("#B8946A");
    public static readonly Material Plank = Material.Of("#C89B62");
    public static readonly Material Timber = Material.Of("#9A6B3C");
    public static readonly Material DarkTimber = Material.Of("#6B4424");
    public static readonly Material Roof = Material.Of("#B5483A");
    public static readonly Material RoofEdge = Material.Of("#8E3329");
    public static readonly Material Steel = Material.Of("#AEB6BF");
    public static readonly Material DarkSteel = Material.Of("#4C535B");
    public static readonly Material Belt = Material.Of("#2F3033");
    public static readonly Material ClawPaint = Material.Of("#F2B632");
    public static readonly Material ClawDark = Material.Of("#C9821E");
    public static readonly Material Blade = Material.Of("#D9DEE3");
    /// <summary>
    /// Paints both the coins that fly into a build frame and the big sign coin above it, so the
    /// sign matches the payment.
    /// </summary>
    public static readonly Material Gold = Material.Of("#FFC933");
    /// <summary>
    /// Also paints the delivery pad in front of a house site.
    /// </summary>
    public static readonly Material IntakePad = Material.Of("#E9D48A");
    public static readonly Material CoinPad = Material.Of("#F3C94B");
    public static readonly Material FramePaint = Material.Of("#F0C24A");
    public static readonly Material FrameMark = Material.Of("#FFFFFF");
    /// <summary>
    /// House foundations and door steps use this; the loose rocks scattered on platforms use Rock.
    /// </summary>
    public static readonly Material Stone = Material.Of("#A3A39B");
    public static readonly Material Scaffold = Material.Of("#D8BC8C");
    public static readonly Material Door = Material.Of("#5E3619");
    public static readonly Material Window = Material.Of("#A6DCF2");
    public static readonly Material Brick = Material.Of("#A4493B");
    public static readonly Material Rock = Material.Of("#8F9398");
    public static readonly Material Bush = Material.Of("#4E9E3A");
}
