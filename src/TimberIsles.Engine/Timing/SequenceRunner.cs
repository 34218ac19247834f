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
        if (seq.IsRunning) List(seq);
        return seq;
    }

    /// <summary>An ended sequence of <paramref name="owner"/> with no steps, for <see cref="Restart"/> to run.</summary>
    public TimedSequence Prepare(Component owner) => new(owner, EmptySteps.Instance) { IsRunning = false };

    /// <summary>
    /// Runs <paramref name="steps"/> in an ended sequence, as <see cref="Start"/> would in a new one:
    /// a component that runs the same kind of sequence again and again keeps one sequence object
    /// (and, if it likes, one reusable steps object) and makes nothing new each time.
    /// </summary>
    public TimedSequence Restart(TimedSequence sequence, IEnumerator<Wait> steps)
    {
        ArgumentNullException.ThrowIfNull(sequence);
        ArgumentNullException.ThrowIfNull(steps);
        if (sequence.IsRunning) throw new InvalidOperationException($"a timed sequence of {sequence.Owner} is still running; stop it before running it again");
        if (!sequence.Owner.IsActiveAndEnabled)
            throw new InvalidOperationException($"cannot start a timed sequence on {sequence.Owner}: it is not active");
        sequence.Steps = steps;
        sequence.IsRunning = true;
        Advance(sequence);
        if (sequence.IsRunning && !sequence.Listed) List(sequence);
        return sequence;
    }

    void List(TimedSequence seq)
    {
        seq.Listed = true;
        seq.Owner.ListedSequences++;
        (_updating ? _added : _running).Add(seq);
    }

    static void Unlist(TimedSequence seq)
    {
        seq.Listed = false;
        seq.Owner.ListedSequences--;
    }

    sealed class EmptySteps : IEnumerator<Wait>
    {
        public static readonly EmptySteps Instance = new();
        public Wait Current => default;
        object System.Collections.IEnumerator.Current => Current;
        public bool MoveNext() => false;
        public void Reset() { }
        public void Dispose() { }
    }

    public void StopAll(Component owner)
    {
        // Most components that switch off (a coin put away) run no sequence: no need to look through everyone's.
        if (owner.ListedSequences == 0) return;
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
            var w = 0;
            for (var r = 0; r < _running.Count; r++)
            {
                var s = _running[r];
                if (!s.IsRunning)
                {
                    Unlist(s);
                    continue;
                }
                _running[w++] = s;
            }
            _running.RemoveRange(w, _running.Count - w);
            for (var i = 0; i < _added.Count; i++)
            {
                // One ended and run again meanwhile is listed once.
                var s = _added[i];
                if (s.IsRunning) _running.Add(s);
                else Unlist(s);
            }
            _added.Clear();
        }
    }
}
