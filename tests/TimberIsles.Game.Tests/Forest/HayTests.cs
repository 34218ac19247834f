/*
 * Tests patches of grass and tea, both as members of a forest area and as plants of a garden. An
 * area patch gives a haystack when cut, and what happens to that haystack depends on whether the
 * player or a robot did the cutting; a garden patch gives coins instead. Field sets up an area
 * patch three units in front of the vehicle, CutWith feeds it saw contacts until it is cut, and
 * Haystack finds what was thrown. The two ways back, ResetTree and ResetCoinTree, are tested for
 * the pose and cut progress they leave behind.
 */
using System.Numerics;
using TimberIsles.Engine.Diagnostics;
using TimberIsles.Engine.Physics;
using TimberIsles.Engine.Scene;
using TimberIsles.Game.Core;
using TimberIsles.Game.Forest;
using TimberIsles.Game.Tests.Services;
using TimberIsles.Game.Tests.Support;
using TimberIsles.Game.Vehicle;

namespace TimberIsles.Game.Tests.Forest;

public class HayTests : GameTest
{
    readonly ForestWorld _w;

    public HayTests() => _w = new ForestWorld();

    /// <summary>
    /// The patch stands at z = 3 with the vehicle at the origin, which fixes the direction of the
    /// throw expected below. The area's count is raised by hand before the host steps.
    /// </summary>
    Hay Field(bool tea = false)
    {
        var hay = tea
            ? ForestTemplates.TeaPatch(5, _w.Area, new Vector3(0f, 0f, 3f))
            : ForestTemplates.GrassPatch(4, _w.Area, new Vector3(0f, 0f, 3f));
        _w.Host.Add(hay.GameObject);
        _w.Area.TreesCount++;
        _w.Host.Step();
        return hay;
    }

    /// <summary>
    /// Looks among the root objects, so a haystack that has been taken into a carrier's slot is not
    /// found and the result is null.
    /// </summary>
    GameObject? Haystack() => _w.Host.Scene.Roots.FirstOrDefault(r => r.GetComponent<DroppedLog>() != null && !r.IsDestroyed);

    [Fact]
    public void A_patch_cut_by_the_player_loses_its_top_and_throws_a_haystack_towards_the_vehicle_in_the_same_step()
    {
        var hay = Field();
        // Read before the cut, since the haystack's starting point is measured from the top, three
        // units above it.
        var top = hay.TopGrass!.Position;
        ForestWorld.CutWith(hay, _w.VehicleSaws[0]);

        Assert.Equal(Vector3.Zero, hay.TopGrass.LocalScale);
        Assert.True(hay.GameObject.ActiveSelf);
        Assert.False(hay.Capsule!.Enabled);
        Assert.Equal(new IResetable[] { hay }, _w.Area.RemovedTree);
        var stack = Haystack()!;
        Assert.Equal(4, stack.GetComponent<DroppedLog>()!.LogType);
        Assert.Equal(top + new Vector3(0f, 3f, 0f), stack.Transform.Position);
        Assert.Equal(Quaternion.Identity, stack.Transform.Rotation);
        var body = stack.GetComponent<Rigidbody>()!;
        // The throw is an impulse: (0, 0, -3) leads from the patch to the vehicle, 3 is added
        // upwards, and dividing by the mass gives the velocity.
        Assert.Equal(new Vector3(0f, 3f, -3f) / body.Mass, body.Velocity);
        // A haystack thrown at the player starts as taken and becomes collectable after
        // CollectableDelay; one cut by a robot, in the next test, is collectable from the start.
        Assert.Equal(DroppedLog.TakenTag, stack.Tag);
        Assert.Contains("Chop", _w.Sounds);
        Assert.Equal(new[] { new Vector3(0f, 0f, 1f) }, _w.BonusAsks);
        Assert.Equal(-1f, _w.Vehicle.SpeedWhileCutting);
    }

    [Fact]
    public void A_patch_cut_by_a_robot_drops_a_haystack_it_can_take_at_once()
    {
        var hay = Field(tea: true);
        ForestWorld.CutWith(hay, _w.RobotSaw);
        var stack = Haystack()!;
        Assert.Equal(5, stack.GetComponent<DroppedLog>()!.LogType);
        Assert.Equal(DroppedLog.CollectableTag, stack.Tag);
        // For a robot there is no throw, chop sound or bonus request; the haystack begins at rest.
        Assert.Equal(Vector3.Zero, stack.GetComponent<Rigidbody>()!.Velocity);
        Assert.DoesNotContain("Chop", _w.Sounds);
        Assert.Empty(_w.BonusAsks);
        // The bare tea bush stays while the leaves are gone.
        Assert.Equal(Vector3.One, hay.TeaPlant!.LocalScale);
    }

    [Fact]
    public void A_haystack_that_flew_onto_a_back_is_the_one_the_next_cut_throws_as_if_new()
    {
        var hay = Field();
        ForestWorld.CutWith(hay, _w.VehicleSaws[0]);
        var first = Haystack()!;
        // Taken as a carrier takes it: still, flying to a slot where it shrinks, turned, and lands.
        first.GetComponent<Rigidbody>()!.IsKinematic = true;
        // The slot has its own position and a turn of one radian, so a pose left over from it
        // would show up in the checks after the second cut.
        var slot = _w.Host.Add(new GameObject("slot"));
        slot.Transform.Position = new Vector3(2f, 1f, 0f);
        slot.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        var landed = false;
        // The landing is reported through the callback, and one more step follows before the
        // haystack is looked for.
        first.GetComponent<DroppedLog>()!.MoveToTarget(slot.Transform, () => landed = true);
        Assert.True(_w.Host.StepUntil(() => landed, 60));
        _w.Host.Step();
        Assert.Null(Haystack());

        // Stands the patch up again so that it can be cut a second time without waiting for the
        // area's countdown.
        hay.ResetTree();
        _w.Host.Step();
        ForestWorld.CutWith(hay, _w.VehicleSaws[0]);
        var stack = Haystack()!;
        // The same object is used again, so everything the flight changed must be undone: parent,
        // position, rotation, scale, the kinematic flag and the tag.
        Assert.Same(first, stack);
        Assert.True(stack.ActiveInHierarchy);
        Assert.Equal(hay.TopGrass!.Position + new Vector3(0f, 3f, 0f), stack.Transform.Position);
        Assert.Equal(Quaternion.Identity, stack.Transform.Rotation);
        Assert.Equal(Vector3.One, stack.Transform.LocalScale);
        var body = stack.GetComponent<Rigidbody>()!;
        Assert.False(body.IsKinematic);
        Assert.Equal(new Vector3(0f, 3f, -3f) / body.Mass, body.Velocity);
        Assert.Equal(DroppedLog.TakenTag, stack.Tag);
        _w.Host.StepSeconds(DroppedLog.CollectableDelay + 0.1);
        Assert.Equal(DroppedLog.CollectableTag, stack.Tag);
    }

    [Theory]
    [InlineData(4, 100f)]
    [InlineData(5, 1f)]
    [InlineData(1, 1f)]
    public void Reset_stands_the_grass_top_at_the_scale_of_its_kind(int treeType, float scale)
    {
        var hay = Field();
        // The patch is built as grass and only its number is changed, which shows that ResetTree
        // picks the scale by treeType: 100 for 4, and 1 for the other two cases.
        hay.treeType = treeType;
        ForestWorld.CutWith(hay, _w.VehicleSaws[0]);
        hay.ResetTree();
        Assert.Equal(new Vector3(scale), hay.TopGrass!.LocalScale);
        Assert.True(hay.Capsule!.Enabled);
        Assert.False(hay.TreeCutted);
        Assert.Equal(0f, hay.CutTime);
        // Also a check: CutWith throws if the patch is not cut within 1000 reports, so a patch
        // that could not be cut again would fail here.
        ForestWorld.CutWith(hay, _w.VehicleSaws[0]);
    }

    [Fact]
    public void A_garden_patch_disappears_at_once_and_throws_the_coins_of_the_reward()
    {
        var log = new RecordingLog();
        var previous = Log.Default;
        // Log.Default is shared by the whole process, so the finally block puts the former log
        // back even if a check fails.
        Log.Default = log;
        try
        {
            var garden = ForestTemplates.Garden(1, new Vector3(0f, 0f, 15f), tea: true);
            _w.Host.Add(garden.GameObject);
            // Ten does not divide evenly by four coins: whole shares of 2 add up to 8. The final
            // balance of 10 proves that the remainder is paid as well.
            garden.reward = 10;
            var hay = garden.Trees[0].GetComponent<Hay>()!;
            // Activating the plant and allowing the cut by hand skips the planting of twenty logs.
            hay.GameObject.SetActive(true);
            hay.SetToCanBeCutted();

            ForestWorld.CutWith(hay, _w.VehicleSaws[0]);

            Assert.False(hay.GameObject.ActiveSelf);
            Assert.Null(Haystack());
            Assert.Equal(4, _w.Coins().Count);
            Assert.Contains("DropCoins 10 4 2", log.Lines);
            // No step has run since the cut, so a patch is counted by its garden in the same call.
            Assert.Equal(1, garden.CuttedTrees);
            Assert.True(_w.Host.StepUntil(() => _w.Coins().Count == 0, 600));
            Assert.Equal(10, UiManager.Coins);
        }
        finally
        {
            Log.Default = previous;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_garden_patch_takes_its_planting_pose_and_keeps_its_cut_progress(bool tea)
    {
        var garden = ForestTemplates.Garden(1, new Vector3(0f, 0f, 15f), tea: true);
        _w.Host.Add(garden.GameObject);
        var hay = garden.Trees[3].GetComponent<Hay>()!;
        // Without a TeaPlant the patch is reset as grass, by moving its parts; with one, the parts
        // are scaled to zero.
        if (!tea) hay.TeaPlant = null;
        hay.GameObject.SetActive(true);
        hay.SetToCanBeCutted();
        ForestWorld.CutWith(hay, _w.VehicleSaws[0]);
        var progress = hay.CutTime;
        // The scales are set to values that differ from the expected tea pose, so the checks can
        // pass only if ResetCoinTree writes them.
        hay.BottomPart!.LocalScale = Vector3.One;
        hay.TopGrass!.LocalScale = Vector3.One;
        if (hay.TeaPlant != null) hay.TeaPlant.LocalScale = new Vector3(0.5f);

        hay.ResetCoinTree();

        Assert.False(hay.CanBeCutted);
        Assert.False(hay.TreeCutted);
        Assert.True(hay.Capsule!.Enabled);
        // Unlike ResetTree, which sets CutTime to 0, this reset leaves it where the cut ended.
        // That is why a single report is enough at the end of the test.
        Assert.Equal(progress, hay.CutTime);
        Assert.False(hay.GameObject.ActiveSelf);
        if (tea)
        {
            Assert.Equal(Vector3.Zero, hay.BottomPart.LocalScale);
            Assert.Equal(Vector3.Zero, hay.TopGrass.LocalScale);
            Assert.Equal(Vector3.One, hay.TeaPlant!.LocalScale);
        }
        else
        {
            Assert.Equal(new Vector3(-0.1f, -1.009f, -0.16f), hay.BottomPart.LocalPosition);
            Assert.Equal(new Vector3(-0.1189815f, -0.46274567f, -0.16f), hay.TopGrass.LocalPosition);
        }

        // In its next cycle it is cut at the first contact.
        hay.GameObject.SetActive(true);
        hay.SetToCanBeCutted();
        Assert.Equal(1, ForestWorld.CutWith(hay, _w.VehicleSaws[0]));
    }
}
