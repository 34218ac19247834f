using System.Numerics;

namespace TimberIsles.Engine.Physics;

/// <summary>
/// A collision shape on a scene object. A solid collider takes part in the simulation; a trigger
/// never pushes anything and only reports overlaps. The shape follows its object's transform and
/// is scaled by the object's lossy scale.
/// </summary>
/// <remarks>
/// A collider belongs to the nearest active <see cref="Rigidbody"/> on its object or a parent and
/// moves with it. A collider without one is static: when its transform is moved by the game it
/// follows at the next physics step, like a kinematic attachment.
/// </remarks>
public abstract class Collider : Scene.Component
{
    bool _isTrigger;
    Vector3 _center;
    int _layer;

    internal ColliderState? State;
    // The simulation's shapes of the last registration, for the next one: a collider switched off
    // and on again (a felled tree's trunk, a regrown forest) takes them back instead of new ones.
    internal OwnedShape? SpareSolid;
    internal Jitter2.Collision.Shapes.RigidBodyShape? SpareTriggerShape;
    // The generation of the object whose registration left them (see GameObject.Recycle).
    internal int SpareGeneration;

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            // Solid and trigger live in different places: re-register.
            if (State != null) Runtime.Physics.Reregister(this);
        }
    }

    /// <summary>Offset of the shape from its object, in local units.</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    /// <summary>Collision layer, 0 to 31; see <see cref="PhysicsWorld.SetLayerCollision"/>.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "layers are 0 to 31");
            if (_layer == value) return;
            _layer = value;
            if (State != null) Runtime.Physics.Reregister(this);
        }
    }

    /// <summary>The rigid body this collider moves with (on its object or a parent), if any.</summary>
    public Rigidbody? AttachedRigidbody => State?.Body?.Component ?? FindBody(GameObject);

    internal static Rigidbody? FindBody(Scene.GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var b = t.GameObject.GetComponent<Rigidbody>();
            if (b != null && b.Enabled) return b;
        }
        return null;
    }

    internal abstract ShapeKind Kind { get; }

    /// <summary>Shape dimensions in world units for a lossy scale: box size; or radius and total height.</summary>
    internal abstract Vector3 ScaledDimensions(Vector3 lossyScale);

    protected void ShapeChanged()
    {
        if (State != null) Runtime.Physics.OnColliderChanged(this);
    }

    protected internal override void OnCreated() => Runtime.Physics.Prepare(Transform);
    protected internal override void OnActivated() => Runtime.Physics.Add(this);
    protected internal override void OnDeactivated() => Runtime.Physics.Remove(this);
}

internal enum ShapeKind { Box, Sphere, Capsule }

public sealed class BoxCollider : Collider
{
    Vector3 _size = Vector3.One;

    /// <summary>Full extent along each local axis, in local units.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            if (!(value.X >= 0 && value.Y >= 0 && value.Z >= 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "box size must not be negative");
            _size = value;
            ShapeChanged();
        }
    }

    internal override ShapeKind Kind => ShapeKind.Box;

    internal override Vector3 ScaledDimensions(Vector3 s) => Vector3.Abs(_size * s);
}

public sealed class SphereCollider : Collider
{
    float _radius = 0.5f;

    /// <summary>Radius in local units; the largest axis of the object's scale applies.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            if (!(value >= 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "radius must not be negative");
            _radius = value;
            ShapeChanged();
        }
    }

    internal override ShapeKind Kind => ShapeKind.Sphere;

    internal override Vector3 ScaledDimensions(Vector3 s)
    {
        s = Vector3.Abs(s);
        return new Vector3(_radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)), 0, 0);
    }
}

/// <summary>A capsule along the local y axis: <see cref="Height"/> is the total height, caps included.</summary>
public sealed class CapsuleCollider : Collider
{
    float _radius = 0.5f;
    float _height = 2f;

    /// <summary>Radius in local units; the larger of the object's x and z scale applies.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            if (!(value >= 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "radius must not be negative");
            _radius = value;
            ShapeChanged();
        }
    }

    /// <summary>Total height in local units; a height below twice the radius gives a sphere.</summary>
    public float Height
    {
        get => _height;
        set
        {
            if (!(value >= 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "height must not be negative");
            _height = value;
            ShapeChanged();
        }
    }

    internal override ShapeKind Kind => ShapeKind.Capsule;

    internal override Vector3 ScaledDimensions(Vector3 s)
    {
        s = Vector3.Abs(s);
        return new Vector3(_radius * MathF.Max(s.X, s.Z), _height * s.Y, 0);
    }
}
