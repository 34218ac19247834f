using System.Numerics;
using TimberIsles.Engine.Navigation;
using TimberIsles.Engine.Physics;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.Storage;
using TimberIsles.Engine.Testing;
using TimberIsles.Game.Core;
using TimberIsles.Game.Forest;
using TimberIsles.Game.Robots;
using TimberIsles.Game.Tests.Support;
using TimberIsles.Game.Vehicle;

namespace TimberIsles.Game.Tests.Robots;

/// <summary>
/// The world the robot tests need: the vehicle tests' world (ground, HUD, camera, vehicle at the
/// origin), a walkable map over the ground, a forest area, and garages built from the game's own
/// template. One physics step per frame. The garage stands 20 m behind the vehicle, its front
/// facing +z, so the vehicle is out of its zone until a test drives it there.
/// </summary>
public sealed class RobotsWorld
{
    public static readonly Vector3 GaragePosition = new(0f, 0f, -20f);

    public HeadlessHost Host { get; }
    public TestWorld World { get; }
    public TreesManager Area { get; }

    public RobotsWorld(MemoryPreferences? prefs = null, bool withVehicle = true)
    {
        Host = new HeadlessHost(null, prefs ?? new MemoryPreferences()) { FrameTime = 0.02f };
        World = new TestWorld { WithVehicle = withVehicle }.StartIn(Host);
        var walkable = new GameObject("Walkable");
        walkable.AddComponent(NavSurface.WalkableArea(new Vector2(80f, 80f)));
        Host.Add(walkable);
        var platform = Host.Scene.Find("Platform")!;
        Area = new TreesManager { treesType = 1, Platforms = new[] { platform } };
        Host.Add("Area", Area);
    }

    public Player Vehicle => World.Vehicle!;
    public IPreferences Prefs => Host.Runtime.Prefs;
    public IReadOnlyList<string> Sounds => Host.Runtime.Audio.Played;

    /// <summary>A standing common tree of the area (logs of type 1).</summary>
    public Tree Tree(Vector3 at, float startCutTime = 1f)
    {
        var tree = ForestTemplates.FieldTree(CrownShape.Common, 1, Area, at, 0f, startCutTime);
        Host.Add(tree.GameObject);
        return tree;
    }

    /// <summary>A garage (and its robot) at <see cref="GaragePosition"/>, live from this frame.</summary>
    public GarageTemplate.Garage Garage(Tree[]? trees = null, Hay[]? hay = null, int index = 0, int logsType = 1, bool robotFirst = false,
        Vector3? robotAt = null)
    {
        var garage = GarageTemplate.Build(index, logsType, GaragePosition, 0f, trees ?? Array.Empty<Tree>(), hay ?? Array.Empty<Hay>());
        if (robotAt is { } at) garage.Robot.Transform.LocalPosition = at;
        if (robotFirst) Host.Add(garage.Robot.GameObject);
        GarageTemplate.AddTo(Host.Scene, garage);
        return garage;
    }

    /// <summary>A log of <paramref name="type"/> lying at a point, collectable at once.</summary>
    public DroppedLog Log(Vector3 at, int type = 1)
    {
        var go = LogTemplates.Build(type);
        go.Transform.LocalPosition = at + new Vector3(0f, LogTemplates.RestHeight(type), 0f);
        var log = go.GetComponent<DroppedLog>()!;
        Host.Add(go);
        log.SetToCollectable();
        return log;
    }

    /// <summary>
    /// <paramref name="count"/> collectable logs around a point, parallel along x: rows of four half
    /// a metre apart, each layer on top of the last.
    /// </summary>
    public List<DroppedLog> Logs(Vector3 around, int count)
    {
        var logs = new List<DroppedLog>();
        for (var i = 0; i < count; i++)
        {
            var layer = i / 4;
            var row = i % 4;
            logs.Add(Log(around + new Vector3(0f, layer * 0.45f, -0.75f + row * 0.5f)));
        }
        return logs;
    }

    /// <summary>Steps until <paramref name="done"/> holds; fails the test after <paramref name="seconds"/> of game time.</summary>
    public void StepUntil(Func<bool> done, float seconds, string what)
    {
        if (!Host.StepUntil(done, (int)(seconds / Host.FrameTime))) Assert.Fail($"not within {seconds} s: {what}");
    }

    /// <summary>Fills the storage by the robot's own route (as if it unloaded).</summary>
    public static void Store(RobotsGarage garage, int logs)
    {
        for (var i = 0; i < logs; i++) garage.AddLog();
    }

    /// <summary>Puts the vehicle at a point; it stays there while nobody steers.</summary>
    public void PlaceVehicle(Vector3 at)
    {
        Vehicle.RB!.Position = at;
    }

    public static int VisibleStorageLogs(RobotsGarage garage) => garage.StorageWoods.Count(w => w.ActiveSelf);
    public static int VisibleBackLogs(Robot robot) => robot.BackLogs.Count(w => w.ActiveSelf);
}
