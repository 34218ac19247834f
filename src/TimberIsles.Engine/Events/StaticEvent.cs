namespace TimberIsles.Engine.Events;

/// <summary>
/// A multicast event whose subscriber list is replaced as a whole on every change, so a raise
/// calls exactly the subscribers present when it began: one added during a raise is first
/// called at the next raise. Subscribers run in the order they were added.
/// </summary>
public sealed class StaticEvent
{
    Action[] _subscribers = Array.Empty<Action>();

    public int Count => _subscribers.Length;
    public bool HasSubscribers => _subscribers.Length > 0;

    public void Subscribe(Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var next = new Action[_subscribers.Length + 1];
        _subscribers.CopyTo(next, 0);
        next[^1] = handler;
        _subscribers = next;
    }

    /// <summary>Removes the last matching subscription; unknown handlers change nothing.</summary>
    public void Unsubscribe(Action handler)
    {
        var i = Array.LastIndexOf(_subscribers, handler);
        if (i < 0) return;
        var next = new Action[_subscribers.Length - 1];
        Array.Copy(_subscribers, 0, next, 0, i);
        Array.Copy(_subscribers, i + 1, next, i, _subscribers.Length - i - 1);
        _subscribers = next;
    }

    public void Raise()
    {
        var snapshot = _subscribers;
        foreach (var s in snapshot) s();
    }

    /// <summary>Forgets every subscriber (tests and full resets of static state).</summary>
    public void Clear() => _subscribers = Array.Empty<Action>();
}
