using System.Numerics;
using System.Runtime.CompilerServices;
using TimberIsles.Engine.Physics;
using TimberIsles.Engine.Scene;

namespace TimberIsles.Autoplay;

/// <summary>A box volume the vehicle drives into: where its middle is, and whether a point is inside it.</summary>
public readonly struct Zone
{
    public Zone(BoxCollider box) => Box = box;

    public BoxCollider? Box { get; }
    public bool Exists => Box != null && !Box.GameObject.IsDestroyed;
    public bool Active => Exists && Box!.IsActiveAndEnabled;

    public Vector3 Centre => Box!.Transform.TransformPoint(Box.Center);

    /// <summary>Whether <paramref name="p"/> lies inside the box seen from above, <paramref name="margin"/> in from its sides.</summary>
    public bool Contains(Vector3 p, float margin = 0f)
    {
        if (!Exists) return false;
        var local = Box!.Transform.InverseTransformPoint(p) - Box.Center;
        var scale = Box.Transform.LossyScale;
        var half = Box.Size / 2f;
        return MathF.Abs(local.X * scale.X) <= half.X * scale.X - margin && MathF.Abs(local.Z * scale.Z) <= half.Z * scale.Z - margin;
    }

    /// <summary>The box of the first <see cref="Trigger"/> zone under <paramref name="root"/> named <paramref name="name"/> (any name when null).</summary>
    public static Zone Find(GameObject root, string? name)
    {
        // Every survey asks again for the zones of every building, whose subtrees hold their piles
        // of coins and logs: a zone found stays the answer while it is still there, under its root.
        var found = Found.GetValue(root, static _ => new List<(string?, BoxCollider)>(2));
        foreach (var (n, known) in found)
            if (n == name && !known.GameObject.IsDestroyed && Under(known.Transform, root.Transform)) return new Zone(known);
        var zone = Search(root, name);
        if (zone.Exists)
        {
            found.RemoveAll(f => f.Item1 == name);
            found.Add((name, zone.Box!));
        }
        return zone;
    }

    static readonly ConditionalWeakTable<GameObject, List<(string?, BoxCollider)>> Found = new();

    static bool Under(Transform t, Transform root)
    {
        for (var p = t; p != null; p = p.Parent)
            if (p == root) return true;
        return false;
    }

    static Zone Search(GameObject root, string? name)
    {
        if (root.GetComponent<Trigger>() != null && (name == null || root.Name == name) && root.GetComponent<BoxCollider>() is { } box) return new Zone(box);
        for (var i = 0; i < root.Transform.ChildCount; i++)
        {
            var z = Search(root.Transform.GetChild(i).GameObject, name);
            if (z.Exists) return z;
        }
        return default;
    }
}
