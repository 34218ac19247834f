using System.Collections.Concurrent;

namespace TimberIsles.Game.Services;

/// <summary>
/// Calls posted by a service from any thread, run later on the game's main thread by
/// <see cref="ServiceHost"/>. Service events change the time scale, the balance and game objects,
/// so they must never run anywhere else.
/// </summary>
public sealed class MainThreadQueue
{
    readonly ConcurrentQueue<Action> _calls = new();

    public int Count => _calls.Count;

    public void Post(Action call)
    {
        ArgumentNullException.ThrowIfNull(call);
        _calls.Enqueue(call);
    }

    /// <summary>
    /// Runs the calls posted before this one began; those they post wait for the next drain. A call
    /// that throws leaves the ones after it queued.
    /// </summary>
    public void Drain()
    {
        for (var n = _calls.Count; n > 0 && _calls.TryDequeue(out var call); n--) call();
    }
}
