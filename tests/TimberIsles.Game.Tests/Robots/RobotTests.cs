/*
 * Drives a garage robot through its errands in a headless world and checks what can be seen of it:
 * destination, ride flag, load counters, labels and speed. A test builds a RobotsWorld, gives it
 * trees, hay or loose logs, then steps frames of 0.02 s, mostly through StepUntil, which fails the
 * test when its limit of game time runs out. Two counters carry much of the checking:
 * curCollectedLogs rises when a log is taken, curBackLogs only when it has landed on the back.
 * FirstTreeCut brings several tests to the same moment, just before the robot decides at a tree
 * where to go next.
 */
using System.Numerics;
using TimberIsles.Engine.Physics;
using TimberIsles.Game.Core;
using TimberIsles.Game.Forest;
using TimberIsles.Game.Robots;
using TimberIsles.Game.Tests.Support;
using TimberIsles.Game.Vehicle;

namespace TimberIsles.Game.Tests.Robots;

/// <summary>The robot's errands: start-up, trips to trees, trips to the storage, pickup and speed.</summary>
public class RobotTests : GameTest
{
    /// <summary>Out in the open, clear of the garage and of the vehicle at the origin.</summary>
    static readonly Vector3 Open = new(10f, 0f, -10f);

    /// <summary>
    /// Distance on the map only: height is dropped, so a robot and a goal at different heights can
    /// still be 0 apart.
    /// </summary>
    static float Ground(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    /// <summary>
    /// The animator's ride flag serves as the sign that the robot is under way; it is off during
    /// the start-up wait and while waiting at a full storage.
    /// </summary>
    static bool Riding(Robot r) => r.Anim!.GetBool(Robot.RideParameter);

    /// <summary>
    /// The point where the robot unloads, which is also its destination on the way home.
    /// </summary>
    static Vector3 StoragePoint(GarageTemplate.Garage g) => g.Cs.logsToStoragePoint!.Position;

    /// <summary>
    /// The two StepSeconds calls put the checks on both sides of the one-second wait: still at home
    /// after 0.9 s, under way after 1.0 s.
    /// </summary>
    [Fact]
    public void ANewRobotWaitsOneSecondThenWalksToTheNearestTree()
    {
        var world = new RobotsWorld();
        var home = RobotsWorld.GaragePosition + GarageTemplate.RobotHome;
        // Listed first but 9 m from home, against about 7.8 m (the root of 25 + 36) for the other,
        // so choosing by list order would fail the test.
        var farther = world.Tree(home + new Vector3(0f, 0f, 9f));
        var nearest = world.Tree(home + new Vector3(5f, 0f, 6f));
        var g = world.Garage(new[] { farther, nearest });
        var robot = g.Robot;

        world.Host.StepSeconds(0.9);
        Assert.False(robot.agent!.HasPath);
        Assert.False(Riding(robot));
        Assert.Equal(home, robot.Transform.Position);

        world.Host.StepSeconds(0.1);
        Assert.True(Riding(robot));
        Assert.Equal(0f, Ground(robot.agent.Destination, nearest.Transform.Position), 3);

        world.StepUntil(() => Ground(robot.Transform.Position, nearest.Transform.Position) < Robot.TreeArrivalDistance, 40f, "at the nearest tree");
    }

    [Fact]
    public void ARobotCutsATreeGathersItsLogStoresItAndTheVehicleCollectsIt()
    {
        var world = new RobotsWorld();
        var tree = world.Tree(RobotsWorld.GaragePosition + new Vector3(2f, 0f, 6f));
        var g = world.Garage(new[] { tree });
        var robot = g.Robot;

        world.StepUntil(() => tree.TreeCutted, 40f, "the tree cut by the robot's saw");
        // The robot's cut must leave the "Chop" sound unplayed.
        Assert.DoesNotContain("Chop", world.Sounds);
        // Taking and landing are awaited separately because the trunk flies in between: first the
        // collected count becomes 1, then the back count and its label follow.
        world.StepUntil(() => robot.curCollectedLogs == 1, 1f, "the trunk taken by the robot standing at it");
        world.StepUntil(() => robot.curBackLogs == 1, 1f, "the trunk landed on the back");
        Assert.Equal("1/10", robot.BackCounter!.Text);
        Assert.False(tree.Trunk!.GameObject.ActiveSelf);

        // No tree left at the next arrival: it walks home and stores what it carries.
        world.StepUntil(() => g.Cs.StorageWoodsCount == 1, 40f, "the log stored");
        // With one decimal the distance is rounded before comparing, so the robot may stand up to
        // about 5 cm off the point.
        Assert.Equal(0f, Ground(robot.Transform.Position, StoragePoint(g)), 1);
        // Unloading must clear both counters; a collected count left behind would keep a place on
        // the back taken for good.
        Assert.Equal((0, 0), (robot.curBackLogs, robot.curCollectedLogs));
        Assert.Equal("1/20", g.Cs.LogsCounter!.Text);
        Assert.Equal(1, RobotsWorld.VisibleStorageLogs(g.Cs));
        Assert.Equal(0, RobotsWorld.VisibleBackLogs(robot));

        // The zone's centre is turned from garage space into world space first, and only then is
        // the height set to 0, so the vehicle stands on the ground.
        world.PlaceVehicle(g.Root.Transform.TransformPoint(GarageTemplate.ZoneCentre) with { Y = 0f });
        world.StepUntil(() => UiManager.LogsCount(1) == 1, 1f, "the stored log on the vehicle");
        Assert.Equal(0, g.Cs.StorageWoodsCount);
    }

    // Trip after trip, the same as the first: to the tree, cut, gather, home, store, back out again;
    // never more than one routine of the robot at a time.
    [Fact]
    public void ARobotGoesRoundAfterRound()
    {
        var world = new RobotsWorld();
        var tree = world.Tree(RobotsWorld.GaragePosition + new Vector3(2f, 0f, 6f));
        var g = world.Garage(new[] { tree });
        var robot = g.Robot;
        for (var round = 1; round <= 3; round++)
        {
            world.StepUntil(() => tree.TreeCutted, 40f, $"the tree cut in round {round}");
            // Nobody empties the storage here, so its count equals the number of finished rounds.
            world.StepUntil(() => g.Cs.StorageWoodsCount == round, 40f, $"the log of round {round} stored");
            Assert.Equal((0, 0), (robot.curBackLogs, robot.curCollectedLogs));
            Assert.Equal(0f, Ground(robot.Transform.Position, StoragePoint(g)), 1);
            Assert.Equal(1, world.Host.Runtime.Sequences.Count);
            // With its only tree cut the robot has nowhere to go; it stands for two seconds until
            // ResetTree gives it a goal again.
            world.Host.StepSeconds(2);
            tree.ResetTree();
            world.StepUntil(() => Riding(robot), 2f, $"out again after round {round}");
            Assert.Equal(0f, Ground(robot.agent!.Destination, tree.Transform.Position), 3);
        }
    }

    /// <summary>
    /// Covers the gap between taking and landing: the tree is reset while the trunk is still in the
    /// air.
    /// </summary>
    [Fact]
    public void ATrunkFlyingOntoTheRobotWhenItsTreeStandsUpAgainStillLandsThere()
    {
        var world = new RobotsWorld();
        var tree = world.Tree(RobotsWorld.GaragePosition + new Vector3(2f, 0f, 6f));
        var g = world.Garage(new[] { tree });
        var robot = g.Robot;
        world.StepUntil(() => robot.curCollectedLogs == 1, 40f, "the trunk taken by the robot");
        Assert.Equal(0, robot.curBackLogs);

        // No frame is stepped after this call, so the landing has to be completed inside ResetTree
        // itself.
        tree.ResetTree();

        // What it took is what it carries: nothing is left waiting to land and hold a place.
        Assert.Equal((1, 1), (robot.curBackLogs, robot.curCollectedLogs));
        Assert.Equal("1/10", robot.BackCounter!.Text);
        Assert.True(robot.BackLogs[0].ActiveSelf);
    }

    [Fact]
    public void ARobotCutsAHayPatchAndCatchesTheBaleThatFallsOntoIt()
    {
        var world = new RobotsWorld();
        // The patch and the garage below are both given type 4, and the patch is handed over as
        // hay, not as a tree.
        var patch = ForestTemplates.GrassPatch(4, world.Area, RobotsWorld.GaragePosition + new Vector3(-1.5f, 0f, 5f));
        world.Host.Add(patch.GameObject);
        var g = world.Garage(hay: new[] { patch }, logsType: 4);

        world.StepUntil(() => patch.TreeCutted, 40f, "the patch cut");
        world.StepUntil(() => g.Robot.curBackLogs == 1, 3f, "the bale on the back");
    }

    /// <summary>Two trees ahead of the garage; the robot has cut the nearer one and taken its trunk.</summary>
    static (GarageTemplate.Garage G, Tree First, Tree Second) FirstTreeCut(RobotsWorld world, int stored = 0)
    {
        // About 3.8 m from the garage's position, against about 8.1 m for the second tree.
        var first = world.Tree(RobotsWorld.GaragePosition + new Vector3(-1.5f, 0f, 3.5f));
        var second = world.Tree(RobotsWorld.GaragePosition + new Vector3(4f, 0f, 7f));
        var g = world.Garage(new[] { first, second });
        RobotsWorld.Store(g.Cs, stored);
        // The saw cuts the tree before the robot counts as arrived, so the robot is still heading
        // for the first tree here. Callers use that gap to change its load or the trees before it
        // decides; the assertion below guards it.
        world.StepUntil(() => first.TreeCutted && g.Robot.curCollectedLogs == 1, 30f, "the first tree cut and its trunk taken");
        Assert.Equal(0f, Ground(g.Robot.agent!.Destination, first.Transform.Position), 3);
        return (g, first, second);
    }

    /// <summary>
    /// The two cases sit on either side of the limit: with 7 logs it goes on to the second tree,
    /// with 8 it turns home.
    /// </summary>
    [Theory]
    [InlineData(7, false)]
    [InlineData(8, true)]
    public void AtAnArrivalARobotWithMoreThanSevenLogsGoesToStore(int collected, bool toStore)
    {
        var world = new RobotsWorld();
        var (g, first, second) = FirstTreeCut(world);
        // Only the collected count is set, so the choice must rest on logs taken, not on logs
        // landed.
        g.Robot.curCollectedLogs = collected;

        // A destination more than 1 cm away from the first tree shows that the arrival was handled
        // and a new goal set.
        world.StepUntil(() => Ground(g.Robot.agent!.Destination, first.Transform.Position) > 0.01f, 10f, "the arrival at the cut tree");

        var goal = toStore ? StoragePoint(g) : second.Transform.Position;
        Assert.Equal(0f, Ground(g.Robot.agent!.Destination, goal), 3);
        Assert.True(Riding(g.Robot));
    }

    [Fact]
    public void ARobotWithNothingLeftToCutGoesToStoreEvenWithOneLog()
    {
        var world = new RobotsWorld();
        var (g, first, second) = FirstTreeCut(world);
        // The first tree is cut and the second is now inactive, which leaves no tree to choose
        // although one log is far below the limit.
        second.GameObject.SetActive(false);

        world.StepUntil(() => Ground(g.Robot.agent!.Destination, first.Transform.Position) > 0.01f, 10f, "the arrival at the cut tree");

        Assert.Equal(0f, Ground(g.Robot.agent!.Destination, StoragePoint(g)), 3);
    }

    [Fact]
    public void ARobotTakesTenLogsAndLeavesTheEleventhOnTheGround()
    {
        var world = new RobotsWorld();
        var g = world.Garage(robotAt: Open);
        // Eleven logs make layers of 4, 4 and 3 around the robot, one more than its back holds.
        var logs = world.Logs(Open, 11);

        // Two frames are 0.04 s, well inside the start-up wait, so picking up does not depend on
        // the robot having set out.
        world.Host.Step(2);
        var taken = logs.Where(l => l.CompareTagTaken()).ToList();
        Assert.Equal(10, taken.Count);
        Assert.Equal(10, g.Robot.curCollectedLogs);
        var left = logs.Single(l => !l.CompareTagTaken());
        // The log left behind must still be moved by physics, and further down still be tagged and
        // active, so that it can be collected later.
        Assert.False(left.GetComponent<Rigidbody>()!.IsKinematic);

        // All ten flew to the one free place, yet every landing counts.
        world.StepUntil(() => g.Robot.curBackLogs == 10, 1f, "ten logs landed");
        Assert.Equal("10/10", g.Robot.BackCounter!.Text);
        Assert.Equal(10, RobotsWorld.VisibleBackLogs(g.Robot));
        Assert.Equal(DroppedLog.CollectableTag, left.GameObject.Tag);
        Assert.True(left.GameObject.ActiveSelf);
    }

    [Fact]
    public void ALogThatBecomesCollectableInsideTheRobotIsTakenThen()
    {
        var world = new RobotsWorld();
        var g = world.Garage(robotAt: Open);
        var log = world.Log(Open);
        // The helper has already made the log collectable; this overrides the tag, so the robot
        // overlaps a log it must ignore for ten frames.
        log.GameObject.Tag = DroppedLog.TakenTag;

        world.Host.Step(10);
        Assert.Equal(0, g.Robot.curCollectedLogs);

        // The log is not moved out and in again, so pickup must also notice a change of tag during
        // an overlap, not just the moment of entry.
        log.SetToCollectable();
        world.Host.Step(2);
        Assert.Equal(1, g.Robot.curCollectedLogs);
    }

    [Fact]
    public void WithTheStorageNearlyFullTheRobotStoresWhatFitsKeepsTheRestAndWaits()
    {
        var world = new RobotsWorld();
        // The storage holds 20, so 15 leaves room for 5. With the trunk and the seven logs below
        // the robot brings 8, stores 5 and keeps 3.
        var (g, _, second) = FirstTreeCut(world, stored: 15);
        world.Logs(g.Robot.Transform.Position, 7);
        world.StepUntil(() => g.Robot.curBackLogs == 8, 1f, "eight logs on the back");

        world.StepUntil(() => g.Cs.StorageWoodsCount == 20, 40f, "the storage filled");
        // Two more seconds show that the count stays at 20 and that the robot stands still rather
        // than setting out with its three logs.
        world.Host.Step(100);
        Assert.Equal(20, g.Cs.StorageWoodsCount);
        Assert.Equal((3, 3), (g.Robot.curBackLogs, g.Robot.curCollectedLogs));
        Assert.Equal(3, RobotsWorld.VisibleBackLogs(g.Robot));
        Assert.Equal("3/10", g.Robot.BackCounter!.Text);
        Assert.Equal("20/20", g.Cs.LogsCounter!.Text);
        Assert.Equal(0f, Ground(g.Robot.Transform.Position, StoragePoint(g)), 1);
        Assert.False(Riding(g.Robot));

        // Room again: off to the other tree, still carrying the three.
        g.Cs.GiveLogsFromStorageToPlayer();
        world.Host.Step();
        Assert.True(Riding(g.Robot));
        Assert.Equal(0f, Ground(g.Robot.agent!.Destination, second.Transform.Position), 3);
        Assert.Equal(3, g.Robot.curBackLogs);
    }

    [Fact]
    public void WhileGameTimeStandsStillAnArrivalIsNotNoticed()
    {
        var world = new RobotsWorld();
        var (g, _, _) = FirstTreeCut(world);
        // Seven logs and the trunk make 8, over the limit of 7, so the robot heads for the storage
        // at its next arrival.
        world.Logs(g.Robot.Transform.Position, 7);
        world.StepUntil(() => Ground(g.Robot.agent!.Destination, StoragePoint(g)) < 0.01f && g.Robot.agent.RemainingDistance < 0.5f, 40f,
            "on the last stretch to the storage");

        // Game time stops just before it gets there; it is put there by hand.
        world.Host.Runtime.Clock.TimeScale = 0f;
        // With the time scale at 0 the robot cannot walk there. It now stands on its goal, yet the
        // ride flag must stay on and nothing may be stored until time runs again.
        g.Robot.GetComponent<Rigidbody>()!.Position = StoragePoint(g);
        world.Host.Step(30);
        Assert.True(Riding(g.Robot));
        Assert.Equal(0, g.Cs.StorageWoodsCount);

        world.Host.Runtime.Clock.TimeScale = 1f;
        world.Host.Step(3);
        Assert.False(Riding(g.Robot));
        Assert.True(g.Cs.StorageWoodsCount > 0);
    }

    /// <summary>
    /// Speed is half the level and acceleration equals it: level 3 gives 1.5 and 3.
    /// </summary>
    [Theory]
    [InlineData(1, 0.5f)]
    [InlineData(2, 1f)]
    [InlineData(3, 1.5f)]
    [InlineData(5, 2.5f)]
    public void TheSpeedLevelSetsSpeedAndAcceleration(int level, float speed)
    {
        var world = new RobotsWorld(Store(("GarageSpeedLvl0", level)));
        var g = world.Garage();
        var agent = g.Robot.agent!;
        Assert.Equal((speed, (float)level), (agent.Speed, agent.Acceleration));

        g.Robot.UpdateSpeed(4);
        Assert.Equal((2f, 4f), (agent.Speed, agent.Acceleration));
        // A level of -1 means the saved one: the speed returns to that of the stored level, not to
        // the 4 set just before.
        g.Robot.UpdateSpeed(-1);
        Assert.Equal((speed, (float)level), (agent.Speed, agent.Acceleration));
    }

    [Fact]
    public void ARobotThatWakesAfterItsGarageStillGetsTheSavedSpeed()
    {
        var world = new RobotsWorld(Store(("GarageSpeedLvl0", 3)));
        var g = world.Garage(robotFirst: false);
        Assert.Equal(1.5f, g.Robot.agent!.Speed);
    }

    [Fact]
    public void WhileItsSawIsInATreeTheRobotCreepsAndAfterTheCutItsLevelSpeedReturns()
    {
        var world = new RobotsWorld(Store(("GarageSpeedLvl0", 2)));
        // A start cut time of 2 instead of the helper's usual 1 keeps the saw in the tree longer,
        // leaving frames in which to see the slow speed.
        var tree = world.Tree(RobotsWorld.GaragePosition + new Vector3(-1.5f, 0f, 3f), startCutTime: 2f);
        var g = world.Garage(new[] { tree });
        var agent = g.Robot.agent!;

        // A SpeedWhileCutting of -1 means that no cut is going on. The extra frame after this wait
        // lets the agent take over the new speed, as it does after the cut.
        world.StepUntil(() => g.Robot.SpeedWhileCutting != -1f, 30f, "the saw in the tree");
        world.Host.Step();
        Assert.Equal(0.125f, agent.Speed);
        Assert.False(g.Robot.defaultSpeed);

        world.StepUntil(() => tree.TreeCutted, 5f, "the cut");
        world.Host.Step();
        Assert.Equal(1f, agent.Speed);
        Assert.True(g.Robot.defaultSpeed);
    }

    /// <summary>
    /// The height is 0.367 plus 0.151 for each layer, with layers being the logs divided by three
    /// and rounded up: 7 logs make 3 layers, so 0.367 + 0.453 = 0.82.
    /// </summary>
    [Theory]
    [InlineData(0, 0.367f)]
    [InlineData(1, 0.518f)]
    [InlineData(3, 0.518f)]
    [InlineData(4, 0.669f)]
    [InlineData(6, 0.669f)]
    [InlineData(7, 0.82f)]
    [InlineData(10, 0.971f)]
    public void TheBackLabelRisesByALayerForEveryStartedThreeLogsAndFacesTheCamera(int backLogs, float height)
    {
        var world = new RobotsWorld();
        var g = world.Garage(robotAt: Open);
        g.Robot.curBackLogs = backLogs;

        world.Host.Step();

        var label = g.Robot.TrunksCounter!;
        Assert.Equal(0f, label.LocalPosition.X, 4);
        Assert.Equal(height, label.LocalPosition.Y, 4);
        Assert.Equal(-0.63f, label.LocalPosition.Z, 4);
        var toCamera = Vector3.Normalize(world.World.Camera!.Transform.Position - label.Position);
        // A dot product above 0.999 allows the label to be off the camera's direction by about 2.5
        // degrees.
        Assert.True(Vector3.Dot(label.Forward, toCamera) > 0.999f);
    }

    [Fact]
    public void ARobotSwitchedOffAndOnStartsOverWithItsLoad()
    {
        var world = new RobotsWorld();
        var tree = world.Tree(RobotsWorld.GaragePosition + new Vector3(3f, 0f, 8f));
        var g = world.Garage(new[] { tree });
        world.Host.StepSeconds(2);
        // Both counters get the same value, so no log counts as still in flight when the robot is
        // switched off.
        g.Robot.curCollectedLogs = 2;
        g.Robot.curBackLogs = 2;
        var at = g.Robot.Transform.Position;

        g.Robot.GameObject.SetActive(false);
        g.Robot.GameObject.SetActive(true);
        // Switching on starts the one-second wait again: at 0.9 s the robot has not moved, at 1.1
        // s it is riding with its load kept.
        world.Host.StepSeconds(0.9);
        Assert.Equal(at, g.Robot.Transform.Position);
        Assert.Equal("2/10", g.Robot.BackCounter!.Text);

        world.Host.StepSeconds(0.2);
        Assert.True(Riding(g.Robot));
        Assert.Equal((2, 2), (g.Robot.curBackLogs, g.Robot.curCollectedLogs));
    }
}

static class LogTags
{
    /// <summary>
    /// Lets the pickup test split logs by tag, the mark that changes when the robot takes one.
    /// </summary>
    public static bool CompareTagTaken(this DroppedLog log) => log.GameObject.CompareTag(DroppedLog.TakenTag);
}
