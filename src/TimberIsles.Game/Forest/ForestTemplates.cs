using System.Numerics;
using TimberIsles.Engine.Animation;
using TimberIsles.Engine.Mathematics;
using TimberIsles.Engine.Physics;
using TimberIsles.Engine.Rendering;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.UI;
using TimberIsles.Game.Core;
using TimberIsles.Game.Vehicle;

namespace TimberIsles.Game.Forest;

/// <summary>The crown shapes; each value is the <c>treeType</c> that picks the shape's pose table.</summary>
public enum CrownShape
{
    Common = 1,
    Pine = 2,
    Palm = 3,
    Mushroom = 6,
}

/// <summary>
/// Builders of the forest's scene objects: trees of the four crown shapes, grass and tea patches,
/// the coin, a garden with its plants and zone, and an area's countdown marker. Everything is low
/// poly: a tree is one six-sided trunk and at most 16 small leaf pieces.
/// </summary>
public static class ForestTemplates
{
    /// <summary>
    /// Field trees stand at 0.8: with the trunk's standing scale of 1.22 the trunk is exactly the
    /// size it keeps as a fallen log (0.976), which is the log of its type on the vehicle's back.
    /// </summary>
    public const float TreeScale = 0.8f;
    public const float GardenTreeScale = 0.42f;
    /// <summary>The saws' trigger around a tree, in the tree's own units.</summary>
    public const float TreeReach = 0.9f;
    public const float PatchReach = 0.6f;
    public const float TreeMass = 1f;
    public const float FelledTrunkSleepSpeed = 1f;

    public static readonly Template Coin = new("Coin", BuildCoin);

    /// <summary>A field tree of an area, yielding logs of <paramref name="logType"/>.</summary>
    public static Tree FieldTree(CrownShape shape, int logType, TreesManager area, Vector3 position, float yawDegrees = 0f,
        float startCutTime = 1f, int? leafCount = null)
    {
        var (bark, fallen) = Bark(shape, logType);
        var tree = BuildTree("Tree-" + shape, shape, logType, bark, fallen, Leaves(shape), leafCount ?? TreeDefault.LeavesOf((int)shape).Length);
        tree.TreesManager = area;
        tree.StartCutTime = startCutTime;
        tree.Transform.LocalScale = new Vector3(TreeScale);
        Place(tree.GameObject, position, yawDegrees);
        // An area that grows back pops up rather than appearing at once.
        tree.GameObject.AddComponent(new ClipPlayer { PlayOnActivate = PlantGrowth.GrowClip });
        return tree;
    }

    /// <summary>
    /// A garden's coin tree, built as a sprout waiting to be planted (hidden, crown folded away, not
    /// cuttable). It yields no log: its trunk shrinks away and it throws coins instead.
    /// </summary>
    public static Tree CoinTree(int logType, Garden garden, Vector3 localPosition, float startCutTime = 0.6f)
    {
        var tree = BuildTree("CoinTree", CrownShape.Common, logType, Looks.LogMaterial(logType), null, ForestLooks.CoinTreeLeaves,
            TreeDefault.Leaves.Length);
        tree.garden = garden;
        tree.DropTrunk = false;
        tree.DropCoins = true;
        tree.Coin = Coin;
        tree.CanBeCutted = false;
        tree.StartCutTime = startCutTime;
        tree.Transform.LocalScale = new Vector3(GardenTreeScale);
        tree.Transform.LocalPosition = localPosition;

        var trunk = tree.Trunk!.Transform;
        trunk.LocalPosition = TreeDefault.CoinTreeTrunk.Pos;
        var crownParts = new[] { tree.LeafRBs[0].Transform.Parent!, tree.LeafRBs[2].Transform.Parent! };
        foreach (var part in crownParts) part.LocalScale = Vector3.Zero;
        var clip = tree.GameObject.AddComponent<ClipPlayer>();
        var growth = tree.GameObject.AddComponent<PlantGrowth>();
        growth.Clip = clip;
        growth.Parts = crownParts;
        tree.GameObject.SetActive(false);
        return tree;
    }

    /// <summary>A grass patch: straw stubble and a tuft that vanishes when cut, throwing a hay bale of <paramref name="logType"/>.</summary>
    public static Hay GrassPatch(int logType, TreesManager area, Vector3 position, float yawDegrees = 0f, float startCutTime = 0.5f)
    {
        var go = new GameObject("Grass");
        var hay = go.AddComponent<Hay>();
        hay.treeType = 4;
        hay.StartCutTime = startCutTime;
        hay.TreesManager = area;
        hay.Haystack = LogTemplates.For(logType);
        PatchTrigger(go);

        var bottom = Parts.Child(go, "Bottom", new Vector3(0f, 0.06f, 0f));
        Parts.Box(bottom, "Stubble", ForestLooks.Straw, Vector3.Zero, new Vector3(0.95f, 0.12f, 0.95f));
        hay.BottomPart = bottom.Transform;

        // A type-4 top stands at scale 100, so its pieces are modelled a hundredth of their size.
        var top = Parts.Child(go, "TopGrass", new Vector3(0f, 0.12f, 0f));
        top.Transform.LocalScale = new Vector3(Hay.HayTopScale);
        const float k = 1f / Hay.HayTopScale;
        for (var i = 0; i < 3; i++)
        {
            var a = i * 2f * MathF.PI / 3f + 0.4f;
            Parts.Mesh(top, "Tuft" + i, PrimitiveMesh.Cone, ForestLooks.GrassTuft,
                new Vector3(MathF.Cos(a) * 0.22f, 0.36f, MathF.Sin(a) * 0.22f) * k, new Vector3(0.42f, 0.75f, 0.42f) * k);
        }
        hay.TopGrass = top.Transform;
        Place(go, position, yawDegrees);
        return hay;
    }

    /// <summary>A tea plant: a bush whose leaves are cut off (the bare bush stays), throwing a bundle of <paramref name="logType"/>.</summary>
    public static Hay TeaPatch(int logType, TreesManager? area, Vector3 position, float yawDegrees = 0f, float startCutTime = 0.7f)
    {
        var go = new GameObject("Tea");
        var hay = go.AddComponent<Hay>();
        hay.treeType = 5;
        hay.StartCutTime = startCutTime;
        hay.TreesManager = area;
        hay.Haystack = LogTemplates.For(logType);
        PatchTrigger(go);

        var bottom = Parts.Child(go, "Bottom", new Vector3(0f, 0.04f, 0f));
        Parts.Mesh(bottom, "Mound", PrimitiveMesh.Sphere, ForestLooks.Soil, Vector3.Zero, new Vector3(0.85f, 0.22f, 0.85f));
        hay.BottomPart = bottom.Transform;

        var plant = Parts.Child(go, "TeaPlant");
        Parts.Mesh(plant, "Stem", PrimitiveMesh.Cylinder, ForestLooks.TeaStem, new Vector3(0f, 0.3f, 0f), new Vector3(0.09f, 0.6f, 0.09f));
        Parts.Mesh(plant, "BranchL", PrimitiveMesh.Box, ForestLooks.TeaStem, new Vector3(-0.12f, 0.5f, 0f), new Vector3(0.05f, 0.32f, 0.05f),
            MathX.Euler(0f, 0f, 35f));
        Parts.Mesh(plant, "BranchR", PrimitiveMesh.Box, ForestLooks.TeaStem, new Vector3(0.12f, 0.5f, 0f), new Vector3(0.05f, 0.32f, 0.05f),
            MathX.Euler(0f, 0f, -35f));
        hay.TeaPlant = plant.Transform;

        var top = Parts.Child(go, "TopGrass", new Vector3(0f, 0.62f, 0f));
        Parts.Mesh(top, "LeavesL", PrimitiveMesh.Sphere, ForestLooks.TeaLeaves, new Vector3(-0.2f, 0f, 0.05f), new Vector3(0.5f, 0.38f, 0.5f));
        Parts.Mesh(top, "LeavesR", PrimitiveMesh.Sphere, ForestLooks.TeaLeaves, new Vector3(0.2f, 0.02f, -0.05f), new Vector3(0.48f, 0.36f, 0.48f));
        Parts.Mesh(top, "LeavesTop", PrimitiveMesh.Sphere, ForestLooks.TeaLeaves, new Vector3(0f, 0.18f, 0f), new Vector3(0.42f, 0.34f, 0.42f));
        hay.TopGrass = top.Transform;
        Place(go, position, yawDegrees);
        return hay;
    }

    /// <summary>A garden's tea plant, built in its planting pose (hidden, only the bare bush, not cuttable); it throws coins when cut.</summary>
    public static Hay CoinTea(int logType, Garden garden, Vector3 localPosition, float startCutTime = 0.5f)
    {
        var hay = TeaPatch(logType, null, Vector3.Zero, 0f, startCutTime);
        hay.GameObject.Name = "CoinTea";
        hay.garden = garden;
        hay.Haystack = null;
        hay.DropCoins = true;
        hay.Coin = Coin;
        hay.CanBeCutted = false;
        hay.Transform.LocalPosition = localPosition;
        hay.BottomPart!.LocalScale = Vector3.Zero;
        hay.TopGrass!.LocalScale = Vector3.Zero;
        var growth = hay.GameObject.AddComponent<PlantGrowth>();
        growth.Clip = hay.GameObject.AddComponent<ClipPlayer>();
        hay.GameObject.SetActive(false);
        return hay;
    }

    /// <summary>
    /// A garden of <paramref name="columns"/> × <paramref name="rows"/> coin trees, or tea plants (20
    /// places), planted with logs of <paramref name="treesType"/>, front row first; its zone plants
    /// while the vehicle stays in it.
    /// </summary>
    public static Garden Garden(int treesType, Vector3 centre, int columns = 4, int rows = 5, float spacing = 1.4f, bool tea = false)
    {
        var go = new GameObject("Garden-" + treesType);
        go.Transform.LocalPosition = centre;
        var garden = go.AddComponent<Garden>();
        garden.TreesType = treesType;
        var width = columns * spacing;
        var depth = rows * spacing;
        Parts.Box(go, "Soil", ForestLooks.GardenSoil, new Vector3(0f, 0.03f, 0f), new Vector3(width + 0.4f, 0.06f, depth + 0.4f));

        var plants = new GameObject[columns * rows];
        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < columns; c++)
            {
                var i = r * columns + c;
                var at = new Vector3((c - (columns - 1) / 2f) * spacing, 0.06f, (r - (rows - 1) / 2f) * spacing);
                Parts.Mesh(go, "Place" + i, PrimitiveMesh.Cylinder, ForestLooks.GardenPlace, at + new Vector3(0f, 0.01f, 0f), new Vector3(0.5f, 0.02f, 0.5f));
                var plant = tea ? CoinTea(treesType, garden, at).GameObject : CoinTree(treesType, garden, at).GameObject;
                plant.Name = (tea ? "CoinTea" : "CoinTree") + i;
                plant.Transform.SetParent(go.Transform, keepWorldPose: false);
                plants[i] = plant;
            }
        }
        garden.Trees = plants;

        var front = -depth / 2f - 0.6f;
        garden.SproutsCounter = Label(go, "SproutsCounter", new Vector3(-0.9f, 1.1f, front), "0/" + Forest.Garden.Places, 0.75f, Color.White);
        garden.RewardText = Label(go, "RewardText", new Vector3(1.3f, 1.1f, front), "", 0.75f, ForestLooks.MarkerText);
        var coin = Parts.Child(go, "RewardCoin", new Vector3(0.55f, 1.1f, front));
        Parts.Mesh(coin, "Face", PrimitiveMesh.Disc, ForestLooks.Coin, Vector3.Zero, new Vector3(0.45f, 0.07f, 0.45f), MathX.Euler(90f, 0f, 0f));

        var zone = Parts.Child(go, "PlantZone");
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(width + 1f, 2f, depth + 1f);
        box.Center = new Vector3(0f, 1f, 0f);
        var trigger = zone.AddComponent<Trigger>();
        trigger.ZoneTag = Player.PlayerTag;
        trigger.StayEvent.Subscribe(garden.PlantTree);
        return garden;
    }

    /// <summary>
    /// An area's countdown marker around a grove: a see-through frame, the time above it, and a
    /// button that offers the refresh video. Built hidden; <paramref name="slot"/> keeps the buttons of
    /// areas counting down at the same time apart on the screen.
    /// </summary>
    public static Outline Marker(TreesManager area, Vector3 centre, Vector2 size, int slot)
    {
        var go = new GameObject("Marker-" + area.treesType);
        go.Transform.LocalPosition = centre;
        const float bar = 0.16f;
        Parts.Box(go, "North", ForestLooks.MarkerFrame, new Vector3(0f, 0.05f, size.Y / 2f), new Vector3(size.X + bar, 0.06f, bar));
        Parts.Box(go, "South", ForestLooks.MarkerFrame, new Vector3(0f, 0.05f, -size.Y / 2f), new Vector3(size.X + bar, 0.06f, bar));
        Parts.Box(go, "East", ForestLooks.MarkerFrame, new Vector3(size.X / 2f, 0.05f, 0f), new Vector3(bar, 0.06f, size.Y));
        Parts.Box(go, "West", ForestLooks.MarkerFrame, new Vector3(-size.X / 2f, 0.05f, 0f), new Vector3(bar, 0.06f, size.Y));
        var text = Label(go, "Time", new Vector3(0f, 4.6f, -size.Y / 2f), "", 1.1f, ForestLooks.MarkerText);

        var canvas = Parts.Child(go, "RefreshCanvas");
        canvas.AddComponent(new Canvas { SortOrder = 5 });
        canvas.AddComponent<RectTransform>().Stretch();
        // On the left, clear of the counters on the right; each area has its own row.
        var button = Parts.Button(canvas, "RefreshButton", "button-video", new Vector2(0f, 0.5f), new Vector2(24f, 200f - 125f * slot),
            new Vector2(360f, 110f), area.RefreshRv, pivot: new Vector2(0f, 0.5f));
        var face = button.GameObject;
        Parts.Image(face, "Log", "log-" + area.treesType, new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(70f, 70f)).RaycastTarget = false;
        Parts.Image(face, "Video", "icon-video", new Vector2(1f, 0.5f), new Vector2(-14f, 0f), new Vector2(60f, 60f)).RaycastTarget = false;
        Parts.Text(face, "Label", "Grow now", new Vector2(0.5f, 0.5f), new Vector2(8f, 0f), new Vector2(190f, 80f), 38f, pivot: new Vector2(0.5f, 0.5f)).Bold = true;

        go.SetActive(false);
        return new Outline { OutlineGo = go, Text = text };
    }

    static TextLabel Label(GameObject parent, string name, Vector3 position, string text, float size, Color color)
    {
        var label = Parts.Child(parent, name, position).AddComponent<TextLabel>();
        label.Text = text;
        label.Size = size;
        label.Color = color;
        label.Priority = LabelPriority.Counter;
        return label;
    }

    static void Place(GameObject go, Vector3 position, float yawDegrees)
    {
        go.Transform.LocalPosition = position;
        go.Transform.LocalRotation = MathX.Euler(0f, yawDegrees, 0f);
    }

    static void PatchTrigger(GameObject go)
    {
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.IsTrigger = true;
        capsule.Radius = PatchReach;
        capsule.Height = 1.6f;
        capsule.Center = new Vector3(0f, 0.8f, 0f);
    }

    static (Material Bark, Material? Fallen) Bark(CrownShape shape, int logType) => shape switch
    {
        CrownShape.Pine => (ForestLooks.PineBark, Looks.LogMaterial(logType)),
        CrownShape.Palm => (ForestLooks.PalmBark, Looks.LogMaterial(logType)),
        CrownShape.Mushroom => (ForestLooks.MushroomStem, Looks.LogMaterial(logType)),
        _ => (Looks.LogMaterial(logType), null),
    };

    static Material[] Leaves(CrownShape shape) => shape switch
    {
        CrownShape.Pine => ForestLooks.PineNeedles,
        CrownShape.Palm => ForestLooks.PalmFronds,
        CrownShape.Mushroom => new[] { ForestLooks.MushroomCap, ForestLooks.MushroomGills },
        _ => ForestLooks.CommonLeaves,
    };

    static Tree BuildTree(string name, CrownShape shape, int logType, Material bark, Material? fallen, Material[] leafLooks, int leafCount)
    {
        var go = new GameObject(name);
        var tree = go.AddComponent<Tree>();
        // Holds only from a cut until the tree goes: its leaves and trunk then fly about, while it shrinks.
        tree.Flight = go.AddComponent(new MotionBound { Radius = Tree.FlightReach, Unscaled = true, Holding = false });
        tree.treeType = (int)shape;
        tree.DroppedTrunkMat = fallen;

        var reach = go.AddComponent<CapsuleCollider>();
        reach.IsTrigger = true;
        reach.Radius = TreeReach;
        reach.Height = 2.6f;
        reach.Center = new Vector3(0f, 1.3f, 0f);

        // The trunk's pivot is its foot; modelled so that at the fallen scale it is its type's log.
        var log = Looks.LogShape(logType).Scale / Tree.DroppedTrunkScale;
        var girth = log.X;
        var length = log.Y;
        var trunk = Parts.Child(go, "Trunk", TreeDefault.Trunk.Pos);
        trunk.Transform.LocalScale = new Vector3(Tree.StandingTrunkScale);
        var body = trunk.AddComponent<Rigidbody>();
        body.Mass = TreeMass;
        // A felled trunk's centre of mass lies at its tip: landed on that end it stands and rocks on
        // for a minute or more, so it rests once it rocks slowly.
        body.SleepSpeed = FelledTrunkSleepSpeed;
        body.IsKinematic = true;
        // Standing, the trunk is a still collider; its body joins the physics world at the cut.
        body.Enabled = false;
        var solid = trunk.AddComponent<CapsuleCollider>();
        solid.Radius = girth / 2f;
        solid.Height = length;
        solid.Center = new Vector3(0f, length / 2f, 0f);
        // A log like the others: the hull neither shoves it nor is shoved by its flight onto the back.
        solid.Layer = PhysicsLayers.Logs;
        var dropped = trunk.AddComponent<DroppedLog>();
        dropped.LogType = logType;
        dropped.Enabled = false;
        tree.Trunk = body;
        tree.TrunkRenderer = Parts.Mesh(trunk, "Bark", PrimitiveMesh.Cylinder, bark, new Vector3(0f, length / 2f, 0f), new Vector3(girth, length, girth));

        var (crownAt, crownScale) = Crown(shape);
        var crown = Parts.Child(go, "Crown", crownAt);
        crown.Transform.LocalScale = new Vector3(crownScale);
        Parts.Shadow(crown, Vector3.Zero, 0.55f);
        tree.LeafParentAnim = crown.AddComponent<Animator>();
        // Two layers, so that a garden sprout can fold its crown away (leaves 0 and 2 sit in different ones).
        var upper = shape == CrownShape.Common ? Parts.Child(crown, "Upper") : crown;
        var lower = shape == CrownShape.Common ? Parts.Child(crown, "Lower") : crown;

        var table = TreeDefault.LeavesOf((int)shape);
        var leafScale = shape == CrownShape.Common ? Tree.CommonLeafScale : 1f;
        var leaves = new Rigidbody[leafCount];
        var tiers = new int[4];
        for (var i = 0; i < leafCount; i++)
        {
            var pose = table[i % table.Length];
            var parent = pose.Pos.Y > 0.5f ? upper : lower;
            var piece = Parts.Child(parent, "Leaf" + i, pose.Pos, pose.Rot);
            piece.Transform.LocalScale = new Vector3(leafScale);
            var leaf = piece.AddComponent<Rigidbody>();
            leaf.IsKinematic = true;
            leaf.Enabled = false;
            leaves[i] = leaf;
            LeafPiece(shape, piece, i, pose, leafLooks, tiers);
        }
        tree.LeafRBs = leaves;
        return tree;
    }

    static (Vector3 At, float Scale) Crown(CrownShape shape) => shape switch
    {
        CrownShape.Pine => (new Vector3(0f, 1.5f, 0.02f), 1.5f),
        CrownShape.Palm => (new Vector3(0.015f, 2.6f, 0.04f), 1.5f),
        CrownShape.Mushroom => (new Vector3(-0.05f, 2.55f, 0f), 1.7f),
        _ => (new Vector3(0.05f, 2.95f, 0.02f), 1.85f),
    };

    // Pine tiers from the bottom: the pieces of a tier share a pivot height in the table.
    static readonly float[] PineTierHeight = { 0f, 0.5f, 0.95f, 1.38f };
    static readonly float[] PineTierReach = { 0.32f, 0.27f, 0.2f, 0.12f };
    static readonly Vector2[] PineTierCone = { new(1.3f, 0.8f), new(1.1f, 0.75f), new(0.9f, 0.7f), new(0.62f, 0.75f) };

    /// <summary>The look of leaf piece <paramref name="i"/>: a child mesh, so the piece itself keeps the table's pose.</summary>
    static void LeafPiece(CrownShape shape, GameObject piece, int i, PosData pose, Material[] looks, int[] tiers)
    {
        switch (shape)
        {
            case CrownShape.Pine:
                {
                    var tier = pose.Pos.Y < -1.9f ? 0 : pose.Pos.Y < -1.65f ? 1 : pose.Pos.Y < -1.5f ? 2 : 3;
                    var quarter = tiers[tier]++;
                    var a = (quarter * 90f + tier * 45f) * MathX.Deg2Rad;
                    var r = PineTierReach[tier];
                    var centre = new Vector3(MathF.Cos(a) * r, PineTierHeight[tier], MathF.Sin(a) * r);
                    var cone = PineTierCone[tier];
                    Parts.Mesh(piece, "Needles", PrimitiveMesh.Cone, looks[(tier + quarter) % looks.Length], centre - pose.Pos,
                        new Vector3(cone.X, cone.Y, cone.X));
                    break;
                }
            case CrownShape.Palm:
                Parts.Mesh(piece, "Frond", PrimitiveMesh.Box, looks[i % looks.Length], new Vector3(0f, 0f, 0.75f), new Vector3(0.36f, 0.05f, 1.5f),
                    MathX.Euler(8f, 0f, 0f));
                break;
            case CrownShape.Mushroom:
                if (i < 4) Parts.Mesh(piece, "Cap", PrimitiveMesh.Sphere, looks[0], Vector3.Zero, new Vector3(0.8f, 0.62f, 0.8f));
                else Parts.Mesh(piece, "Gills", PrimitiveMesh.Sphere, looks[1 % looks.Length], Vector3.Zero, new Vector3(1f, 0.28f, 1f));
                break;
            default:
                {
                    var look = pose.Pos.Y > 0.5f ? looks[^1] : looks[i % 2];
                    Parts.Mesh(piece, "Leaves", PrimitiveMesh.Box, look, Vector3.Zero, new Vector3(0.5f),
                        MathX.Euler((i % 3 - 1) * 14f, i * 37f, (i % 2 * 2 - 1) * 9f));
                    break;
                }
        }
    }

    static GameObject BuildCoin()
    {
        var go = new GameObject("Coin");
        go.AddComponent<Rigidbody>().Mass = 1f;
        go.AddComponent(new ClipPlayer { PlayOnActivate = "spin", Loop = true });
        go.AddComponent(new ThrownCoin());
        Parts.Mesh(go, "Face", PrimitiveMesh.Disc, ForestLooks.Coin, Vector3.Zero, new Vector3(0.5f, 0.08f, 0.5f), Looks.AlongX);
        return go;
    }
}
