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
    public double DueAt { get; }
    internal readonly long Order;
    internal Action Call;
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
    readonly List<ScheduledCall> _due = new();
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
            if (c.IsPending && c.DueAt <= now) _due.Add(c);
        }
        if (_due.Count == 0)
        {
            _pending.RemoveAll(static c => !c.IsPending);
            return;
        }
        // Earliest first; equal times keep the order they were scheduled in.
        _due.Sort(static (a, b) => a.DueAt != b.DueAt ? a.DueAt.CompareTo(b.DueAt) : a.Order.CompareTo(b.Order));
        foreach (var c in _due)
        {
            if (!c.IsPending) continue;
            c.IsPending = false;
            if (onError == null) c.Call();
            else
            {
                try { c.Call(); }
                catch (Exception ex) { onError(ex, c.Owner ?? (object)"scheduled call"); }
            }
        }
        _due.Clear();
        _pending.RemoveAll(static c => !c.IsPending);
    }
}
