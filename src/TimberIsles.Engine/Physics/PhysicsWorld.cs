using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.LinearMath;
using TimberIsles.Engine.Diagnostics;

namespace TimberIsles.Engine.Physics;

/// <summary>
/// The physics simulation of the running scene: rigid bodies, colliders and trigger reports.
/// Single-threaded; stepped by the runtime once per fixed step, after the physics-step hooks.
/// </summary>
/// <remarks>
/// One step: registrations made since the last step take effect; transforms moved by the game
/// move their bodies and static colliders; pending forces apply; the simulation advances; the
/// transforms of moving bodies follow it; then trigger overlaps are found and reported.
/// Trigger reports: enter on the first step an overlap is found, stay on every later step while
/// it lasts, leave on the first step it is gone. A pair is reported when at least one side is a
/// trigger and at least one side belongs to a <see cref="Rigidbody"/>; colliders of one body never
/// report each other. A collider that is disabled, deactivated or destroyed while overlapping
/// reports leave at the next step to whichever side is still active.
/// </remarks>
public sealed partial class PhysicsWorld
{
    World? _world;
    PairSetFit? _pairFit;
    int _serial;
    int _colliderCount;
    int _bodyCount;
    readonly uint[] _layerMasks = new uint[32];
    bool _layerFilterOn;

    public PhysicsWorld()
    {
        Array.Fill(_layerMasks, uint.MaxValue);
        _triggerTree = new DynamicTree(static (_, _) => false);
    }

    ~PhysicsWorld() => _world?.Dispose();

    /// <summary>Slots of the simulation's table of overlapping pairs (and whether it is kept fitted).</summary>
    internal (int Slots, int Pairs, bool Fitted) PairTable =>
        _world == null ? (0, 0, false) : (_world.DynamicTree.HashSetInfo.TotalSize, _world.DynamicTree.HashSetInfo.Count, _pairFit!.Works);

    /// <summary>Registered colliders (active and enabled).</summary>
    public int ColliderCount => _colliderCount;

    /// <summary>Registered rigid bodies (active and enabled).</summary>
    public int BodyCount => _bodyCount;

    /// <summary>Bodies the simulation is moving now (not asleep).</summary>
    public int AwakeBodyCount => _world?.RigidBodies.ActiveCount ?? 0;

    /// <summary>Overlaps currently reported between a trigger and another collider.</summary>
    public int TriggerPairCount => _pairCount;

    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            if (_world != null) _world.Gravity = value.ToJ();
        }
    }
    Vector3 _gravity = new(0, -9.81f, 0);

    /// <summary>Solver substeps per physics step (more is steadier and slower).</summary>
    public int Substeps
    {
        get => _substeps;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), value, "at least one substep");
            _substeps = value;
            if (_world != null) _world.SubstepCount = value;
        }
    }
    int _substeps = 2;

    /// <summary>
    /// Passes over the contacts in each substep: solving, then relaxing. Two substeps need fewer than
    /// the library's default (6 and 4) for bodies that rest singly, as here; stacks would want more.
    /// </summary>
    public (int Solver, int Relaxation) SolverIterations
    {
        get => _iterations;
        set
        {
            if (value.Solver < 1) throw new ArgumentOutOfRangeException(nameof(value), value, "at least one solver pass");
            if (value.Relaxation < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "relaxation passes must not be negative");
            _iterations = value;
            if (_world != null) _world.SolverIterations = value;
        }
    }
    (int Solver, int Relaxation) _iterations = (4, 2);

    /// <summary>
    /// Whether the solver works through contacts in an order of its own making, so that the same
    /// scene steps the same way in every process (a little slower; by default the order may follow
    /// where things lie in memory).
    /// </summary>
    public bool Deterministic
    {
        get => _deterministic;
        set
        {
            _deterministic = value;
            if (_world != null) _world.SolveMode = value ? SolveMode.Deterministic : SolveMode.Regular;
        }
    }
    bool _deterministic;

    /// <summary>Bodies marked <see cref="Rigidbody.DestroyWhenFallen"/> are destroyed below this height.</summary>
    public float KillPlaneHeight { get; set; } = -50f;

    /// <summary>The step length of the last step (the runtime's fixed step).</summary>
    internal float FixedStep { get; private set; } = 0.02f;

    /// <summary>Whether colliders on two layers touch and report each other (all pairs do by default).</summary>
    public void SetLayerCollision(int layerA, int layerB, bool collide)
    {
        if ((uint)layerA > 31) throw new ArgumentOutOfRangeException(nameof(layerA), layerA, "layers are 0 to 31");
        if ((uint)layerB > 31) throw new ArgumentOutOfRangeException(nameof(layerB), layerB, "layers are 0 to 31");
        if (collide)
        {
            _layerMasks[layerA] |= 1u << layerB;
            _layerMasks[layerB] |= 1u << layerA;
        }
        else
        {
            _layerMasks[layerA] &= ~(1u << layerB);
            _layerMasks[layerB] &= ~(1u << layerA);
        }
        _layerFilterOn = false;
        foreach (var m in _layerMasks)
            if (m != uint.MaxValue) _layerFilterOn = true;
        if (_world != null) _world.BroadPhaseFilter = _layerFilterOn ? new LayerFilter(this) : null;
    }

    public bool GetLayerCollision(int layerA, int layerB) => LayersTouch(layerA, layerB);

    internal bool LayersTouch(int a, int b) => (_layerMasks[a] & (1u << b)) != 0;

    World W => _world ??= CreateWorld();

    World CreateWorld()
    {
        var w = new World
        {
            Gravity = _gravity.ToJ(),
            SubstepCount = _substeps,
            SolverIterations = _iterations,
            AllowDeactivation = true,
            SolveMode = _deterministic ? SolveMode.Deterministic : SolveMode.Regular,
            // The library's default looks at every contact for triangle-mesh edges; there are no meshes here.
            NarrowPhaseFilter = null,
        };
        if (_layerFilterOn) w.BroadPhaseFilter = new LayerFilter(this);
        _pairFit = new PairSetFit(w);
        if (!_pairFit.Works)
            Log.Default.Warning("physics: the table of overlapping pairs cannot be kept fitted (the physics library's internals are not the expected ones); quiet steps cost more");
        return w;
    }

    /// <summary>Advances the simulation by one fixed step and reports trigger overlaps.</summary>
    internal void Step(float dt)
    {
        FixedStep = dt;
        _serial++;
        Flush();
        PollTransforms();
        Flush();
        ApplyForces();
        Profile?.Charge(FramePart.PhysicsSync);
        _pairFit?.Fit();
        if (_world != null && _bodyCount > 0) _world.Step(dt, false);
        Profile?.Charge(FramePart.PhysicsSolver);
        PullMovingBodies();
        Profile?.Charge(FramePart.PhysicsPull);
        FindTriggerPairs();
        ReportTriggerPairs();
        Profile?.Charge(FramePart.Triggers);
    }

    /// <summary>The runtime's frame profile while one is set.</summary>
    internal FrameProfile? Profile { get; set; }

    void ApplyForces()
    {
        foreach (var b in _forced)
        {
            b.InForceList = false;
            var dv = b.Component.PendingVelocityChange;
            b.Component.PendingVelocityChange = Vector3.Zero;
            if (b.Removed || !b.Built || b.Component.IsKinematic || dv == Vector3.Zero) continue;
            b.J.Velocity = (b.J.Velocity.ToN() + dv).ToJ();
            b.J.SetActivationState(true);
        }
        _forced.Clear();
    }

    internal void QueueForce(BodyState b)
    {
        if (b.InForceList) return;
        b.InForceList = true;
        _forced.Add(b);
    }

    void PullMovingBodies()
    {
        if (_world == null) return;
        var active = _world.RigidBodies.Active;
        for (var i = 0; i < active.Length; i++)
        {
            if (active[i].Tag is not BodyState b || b.Removed || b.Component.IsKinematic) continue;
            b.PullPose();
            MarkMoved(b);
            if (b.Component.DestroyWhenFallen && b.J.Position.Y < KillPlaneHeight)
                b.GameObject.Destroy();
        }
    }

    sealed class LayerFilter : IBroadPhaseFilter
    {
        readonly PhysicsWorld _owner;
        public LayerFilter(PhysicsWorld owner) => _owner = owner;

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
            proxyA is not OwnedShape a || proxyB is not OwnedShape b || _owner.LayersTouch(a.Owner.Layer, b.Owner.Layer);
    }
}
