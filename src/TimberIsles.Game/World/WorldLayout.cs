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
    public float Pitch { get; set; } = 36f;
    public PlatformLayout[] Platforms { get; set; } = [];
    public FrameLayout[] Frames { get; set; } = [];
    /// <summary>Bridges between islands besides those that their build frames lead to, as pairs of platforms.</summary>
    public int[][] Bridges { get; set; } = [];
    public VehicleLayout Vehicle { get; set; } = new();
    public AreaLayout[] Areas { get; set; } = [];
    public SawmillLayout[] Sawmills { get; set; } = [];
    public GarageLayout[] Garages { get; set; } = [];
    public GardenLayout[] Gardens { get; set; } = [];
    public HouseLayout[] Houses { get; set; } = [];
    public UpgradeBuildingLayout? UpgradeBuilding { get; set; }
    public LandmarkLayout[] Landmarks { get; set; } = [];
}

/// <summary>One island: its grid cell, whether a new game has it open, and the look of its ground.</summary>
public sealed record PlatformLayout
{
    public string Name { get; set; } = "";
    /// <summary>Grid cell (column, row); the island's centre is the cell times the pitch.</summary>
    public int[] Cell { get; set; } = [0, 0];
    public bool OpenAtStart { get; set; }
    /// <summary>A ground look of <see cref="WorldLooks.Grounds"/>.</summary>
    public string Ground { get; set; } = "Meadow";
    /// <summary>The neighbouring island that must be opened first once this one is open; −1 for none.</summary>
    public int FirstNeighbourFrames { get; set; } = -1;
    /// <summary>Rocks, bushes and flowers scattered where nothing else stands.</summary>
    public int Decor { get; set; } = 10;
    public int Seed { get; set; } = 1;
}

/// <summary>
/// The build frame that opens island <see cref="Ind"/>. It stands on the open island
/// <see cref="Host"/> at the shore toward it, where the bridge lands once it opens.
/// </summary>
public sealed record FrameLayout
{
    public int Ind { get; set; } = -1;
    public int Host { get; set; } = -1;
    /// <summary>Coins the frame takes before the island opens.</summary>
    public int NeededLogs { get; set; } = 30;
    public bool SccalingOnOpen { get; set; } = true;
}

public sealed record VehicleLayout
{
    public string Template { get; set; } = "Vehicle";
    public int Platform { get; set; }
    public float[] At { get; set; } = [0f, 0f];
}

/// <summary>
/// A forest area (one <c>TreesManager</c>): its log type, what grows there, and its groves, one per
/// island in opening order; each grove carries the countdown marker of its island.
/// </summary>
public sealed record AreaLayout
{
    public string Name { get; set; } = "";
    public int LogType { get; set; } = 1;
    /// <summary>A tree or patch template of <see cref="WorldTemplates"/>.</summary>
    public string Template { get; set; } = "";
    public float StartCutTime { get; set; } = 1f;
    /// <summary>Leaf pieces per tree; at most the rest poses of the crown shape. 0 takes them all.</summary>
    public int Leaves { get; set; }
    /// <summary>The countdown marker template put around each grove.</summary>
    public string Marker { get; set; } = "Marker";
    public GroveLayout[] Groves { get; set; } = [];
}

/// <summary>A rectangle of an island where an area's members stand, spread evenly with a seeded jitter.</summary>
public sealed record GroveLayout
{
    public int Platform { get; set; } = -1;
    public float[] At { get; set; } = [0f, 0f];
    public float[] Size { get; set; } = [10f, 10f];
    public int Count { get; set; } = 20;
    public int Seed { get; set; } = 1;
}

/// <summary>A sawmill; its number is its place in the list and its log type the next number up (as the income estimate reads them).</summary>
public sealed record SawmillLayout
{
    public string Template { get; set; } = "Sawmill";
    public int Ind { get; set; } = -1;
    public int LogType { get; set; } = 1;
    public int Platform { get; set; } = -1;
    public float[] At { get; set; } = [0f, 0f];
}

/// <summary>A robot garage; its robot cuts the members of <see cref="Area"/> that stand on the garage's island.</summary>
public sealed record GarageLayout
{
    public string Template { get; set; } = "RobotsGarage";
    public int Ind { get; set; } = -1;
    public int LogType { get; set; } = 1;
    public string Area { get; set; } = "";
    public int Platform { get; set; } = -1;
    public float[] At { get; set; } = [0f, 0f];
    /// <summary>Turn about the vertical, degrees; at 0 the open front faces away from the camera.</summary>
    public float Yaw { get; set; }
}

/// <summary>A garden of coin trees or coin tea, planted with logs of its type.</summary>
public sealed record GardenLayout
{
    /// <summary>The plant template: "CoinTree" or "CoinTea".</summary>
    public string Template { get; set; } = "CoinTree";
    public int LogType { get; set; } = 1;
    public int Platform { get; set; } = -1;
    public float[] At { get; set; } = [0f, 0f];
    public int Columns { get; set; } = 4;
    public int Rows { get; set; } = 5;
}

/// <summary>A house site built from logs of one type; <see cref="Name"/> is its save text.</summary>
public sealed record HouseLayout
{
    public string Template { get; set; } = "Cabin";
    public string Name { get; set; } = "";
    public int LogType { get; set; } = 1;
    /// <summary>Logs the house takes (one course of wall logs each).</summary>
    public int Logs { get; set; } = 8;
    public int Platform { get; set; } = -1;
    public float[] At { get; set; } = [0f, 0f];
}

/// <summary>The upgrade building with its windows ("Upgrades", "Cars").</summary>
public sealed record UpgradeBuildingLayout
{
    public string Template { get; set; } = "UpgradeHouse";
    public int Platform { get; set; } = -1;
    public float[] At { get; set; } = [0f, 0f];
    public float Yaw { get; set; }
    public string[] Windows { get; set; } = ["Upgrades", "Cars"];
}

/// <summary>A solid piece of scenery (a lighthouse, a monument) on an island.</summary>
public sealed record LandmarkLayout
{
    public string Template { get; set; } = "";
    public int Platform { get; set; } = -1;
    public float[] At { get; set; } = [0f, 0f];
}
