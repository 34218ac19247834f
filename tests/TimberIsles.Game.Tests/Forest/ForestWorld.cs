using System.Numerics;
using TimberIsles.Engine.Audio;
using TimberIsles.Engine.Physics;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.Storage;
using TimberIsles.Engine.Testing;
using TimberIsles.Game.Bonuses;
using TimberIsles.Game.Core;
using TimberIsles.Game.Forest;
using TimberIsles.Game.Tests.Support;
using TimberIsles.Game.Vehicle;

namespace TimberIsles.Game.Tests.Forest;

/// <summary>A cutting machine that is not the player, as a robot is: no saw power.</summary>
public sealed class TestRobot : CuttingMachine
{
    public override float CutTimeDecrease() => 0f;
}

/// <summary>
/// The smallest world the forest needs: sound, a bonus runner that records the cuts asking for a
/// bonus, flat ground that is also the one platform of a forest area with its marker, the vehicle
/// at the origin (from its own template) and a robot with one saw. Trees and patches come from the
/// game's own templates.
/// </summary>
public sealed class ForestWorld
{
    public HeadlessHost Host { get; }
    public Player Vehicle { get; }
    public Collider[] VehicleSaws { get; }
    public TestRobot Robot { get; }
    public Collider RobotSaw { get; }
    public GameObject Platform { get; }
    public TreesManager Area { get; }
    public List<Vector3> BonusAsks { get; } = new();

    public ForestWorld(MemoryPreferences? prefs = null)
    {
        GameRandom.Reseed(7);
        BonusesManager.instance = null;
        Host = new HeadlessHost(null, prefs ?? new MemoryPreferences());

        var sound = new GameObject("SoundManager");
        var sounds = sound.AddComponent<SoundManager>();
        sounds.Chop = sound.AddComponent(new AudioSource("Chop"));
        sounds.Pick = sound.AddComponent(new AudioSource("Pick"));
        Host.Add(sound);

        var bonuses = Host.Add("BonusesManager", new BonusesManager()).GetComponent<BonusesManager>()!;
        bonuses.SpawnAsked = BonusAsks.Add;

        PhysicsLayers.Apply(Host.Runtime.Physics);
        // Flat ground with its top at y = 0; it is also the platform the area lies on.
        var ground = new GameObject("Platform");
        ground.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        ground.Transform.LocalScale = new Vector3(200f, 1f, 200f);
        ground.AddComponent<BoxCollider>();
        Platform = Host.Add(ground);
        Area = new TreesManager { treesType = 1, Platforms = new[] { Platform } };
        Area.Outlines = new[] { ForestTemplates.Marker(Area, Vector3.Zero, new Vector2(6f, 6f), 0) };
        Host.Add(Area.Outlines[0].OutlineGo!);
        Host.Add("Area", Area);

        Vehicle = VehicleTemplate.Build(Vector3.Zero);
        Host.Add(Vehicle.GameObject);
        var saws = new List<Saws>();
        Vehicle.GameObject.GetComponentsInChildren(saws);
        VehicleSaws = saws.Select(s => (Collider)s.GetComponent<BoxCollider>()!).ToArray();

        var robot = new GameObject("Robot");
        robot.Transform.LocalPosition = new Vector3(5f, 0f, 0f);
        Robot = robot.AddComponent<TestRobot>();
        var saw = Parts.Child(robot, "Saw", new Vector3(0f, 0.5f, 0.8f));
        saw.Tag = TimberIsles.Game.Vehicle.Saws.SawTag;
        saw.AddComponent<Saws>().CuttingMachine = Robot;
        RobotSaw = saw.AddComponent<BoxCollider>();
        Host.Add(robot);

        Host.Step();
    }

    public IReadOnlyList<string> Sounds => Host.Runtime.Audio.Played;

    /// <summary>A common tree of the area, standing and past its first frame.</summary>
    public Tree AddTree(Vector3 at, CrownShape shape = CrownShape.Common, float startCutTime = 1f, TreesManager? area = null)
    {
        var tree = ForestTemplates.FieldTree(shape, 1, area ?? Area, at, 0f, startCutTime);
        Host.Add(tree.GameObject);
        Host.Step();
        return tree;
    }

    /// <summary>One stay report of <paramref name="saw"/> in <paramref name="target"/>'s volume.</summary>
    public static void Stay(Component target, Collider saw) => TriggerHooks.Stay(target, saw);

    /// <summary>Stay reports until the target is cut; the number of reports it took.</summary>
    public static int CutWith(Tree tree, Collider saw, int bound = 1000)
    {
        for (var n = 1; n <= bound; n++)
        {
            Stay(tree, saw);
            if (tree.TreeCutted) return n;
        }
        throw new InvalidOperationException($"{tree.Name} was not cut in {bound} reports");
    }

    public static int CutWith(Hay hay, Collider saw, int bound = 1000)
    {
        for (var n = 1; n <= bound; n++)
        {
            Stay(hay, saw);
            if (hay.TreeCutted || !hay.GameObject.ActiveSelf) return n;
        }
        throw new InvalidOperationException($"{hay.Name} was not cut in {bound} reports");
    }

    public void StepSeconds(double seconds) => Host.StepSeconds(seconds);

    /// <summary>The coins flying now, found among the root objects.</summary>
    public List<GameObject> Coins() => Host.Scene.Roots.Where(r => r.Name == "Coin" && !r.IsDestroyed).ToList();
}
