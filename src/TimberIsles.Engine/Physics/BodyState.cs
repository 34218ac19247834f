using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using TimberIsles.Engine.Scene;

namespace TimberIsles.Engine.Physics;

/// <summary>
/// The world's record of one registered rigid body and its simulated counterpart. The simulated
/// body sits at the centre of mass; <see cref="Com"/> is the offset from the object's origin in
/// the object's rotated (unscaled) frame.
/// </summary>
internal sealed class BodyState
{
    readonly PhysicsWorld _world;

    public BodyState(PhysicsWorld world, Rigidbody component)
    {
        _world = world;
        Reset(component);
    }

    /// <summary>Starts the record over for a new registration (records of ended ones serve again).</summary>
    public void Reset(Rigidbody component)
    {
        Component = component;
        Transform = component.Transform;
        Colliders.Clear();
        J = null!;
        Built = false;
        Removed = false;
        NeedsRebuild = false;
        InForceList = false;
        SyncedVersion = 0;
        SyncedScale = default;
        Com = default;
        RetiredAt = 0;
    }

    public Rigidbody Component = null!;
    public Transform Transform = null!;
    public readonly List<ColliderState> Colliders = new(2);
    /// <summary>Step serial at which the record was given up.</summary>
    public int RetiredAt;

    public RigidBody J = null!;
    public bool Built;
    public bool Removed;
    public bool NeedsRebuild;
    public bool InForceList;
    public int SyncedVersion;
    public Vector3 SyncedScale;
    public Vector3 Com;

    bool Dynamic => !Component.IsKinematic;

    public Vector3 Velocity
    {
        get => Built ? J.Velocity.ToN() : Vector3.Zero;
        set
        {
            if (!Built) return;
            J.Velocity = value.ToJ();
            J.SetActivationState(true);
        }
    }

    public Vector3 AngularVelocity
    {
        get => Built ? J.AngularVelocity.ToN() : Vector3.Zero;
        set
        {
            if (!Built) return;
            J.AngularVelocity = value.ToJ();
            J.SetActivationState(true);
        }
    }

    public bool IsSleeping => Built && !J.IsActive;

    public void SetAwake(bool awake)
    {
        if (Built) J.SetActivationState(awake);
    }

    public void ApplyMass()
    {
        if (Built) J.SetMassInertia(Component.Mass);
    }

    public void ApplyMotionType()
    {
        if (!Built) return;
        if (Dynamic)
        {
            J.MotionType = MotionType.Dynamic;
            J.SetActivationState(true);
        }
        else
        {
            J.MotionType = MotionType.Kinematic;
            J.Velocity = JVector.Zero;
            J.AngularVelocity = JVector.Zero;
        }
        ApplyGravity();
        _world.MarkMoved(this);
    }

    public void ApplyGravity()
    {
        if (Built) J.AffectedByGravity = Component.UseGravity;
    }

    public void ApplyConstraints()
    {
        if (!Built) return;
        var axes = MotionAxes.All;
        var c = Component.Constraints;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        J.AllowedMotion = axes;
    }

    public void ApplyMaterial()
    {
        if (!Built) return;
        J.Friction = Component.Friction;
        J.Restitution = Component.Bounciness;
        J.Damping = (StepDamping(Component.Drag), StepDamping(Component.AngularDrag));
        J.DeactivationThreshold = (Component.SleepSpeed, Component.SleepSpeed);
    }

    float StepDamping(float perSecond)
    {
        // Drag per second as the fraction of velocity lost in one fixed step.
        var dt = _world.FixedStep;
        return Math.Clamp(1f - 1f / (1f + perSecond * dt), 0f, 1f);
    }

    /// <summary>The game set the pose through the component: move the simulated body now.</summary>
    public void PoseSetByGame()
    {
        if (!Built) return;
        PushPose();
        _world.MarkMoved(this);
    }

    /// <summary>Puts the simulated body where the object is.</summary>
    public void PushPose()
    {
        var rot = Transform.Rotation;
        // Each pose setter refits the body's shapes in the broad phase (a removal and an insertion
        // in the tree): the orientation goes in underneath, so that the position's setter refits once for both.
        J.Data.Orientation = rot.ToJ();
        J.Position = (Transform.Position + Vector3.Transform(Com, rot)).ToJ();
        SyncedVersion = Transform.Version;
        foreach (var c in Colliders) c.SyncedVersion = c.Transform.Version;
    }

    /// <summary>Puts the object where the simulated body is.</summary>
    public void PullPose()
    {
        var rot = Quaternion.Normalize(J.Orientation.ToN());
        var pos = J.Position.ToN() - Vector3.Transform(Com, rot);
        Transform.SetPositionAndRotation(pos, rot);
        SyncedVersion = Transform.Version;
        foreach (var c in Colliders) c.SyncedVersion = c.Transform.Version;
    }

    public void WakeForPendingForce() => _world.QueueForce(this);

    public GameObject GameObject => Component.GameObject;

    public override string ToString() => $"body of '{Component.GameObject.Name}'";
}
