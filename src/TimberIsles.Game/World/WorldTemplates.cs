using System.Numerics;
using TimberIsles.Game.Vehicle;

namespace TimberIsles.Game.World;

/// <summary>The kinds of things a layout places; a template name is looked up within its kind.</summary>
public enum TemplateKind
{
    Vehicle,
    Tree,
    Patch,
    Sawmill,
    Garage,
    GardenPlant,
    House,
    UpgradeBuilding,
}

/// <summary>
/// What the checks know of a template before it is built: its kind, the ground it covers (x across,
/// z deep, its centre <paramref name="Offset"/> from the template's own origin) and, for trees, the
/// leaf pieces its crown has rest poses for.
/// </summary>
public sealed record TemplateInfo(TemplateKind Kind, Vector2 Footprint, int LeafPoses = 0, Vector2 Offset = default);

/// <summary>
/// The templates a layout may name, by kind: what the checks know of each, and the builders that
/// make the scene objects. Tests add their own entries to show what a broken template does.
/// </summary>
public sealed partial class WorldTemplates
{
    public readonly Dictionary<string, TemplateInfo> Catalog = new();
    public readonly Dictionary<string, Func<Vector3, Player>> Vehicles = new();

    public bool Knows(string name, TemplateKind kind) => Catalog.TryGetValue(name, out var info) && info.Kind == kind;

    public TemplateInfo Info(string name) => Catalog[name];

    /// <summary>The shipped templates in a fresh registry, so a caller may add to it freely.</summary>
    public static WorldTemplates Default()
    {
        var t = new WorldTemplates();
        t.Catalog["Vehicle"] = new TemplateInfo(TemplateKind.Vehicle, new Vector2(1.6f, 3f));
        t.Vehicles["Vehicle"] = VehicleTemplate.Build;
        return t;
    }
}
