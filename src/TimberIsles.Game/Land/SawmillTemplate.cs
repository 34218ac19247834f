using System.Numerics;
using TimberIsles.Engine.Animation;
using TimberIsles.Engine.Mathematics;
using TimberIsles.Engine.Navigation;
using TimberIsles.Engine.Physics;
using TimberIsles.Engine.Rendering;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.UI;
using TimberIsles.Game.Core;
using TimberIsles.Game.Vehicle;

namespace TimberIsles.Game.Land;

/// <summary>
/// A sawmill building, laid out along the world axes (the conveyor runs along +z): from left to
/// right the intake pad, the storage pile, the claw on its column, the conveyor into the saw shed,
/// and the coin pile with its pad. Its three upgrade buttons follow it on the screen.
/// </summary>
public static class SawmillTemplate
{
    /// <summary>The largest pile, one log in the claw and one on the conveyor.</summary>
    public const int SlotCount = Sawmill.MaxStorage + 2;
    public const float LogDiameter = 0.17f;
    public const float LogLength = 0.9f;

    public static readonly Vector3 PileAt = new(-3.0f, 0f, -0.8f);
    public static readonly Vector3 ShoulderAt = new(0f, 2.3f, -0.8f);
    /// <summary>How far from the sawmill's origin any part of the claw gets, at full stretch.</summary>
    public const float ClawReach = 6.5f;
    public static readonly Vector3 LiftAt = new(-1.0f, 2.6f, -0.8f);
    public static readonly Vector3 DropAt = new(1.3f, 0.82f + LogDiameter / 2f, -1.6f);
    /// <summary>The claw's elbow bends up toward a point above its base.</summary>
    public static readonly Vector3 PoleAt = ShoulderAt + new Vector3(0f, 1.3f, 0f);
    public static readonly Vector3 CoinsAt = new(2.7f, 0.55f, 0.5f);
    public static readonly Vector3 IntakeZoneAt = new(-3.3f, 0.75f, -0.6f);
    public static readonly Vector3 IntakeZoneSize = new(3.0f, 1.5f, 3.4f);
    public static readonly Vector3 CoinZoneAt = new(3.5f, 0.75f, 0.9f);
    public static readonly Vector3 CoinZoneSize = new(2.6f, 1.5f, 3.0f);
    /// <summary>
    /// Where the buttons stand: over the back of the yard at roof height, so that they show above the
    /// building while the vehicle works at its pads (the front is at the bottom edge of the view then).
    /// </summary>
    public static readonly Vector3 ButtonsAt = new(0f, 2.6f, 2.4f);

    static readonly string[] Captions = { "Income", "Speed", "Capacity" };

    /// <summary>A sawmill numbered <paramref name="ind"/> that takes logs of <paramref name="treesType"/>, at the origin.</summary>
    public static Sawmill Build(int ind, int treesType)
    {
        var root = new GameObject("Sawmill " + ind);
        var sawmill = new Sawmill { ind = ind, TreesType = treesType, CoinPrefab = LandTemplates.Coin };

        Parts.Box(root, "Yard", LandLooks.Yard, new Vector3(-0.3f, 0.015f, -0.2f), new Vector3(9.6f, 0.03f, 5.4f));
        Pile(root, sawmill, treesType);
        IntakePad(root, sawmill, treesType);
        Claw(root, sawmill);
        Conveyor(root, sawmill);
        Shed(root, sawmill);
        CoinPile(root, sawmill);
        UpgradeButtons(root, sawmill, treesType);
        root.AddComponent(sawmill);
        return sawmill;
    }

    static void Pile(GameObject root, Sawmill sawmill, int type)
    {
        var logs = Parts.Child(root, "Logs", PileAt);
        sawmill.LogsParent = logs.Transform;
        var material = Looks.LogMaterial(type);
        var mesh = Looks.LogShape(type).Mesh;
        for (var i = 0; i < SlotCount; i++)
        {
            // Logs lie along the slot's y axis, turned onto +z: the pile runs back from the intake.
            var slot = Parts.Child(logs, "Log " + i, sawmill.SlotPosition(i), MathX.Euler(90f, 0f, 0f));
            Parts.Mesh(slot, "Mesh", mesh, material, Vector3.Zero, new Vector3(LogDiameter, LogLength, LogDiameter));
            slot.SetActive(false);
            sawmill.LogsInStorage.Add(slot.Transform);
        }
        // A pallet under the rows and four posts that hold the pile.
        var centre = PileAt + new Vector3(2.51f - 0.182f * 3f, 0f, 0f);
        Parts.Box(root, "Pallet", LandLooks.Timber, centre + new Vector3(0f, 0.0375f, 0f), new Vector3(1.45f, 0.075f, 1.1f));
        foreach (var (dx, dz) in new[] { (-0.74f, -0.5f), (0.74f, -0.5f), (-0.74f, 0.5f), (0.74f, 0.5f) })
            Parts.Box(root, "Post", LandLooks.DarkTimber, centre + new Vector3(dx, 1.1f, dz), new Vector3(0.1f, 2.2f, 0.1f));
        Solid(root, "PileBlock", centre + new Vector3(0f, 1.1f, 0f), new Vector3(1.5f, 2.2f, 1.1f));

        sawmill.LogsCounter = Label(root, "LogsCounter", centre + new Vector3(-0.3f, 2.6f, -0.4f), 0.55f, Color.White);
    }

    // Where the vehicle stops to unload; a sign shows the log type taken here.
    static void IntakePad(GameObject root, Sawmill sawmill, int type)
    {
        Parts.Box(root, "IntakePad", LandLooks.IntakePad, new Vector3(IntakeZoneAt.X, 0.035f, IntakeZoneAt.Z), new Vector3(IntakeZoneSize.X, 0.01f, IntakeZoneSize.Z));
        var zone = Parts.Child(root, "IntakeZone", IntakeZoneAt);
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = IntakeZoneSize;
        var trigger = zone.AddComponent<Trigger>();
        trigger.ZoneTag = Player.PlayerTag;
        trigger.StayEvent.Subscribe(sawmill.AddLog);

        var sign = Parts.Child(root, "IntakeSign", new Vector3(IntakeZoneAt.X - 1.2f, 0f, IntakeZoneAt.Z + 1.9f));
        Parts.Mesh(sign, "Post", PrimitiveMesh.Cylinder, LandLooks.DarkTimber, new Vector3(0f, 0.6f, 0f), new Vector3(0.1f, 1.2f, 0.1f));
        Parts.Box(sign, "Board", LandLooks.Plank, new Vector3(0f, 1.25f, 0f), new Vector3(0.9f, 0.45f, 0.06f));
        var shape = Looks.LogShape(type);
        Parts.AlongX(sign, "Log", new MeshShape(shape.Mesh, shape.Scale * 0.55f), Looks.LogMaterial(type), new Vector3(0f, 1.6f, 0f));
    }

    static void Claw(GameObject root, Sawmill sawmill)
    {
        var rig = Parts.Child(root, "Claw");
        Parts.Box(rig, "BasePlate", LandLooks.DarkSteel, new Vector3(ShoulderAt.X, 0.07f, ShoulderAt.Z), new Vector3(0.9f, 0.14f, 0.9f));
        Parts.Mesh(rig, "Column", PrimitiveMesh.Cylinder, LandLooks.DarkSteel, new Vector3(ShoulderAt.X, 1.145f, ShoulderAt.Z), new Vector3(0.34f, 2.15f, 0.34f));
        Solid(root, "ColumnBlock", new Vector3(ShoulderAt.X, 1.15f, ShoulderAt.Z), new Vector3(0.9f, 2.3f, 0.9f));

        var pivot = Parts.Child(root, "ClawPivot", ShoulderAt);
        var turret = Parts.Child(rig, "Turret", ShoulderAt);
        Parts.Box(turret, "Body", LandLooks.ClawPaint, new Vector3(0f, 0f, -0.1f), new Vector3(0.6f, 0.4f, 0.75f));
        Parts.Box(turret, "Window", Looks.Glass, new Vector3(0f, 0.06f, 0.28f), new Vector3(0.46f, 0.18f, 0.02f));
        Parts.Box(turret, "Counterweight", LandLooks.DarkSteel, new Vector3(0f, -0.02f, -0.55f), new Vector3(0.5f, 0.32f, 0.3f));

        var upper = Parts.Child(rig, "UpperArm");
        upper.AddComponent(new MeshRenderer(PrimitiveMesh.Box, LandLooks.ClawPaint));
        var lower = Parts.Child(rig, "Forearm");
        lower.AddComponent(new MeshRenderer(PrimitiveMesh.Box, LandLooks.ClawDark));
        var elbow = Parts.Mesh(rig, "Elbow", PrimitiveMesh.Sphere, LandLooks.DarkSteel, Vector3.Zero, new Vector3(0.24f)).GameObject;

        var hand = Parts.Child(rig, "Hand");
        Parts.Box(hand, "Palm", LandLooks.ClawDark, Vector3.Zero, new Vector3(0.36f, 0.12f, 0.24f));
        var anim = hand.AddComponent<Animator>();
        var left = Finger(hand, "FingerL", -1f);
        var right = Finger(hand, "FingerR", 1f);

        var target = Parts.Child(root, "ClawTarget", LiftAt);
        var grip = Parts.Child(root, "ClawGrip", LiftAt);
        var pole = Parts.Child(Parts.Child(root, "PoleAnchor", PoleAt - Sawmill.PoleCarryPosition), "Pole", Sawmill.PoleCarryPosition);

        sawmill.Target = target.Transform;
        sawmill.Pole = pole.Transform;
        sawmill.ClawAnimParent = pivot.Transform;
        sawmill.ClawLogParent = grip.Transform;
        sawmill.ClawAnim = anim;
        sawmill.PathToConvPoint = new[] { Parts.Child(root, "LiftPoint", LiftAt).Transform, Parts.Child(root, "DropPoint", DropAt).Transform };

        // The arm reaches no farther than its two lengths from the shoulder, the hand and fingers beyond.
        rig.AddComponent(new MotionBound { Radius = ClawReach });
        rig.AddComponent(new ClawRig
        {
            Base = pivot.Transform,
            Target = target.Transform,
            Pole = pole.Transform,
            Turret = turret.Transform,
            UpperArm = upper.Transform,
            Forearm = lower.Transform,
            Elbow = elbow.Transform,
            Hand = hand.Transform,
            Grip = grip.Transform,
            FingerLeft = left,
            FingerRight = right,
            Anim = anim,
        });
    }

    // A finger hinged at the side of the palm, hanging down past the log with its tip bent inward.
    static Transform Finger(GameObject hand, string name, float side)
    {
        var hinge = Parts.Child(hand, name, new Vector3(0.14f * side, -0.05f, 0f));
        Parts.Box(hinge, "Blade", LandLooks.DarkSteel, new Vector3(0f, -0.16f, 0f), new Vector3(0.045f, 0.32f, 0.2f));
        Parts.Box(hinge, "Tip", LandLooks.DarkSteel, new Vector3(-0.035f * side, -0.31f, 0f), new Vector3(0.09f, 0.045f, 0.2f));
        return hinge.Transform;
    }

    static void Conveyor(GameObject root, Sawmill sawmill)
    {
        const float x = 1.3f, startZ = -2.05f, endZ = 1.65f;
        var belt = Parts.Child(root, "Conveyor");
        var length = endZ - startZ;
        var midZ = (startZ + endZ) / 2f;
        Parts.Box(belt, "Belt", LandLooks.Belt, new Vector3(x, 0.76f, midZ), new Vector3(0.62f, 0.12f, length));
        Parts.Box(belt, "RailL", LandLooks.Steel, new Vector3(x - 0.34f, 0.84f, midZ), new Vector3(0.05f, 0.12f, length));
        Parts.Box(belt, "RailR", LandLooks.Steel, new Vector3(x + 0.34f, 0.84f, midZ), new Vector3(0.05f, 0.12f, length));
        foreach (var z in new[] { startZ, endZ })
            Parts.Mesh(belt, "Roller", PrimitiveMesh.Cylinder, LandLooks.Steel, new Vector3(x, 0.76f, z), new Vector3(0.16f, 0.66f, 0.16f), Looks.AlongX);
        foreach (var (dx, z) in new[] { (-0.26f, startZ + 0.2f), (0.26f, startZ + 0.2f), (-0.26f, 0.2f), (0.26f, 0.2f) })
            Parts.Mesh(belt, "Leg", PrimitiveMesh.Cylinder, LandLooks.DarkSteel, new Vector3(x + dx, 0.35f, z), new Vector3(0.08f, 0.7f, 0.08f));

        var cleats = new Transform[8];
        for (var i = 0; i < cleats.Length; i++)
            cleats[i] = Parts.Box(belt, "Cleat", LandLooks.DarkSteel, new Vector3(x, 0.83f, startZ), new Vector3(0.58f, 0.02f, 0.05f)).Transform;
        // The cleats run round inside the belt's frame.
        belt.AddComponent(new MotionBound { Radius = 5.5f });
        belt.AddComponent(new ConveyorBelt { Sawmill = sawmill, Cleats = cleats, StartZ = startZ + 0.05f, EndZ = endZ - 0.05f });
    }

    // The saw shed over the end of the conveyor, with the spinning blade inside and a sign with the coins one log earns.
    static void Shed(GameObject root, Sawmill sawmill)
    {
        var shed = Parts.Child(root, "Shed");
        Parts.Shadow(shed, new Vector3(1.3f, 0f, 1.15f), 1.4f);
        Parts.Box(shed, "WallL", LandLooks.Plank, new Vector3(0.55f, 0.9f, 1.15f), new Vector3(0.1f, 1.8f, 1.5f));
        Parts.Box(shed, "WallR", LandLooks.Plank, new Vector3(2.05f, 0.9f, 1.15f), new Vector3(0.1f, 1.8f, 1.5f));
        Parts.Box(shed, "WallBack", LandLooks.Plank, new Vector3(1.3f, 0.9f, 1.9f), new Vector3(1.6f, 1.8f, 0.1f));
        Parts.Box(shed, "Lintel", LandLooks.Timber, new Vector3(1.3f, 1.5f, 0.4f), new Vector3(1.6f, 0.6f, 0.1f));
        const float pitch = 30.5f;
        Parts.Mesh(shed, "RoofL", PrimitiveMesh.Box, LandLooks.Roof, new Vector3(0.875f, 2.06f, 1.15f), new Vector3(1.05f, 0.08f, 1.8f), MathX.Euler(0f, 0f, pitch));
        Parts.Mesh(shed, "RoofR", PrimitiveMesh.Box, LandLooks.Roof, new Vector3(1.725f, 2.06f, 1.15f), new Vector3(1.05f, 0.08f, 1.8f), MathX.Euler(0f, 0f, -pitch));
        Parts.Mesh(shed, "Ridge", PrimitiveMesh.Box, LandLooks.RoofEdge, new Vector3(1.3f, 2.32f, 1.15f), new Vector3(0.1f, 0.1f, 1.85f));
        foreach (var z in new[] { 0.4f, 1.9f })
            Parts.Mesh(shed, "Gable", PrimitiveMesh.Box, LandLooks.Plank, new Vector3(1.3f, 1.8f, z), new Vector3(0.7f, 0.7f, 0.1f), MathX.Euler(0f, 0f, 45f));
        Parts.Mesh(shed, "Chimney", PrimitiveMesh.Cylinder, LandLooks.DarkSteel, new Vector3(1.75f, 2.5f, 1.6f), new Vector3(0.18f, 0.8f, 0.18f));
        Solid(root, "ShedBlock", new Vector3(1.3f, 1f, 1.15f), new Vector3(1.6f, 2f, 1.5f));

        // The blade turns about its own up axis, laid onto x so that it stands across the belt.
        var saw = Parts.Child(shed, "Saw", new Vector3(1.3f, 1.05f, 1.35f), Looks.AlongX);
        saw.AddComponent(new ClipPlayer { PlayOnActivate = "spin", Loop = true });
        Parts.Mesh(saw, "Disc", PrimitiveMesh.Cylinder, LandLooks.Blade, Vector3.Zero, new Vector3(0.7f, 0.03f, 0.7f));
        for (var i = 0; i < 10; i++)
        {
            var a = i * MathF.PI / 5f;
            Parts.Mesh(saw, "Tooth", PrimitiveMesh.Box, LandLooks.DarkSteel, new Vector3(MathF.Cos(a) * 0.36f, 0f, MathF.Sin(a) * 0.36f),
                new Vector3(0.07f, 0.035f, 0.07f), MathX.Euler(0f, -a * MathX.Rad2Deg + 45f, 0f));
        }
        Parts.Mesh(saw, "Hub", PrimitiveMesh.Cylinder, LandLooks.DarkSteel, Vector3.Zero, new Vector3(0.16f, 0.06f, 0.16f));

        var sign = Parts.Child(shed, "RewardSign", new Vector3(1.3f, 2.95f, 0.6f));
        Parts.Box(sign, "Board", LandLooks.Plank, Vector3.Zero, new Vector3(1.3f, 0.55f, 0.06f));
        Parts.Mesh(sign, "Coin", PrimitiveMesh.Disc, LandLooks.Gold, new Vector3(-0.38f, 0f, -0.05f), new Vector3(0.36f, 0.05f, 0.36f), MathX.Euler(90f, 0f, 0f));
        Parts.Mesh(sign, "Post", PrimitiveMesh.Cylinder, LandLooks.DarkTimber, new Vector3(0f, -0.45f, 0.05f), new Vector3(0.08f, 0.5f, 0.08f));
        sawmill.RewardText = Label(sign, "RewardText", new Vector3(0.15f, 0f, -0.1f), 0.42f, Color.FromHex("#FFE27A"));
    }

    // Coins pop out of the chute and settle in a stack on the tray; the vehicle drives onto the pad to collect them.
    static void CoinPile(GameObject root, Sawmill sawmill)
    {
        var coins = Parts.Child(root, "Coins", CoinsAt);
        sawmill.CoinsParent = coins.Transform;
        var stack = CoinsAt + Sawmill.CoinSpawn;
        Parts.Mesh(root, "Tray", PrimitiveMesh.Cylinder, LandLooks.Timber, new Vector3(stack.X, 0.03f, stack.Z), new Vector3(0.8f, 0.06f, 0.8f));
        Parts.Mesh(root, "Chute", PrimitiveMesh.Box, LandLooks.Steel, new Vector3(2.35f, stack.Y + 0.12f, stack.Z), new Vector3(0.7f, 0.05f, 0.36f), MathX.Euler(0f, 0f, -20f));
        Parts.Box(root, "CoinPad", LandLooks.CoinPad, new Vector3(CoinZoneAt.X, 0.035f, CoinZoneAt.Z), new Vector3(CoinZoneSize.X, 0.01f, CoinZoneSize.Z));

        var zone = Parts.Child(root, "CoinZone", CoinZoneAt);
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = CoinZoneSize;
        var trigger = zone.AddComponent<Trigger>();
        trigger.ZoneTag = Player.PlayerTag;
        trigger.StayEvent.Subscribe(sawmill.GetCoins);

        sawmill.CoinsCounter = Label(root, "CoinsCounter", new Vector3(stack.X + 0.3f, 1.3f, stack.Z - 0.5f), 0.5f, Color.FromHex("#FFE27A"));
    }

    /// <summary>
    /// Income, speed and capacity buttons on a canvas below the HUD's, so that a touch starting on
    /// one reaches the joystick first, which presses the button (they carry its tag).
    /// </summary>
    static void UpgradeButtons(GameObject root, Sawmill sawmill, int type)
    {
        var canvasObject = Parts.Child(root, "UpgradeButtons");
        var canvas = canvasObject.AddComponent(new Canvas { SortOrder = -1 });
        canvasObject.AddComponent<RectTransform>().Stretch();
        const float width = 136f, height = 160f, gap = 10f;
        var panel = Parts.Rect(canvasObject, "Panel", Vector2.Zero, Vector2.Zero, new Vector2(3 * width + 2 * gap, height), new Vector2(0.5f, 0f));
        // A panel the keyboard and gamepad focus reaches while it shows.
        var window = panel.GameObject.AddComponent(new UiWindow { TakesCancel = false, Enabled = false });
        canvasObject.AddComponent(new ScreenFollower { Anchor = root.Transform, WorldOffset = ButtonsAt, Panel = panel, Canvas = canvas, Window = window });
        var icons = new[] { "coin", "icon-clock", "log-" + type };
        for (var i = 0; i < 3; i++)
        {
            var button = i;
            var x = (i - 1) * (width + gap);
            var ui = Parts.Button(panel.GameObject, Captions[i] + "Button", "button-normal", new Vector2(0.5f, 1f), new Vector2(x, 0f),
                new Vector2(width, height), () => sawmill.Buy(button), pivot: new Vector2(0.5f, 1f));
            var go = ui.GameObject;
            go.Tag = DynamicJoystick.SawmillUpgButTag;
            sawmill.UpgButtons[i] = go.GetComponent<UiImage>();
            sawmill.UpgButAnims[i] = go.AddComponent<ClipPlayer>();
            sawmill.UpgStdSprites[i] = "button-normal";
            sawmill.UpgRvSprites[i] = "button-video";
            sawmill.UpgDisabledSprites[i] = "button-disabled";

            Parts.Text(go, "Caption", Captions[i], new Vector2(0.5f, 1f), new Vector2(0f, -6f), new Vector2(width - 8f, 28f), 23f, pivot: new Vector2(0.5f, 1f));
            var icon = Parts.Image(go, "Icon", icons[i], new Vector2(0.5f, 1f), new Vector2(-26f, -36f), new Vector2(50f, 50f), pivot: new Vector2(0.5f, 1f));
            icon.RaycastTarget = false;
            Parts.Image(go, "Arrow", "arrow-up", new Vector2(0.5f, 1f), new Vector2(28f, -39f), new Vector2(38f, 44f), pivot: new Vector2(0.5f, 1f)).RaycastTarget = false;
            var level = Parts.Text(go, "Level", "Lvl 1", new Vector2(0.5f, 1f), new Vector2(0f, -88f), new Vector2(width - 8f, 30f), 25f, pivot: new Vector2(0.5f, 1f));
            level.Bold = true;
            sawmill.UpgLevels[i] = level;
            var price = Parts.Text(go, "Price", "0", new Vector2(0.5f, 0f), new Vector2(13f, 8f), new Vector2(width - 44f, 32f), 28f, pivot: new Vector2(0.5f, 0f));
            price.Bold = true;
            var coin = Parts.Image(price.GameObject, "Coin", "coin", new Vector2(0f, 0.5f), new Vector2(-24f, 0f), new Vector2(28f, 28f), pivot: new Vector2(0.5f, 0.5f));
            coin.RaycastTarget = false;
            var play = Parts.Image(price.GameObject, "Video", "icon-video", new Vector2(0f, 0.5f), new Vector2(-26f, 0f), new Vector2(36f, 30f), pivot: new Vector2(0.5f, 0.5f));
            play.RaycastTarget = false;
            play.GameObject.SetActive(false);
            sawmill.UpgPrices[i] = price;
            sawmill.UpgCoinMarks[i] = coin.GameObject;
            sawmill.UpgVideoMarks[i] = play.GameObject;
        }
    }

    static TextLabel Label(GameObject parent, string name, Vector3 at, float size, Color color)
    {
        var label = Parts.Child(parent, name, at).AddComponent<TextLabel>();
        label.Size = size;
        label.Color = color;
        label.Priority = LabelPriority.Counter;
        return label;
    }

    // Buildings stop the vehicle; they have no look of their own.
    // The walkable map knows them too, so that a way found round the sawmill is one the vehicle can drive.
    static void Solid(GameObject parent, string name, Vector3 at, Vector3 size)
    {
        var go = Parts.Child(parent, name, at);
        go.AddComponent<BoxCollider>().Size = size;
        go.AddComponent(NavSurface.Blocked(new Vector2(size.X, size.Z)));
    }
}
