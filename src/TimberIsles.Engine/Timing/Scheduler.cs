using TimberIsles.Engine.Scene;

namespace TimberIsles.Engine.Timing;

/// <summary>A call due once after a delay of game time.</summary>
public sealed class ScheduledCall
{
    internal ScheduledCall(Component? owner, double dueAt, long order, Action call)
    {
        Order = order;
        Owner = owner;
        DueAt = dueAt;
        Call = call;
    }

    public Component? Owner { get; }
    public double DueAt { get; internal set; }
    internal long Order;
    internal Action Call;
    // In the scheduler's list (a call that ended stays there until the next update drops it).
    internal bool Listed = true;
    public bool IsPending { get; internal set; } = true;

    public void Cancel() => IsPending = false;
}

/// <summary>
/// Calls due after N seconds of game time. They run after the frame hooks, in the order they fall
/// due; a call is cancelled when its owner's object is destroyed but not when it is inactive.
/// </summary>
public sealed class Scheduler
{
    const double Slack = 5e-7;
    readonly GameClock _clock;
    readonly List<ScheduledCall> _pending = new();
    // Calls found due, with the order they had then: one re-armed meanwhile waits for its new time.
    readonly List<(ScheduledCall Call, long Order)> _due = new();
    long _order;

    public Scheduler(GameClock clock) => _clock = clock;

    public int Count
    {
        get
        {
            var n = 0;
            foreach (var c in _pending) if (c.IsPending) n++;
            return n;
        }
    }

    public ScheduledCall Schedule(Component? owner, float seconds, Action call)
    {
        var c = new ScheduledCall(owner, _clock.TimeAsDouble + Math.Max(0f, seconds), _order++, call);
        _pending.Add(c);
        return c;
    }

    /// <summary>A call of <paramref name="owner"/> that waits for nothing until <see cref="Reschedule"/> arms it.</summary>
    public ScheduledCall Prepare(Component? owner, Action call)
    {
        ArgumentNullException.ThrowIfNull(call);
        return new ScheduledCall(owner, 0, 0, call) { IsPending = false, Listed = false };
    }

    /// <summary>
    /// Arms <paramref name="call"/> again, pending or not: it runs once, <paramref name="seconds"/>
    /// from now, as a call scheduled now would. A component that waits for the same thing again and
    /// again keeps one call this way instead of making a new one each time.
    /// </summary>
    public ScheduledCall Reschedule(ScheduledCall call, float seconds)
    {
        ArgumentNullException.ThrowIfNull(call);
        call.DueAt = _clock.TimeAsDouble + Math.Max(0f, seconds);
        call.Order = _order++;
        call.IsPending = true;
        if (!call.Listed)
        {
            call.Listed = true;
            _pending.Add(call);
        }
        return call;
    }

    internal void CancelAllOf(GameObject go)
    {
        foreach (var c in _pending)
            if (c.Owner?.GameObject == go) c.IsPending = false;
    }

    public void Update(Action<Exception, object>? onError)
    {
        var now = _clock.TimeAsDouble + Slack;
        for (var i = 0; i < _pending.Count; i++)
        {
            var c = _pending[i];
            if (c.IsPending && c.DueAt <= now) _due.Add((c, c.Order));
        }
        if (_due.Count == 0)
        {
            DropEnded();
            return;
        }
        // Earliest first; equal times keep the order they were scheduled in.
        _due.Sort(static (a, b) => a.Call.DueAt != b.Call.DueAt ? a.Call.DueAt.CompareTo(b.Call.DueAt) : a.Order.CompareTo(b.Order));
        foreach (var (c, order) in _due)
        {
            if (!c.IsPending || c.Order != order) continue;
            c.IsPending = false;
            if (onError == null) c.Call();
            else
            {
                try { c.Call(); }
                catch (Exception ex) { onError(ex, c.Owner ?? (object)"scheduled call"); }
            }
        }
        _due.Clear();
        DropEnded();
    }

    void DropEnded()
    {
        var w = 0;
        for (var r = 0; r < _pending.Count; r++)
        {
            var c = _pending[r];
            if (!c.IsPending)
            {
                c.Listed = false;
                continue;
            }
            _pending[w++] = c;
        }
        _pending.RemoveRange(w, _pending.Count - w);
    }
}
