using System.Numerics;
using TimberIsles.Engine.Animation;
using TimberIsles.Engine.Physics;
using TimberIsles.Engine.Rendering;
using TimberIsles.Engine.Scene;
using TimberIsles.Game.Core;

namespace TimberIsles.Game.Vehicle;

/// <summary>
/// The player's vehicle: body, pickup volume, the five car models, 170 back-log slots, the load
/// label holder and the coin target. Links to the joystick and camera are made by the scene.
/// </summary>
public static class VehicleTemplate
{
    public const int SlotCount = 170;
    /// <summary>How far from the vehicle's origin any part or carried log gets: the top of a full load.</summary>
    public const float MotionRadius = 13f;
    /// <summary>Reaches well past the hull, so logs are taken before the hull can push them.</summary>
    public const float PickupRadius = 2f;
    /// <summary>The hull: a box from the back to the nose, and two balls that round the nose off.</summary>
    public const float HullBoxLength = 2.1f;
    public const float NoseRadius = 0.45f;
    public const float NoseSpread = 0.25f;
    /// <summary>The balls ride this far above the ground: the box carries the vehicle, and balls on
    /// the ground too would only add their own contacts with it to every step.</summary>
    public const float NoseLift = 0.05f;
    /// <summary>Slots are drawn at the size a flying log shrinks to.</summary>
    public const float SlotScale = 0.5f;
    const float BigSawFactor = 1.6f;

    /// <summary>How one model lays its saws out: blade positions across, their centre, size and look.</summary>
    readonly record struct SawLayout(float[] Xs, Vector3 At, float Diameter, float Thickness, Material Blade);

    public static Player Build(Vector3 position)
    {
        var go = new GameObject("Player") { Tag = Player.PlayerTag };
        go.Transform.LocalPosition = position;

        var body = go.AddComponent<Rigidbody>();
        // Heavy against logs (mass 1): pushing into one moves the log, not the vehicle.
        body.Mass = 20f;
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        // The hull ends in a rounded nose: against a flat front anything met head-on (a post, a rock,
        // a fence's end) pushes straight back and holds the vehicle, while a round one turns that
        // push aside, so the vehicle slides past what it only grazes.
        var hull = go.AddComponent<BoxCollider>();
        hull.Size = new Vector3(1.4f, 0.9f, HullBoxLength);
        hull.Center = new Vector3(0f, 0.45f, -(2.8f - HullBoxLength) / 2f);
        hull.Layer = PhysicsLayers.VehicleHull;
        foreach (var x in new[] { -NoseSpread, NoseSpread })
        {
            var nose = go.AddComponent<SphereCollider>();
            nose.Radius = NoseRadius;
            nose.Center = new Vector3(x, NoseRadius + NoseLift, 1.4f - NoseRadius);
            nose.Layer = PhysicsLayers.VehicleHull;
        }
        var pickup = go.AddComponent<SphereCollider>();
        pickup.IsTrigger = true;
        pickup.Radius = PickupRadius;
        pickup.Center = new Vector3(0f, 0.6f, 0f);

        var player = go.AddComponent<Player>();
        player.isPlayer = true;
        player.TrunkMats = Looks.LogMaterials;
        player.TrunkMeshes = Looks.LogShapes;
        player.CarSkins = new[]
        {
            StandardCar(go, player),
            SpeedCar(go, player),
            CapacityCar(go, player),
            PowerCar(go, player),
            ExtraSawCar(go, player),
        };

        var holder = Parts.Child(go, "BackLogs");
        player.BackLogs = new GameObject[SlotCount];
        for (var i = 0; i < SlotCount; i++)
        {
            var slot = Parts.Child(holder, "BackLog" + i);
            slot.Transform.LocalScale = new Vector3(SlotScale);
            Parts.AlongX(slot, "Mesh", Looks.LogShape(1), Looks.LogMaterial(1), Vector3.Zero);
            slot.SetActive(false);
            player.BackLogs[i] = slot;
        }

        Parts.Shadow(go, Vector3.Zero, 1.7f);
        go.AddComponent(new KeepInView { Reach = 1.6f });
        // Spinning wheels and saws, the magnet and a full load stacked to the top all stay within reach.
        go.AddComponent(new MotionBound { Radius = MotionRadius });
        var counter = Parts.Child(go, "TrunksCounter", new Vector3(0f, 1f, Player.CounterLabelZ));
        var label = counter.AddComponent<TextLabel>();
        label.Size = 0.45f;
        label.Color = Color.White;
        label.Priority = LabelPriority.VehicleLoad;
        player.TrunksCounter = counter.Transform;
        player.CoinsTarget = Parts.Child(go, "CoinsTarget", new Vector3(0f, 1.4f, 0f)).Transform;
        return player;
    }

    /// <summary>The load label of a built vehicle (the interface's back counter).</summary>
    public static TextLabel CounterLabel(Player player) => player.TrunksCounter!.GameObject.GetComponent<TextLabel>()!;

    // Orange work truck: two blades, a short bed, four per row.
    static CarSkin StandardCar(GameObject player, Player owner)
    {
        var paint = Material.Of("#F2A23A");
        var (model, skin) = Model(player, "Car-Standard", active: true);
        Parts.Box(model, "Chassis", paint, new Vector3(0f, 0.45f, -0.15f), new Vector3(1.3f, 0.35f, 2.6f));
        Cab(model, paint, new Vector3(0f, 0.93f, 0.55f), new Vector3(1.15f, 0.62f, 0.85f));
        Bed(model, paint, floorY: 0.665f, length: 1.2f, width: 1.24f, railHeight: 0.22f);
        FourWheels(model, 0.7f, 0.3f, 0.6f, 0.24f, 0.75f, -0.95f);
        Headlights(model, 0.4f, 0.55f, 1.16f);
        Saws(model, skin, owner, new SawLayout(new[] { -0.38f, 0.38f }, new Vector3(0f, 0.45f, 1.45f), 0.66f, 0.05f, Looks.Steel));
        skin.MagnetGO = Magnet(model, new Vector3(0f, 1.4f, 0.55f));
        Stacking(skin, new Vector3(0f, 0.83f, -0.455f), 4);
        return skin;
    }

    // Low red racer with a stripe and a wing: drives faster.
    static CarSkin SpeedCar(GameObject player, Player owner)
    {
        var paint = Material.Of("#D63A3A");
        var (model, skin) = Model(player, "Car-Speed", active: false);
        Parts.Box(model, "Chassis", paint, new Vector3(0f, 0.38f, -0.1f), new Vector3(1.25f, 0.28f, 2.85f));
        Parts.Box(model, "Nose", paint, new Vector3(0f, 0.36f, 1.5f), new Vector3(1.1f, 0.16f, 0.4f));
        Parts.Box(model, "Stripe", Material.Of("#FFFFFF"), new Vector3(0f, 0.526f, -0.1f), new Vector3(0.22f, 0.012f, 2.85f));
        Cab(model, paint, new Vector3(0f, 0.72f, 0.4f), new Vector3(0.95f, 0.4f, 0.95f));
        Parts.Box(model, "BedFloor", Looks.LoadBed, new Vector3(0f, 0.55f, -0.845f), new Vector3(1.2f, 0.06f, 1.2f));
        Parts.Box(model, "WingPostL", Looks.DarkSteel, new Vector3(-0.45f, 0.66f, -1.5f), new Vector3(0.06f, 0.28f, 0.06f));
        Parts.Box(model, "WingPostR", Looks.DarkSteel, new Vector3(0.45f, 0.66f, -1.5f), new Vector3(0.06f, 0.28f, 0.06f));
        Parts.Box(model, "Wing", paint, new Vector3(0f, 0.82f, -1.52f), new Vector3(1.35f, 0.05f, 0.3f));
        FourWheels(model, 0.68f, 0.25f, 0.5f, 0.3f, 0.85f, -1.0f);
        Headlights(model, 0.38f, 0.42f, 1.71f);
        Saws(model, skin, owner, new SawLayout(new[] { -0.36f, 0.36f }, new Vector3(0f, 0.38f, 1.85f), 0.6f, 0.04f, Looks.Steel));
        skin.MagnetGO = Magnet(model, new Vector3(0f, 1.15f, 0.4f));
        Stacking(skin, new Vector3(0f, 0.705f, -0.455f), 4);
        return skin;
    }

    // Long blue hauler on six wheels with high rails: carries more, five per row.
    static CarSkin CapacityCar(GameObject player, Player owner)
    {
        var paint = Material.Of("#3A7BD5");
        var rails = Material.Of("#2A5A9E");
        var (model, skin) = Model(player, "Car-Capacity", active: false);
        Parts.Box(model, "Chassis", paint, new Vector3(0f, 0.47f, -0.3f), new Vector3(1.4f, 0.36f, 3.1f));
        Cab(model, paint, new Vector3(0f, 0.99f, 0.8f), new Vector3(1.2f, 0.68f, 0.8f));
        Parts.Box(model, "BedFloor", Looks.LoadBed, new Vector3(0f, 0.69f, -0.845f), new Vector3(1.34f, 0.08f, 1.7f));
        Parts.Box(model, "RailL", rails, new Vector3(-0.67f, 0.98f, -0.845f), new Vector3(0.06f, 0.5f, 1.7f));
        Parts.Box(model, "RailR", rails, new Vector3(0.67f, 0.98f, -0.845f), new Vector3(0.06f, 0.5f, 1.7f));
        Parts.Box(model, "Gate", rails, new Vector3(0f, 0.98f, -1.72f), new Vector3(1.34f, 0.5f, 0.06f));
        foreach (var z in new[] { 0.8f, -0.6f, -1.4f })
        {
            Parts.Wheel(model, "WheelL", new Vector3(-0.73f, 0.31f, z), 0.62f, 0.24f);
            Parts.Wheel(model, "WheelR", new Vector3(0.73f, 0.31f, z), 0.62f, 0.24f);
        }
        Headlights(model, 0.42f, 0.58f, 1.26f);
        Saws(model, skin, owner, new SawLayout(new[] { -0.38f, 0.38f }, new Vector3(0f, 0.47f, 1.55f), 0.66f, 0.05f, Looks.Steel));
        skin.MagnetGO = Magnet(model, new Vector3(0f, 1.5f, 0.8f));
        Stacking(skin, new Vector3(0f, 0.855f, -0.325f), 5);
        return skin;
    }

    // Heavy green tractor with big dark blades, a bull bar and exhaust stacks: cuts harder.
    static CarSkin PowerCar(GameObject player, Player owner)
    {
        var paint = Material.Of("#3FA34D");
        var (model, skin) = Model(player, "Car-Power", active: false);
        Parts.Box(model, "Chassis", paint, new Vector3(0f, 0.52f, -0.15f), new Vector3(1.5f, 0.42f, 2.7f));
        Cab(model, paint, new Vector3(0f, 1.06f, 0.55f), new Vector3(1.2f, 0.66f, 0.85f));
        Parts.Box(model, "BullBar", Looks.DarkSteel, new Vector3(0f, 0.55f, 1.25f), new Vector3(1.4f, 0.12f, 0.1f));
        Parts.Mesh(model, "ExhaustL", PrimitiveMesh.Cylinder, Looks.DarkSteel, new Vector3(-0.5f, 1.35f, 0.1f), new Vector3(0.12f, 0.8f, 0.12f));
        Parts.Mesh(model, "ExhaustR", PrimitiveMesh.Cylinder, Looks.DarkSteel, new Vector3(0.5f, 1.35f, 0.1f), new Vector3(0.12f, 0.8f, 0.12f));
        Bed(model, paint, floorY: 0.77f, length: 1.2f, width: 1.3f, railHeight: 0.22f);
        FourWheels(model, 0.76f, 0.37f, 0.74f, 0.3f, 0.75f, -0.95f);
        Headlights(model, 0.45f, 0.62f, 1.16f);
        Saws(model, skin, owner, new SawLayout(new[] { -0.42f, 0.42f }, new Vector3(0f, 0.55f, 1.6f), 0.82f, 0.09f, Looks.DarkSteel));
        skin.MagnetGO = Magnet(model, new Vector3(0f, 1.55f, 0.55f));
        Stacking(skin, new Vector3(0f, 0.935f, -0.455f), 4);
        return skin;
    }

    // Purple truck with a third blade in the middle and a roof beacon.
    static CarSkin ExtraSawCar(GameObject player, Player owner)
    {
        var paint = Material.Of("#8A4FD8");
        var (model, skin) = Model(player, "Car-ExtraSaw", active: false);
        Parts.Box(model, "Chassis", paint, new Vector3(0f, 0.45f, -0.15f), new Vector3(1.3f, 0.35f, 2.6f));
        Cab(model, paint, new Vector3(0f, 0.93f, 0.55f), new Vector3(1.15f, 0.62f, 0.85f));
        Parts.Box(model, "Beacon", Material.Of("#FFD23F"), new Vector3(0f, 1.3f, 0.55f), new Vector3(0.3f, 0.12f, 0.2f));
        Bed(model, paint, floorY: 0.665f, length: 1.2f, width: 1.24f, railHeight: 0.22f);
        FourWheels(model, 0.7f, 0.3f, 0.6f, 0.24f, 0.75f, -0.95f);
        Headlights(model, 0.4f, 0.55f, 1.16f);
        Saws(model, skin, owner, new SawLayout(new[] { -0.55f, 0f, 0.55f }, new Vector3(0f, 0.45f, 1.5f), 0.6f, 0.05f, Looks.Steel));
        skin.MagnetGO = Magnet(model, new Vector3(0f, 1.6f, 0.55f));
        Stacking(skin, new Vector3(0f, 0.83f, -0.455f), 4);
        return skin;
    }

    static (GameObject Model, CarSkin Skin) Model(GameObject player, string name, bool active)
    {
        var model = Parts.Child(player, name);
        var skin = model.AddComponent<CarSkin>();
        skin.Anim = model.AddComponent<Animator>();
        model.SetActive(active);
        return (model, skin);
    }

    static void Stacking(CarSkin skin, Vector3 start, int perRow)
    {
        skin.StartLogPos = start;
        skin.LogsCountInARow = perRow;
        skin.zOffset = -0.26f;
        skin.yOffset = 0.24f;
    }

    static void Cab(GameObject model, Material paint, Vector3 at, Vector3 size)
    {
        Parts.Box(model, "Cab", paint, at, size);
        Parts.Box(model, "Windshield", Looks.Glass, at + new Vector3(0f, size.Y * 0.1f, size.Z / 2f + 0.01f), new Vector3(size.X * 0.86f, size.Y * 0.55f, 0.03f));
        Parts.Box(model, "Roof", Looks.DarkSteel, at + new Vector3(0f, size.Y / 2f + 0.02f, 0f), new Vector3(size.X * 1.02f, 0.04f, size.Z * 1.02f));
    }

    // Floor, side rails and a tail rail, centred where the load label sits.
    static void Bed(GameObject model, Material paint, float floorY, float length, float width, float railHeight)
    {
        var z = Player.CounterLabelZ;
        Parts.Box(model, "BedFloor", Looks.LoadBed, new Vector3(0f, floorY, z), new Vector3(width, 0.08f, length));
        var railY = floorY + 0.04f + railHeight / 2f;
        Parts.Box(model, "RailL", paint, new Vector3(-width / 2f, railY, z), new Vector3(0.06f, railHeight, length));
        Parts.Box(model, "RailR", paint, new Vector3(width / 2f, railY, z), new Vector3(0.06f, railHeight, length));
        Parts.Box(model, "TailRail", paint, new Vector3(0f, railY, z - length / 2f), new Vector3(width, railHeight, 0.06f));
    }

    static void FourWheels(GameObject model, float x, float y, float diameter, float width, float frontZ, float rearZ)
    {
        Parts.Wheel(model, "WheelFL", new Vector3(-x, y, frontZ), diameter, width);
        Parts.Wheel(model, "WheelFR", new Vector3(x, y, frontZ), diameter, width);
        Parts.Wheel(model, "WheelRL", new Vector3(-x, y, rearZ), diameter, width);
        Parts.Wheel(model, "WheelRR", new Vector3(x, y, rearZ), diameter, width);
    }

    static void Headlights(GameObject model, float x, float y, float z)
    {
        Parts.Box(model, "HeadlightL", Looks.Headlight, new Vector3(-x, y, z), new Vector3(0.2f, 0.1f, 0.04f));
        Parts.Box(model, "HeadlightR", Looks.Headlight, new Vector3(x, y, z), new Vector3(0.2f, 0.1f, 0.04f));
    }

    /// <summary>The normal saws (the strength bonus swaps their blades) and the hidden large saws of the size bonus.</summary>
    static void Saws(GameObject model, CarSkin skin, Player owner, SawLayout layout)
    {
        var blades = new List<MeshRenderer>();
        skin.StandardSawsParent = SawSet(model, "StandardSaws", owner, layout, blades);
        skin.Saws = blades.ToArray();
        skin.standardSaw = new MeshShape(PrimitiveMesh.Cylinder, new Vector3(layout.Diameter, layout.Thickness, layout.Diameter));
        // The strength blade: a thick lens instead of a flat disc.
        skin.bonusSaw = new MeshShape(PrimitiveMesh.Sphere, new Vector3(layout.Diameter * 1.05f, layout.Thickness * 2.4f, layout.Diameter * 1.05f));

        var bigDiameter = layout.Diameter * BigSawFactor;
        var xs = new float[layout.Xs.Length];
        for (var i = 0; i < xs.Length; i++) xs[i] = layout.Xs[i] * 1.35f;
        var big = layout with
        {
            Xs = xs,
            At = layout.At + new Vector3(0f, (bigDiameter - layout.Diameter) / 2f, 0.2f),
            Diameter = bigDiameter,
            Thickness = layout.Thickness * 1.3f,
        };
        skin.BigSawsParent = SawSet(model, "BigSaws", owner, big, new List<MeshRenderer>());
        skin.BigSawsParent.SetActive(false);
    }

    static GameObject SawSet(GameObject model, string name, Player owner, SawLayout layout, List<MeshRenderer> blades)
    {
        var set = Parts.Child(model, name, layout.At);
        foreach (var x in layout.Xs)
        {
            Parts.Box(set, "Arm", Looks.DarkSteel, new Vector3(x, 0f, -0.3f), new Vector3(0.08f, 0.08f, 0.6f));
            var saw = Parts.Child(set, "Saw", new Vector3(x, 0f, 0f));
            saw.Tag = Vehicle.Saws.SawTag;
            var collider = saw.AddComponent<BoxCollider>();
            collider.IsTrigger = true;
            collider.Size = new Vector3(Math.Max(layout.Thickness * 2f, 0.15f), layout.Diameter, layout.Diameter);
            saw.AddComponent<Vehicle.Saws>().CuttingMachine = owner;
            blades.Add(Parts.AlongX(saw, "Blade", new MeshShape(PrimitiveMesh.Cylinder, new Vector3(layout.Diameter, layout.Thickness, layout.Diameter)), layout.Blade, Vector3.Zero));
            Parts.Mesh(saw, "Hub", PrimitiveMesh.Cylinder, Looks.DarkSteel, Vector3.Zero,
                new Vector3(layout.Diameter * 0.25f, layout.Thickness * 2.2f, layout.Diameter * 0.25f), Looks.AlongX);
        }
        return set;
    }

    static GameObject Magnet(GameObject model, Vector3 at)
    {
        var magnet = Parts.Child(model, "Magnet", at);
        Parts.Box(magnet, "Bar", Looks.MagnetRed, new Vector3(0f, 0.34f, 0f), new Vector3(0.7f, 0.14f, 0.16f));
        Parts.Box(magnet, "LegL", Looks.MagnetRed, new Vector3(-0.28f, 0.12f, 0f), new Vector3(0.14f, 0.34f, 0.16f));
        Parts.Box(magnet, "LegR", Looks.MagnetRed, new Vector3(0.28f, 0.12f, 0f), new Vector3(0.14f, 0.34f, 0.16f));
        Parts.Box(magnet, "TipL", Looks.MagnetTip, new Vector3(-0.28f, -0.1f, 0f), new Vector3(0.15f, 0.1f, 0.17f));
        Parts.Box(magnet, "TipR", Looks.MagnetTip, new Vector3(0.28f, -0.1f, 0f), new Vector3(0.15f, 0.1f, 0.17f));
        Parts.Box(magnet, "Post", Looks.DarkSteel, new Vector3(0f, -0.15f, 0f), new Vector3(0.06f, 0.3f, 0.06f));
        magnet.SetActive(false);
        return magnet;
    }
}
