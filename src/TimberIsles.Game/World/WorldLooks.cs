using TimberIsles.Engine.Rendering;

namespace TimberIsles.Game.World;

/// <summary>The islands' looks: a ground colour per kind of island, its beach and cliff, bridges and the scattered decor.</summary>
public static class WorldLooks
{
    /// <summary>The ground looks a layout may name, each the top, the beach ring and the cliff below.</summary>
    public static readonly IReadOnlyDictionary<string, GroundLook> Grounds = new Dictionary<string, GroundLook>
    {
        ["Meadow"] = new(Material.Of("#6DBE45"), Material.Of("#E8D9A0"), Material.Of("#8A6A3F")),
        ["Woodland"] = new(Material.Of("#58A63C"), Material.Of("#E3D39A"), Material.Of("#7A5C36")),
        ["Farmland"] = new(Material.Of("#9CC64B"), Material.Of("#EADBA2"), Material.Of("#8F6E41")),
        ["Pinewood"] = new(Material.Of("#4E9A54"), Material.Of("#D9CFA4"), Material.Of("#6E6258")),
        ["Terraces"] = new(Material.Of("#7FC96B"), Material.Of("#E6DCAA"), Material.Of("#8E7350")),
        ["Beach"] = new(Material.Of("#A9CF5B"), Material.Of("#F1E3AE"), Material.Of("#B08D5A")),
        ["Mossland"] = new(Material.Of("#6C9E6E"), Material.Of("#D7CFB0"), Material.Of("#5F5466")),
        ["Hillside"] = new(Material.Of("#86B84E"), Material.Of("#E5D6A1"), Material.Of("#7D6446")),
    };

    /// <summary>The renderer moves surfaces of this texture as water.</summary>
    public const string WaterTexture = "water";
    public static readonly Material Water = new(Color.FromHex("#2F86C0"), WaterTexture);
    /// <summary>The strip of foam against each island's side (the renderer shades the sea beside it shallow).</summary>
    public static readonly Material Shallows = new(new Color(0.92f, 0.97f, 1f, 0.7f), WaterTexture);
    public static readonly Material Deck = Material.Of("#B0804A");
    public static readonly Material DeckEdge = Material.Of("#7D5430");
    public static readonly Material Rope = Material.Of("#E2CFA0");
    public static readonly Material Rock = Material.Of("#9BA3A8");
    public static readonly Material DarkRock = Material.Of("#7D868C");
    public static readonly Material Bush = Material.Of("#3E8E3A");
    public static readonly Material[] Flowers = { Material.Of("#F25C7A"), Material.Of("#FFD23F"), Material.Of("#F4F4F4"), Material.Of("#B36BE0") };
    public static readonly Material Stem = Material.Of("#4F8A2E");
    public static readonly Material SignBoard = Material.Of("#D9B27A");
}

/// <summary>The top of an island, the beach around it and the cliff under it.</summary>
public sealed record GroundLook(Material Top, Material Beach, Material Cliff);
