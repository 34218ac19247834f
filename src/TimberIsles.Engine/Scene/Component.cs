using System.Diagnostics.CodeAnalysis;
using TimberIsles.Engine.Physics;
using TimberIsles.Engine.Runtime;
using TimberIsles.Engine.Timing;

namespace TimberIsles.Engine.Scene;

/// <summary>
/// A piece of behaviour or data on a scene object. Hooks are called by the runtime on its main
/// thread; override only the ones you need (the runtime keeps per-frame lists of overriders only).
/// </summary>
/// <remarks>Every component keeps its methods when the program is trimmed: which hooks a type overrides is read from them.</remarks>
[DynamicallyAccessedMembers(HookDetector.Members)]
public abstract class Component
{
    bool _enabled = true;

    /// <summary>The object this component sits on; set before any hook runs.</summary>
    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;
    public GameRuntime Runtime => GameObject.Runtime;
    public GameClock Time => GameObject.Runtime.Clock;

    internal bool Created;
    internal bool Started;
    internal bool IsActive;
    internal bool StartQueued;
    internal int FrameListIndex = -1;
    internal int PhysicsListIndex = -1;
    internal int TypeSlot = -1;
    internal HookMask Hooks;
    /// <summary>This component's sequences in the runner's lists.</summary>
    internal int ListedSequences;

    /// <summary>Own switch; the component is active when it is enabled and its object is active in the hierarchy.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            GameObject?.Scene?.RefreshComponent(this);
        }
    }

    /// <summary>True while the component is enabled and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => IsActive;

    /// <summary>Once, when the object first becomes active in the hierarchy (or at once if it is).</summary>
    protected internal virtual void OnCreated() { }
    /// <summary>Each time the component becomes active; runs inside the call that changed activity.</summary>
    protected internal virtual void OnActivated() { }
    /// <summary>Each time the component stops being active (also before it is destroyed).</summary>
    protected internal virtual void OnDeactivated() { }
    /// <summary>Once, at the start of the frame after the component first became active, before its first frame hook.</summary>
    protected internal virtual void OnFirstFrame() { }
    /// <summary>Every frame while active.</summary>
    protected internal virtual void OnFrame() { }
    /// <summary>Every physics step while active, before the physics world steps.</summary>
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    /// <summary>When the object is destroyed (only if <see cref="OnCreated"/> ran).</summary>
    protected internal virtual void OnDestroyed() { }

    /// <summary>Starts a timed sequence owned by this component; its first step runs inside this call.</summary>
    public TimedSequence StartSequence(IEnumerator<Wait> steps) => Runtime.Sequences.Start(this, steps);

    /// <summary>An ended timed sequence of this component, for <see cref="RestartSequence"/>.</summary>
    public TimedSequence PrepareSequence() => Runtime.Sequences.Prepare(this);

    /// <summary>Runs <paramref name="steps"/> in an ended sequence of this component; its first step runs inside this call.</summary>
    public TimedSequence RestartSequence(TimedSequence sequence, IEnumerator<Wait> steps)
    {
        if (sequence.Owner != this) throw new InvalidOperationException($"{sequence.Owner} owns that sequence, not {this}");
        return Runtime.Sequences.Restart(sequence, steps);
    }

    /// <summary>Stops every timed sequence owned by this component.</summary>
    public void StopAllSequences() => Runtime.Sequences.StopAll(this);

    /// <summary>Runs <paramref name="call"/> once after <paramref name="seconds"/> of game time; cancelled if this component's object is destroyed.</summary>
    public ScheduledCall Schedule(float seconds, Action call) => Runtime.Scheduler.Schedule(this, seconds, call);

    /// <summary>A call of this component that waits for nothing until <see cref="Reschedule"/> arms it.</summary>
    public ScheduledCall PrepareCall(Action call) => Runtime.Scheduler.Prepare(this, call);

    /// <summary>Arms a call of this component again, to run once <paramref name="seconds"/> from now; see <see cref="Scheduler.Reschedule"/>.</summary>
    public ScheduledCall Reschedule(ScheduledCall call, float seconds)
    {
        if (call.Owner != this) throw new InvalidOperationException($"{call.Owner} owns that call, not {this}");
        return Runtime.Scheduler.Reschedule(call, seconds);
    }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public override string ToString() => $"{GetType().Name} on '{GameObject?.Name}'";
}

[Flags]
internal enum HookMask
{
    None = 0,
    Frame = 1,
    Physics = 2,
    FirstFrame = 4,
    TriggerEnter = 8,
    TriggerStay = 16,
    TriggerExit = 32,
    Triggers = TriggerEnter | TriggerStay | TriggerExit,
    /// <summary>The frame hook only serves the picture (<see cref="PictureOnlyAttribute"/>).</summary>
    PictureOnly = 64,
}

/// <summary>
/// The component's frame hook only serves the picture (how things look as they move: a swing, a
/// spin, a belt running) and nothing of the game's rules reads what it does: a runtime that draws
/// nothing (<see cref="Runtime.GameRuntime.DrawsPicture"/>) never calls it. Its other hooks run as usual.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class PictureOnlyAttribute : Attribute
{
}
