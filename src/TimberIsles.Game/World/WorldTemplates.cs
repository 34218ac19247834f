using System.Numerics;
using TimberIsles.Engine.Scene;
using TimberIsles.Game.Forest;
using TimberIsles.Game.Land;
using TimberIsles.Game.Robots;
using TimberIsles.Game.Shops;
using TimberIsles.Game.Vehicle;

namespace TimberIsles.Game.World;

/// <summary>The kinds of things a layout places; a template name is looked up within its kind.</summary>
public enum TemplateKind
{
    Vehicle,
    Tree,
    Patch,
    Marker,
    Sawmill,
    Garage,
    GardenPlant,
    House,
    UpgradeBuilding,
    Landmark,
}

/// <summary>
/// What the checks know of a template before it is built: its kind, the ground it covers (x across,
/// z deep, its centre <paramref name="Offset"/> from the template's own origin) and, for trees, the
/// leaf pieces its crown has rest poses for.
/// </summary>
public sealed record TemplateInfo(TemplateKind Kind, Vector2 Footprint, int LeafPoses = 0, Vector2 Offset = default);

/// <summary>One member of a forest area to build: its area, log type, island-local position, yaw, cutting time and leaf count (0 = all).</summary>
public readonly record struct MemberPlan(TreesManager Area, int LogType, Vector3 At, float Yaw, float StartCutTime, int Leaves);

/// <summary>A robot garage to build: its number, log type, island-local position and yaw, the trees or hay its robot cuts, and the canvas for its panel.</summary>
public sealed record GaragePlan(int Ind, int LogType, Vector3 At, float Yaw, Tree[] Trees, Hay[] Hay, Transform Ui);

/// <summary>
/// The templates a layout may name, by kind: what the checks know of each, and the builders that
/// make the scene objects. Tests add their own entries to show what a broken template does.
/// </summary>
public sealed class WorldTemplates
{
    public readonly Dictionary<string, TemplateInfo> Catalog = new();
    public readonly Dictionary<string, Func<Vector3, Player>> Vehicles = new();
    /// <summary>Trees and hay patches of an area; the object is placed on its island afterwards.</summary>
    public readonly Dictionary<string, Func<MemberPlan, GameObject>> Members = new();
    /// <summary>An area's countdown marker around a grove (centre, size), with the slot of its refresh button.</summary>
    public readonly Dictionary<string, Func<TreesManager, Vector3, Vector2, int, Outline?>> Markers = new();
    public readonly Dictionary<string, Func<int, int, Sawmill>> Sawmills = new();
    /// <summary>A garden of a log type at an island-local centre, with its columns and rows.</summary>
    public readonly Dictionary<string, Func<int, Vector3, int, int, Garden>> Gardens = new();

    public readonly Dictionary<string, Func<GaragePlan, GarageTemplate.Garage>> Garages = new();
    /// <summary>A house site: its save text, log type and logs needed.</summary>
    public readonly Dictionary<string, Func<string, int, int, HousesBuilding>> Houses = new();
    /// <summary>The upgrade building at an island-local position and yaw, with the windows it opens.</summary>
    public readonly Dictionary<string, Func<Vector3, float, UpgradesWindow?, CarsShop?, GameObject>> UpgradeBuildings = new();

    public readonly Dictionary<string, Func<GameObject>> Landmarks = new();

    public bool Knows(string name, TemplateKind kind) => Catalog.TryGetValue(name, out var info) && info.Kind == kind;

    public TemplateInfo Info(string name) => Catalog[name];

    /// <summary>The shipped templates in a fresh registry, so a caller may add to it freely.</summary>
    public static WorldTemplates Default()
    {
        var t = new WorldTemplates();
        t.Catalog["Vehicle"] = new TemplateInfo(TemplateKind.Vehicle, new Vector2(1.6f, 3f));
        t.Vehicles["Vehicle"] = VehicleTemplate.Build;

        Tree(t, "Oak", CrownShape.Common);
        Tree(t, "Pine", CrownShape.Pine);
        Tree(t, "Palm", CrownShape.Palm);
        Tree(t, "Mushroom", CrownShape.Mushroom);
        t.Catalog["Grass"] = new TemplateInfo(TemplateKind.Patch, GroveScatter.MemberSpace);
        t.Members["Grass"] = s => ForestTemplates.GrassPatch(s.LogType, s.Area, s.At, s.Yaw, s.StartCutTime).GameObject;
        t.Catalog["Tea"] = new TemplateInfo(TemplateKind.Patch, GroveScatter.MemberSpace);
        t.Members["Tea"] = s => ForestTemplates.TeaPatch(s.LogType, s.Area, s.At, s.Yaw, s.StartCutTime).GameObject;
        t.Catalog["Marker"] = new TemplateInfo(TemplateKind.Marker, Vector2.Zero);
        t.Markers["Marker"] = ForestTemplates.Marker;

        t.Catalog["CoinTree"] = new TemplateInfo(TemplateKind.GardenPlant, Vector2.Zero, TreeDefault.Leaves.Length);
        t.Gardens["CoinTree"] = (type, at, columns, rows) => ForestTemplates.Garden(type, at, columns, rows, LayoutCheck.GardenSpacing);
        t.Catalog["CoinTea"] = new TemplateInfo(TemplateKind.GardenPlant, Vector2.Zero);
        t.Gardens["CoinTea"] = (type, at, columns, rows) => ForestTemplates.Garden(type, at, columns, rows, LayoutCheck.GardenSpacing, tea: true);

        // The sawmill's yard with its intake and coin pads, and room to drive onto them.
        t.Catalog["Sawmill"] = new TemplateInfo(TemplateKind.Sawmill, new Vector2(10.6f, 7f), Offset: new Vector2(-0.15f, -0.2f));
        t.Sawmills["Sawmill"] = SawmillTemplate.Build;
        // The shed, its rack and the bay in front where the vehicle collects.
        t.Catalog["RobotsGarage"] = new TemplateInfo(TemplateKind.Garage, new Vector2(6f, 5.6f), Offset: new Vector2(0f, 0.45f));
        t.Garages["RobotsGarage"] = s => GarageTemplate.Build(s.Ind, s.LogType, s.At, s.Yaw, s.Trees, s.Hay, s.Ui);
        // The cabin, its scaffolding and the delivery pad in front of the door.
        t.Catalog["Cabin"] = new TemplateInfo(TemplateKind.House, new Vector2(6f, 6.5f), Offset: new Vector2(0f, -1.3f));
        t.Houses["Cabin"] = LandTemplates.HouseSite;
        // The workshop and the pad before its door.
        t.Catalog["UpgradeHouse"] = new TemplateInfo(TemplateKind.UpgradeBuilding, new Vector2(6f, 9f), Offset: new Vector2(0f, -1.75f));
        t.UpgradeBuildings["UpgradeHouse"] = (at, yaw, upgrades, cars) => UpgradeBuildingTemplate.Build(at, yaw, upgrades, cars).Root;
        t.Catalog["Crown"] = new TemplateInfo(TemplateKind.Landmark, new Vector2(3.6f, 3.6f));
        t.Landmarks["Crown"] = World.Landmarks.Crown;
        t.Catalog["Lighthouse"] = new TemplateInfo(TemplateKind.Landmark, new Vector2(3f, 3f));
        t.Landmarks["Lighthouse"] = World.Landmarks.Lighthouse;
        return t;
    }

    static void Tree(WorldTemplates t, string name, CrownShape shape)
    {
        t.Catalog[name] = new TemplateInfo(TemplateKind.Tree, GroveScatter.MemberSpace, TreeDefault.LeavesOf((int)shape).Length);
        t.Members[name] = s => ForestTemplates.FieldTree(shape, s.LogType, s.Area, s.At, s.Yaw, s.StartCutTime, s.Leaves > 0 ? s.Leaves : null).GameObject;
    }
}
