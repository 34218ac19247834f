using System.Numerics;
using TimberIsles.Engine.Mathematics;
using TimberIsles.Engine.Navigation;
using TimberIsles.Engine.Physics;
using TimberIsles.Engine.Rendering;
using TimberIsles.Engine.Scene;
using TimberIsles.Game.Core;

namespace TimberIsles.Game.Shops;

/// <summary>
/// The upgrade building: a small workshop with a gear sign, and in front of its door a marked pad,
/// the zone whose entry opens the windows attached to the building. The door faces the building's
/// local −z.
/// </summary>
public static class UpgradeBuildingTemplate
{
    public static readonly Vector3 ZoneSize = new(3.6f, 2f, 3.2f);
    /// <summary>The zone's centre in the building's space: on the ground in front of the door.</summary>
    public static readonly Vector3 ZoneCentre = new(0f, 1f, -4.4f);

    static readonly Material Walls = Material.Of("#E9D8B4");
    static readonly Material Timber = Material.Of("#8A5A30");
    static readonly Material Roof = Material.Of("#C2463A");
    static readonly Material RoofEdge = Material.Of("#8E2F27");
    static readonly Material Stone = Material.Of("#9AA0A6");
    static readonly Material Door = Material.Of("#6A4020");
    static readonly Material Window = Material.Of("#9ED8F0");
    static readonly Material Gear = Material.Of("#F2C14E");
    static readonly Material GearHub = Material.Of("#6B737C");
    static readonly Material Pad = Material.Of("#F6E7A1");
    static readonly Material PadEdge = Material.Of("#D9A53A");

    public sealed record Building(GameObject Root, UpgradeHouse House, Trigger Zone);

    public static Building Build(Vector3 position, float yawDegrees, UpgradesWindow? upgrades, CarsShop? cars)
    {
        var root = new GameObject("UpgradeHouse");
        root.Transform.LocalPosition = position;
        root.Transform.LocalRotation = MathX.Euler(0f, yawDegrees, 0f);
        var house = root.AddComponent<UpgradeHouse>();
        house.UpgradesWindow = upgrades;
        house.CarsShopWindow = cars;

        var body = root.AddComponent<BoxCollider>();
        body.Size = new Vector3(5.2f, 3.2f, 4.2f);
        body.Center = new Vector3(0f, 1.6f, 0.4f);
        Parts.Child(root, "Footprint", new Vector3(0f, 0f, 0.4f)).AddComponent(NavSurface.Blocked(new Vector2(5.2f, 4.2f)));

        Parts.Shadow(root, new Vector3(0f, 0f, 0.4f), 3.4f);
        Workshop(root);
        var zone = Zone(root, house);
        return new Building(root, house, zone);
    }

    static void Workshop(GameObject root)
    {
        Parts.Box(root, "Footing", Stone, new Vector3(0f, 0.15f, 0.4f), new Vector3(5.4f, 0.3f, 4.4f));
        Parts.Box(root, "Walls", Walls, new Vector3(0f, 1.55f, 0.4f), new Vector3(5f, 2.5f, 4f));
        // Corner posts and a beam over the door: the timber frame of the workshop.
        foreach (var x in new[] { -2.5f, 2.5f })
            foreach (var z in new[] { -1.6f, 2.4f })
                Parts.Box(root, "Post", Timber, new Vector3(x, 1.55f, z), new Vector3(0.22f, 2.5f, 0.22f));
        Parts.Box(root, "Beam", Timber, new Vector3(0f, 2.75f, -1.62f), new Vector3(5.2f, 0.2f, 0.2f));

        // A gable roof of two slabs meeting over the ridge, which runs front to back.
        var slope = 32f;
        Parts.Mesh(root, "RoofLeft", PrimitiveMesh.Box, Roof, new Vector3(-1.36f, 3.55f, 0.4f), new Vector3(3.2f, 0.22f, 4.8f), MathX.Euler(0f, 0f, slope));
        Parts.Mesh(root, "RoofRight", PrimitiveMesh.Box, Roof, new Vector3(1.36f, 3.55f, 0.4f), new Vector3(3.2f, 0.22f, 4.8f), MathX.Euler(0f, 0f, -slope));
        Parts.Box(root, "Ridge", RoofEdge, new Vector3(0f, 4.4f, 0.4f), new Vector3(0.3f, 0.25f, 4.9f));
        // The front gable: a square turned on its corner inside a squashed parent, so its upper
        // edges follow the roof from the wall top (y 2.8) to the ridge (y 4.4).
        var gable = Parts.Child(root, "Gable", new Vector3(0f, 2.8f, -1.55f));
        gable.Transform.LocalScale = new Vector3(3.54f, 2.26f, 0.12f);
        Parts.Mesh(gable, "Face", PrimitiveMesh.Box, Walls, Vector3.Zero, Vector3.One, MathX.Euler(0f, 0f, 45f));
        Parts.Box(root, "Chimney", Stone, new Vector3(1.5f, 4.3f, 1.6f), new Vector3(0.5f, 1.1f, 0.5f));

        Parts.Box(root, "Door", Door, new Vector3(0f, 1.2f, -1.62f), new Vector3(1.5f, 1.9f, 0.08f));
        Parts.Box(root, "WindowLeft", Window, new Vector3(-1.7f, 1.7f, -1.62f), new Vector3(0.8f, 0.7f, 0.06f));
        Parts.Box(root, "WindowRight", Window, new Vector3(1.7f, 1.7f, -1.62f), new Vector3(0.8f, 0.7f, 0.06f));
        Parts.Box(root, "Step", Stone, new Vector3(0f, 0.12f, -1.95f), new Vector3(1.8f, 0.24f, 0.6f));

        // The sign: a gear above the door, tooth blocks around a disc.
        var sign = Parts.Child(root, "Sign", new Vector3(0f, 3.25f, -1.75f));
        Parts.Mesh(sign, "Disc", PrimitiveMesh.Cylinder, Gear, Vector3.Zero, new Vector3(0.9f, 0.12f, 0.9f), MathX.Euler(90f, 0f, 0f));
        Parts.Mesh(sign, "Hub", PrimitiveMesh.Cylinder, GearHub, new Vector3(0f, 0f, -0.05f), new Vector3(0.32f, 0.14f, 0.32f), MathX.Euler(90f, 0f, 0f));
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.PI / 4f;
            Parts.Mesh(sign, "Tooth", PrimitiveMesh.Box, Gear, new Vector3(MathF.Cos(a) * 0.5f, MathF.Sin(a) * 0.5f, 0f),
                new Vector3(0.2f, 0.2f, 0.12f), MathX.Euler(0f, 0f, i * 45f));
        }

        // A stack of planks and a crate beside the workshop.
        Parts.Box(root, "Crate", Timber, new Vector3(3.2f, 0.4f, -0.6f), new Vector3(0.8f, 0.8f, 0.8f));
        for (var i = 0; i < 3; i++)
            Parts.Box(root, "Plank", Walls, new Vector3(-3.2f, 0.1f + 0.16f * i, 0.2f + 0.05f * i), new Vector3(0.7f, 0.14f, 2.4f));
    }

    static Trigger Zone(GameObject root, UpgradeHouse house)
    {
        var zone = Parts.Child(root, "Zone", ZoneCentre);
        var collider = zone.AddComponent<BoxCollider>();
        collider.IsTrigger = true;
        collider.Size = ZoneSize;
        var trigger = zone.AddComponent<Trigger>();
        trigger.EnterEvent.Subscribe(house.ShowWindow);
        trigger.LeaveEvent.Subscribe(house.HideWindows);

        // The marked pad on the ground and a label above it.
        var groundY = -ZoneCentre.Y;
        Parts.Box(zone, "PadEdge", PadEdge, new Vector3(0f, groundY + 0.02f, 0f), new Vector3(ZoneSize.X, 0.04f, ZoneSize.Z));
        Parts.Box(zone, "Pad", Pad, new Vector3(0f, groundY + 0.04f, 0f), new Vector3(ZoneSize.X - 0.3f, 0.04f, ZoneSize.Z - 0.3f));
        // A flat arrow lying on the pad, its tip toward the door.
        Parts.Mesh(zone, "Arrow", PrimitiveMesh.Cone, PadEdge, new Vector3(0f, groundY + 0.1f, 0.2f), new Vector3(1f, 1.2f, 0.08f), MathX.Euler(90f, 0f, 0f));
        var label = Parts.Child(zone, "Label", new Vector3(0f, 2.6f, 1.2f)).AddComponent<TextLabel>();
        label.Text = "UPGRADES";
        label.Size = 0.55f;
        label.Color = Color.White;
        label.Priority = LabelPriority.Building;
        return trigger;
    }
}
