using TimberIsles.Engine.Scene;

namespace TimberIsles.Engine.Physics;

/// <summary>
/// The built body and colliders on one transform. The transform reports its changes here, and the
/// watch queues itself once for the next step's look at moved transforms.
/// </summary>
internal sealed class TransformWatch : ITransformObserver
{
    readonly PhysicsWorld _world;

    public TransformWatch(PhysicsWorld world, Transform transform)
    {
        _world = world;
        Transform = transform;
    }

    public readonly Transform Transform;
    public readonly List<ColliderState> Colliders = new(1);
    public BodyState? Body;
    public bool Queued;

    public void VersionRaised(Transform transform)
    {
        if (Queued) return;
        Queued = true;
        _world.Queue(this);
    }

    /// <summary>Stops observing once nothing built is left on the transform.</summary>
    public void DetachWhenEmpty()
    {
        if (Body != null || Colliders.Count > 0) return;
        if (Transform.Observer == this) Transform.Observer = null;
    }
}
