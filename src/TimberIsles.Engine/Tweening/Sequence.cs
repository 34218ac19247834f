using System.Runtime.InteropServices;

namespace TimberIsles.Engine.Tweening;

/// <summary>
/// Tweens and callbacks on one timeline, played as a single tween. Build it before it first
/// advances (the frame after it was made); its steps then belong to it and are not played on
/// their own. A step queued behind another reads its start value when it starts, so it goes on
/// from where the previous one ended. When the object of any of its tweens is destroyed the whole
/// sequence stops silently; a step killed on its own is skipped and the rest plays on.
/// </summary>
public sealed class Sequence : Tween
{
    struct Step
    {
        public double At;
        public Tween? Tween;
        public Action? Callback;
        public bool Fired;
    }

    readonly List<Step> _steps = new();
    double _end;
    double _lastAt;

    internal Sequence(TweenRunner runner) : base(runner, null, 0f) { }

    /// <summary>Plays <paramref name="tween"/> after everything added so far.</summary>
    public Sequence Append(Tween tween) => Add(_end, tween);

    /// <summary>Plays <paramref name="tween"/> together with the last appended tween or callback.</summary>
    public Sequence Join(Tween tween) => Add(_lastAt, tween);

    /// <summary>Waits <paramref name="seconds"/> after everything added so far.</summary>
    public Sequence AppendInterval(float seconds)
    {
        CheckOpen();
        _end += CheckSeconds(seconds, nameof(seconds));
        Duration = (float)_end;
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> once everything added so far has played.</summary>
    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        CheckOpen();
        _lastAt = _end;
        _steps.Add(new Step { At = _end, Callback = callback });
        return this;
    }

    Sequence Add(double at, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        CheckOpen();
        if (tween == this) throw new InvalidOperationException("a sequence cannot contain itself");
        if (tween.Parent != null) throw new InvalidOperationException($"{tween} is already in a sequence");
        if (!tween.IsActive || tween.HasRun) throw new InvalidOperationException($"{tween} has already begun playing on its own");
        var length = tween.TotalDuration;
        if (double.IsInfinity(length)) throw new InvalidOperationException($"{tween} loops forever and cannot be in a sequence");
        tween.Parent = this;
        _lastAt = at;
        _steps.Add(new Step { At = at, Tween = tween });
        _end = Math.Max(_end, at + length);
        Duration = (float)_end;
        return this;
    }

    void CheckOpen()
    {
        if (HasRun || !IsActive) throw new InvalidOperationException("a sequence cannot change once it has begun");
    }

    // Steps are added in time order (each starts at or after the previous one), so the walk
    // stops at the first step not yet reached.
    private protected override void Play(double time)
    {
        var steps = CollectionsMarshal.AsSpan(_steps);
        for (var i = 0; i < steps.Length; i++)
        {
            ref var step = ref steps[i];
            if (step.At > time + Slack) break;
            if (step.Tween is { } tween)
            {
                if (!tween.IsActive) continue;
                tween.Advance(Math.Max(0.0, time - step.At - tween.Elapsed));
            }
            else if (!step.Fired)
            {
                step.Fired = true;
                Runner.Invoke(step.Callback, this);
            }
            if (!IsActive) return;
        }
        FireUpdate();
        if (time + Slack >= _end && AllStepsDone()) Finish();
    }

    bool AllStepsDone()
    {
        foreach (var step in CollectionsMarshal.AsSpan(_steps))
        {
            if (step.Tween != null ? step.Tween.IsActive : !step.Fired) return false;
        }
        return true;
    }

    internal override bool IsTargetGone()
    {
        foreach (var step in CollectionsMarshal.AsSpan(_steps))
        {
            if (step.Tween is { IsActive: true } tween && tween.IsTargetGone()) return true;
        }
        return false;
    }

    /// <summary>Kills the steps that move <paramref name="target"/>; the rest plays on.</summary>
    internal void KillStepsOf(object target, bool complete)
    {
        foreach (var step in CollectionsMarshal.AsSpan(_steps))
        {
            if (step.Tween is not { IsActive: true } tween) continue;
            if (tween.Matches(target)) tween.Kill(complete);
            else if (tween is Sequence inner) inner.KillStepsOf(target, complete);
        }
    }

    private protected override void JumpToEnd()
    {
        var steps = CollectionsMarshal.AsSpan(_steps);
        for (var i = 0; i < steps.Length; i++)
        {
            ref var step = ref steps[i];
            if (step.Tween != null) step.Tween.Kill(complete: true);
            else if (!step.Fired)
            {
                step.Fired = true;
                Runner.Invoke(step.Callback, this);
            }
        }
    }

    private protected override void OnKilled()
    {
        foreach (var step in CollectionsMarshal.AsSpan(_steps)) step.Tween?.Kill();
    }
}
