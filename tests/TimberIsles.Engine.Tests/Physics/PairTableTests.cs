using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using TimberIsles.Engine.Physics;
using TimberIsles.Engine.Scene;

namespace TimberIsles.Engine.Tests.Physics;

public class PairTableTests
{
    readonly PhysicsScene _s = new();

    // Boxes of 1 in a grid over the floor, dropped from a little height: each makes a pair with the floor.
    List<GameObject> DropBoxes(int side, float height)
    {
        var boxes = new List<GameObject>();
        for (var x = 0; x < side; x++)
            for (var z = 0; z < side; z++)
                boxes.Add(_s.Object($"box {x},{z}", new Vector3(-8 + 2 * x, height, -8 + 2 * z), g =>
                {
                    PhysicsScene.Body(g);
                    PhysicsScene.Box(g, Vector3.One);
                }));
        return boxes;
    }

    static void AssertResting(List<GameObject> boxes)
    {
        foreach (var b in boxes)
            Assert.InRange(b.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void ThePairTableFollowsThePairsAndContactsHoldWhileItIsRebuilt()
    {
        _s.Floor();
        var boxes = DropBoxes(8, 2f);
        _s.Steps(40);

        // Landed and still awake: far more pairs than a small table holds came, so it grew, and was fitted again.
        var (slots, pairs, fitted) = _s.World.PairTable;
        Assert.True(fitted, "the physics library's pair table is not reachable: its version changed");
        Assert.InRange(pairs, 64, 1000);
        AssertFitted();
        _s.Steps(110);
        AssertResting(boxes);
        AssertFitted();

        foreach (var b in boxes) b.Destroy();
        _s.Steps(2);
        Assert.Equal(PairSetFit.MinimumSlots, _s.World.PairTable.Slots);

        // A small table grows again as pairs come, and the new boxes land as the first ones did.
        var again = DropBoxes(8, 1f);
        _s.Steps(150);
        AssertResting(again);
        AssertFitted();
    }

    void AssertFitted()
    {
        var (slots, pairs, _) = _s.World.PairTable;
        Assert.InRange(slots, PairSetFit.SlotsFor(pairs), 2 * PairSetFit.SlotsFor(pairs));
    }

    [Fact]
    public void RefittingAfterBurstsOfPairsMakesNothingNewOnceWarm()
    {
        using var world = new World { Gravity = JVector.Zero };
        var bodies = new RigidBody[64];
        for (var i = 0; i < bodies.Length; i++)
        {
            bodies[i] = world.CreateRigidBody();
            bodies[i].AddShape(new BoxShape(1f));
            // Kinematic, so that the boxes stay where they are put.
            bodies[i].MotionType = MotionType.Kinematic;
        }
        var fit = new PairSetFit(world);
        Assert.True(fit.Works, "the physics library's pair table is not reachable: its version changed");

        // All boxes on one spot (2,016 pairs: the library grows its table), then apart in twos
        // (32 pairs): the fit rehashes the pairs left into a small table.
        long Burst()
        {
            for (var i = 0; i < bodies.Length; i++) Place(bodies[i], new JVector(0.01f * i, 0f, 0f));
            world.Step(0.02f, false);
            fit.Fit();
            for (var i = 0; i < bodies.Length; i++) Place(bodies[i], new JVector(i / 2 * 10f, 0f, 0.5f * (i % 2)));
            world.Step(0.02f, false);
            world.Step(0.02f, false);
            var (grown, _) = world.DynamicTree.HashSetInfo;

            var before = GC.GetAllocatedBytesForCurrentThread();
            fit.Fit();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

            var (slots, pairs) = world.DynamicTree.HashSetInfo;
            Assert.True(grown > 2 * slots, $"the table of {grown} slots was not fitted");
            Assert.Equal(32, pairs);
            return bytes;
        }

        Burst();
        Burst();
        Assert.Equal(0, Math.Min(Burst(), Math.Min(Burst(), Burst())));

        // The pairs kept are the ones there were: the next step finds the same 32.
        world.Step(0.02f, false);
        Assert.Equal(32, world.DynamicTree.HashSetInfo.Count);
    }

    static void Place(RigidBody body, JVector position)
    {
        body.Position = position;
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
    }
}
