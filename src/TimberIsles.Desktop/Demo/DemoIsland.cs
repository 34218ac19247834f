/*
 * Builds a fixed showcase scene in one pass, with hard-coded places, sizes and texts. Build makes
 * the ground tiles first, scatters trees over them from one seeded random sequence, sets the
 * buildings and piles, then joins the vehicle and camera through a DemoDriver and adds the
 * finished roots to the scene. The scenery helpers hang their parts under a parent they are given,
 * while Camera, Vehicle and Hud return roots that Build must add itself. After that only the
 * clips, the driver and the HUD's click handlers change anything; the handlers keep their state in
 * captured locals and in the widgets themselves.
 */
using System.Globalization;
using System.Numerics;
using TimberIsles.Engine.Animation;
using TimberIsles.Engine.Rendering;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.UI;
using static TimberIsles.Desktop.Demo.SceneKit;

namespace TimberIsles.Desktop.Demo;

/// <summary>
/// A sample island built from engine objects only, to show the renderer until the game's own scene
/// arrives: water, grass platforms with a beach, a few hundred low-poly trees, a sawmill, a house, log
/// and coin piles, a build frame, the vehicle with its follow camera, labels and a HUD.
/// </summary>
public sealed class DemoIsland : ISceneBuilder
{
    /// <summary>
    /// Decides only whether the sprite panel starts open; the panel is built either way and the
    /// settings button toggles it later.
    /// </summary>
    readonly bool _showSprites;

    /// <param name="showSprites">Opens the panel of every sprite at start (the demo's developer panel).</param>
    public DemoIsland(bool showSprites = false) => _showSprites = showSprites;

    /// <summary>Camera offset from the vehicle, as the game places it.</summary>
    public static readonly Vector3 CameraOffset = new(0f, 15.12f, -10.94f);
    /// <summary>
    /// Degrees downward. The line from the camera to the vehicle falls at about 54 degrees (15.12
    /// down over 10.94 along), so with a pitch of 50 the vehicle sits a little below the middle of
    /// the picture.
    /// </summary>
    public const float CameraPitch = 50f;
    public const float CameraFieldOfView = 40f;
    /// <summary>
    /// Both the side of a tile and the step between tile centres, so the grass of neighbouring
    /// tiles meets without a gap.
    /// </summary>
    const float PlatformSize = 12f;

    static readonly Color Grass = Hex("#79bf55");
    /// <summary>
    /// Alternates with Grass from tile to tile, so that the tile borders can be seen.
    /// </summary>
    static readonly Color GrassDark = Hex("#6aae4a");
    static readonly Color Sand = Hex("#eed9a0");
    static readonly Color Water = Hex("#3f9bd6");

    public void Build(SceneGraph scene)
    {
        // Sun from the front left: tops bright, left faces lit, right faces in shade.
        scene.Runtime.Rendering.LightDirection = Vector3.Normalize(new Vector3(0.6f, -1f, 0.3f));
        // A fixed seed gives the same forest on every run. The forest's Trees calls share this
        // sequence, so an extra draw or a reordered tile changes all the trees that come after it.
        var rng = new Random(20261223);
        var world = new GameObject("World");

        // Lies below the beach tops at about -0.48, so the sand stands clear of it. The plane
        // reaches 210 units from the centre, past the camera's far clip of 140.
        Shape(world, "Water", PrimitiveMesh.Plane, Water, new Vector3(0, -0.62f, 0), new Vector3(420, 1, 420));

        (int X, int Z)[] open = [(0, 0), (1, 0), (-1, 0), (0, 1), (-1, 1), (0, -1), (1, -1)];
        // A checkerboard by the parity of x + z. Comparing with 0 also works for negative sums: -1
        // % 2 is -1 in C#, which counts as odd.
        foreach (var (x, z) in open) Platform(world, x, z, (x + z) % 2 == 0 ? Grass : GrassDark);

        var forest = new GameObject("Forest");
        foreach (var (x, z) in open)
        {
            // The start tile gets its own call after the loop, with a clearing for the vehicle.
            if (x == 0 && z == 0) continue;
            // Adding 6 keeps the sum positive, since % keeps the sign and tile (0, -1) would give
            // -2 without it. Tile (-1, 1) gives 7 % 4 = 3, autumn; tile (1, 0) would give 3 as
            // well and is set to birch instead.
            Trees(forest, rng, new Vector2(x * PlatformSize, z * PlatformSize), x == 1 && z == 0 ? 1 : (x + 2 * z + 6) % 4, 34);
        }
        // A thin ring of trees around the clearing at the start.
        Trees(forest, rng, Vector2.Zero, 0, 14, clearing: 4.5f);

        Sawmill(world, new Vector3(6.5f, 0, 6.2f));
        House(world, new Vector3(-7f, 0, 8.5f));
        LogPile(world, new Vector3(3.2f, 0, 4.2f));
        CoinPile(world, new Vector3(8.6f, 0, 2.4f));
        // Stands on tile (1, 1), which is missing from the open tiles, so the frame lies over
        // water and not over grass.
        BuildFrame(world, new Vector3(PlatformSize, 0, PlatformSize), "1.50K");
        Bonus(world, new Vector3(-3.2f, 0, 3.2f));

        var vehicle = Vehicle();
        // The camera starts exactly at the point DemoDriver steers it to, so there is no opening
        // swing. This is why the vehicle has to be made first.
        var camera = Camera(vehicle.Transform.Position + CameraOffset);
        vehicle.AddComponent(new DemoDriver { CameraTransform = camera.Transform });

        scene.Add(world);
        scene.Add(forest);
        scene.Add(vehicle);
        // A root of its own and not a child of the vehicle: as a child it would swing round
        // whenever the vehicle turns.
        scene.Add(camera);
        scene.Add(Hud(_showSprites));
    }

    static GameObject Camera(Vector3 position)
    {
        var go = Root("Main Camera", position);
        go.Transform.LocalRotation = Engine.Mathematics.MathX.Euler(CameraPitch, 0, 0);
        // As a type argument, Camera means the engine's component and not the method it stands in.
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = CameraFieldOfView;
        cam.NearClip = 0.5f;
        cam.FarClip = 140f;
        cam.Background = Hex("#a8d8f0");
        return go;
    }

    /// <summary>
    /// x and z count tiles, not units. The grass box is 1 high and centred at -0.5, which puts its
    /// top at y = 0, the level the trees and buildings stand on.
    /// </summary>
    static void Platform(GameObject world, int x, int z, Color grass)
    {
        var centre = new Vector3(x * PlatformSize, 0, z * PlatformSize);
        var p = world.AddChild($"Platform {x},{z}", centre);
        // The extra 0.9 leaves a strip of 0.45 on each side, its top at -0.48. Where two tiles
        // meet, the strip disappears inside the neighbour's grass box, so sand shows only along
        // the shore.
        Shape(p, "Beach", PrimitiveMesh.Box, Sand, new Vector3(0, -0.78f, 0), new Vector3(PlatformSize + 0.9f, 0.6f, PlatformSize + 0.9f));
        Shape(p, "Grass", PrimitiveMesh.Box, grass, new Vector3(0, -0.5f, 0), new Vector3(PlatformSize, 1f, PlatformSize));
    }

    // Kinds: 0 oak, 1 birch, 2 pine, 3 autumn.
    static void Trees(GameObject forest, Random rng, Vector2 centre, int kind, int count, float clearing = 0f)
    {
        // Spacing is checked within one call only. Across tiles the margin of 0.8 does that work:
        // trees stay within 5.2 of their centre, so those of adjacent tiles are at least 1.6
        // apart.
        var placed = new List<Vector2>();
        var half = PlatformSize / 2 - 0.8f;
        // The cap makes the loop end even when no free place is left: 34 trees get at most 1360
        // tries, and a crowded tile simply ends up with fewer.
        for (var tries = 0; placed.Count < count && tries < count * 40; tries++)
        {
            // Maps each draw from 0..1 to -half..half. The Y of this vector is the world's Z. A
            // rejected point has still used up its two draws.
            var p = centre + new Vector2((float)(rng.NextDouble() * 2 - 1) * half, (float)(rng.NextDouble() * 2 - 1) * half);
            if (clearing > 0 && (p - centre).Length() < clearing) continue;
            // Keeps a lane 4.4 wide open from the clearing toward +z. It tests world coordinates,
            // not the distance from centre, which fits because the call with a clearing is centred
            // on the origin.
            if (clearing > 0 && MathF.Abs(p.X) < 2.2f && p.Y > 0) continue;
            var free = true;
            // Compares squares to spare the root; two trunks closer than 1.7 rule the point out.
            foreach (var q in placed) free &= Vector2.DistanceSquared(p, q) > 1.7f * 1.7f;
            if (!free) continue;
            placed.Add(p);
            Tree(forest, new Vector3(p.X, 0, p.Y), kind, rng);
        }
    }

    /// <summary>
    /// Each kind uses the same three draws (size, turn, shade), so giving a tile another kind
    /// leaves the places of all trees as they were. The parts are placed up from the tree's own
    /// origin, so scaling keeps the trunk's foot on the ground.
    /// </summary>
    static void Tree(GameObject forest, Vector3 at, int kind, Random rng)
    {
        var size = 0.85f + (float)rng.NextDouble() * 0.35f;
        var tree = forest.AddChild("Tree", at);
        tree.Transform.LocalRotation = Engine.Mathematics.MathX.Euler(0, (float)rng.NextDouble() * 360f, 0);
        tree.Transform.LocalScale = new Vector3(size);
        // One factor between 0.9 and 1.1 for the whole tree. It scales red, green and blue alike,
        // so the crown gets lighter or darker but keeps its hue, and both cones of a pine change
        // together.
        var shade = 0.9f + (float)rng.NextDouble() * 0.2f;
        Color Vary(Color c) => new(c.R * shade, c.G * shade, c.B * shade);
        switch (kind)
        {
            case 0:
                Shape(tree, "Trunk", PrimitiveMesh.Cylinder, Hex("#8a5a34"), new Vector3(0, 0.55f, 0), new Vector3(0.26f, 1.1f, 0.26f));
                Shape(tree, "Crown", PrimitiveMesh.Sphere, Vary(Hex("#4f9d3a")), new Vector3(0, 1.65f, 0), new Vector3(1.5f, 1.35f, 1.5f));
                break;
            case 1:
                Shape(tree, "Trunk", PrimitiveMesh.Cylinder, Hex("#ece8de"), new Vector3(0, 0.7f, 0), new Vector3(0.2f, 1.4f, 0.2f));
                Shape(tree, "Crown", PrimitiveMesh.Sphere, Vary(Hex("#a5cf4c")), new Vector3(0, 1.85f, 0), new Vector3(1.15f, 1.4f, 1.15f));
                break;
            case 2:
                Shape(tree, "Trunk", PrimitiveMesh.Cylinder, Hex("#7a4a2c"), new Vector3(0, 0.4f, 0), new Vector3(0.24f, 0.8f, 0.24f));
                Shape(tree, "Crown", PrimitiveMesh.Cone, Vary(Hex("#2f7a45")), new Vector3(0, 1.35f, 0), new Vector3(1.45f, 1.5f, 1.45f));
                Shape(tree, "Top", PrimitiveMesh.Cone, Vary(Hex("#378a4e")), new Vector3(0, 2.25f, 0), new Vector3(1.0f, 1.1f, 1.0f));
                break;
            // Takes autumn (3) and any other number, so an unknown kind still gives a tree instead
            // of a bare spot.
            default:
                Shape(tree, "Trunk", PrimitiveMesh.Cylinder, Hex("#8a5a34"), new Vector3(0, 0.55f, 0), new Vector3(0.26f, 1.1f, 0.26f));
                Shape(tree, "Crown", PrimitiveMesh.Sphere, Vary(Hex("#e39a3b")), new Vector3(0, 1.6f, 0), new Vector3(1.4f, 1.3f, 1.4f));
                break;
        }
    }

    static void Sawmill(GameObject world, Vector3 at)
    {
        var mill = world.AddChild("Sawmill", at);
        Shape(mill, "Floor", PrimitiveMesh.Box, Hex("#b9a88f"), new Vector3(0, 0.1f, 0), new Vector3(5.4f, 0.2f, 4.2f));
        Shape(mill, "Walls", PrimitiveMesh.Box, Hex("#c0653c"), new Vector3(0, 1.3f, 0.4f), new Vector3(4.4f, 2.4f, 2.8f));
        // A square bar turned 45 degrees about x serves as a gable: its half diagonal is about
        // 1.56, so the ridge is near y = 4.1 and the lower corner is hidden inside the walls.
        // Changing one of the two 2.2 values makes the slopes uneven.
        Shape(mill, "Roof", PrimitiveMesh.Box, Hex("#6b4a3a"), new Vector3(0, 2.55f, 0.4f), new Vector3(4.8f, 2.2f, 2.2f), new Vector3(45, 0, 0));
        // The walls end at z = -1.0 and the door reaches -1.07. Standing proud of the wall keeps
        // the two faces from flickering in one plane. The -z side is the one the camera sees.
        Shape(mill, "Door", PrimitiveMesh.Box, Hex("#5b3a26"), new Vector3(-0.9f, 0.95f, -1.02f), new Vector3(1.2f, 1.5f, 0.1f));
        Shape(mill, "Conveyor", PrimitiveMesh.Box, Hex("#4a4f57"), new Vector3(1.2f, 0.55f, -1.6f), new Vector3(2.2f, 0.3f, 1.0f));
        // Turned 90 degrees about z, so that the flat disc stands upright with its axle along x.
        var saw = Shape(mill, "Saw", PrimitiveMesh.Cylinder, Hex("#d7dde3"), new Vector3(1.2f, 1.15f, -1.6f), new Vector3(0.9f, 0.06f, 0.9f), new Vector3(0, 0, 90));
        saw.AddComponent<ClipPlayer>();
        saw.AddComponent(new LoopClip { Clip = "spin", Length = 0.6f });
        var sign = mill.AddChild("Sign", new Vector3(0, 3.9f, 0.4f));
        sign.AddComponent(new TextLabel { Text = "Sawmill", Size = 0.75f, Color = Color.White });
    }

    static void House(GameObject world, Vector3 at)
    {
        var house = world.AddChild("House", at);
        Shape(house, "Walls", PrimitiveMesh.Box, Hex("#f2e6cc"), new Vector3(0, 1f, 0), new Vector3(3f, 2f, 2.6f));
        Shape(house, "Roof", PrimitiveMesh.Box, Hex("#d0483a"), new Vector3(0, 2.05f, 0), new Vector3(3.4f, 1.95f, 1.95f), new Vector3(45, 0, 0));
        // The foot at y = 2.4 is sunk below the roof slope, which is near 2.93 at this z, so no
        // gap shows underneath.
        Shape(house, "Chimney", PrimitiveMesh.Box, Hex("#8d8a86"), new Vector3(0.9f, 2.9f, 0.5f), new Vector3(0.4f, 1f, 0.4f));
        // The wall face is at z = -1.3, so the door and both windows stick out by a few
        // hundredths, for the same reason as the sawmill's door.
        Shape(house, "Door", PrimitiveMesh.Box, Hex("#7a4a2c"), new Vector3(0, 0.7f, -1.31f), new Vector3(0.7f, 1.3f, 0.06f));
        Shape(house, "Window L", PrimitiveMesh.Box, Hex("#9fd3f2"), new Vector3(-0.95f, 1.15f, -1.31f), new Vector3(0.55f, 0.55f, 0.05f));
        Shape(house, "Window R", PrimitiveMesh.Box, Hex("#9fd3f2"), new Vector3(0.95f, 1.15f, -1.31f), new Vector3(0.55f, 0.55f, 0.05f));
    }

    static void LogPile(GameObject world, Vector3 at)
    {
        var pile = world.AddChild("Log Pile", at);
        var n = 0;
        for (var row = 0; row < 3; row++)
        {
            // Rows of 3, 2 and 1 logs make a pile of six.
            for (var i = 0; i < 3 - row; i++)
            {
                // Centres each row and shifts it half a log from the one below: row 0 gives -0.5,
                // 0 and 0.5, row 1 gives -0.25 and 0.25, row 2 gives 0. The row height of 0.43 is
                // about 0.5 times the sine of 60 degrees, so the logs rest in the hollows; a new
                // spacing needs a new height.
                var x = (i - (2 - row) * 0.5f) * 0.5f;
                // The name is evaluated before the colour, so n has already grown when its parity
                // is taken: Log 0 sees n = 1 and gets the darker brown.
                Shape(pile, $"Log {n++}", PrimitiveMesh.Cylinder, Hex(n % 2 == 0 ? "#9a6a42" : "#8a5a34"),
                    new Vector3(x, 0.25f + row * 0.43f, 0), new Vector3(0.48f, 1.8f, 0.48f), new Vector3(90, 0, 0));
            }
        }
    }

    static void CoinPile(GameObject world, Vector3 at)
    {
        var pile = world.AddChild("Coin Pile", at);
        // A generator of its own, so the coins' tilts neither depend on the forest's draws nor
        // disturb them.
        var rng = new Random(7);
        for (var i = 0; i < 14; i++)
        {
            // A turn of 2.4 radians, about 137.5 degrees, with a slowly growing radius spreads the
            // coins in a spiral without lining them up in spokes. The last coin (i = 13) has r =
            // 1.32 and lies about 1.06 from the middle.
            var a = i * 2.4f;
            var r = 0.15f + 0.09f * i;
            Shape(pile, "Coin", PrimitiveMesh.Cylinder, Hex("#f6c445"),
                new Vector3(MathF.Cos(a) * r * 0.8f, 0.05f + (i % 3) * 0.08f, MathF.Sin(a) * r * 0.8f), new Vector3(0.42f, 0.07f, 0.42f),
                new Vector3((float)rng.NextDouble() * 20f, 0, (float)rng.NextDouble() * 20f));
        }
        var floating = Shape(pile, "Coin Spin", PrimitiveMesh.Cylinder, Hex("#ffd24a"), new Vector3(0, 1.3f, 0), new Vector3(0.7f, 0.1f, 0.7f), new Vector3(90, 0, 0));
        floating.AddComponent<ClipPlayer>();
        floating.AddComponent(new LoopClip { Clip = "spin", Length = 1.6f });
    }

    /// <summary>
    /// The price is shown as given and never parsed.
    /// </summary>
    static void BuildFrame(GameObject world, Vector3 at, string price)
    {
        var frame = world.AddChild("Build Frame", at);
        Shape(frame, "Area", PrimitiveMesh.Box, new Color(0.55f, 0.95f, 0.5f, 0.35f), new Vector3(0, -0.55f, 0), new Vector3(PlatformSize - 0.4f, 0.2f, PlatformSize - 0.4f));
        var edge = new Color(1f, 1f, 1f, 0.85f);
        // Puts the middle of each strip on the border of the area, 5.8 from the centre. With a
        // width of 0.25 the strips end at 5.925, just inside the tile's edge at 6, so they stay
        // clear of the neighbours' grass.
        var h = PlatformSize / 2 - 0.2f;
        Shape(frame, "Edge N", PrimitiveMesh.Box, edge, new Vector3(0, -0.4f, h), new Vector3(PlatformSize - 0.4f, 0.12f, 0.25f));
        Shape(frame, "Edge S", PrimitiveMesh.Box, edge, new Vector3(0, -0.4f, -h), new Vector3(PlatformSize - 0.4f, 0.12f, 0.25f));
        Shape(frame, "Edge E", PrimitiveMesh.Box, edge, new Vector3(h, -0.4f, 0), new Vector3(0.25f, 0.12f, PlatformSize - 0.4f));
        Shape(frame, "Edge W", PrimitiveMesh.Box, edge, new Vector3(-h, -0.4f, 0), new Vector3(0.25f, 0.12f, PlatformSize - 0.4f));
        var label = frame.AddChild("Price", new Vector3(0, 1.2f, 0));
        label.AddComponent(new TextLabel { Text = price, Size = 1.4f, Color = Hex("#ffd84a") });
    }

    static void Bonus(GameObject world, Vector3 at)
    {
        var bonus = world.AddChild("Bonus", at);
        // The clip sits on the parent and not on a part, so that glow, magnet and ring move as
        // one.
        bonus.AddComponent<ClipPlayer>();
        bonus.AddComponent(new LoopClip { Clip = "bob", Length = 1.8f });
        Shape(bonus, "Glow", PrimitiveMesh.Sphere, new Color(0.45f, 0.7f, 1f, 0.45f), new Vector3(0, 1f, 0), new Vector3(1.3f));
        Shape(bonus, "Magnet", PrimitiveMesh.Capsule, Hex("#e2403a"), new Vector3(0, 1f, 0), new Vector3(0.6f, 0.9f, 0.6f), new Vector3(0, 0, 90));
        Shape(bonus, "Ring", PrimitiveMesh.Cylinder, new Color(0.3f, 0.6f, 1f, 0.5f), new Vector3(0, 0.05f, 0), new Vector3(1.6f, 0.04f, 1.6f));
    }

    /// <summary>
    /// The nose points along +z, the direction DemoDriver turns toward the movement, so the saws
    /// have to stay at positive z. The origin is on the ground between the wheels: they have a
    /// radius of 0.3 and are centred at y = 0.3.
    /// </summary>
    static GameObject Vehicle()
    {
        var car = Root("Player", Vector3.Zero);
        car.Tag = "Player";
        var body = car.AddChild("Body");
        Shape(body, "Chassis", PrimitiveMesh.Box, Hex("#f28c28"), new Vector3(0, 0.5f, 0), new Vector3(1.3f, 0.45f, 2.0f));
        Shape(body, "Cabin", PrimitiveMesh.Box, Hex("#f6a94a"), new Vector3(0, 0.95f, 0.25f), new Vector3(1.05f, 0.5f, 0.8f));
        Shape(body, "Window", PrimitiveMesh.Box, Hex("#2d4e6e"), new Vector3(0, 0.98f, 0.66f), new Vector3(0.9f, 0.34f, 0.04f));
        foreach (var (x, z) in new[] { (-0.68f, 0.65f), (0.68f, 0.65f), (-0.68f, -0.65f), (0.68f, -0.65f) })
            Shape(body, "Wheel", PrimitiveMesh.Cylinder, Hex("#2b2b30"), new Vector3(x, 0.3f, z), new Vector3(0.6f, 0.22f, 0.6f), new Vector3(0, 0, 90));
        foreach (var x in new[] { -0.55f, 0.55f })
        {
            Shape(body, "Saw Arm", PrimitiveMesh.Box, Hex("#5c6068"), new Vector3(x, 0.45f, 1.15f), new Vector3(0.12f, 0.12f, 0.6f));
            var saw = Shape(body, "Saw", PrimitiveMesh.Cylinder, Hex("#d9dee4"), new Vector3(x, 0.45f, 1.45f), new Vector3(0.75f, 0.05f, 0.75f));
            saw.AddComponent<ClipPlayer>();
            saw.AddComponent(new LoopClip { Clip = "spin", Length = 0.35f });
        }
        // Three logs side by side at x = -0.38, 0 and 0.38. They match the fixed "3/10" on the
        // counter, which nothing here updates.
        for (var i = 0; i < 3; i++)
            Shape(body, "Back Log", PrimitiveMesh.Cylinder, Hex("#9a6a42"), new Vector3((i - 1) * 0.38f, 0.93f, -0.6f), new Vector3(0.36f, 1.1f, 0.36f), new Vector3(90, 0, 0));
        var counter = car.AddChild("Load Counter", new Vector3(0, 1.9f, -0.85f));
        counter.AddComponent(new TextLabel { Text = "3/10", Size = 0.6f, Color = Color.White });
        return car;
    }

    /// <summary>
    /// Anchors run from (0, 0) at the bottom left to (1, 1) at the top right of the parent, and
    /// offsets count upward, so whatever hangs from the top has a negative y.
    /// </summary>
    static GameObject Hud(bool showSprites)
    {
        var root = new GameObject("HUD");
        root.AddComponent<Canvas>();

        var money = Ui(root, "Money", new Vector2(0, 1), new Vector2(36, -36), new Vector2(400, 110));
        Image(money, "round-rect", new Color(0f, 0f, 0f, 0.35f));
        var coin = Ui(money, "Coin Icon", new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(96, 96));
        Image(coin, "coin");
        var moneyText = Ui(money, "Coins Text", new Vector2(0, 0.5f), new Vector2(122, 0), new Vector2(270, 96));
        var coinsText = Text(moneyText, "1.25K", 70, Color.White, TextAlign.Left);

        string[] logs = ["log-1", "log-2", "log-3", "log-4", "log-5", "log-6"];
        int[] counts = [12, 4, 7, 3, 9, 1];
        // The rows are 72 high at a step of 84, which leaves 12 between them; the first begins 24
        // below the money panel. counts is read with the index of logs, so it needs an entry for
        // each log.
        for (var i = 0; i < logs.Length; i++)
        {
            var row = Ui(root, $"Logs {i + 1}", new Vector2(0, 1), new Vector2(36, -170 - i * 84), new Vector2(210, 72));
            Image(row, "round-rect", new Color(0f, 0f, 0f, 0.28f));
            Image(Ui(row, "Icon", new Vector2(0, 0.5f), new Vector2(6, 0), new Vector2(68, 68)), logs[i]);
            Text(Ui(row, "Count", new Vector2(0, 0.5f), new Vector2(86, 0), new Vector2(120, 68)), counts[i].ToString(CultureInfo.InvariantCulture), 50, Color.White, TextAlign.Left);
        }

        var settings = Ui(root, "Settings", new Vector2(1, 1), new Vector2(-36, -36), new Vector2(120, 120));
        Image(settings, "round-rect", new Color(0f, 0f, 0f, 0.3f));
        Image(Ui(settings, "Gear", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96, 96)), "icon-settings");
        var settingsButton = settings.AddComponent<UiButton>();

        var sound = Ui(root, "Sound", new Vector2(1, 1), new Vector2(-176, -36), new Vector2(120, 120));
        Image(sound, "round-rect", new Color(0f, 0f, 0f, 0.3f));
        var soundIcon = Image(Ui(sound, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100)), "sound-on");
        var soundButton = sound.AddComponent<UiButton>();
        soundButton.AddClickHandler(() =>
        {
            // The icon's sprite name is the only record of whether sound is on. It has to be read
            // before it is replaced, and the name must stay the same here and where the icon is
            // made.
            var on = soundIcon.Sprite == "sound-on";
            soundIcon.Sprite = on ? "sound-off" : "sound-on";
            soundButton.Runtime.Audio.GlobalVolume = on ? 0f : 1f;
        });

        // Captured by the click handler, which keeps it alive after Hud returns.
        var level = 1;
        var levelText = Text(Ui(root, "Level", new Vector2(0.5f, 0), new Vector2(0, 200), new Vector2(700, 70), new Vector2(0.5f, 0)), "Saw level 1", 52, Color.White);
        var upgrade = Ui(root, "Upgrade", new Vector2(0.5f, 0), new Vector2(-220, 50), new Vector2(400, 136), new Vector2(0.5f, 0));
        Image(upgrade, "button-normal");
        Caption(upgrade, "UPGRADE", 56);
        var upgradeButton = upgrade.AddComponent<UiButton>();
        upgradeButton.AddClickHandler(() =>
        {
            level++;
            levelText.Text = "Saw level " + level.ToString(CultureInfo.InvariantCulture);
            // For show only: the sum follows the level and no price is taken off. Level 1 would
            // give the 1.25K shown at the start, level 2 gives 1.50K. The invariant culture keeps
            // the decimal point on every system.
            coinsText.Text = (1.25 + 0.25 * (level - 1)).ToString("0.00", CultureInfo.InvariantCulture) + "K";
            upgradeButton.Runtime.Audio.Play("Buy", 1f);
        });

        // The mirror of the upgrade button: 400 wide at -220 and 220, the two leave a gap of 40 in
        // the middle.
        var video = Ui(root, "Free", new Vector2(0.5f, 0), new Vector2(220, 50), new Vector2(400, 136), new Vector2(0.5f, 0));
        Image(video, "button-video");
        Text(Ui(video, "Label", new Vector2(0.5f, 0.5f), new Vector2(40, 6), new Vector2(300, 100)), "FREE", 56);
        video.AddComponent<UiButton>().AddClickHandler(() => video.Runtime.Audio.Play("Coin", 1f));

        var max = Ui(root, "Max", new Vector2(1, 0), new Vector2(-40, 50), new Vector2(240, 110), new Vector2(1, 0));
        Image(max, "button-disabled");
        Caption(max, "MAX", 50);
        // No click handler: the button is there to show the disabled look.
        max.AddComponent<UiButton>().Interactable = false;

        var offer = Ui(root, "Bonus Offer", new Vector2(1, 0.5f), new Vector2(-40, 60), new Vector2(150, 150));
        Image(offer, "bonus-magnet");
        var timer = Ui(root, "Bonus Timer", new Vector2(1, 0.5f), new Vector2(-40, -50), new Vector2(150, 22));
        Image(timer, "round-rect", new Color(0, 0, 0, 0.35f));
        var fill = Image(Ui(timer, "Fill", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(150, 22)), "round-rect", Hex("#ffd84a"));
        // A still picture of a running timer; no code here moves it.
        fill.FillAmount = 0.65f;

        // Last, so that it covers the rest of the HUD.
        var gallery = Gallery(root);
        gallery.SetActive(showSprites);
        // Reads the panel's own state instead of keeping a flag, so the toggle stays right after
        // the panel's close button has hidden it.
        settingsButton.AddClickHandler(() => gallery.SetActive(!gallery.ActiveSelf));
        return root;
    }

    /// <summary>A panel showing every sprite by name, opened by the settings button.</summary>
    static GameObject Gallery(GameObject root)
    {
        var panel = Ui(root, "Sprites", new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(1500, 820));
        Image(panel, "panel");
        Text(Ui(panel, "Title", new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(800, 70), new Vector2(0.5f, 1)), "Sprites", 56, Hex("#5a3d27"));
        var names = UI.SpritePainter.KnownSprites;
        // Nine cells at a step of 156 end at 1438 of the panel's 1500. Four rows end at 780 of its
        // 820, so there is room for 36 sprites; with more, the height or the steps must change.
        const int columns = 9;
        for (var i = 0; i < names.Length; i++)
        {
            // Fills row by row: index 10 goes to column 1 of row 1.
            var col = i % columns;
            var row = i / columns;
            var cell = Ui(panel, names[i], new Vector2(0, 1), new Vector2(50 + col * 156, -110 - row * 170), new Vector2(140, 160));
            Image(Ui(cell, "Picture", new Vector2(0.5f, 1), new Vector2(0, -6), new Vector2(108, 108), new Vector2(0.5f, 1)), names[i]);
            // 150 is wider than the cell but narrower than the column step of 156, so long names
            // gain room without running into their neighbours.
            Text(Ui(cell, "Name", new Vector2(0.5f, 0), new Vector2(0, 4), new Vector2(150, 34), new Vector2(0.5f, 0)), names[i], 20, Hex("#5a3d27"), bold: false);
        }
        // The centre pivot puts the button across the panel's top right corner, partly outside it.
        var close = Ui(panel, "Close", new Vector2(1, 1), new Vector2(20, 20), new Vector2(100, 100), new Vector2(0.5f, 0.5f));
        Image(close, "icon-close");
        // Hides the panel without destroying it, so the settings button can open it again.
        close.AddComponent<UiButton>().AddClickHandler(() => panel.SetActive(false));
        return panel;
    }
}
