using System.Numerics;
using TimberIsles.Engine.Animation;
using TimberIsles.Engine.Mathematics;
using TimberIsles.Engine.Navigation;
using TimberIsles.Engine.Physics;
using TimberIsles.Engine.Rendering;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.UI;
using TimberIsles.Game.Core;
using TimberIsles.Game.Forest;

namespace TimberIsles.Game.Robots;

/// <summary>
/// A robot garage: a small shed with a pitched roof where the robot lives, an open log rack beside
/// it, the marked bay in front of the rack where the vehicle collects the stored logs, the storage
/// counter, the upgrade panel that hangs over the garage on the screen, and the garage's robot.
/// The garage's front (its open side) is its local +z; it is 5.2 m wide (local x −2.6 to 2.6) and
/// 4.5 m deep with its bay (local z −1.8 to 2.7).
/// </summary>
public static class GarageTemplate
{
    public sealed record Garage(GameObject Root, RobotsGarage Cs, Robot Robot, Trigger Zone, GameObject Panel);

    /// <summary>Places in the rack: the largest capacity.</summary>
    public const int StoragePlaces = 100;
    public const float StorageLogScale = 0.4f;
    public const int RackColumns = 3;
    public const int RackRows = 6;
    public const float RackColumnStep = 0.84f;
    public const float RackRowStep = 0.22f;
    public const float PanelShowDistance = 9f;
    public const float PanelScale = 0.8f;

    static readonly Material Plaster = Material.Of("#E4D6BC");
    static readonly Material Timber = Material.Of("#9C7246");
    static readonly Material Roof = Material.Of("#4F7F9E");
    static readonly Material Concrete = Material.Of("#B2B0A8");
    static readonly Material Door = Material.Of("#F2A23A");
    static readonly Material Stripe = Material.Of("#2B2B2E");
    static readonly Material SignBoard = Material.Of("#2A8C85");
    static readonly Material SignFace = Material.Of("#3FB8AF");
    static readonly Material Glow = Material.Of("#FFE066");
    static readonly Material Marking = Material.Of("#F5D142");
    static readonly Color PanelText = Color.FromHex("#3A2A1A");

    // Local layout, metres from the garage's origin: the shed on the left (local x −2.6 to −0.2,
    // z −1.8 to 1.8), the rack on the right (x 0 to 2.6, z −1.8 to −0.3), the bay in front of the
    // rack (to z 2.7).
    const float ShedX = -1.4f;
    const float ShedWidth = 2.4f;
    const float ShedDepth = 3.6f;
    const float WallHeight = 2.1f;
    const float RackWidth = 2.6f;
    const float RackDepth = 1.5f;
    public static readonly Vector3 ZoneCentre = new(1.3f, 1f, 1.3f);
    public static readonly Vector3 ZoneSize = new(2.6f, 2f, 2.8f);
    public static readonly Vector3 StoragePoint = new(1.3f, 0f, 0.35f);
    public static readonly Vector3 RobotHome = new(ShedX, 0f, 0f);
    static readonly Vector3 RackOrigin = new(1.3f, 0.16f, -1.05f);

    /// <summary>
    /// Builds garage <paramref name="index"/> for logs of <paramref name="logsType"/> at a pose, its
    /// robot cutting <paramref name="trees"/> (or, with no trees, <paramref name="hay"/>). The panel
    /// goes under <paramref name="uiParent"/> (a canvas's object), or onto a canvas of its own.
    /// Add <see cref="Garage.Root"/>, the robot's object and (without a parent) the panel to the scene.
    /// </summary>
    public static Garage Build(int index, int logsType, Vector3 position, float yawDegrees, Tree[] trees, Hay[] hay, Transform? uiParent = null)
    {
        var root = new GameObject("RobotsGarage-" + index);
        root.Transform.LocalPosition = position;
        root.Transform.LocalRotation = MathX.Euler(0f, yawDegrees, 0f);
        var garage = root.AddComponent<RobotsGarage>();
        garage.RobotsGarageInd = index;
        garage.LogsType = logsType;
        garage.WoodsToCut = trees;
        garage.WoodsToCutHay = hay;

        var shed = Shed(root);
        var rack = Rack(root, garage, logsType);
        var zone = Zone(root, garage);
        garage.logsToStoragePoint = Parts.Child(root, "StoragePoint", StoragePoint).Transform;

        var counter = Parts.Child(root, "LogsCounter", RackOrigin + new Vector3(0f, 1.9f, 0f));
        garage.LogsCounter = counter.AddComponent<TextLabel>();
        garage.LogsCounter.Size = 0.6f;
        garage.LogsCounter.Color = Color.White;
        garage.LogsCounter.Priority = LabelPriority.Counter;

        garage.UpgButAnims = new[] { shed.AddComponent<ClipPlayer>(), rack.AddComponent<ClipPlayer>() };

        var panel = Panel(root, garage, uiParent);
        var robot = RobotTemplate.Build(garage, root.Transform.TransformPoint(RobotHome), yawDegrees);
        return new Garage(root, garage, robot, zone, panel);
    }

    /// <summary>The trees of <paramref name="area"/> found under <paramref name="forest"/>, in the order they were built.</summary>
    public static Tree[] TreesOf(GameObject forest, TreesManager area)
    {
        var trees = new List<Tree>();
        forest.GetComponentsInChildren(trees, includeInactive: true);
        return trees.Where(t => t.TreesManager == area).ToArray();
    }

    /// <summary>Checks a built garage and adds its objects to the scene (the panel only when it has no parent).</summary>
    public static void AddTo(SceneGraph scene, Garage garage)
    {
        Check(garage.Cs);
        scene.Add(garage.Root);
        scene.Add(garage.Robot.GameObject);
        if (garage.Panel.Transform.Parent == null) scene.Add(garage.Panel);
    }

    /// <summary>A garage its robot can work for, or an exception naming what is missing.</summary>
    public static void Check(RobotsGarage garage)
    {
        var name = garage.GameObject.Name;
        if (garage.StorageWoods.Length < StoragePlaces || garage.StorageWoods.Any(w => w == null))
            throw new InvalidOperationException($"{name}: the storage needs {StoragePlaces} log places, one for each log of the largest capacity");
        if (garage.WoodsToCut.Any(t => t == null) || garage.WoodsToCutHay.Any(h => h == null))
            throw new InvalidOperationException($"{name}: an empty entry in its list of trees or hay patches");
        if (garage.UpgButtons.Length < 2 || garage.UpgPrices.Length < 2 || garage.UpgLevels.Length < 2 || garage.UpgButAnims.Length < 2)
            throw new InvalidOperationException($"{name}: both upgrade rows need a button, a price, a level and an animation");
        if (garage.LogsType is < 1 or > 6) throw new InvalidOperationException($"{name}: log type {garage.LogsType} is not 1 to 6");
        var robot = garage.RobotCs ?? throw new InvalidOperationException($"{name}: no robot");
        if (robot.BackLogs.Length < Robot.BackCapacity || robot.BackLogs.Any(b => b == null))
            throw new InvalidOperationException($"{robot.GameObject.Name}: the back needs {Robot.BackCapacity} log places");
        if (robot.GarageCs != garage) throw new InvalidOperationException($"{robot.GameObject.Name}: belongs to another garage");
        if (robot.GetComponent<Engine.Navigation.NavAgent>() == null) throw new InvalidOperationException($"{robot.GameObject.Name}: no navigation agent");
        if (garage.logsToStoragePoint == null) throw new InvalidOperationException($"{name}: no unloading point");
    }

    // The robot's shed: solid walls that agents walk around, an open front with the door rolled up.
    static GameObject Shed(GameObject root)
    {
        const float x = ShedX, w = ShedWidth, d = ShedDepth, h = WallHeight;
        var shed = Parts.Child(root, "Shed");
        Parts.Shadow(shed, new Vector3(x, 0f, 0f), MathF.Max(w, d) * 0.75f);
        Parts.Box(shed, "Floor", Concrete, new Vector3(x, 0.03f, 0f), new Vector3(w, 0.06f, d));
        Wall(shed, "BackWall", new Vector3(x, h / 2f, -d / 2f + 0.1f), new Vector3(w, h, 0.2f));
        Wall(shed, "LeftWall", new Vector3(x - w / 2f + 0.1f, h / 2f, 0f), new Vector3(0.2f, h, d));
        Wall(shed, "RightWall", new Vector3(x + w / 2f - 0.1f, h / 2f, 0f), new Vector3(0.2f, h, d));
        Parts.Box(shed, "Door", Door, new Vector3(x, h - 0.25f, d / 2f + 0.02f), new Vector3(w - 0.4f, 0.5f, 0.16f));
        for (var i = 0; i < 4; i++)
            Parts.Box(shed, "DoorStripe" + i, Stripe, new Vector3(x - 0.75f + 0.5f * i, h - 0.25f, d / 2f + 0.11f), new Vector3(0.18f, 0.5f, 0.02f));
        Parts.Mesh(shed, "RoofL", PrimitiveMesh.Box, Roof, new Vector3(x - 0.6f, h + 0.33f, 0f), new Vector3(1.42f, 0.12f, d + 0.4f), MathX.Euler(0f, 0f, 26f));
        Parts.Mesh(shed, "RoofR", PrimitiveMesh.Box, Roof, new Vector3(x + 0.6f, h + 0.33f, 0f), new Vector3(1.42f, 0.12f, d + 0.4f), MathX.Euler(0f, 0f, -26f));
        Parts.Box(shed, "GableFront", Plaster, new Vector3(x, h + 0.25f, d / 2f - 0.1f), new Vector3(1.4f, 0.5f, 0.2f));
        Parts.Box(shed, "GableBack", Plaster, new Vector3(x, h + 0.25f, -d / 2f + 0.1f), new Vector3(1.4f, 0.5f, 0.2f));
        // A robot's face on the sign above the door.
        Parts.Box(shed, "Sign", SignBoard, new Vector3(x, h + 0.3f, d / 2f + 0.02f), new Vector3(0.9f, 0.38f, 0.05f));
        Parts.Box(shed, "SignFace", SignFace, new Vector3(x, h + 0.3f, d / 2f + 0.05f), new Vector3(0.44f, 0.26f, 0.02f));
        Parts.Box(shed, "SignEyeL", Glow, new Vector3(x - 0.1f, h + 0.33f, d / 2f + 0.065f), new Vector3(0.08f, 0.06f, 0.01f));
        Parts.Box(shed, "SignEyeR", Glow, new Vector3(x + 0.1f, h + 0.33f, d / 2f + 0.065f), new Vector3(0.08f, 0.06f, 0.01f));
        Parts.Box(shed, "ChargingPad", Glow, RobotHome + new Vector3(0f, 0.07f, 0f), new Vector3(1f, 0.02f, 1f));
        return shed;
    }

    static void Wall(GameObject parent, string name, Vector3 at, Vector3 size)
    {
        var wall = Parts.Box(parent, name, Plaster, at, size).GameObject;
        wall.AddComponent<BoxCollider>();
        wall.AddComponent(NavSurface.Blocked(new Vector2(size.X, size.Z)));
        Parts.Box(parent, name + "Trim", Timber, at with { Y = WallHeight }, new Vector3(size.X + 0.04f, 0.08f, size.Z + 0.04f));
    }

    /// <summary>The rack with its hundred places: three across, six deep, in layers from the bottom.</summary>
    static GameObject Rack(GameObject root, RobotsGarage garage, int logsType)
    {
        var rack = Parts.Child(root, "Storage");
        const float width = RackWidth, depth = RackDepth;
        var pallet = Parts.Box(rack, "Pallet", Timber, RackOrigin - new Vector3(0f, 0.08f, 0f), new Vector3(width, 0.16f, depth)).GameObject;
        pallet.AddComponent<BoxCollider>();
        pallet.AddComponent(NavSurface.Blocked(new Vector2(width, depth)));
        // Low boards and no roof, so the stacked logs show from every side and from above.
        Parts.Box(rack, "BackBoard", Timber, RackOrigin + new Vector3(0f, 0.3f, -depth / 2f + 0.04f), new Vector3(width, 0.6f, 0.08f));
        Parts.Box(rack, "SideL", Timber, RackOrigin + new Vector3(-width / 2f + 0.04f, 0.3f, 0f), new Vector3(0.08f, 0.6f, depth));
        Parts.Box(rack, "SideR", Timber, RackOrigin + new Vector3(width / 2f - 0.04f, 0.3f, 0f), new Vector3(0.08f, 0.6f, depth));

        var shape = Looks.LogShape(logsType);
        var girth = shape.Scale.X * StorageLogScale;
        var logs = Parts.Child(rack, "Logs", RackOrigin);
        garage.StorageWoods = new GameObject[StoragePlaces];
        for (var i = 0; i < StoragePlaces; i++)
        {
            var slot = Parts.Child(logs, "StorageLog" + i, StoragePlace(i, girth));
            slot.Transform.LocalScale = new Vector3(StorageLogScale);
            Parts.AlongX(slot, "Mesh", shape, Looks.LogMaterial(logsType), Vector3.Zero);
            slot.SetActive(false);
            garage.StorageWoods[i] = slot;
        }
        return rack;
    }

    /// <summary>Place i of the rack (relative to its floor): each layer fills row by row, front to back.</summary>
    public static Vector3 StoragePlace(int i, float girth)
    {
        var perLayer = RackColumns * RackRows;
        var layer = i / perLayer;
        var row = i % perLayer / RackColumns;
        var column = i % RackColumns;
        return new Vector3(
            (column - (RackColumns - 1) / 2f) * RackColumnStep,
            girth / 2f + layer * girth * 0.95f,
            ((RackRows - 1) / 2f - row) * RackRowStep);
    }

    // The bay the vehicle drives into: its stay reports hand the stored logs over.
    static Trigger Zone(GameObject root, RobotsGarage garage)
    {
        var go = Parts.Child(root, "CollectZone", ZoneCentre);
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = ZoneSize;
        var zone = go.AddComponent<Trigger>();
        zone.ZoneTag = Vehicle.Player.PlayerTag;
        zone.StayEvent.Subscribe(garage.GiveLogsFromStorageToPlayer);

        var floorY = 0.015f - ZoneCentre.Y;
        const float line = 0.12f;
        Parts.Box(go, "MarkFront", Marking, new Vector3(0f, floorY, ZoneSize.Z / 2f), new Vector3(ZoneSize.X, 0.02f, line));
        Parts.Box(go, "MarkLeft", Marking, new Vector3(-ZoneSize.X / 2f, floorY, 0f), new Vector3(line, 0.02f, ZoneSize.Z));
        Parts.Box(go, "MarkRight", Marking, new Vector3(ZoneSize.X / 2f, floorY, 0f), new Vector3(line, 0.02f, ZoneSize.Z));
        for (var i = 0; i < 3; i++)
            Parts.Mesh(go, "Chevron" + i, PrimitiveMesh.Box, Marking, new Vector3(0.45f * (i - 1), floorY, 0.2f), new Vector3(0.1f, 0.02f, 0.7f), MathX.Euler(0f, 35f, 0f));
        return zone;
    }

    /// <summary>The two upgrade rows, hanging over the garage while the vehicle is near.</summary>
    static GameObject Panel(GameObject root, RobotsGarage garage, Transform? uiParent)
    {
        var holder = new GameObject("GaragePanel-" + garage.RobotsGarageInd);
        if (uiParent != null)
        {
            // Just above the joystick's area, below every window of the interface.
            holder.Transform.SetParent(uiParent, keepWorldPose: false);
            var joystick = uiParent.Find("Joystick");
            holder.Transform.SetSiblingIndex(joystick != null ? joystick.GetSiblingIndex() + 1 : 0);
        }
        else
        {
            holder.AddComponent<Canvas>().SortOrder = 1;
        }
        holder.AddComponent<RectTransform>().Stretch();
        var pin = holder.AddComponent<ScreenPin>();
        // Over the shed's roof, so that it hides the shed rather than the bay or the robot at work.
        pin.Anchor = Parts.Child(root, "PanelAnchor", new Vector3(ShedX, WallHeight + 0.7f, 0f)).Transform;
        pin.ShowDistance = PanelShowDistance;
        pin.ShownScale = PanelScale;

        var panel = Parts.Image(holder, "Panel", "panel", Vector2.Zero, Vector2.Zero, new Vector2(470f, 260f), pivot: new Vector2(0.5f, 0.5f));
        var content = panel.GameObject;
        pin.Content = panel.GetComponent<RectTransform>();
        pin.Window = content.AddComponent(new UiWindow { TakesCancel = false, Enabled = false });
        Parts.Text(content, "Title", "Robot garage", new Vector2(0.5f, 1f), new Vector2(0f, -14f), new Vector2(440f, 48f), 36f,
            color: PanelText, pivot: new Vector2(0.5f, 1f)).Bold = true;

        garage.UpgButtons = new UiButton[2];
        garage.UpgPrices = new UiText[2];
        garage.UpgLevels = new UiText[2];
        Row(content, garage, RobotsGarage.SpeedButton, "Speed", "icon-clock", 118f);
        Row(content, garage, RobotsGarage.CapacityButton, "Storage", "log-" + garage.LogsType, 26f);
        content.Transform.LocalScale = Vector3.Zero;
        return holder;
    }

    static void Row(GameObject panel, RobotsGarage garage, int index, string name, string icon, float y)
    {
        var left = new Vector2(0f, 0f);
        Parts.Image(panel, name + "Icon", icon, left, new Vector2(22f, y + 8f), new Vector2(68f, 68f)).RaycastTarget = false;
        Parts.Text(panel, name + "Name", name, left, new Vector2(102f, y + 42f), new Vector2(150f, 40f), 30f, TextAlign.Left, PanelText);
        garage.UpgLevels[index] = Parts.Text(panel, name + "Level", "Lvl 1", left, new Vector2(102f, y + 4f), new Vector2(150f, 40f), 30f,
            TextAlign.Left, PanelText);
        garage.UpgLevels[index].Bold = true;

        var button = Parts.Button(panel, name + "Button", RobotsGarage.NormalSprite, new Vector2(1f, 0f), new Vector2(-20f, y), new Vector2(200f, 84f),
            () => garage.Buy(index));
        var go = button.GameObject;
        Parts.Image(go, "Arrow", "arrow-up", new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(40f, 40f), pivot: new Vector2(0f, 0.5f)).RaycastTarget = false;
        var price = Parts.Text(go, "Price", "5", new Vector2(0.5f, 0.5f), new Vector2(8f, 0f), new Vector2(90f, 60f), 38f, pivot: new Vector2(0.5f, 0.5f));
        price.Bold = true;
        Parts.Image(price.GameObject, "Coin", "coin", new Vector2(1f, 0.5f), new Vector2(4f, 0f), new Vector2(36f, 36f), pivot: new Vector2(0f, 0.5f)).RaycastTarget = false;
        garage.UpgButtons[index] = button;
        garage.UpgPrices[index] = price;
    }
}
