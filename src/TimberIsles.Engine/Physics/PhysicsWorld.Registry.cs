using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace TimberIsles.Engine.Physics;

// Registration: components register on activation; the simulated objects are made, changed and
// removed at the next step (or query), when the activation order within a frame no longer matters.
public sealed partial class PhysicsWorld
{
    const float MinExtent = 1e-4f;

    int _nextId;
    bool _structureDirty;

    // Transforms of built bodies and colliders tell their watch when they change, and the watch
    // puts itself on this list: a step looks only at what moved.
    readonly List<TransformWatch> _moved = new();
    readonly List<ColliderState> _pendingColliders = new();
    readonly List<BodyState> _pendingBodies = new();
    readonly List<ColliderState> _removedColliders = new();
    readonly List<BodyState> _removedBodies = new();
    readonly List<ColliderState> _changedColliders = new();
    readonly List<BodyState> _rebuildBodies = new();
    readonly List<BodyState> _forced = new();
    readonly List<Collider> _scratchColliders = new();
    readonly List<ColliderState> _scratchStates = new();

    // Records of ended registrations, oldest first. A record is taken again only two steps after it
    // was given up: by then the pair list, the dirty list and the bodies have let go of it. Sized for
    // a felled forest at once, so that play does not grow them.
    readonly Queue<ColliderState> _retiredColliders = new(256);
    readonly Queue<BodyState> _retiredBodies = new(256);

    ColliderState NewState(Collider c)
    {
        if (_retiredColliders.TryPeek(out var old) && old.RetiredAt + 2 <= _serial)
        {
            _retiredColliders.Dequeue();
            old.Reset(c, ++_nextId);
            return old;
        }
        return new ColliderState(c, ++_nextId);
    }

    BodyState NewState(Rigidbody b)
    {
        if (_retiredBodies.TryPeek(out var old) && old.RetiredAt + 2 <= _serial)
        {
            _retiredBodies.Dequeue();
            old.Reset(b);
            return old;
        }
        return new BodyState(this, b);
    }

    // A scene unloaded gives up thousands at once: beyond this many the rest go to the collector.
    const int RetiredLimit = 4096;

    void Retire(ColliderState st)
    {
        if (_retiredColliders.Count >= RetiredLimit) return;
        st.RetiredAt = _serial;
        _retiredColliders.Enqueue(st);
    }

    void Retire(BodyState b)
    {
        if (_retiredBodies.Count >= RetiredLimit) return;
        b.RetiredAt = _serial;
        _retiredBodies.Enqueue(b);
    }

    internal void Add(Collider c)
    {
        if (c.State != null) return;
        var st = NewState(c);
        c.State = st;
        _pendingColliders.Add(st);
        _colliderCount++;
        _structureDirty = true;
    }

    internal void Remove(Collider c) => Remove(c, _serial);

    void Remove(Collider c, int removedAt)
    {
        var st = c.State;
        if (st == null) return;
        c.State = null;
        st.Removed = true;
        st.RemovedAt = removedAt;
        _colliderCount--;
        if (st.InTree)
        {
            _triggerTree.RemoveProxy(st);
            st.InTree = false;
        }
        if (st.Built)
        {
            _removedColliders.Add(st);
            _structureDirty = true;
        }
    }

    /// <summary>Registers the collider anew (its trigger flag, layer or owner changed): its pairs end and start again.</summary>
    internal void Reregister(Collider c)
    {
        Remove(c, _serial - 1);
        Add(c);
    }

    internal void OnColliderChanged(Collider c)
    {
        if (c.State == null) return;
        _changedColliders.Add(c.State);
        _structureDirty = true;
    }

    internal void Add(Rigidbody b)
    {
        if (b.State != null) return;
        var st = NewState(b);
        b.State = st;
        _pendingBodies.Add(st);
        _bodyCount++;
        _structureDirty = true;
    }

    internal void Remove(Rigidbody b)
    {
        var st = b.State;
        if (st == null) return;
        b.State = null;
        st.Removed = true;
        _bodyCount--;
        if (st.Built)
        {
            _removedBodies.Add(st);
            _structureDirty = true;
        }
    }

    internal void RebuildBody(BodyState b)
    {
        if (b.NeedsRebuild) return;
        b.NeedsRebuild = true;
        _rebuildBodies.Add(b);
        _structureDirty = true;
    }

    /// <summary>Makes the simulation match the registrations.</summary>
    internal void Flush()
    {
        while (_structureDirty)
        {
            _structureDirty = false;
            CleanUpRemovedColliders();
            for (var i = 0; i < _removedBodies.Count; i++)
            {
                CleanUp(_removedBodies[i]);
                Retire(_removedBodies[i]);
            }
            _removedBodies.Clear();
            for (var i = 0; i < _pendingBodies.Count; i++)
            {
                if (!_pendingBodies[i].Removed) Build(_pendingBodies[i]);
                else Retire(_pendingBodies[i]);
            }
            _pendingBodies.Clear();
            // A new body takes over the colliders below it: their old registrations end first, so
            // that the new ones find the shapes those leave.
            CleanUpRemovedColliders();
            for (var i = 0; i < _pendingColliders.Count; i++)
            {
                if (!_pendingColliders[i].Removed) Build(_pendingColliders[i]);
                else Retire(_pendingColliders[i]);
            }
            _pendingColliders.Clear();
            for (var i = 0; i < _changedColliders.Count; i++) ApplyShapeChange(_changedColliders[i]);
            _changedColliders.Clear();
            for (var i = 0; i < _rebuildBodies.Count; i++) Rebuild(_rebuildBodies[i]);
            _rebuildBodies.Clear();
        }
    }

    void CleanUpRemovedColliders()
    {
        for (var i = 0; i < _removedColliders.Count; i++)
        {
            CleanUp(_removedColliders[i]);
            Retire(_removedColliders[i]);
        }
        _removedColliders.Clear();
    }

    static BodyState? ResolveBody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var b = t.GameObject.GetComponent<Rigidbody>();
            if (b != null && b.IsActiveAndEnabled && b.State is { Removed: false }) return b.State;
        }
        return null;
    }

    // Simulated bodies of registrations that ended, emptied and asleep, for the next body to come:
    // a felled tree enables a dozen bodies at once, each of which would be made anew, and a forest
    // growing back gives up a body for each of its trees at once.
    readonly Stack<RigidBody> _spareBodies = new();
    const int SpareBodyLimit = 1024;

    RigidBody TakeBody()
    {
        if (!_spareBodies.TryPop(out var j)) return NewBody();
        j.MotionType = MotionType.Dynamic;
        j.SetActivationState(true);
        return j;
    }

    // What a new simulated body starts with, for a spare one that serves a static collider (a
    // dynamic body's material and limits must not carry over).
    (float Friction, float Restitution, (float, float) Damping, MotionAxes Motion, bool Gravity, (float, float) Sleep)? _fresh;

    // Every simulated body is made here, so the fresh values are known before any body is spare.
    RigidBody NewBody()
    {
        var j = W.CreateRigidBody();
        _fresh ??= (j.Friction, j.Restitution, j.Damping, j.AllowedMotion, j.AffectedByGravity, j.DeactivationThreshold);
        return j;
    }

    RigidBody TakeStaticBody()
    {
        if (!_spareBodies.TryPop(out var j))
        {
            j = NewBody();
            j.MotionType = MotionType.Static;
            return j;
        }
        if (_fresh is var (friction, restitution, damping, motion, gravity, sleep))
        {
            j.Friction = friction;
            j.Restitution = restitution;
            j.Damping = damping;
            j.AllowedMotion = motion;
            j.AffectedByGravity = gravity;
            j.DeactivationThreshold = sleep;
        }
        return j;
    }

    void RetireBody(RigidBody j)
    {
        // Its shapes come off either way: the colliders keep them for their next registration.
        TakeShapesOff(j);
        if (_spareBodies.Count >= SpareBodyLimit)
        {
            W.Remove(j);
            return;
        }
        j.Tag = null;
        if (j.MotionType != MotionType.Static)
        {
            j.Velocity = JVector.Zero;
            j.AngularVelocity = JVector.Zero;
            j.MotionType = MotionType.Static;
        }
        j.SetActivationState(false);
        _spareBodies.Push(j);
    }

    void Build(BodyState b)
    {
        var j = TakeBody();
        j.Tag = b;
        b.J = j;
        b.Built = true;
        WatchOf(b.Transform).Body = b;
        b.ApplyMotionType();
        b.ApplyConstraints();
        b.ApplyMaterial();
        j.SetMassInertia(b.Component.Mass);
        var (linear, angular) = b.Component.TakeStoredMotion();
        if (!b.Component.IsKinematic)
        {
            j.Velocity = linear.ToJ();
            j.AngularVelocity = angular.ToJ();
        }
        if (b.Component.PendingVelocityChange != Vector3.Zero) QueueForce(b);
        RebuildBody(b);

        // Colliders registered before this body (already static or on a parent's body) move over to it.
        _scratchColliders.Clear();
        b.GameObject.GetComponentsInChildren(_scratchColliders);
        foreach (var c in _scratchColliders)
            if (c.State is { Built: true } cs && cs.Body != b && ResolveBody(c) == b) Reregister(c);
    }

    void CleanUp(BodyState b)
    {
        RetireBody(b.J);
        ((TransformWatch)b.Transform.Observer!).Body = null;
        b.Built = false;
        // Colliders still active find their new owner (a parent's body, or none).
        _scratchStates.Clear();
        _scratchStates.AddRange(b.Colliders);
        foreach (var cs in _scratchStates)
            if (!cs.Removed) Reregister(cs.Component);
        b.Colliders.Clear();
    }

    void Build(ColliderState st)
    {
        var c = st.Component;
        var t = st.Transform;
        var body = ResolveBody(c);
        st.Body = body;
        st.BodyObject = body?.GameObject;
        st.Dimensions = c.ScaledDimensions(t.LossyScale);
        st.Built = true;
        st.FreshIds = c.SpareGeneration != st.Generation;
        WatchOf(t).Colliders.Add(st);

        if (st.IsTrigger)
        {
            st.TriggerShape = SpareOrNew(c.SpareTriggerShape, c.Kind, st.Dimensions, st.FreshIds);
            c.SpareTriggerShape = null;
            PlaceTrigger(st);
            st.WorldBoundingBox = st.Bounds;
            _triggerTree.AddProxy(st, false);
            st.InTree = true;
            body?.Colliders.Add(st);
        }
        else if (body != null)
        {
            if (c.SpareSolid is { RigidBody: null } spare)
            {
                spare.Owner = st;
                st.Solid = spare;
            }
            c.SpareSolid = null;
            body.Colliders.Add(st);
            RebuildBody(body);
        }
        else
        {
            BuildStaticBody(st);
        }
        st.SyncedVersion = t.Version;
        MarkDirty(st);
    }

    /// <summary>Readies the watch of a transform that carries a body or collider (switched on or not).</summary>
    internal void Prepare(Scene.Transform t) => WatchOf(t);

    TransformWatch WatchOf(Scene.Transform t)
    {
        if (t.Observer is TransformWatch w && w.World == this) return w;
        w = new TransformWatch(this, t);
        t.Observer = w;
        return w;
    }

    void CleanUp(ColliderState st)
    {
        ((TransformWatch)st.Transform.Observer!).Colliders.Remove(st);
        if (st.StaticBody != null)
        {
            RetireBody(st.StaticBody);
            st.StaticBody = null;
        }
        // A body's shape comes off when the body is rebuilt, before the collider registers again.
        if (st.Solid != null) st.Component.SpareSolid = st.Solid;
        if (st.TriggerShape != null) st.Component.SpareTriggerShape = st.TriggerShape;
        if (st.Solid != null || st.TriggerShape != null) st.Component.SpareGeneration = st.Generation;
        var body = st.Body;
        if (body != null && !body.Removed)
        {
            body.Colliders.Remove(st);
            if (!st.IsTrigger) RebuildBody(body);
        }
    }

    void ApplyShapeChange(ColliderState st)
    {
        if (st.Removed || !st.Built) return;
        var c = st.Component;
        if (st.IsTrigger)
        {
            PlaceTrigger(st);
            UpdateProxy(st);
            MarkDirty(st);
        }
        else if (st.Body != null)
        {
            RebuildBody(st.Body);
        }
        else
        {
            RetireBody(st.StaticBody!);
            st.Dimensions = c.ScaledDimensions(st.Transform.LossyScale);
            BuildStaticBody(st);
            MarkDirty(st);
        }
    }

    void BuildStaticBody(ColliderState st)
    {
        var j = TakeStaticBody();
        j.Tag = st;
        var c = st.Component;
        var solid = st.Solid is { RigidBody: null } own ? own : c.SpareSolid is { RigidBody: null } spare ? spare : null;
        c.SpareSolid = null;
        if (solid != null && IsShapeOf(solid.OriginalShape, c.Kind))
        {
            if (st.FreshIds) NewIds(solid);
            st.FreshIds = false;
            Resize(solid.OriginalShape, c.Kind, st.Dimensions);
            solid.Owner = st;
            solid.Translation = JVector.Zero;
            solid.Transformation = JMatrix.Identity;
        }
        else
        {
            solid = new OwnedShape(st, CreateShape(c.Kind, st.Dimensions), JVector.Zero, JMatrix.Identity);
        }
        st.Solid = solid;
        j.AddShape(solid, MassInertiaUpdateMode.Preserve);
        j.Friction = 0.6f;
        st.StaticBody = j;
        PlaceStaticBody(st);
    }

    static void PlaceStaticBody(ColliderState st)
    {
        var t = st.Transform;
        st.StaticBody!.Orientation = t.Rotation.ToJ();
        st.StaticBody.Position = t.TransformPoint(st.Component.Center).ToJ();
    }

    /// <summary>Shapes, centre of mass, mass and pose of a body from its solid colliders.</summary>
    void Rebuild(BodyState b)
    {
        b.NeedsRebuild = false;
        if (b.Removed || !b.Built) return;
        var j = b.J;
        // Reshaping and moving the simulated body loses its motion: keep it.
        var velocity = j.Velocity;
        var angularVelocity = j.AngularVelocity;
        TakeShapesOff(j);

        var t = b.Transform;
        var objPos = t.Position;
        var invRot = Quaternion.Inverse(t.Rotation);
        var massSum = 0f;
        var weighted = Vector3.Zero;
        foreach (var cs in b.Colliders)
        {
            if (cs.IsTrigger) continue;
            cs.Dimensions = cs.Component.ScaledDimensions(cs.Transform.LossyScale);
            OffsetInBody(cs, objPos, invRot, out var relPos, out var relRot);
            cs.Solid = SolidFor(cs, relPos, relRot);
            cs.SyncedVersion = cs.Transform.Version;
            cs.Solid.CalculateMassInertia(out _, out var com, out var mass);
            massSum += mass;
            weighted += com.ToN() * mass;
        }

        var scale = t.LossyScale;
        b.Com = b.Component.CenterOfMass is { } explicitCom ? explicitCom * scale
            : massSum > 0 ? weighted / massSum : Vector3.Zero;
        var comJ = b.Com.ToJ();
        foreach (var cs in b.Colliders)
        {
            if (cs.IsTrigger) continue;
            cs.Solid!.Translation = JVector.Subtract(cs.Solid.Translation, comJ);
            j.AddShape(cs.Solid, MassInertiaUpdateMode.Preserve);
        }
        j.SetMassInertia(b.Component.Mass);
        b.SyncedScale = scale;
        b.PushPose();
        if (!b.Component.IsKinematic)
        {
            j.Velocity = velocity;
            j.AngularVelocity = angularVelocity;
        }
        MarkMoved(b);
    }

    // One by one from the last: clearing them all at once gathers them in a new set each time.
    static void TakeShapesOff(RigidBody j)
    {
        for (var i = j.Shapes.Count - 1; i >= 0; i--) j.RemoveShape(j.Shapes[i], MassInertiaUpdateMode.Preserve);
    }

    // A body is rebuilt on every step of a scale tween of its object: the collider's own shape,
    // taken off the body above, is resized and placed anew rather than made again.
    static OwnedShape SolidFor(ColliderState cs, Vector3 relPos, Quaternion relRot)
    {
        var translation = relPos.ToJ();
        var transform = JMatrix.CreateFromQuaternion(relRot.ToJ());
        var kind = cs.Component.Kind;
        if (cs.Solid is { RigidBody: null } solid && IsShapeOf(solid.OriginalShape, kind))
        {
            if (cs.FreshIds) NewIds(solid);
            cs.FreshIds = false;
            Resize(solid.OriginalShape, kind, cs.Dimensions);
            solid.Translation = translation;
            solid.Transformation = transform;
            return solid;
        }
        return new OwnedShape(cs, CreateShape(kind, cs.Dimensions), translation, transform);
    }

    static bool IsShapeOf(RigidBodyShape shape, ShapeKind kind) => kind switch
    {
        ShapeKind.Box => shape is BoxShape,
        ShapeKind.Sphere => shape is SphereShape,
        _ => shape is CapsuleShape,
    };

    static void OffsetInBody(ColliderState cs, Vector3 bodyPos, Quaternion invBodyRot, out Vector3 relPos, out Quaternion relRot)
    {
        var center = cs.Transform.TransformPoint(cs.Component.Center);
        relPos = Vector3.Transform(center - bodyPos, invBodyRot);
        relRot = Quaternion.Normalize(invBodyRot * cs.Transform.Rotation);
    }

    static RigidBodyShape SpareOrNew(RigidBodyShape? spare, ShapeKind kind, Vector3 d, bool freshIds)
    {
        if (spare == null || !IsShapeOf(spare, kind)) return CreateShape(kind, d);
        if (freshIds) NewId(spare);
        Resize(spare, kind, d);
        return spare;
    }

    // A copy used again (GameObject.Recycle) takes its shapes back with the ids new shapes would
    // have had at this point, drawn as a new solid draws them (the inner shape, then its wrapper):
    // the simulation orders contacts by these ids, so play goes exactly as with a new copy.
    static void NewIds(OwnedShape solid)
    {
        NewId(solid.OriginalShape);
        NewId(solid);
    }

    static void NewId(Jitter2.Collision.Shapes.Shape shape) =>
        System.Runtime.CompilerServices.Unsafe.AsRef(in shape.ShapeId) = Jitter2.World.RequestId();

    internal static RigidBodyShape CreateShape(ShapeKind kind, Vector3 d) => kind switch
    {
        ShapeKind.Box => new BoxShape(MathF.Max(d.X, MinExtent), MathF.Max(d.Y, MinExtent), MathF.Max(d.Z, MinExtent)),
        ShapeKind.Sphere => new SphereShape(MathF.Max(d.X, MinExtent)),
        _ => new CapsuleShape(MathF.Max(d.X, MinExtent), CapsuleLength(d)),
    };

    static float CapsuleLength(Vector3 d) => MathF.Max(d.Y - 2f * d.X, MinExtent);

    static void Resize(RigidBodyShape shape, ShapeKind kind, Vector3 d)
    {
        switch (shape)
        {
            case BoxShape box:
                box.Size = new JVector(MathF.Max(d.X, MinExtent), MathF.Max(d.Y, MinExtent), MathF.Max(d.Z, MinExtent));
                break;
            case SphereShape sphere:
                sphere.Radius = MathF.Max(d.X, MinExtent);
                break;
            case CapsuleShape capsule:
                capsule.Radius = MathF.Max(d.X, MinExtent);
                capsule.Length = CapsuleLength(d);
                break;
        }
    }

    /// <summary>Moves bodies and static colliders whose transforms the game changed since the last step.</summary>
    void PollTransforms()
    {
        var moved = _moved;
        // Bodies first: a body that moves takes the colliders of its children along.
        for (var i = 0; i < moved.Count; i++)
        {
            var b = moved[i].Body;
            if (b == null || b.Transform.Version == b.SyncedVersion) continue;
            if (b.Transform.LossyScale != b.SyncedScale) RebuildBody(b);
            else
            {
                b.PushPose();
                MarkMoved(b);
            }
        }

        for (var i = 0; i < moved.Count; i++)
        {
            var w = moved[i];
            w.Queued = false;
            var list = w.Colliders;
            for (var k = 0; k < list.Count; k++)
            {
                var st = list[k];
                if (st.Removed || st.Transform.Version == st.SyncedVersion || st.OnBodyObject) continue;
                ColliderMoved(st);
            }
        }
        moved.Clear();
    }

    internal void Queue(TransformWatch w) => _moved.Add(w);

    void ColliderMoved(ColliderState st)
    {
        var c = st.Component;
        if (ResolveBody(c) != st.Body)
        {
            Reregister(c);
            return;
        }
        if (st.IsTrigger)
        {
            // Its pose is taken before the pair search.
            MarkDirty(st);
            return;
        }
        var body = st.Body;
        if (body != null)
        {
            // A child collider moved relative to its body.
            st.SyncedVersion = st.Transform.Version;
            RebuildBody(body);
            return;
        }
        st.SyncedVersion = st.Transform.Version;
        var dims = c.ScaledDimensions(st.Transform.LossyScale);
        if (dims != st.Dimensions) OnColliderChanged(c);
        else PlaceStaticBody(st);
        MarkDirty(st);
    }
}
