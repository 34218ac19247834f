using System.Numerics;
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
        if (root.GetComponent<Trigger>() != null && (name == null || root.Name == name) && root.GetComponent<BoxCollider>() is { } box) return new Zone(box);
        for (var i = 0; i < root.Transform.ChildCount; i++)
        {
            var z = Find(root.Transform.GetChild(i).GameObject, name);
            if (z.Exists) return z;
        }
        return default;
    }
}
