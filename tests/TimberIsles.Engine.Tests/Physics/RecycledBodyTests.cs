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
    public void OnceThereAreSparesMakingAndTakingAwayCopiesWithBodiesAllocatesNothing()
    {
        // Floating apart, so that no contacts come and go: the simulation's own contact pools are
        // not what is measured here.
        var s = new PhysicsScene();
        var buoy = new Template("buoy", () =>
        {
            var go = new GameObject("buoy");
            PhysicsScene.Body(go, gravity: false);
            PhysicsScene.Box(go, new Vector3(1f, 0.4f, 0.6f));
            PhysicsScene.Sphere(go.AddChild("float", new Vector3(0f, 0.5f, 0f)), 0.2f, trigger: true);
            return go;
        });
        var lying = new Queue<GameObject>();
        var made = 0;
        void Cycle(int copies)
        {
            for (var i = 0; i < copies; i++)
            {
                lying.Enqueue(s.Host.Runtime.Instantiate(buoy, new Vector3(4f * (made++ % 12), 5f, 0f), Quaternion.Identity));
                if (lying.Count > 4) lying.Dequeue().Recycle();
                s.Steps(3);
            }
        }
        Cycle(20);
        Assert.Equal(0, Allocations.Least(() => Cycle(10)));
    }
}
