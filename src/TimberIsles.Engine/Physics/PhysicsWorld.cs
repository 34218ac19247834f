namespace TimberIsles.Engine.Physics;

/// <summary>The physics simulation of the running scene: bodies, colliders and trigger reports.</summary>
public sealed class PhysicsWorld
{
    readonly HashSet<Collider> _colliders = new();
    readonly HashSet<Rigidbody> _bodies = new();

    public int ColliderCount => _colliders.Count;
    public int BodyCount => _bodies.Count;

    internal void Add(Collider c) => _colliders.Add(c);
    internal void Remove(Collider c) => _colliders.Remove(c);
    internal void OnColliderChanged(Collider c) { }
    internal void Add(Rigidbody b) => _bodies.Add(b);
    internal void Remove(Rigidbody b) => _bodies.Remove(b);

    /// <summary>Advances the simulation by one fixed step and reports trigger overlaps.</summary>
    internal void Step(float dt)
    {
    }
}
