/*
 * Finds the colliders that overlap triggers in a step and tells the components on both sides. Step
 * raises _serial, then calls FindTriggerPairs, which drains _dirty, searches the trees and lets
 * Consider add a pair or renew its Stamp. ReportTriggerPairs has to follow in the same step,
 * because it compares those stamps with _serial to choose Enter, Stay or Exit before CompactPairs
 * drops the ended pairs. _pairs and _pairIndex describe the same set and must change together.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using TimberIsles.Engine.Scene;

namespace TimberIsles.Engine.Physics;

// Trigger overlaps. Triggers sit in a tree of their own; only colliders that moved this step (or
// were just registered) look for partners, so resting bodies and static triggers cost nothing.
// A pair found overlapping stays in the pair list until one of its colliders moves away or goes.
public sealed partial class PhysicsWorld
{
    // Each report's value is the hook that takes it.
    enum TriggerReport
    {
        Enter = HookMask.TriggerEnter,
        Stay = HookMask.TriggerStay,
        Exit = HookMask.TriggerExit,
    }

    struct Pair
    {
        public ColliderState A;
        public ColliderState B;
        /// <summary>
        /// Both ids in one number, kept here so that CompactPairs can drop the index entry.
        /// </summary>
        public long Key;
        /// <summary>
        /// The step in which Overlaps last confirmed the pair. It falls behind _serial without harm
        /// while neither side is tested.
        /// </summary>
        public int Stamp;
        /// <summary>
        /// True until Enter is delivered; a pair that ends before then gets no Exit either.
        /// </summary>
        public bool IsNew;
        public bool Dead;
    }

    readonly DynamicTree _triggerTree;
    readonly List<ColliderState> _dirty = new();
    // A large trigger (a pick-up zone, a magnet) finds a few hundred colliders in its box.
    readonly List<IDynamicTreeProxy> _hits = new(512);
    // Sized like the pair array, so that the first few overlaps of a scene do not grow it mid-play.
    readonly Dictionary<long, int> _pairIndex = new(64);
    /// <summary>
    /// Slots 0 to _pairCount - 1 are in use, and _pairIndex maps each pair's Key to its slot.
    /// </summary>
    Pair[] _pairs = new Pair[64];
    int _pairCount;

    internal void MarkDirty(ColliderState st)
    {
        // The flag keeps a collider from being listed twice; FindTriggerPairs clears it when it
        // takes the collider up.
        if (st.InDirtyList) return;
        st.InDirtyList = true;
        _dirty.Add(st);
    }

    internal void MarkMoved(BodyState b)
    {
        var list = b.Colliders;
        for (var i = 0; i < list.Count; i++) MarkDirty(list[i]);
    }

    /// <summary>Takes a trigger's pose, size and box from its transform.</summary>
    static void PlaceTrigger(ColliderState st)
    {
        var t = st.Transform;
        var c = st.Component;
        var dims = c.ScaledDimensions(t.LossyScale);
        // The shape is resized only when the scaled size changed, and before the bounding box
        // below is computed from it.
        if (dims != st.Dimensions)
        {
            st.Dimensions = dims;
            Resize(st.TriggerShape!, c.Kind, dims);
        }
        st.Position = t.TransformPoint(c.Center).ToJ();
        st.Orientation = t.Rotation.ToJ();
        st.TriggerShape!.CalculateBoundingBox(in st.Orientation, in st.Position, out st.Bounds);
        st.SyncedVersion = t.Version;
    }

    void FindTriggerPairs()
    {
        var stamp = _serial;
        // All dirty triggers are placed before any search. In a single pass, an early collider
        // would be tested against the old pose of a trigger later in the list.
        for (var i = 0; i < _dirty.Count; i++)
        {
            var st = _dirty[i];
            if (st.Removed || !st.Built) continue;
            // Tells ReportTriggerPairs that this collider's overlaps were looked for in this step,
            // so an old pair stamp now means the overlap ended.
            st.TestedStamp = stamp;
            if (st.IsTrigger)
            {
                PlaceTrigger(st);
                UpdateProxy(st);
            }
        }

        for (var i = 0; i < _dirty.Count; i++)
        {
            var st = _dirty[i];
            st.InDirtyList = false;
            if (st.Removed || !st.Built) continue;
            var box = st.Box;

            _hits.Clear();
            Query(_triggerTree, in box, _hits);
            for (var h = 0; h < _hits.Count; h++)
                if (_hits[h] is ColliderState other && other != st) Consider(st, other, stamp);

            // Only a trigger searches the simulation's tree as well. A solid collider stops after
            // the trigger tree, so two solids never form a pair here.
            if (st.IsTrigger && _world != null)
            {
                _hits.Clear();
                Query(_world.DynamicTree, in box, _hits);
                for (var h = 0; h < _hits.Count; h++)
                    if (_hits[h] is OwnedShape shape) Consider(st, shape.Owner, stamp);
            }
        }
        _dirty.Clear();
        _hits.Clear();
    }

    int[] _queryStack = new int[64];

    /// <summary>
    /// The tree's own box query, walked the same way (the same hits in the same order, which the
    /// order of the reports follows) but without an interface call for every leaf and every hit.
    /// </summary>
    internal void Query(DynamicTree tree, in JBoundingBox box, List<IDynamicTreeProxy> hits)
    {
        // A root of -1 means an empty tree.
        var root = tree.Root;
        if (root == -1) return;
        var nodes = tree.Nodes;
        var query = new TreeBox(in box);
        var stack = _queryStack;
        var top = 0;
        stack[top++] = root;
        while (top > 0)
        {
            ref readonly var node = ref nodes[stack[--top]];
            var proxy = node.Proxy;
            if (proxy != null)
            {
                // The nodes are tested by their ExpandedBox, so a leaf's own box still has to be
                // compared before it counts as a hit.
                if (!JBoundingBox.Disjoint(LeafBox(proxy), in box)) hits.Add(proxy);
                continue;
            }
            // Room for both children is made before either is pushed. Array.Resize puts a new
            // array in the field, so the local has to be read again.
            if (top + 2 > stack.Length)
            {
                Array.Resize(ref _queryStack, stack.Length * 2);
                stack = _queryStack;
            }
            if (!TreeBox.Disjoint(in nodes[node.Left].ExpandedBox, in query)) stack[top++] = node.Left;
            if (!TreeBox.Disjoint(in nodes[node.Right].ExpandedBox, in query)) stack[top++] = node.Right;
        }
    }

    static JBoundingBox LeafBox(IDynamicTreeProxy proxy) => proxy switch
    {
        ColliderState st => st.WorldBoundingBox,
        OwnedShape shape => shape.WorldBoundingBox,
        _ => proxy.WorldBoundingBox,
    };

    /// <summary>
    /// The room added on each side of a trigger's leaf box. A trigger spanning 0 to 1 on an axis
    /// gets a leaf from -0.5 to 1.5: moved by 0.4 it still fits, moved by 0.6 it reaches 1.6 and
    /// the tree is updated.
    /// </summary>
    const float MovingMargin = 0.5f;

    /// <summary>Moves a trigger's leaf in the tree only when it left the leaf's margin.</summary>
    void UpdateProxy(ColliderState st)
    {
        var leaf = st.WorldBoundingBox;
        if (JBoundingBox.Contains(in leaf, in st.Bounds)) return;
        var margin = new JVector(MovingMargin);
        st.WorldBoundingBox = new JBoundingBox(st.Bounds.Min - margin, st.Bounds.Max + margin);
        _triggerTree.Update(st);
    }

    void Consider(ColliderState a, ColliderState b, int stamp)
    {
        if (b.Removed || !b.Built) return;
        // At least one side needs a body, and the next line drops two colliders of the same body.
        if (a.Body == null && b.Body == null) return;
        if (a.Body == b.Body) return;
        if (!LayersTouch(a.Layer, b.Layer)) return;
        var boxA = a.Box;
        var boxB = b.Box;
        // A trigger's leaf is wider than the trigger, so a tree hit may be a near miss; this cheap
        // test comes before the exact one.
        if (JBoundingBox.Disjoint(in boxA, in boxB)) return;

        // The smaller id goes in the upper half, so both search directions give one key: ids 3 and
        // 7 make 3 * 2^32 + 7 whichever side is a.
        var key = a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;
        var exists = _pairIndex.TryGetValue(key, out var index);
        // When both colliders are dirty, each finds the other; the second find ends here without
        // another shape test.
        if (exists && _pairs[index].Stamp == stamp) return;
        // A known pair that fails here keeps its old Stamp, which ReportTriggerPairs reads as an
        // Exit.
        if (!Overlaps(a, b)) return;

        if (exists)
        {
            _pairs[index].Stamp = stamp;
            return;
        }
        if (_pairCount == _pairs.Length) Array.Resize(ref _pairs, _pairs.Length * 2);
        _pairs[_pairCount] = new Pair { A = a, B = b, Key = key, Stamp = stamp, IsNew = true };
        _pairIndex[key] = _pairCount;
        _pairCount++;
    }

    /// <summary>
    /// A false from SphereTouches is a final answer too. Only null, for a shape it cannot measure,
    /// falls through to the other side and then to the general NarrowPhase test.
    /// </summary>
    internal static bool Overlaps(ColliderState a, ColliderState b)
    {
        // Most trigger pairs have a sphere on one side: those are measured exactly, and cheaply.
        if (SphereOf(a, out var centre, out var radius) && SphereTouches(centre, radius, b) is { } ab) return ab;
        if (SphereOf(b, out centre, out radius) && SphereTouches(centre, radius, a) is { } ba) return ba;
        var sa = a.SupportShape(out var pa, out var oa);
        var sb = b.SupportShape(out var pb, out var ob);
        return NarrowPhase.Overlap(in sa, in sb, in oa, in ob, in pa, in pb);
    }

    static bool SphereOf(ColliderState st, out JVector centre, out float radius)
    {
        var shape = st.IsTrigger ? st.TriggerShape : st.Solid!.OriginalShape;
        if (shape is not SphereShape sphere)
        {
            centre = default;
            radius = 0f;
            return false;
        }
        radius = sphere.Radius;
        if (st.IsTrigger)
        {
            centre = st.Position;
            return true;
        }
        var body = st.Solid!.RigidBody;
        // Translation is given in the body's frame, so it is turned by the body's orientation
        // before the position is added.
        centre = body.Position + JVector.Transform(st.Solid.Translation, body.Orientation);
        return true;
    }

    /// <summary>Whether a sphere touches the collider's shape, taken in the shape's own frame; null for a shape other than a box, sphere or capsule.</summary>
    static bool? SphereTouches(JVector centre, float radius, ColliderState other)
    {
        RigidBodyShape shape;
        JVector local;
        if (other.IsTrigger)
        {
            shape = other.TriggerShape!;
            local = JVector.ConjugatedTransform(centre - other.Position, other.Orientation);
        }
        else
        {
            var solid = other.Solid!;
            var body = solid.RigidBody;
            shape = solid.OriginalShape;
            var inBody = JVector.ConjugatedTransform(centre - body.Position, body.Orientation) - solid.Translation;
            // Undoes the steps from shape to world in reverse: body pose, then Translation, then
            // Transformation. The transpose stands for the inverse, which holds only while
            // Transformation is a pure rotation.
            local = JVector.TransposedTransform(inBody, solid.Transformation);
        }
        switch (shape)
        {
            case SphereShape sphere:
                {
                    var reach = radius + sphere.Radius;
                    return local.LengthSquared() <= reach * reach;
                }
            case BoxShape box:
                {
                    var half = box.Size * 0.5f;
                    // The offset from the nearest point of the box to the centre, zero when the
                    // centre is inside. With half.X 1, radius 0.5 and local (1.3, 0, 0) it is 0.3
                    // long, and 0.09 <= 0.25 is a touch.
                    var d = new JVector(
                        local.X - Math.Clamp(local.X, -half.X, half.X),
                        local.Y - Math.Clamp(local.Y, -half.Y, half.Y),
                        local.Z - Math.Clamp(local.Z, -half.Z, half.Z));
                    return d.LengthSquared() <= radius * radius;
                }
            case CapsuleShape capsule:
                {
                    var halfLength = capsule.Length * 0.5f;
                    // The nearest point lies on the capsule's inner segment along Y, whose Length
                    // leaves out the round ends. With Length 2 and local.Y 1.7 the clamp gives 1,
                    // leaving 0.7 to compare with both radii together.
                    var d = new JVector(local.X, local.Y - Math.Clamp(local.Y, -halfLength, halfLength), local.Z);
                    var reach = radius + capsule.Radius;
                    return d.LengthSquared() <= reach * reach;
                }
            default:
                return null;
        }
    }

    void ReportTriggerPairs()
    {
        var stamp = _serial;
        // Reports may add or remove colliders; pairs made meanwhile wait for the next step.
        var count = _pairCount;
        for (var i = 0; i < count; i++)
        {
            ref var p = ref _pairs[i];
            if (p.Dead) continue;
            var a = p.A;
            var b = p.B;
            if (a.Removed || b.Removed)
            {
                // Gone during these reports: it leaves at the next step (or never entered).
                var goneNow = (a.Removed && a.RemovedAt == stamp) || (b.Removed && b.RemovedAt == stamp);
                if (goneNow && !p.IsNew) continue;
                // A new pair ends silently, since its Enter was never delivered; an older one gets
                // its Exit.
                p.Dead = true;
                if (!p.IsNew) Deliver(a, b, TriggerReport.Exit);
                continue;
            }
            // An overlap ends only if a side was tested now and the pair was not confirmed. At
            // step 40, a pair last stamped 37 whose sides both rest goes on to Stay.
            if ((a.TestedStamp == stamp || b.TestedStamp == stamp) && p.Stamp != stamp)
            {
                p.Dead = true;
                Deliver(a, b, TriggerReport.Exit);
                continue;
            }
            if (p.IsNew)
            {
                p.IsNew = false;
                Deliver(a, b, TriggerReport.Enter);
            }
            else
            {
                Deliver(a, b, TriggerReport.Stay);
            }
        }
        CompactPairs();
    }

    /// <summary>
    /// Closes the gaps and keeps the pairs in order. With slot 1 of three dead, the pair in slot 2
    /// moves to 1, its index entry follows, and slot 2 is cleared so that it holds no colliders.
    /// </summary>
    void CompactPairs()
    {
        var w = 0;
        for (var r = 0; r < _pairCount; r++)
        {
            if (_pairs[r].Dead)
            {
                _pairIndex.Remove(_pairs[r].Key);
                continue;
            }
            if (w != r)
            {
                _pairs[w] = _pairs[r];
                _pairIndex[_pairs[w].Key] = w;
            }
            w++;
        }
        for (var i = w; i < _pairCount; i++) _pairs[i] = default;
        _pairCount = w;
    }

    static void Deliver(ColliderState a, ColliderState b, TriggerReport report)
    {
        DeliverToSide(a, b.Component, report);
        DeliverToSide(b, a.Component, report);
    }

    static void DeliverToSide(ColliderState self, Collider other, TriggerReport report)
    {
        var hook = (HookMask)report;
        var go = self.Component.GameObject;
        var count = go.ComponentList.Count;
        // The hook mask is gathered again only when the number of components differs from the one
        // it was made at.
        if (self.ListenersCheckedAt != count)
        {
            self.ListenersCheckedAt = count;
            self.ObjectListens = TriggerHooks(go);
        }
        if ((self.ObjectListens & hook) != 0) DeliverTo(go, other, report);

        var bodyObject = self.BodyObject;
        // The body's object hears of overlaps of its children's colliders too, but is not told
        // twice when the collider sits on it.
        if (bodyObject == null || bodyObject == go) return;
        count = bodyObject.ComponentList.Count;
        if (self.BodyListenersCheckedAt != count)
        {
            self.BodyListenersCheckedAt = count;
            self.BodyObjectListens = TriggerHooks(bodyObject);
        }
        if ((self.BodyObjectListens & hook) != 0) DeliverTo(bodyObject, other, report);
    }

    static HookMask TriggerHooks(GameObject go)
    {
        var components = go.ComponentList;
        var hooks = HookMask.None;
        for (var i = 0; i < components.Count; i++) hooks |= components[i].Hooks;
        return hooks & HookMask.Triggers;
    }

    static void DeliverTo(GameObject go, Collider other, TriggerReport report)
    {
        var scene = go.Scene;
        if (scene == null) return;
        var runtime = scene.Runtime;
        var hook = (HookMask)report;
        var components = go.ComponentList;
        // Count is read on each pass because a hook may change the list while it is walked.
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            // The object's mask says only that some component listens, so each one is checked, and
            // inactive or disabled ones are passed over.
            if ((c.Hooks & hook) == 0 || !c.IsActiveAndEnabled) continue;
            if (!runtime.CatchHookErrors)
            {
                Invoke(c, other, report);
                continue;
            }
            // One failing hook is reported and the rest still run; without CatchHookErrors the
            // exception leaves the step.
            try { Invoke(c, other, report); }
            catch (Exception ex) { runtime.ReportHookError(ex, c); }
        }
    }

    static void Invoke(Component c, Collider other, TriggerReport report)
    {
        switch (report)
        {
            case TriggerReport.Enter: c.OnTriggerEnter(other); break;
            case TriggerReport.Stay: c.OnTriggerStay(other); break;
            default: c.OnTriggerExit(other); break;
        }
    }
}
