/*
 * Builds object trees for land from primitive shapes and hands back their roots or main
 * components, leaving it to the caller to place them in a scene. The build frame and the house
 * site are also wired here to the components that run them: IslandFrame receives the frame, label
 * and coin template it animates, and HousesBuilding receives the walls, scaffolding and house it
 * shows or hides. Those components work on particular children by reference or by index, so the
 * nesting and the order in which parts are added are behaviour as well as looks.
 */
using System.Numerics;
using TimberIsles.Engine.Animation;
using TimberIsles.Engine.Mathematics;
using TimberIsles.Engine.Navigation;
using TimberIsles.Engine.Physics;
using TimberIsles.Engine.Rendering;
using TimberIsles.Engine.Scene;
using TimberIsles.Game.Core;
using TimberIsles.Game.Vehicle;

namespace TimberIsles.Game.Land;

/// <summary>The coin, the build frames, the house sites and the platforms that land grows from.</summary>
public static class LandTemplates
{
    /// <summary>
    /// Side length in world units at unit scale. Platform sizes the ground with it and Scatter
    /// keeps its props within it, so the two stay in step.
    /// </summary>
    public const float PlatformSize = 30f;
    /// <summary>
    /// Slightly wider than the resting frame: the posts' outer faces are 1.66 from the middle,
    /// which at the rest scale of 1.16 is about 1.93, inside the zone's half width of 2.
    /// </summary>
    public static readonly Vector3 FrameZoneSize = new(4f, 2f, 4f);
    /// <summary>The finished house grows from this size.</summary>
    public const float HouseStartScale = 0.05f;

    /// <summary>A flat gold coin, one object: a sawmill's pile holds up to a hundred of them, and the build frames' payments fly as these.</summary>
    public static readonly Template Coin = new("Coin", BuildCoin);

    /// <summary>
    /// Runs for each coin the template builds. It sets no position, so whoever builds a coin must
    /// place it, as IslandFrame does before adding it to the scene.
    /// </summary>
    static GameObject BuildCoin()
    {
        var go = new GameObject("Coin");
        go.Transform.LocalScale = new Vector3(0.3f, 0.05f, 0.3f);
        go.AddComponent(new MeshRenderer(PrimitiveMesh.Disc, LandLooks.Gold));
        return go;
    }

    /// <summary>
    /// A platform of open land with its top at y = 0, at full size at unit scale (it grows from
    /// nothing when it opens); its ground carries the collider.
    /// </summary>
    public static GameObject Platform(string name, Vector3 position)
    {
        // The size goes into the children and the root keeps unit scale, because opening a
        // platform sets the root's scale to zero and grows each axis back to 1.
        var go = new GameObject(name);
        go.Transform.LocalPosition = position;
        var ground = Parts.Mesh(go, "Ground", PrimitiveMesh.Box, Looks.Grass, new Vector3(0f, -0.5f, 0f), new Vector3(PlatformSize, 1f, PlatformSize)).GameObject;
        ground.AddComponent<BoxCollider>();
        // The rim reaches from y = -1.1 to -0.6 and juts out 0.3 on each side (30.6 against 30),
        // so it shows as an edge below the grass without rising to the driving surface.
        Parts.Mesh(go, "Rim", PrimitiveMesh.Box, Looks.GrassEdge, new Vector3(0f, -0.85f, 0f), new Vector3(PlatformSize * 1.02f, 0.5f, PlatformSize * 1.02f));
        return go;
    }

    /// <summary>Rocks and bushes on a platform, so a new island is more than a lawn.</summary>
    public static void Scatter(GameObject platform, int seed, int count)
    {
        // A fixed seed gives the same layout on each run. The draws are taken in the order x, z,
        // size, so adding or reordering one moves everything placed after it.
        var random = new Random(seed);
        for (var i = 0; i < count; i++)
        {
            // Centres fall within 13 units of the middle on both axes, (30 - 4) / 2, which leaves
            // a margin of 2 to the platform's edge.
            var at = new Vector3(((float)random.NextDouble() - 0.5f) * (PlatformSize - 4f), 0f, ((float)random.NextDouble() - 0.5f) * (PlatformSize - 4f));
            var size = 0.5f + (float)random.NextDouble() * 0.9f;
            // Even turns place rocks and odd ones bushes: a count of 5 gives three rocks and two
            // bushes, and a count of zero gives nothing.
            if (i % 2 == 0)
                Parts.Mesh(platform, "Rock", PrimitiveMesh.Sphere, LandLooks.Rock, at + new Vector3(0f, size * 0.25f, 0f), new Vector3(size * 1.3f, size * 0.7f, size));
            else
                Parts.Mesh(platform, "Bush", PrimitiveMesh.Sphere, LandLooks.Bush, at + new Vector3(0f, size * 0.4f, 0f), new Vector3(size * 1.2f, size, size * 1.2f));
        }
    }

    /// <summary>
    /// A build frame that opens platform <paramref name="ind"/> for <paramref name="need"/> coins:
    /// posts and beams at their rest size, the need above them facing the vehicle, and the trigger
    /// volume the vehicle drives into.
    /// </summary>
    public static IslandFrame BuildFrame(int ind, int need, Vector3 position)
    {
        var go = new GameObject("BuildFrame " + ind);
        go.Transform.LocalPosition = position;
        // The trigger sits on the root, the same object as IslandFrame, which handles its own
        // enter and exit events. Raising the centre by half the height makes the volume run from
        // the ground up to y = 2.
        var zone = go.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        zone.Size = FrameZoneSize;
        zone.Center = new Vector3(0f, FrameZoneSize.Y / 2f, 0f);

        // The visible parts hang under their own child because IslandFrame shrinks it to 0.7 when
        // the vehicle enters and hides it when the frame cannot be fed. The trigger and the price
        // label stay outside it and are not affected.
        var frame = Parts.Child(go, "Frame");
        frame.Transform.LocalScale = new Vector3(IslandFrame.RestScale);
        const float half = 1.55f, height = 1.5f;
        foreach (var (x, z) in new[] { (-half, -half), (half, -half), (-half, half), (half, half) })
            Parts.Box(frame, "Post", LandLooks.FramePaint, new Vector3(x, height / 2f, z), new Vector3(0.22f, height, 0.22f));
        foreach (var z in new[] { -half, half })
            Parts.Box(frame, "Beam", LandLooks.FramePaint, new Vector3(0f, height, z), new Vector3(half * 2f + 0.22f, 0.18f, 0.18f));
        foreach (var x in new[] { -half, half })
            Parts.Box(frame, "Beam", LandLooks.FramePaint, new Vector3(x, height, 0f), new Vector3(0.18f, 0.18f, half * 2f + 0.22f));
        foreach (var z in new[] { -half, half })
            Parts.Box(frame, "Mark", LandLooks.FrameMark, new Vector3(0f, 0.04f, z), new Vector3(half * 2f, 0.02f, 0.2f));
        foreach (var x in new[] { -half, half })
            Parts.Box(frame, "Mark", LandLooks.FrameMark, new Vector3(x, 0.04f, 0f), new Vector3(0.2f, 0.02f, half * 2f));

        // A big coin turning over the frame tells what it takes.
        var sign = Parts.Child(frame, "CoinSign", new Vector3(0f, height + 1.2f, 0f));
        // The parent turns while the coin mesh below it keeps its own 90 degree tilt, which stands
        // the flat disc on edge.
        sign.AddComponent(new ClipPlayer { PlayOnActivate = "spin", Loop = true });
        Parts.Mesh(sign, "Coin", PrimitiveMesh.Disc, LandLooks.Gold, Vector3.Zero, new Vector3(0.7f, 0.1f, 0.7f), MathX.Euler(90f, 0f, 0f));

        // Attached to the root, so the need stays readable, with a lock icon, while the frame
        // itself is hidden. IslandFrame turns this object toward the vehicle.
        var textParent = Parts.Child(go, "Need", new Vector3(0f, height + 0.45f, 0f));
        var label = textParent.AddComponent<TextLabel>();
        label.Size = 0.8f;
        label.Color = Color.FromHex("#FFE27A");
        label.Priority = LabelPriority.Price;
        label.Icon = IslandFrame.CoinIcon;

        // The fields are filled before the component is attached, so they are in place when
        // OnActivated uses Ind to look up the saved need. A stored value replaces the need passed
        // in here; otherwise this one is stored.
        var islandFrame = go.AddComponent(new IslandFrame
        {
            Ind = ind,
            NeededLogs = need,
            text = label,
            CoinGO = Coin,
            frame = frame.Transform,
            CoinsTextParent = textParent.Transform,
        });
        return islandFrame;
    }

    /// <summary>
    /// A log cabin site: <paramref name="logs"/> courses of four wall logs (one course per delivered
    /// log), scaffolding around them, and the roof, door, windows and chimney that finish it.
    /// The zone in front of it takes the logs.
    /// </summary>
    public static HousesBuilding HouseSite(string saveName, int logType, int logs)
    {
        // With zero logs there are no wall pieces, so HousesBuilding needs nothing and shows the
        // house as finished on its first frame.
        var root = new GameObject("House " + saveName);
        Parts.Shadow(root, Vector3.Zero, 2.6f);
        Parts.Box(root, "Foundation", LandLooks.Stone, new Vector3(0f, 0.1f, 0f), new Vector3(3.6f, 0.2f, 3.0f));
        // Collider and blocked navigation area share the foundation's 3.6 by 3.0 footprint and
        // belong to the root, so the site is solid from the start, whatever its progress.
        var solid = Parts.Child(root, "Block", new Vector3(0f, 1.3f, 0f));
        solid.AddComponent<BoxCollider>().Size = new Vector3(3.6f, 2.6f, 3.0f);
        solid.AddComponent(NavSurface.Blocked(new Vector2(3.6f, 3.0f)));

        // The lowest front log is centred at 0.35, resting on the 0.2 high foundation. Courses
        // rise by 0.28, less than the 0.3 log thickness, so neighbouring logs overlap a little and
        // leave no gap.
        const float width = 3.2f, depth = 2.6f, log = 0.3f, course = 0.28f, baseY = 0.2f + log / 2f;
        // HousesBuilding reveals these children by index, four per delivered log: the second log
        // shows children 4 to 7. Only wall logs may go in here, four per course and lowest first,
        // or the batches no longer match the courses.
        var walls = Parts.Child(root, "Walls");
        var material = Looks.LogMaterial(logType);
        var mesh = Looks.LogShape(logType).Mesh;
        for (var c = 0; c < logs; c++)
        {
            var y = baseY + c * course;
            // Side logs sit half a log higher than front and back: the corners interlock.
            Parts.Mesh(walls, "Front", mesh, material, new Vector3(0f, y, -depth / 2f), new Vector3(log, width + 0.3f, log), Looks.AlongX);
            Parts.Mesh(walls, "Right", mesh, material, new Vector3(width / 2f, y + course / 2f, 0f), new Vector3(log, depth + 0.3f, log), MathX.Euler(90f, 0f, 0f));
            Parts.Mesh(walls, "Back", mesh, material, new Vector3(0f, y, depth / 2f), new Vector3(log, width + 0.3f, log), Looks.AlongX);
            Parts.Mesh(walls, "Left", mesh, material, new Vector3(-width / 2f, y + course / 2f, 0f), new Vector3(log, depth + 0.3f, log), MathX.Euler(90f, 0f, 0f));
        }
        // Height at which the next course would start, and the base line for the roof, scaffolding
        // and counter. Ten courses give 0.35 + 10 × 0.28 = 3.15.
        var top = baseY + logs * course;

        // Everything that vanishes on completion goes under this child, the plank stack beside the
        // wall included.
        var scaffold = Parts.Child(root, "Scaffolding");
        foreach (var (x, z) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
            Parts.Mesh(scaffold, "Pole", PrimitiveMesh.Cylinder, LandLooks.Scaffold, new Vector3(x * (width / 2f + 0.45f), top / 2f + 0.5f, z * (depth / 2f + 0.45f)),
                new Vector3(0.1f, top + 1f, 0.1f));
        foreach (var h in new[] { 0.9f, top + 0.3f })
        {
            Parts.Box(scaffold, "Plank", LandLooks.Scaffold, new Vector3(0f, h, -(depth / 2f + 0.45f)), new Vector3(width + 1f, 0.06f, 0.35f));
            Parts.Box(scaffold, "Plank", LandLooks.Scaffold, new Vector3(0f, h, depth / 2f + 0.45f), new Vector3(width + 1f, 0.06f, 0.35f));
        }
        for (var i = 0; i < 4; i++)
            Parts.Box(scaffold, "Stack", LandLooks.Plank, new Vector3(width / 2f + 1.1f, 0.06f + i * 0.08f, -0.6f + i * 0.03f), new Vector3(0.5f, 0.07f, 1.6f));

        // Roof, door, windows and chimney share one child so that they appear and grow together.
        // Its origin is at ground level, so scaling it makes the house rise from the ground.
        var house = Parts.Child(root, "House");
        const float pitch = 34f;
        // Half the wall width plus a 0.35 overhang, 1.95. At 34 degrees that gives a rise of about
        // 1.32 and a panel length of about 2.35; each panel is centred halfway along and halfway
        // up, so the two meet at the ridge.
        var halfSpan = width / 2f + 0.35f;
        var rise = halfSpan * MathF.Tan(pitch * MathX.Deg2Rad);
        var slope = halfSpan / MathF.Cos(pitch * MathX.Deg2Rad);
        Parts.Mesh(house, "RoofL", PrimitiveMesh.Box, LandLooks.Roof, new Vector3(-halfSpan / 2f, top + rise / 2f, 0f), new Vector3(slope, 0.12f, depth + 0.7f), MathX.Euler(0f, 0f, pitch));
        Parts.Mesh(house, "RoofR", PrimitiveMesh.Box, LandLooks.Roof, new Vector3(halfSpan / 2f, top + rise / 2f, 0f), new Vector3(slope, 0.12f, depth + 0.7f), MathX.Euler(0f, 0f, -pitch));
        Parts.Box(house, "Ridge", LandLooks.RoofEdge, new Vector3(0f, top + rise + 0.02f, 0f), new Vector3(0.16f, 0.16f, depth + 0.75f));
        var gable = (halfSpan - 0.35f) * 1.414f;
        foreach (var z in new[] { -depth / 2f, depth / 2f })
            Parts.Mesh(house, "Gable", PrimitiveMesh.Box, material, new Vector3(0f, top, z), new Vector3(gable, gable, log), MathX.Euler(0f, 0f, 45f));
        Parts.Box(house, "Door", LandLooks.Door, new Vector3(0f, 0.2f + 0.65f, -depth / 2f - log / 2f - 0.02f), new Vector3(0.7f, 1.3f, 0.06f));
        Parts.Box(house, "Step", LandLooks.Stone, new Vector3(0f, 0.1f, -depth / 2f - 0.5f), new Vector3(1.0f, 0.2f, 0.5f));
        foreach (var x in new[] { -0.95f, 0.95f })
        {
            // The glass is set 0.03 further out than its frame, enough for its face to show in
            // front of the frame's.
            Parts.Box(house, "WindowFrame", LandLooks.DarkTimber, new Vector3(x, 1.2f, -depth / 2f - log / 2f - 0.02f), new Vector3(0.66f, 0.6f, 0.05f));
            Parts.Box(house, "Window", LandLooks.Window, new Vector3(x, 1.2f, -depth / 2f - log / 2f - 0.05f), new Vector3(0.52f, 0.46f, 0.04f));
        }
        // Starts inside the roof and ends about half a unit above the ridge.
        Parts.Box(house, "Chimney", LandLooks.Brick, new Vector3(0.85f, top + rise * 0.75f, 0.5f), new Vector3(0.38f, rise + 0.4f, 0.38f));
        house.Transform.LocalScale = new Vector3(HouseStartScale);
        // Hidden until HousesBuilding finds the site finished. It then either sets full scale for
        // stored progress or, after the last delivery, grows the house from this small size.
        house.SetActive(false);

        // A child of the root, not of the house, so it is visible during building and keeps its
        // size.
        var counter = Parts.Child(root, "Counter", new Vector3(0f, top + rise + 1.1f, 0f)).AddComponent<TextLabel>();
        counter.Size = 0.6f;
        counter.Color = Color.White;
        counter.Priority = LabelPriority.Counter;

        // The delivery pad in front of the door, with a sign showing the log type.
        var zoneAt = new Vector3(0f, 0.75f, -depth / 2f - 1.9f);
        // Same 3.4 by 2.2 footprint as the trigger below, so the painted area is exactly where
        // logs are taken.
        Parts.Box(root, "Pad", LandLooks.IntakePad, new Vector3(zoneAt.X, 0.035f, zoneAt.Z), new Vector3(3.4f, 0.01f, 2.2f));
        var zone = Parts.Child(root, "Zone", zoneAt);
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(3.4f, 1.5f, 2.2f);
        var trigger = zone.AddComponent<Trigger>();
        trigger.ZoneTag = Player.PlayerTag;
        var sign = Parts.Child(root, "Sign", new Vector3(-2.3f, 0f, zoneAt.Z));
        Parts.Mesh(sign, "Post", PrimitiveMesh.Cylinder, LandLooks.DarkTimber, new Vector3(0f, 0.6f, 0f), new Vector3(0.1f, 1.2f, 0.1f));
        var shape = Looks.LogShape(logType);
        Parts.AlongX(sign, "Log", new MeshShape(shape.Mesh, shape.Scale * 0.55f), material, new Vector3(0f, 1.3f, 0f));

        var site = root.AddComponent(new HousesBuilding
        {
            ProgressSaveStr = saveName,
            WoodsParent = walls.Transform,
            CounterText = counter,
            BuildingParent = house.Transform,
            ConstructionParent = scaffold.Transform,
            BuildLogsType = logType,
            AddLogsCount = 4,
        });
        // The subscription has to wait until the site exists. The handler spaces out the
        // deliveries and ignores calls once the house is complete, so the zone can keep reporting
        // while the vehicle stays.
        trigger.StayEvent.Subscribe(site.AddLogToConstruction);
        return site;
    }
}
