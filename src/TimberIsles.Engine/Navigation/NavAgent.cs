using System.Numerics;
using TimberIsles.Engine.Mathematics;
using TimberIsles.Engine.Physics;

namespace TimberIsles.Engine.Navigation;

/// <summary>
/// Walks its object along paths of a <see cref="NavMap"/>: every frame, on game time, it
/// accelerates up to <see cref="Speed"/>, brakes so as to stop <see cref="StoppingDistance"/> short
/// of the end, and turns toward its heading at <see cref="AngularSpeed"/>. It moves on the ground
/// plane and keeps its object's height. An object with a <see cref="Rigidbody"/> is moved through
/// the body's position (give it a kinematic body).
/// </summary>
/// <remarks>
/// The path is searched inside <see cref="SetDestination"/>, so <see cref="PathPending"/> is never
/// true and <see cref="RemainingDistance"/> is known at once. When the map is rebuilt (an area was
/// added or removed) the agent searches its path again at its next frame.
/// </remarks>
public sealed class NavAgent : Scene.Component
{
    readonly List<Vector3> _corners = new();
    int _next;
    float _speed;
    Vector3 _velocity;
    Vector3 _destination;
    int _mapVersion;
    float _maxSpeed = 3.5f;
    float _acceleration = 8f;
    float _angularSpeed = 120f;
    float _stoppingDistance;

    /// <summary>The map to walk; null walks the running game's map (<see cref="NavMap.Of"/>).</summary>
    public NavMap? Map { get; set; }

    /// <summary>Top speed, units per second.</summary>
    public float Speed
    {
        get => _maxSpeed;
        set => _maxSpeed = NotNegative(value, nameof(Speed));
    }

    /// <summary>Units per second squared, for speeding up and for braking.</summary>
    public float Acceleration
    {
        get => _acceleration;
        set => _acceleration = NotNegative(value, nameof(Acceleration));
    }

    /// <summary>Turning speed, degrees per second.</summary>
    public float AngularSpeed
    {
        get => _angularSpeed;
        set => _angularSpeed = NotNegative(value, nameof(AngularSpeed));
    }

    /// <summary>The agent stops this far (along the path) from the end.</summary>
    public float StoppingDistance
    {
        get => _stoppingDistance;
        set => _stoppingDistance = NotNegative(value, nameof(StoppingDistance));
    }

    /// <summary>Whether the agent turns its object toward the way it walks.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>Holds the agent where it is (it keeps its path).</summary>
    public bool IsStopped { get; set; }

    /// <summary>Always false: the search finishes inside <see cref="SetDestination"/>.</summary>
    public bool PathPending => false;

    public bool HasPath => _corners.Count > 0;

    public PathStatus PathStatus { get; private set; } = PathStatus.Invalid;

    /// <summary>The end of the current path (the walkable point nearest to the asked destination).</summary>
    public Vector3 Destination => HasPath ? _corners[^1] : Transform.Position;

    /// <summary>World velocity of the last frame's walk.</summary>
    public Vector3 Velocity => _velocity;

    /// <summary>The path's corners: where the agent started, the turning points and the end.</summary>
    public IReadOnlyList<Vector3> Corners => _corners;

    /// <summary>Distance left along the path; infinity while there is no path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath) return float.PositiveInfinity;
            var p = Transform.Position;
            var sum = 0f;
            for (var i = _next; i < _corners.Count; i++)
            {
                var to = _corners[i];
                sum += new Vector2(to.X - p.X, to.Z - p.Z).Length();
                p = to;
            }
            return sum;
        }
    }

    NavMap CurrentMap => Map ?? NavMap.Of(Runtime);

    /// <summary>Searches a path to <paramref name="target"/> (or to the walkable point nearest to it); false when the map has none.</summary>
    public bool SetDestination(Vector3 target)
    {
        var map = CurrentMap;
        _destination = target;
        PathStatus = map.FindPath(Transform.Position, target, _corners);
        _mapVersion = map.Version;
        // Corner 0 is where the agent stands.
        _next = Math.Min(1, _corners.Count);
        if (PathStatus == PathStatus.Invalid) ResetPath();
        return HasPath;
    }

    /// <summary>Drops the path; the agent stands still.</summary>
    public void ResetPath()
    {
        _corners.Clear();
        _next = 0;
        _speed = 0;
        _velocity = Vector3.Zero;
    }

    /// <summary>Puts the agent at a point without walking; the path is dropped.</summary>
    public void Warp(Vector3 position)
    {
        ResetPath();
        Place(position);
    }

    protected internal override void OnFrame() => Walk(Time.DeltaTime);

    protected internal override void OnDeactivated() => ResetPath();

    void Walk(float dt)
    {
        if (dt <= 0f || !HasPath) return;
        if (IsStopped)
        {
            _speed = 0;
            _velocity = Vector3.Zero;
            return;
        }
        var map = CurrentMap;
        if (map.Version != _mapVersion && !SetDestination(_destination)) return;

        var pos = Transform.Position;
        var brake = RemainingDistance - _stoppingDistance;
        if (brake <= 1e-5f)
        {
            _speed = 0;
            _velocity = Vector3.Zero;
            return;
        }

        // Speed up to the top speed, or less where braking must begin so as to stop in time.
        var target = _acceleration > 0 ? MathF.Min(_maxSpeed, MathF.Sqrt(2f * _acceleration * brake)) : _maxSpeed;
        _speed = _acceleration > 0 ? MathX.MoveTowards(_speed, target, _acceleration * dt) : target;
        var distance = _speed * dt;
        if (distance >= brake)
        {
            distance = brake;
            _speed = 0;
        }

        var heading = Vector3.Zero;
        while (distance > 0f && _next < _corners.Count)
        {
            var to = _corners[_next] with { Y = pos.Y };
            var step = to - pos;
            var length = step.Length();
            if (length <= distance)
            {
                if (length > 1e-6f) heading = step / length;
                pos = to;
                distance -= length;
                _next++;
            }
            else
            {
                heading = step / length;
                pos += heading * distance;
                distance = 0f;
            }
        }
        _velocity = heading * _speed;
        Place(pos);
        if (UpdateRotation && heading != Vector3.Zero) Turn(heading, dt);
    }

    void Turn(Vector3 heading, float dt)
    {
        var body = GetComponent<Rigidbody>();
        var current = Transform.Rotation;
        var turned = MathX.RotateTowards(current, MathX.LookRotation(heading), _angularSpeed * dt);
        if (body != null) body.Rotation = turned;
        else Transform.Rotation = turned;
    }

    void Place(Vector3 position)
    {
        var body = GetComponent<Rigidbody>();
        if (body != null) body.Position = position;
        else Transform.Position = position;
    }

    static float NotNegative(float value, string name)
    {
        if (!(value >= 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(name, value, "must be finite and not negative");
        return value;
    }
}
