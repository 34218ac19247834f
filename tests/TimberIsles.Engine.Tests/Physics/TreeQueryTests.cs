/*
 * Checks that PhysicsWorld.Query walks a Jitter DynamicTree just as the tree's own Query does, hit
 * for hit and in the same order. The test fills a tree with random boxes, moves and removes some,
 * then puts 200 random boxes to both queries and compares the two lists. The seed comes from the
 * leaf count, so a failing case repeats exactly.
 */
using Jitter2.Collision;
using Jitter2.LinearMath;
using TimberIsles.Engine.Physics;

namespace TimberIsles.Engine.Tests.Physics;

public class TreeQueryTests
{
    sealed class Leaf : IDynamicTreeProxy
    {
        public int NodePtr { get; set; }
        public int SetIndex { get; set; } = -1;
        public JVector Velocity => JVector.Zero;
        public JBoundingBox WorldBoundingBox { get; set; }
    }

    static JBoundingBox RandomBox(Random r, float world, float size)
    {
        // World height is a tenth of its width, so 100 gives a flat layer of 100 by 10 by 100 in
        // which the small query boxes hit often enough.
        var min = new JVector((float)r.NextDouble() * world, (float)r.NextDouble() * world * 0.1f, (float)r.NextDouble() * world);
        var extent = new JVector((float)r.NextDouble() * size, (float)r.NextDouble() * size, (float)r.NextDouble() * size);
        return new JBoundingBox(min, min + extent);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(300)]
    public void TheTriggerSearchsWalkFindsWhatTheTreesOwnQueryFindsInTheSameOrder(int leaves)
    {
        var r = new Random(leaves + 7);
        var tree = new DynamicTree(static (_, _) => false);
        var live = new List<Leaf>();
        for (var i = 0; i < leaves; i++)
        {
            var leaf = new Leaf { WorldBoundingBox = RandomBox(r, 100f, 6f) };
            tree.AddProxy(leaf);
            live.Add(leaf);
        }
        // Moved and removed leaves leave a tree of another shape than one built at once.
        for (var i = 0; i < leaves / 3; i++)
        {
            var leaf = live[r.Next(live.Count)];
            leaf.WorldBoundingBox = RandomBox(r, 100f, 6f);
            tree.Update(leaf);
        }
        // With 300 leaves, 100 moves and 30 removals leave 270; with 0 or 1 leaf both loops run
        // zero times, which keeps r.Next away from an empty list.
        for (var i = 0; i < leaves / 10; i++)
        {
            var k = r.Next(live.Count);
            tree.RemoveProxy(live[k]);
            live.RemoveAt(k);
        }

        var world = new PhysicsWorld();
        var expected = new List<IDynamicTreeProxy>();
        var found = new List<IDynamicTreeProxy>();
        var nonEmpty = 0;
        for (var q = 0; q < 200; q++)
        {
            var box = RandomBox(r, 100f, q % 10 == 0 ? 60f : 8f);
            expected.Clear();
            found.Clear();
            tree.Query(expected, in box);
            world.Query(tree, in box, found);
            Assert.Equal(expected, found);
            if (expected.Count > 0) nonEmpty++;
        }
        // Two empty lists are equal too, so without this count the comparison could pass without
        // having tested a hit.
        if (leaves > 1) Assert.True(nonEmpty > 50, $"only {nonEmpty} queries found anything");
    }
}
