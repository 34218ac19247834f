using TimberIsles.Engine.Scene;

namespace TimberIsles.Engine.Physics;

/// <summary>
/// The built body and colliders on one transform. The transform reports its changes here, and the
/// watch queues itself once for the next step's look at moved transforms. It stays on the
/// transform when its last collider goes: a collider switched off and on again (a felled tree's
/// trunk, a regrown forest) finds it there rather than making a new one.
/// </summary>
internal sealed class TransformWatch : ITransformObserver
{
    public TransformWatch(PhysicsWorld world, Transform transform)
    {
        World = world;
        Transform = transform;
    }

    public readonly PhysicsWorld World;
    public readonly Transform Transform;
    public readonly List<ColliderState> Colliders = new(1);
    public BodyState? Body;
    public bool Queued;

    public void VersionRaised(Transform transform)
    {
        if (Queued) return;
        Queued = true;
        World.Queue(this);
    }
}
