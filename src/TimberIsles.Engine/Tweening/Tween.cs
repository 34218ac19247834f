using TimberIsles.Engine.Runtime;
using TimberIsles.Engine.Scene;

namespace TimberIsles.Engine.Tweening;

/// <summary>
/// Something the tween runner plays on game time: a value tween (<see cref="Tween{T}"/>) or a
/// <see cref="Sequence"/>. A tween made during a frame first advances in the next runner update
/// after it was made; it waits its delay, then fires its start callback and reads its start
/// value, and at its duration lands exactly on its end and fires its completion in that update.
/// It is not stopped when its target's object becomes inactive, and stops silently (no
/// completion) once that object is destroyed. All times are seconds of game time.
/// </summary>
public abstract class Tween
{
    /// <summary>The ease of tweens for which none is named.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    // Half a microsecond of slack so that durations of whole frame multiples end on time.
    internal const double Slack = 5e-7;

    enum State : byte { Playing, Completed, Killed }

    State _state;
    Action? _onStart, _onUpdate, _onComplete;
    GameObject? _watched;
    // The watched copy's generation when the tween was made: one put back for reuse ends its tweens.
    int _watchedGeneration;

    // Game time received so far (delay included) and the time at which the current run began.
    internal double Elapsed;
    double _origin;
    internal bool Started;
    // Bumped by a restart, so a callback that restarts the tween also cancels its completion.
    private protected int RunVersion;

    internal readonly TweenRunner Runner;
    internal Sequence? Parent;

    private protected Tween(TweenRunner runner, object? target, float duration)
    {
        Runner = runner;
        Bind(target, duration);
    }

    void Bind(object? target, float duration)
    {
        Target = target;
        Duration = CheckSeconds(duration, nameof(duration));
        _watched = target switch
        {
            Transform t => t.GameObject,
            Component c => c.GameObject,
            GameObject g => g,
            _ => null,
        };
        _watchedGeneration = _watched?.Generation ?? 0;
        Runner.Add(this);
    }

    /// <summary>A spare tween taken from the runner starts a new life, as a newly made one would.</summary>
    private protected void Rebind(object? target, float duration)
    {
        _state = State.Playing;
        _onStart = _onUpdate = _onComplete = null;
        Elapsed = 0;
        _origin = 0;
        Started = false;
        RunVersion++;
        Parent = null;
        Delay = 0f;
        Recyclable = false;
        Bind(target, duration);
    }

    /// <summary>Set by <c>SetRecyclable</c>: once ended, the runner may reuse this object for a new tween.</summary>
    internal bool Recyclable;

    /// <summary>A float tween through a getter and a setter, on the runtime of this thread.</summary>
    public static Tween<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        GameRuntime.Current.Tweens.To(getter, setter, end, duration);

    /// <summary>An empty sequence on the runtime of this thread; fill it before the next frame.</summary>
    public static Sequence Sequence() => GameRuntime.Current.Tweens.Sequence();

    /// <summary>The transform or component the tween moves (null for getter/setter tweens without one).</summary>
    public object? Target { get; private set; }

    /// <summary>Seconds from start to end (one loop), not counting the delay.</summary>
    public float Duration { get; private protected set; }

    /// <summary>Seconds waited before the tween starts.</summary>
    public float Delay { get; private set; }

    /// <summary>Still waiting or running: neither complete nor killed.</summary>
    public bool IsActive => _state == State.Playing;

    /// <summary>Reached its end, on its own or through <see cref="Kill"/> with completion.</summary>
    public bool IsComplete => _state == State.Completed;

    /// <summary>Its delay is over and its start callback has run.</summary>
    public bool HasStarted => Started;

    /// <summary>Part of a sequence, which then plays it.</summary>
    public bool IsInSequence => Parent != null;

    /// <summary>Delay plus every loop; infinite for endless loops.</summary>
    internal virtual double TotalDuration => Delay + (double)Duration;

    internal bool HasRun => Started || Elapsed > 0;

    /// <summary>
    /// Stops the tween where it is. With <paramref name="complete"/> it first jumps to its end
    /// and fires its completion. Does nothing on a tween that is no longer active.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (_state != State.Playing) return;
        if (!complete)
        {
            _state = State.Killed;
            OnKilled();
            return;
        }
        _state = State.Completed;
        JumpToEnd();
        Runner.Invoke(_onComplete, this);
    }

    internal void ChangeDelay(float seconds)
    {
        if (HasRun) throw new InvalidOperationException($"{this} has already begun; its delay can no longer change");
        if (Parent != null) throw new InvalidOperationException($"{this} is in a sequence, which has already placed it; set its delay before adding it");
        Delay = CheckSeconds(seconds, nameof(seconds));
    }

    internal Action? StartCallback { set => _onStart = value; }
    internal Action? UpdateCallback { set => _onUpdate = value; }
    internal Action? CompleteCallback { set => _onComplete = value; }

    /// <summary>Gives the tween <paramref name="dt"/> more seconds (0 or more); the runner or a parent sequence calls this.</summary>
    internal void Advance(double dt)
    {
        if (_state != State.Playing) return;
        if (IsTargetGone())
        {
            _state = State.Killed;
            OnKilled();
            return;
        }
        Elapsed += dt;
        if (!Started)
        {
            if (Elapsed + Slack < Delay) return;
            Started = true;
            _origin = Delay;
            OnStarting();
            Runner.Invoke(_onStart, this);
            if (_state != State.Playing) return;
        }
        Play(Math.Max(0.0, Elapsed - _origin));
    }

    /// <summary>Stops silently when the target's object is gone; true when it did.</summary>
    internal bool StopIfTargetGone()
    {
        if (_state != State.Playing || !IsTargetGone()) return false;
        _state = State.Killed;
        OnKilled();
        return true;
    }

    internal virtual bool IsTargetGone() => _watched != null && (_watched.IsDestroyed || _watched.Generation != _watchedGeneration);

    internal bool Matches(object target) => ReferenceEquals(Target, target) || (target is GameObject && ReferenceEquals(_watched, target));

    /// <summary>Begins the current run again from now (the delay is not waited again).</summary>
    private protected void Restart()
    {
        _origin = Elapsed;
        RunVersion++;
    }

    private protected void FireUpdate() => Runner.Invoke(_onUpdate, this);

    private protected void Finish()
    {
        if (_state != State.Playing) return;
        _state = State.Completed;
        Runner.Invoke(_onComplete, this);
    }

    /// <summary>The delay is over: read the start value.</summary>
    private protected virtual void OnStarting() { }

    /// <summary>Shows the state at <paramref name="time"/> seconds into the current run, fires the update and, at the end, completes.</summary>
    private protected abstract void Play(double time);

    /// <summary>Puts the tween at its end (on a kill with completion), before the completion fires.</summary>
    private protected abstract void JumpToEnd();

    private protected virtual void OnKilled() { }

    internal static float CheckSeconds(float seconds, string name)
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(name, seconds, "seconds must be finite and not negative");
        return seconds;
    }

    public override string ToString()
    {
        var name = _watched != null ? _watched.Name : "no object";
        return $"{GetType().Name} of '{name}'";
    }
}
