/*
 * Checks how a tree is cut, from the first saw report to the log that can be picked up. Tests feed
 * a tree single reports through ForestWorld.Stay or CutWith, then read the tree, its trunk and the
 * vehicle. What happens later needs simulated time, so those tests call StepSeconds after the cut
 * and look shortly before and after the expected moment. The driving test lets the physics world
 * find the overlaps itself and so runs the whole chain, from contact to a log on the vehicle's
 * back.
 */
using System.Numerics;
using TimberIsles.Engine.Physics;
using TimberIsles.Game.Bonuses;
using TimberIsles.Game.Core;
using TimberIsles.Game.Forest;
using TimberIsles.Game.Tests.Support;
using TimberIsles.Game.Vehicle;

namespace TimberIsles.Game.Tests.Forest;

public class TreeCuttingTests : GameTest
{
    // Built in the constructor body: field initialisers would run before the statics are reset.
    readonly ForestWorld _w;

    /// <summary>
    /// xUnit makes a new instance for each test case, so each case gets its own world and no cut
    /// progress carries over.
    /// </summary>
    public TreeCuttingTests() => _w = new ForestWorld();

    Collider Saw => _w.VehicleSaws[0];

    /// <summary>
    /// A report adds 0.02 to CutTime, and the cut waits for a report that finds the limit already
    /// reached. With a limit of 1, 50 reports get there and the 51st cuts; in the second row the
    /// limit is 1.5, so it takes 75 and one more. The crawl is 0.25 divided by the limit: 0.25 /
    /// 0.5 = 0.5 in the last row.
    /// </summary>
    [Theory]
    // start cut time, saw power level, the crawl speed, and the reports the cut takes (one more when the float sum falls short)
    [InlineData(1f, 1, 0.25f, 51, 52)]
    [InlineData(2f, 6, 0.25f / 1.5f, 76, 77)]
    [InlineData(0.5f, 1, 0.5f, 26, 27)]
    public void The_cut_comes_on_the_first_report_that_finds_the_time_reached(float startCutTime, int powerLevel, float crawl, int fewest, int most)
    {
        // Set before the limit is read below, because the vehicle's decrease depends on it: 2 at
        // level 6 has to come down to 1.5.
        SaveKeys.Prefs.SetInt(SaveKeys.PowerLevel, powerLevel);
        var tree = _w.AddTree(new Vector3(0f, 0f, 3f), startCutTime: startCutTime);
        var limit = startCutTime - _w.Vehicle.CutTimeDecrease();
        var reports = 0;
        var before = 0f;
        // The cap of 500 ends the loop if the tree never falls; the range check then fails instead
        // of the test hanging.
        while (!tree.TreeCutted && reports < 500)
        {
            // Keeps the time as the coming report will find it, since that value decides whether
            // the report cuts.
            before = tree.CutTime;
            ForestWorld.Stay(tree, Saw);
            reports++;
            if (!tree.TreeCutted) Assert.Equal(crawl, _w.Vehicle.SpeedWhileCutting, 5);
        }
        Assert.InRange(reports, fewest, most);
        Assert.True(before >= limit, $"cut at {before} of {limit}");
        // One report earlier the time was 0.02 less. With the check above, this pins the cut to
        // the first report that could make it.
        Assert.True(before - Time02 < limit, "the report before the cut should still have been short of the limit");
        // -1 stands for a vehicle that no tree slows down. The cut has to restore it, or the
        // vehicle would go on crawling.
        Assert.Equal(-1f, _w.Vehicle.SpeedWhileCutting);
    }

    const float Time02 = 0.02f;

    [Fact]
    public void A_cut_asks_for_chips_and_leaves_of_the_crowns_colour_where_the_tree_stood()
    {
        var tree = _w.AddTree(new Vector3(2f, 0f, 3f));
        var effects = tree.Runtime.Rendering.Effects;
        // Drops whatever was asked for before the cut, so that the count of 1 below covers this
        // cut alone.
        effects.Clear();
        while (!tree.TreeCutted) ForestWorld.Stay(tree, Saw);

        Assert.Equal(1, effects.Count);
        Assert.Equal(Effects.Cut, effects[0].Name);
        Assert.Equal(tree.LeafColor, effects[0].Color);
        Assert.Equal(2f, effects[0].Position.X, 3);
        Assert.Equal(3f, effects[0].Position.Z, 3);
    }

    [Fact]
    public void Two_saws_in_one_tree_cut_it_in_half_the_steps()
    {
        var one = _w.AddTree(new Vector3(0f, 0f, 3f));
        var two = _w.AddTree(new Vector3(3f, 0f, 3f));
        var stepsOne = 0;
        while (!one.TreeCutted) { ForestWorld.Stay(one, _w.VehicleSaws[0]); stepsOne++; }
        var stepsTwo = 0;
        while (!two.TreeCutted)
        {
            // Each saw collider in the volume is its own report in the same step.
            ForestWorld.Stay(two, _w.VehicleSaws[0]);
            if (!two.TreeCutted) ForestWorld.Stay(two, _w.VehicleSaws[1]);
            stepsTwo++;
        }
        // Rounds up, because the last step counts even when its first saw already makes the cut.
        // 51 reports are 25 full steps and a half one, 52 are 26 full ones, and the formula gives
        // 26 for both.
        Assert.Equal((stepsOne + 1) / 2, stepsTwo);
    }

    [Fact]
    public void A_saw_that_leaves_keeps_the_progress_and_any_machine_goes_on_from_it()
    {
        var tree = _w.AddTree(new Vector3(0f, 0f, 3f));
        for (var i = 0; i < 30; i++) ForestWorld.Stay(tree, Saw);
        TriggerHooks.Exit(tree, Saw);
        Assert.Equal(-1f, _w.Vehicle.SpeedWhileCutting);
        Assert.Equal(0.6f, tree.CutTime, 4);

        // A second without contact must not wear the progress down.
        _w.StepSeconds(1);
        Assert.Equal(0.6f, tree.CutTime, 4);
        var more = ForestWorld.CutWith(tree, _w.RobotSaw);
        // From 0.6 to the limit of 1 takes 20 reports, and the next one cuts; a float sum that
        // falls short costs one more.
        Assert.InRange(more, 21, 22);
    }

    [Fact]
    public void A_decrease_of_100_cuts_on_the_first_report_without_slowing_the_vehicle()
    {
        // With this bonus the decrease outweighs the start cut time, so the first report meets the
        // limit while CutTime is still 0. The crawl is never set, which leaves the speed at -1.
        BonusesManager.curActiveBonus = BonusTypes.strength;
        var tree = _w.AddTree(new Vector3(0f, 0f, 3f));
        ForestWorld.Stay(tree, Saw);
        Assert.True(tree.TreeCutted);
        Assert.Equal(0f, tree.CutTime);
        Assert.Equal(-1f, _w.Vehicle.SpeedWhileCutting);
    }

    [Fact]
    public void Only_a_saw_cuts_and_only_a_standing_cuttable_tree()
    {
        var tree = _w.AddTree(new Vector3(0f, 0f, 3f));
        // The hull belongs to the same vehicle, so this shows that the tree tells saws from other
        // colliders. 100 reports are nearly twice what a saw needs.
        var hull = _w.Vehicle.GetComponent<BoxCollider>()!;
        for (var i = 0; i < 100; i++) ForestWorld.Stay(tree, hull);
        Assert.Equal(0f, tree.CutTime);

        tree.CanBeCutted = false;
        for (var i = 0; i < 100; i++) ForestWorld.Stay(tree, Saw);
        Assert.Equal(0f, tree.CutTime);
        Assert.False(tree.TreeCutted);

        tree.CanBeCutted = true;
        ForestWorld.CutWith(tree, Saw);
        // A felled tree ignores further reports: neither its time nor the vehicle's speed may
        // change from here on.
        var cutAt = tree.CutTime;
        for (var i = 0; i < 10; i++) ForestWorld.Stay(tree, Saw);
        Assert.Equal(cutAt, tree.CutTime);
        Assert.Equal(-1f, _w.Vehicle.SpeedWhileCutting);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_player_cuts_with_a_chop_and_a_bonus_chance_a_robot_gets_its_log_at_once(bool byPlayer)
    {
        // The tree is 5 units from the vehicle at the origin, so the direction to it is (3, 0, 4)
        // / 5 = (0.6, 0, 0.8), which the bonus request below carries.
        var tree = _w.AddTree(new Vector3(3f, 0f, 4f));
        ForestWorld.CutWith(tree, byPlayer ? Saw : _w.RobotSaw);
        var trunk = tree.Trunk!.GameObject;

        Assert.Equal(byPlayer, _w.Sounds.Contains("Chop"));
        if (byPlayer) Assert.Equal(new[] { new Vector3(0.6f, 0f, 0.8f) }, _w.BonusAsks);
        else Assert.Empty(_w.BonusAsks);
        Assert.Equal(byPlayer ? DroppedLog.TakenTag : DroppedLog.CollectableTag, trunk.Tag);

        _w.StepSeconds(DroppedLog.CollectableDelay + 0.05);
        Assert.Equal(DroppedLog.CollectableTag, trunk.Tag);
    }

    // The trunk's log keeps one delay call for all its falls: each fall counts the delay from that
    // fall, whether the tree stood up again after its log had turned collectable or before.
    [Theory]
    [InlineData(2.5)]
    [InlineData(1.0)]
    public void A_tree_cut_again_gives_its_log_the_whole_delay_from_the_new_cut(double standsAgainAfter)
    {
        var tree = _w.AddTree(new Vector3(3f, 0f, 4f));
        var trunk = tree.Trunk!.GameObject;
        ForestWorld.CutWith(tree, Saw);
        _w.StepSeconds(standsAgainAfter);
        tree.ResetTree();
        // After 2.5 s the log had already turned collectable, after 1.0 s its delay was still
        // running; standing up has to leave the plain tag in both cases.
        Assert.Equal(GameObjectDefaultTag, trunk.Tag);
        _w.StepSeconds(0.02);

        ForestWorld.CutWith(tree, Saw);
        Assert.Equal(DroppedLog.TakenTag, trunk.Tag);
        // In the 1.0 s case a delay left over from the first cut would end about a second too
        // early. The log is therefore checked 0.1 s before the new delay is over and again 0.05 s
        // after it.
        _w.StepSeconds(DroppedLog.CollectableDelay - 0.1);
        Assert.Equal(DroppedLog.TakenTag, trunk.Tag);
        _w.StepSeconds(0.15);
        Assert.Equal(DroppedLog.CollectableTag, trunk.Tag);
    }

    const string GameObjectDefaultTag = TimberIsles.Engine.Scene.GameObject.DefaultTag;

    [Fact]
    public void A_fallen_tree_drops_its_trunk_away_from_the_vehicle_and_throws_its_leaves()
    {
        var tree = _w.AddTree(new Vector3(3f, 0f, 4f));
        ForestWorld.CutWith(tree, _w.RobotSaw);

        var trunk = tree.Trunk!;
        // The trunk has to leave the tree's hierarchy, because the tree is deactivated later and
        // would hide a child along with it.
        Assert.Null(trunk.Transform.Parent);
        Assert.Equal(new Vector3(Tree.DroppedTrunkScale), trunk.Transform.LocalScale);
        Assert.False(trunk.IsKinematic);
        Assert.Equal(new Vector3(0f, 2f, 0f), trunk.CenterOfMass);
        // Away from the player's vehicle, even though a robot cut it.
        AssertNear(4f * new Vector3(0.6f, 0f, 0.8f) / trunk.Mass, trunk.Velocity);
        Assert.True(trunk.GetComponent<DroppedLog>()!.Enabled);
        Assert.False(tree.Capsule!.Enabled);
        Assert.True(tree.LeafParentAnim!.IsTriggerSet(Tree.OnCutTrigger));

        // The impulses a leaf may get: X and Z are each -1 or 0, brought to unit length, lifted by
        // 1.4 and doubled. Both at -1 give about (-1.41, 2.8, -1.41). Velocity times mass is
        // compared below, so the leaf's weight does not matter.
        var allowed = new[] { new Vector3(-1f, 0f, -1f) / MathF.Sqrt(2f), new Vector3(-1f, 0f, 0f), new Vector3(0f, 0f, -1f), Vector3.Zero }
            .Select(d => 2f * (d + new Vector3(0f, 1.4f, 0f))).ToArray();
        Assert.Equal(12, tree.LeafRBs.Length);
        foreach (var leaf in tree.LeafRBs)
        {
            Assert.False(leaf.IsKinematic);
            Assert.Contains(allowed, a => Vector3.Distance(a, leaf.Velocity * leaf.Mass) < 1e-4f);
        }
    }

    [Fact]
    public void The_tree_hides_and_hands_itself_to_its_area_1_5_s_after_the_cut()
    {
        var tree = _w.AddTree(new Vector3(0f, 0f, 3f));
        // Stays uncut, so the area's list must hold the felled tree alone.
        _w.AddTree(new Vector3(3f, 0f, 3f));
        ForestWorld.CutWith(tree, Saw);

        // The checks fall at 0.95, 1.40 and 1.55 s after the cut: still full size, then still
        // active and not handed over, then both done.
        _w.StepSeconds(0.95);
        Assert.Equal(new Vector3(ForestTemplates.TreeScale), tree.Transform.LocalScale);
        _w.StepSeconds(0.45);
        Assert.True(tree.GameObject.ActiveSelf);
        Assert.Empty(_w.Area.RemovedTree);
        _w.StepSeconds(0.15);
        Assert.False(tree.GameObject.ActiveSelf);
        Assert.Equal(new IResetable[] { tree }, _w.Area.RemovedTree);
        // Its log stays behind, lying where it fell.
        Assert.True(tree.Trunk!.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_tree_that_drops_no_trunk_shrinks_it_away_and_yields_nothing()
    {
        var tree = _w.AddTree(new Vector3(0f, 0f, 3f));
        tree.DropTrunk = false;
        ForestWorld.CutWith(tree, Saw);
        var trunk = tree.Trunk!;
        // The trunk is released to physics but stays a child of the tree; by 0.75 s it has shrunk
        // to nothing and its log is off, so there is nothing to pick up.
        Assert.Equal(tree.Transform, trunk.Transform.Parent);
        Assert.False(trunk.IsKinematic);

        _w.StepSeconds(0.75);
        Assert.Equal(Vector3.Zero, trunk.Transform.LocalScale);
        Assert.False(trunk.GetComponent<DroppedLog>()!.Enabled);
        Assert.Equal(DroppedLog.TakenTag, trunk.GameObject.Tag);
    }

    [Fact]
    public void Driving_into_a_tree_cuts_it_fells_it_and_its_log_is_picked_up()
    {
        var tree = _w.AddTree(new Vector3(0f, 0f, 4f));
        var crawled = false;
        // The physics world reports the saws in the tree's volume; the vehicle crawls while they cut.
        for (var frame = 0; frame < 120 && !tree.TreeCutted; frame++)
        {
            _w.Vehicle.MoveDir = Vector3.UnitZ;
            _w.Host.Step();
            crawled |= _w.Vehicle.SpeedWhileCutting == 0.25f;
        }
        Assert.True(tree.TreeCutted);
        Assert.True(crawled);
        Assert.Contains("Chop", _w.Sounds);
        Assert.Equal(-1f, _w.Vehicle.SpeedWhileCutting);
        // The tree stands at 4, so a vehicle still short of 2 has cut it with the saws reaching
        // ahead.
        Assert.True(_w.Vehicle.Transform.Position.Z < 2f, "the saws reach the tree before the hull does");

        // The trunk topples away from the vehicle and comes to lie on the ground.
        _w.StepSeconds(1.6);
        var trunk = tree.Trunk!;
        Assert.False(tree.GameObject.ActiveSelf);
        Assert.Equal(new IResetable[] { tree }, _w.Area.RemovedTree);
        // The dot product is the cosine of the tilt, so a value below 0.5 means the trunk leans by
        // more than 60 degrees.
        Assert.True(Vector3.Dot(trunk.Transform.Up, Vector3.UnitY) < 0.5f, $"the trunk still stands: up {trunk.Transform.Up}");
        Assert.True(trunk.Transform.Position.Z > 4f);
        Assert.InRange(trunk.Transform.Position.Y, -0.1f, 1f);

        // Brings the time since the cut to 2.1 s, past the log's delay.
        _w.StepSeconds(0.5);
        Assert.Equal(DroppedLog.CollectableTag, trunk.GameObject.Tag);
        for (var frame = 0; frame < 300 && UiManager.LogsCount(1) == 0; frame++)
        {
            // Worked out anew each frame, since both the vehicle and the trunk may move; height is
            // dropped to keep the heading level.
            var to = trunk.Transform.Position - _w.Vehicle.Transform.Position;
            _w.Vehicle.MoveDir = Vector3.Normalize(new Vector3(to.X, 0f, to.Z));
            _w.Host.Step();
        }
        Assert.Equal(1, UiManager.LogsCount(1));
        // The count rises on contact, but the trunk hides and the back fills only when its flight
        // has ended.
        _w.StepSeconds(0.4);
        Assert.False(trunk.GameObject.ActiveSelf);
        Assert.Equal(1, _w.Vehicle.curBackLogs);
    }

    [Fact]
    public void A_standing_forest_has_no_frame_hooks_and_no_bodies_in_the_physics_world()
    {
        // Taken once the world is built, so that only what the trees add could change the counts.
        // One hook or body per tree would raise them by 50 or more.
        var before = _w.Host.Scene.FrameHookCount;
        var bodies = _w.Host.Runtime.Physics.BodyCount;
        for (var i = 0; i < 50; i++) _w.Host.Add(ForestTemplates.FieldTree(CrownShape.Pine, 1, _w.Area, new Vector3(i, 0f, 10f)).GameObject);
        _w.Host.Add(ForestTemplates.Garden(1, new Vector3(0f, 0f, -10f)).GameObject);
        _w.Host.Step();
        Assert.Equal(before, _w.Host.Scene.FrameHookCount);
        Assert.Equal(bodies, _w.Host.Runtime.Physics.BodyCount);
    }

    /// <summary>
    /// Compares by distance, because normalising and dividing by the mass leave small float errors.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
