using TimberIsles.Engine.Scene;

namespace TimberIsles.Engine.Timing;

/// <summary>
/// Runs timed sequences. A sequence's first step runs in the call that starts it; later steps run
/// after the frame hooks, once their wait is over. A sequence stops when its owner becomes
/// inactive or is destroyed.
/// </summary>
public sealed class SequenceRunner
{
    // Half a microsecond of slack so that waits of whole frame multiples (0.1 s at 60 fps) end on time.
    const double Slack = 5e-7;

    readonly GameClock _clock;
    readonly List<TimedSequence> _running = new();
    readonly List<TimedSequence> _added = new();
    bool _updating;

    public SequenceRunner(GameClock clock) => _clock = clock;

    public int Count
    {
        get
        {
            var n = 0;
            foreach (var s in _running) if (s.IsRunning) n++;
            foreach (var s in _added) if (s.IsRunning) n++;
            return n;
        }
    }

    public TimedSequence Start(Component owner, IEnumerator<Wait> steps)
    {
        if (!owner.IsActiveAndEnabled)
            throw new InvalidOperationException($"cannot start a timed sequence on {owner}: it is not active");
        var seq = new TimedSequence(owner, steps);
        Advance(seq);
        if (seq.IsRunning) (_updating ? _added : _running).Add(seq);
        return seq;
    }

    public void StopAll(Component owner)
    {
        foreach (var s in _running) if (s.Owner == owner) s.Stop();
        foreach (var s in _added) if (s.Owner == owner) s.Stop();
    }

    internal void StopAllOf(GameObject go)
    {
        foreach (var s in _running) if (s.Owner.GameObject == go) s.Stop();
        foreach (var s in _added) if (s.Owner.GameObject == go) s.Stop();
    }

    void Advance(TimedSequence seq)
    {
        bool more;
        try
        {
            more = seq.Steps.MoveNext();
        }
        catch
        {
            seq.IsRunning = false;
            throw;
        }
        if (!more)
        {
            seq.IsRunning = false;
            return;
        }
        var wait = seq.Steps.Current;
        seq.WaitsSeconds = wait.IsSeconds;
        seq.ResumeFrame = _clock.FrameCount + 1;
        seq.ResumeAt = _clock.TimeAsDouble + wait.Duration;
    }

    /// <summary>Resumes every sequence whose wait is over.</summary>
    public void Update(Action<Exception, object>? onError = null)
    {
        _updating = true;
        try
        {
            var now = _clock.TimeAsDouble;
            var frame = _clock.FrameCount;
            for (var i = 0; i < _running.Count; i++)
            {
                var s = _running[i];
                if (!s.IsRunning || frame < s.ResumeFrame) continue;
                if (s.WaitsSeconds && now + Slack < s.ResumeAt) continue;
                if (onError == null) Advance(s);
                else
                {
                    try { Advance(s); }
                    catch (Exception ex) { onError(ex, s.Owner); }
                }
            }
        }
        finally
        {
            _updating = false;
            _running.RemoveAll(static s => !s.IsRunning);
            if (_added.Count > 0)
            {
                _running.AddRange(_added);
                _added.Clear();
            }
        }
    }
}
