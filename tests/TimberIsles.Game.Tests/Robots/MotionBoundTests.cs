using System.Numerics;
using TimberIsles.Engine.Rendering;
using TimberIsles.Engine.Testing;
using TimberIsles.Game.Core;
using TimberIsles.Game.Forest;
using TimberIsles.Game.Tests.Land;
using TimberIsles.Game.Vehicle;

namespace TimberIsles.Game.Tests.Robots;

/// <summary>
/// Culling trusts a motion bound's promise that nothing below it gets farther from its origin than
/// its radius: a part that broke it could be culled while in view. Checked frame by frame at work,
/// and that a bound with an area stays in it (leaving it costs culling, not the picture).
/// </summary>
public class MotionBoundTests
{
    [Fact]
    public void ARobotCuttingCarryingAndStoringALogKeepsEveryPartInsideItsBound()
    {
        var world = new RobotsWorld();
        var tree = world.Tree(RobotsWorld.GaragePosition + new Vector3(2f, 0f, 6f));
        var garage = world.Garage(new[] { tree });
        // Its walk from the garage to the tree and back stays in the area it declares.
        Assert.True(garage.Robot.GetComponent<MotionBound>()!.HasArea);
        var looked = StepChecking(world.Host, 40f, () => garage.Cs.StorageWoodsCount == 1);
        Assert.Equal(1, garage.Cs.StorageWoodsCount);
        Assert.True(looked > 0);
    }

    [Fact]
    public void ASawmillsConveyorKeepsItsCleatsInsideItsBound()
    {
        var world = LandWorld.Start();
        world.AddSawmill();
        Assert.True(StepChecking(world.Host, 8f, () => false) > 0);
    }

    [Theory]
    [InlineData(0.5f)]  // the vehicle beside the tree: the trunk and leaves thrown hard away from it
    [InlineData(4f)]
    public void ATreeCutByTheVehicleKeepsWhatItThrowsOffInsideItsReachUntilItGoes(float beside)
    {
        var world = new RobotsWorld();
        var tree = world.Tree(new Vector3(6f, 0f, 6f));
        world.PlaceVehicle(tree.Transform.Position - new Vector3(beside, 0f, 0f));
        world.Host.Step();
        Assert.False(tree.Flight!.Holding);
        tree.CutTree(world.Vehicle);
        Assert.True(tree.Flight.Holding);
        Assert.True(StepChecking(world.Host, Tree.ShrinkDelay + Tree.ShrinkTime + 0.2f, () => !tree.GameObject.ActiveInHierarchy) > 0);
        Assert.False(tree.GameObject.ActiveInHierarchy);
        tree.ResetTree();
        Assert.False(tree.Flight.Holding);
    }

    [Fact]
    public void ASawmillsClawReachingAnywhereKeepsItsArmInsideItsBound()
    {
        var world = LandWorld.Start();
        var sawmill = world.AddSawmill();
        var far = sawmill.Transform.Position + new Vector3(40f, -10f, 25f);
        // The places it works at, then out of its reach, above it and below the ground: the arm stretches, never farther.
        foreach (var target in new[] { sawmill.LogsInStorage[0].Position, sawmill.LogsInStorage[^1].Position, sawmill.PathToConvPoint[0].Position, sawmill.PathToConvPoint[1].Position, far, sawmill.Transform.Position + new Vector3(0f, 30f, 0f), sawmill.Transform.Position - new Vector3(0f, 5f, 0f) })
        {
            sawmill.Target!.Position = target;
            Assert.True(StepChecking(world.Host, 0.5f, () => false) > 0);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void TheVehicleWithEveryPlaceOfItsBackLoadedKeepsEveryPartInsideItsBound(int model)
    {
        var world = LandWorld.Start();
        world.Prefs.SetInt(SaveKeys.CurSkin, model);
        world.Vehicle.UpdateCar();
        world.GiveLogs(1, VehicleTemplate.SlotCount);
        Assert.Equal(VehicleTemplate.SlotCount, world.Vehicle.curBackLogs);
        Assert.True(StepChecking(world.Host, 0.5f, () => false) > VehicleTemplate.SlotCount);
    }

    // Steps until done or the time is up, checking every bounded mesh each frame; returns how many were looked at.
    static int StepChecking(HeadlessHost host, float seconds, Func<bool> done)
    {
        // Culling's grid, as a window has it: bounds taking hold and letting go are then followed.
        _ = host.Runtime.Rendering.Grid;
        var looked = 0;
        for (var t = 0f; t < seconds && !done(); t += host.FrameTime)
        {
            host.StepSeconds(host.FrameTime);
            foreach (var mr in host.Runtime.Rendering.Meshes)
            {
                var bound = mr.BoundSource;
                if (bound == null) continue;
                var world = mr.Transform.WorldMatrix;
                var bw = bound.Transform.WorldMatrix;
                var reach = Vector3.Distance(world.Translation, bw.Translation) + MeshGrid.MaxAxis(world) * MeshGrid.UnitShapeRadius;
                var limit = bound.Unscaled ? bound.Radius : MeshGrid.MaxAxis(bw) * bound.Radius;
                Assert.True(reach <= limit, $"{mr.GameObject.Name} under {bound.GameObject.Name} reaches {reach}");
                if (bound.HasArea)
                {
                    var r = new Vector3(limit);
                    var inside = Vector3.Min(bw.Translation - r, bound.AreaMin) == bound.AreaMin && Vector3.Max(bw.Translation + r, bound.AreaMax) == bound.AreaMax;
                    Assert.True(inside, $"{bound.GameObject.Name} at {bw.Translation} left its area {bound.AreaMin} to {bound.AreaMax}");
                }
                looked++;
            }
        }
        return looked;
    }
}
