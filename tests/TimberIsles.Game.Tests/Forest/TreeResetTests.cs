/*
 * Checks that a felled tree can be put back, whatever has happened to its pieces since. The tests
 * cut a tree, let time pass, move or collect the pieces, and then call ResetTree, or ResetCoinTree
 * for a garden tree. ResetTree gives a full standing tree with no cut progress, while
 * ResetCoinTree leaves a hidden sprout that keeps it. The expected poses are literals, so a change
 * to the standing pose in the game needs the same change here.
 */
using System.Numerics;
using TimberIsles.Engine.Physics;
using TimberIsles.Game.Core;
using TimberIsles.Game.Forest;
using TimberIsles.Game.Tests.Support;
using TimberIsles.Game.Vehicle;

namespace TimberIsles.Game.Tests.Forest;

public class TreeResetTests : GameTest
{
    readonly ForestWorld _w;

    /// <summary>
    /// Built in the body, because C# runs field initialisers before the base constructors, and the
    /// statics have to be reset first.
    /// </summary>
    public TreeResetTests() => _w = new ForestWorld();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ResetTree_brings_back_the_same_trunk_whether_it_lies_on_the_ground_or_was_collected(bool collected)
    {
        var tree = _w.AddTree(new Vector3(0f, 0f, 3f), CrownShape.Pine);
        // Read before the cut, since falling swaps the bark for the log material and the reset
        // must bring this one back.
        var bark = tree.TrunkRenderer!.Material;
        ForestWorld.CutWith(tree, _w.VehicleSaws[0]);
        Assert.Equal(Looks.LogMaterial(1), tree.TrunkRenderer.Material);
        // Past both the hiding of the tree and the log's delay, so the trunk can be collected.
        _w.StepSeconds(2.1);
        var trunk = tree.Trunk!;
        Assert.Equal(DroppedLog.CollectableTag, trunk.GameObject.Tag);
        // It rolled away from where it stood.
        trunk.Transform.Position = new Vector3(2f, 0.2f, 6f);
        trunk.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1.5f);
        if (collected)
        {
            // The vehicle's own trigger takes the log. Once the flight is over the trunk is
            // inactive, so in this case the reset has to show it again as well as move it.
            TriggerHooks.Enter(_w.Vehicle, trunk.GetComponent<CapsuleCollider>()!);
            _w.StepSeconds(0.4);
            Assert.False(trunk.GameObject.ActiveSelf);
            Assert.Equal(1, UiManager.LogsCount(1));
        }

        tree.ResetTree();

        Assert.True(tree.GameObject.ActiveSelf);
        Assert.True(trunk.GameObject.ActiveInHierarchy);
        Assert.Equal(tree.Transform, trunk.Transform.Parent);
        // These are local values, so they describe a standing trunk only because it is back under
        // the tree.
        Assert.Equal(new Vector3(0.052f, 0.15f, 0.021f), trunk.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, trunk.Transform.LocalRotation);
        Assert.Equal(new Vector3(1.22f), trunk.Transform.LocalScale);
        Assert.True(trunk.IsKinematic);
        Assert.Equal(DroppedLog.TakenTag, trunk.GameObject.Tag);
        Assert.False(trunk.GetComponent<DroppedLog>()!.Enabled);
        Assert.Equal(bark, tree.TrunkRenderer.Material);
        Assert.Equal(new Vector3(ForestTemplates.TreeScale), tree.Transform.LocalScale);
        Assert.True(tree.Capsule!.Enabled);
        Assert.False(tree.TreeCutted);
        Assert.Equal(0f, tree.CutTime);
        Assert.Equal(1, _w.Area.TreesCount);

        // No longer collectable: touching it takes nothing, and it can be cut again.
        var carried = UiManager.LogsCount(1);
        // The number carried is 1 in the collected case and 0 in the other, so the check is for no
        // change rather than for a fixed number.
        TriggerHooks.Enter(_w.Vehicle, trunk.GetComponent<CapsuleCollider>()!);
        Assert.Equal(carried, UiManager.LogsCount(1));
        ForestWorld.CutWith(tree, _w.VehicleSaws[0]);
    }

    [Fact]
    public void A_trunk_still_flying_onto_the_back_when_its_tree_stands_up_again_lands_there()
    {
        var tree = _w.AddTree(new Vector3(0f, 0f, 3f));
        ForestWorld.CutWith(tree, _w.VehicleSaws[0]);
        _w.StepSeconds(2.1);
        var trunk = tree.Trunk!;
        var log = trunk.GetComponent<DroppedLog>()!;
        TriggerHooks.Enter(_w.Vehicle, trunk.GetComponent<CapsuleCollider>()!);
        // Contact raises the log count at once, while curBackLogs waits for the landing; a single
        // step leaves the trunk between the two.
        _w.Host.Step();
        Assert.True(log.IsFlying);
        Assert.Equal(1, UiManager.LogsCount(1));
        Assert.Equal(0, _w.Vehicle.curBackLogs);

        // The area grows back while the trunk is halfway.
        tree.ResetTree();

        // The reset completes the landing before it takes the trunk back. Otherwise the player
        // would have a log counted with nothing on the vehicle's back.
        Assert.False(log.IsFlying);
        Assert.Equal(1, _w.Vehicle.curBackLogs);
        Assert.Equal(1, _w.Vehicle.BackLogsTypes[0]);
        Assert.True(_w.Vehicle.BackLogs[0].ActiveSelf);
        // The tree has its trunk back, standing; nothing moves it any more.
        Assert.Equal(tree.Transform, trunk.Transform.Parent);
        // Longer than the flight lasts, so a landing still pending would have moved or hidden the
        // trunk, or counted it a second time.
        _w.StepSeconds(0.5);
        Assert.Equal(new Vector3(0.052f, 0.15f, 0.021f), trunk.Transform.LocalPosition);
        Assert.True(trunk.GameObject.ActiveSelf);
        Assert.Equal(1, _w.Vehicle.curBackLogs);
        Assert.Equal(1, UiManager.LogsCount(1));
    }

    /// <summary>
    /// The columns are tree type, crown shape, leaf index, and the position, rotation and scale
    /// expected. Positions are compared exactly, so the digits matter: pine leaves 4 and 5 differ
    /// only by 0.05 against 0.050000027.
    /// </summary>
    public static TheoryData<int, CrownShape, int, Vector3, Quaternion, float> Poses => new()
    {
        { 1, CrownShape.Common, 0, new Vector3(0.36044663f, 0.64f, -0.3195768f), Quaternion.Identity, 1.22f },
        { 1, CrownShape.Common, 11, new Vector3(0.4166689f, -0.150001f, 0.37997594f), Quaternion.Identity, 1.22f },
        { 4, CrownShape.Common, 7, new Vector3(-0.33910486f, -0.150001f, -0.3757975f), Quaternion.Identity, 1.22f },
        { 5, CrownShape.Common, 3, new Vector3(-0.28592098f, 0f, -0.25443208f), Quaternion.Identity, 1.22f },
        { 2, CrownShape.Pine, 4, new Vector3(0.05f, -1.71f, 0f), Quaternion.Identity, 1f },
        { 2, CrownShape.Pine, 5, new Vector3(0.050000027f, -1.71f, 0f), Quaternion.Identity, 1f },
        { 2, CrownShape.Pine, 15, new Vector3(0.050000027f, -1.4135182f, 0f), Quaternion.Identity, 1f },
        { 3, CrownShape.Palm, 0, new Vector3(0.037f, -0.052f, -0.019f), new Quaternion(0.008312007f, 0.9678265f, -0.24953519f, -0.031224009f), 1f },
        { 3, CrownShape.Palm, 3, new Vector3(0.036997985f, -0.052000523f, -0.019000396f), new Quaternion(0.34273648f, 0.41538823f, -0.12611696f, 0.83311397f), 1f },
        { 6, CrownShape.Mushroom, 7, new Vector3(0.50491846f, -0.19599983f, 0.172835f), new Quaternion(-1.1160191e-08f, -0.20730409f, 5.9183963e-10f, -0.97827655f), 1f },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void Resetting_puts_every_leaf_on_the_table_of_its_crown_shape(int treeType, CrownShape shape, int leaf, Vector3 position, Quaternion rotation, float scale)
    {
        var tree = _w.AddTree(new Vector3(0f, 0f, 3f), shape);
        // The leaf table is looked up by treeType, not by crown shape, so each row has to name a
        // matching pair.
        tree.treeType = treeType;
        ForestWorld.CutWith(tree, _w.VehicleSaws[0]);
        // The whole pose is spoiled, so a value that comes out right was set by the reset and not
        // merely left alone.
        foreach (var piece in tree.LeafRBs)
        {
            // Where the flight left them.
            piece.Transform.LocalPosition = new Vector3(5f, -3f, 2f);
            piece.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 2f);
            piece.Transform.LocalScale = new Vector3(0.3f);
        }

        tree.ResetTree();

        var t = tree.LeafRBs[leaf].Transform;
        Assert.Equal(position, t.LocalPosition);
        // A quaternion and its negative are the same rotation, so the dot product may be 1 or -1.
        // The literal is normalised first, because rounded digits need not have length 1.
        Assert.Equal(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(rotation), t.LocalRotation)), 5);
        Assert.Equal(new Vector3(scale), t.LocalScale);
        Assert.All(tree.LeafRBs, l => Assert.True(l.IsKinematic));
        // The row pins one leaf by its numbers; this compares the position of every piece with the
        // game's own table.
        var table = TreeDefault.LeavesOf(treeType);
        for (var i = 0; i < tree.LeafRBs.Length; i++) Assert.Equal(table[i].Pos, tree.LeafRBs[i].Transform.LocalPosition);
    }

    [Fact]
    public void The_sprout_of_a_garden_tree_stands_lower_without_its_crown_and_keeps_its_cut_progress()
    {
        var garden = ForestTemplates.Garden(1, new Vector3(0f, 0f, 8f));
        _w.Host.Add(garden.GameObject);
        var tree = garden.Trees[0].GetComponent<Tree>()!;
        tree.GameObject.SetActive(true);
        tree.SetToCanBeCutted();
        _w.Host.Step();
        ForestWorld.CutWith(tree, _w.VehicleSaws[0]);
        var progress = tree.CutTime;
        _w.StepSeconds(1.6);
        Assert.False(tree.GameObject.ActiveSelf);

        tree.ResetCoinTree();

        var trunk = tree.Trunk!.Transform;
        // The sprout's trunk sits at a height of 0.06, against 0.15 after a full reset.
        Assert.Equal(new Vector3(0.052f, 0.06f, 0.021f), trunk.LocalPosition);
        Assert.Equal(new Vector3(1.22f), trunk.LocalScale);
        Assert.Equal(Quaternion.Identity, trunk.LocalRotation);
        Assert.True(tree.Trunk.IsKinematic);
        Assert.True(trunk.GameObject.ActiveSelf);
        // The check is on the parents, since a zero scale there hides the leaves below it whatever
        // their own scale.
        Assert.Equal(Vector3.Zero, tree.LeafRBs[0].Transform.Parent!.LocalScale);
        Assert.Equal(Vector3.Zero, tree.LeafRBs[2].Transform.Parent!.LocalScale);
        Assert.Equal(new Vector3(ForestTemplates.GardenTreeScale), tree.Transform.LocalScale);
        Assert.False(tree.CanBeCutted);
        Assert.False(tree.TreeCutted);
        Assert.True(tree.Capsule!.Enabled);
        Assert.Equal(progress, tree.CutTime);
        Assert.False(tree.GameObject.ActiveSelf);

        // Planted and grown again, it falls at the first contact.
        tree.GameObject.SetActive(true);
        tree.SetToCanBeCutted();
        // CutWith returns the number of reports it took. The kept time already meets the limit, so
        // the first report cuts, where a tree starting from 0 needs about 51.
        Assert.Equal(1, ForestWorld.CutWith(tree, _w.VehicleSaws[0]));
    }
}
