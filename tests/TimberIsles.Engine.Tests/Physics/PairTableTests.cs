using System.Numerics;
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
}
