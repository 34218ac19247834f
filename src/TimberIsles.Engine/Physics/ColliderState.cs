using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using TimberIsles.Engine.Scene;

namespace TimberIsles.Engine.Physics;

/// <summary>A solid shape in the simulation that knows the collider it came from.</summary>
internal sealed class OwnedShape : TransformedShape
{
    public OwnedShape(ColliderState owner, RigidBodyShape inner, JVector translation, JMatrix transform)
        : base(inner, translation, transform) => Owner = owner;

    public ColliderState Owner { get; set; }
}

/// <summary>
/// The world's record of one registered collider. Each registration has a record of its own (a
/// new id), so a collider that goes away and comes back starts fresh pairs; records of ended
/// registrations serve later ones once nothing refers to them any more.
/// Solid colliders live in the simulation (on their body, or on a static body of their own);
/// triggers live only in the trigger tree, as proxies of it.
/// </summary>
internal sealed class ColliderState : IDynamicTreeProxy
{
    public ColliderState(Collider component, int id) => Reset(component, id);

    /// <summary>Starts the record over for a new registration.</summary>
    public void Reset(Collider component, int id)
    {
        Component = component;
        Transform = component.Transform;
        Id = id;
        Generation = component.GameObject.Generation;
        FreshIds = false;
        IsTrigger = component.IsTrigger;
        Layer = component.Layer;
        Body = null;
        BodyObject = null;
        Built = false;
        Removed = false;
        RemovedAt = 0;
        RetiredAt = 0;
        SyncedVersion = 0;
        Dimensions = default;
        Solid = null;
        StaticBody = null;
        TriggerShape = null;
        Position = default;
        Orientation = JQuaternion.Identity;
        InTree = false;
        ListenersCheckedAt = -1;
        ObjectListens = HookMask.None;
        BodyListenersCheckedAt = -1;
        BodyObjectListens = HookMask.None;
        InDirtyList = false;
        TestedStamp = 0;
        Bounds = default;
        NodePtr = 0;
        SetIndex = -1;
        WorldBoundingBox = default;
    }

    public Collider Component = null!;
    public Transform Transform = null!;
    public int Id;
    /// <summary>The generation of the collider's object when it registered.</summary>
    public int Generation;
    /// <summary>The spare shapes it took come from an earlier life of its object: they take new ids when used.</summary>
    public bool FreshIds;
    public bool IsTrigger;
    public int Layer;
    /// <summary>Step serial at which the record was given up (it may serve again two steps later).</summary>
    public int RetiredAt;

    public BodyState? Body;
    /// <summary>The body's object, kept for reports after the body went away.</summary>
    public GameObject? BodyObject;

    public bool Built;
    public bool Removed;
    /// <summary>Step serial at which the collider was removed.</summary>
    public int RemovedAt;
    /// <summary>The transform version last taken over.</summary>
    public int SyncedVersion;
    public Vector3 Dimensions;

    // Solid colliders.
    public OwnedShape? Solid;
    public RigidBody? StaticBody;

    // Triggers: an unattached shape at a pose of their own.
    public RigidBodyShape? TriggerShape;
    public JVector Position;
    public JQuaternion Orientation;
    public bool InTree;

    // Which trigger reports the components of the collider's object and of the body's object take
    // (most take only some: a stay on every step goes nowhere), cached against their component
    // counts (components are only ever added).
    public int ListenersCheckedAt;
    public HookMask ObjectListens;
    public int BodyListenersCheckedAt;
    public HookMask BodyObjectListens;

    // Trigger bookkeeping of the current step.
    public bool InDirtyList;
    public int TestedStamp;

    /// <summary>True when the collider's object is the body's own object (its offset follows the body).</summary>
    public bool OnBodyObject => Body != null && Body.Component.GameObject == Component.GameObject;

    /// <summary>A trigger's world box as it is now.</summary>
    public JBoundingBox Bounds;

    // IDynamicTreeProxy (the trigger tree). A moving trigger's leaf box has a margin, so that it is
    // moved in the tree only now and then.
    public int NodePtr { get; set; }
    public int SetIndex { get; set; }
    public JVector Velocity => JVector.Zero;
    public JBoundingBox WorldBoundingBox { get; set; }

    /// <summary>World box of the shape as it is now.</summary>
    public JBoundingBox Box => IsTrigger ? Bounds : Solid!.WorldBoundingBox;

    /// <summary>Support shape and pose for overlap tests.</summary>
    public RigidBodyShape SupportShape(out JVector position, out JQuaternion orientation)
    {
        if (IsTrigger)
        {
            position = Position;
            orientation = Orientation;
            return TriggerShape!;
        }
        var body = Solid!.RigidBody;
        position = body.Position;
        orientation = body.Orientation;
        return Solid;
    }

    public override string ToString() => $"{Component.GetType().Name} on '{Component.GameObject.Name}'";
}
