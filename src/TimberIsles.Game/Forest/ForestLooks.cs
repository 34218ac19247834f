using TimberIsles.Engine.Rendering;

namespace TimberIsles.Game.Forest;

/// <summary>The colours of the forest: bark, the four crowns, grass, tea, the garden and the coins.</summary>
public static class ForestLooks
{
    public static readonly Material[] CommonLeaves = { Material.Of("#4E9A3A"), Material.Of("#5FAE45"), Material.Of("#6CC155") };
    public static readonly Material[] PineNeedles = { Material.Of("#2F6B3A"), Material.Of("#3A7D45") };
    public static readonly Material[] PalmFronds = { Material.Of("#3F9E4A"), Material.Of("#52B85A") };
    public static readonly Material MushroomCap = Material.Of("#D8433A");
    public static readonly Material MushroomGills = Material.Of("#F1E4C8");
    public static readonly Material[] CoinTreeLeaves = { Material.Of("#8BC34A"), Material.Of("#E2C044"), Material.Of("#9CCF55") };

    /// <summary>Standing bark where it differs from the log it drops (type 1 looks the same standing and fallen).</summary>
    public static readonly Material PineBark = Material.Of("#6B4A2F");
    public static readonly Material PalmBark = Material.Of("#A07850");
    public static readonly Material MushroomStem = Material.Of("#EFE6D2");

    public static readonly Material Straw = Material.Of("#C9A54A");
    public static readonly Material GrassTuft = Material.Of("#B9C94E");
    public static readonly Material Soil = Material.Of("#6B4A2F");
    public static readonly Material TeaStem = Material.Of("#5A4027");
    public static readonly Material TeaLeaves = Material.Of("#2E7D3A");
    public static readonly Material GardenSoil = Material.Of("#7A5535");
    public static readonly Material GardenPlace = Material.Of("#4E3522");
    public static readonly Material Coin = Material.Of("#FFC933");

    /// <summary>The frame of an area's countdown marker: see-through, so the regrowing area shows through it.</summary>
    public static readonly Material MarkerFrame = new(new Color(1f, 1f, 1f, 0.55f));
    public static readonly Color MarkerText = new(1f, 0.95f, 0.6f);
}
