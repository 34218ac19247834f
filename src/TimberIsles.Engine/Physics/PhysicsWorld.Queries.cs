/*
 * Answers ray and sphere queries against the registered colliders. Both first call Flush, so
 * pending registrations are built before the trees are searched. A ray searches the simulation's
 * tree alone; a sphere gathers candidates by box from the trigger tree and the simulation's tree,
 * then tests each one exactly. Sphere queries share _probe and _hits, so one must finish before
 * the next starts.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace TimberIsles.Engine.Physics;

/// <summary>What a ray hit.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance);

// Queries see the colliders as of the last step, plus registrations made since.
public sealed partial class PhysicsWorld
{
    readonly SphereShape _probe = new(1f);

    /// <summary>The nearest solid collider along a ray (triggers are not hit).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        Flush();
        if (_world == null) return false;
        // Unit length makes lambda a distance: direction (0, 0, 5) becomes (0, 0, 1), and a hit 3
        // units away gives lambda 3.
        var dir = Mathematics.MathX.NormalizeSafe(direction);
        if (dir == Vector3.Zero) return false;
        var o = origin.ToJ();
        var d = dir.ToJ();
        if (!_world.DynamicTree.RayCast(o, d, maxDistance, null, null, out var proxy, out var normal, out var lambda)) return false;
        if (proxy is not OwnedShape shape) return false;
        hit = new RaycastHit(shape.Owner.Component, origin + dir * lambda, normal.ToN(), lambda);
        return true;
    }

    /// <summary>
    /// Adds to <paramref name="results"/> every collider that overlaps a sphere, triggers included
    /// when asked; returns how many were added.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, bool includeTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        // Written as a negation so that NaN is refused too.
        if (!(radius >= 0)) throw new ArgumentOutOfRangeException(nameof(radius), radius, "radius must not be negative");
        Flush();
        // Radius 0 is allowed and tested as a sphere of MinExtent (0.0001).
        _probe.Radius = MathF.Max(radius, MinExtent);
        var pos = center.ToJ();
        var ori = JQuaternion.Identity;
        var box = new JBoundingBox(pos - new JVector(radius), pos + new JVector(radius));
        var before = results.Count;

        if (includeTriggers)
        {
            _hits.Clear();
            Query(_triggerTree, in box, _hits);
            foreach (var h in _hits)
                if (h is ColliderState st && !st.Removed && ProbeOverlaps(st, in pos, in ori)) results.Add(st.Component);
        }
        if (_world != null)
        {
            _hits.Clear();
            Query(_world.DynamicTree, in box, _hits);
            foreach (var h in _hits)
                if (h is OwnedShape s && !s.Owner.Removed && ProbeOverlaps(s.Owner, in pos, in ori)) results.Add(s.Owner.Component);
        }
        _hits.Clear();
        return results.Count - before;
    }

    bool ProbeOverlaps(ColliderState st, in JVector pos, in JQuaternion ori)
    {
        // Takes the direct sphere answer when there is one; null falls through to the general
        // convex test, which reads the radius OverlapSphere set on _probe.
        if (SphereTouches(pos, _probe.Radius, st) is { } touches) return touches;
        RigidBodyShape probe = _probe;
        var shape = st.SupportShape(out var p, out var o);
        return NarrowPhase.Overlap(in probe, in shape, in ori, in o, in pos, in p);
    }
}
