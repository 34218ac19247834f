namespace TimberIsles.Game.World;

/// <summary>
/// The map as data, read from the layout file: the islands on their grid, the build frames that
/// open them, and what stands on each island. Positions (<c>At</c>) are in the island's own
/// ground plane, x across and z forward from its centre; <see cref="LayoutCheck"/> checks it all
/// before anything is built.
/// </summary>
public sealed record WorldLayout
{
    /// <summary>Distance between the centres of two neighbouring islands; the rest of it beyond the ground is water.</summary>
    public float Pitch { get; init; } = 36f;
    public PlatformLayout[] Platforms { get; init; } = [];
    public FrameLayout[] Frames { get; init; } = [];
    /// <summary>Bridges between islands besides those that their build frames lead to, as pairs of platforms.</summary>
    public int[][] Bridges { get; init; } = [];
    public VehicleLayout Vehicle { get; init; } = new();
    public AreaLayout[] Areas { get; init; } = [];
    public SawmillLayout[] Sawmills { get; init; } = [];
    public GarageLayout[] Garages { get; init; } = [];
    public GardenLayout[] Gardens { get; init; } = [];
    public HouseLayout[] Houses { get; init; } = [];
    public UpgradeBuildingLayout? UpgradeBuilding { get; init; }
}

/// <summary>One island: its grid cell, whether a new game has it open, and the look of its ground.</summary>
public sealed record PlatformLayout
{
    public string Name { get; init; } = "";
    /// <summary>Grid cell (column, row); the island's centre is the cell times the pitch.</summary>
    public int[] Cell { get; init; } = [0, 0];
    public bool OpenAtStart { get; init; }
    /// <summary>A ground look of <see cref="WorldLooks.Grounds"/>.</summary>
    public string Ground { get; init; } = "Meadow";
    /// <summary>The neighbouring island that must be opened first once this one is open; −1 for none.</summary>
    public int FirstNeighbourFrames { get; init; } = -1;
    /// <summary>Rocks, bushes and flowers scattered where nothing else stands.</summary>
    public int Decor { get; init; } = 10;
    public int Seed { get; init; } = 1;
}

/// <summary>
/// The build frame that opens island <see cref="Ind"/>. It stands on the open island
/// <see cref="Host"/> at the shore toward it, where the bridge lands once it opens.
/// </summary>
public sealed record FrameLayout
{
    public int Ind { get; init; } = -1;
    public int Host { get; init; } = -1;
    /// <summary>Coins the frame takes before the island opens.</summary>
    public int NeededLogs { get; init; } = 30;
    public bool SccalingOnOpen { get; init; } = true;
}

public sealed record VehicleLayout
{
    public string Template { get; init; } = "Vehicle";
    public int Platform { get; init; }
    public float[] At { get; init; } = [0f, 0f];
}

/// <summary>
/// A forest area (one <c>TreesManager</c>): its log type, what grows there, and its groves, one per
/// island in opening order; each grove carries the countdown marker of its island.
/// </summary>
public sealed record AreaLayout
{
    public string Name { get; init; } = "";
    public int LogType { get; init; } = 1;
    /// <summary>A tree or patch template of <see cref="WorldTemplates"/>.</summary>
    public string Template { get; init; } = "";
    public float StartCutTime { get; init; } = 1f;
    /// <summary>Leaf pieces per tree; at most the rest poses of the crown shape. 0 takes them all.</summary>
    public int Leaves { get; init; }
    public GroveLayout[] Groves { get; init; } = [];
}

/// <summary>A rectangle of an island where an area's members stand, spread evenly with a seeded jitter.</summary>
public sealed record GroveLayout
{
    public int Platform { get; init; } = -1;
    public float[] At { get; init; } = [0f, 0f];
    public float[] Size { get; init; } = [10f, 10f];
    public int Count { get; init; } = 20;
    public int Seed { get; init; } = 1;
}

/// <summary>A sawmill; its number is its place in the list and its log type the next number up (as the income estimate reads them).</summary>
public sealed record SawmillLayout
{
    public string Template { get; init; } = "Sawmill";
    public int Ind { get; init; } = -1;
    public int LogType { get; init; } = 1;
    public int Platform { get; init; } = -1;
    public float[] At { get; init; } = [0f, 0f];
}

/// <summary>A robot garage; its robot cuts the members of <see cref="Area"/> that stand on the garage's island.</summary>
public sealed record GarageLayout
{
    public string Template { get; init; } = "RobotsGarage";
    public int Ind { get; init; } = -1;
    public int LogType { get; init; } = 1;
    public string Area { get; init; } = "";
    public int Platform { get; init; } = -1;
    public float[] At { get; init; } = [0f, 0f];
}

/// <summary>A garden of coin trees or coin tea, planted with logs of its type.</summary>
public sealed record GardenLayout
{
    /// <summary>The plant template: "CoinTree" or "CoinTea".</summary>
    public string Template { get; init; } = "CoinTree";
    public int LogType { get; init; } = 1;
    public int Platform { get; init; } = -1;
    public float[] At { get; init; } = [0f, 0f];
    public int Columns { get; init; } = 4;
    public int Rows { get; init; } = 5;
}

/// <summary>A house site built from logs of one type; <see cref="Name"/> is its save text.</summary>
public sealed record HouseLayout
{
    public string Template { get; init; } = "Cabin";
    public string Name { get; init; } = "";
    public int LogType { get; init; } = 1;
    /// <summary>Logs the house takes (one course of wall logs each).</summary>
    public int Logs { get; init; } = 8;
    public int Platform { get; init; } = -1;
    public float[] At { get; init; } = [0f, 0f];
}

/// <summary>The upgrade building with its windows ("Upgrades", "Cars").</summary>
public sealed record UpgradeBuildingLayout
{
    public string Template { get; init; } = "UpgradeHouse";
    public int Platform { get; init; } = -1;
    public float[] At { get; init; } = [0f, 0f];
    public float Yaw { get; init; }
    public string[] Windows { get; init; } = ["Upgrades", "Cars"];
}
