using System.Numerics;

namespace TimberIsles.Engine.Physics;

[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezeRotationX = 1,
    FreezeRotationY = 2,
    FreezeRotationZ = 4,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
}

/// <summary>How <see cref="Rigidbody.AddForce(Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons, applied over the next physics step: Δv = F / m · dt.</summary>
    Force,
    /// <summary>m/s², applied over the next physics step, mass ignored: Δv = a · dt.</summary>
    Acceleration,
    /// <summary>N·s, at once: Δv = J / m.</summary>
    Impulse,
    /// <summary>m/s, at once, mass ignored.</summary>
    VelocityChange,
}

/// <summary>
/// Makes its object a physics body: dynamic (gravity, velocity, forces, contacts) or kinematic
/// (moved only by the game; it pushes dynamic bodies and is never pushed). Its colliders are the
/// active colliders on its object and on children that have no rigid body of their own.
/// </summary>
/// <remarks>
/// After each physics step the transform of a moving body follows the simulation. Setting
/// <see cref="Position"/> or <see cref="Rotation"/> (or the transform itself) moves the simulated
/// body: the properties at once, a transform change at the start of the next step. A kinematic
/// body has no velocity of its own.
/// </remarks>
public sealed class Rigidbody : Scene.Component
{
    float _mass = 1f;
    bool _isKinematic;
    bool _useGravity = true;
    RigidbodyConstraints _constraints;
    Vector3? _centerOfMass;
    float _drag;
    float _angularDrag = 0.05f;
    float _friction = 0.6f;
    float _bounciness;
    float _sleepSpeed = DefaultSleepSpeed;

    // Motion kept here while the body is not in the simulation (before activation).
    Vector3 _velocity;
    Vector3 _angularVelocity;

    /// <summary>Velocity change waiting for the next physics step (forces).</summary>
    internal Vector3 PendingVelocityChange;

    internal BodyState? State;

    /// <summary>Mass in kilograms (greater than zero).</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "mass must be positive and finite");
            _mass = value;
            State?.ApplyMass();
        }
    }

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (value)
            {
                _velocity = Vector3.Zero;
                _angularVelocity = Vector3.Zero;
                PendingVelocityChange = Vector3.Zero;
            }
            State?.ApplyMotionType();
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; State?.ApplyGravity(); }
    }

    /// <summary>Rotation locks about the world axes (the body still turns when its rotation is set).</summary>
    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set { _constraints = value; State?.ApplyConstraints(); }
    }

    /// <summary>Centre of mass in local coordinates; null lets the solid colliders decide (their volume centroid).</summary>
    public Vector3? CenterOfMass
    {
        get => _centerOfMass;
        set
        {
            if (_centerOfMass == value) return;
            _centerOfMass = value;
            if (State != null) Runtime.Physics.RebuildBody(State);
        }
    }

    /// <summary>Linear drag per second (0: none).</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            if (!(value >= 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "drag must not be negative");
            _drag = value;
            State?.ApplyMaterial();
        }
    }

    /// <summary>Angular drag per second.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            if (!(value >= 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "drag must not be negative");
            _angularDrag = value;
            State?.ApplyMaterial();
        }
    }

    /// <summary>Friction coefficient of this body's colliders.</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            if (!(value >= 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "friction must not be negative");
            _friction = value;
            State?.ApplyMaterial();
        }
    }

    /// <summary>Restitution from 0 (no bounce) to 1.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set
        {
            if (!(value >= 0 && value <= 1)) throw new ArgumentOutOfRangeException(nameof(value), value, "bounciness is 0 to 1");
            _bounciness = value;
            State?.ApplyMaterial();
        }
    }

    /// <summary>The simulation's own rest speed (about 0.32 m/s and rad/s).</summary>
    public const float DefaultSleepSpeed = 0.31622776f;

    /// <summary>
    /// A dynamic body whose speed (m/s) and turn rate (rad/s) both stay below this for a second goes
    /// to sleep, once the bodies it touches may sleep too. Raise it for a body that can settle into
    /// a rocking it never loses.
    /// </summary>
    public float SleepSpeed
    {
        get => _sleepSpeed;
        set
        {
            if (!(value >= 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "sleep speed must be finite and not negative");
            _sleepSpeed = value;
            State?.ApplyMaterial();
        }
    }

    /// <summary>
    /// When set, the body's object is destroyed once the body falls below
    /// <see cref="PhysicsWorld.KillPlaneHeight"/>; meant for copies made from templates.
    /// </summary>
    public bool DestroyWhenFallen { get; set; }

    /// <summary>World velocity of the centre of mass, m/s. Always zero for a kinematic body.</summary>
    public Vector3 Velocity
    {
        get => State is { Built: true } ? State.Velocity : _velocity;
        set
        {
            if (_isKinematic) return;
            if (State is { Built: true }) State.Velocity = value;
            else _velocity = value;
        }
    }

    /// <summary>World angular velocity, radians per second. Always zero for a kinematic body.</summary>
    public Vector3 AngularVelocity
    {
        get => State is { Built: true } ? State.AngularVelocity : _angularVelocity;
        set
        {
            if (_isKinematic) return;
            if (State is { Built: true }) State.AngularVelocity = value;
            else _angularVelocity = value;
        }
    }

    /// <summary>World position of the body's object; setting it moves the simulated body at once.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set
        {
            Transform.Position = value;
            State?.PoseSetByGame();
        }
    }

    /// <summary>World rotation of the body's object; setting it turns the simulated body at once.</summary>
    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            State?.PoseSetByGame();
        }
    }

    /// <summary>Places and turns the body's object at once; the simulated body follows in one move.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Transform.SetPositionAndRotation(position, rotation);
        State?.PoseSetByGame();
    }

    /// <summary>True while the simulation lets the body rest (it wakes when touched, pushed or moved).</summary>
    public bool IsSleeping => State != null && State.IsSleeping;

    public void Sleep() => State?.SetAwake(false);

    public void WakeUp() => State?.SetAwake(true);

    /// <summary>A force (newtons) applied over the next physics step: Δv = F / m · dt. A kinematic body ignores it.</summary>
    public void AddForce(Vector3 force) => AddForce(force, ForceMode.Force);

    public void AddForce(Vector3 force, ForceMode mode)
    {
        if (_isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force:
                PendingVelocityChange += force / _mass * FixedStep;
                State?.WakeForPendingForce();
                break;
            case ForceMode.Acceleration:
                PendingVelocityChange += force * FixedStep;
                State?.WakeForPendingForce();
                break;
            case ForceMode.Impulse:
                Velocity += force / _mass;
                break;
            case ForceMode.VelocityChange:
                Velocity += force;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(mode), mode, null);
        }
    }

    /// <summary>An instant change of momentum (N·s): Δv = J / m. A kinematic body ignores it.</summary>
    public void AddImpulse(Vector3 impulse) => AddForce(impulse, ForceMode.Impulse);

    float FixedStep => GameObject.Scene != null ? Time.FixedDeltaTime : 0.02f;

    // The motion held here before the body entered the simulation; the world takes it over.
    internal (Vector3 Linear, Vector3 Angular) TakeStoredMotion()
    {
        var m = (_velocity, _angularVelocity);
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
        return m;
    }

    internal void StoreMotion(Vector3 linear, Vector3 angular)
    {
        _velocity = linear;
        _angularVelocity = angular;
    }

    // Made ready when the object comes into the scene, so that switching the body on in play makes nothing.
    protected internal override void OnCreated() => Runtime.Physics.Prepare(Transform);
    protected internal override void OnActivated() => Runtime.Physics.Add(this);
    protected internal override void OnDeactivated() => Runtime.Physics.Remove(this);
}
