using System.Numerics;
using TimberIsles.Engine.Physics;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.Testing;

namespace TimberIsles.Engine.Tests.Physics;

/// <summary>Copies with a body and a solid box, dropped one after another onto a heap, the oldest taken away.</summary>
public class RecycledBodyTests
{
    sealed class Heap
    {
        public readonly PhysicsScene Scene = new();
        readonly Template _crate = new("crate", () =>
        {
            var go = new GameObject("crate");
            PhysicsScene.Body(go);
            PhysicsScene.Box(go, new Vector3(1f, 0.4f, 0.6f));
            return go;
        });
        readonly Queue<GameObject> _lying = new();
        readonly bool _recycle;
        int _dropped;

        public Heap(bool recycle)
        {
            _recycle = recycle;
            Scene.Floor();
        }

        // Each drop lands a little apart from the last, turned, on what still lies there.
        public void Drop(int drops)
        {
            for (var i = 0; i < drops; i++)
            {
                var k = _dropped++;
                var at = new Vector3(0.3f * (k % 5) - 0.6f, 2.5f, 0.25f * (k % 3) - 0.25f);
                _lying.Enqueue(Scene.Host.Runtime.Instantiate(_crate, at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f * k)));
                if (_lying.Count > 10)
                {
                    var oldest = _lying.Dequeue();
                    if (_recycle) oldest.Recycle();
                    else oldest.Destroy();
                }
                Scene.Steps(5);
            }
        }

        public List<(Vector3, Quaternion)> Poses() => _lying.Select(c => (c.Transform.Position, c.Transform.Rotation)).ToList();
    }

    [Fact]
    public void CopiesUsedAgainFallAndPileExactlyAsNewCopiesDo()
    {
        var made = new Heap(recycle: false);
        var reused = new Heap(recycle: true);
        for (var round = 0; round < 6; round++)
        {
            made.Drop(5);
            reused.Drop(5);
            Assert.Equal(made.Poses(), reused.Poses());
        }
        // They did pile: the crates lie at different heights.
        Assert.True(made.Poses().Select(p => p.Item1.Y).Distinct().Count() > 1);
    }

    [Fact]
    public void OnceThereAreSparesDroppingAndTakingAwayCopiesAllocatesNothing()
    {
        var heap = new Heap(recycle: true);
        heap.Drop(30);
        // The simulation's own contact pools grow now and then while the heap finds its most
        // contacts; copies made anew would show in every window.
        Assert.Equal(0, Allocations.Least(() => heap.Drop(10), windows: 8));
    }
}
