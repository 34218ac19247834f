using System.Collections;
using TimberIsles.Engine.Scene;

namespace TimberIsles.Engine.Timing;

/// <summary>
/// Work spread over frames that one object runs again and again in play (a log's flight, a
/// worker's trips, a forest's regrowth), kept in one object with its one sequence, so that running
/// it once more makes nothing new.
/// </summary>
/// <remarks>
/// Which to write: a <c>yield</c> routine (<see cref="Component.StartSequence"/>) for what starts
/// once per activation, such as a start-up wait; a <see cref="Routine"/> for what repeats in play,
/// since each run of a <c>yield</c> routine makes a new iterator.
/// <para>
/// A routine is a list of phases, named by its constructor (<see cref="Phases"/>), run in order.
/// Each call of a phase is one step: it returns <see cref="Frame"/> or <see cref="After"/> to be
/// called again once the wait is over, <see cref="FrameThenNext"/> to go on with the next phase in
/// the next frame, <see cref="Next"/> or <see cref="Back"/> to go on at once with the phase after
/// or before it, or <see cref="Done"/>. The first step runs inside <see cref="Start"/>, as in a
/// sequence. A routine ends when its owner is switched off or destroyed, as every sequence does.
/// </para>
/// </remarks>
public abstract class Routine : IEnumerator<Wait>
{
    readonly Component _owner;
    Func<RoutineStep>[] _phases = [];
    TimedSequence? _sequence;
    int _phase;
    bool _over = true;
    Wait _wait;

    /// <summary>A routine of <paramref name="owner"/>, which must be in a scene (made in its OnCreated or later).</summary>
    protected Routine(Component owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        _owner = owner;
        _sequence = owner.PrepareSequence();
    }

    /// <summary>The phases, in order; the constructor of a routine names them.</summary>
    protected void Phases(params Func<RoutineStep>[] phases)
    {
        if (phases.Length == 0) throw new ArgumentException("a routine needs at least one phase", nameof(phases));
        _phases = phases;
    }

    /// <summary>Wait a frame, then this phase again.</summary>
    protected static RoutineStep Frame => new(RoutineStep.Kind.Wait, Wait.Frame);

    /// <summary>Wait this much game time, then this phase again.</summary>
    protected static RoutineStep After(float seconds) => new(RoutineStep.Kind.Wait, Wait.Seconds(seconds));

    /// <summary>Wait a frame, then the next phase.</summary>
    protected static RoutineStep FrameThenNext => new(RoutineStep.Kind.WaitThenNext, Wait.Frame);

    /// <summary>On at once with the next phase; after the last one the routine is over.</summary>
    protected static RoutineStep Next => new(RoutineStep.Kind.Next, default);

    /// <summary>On at once with the phase before.</summary>
    protected static RoutineStep Back => new(RoutineStep.Kind.Back, default);

    /// <summary>The routine is over.</summary>
    protected static RoutineStep Done => new(RoutineStep.Kind.Done, default);

    public bool IsRunning => _sequence is { IsRunning: true };

    /// <summary>
    /// Runs the routine from its first phase; its first step runs in this call. A routine already
    /// running is not started again: false, and it goes on as it was.
    /// </summary>
    public bool Start()
    {
        if (IsRunning) return false;
        if (_phases.Length == 0) throw new InvalidOperationException($"{GetType().Name} names no phases");
        _phase = 0;
        _over = false;
        _sequence = _owner.RestartSequence(_sequence!, this);
        return true;
    }

    /// <summary>Ends the routine where it is.</summary>
    public void Stop() => _sequence?.Stop();

    /// <summary>Called once when a run ends, however it ends: let go of what the run held.</summary>
    protected virtual void Ended() { }

    bool IEnumerator.MoveNext()
    {
        try
        {
            return Step();
        }
        catch
        {
            // A phase that fails ends its run, as a sequence does.
            End();
            throw;
        }
    }

    bool Step()
    {
        while (!_over)
        {
            var step = _phases[_phase]();
            switch (step.What)
            {
                case RoutineStep.Kind.Wait:
                    _wait = step.Wait;
                    return true;
                case RoutineStep.Kind.WaitThenNext when _phase + 1 < _phases.Length:
                    _phase++;
                    _wait = step.Wait;
                    return true;
                case RoutineStep.Kind.Next when _phase + 1 < _phases.Length:
                    _phase++;
                    continue;
                case RoutineStep.Kind.Back when _phase > 0:
                    _phase--;
                    continue;
                case RoutineStep.Kind.Back:
                    throw new InvalidOperationException($"{GetType().Name}: the first phase has none before it");
                default:
                    End();
                    return false;
            }
        }
        return false;
    }

    void End()
    {
        if (_over) return;
        _over = true;
        Ended();
    }

    Wait IEnumerator<Wait>.Current => _wait;
    object IEnumerator.Current => _wait;
    void IEnumerator.Reset() => throw new NotSupportedException("a routine is run again with Start");
    // The sequence disposes of a routine it stops.
    void IDisposable.Dispose()
    {
        End();
        GC.SuppressFinalize(this);
    }
}

/// <summary>What one step of a <see cref="Routine"/> asks for next.</summary>
public readonly struct RoutineStep
{
    internal enum Kind : byte { Wait, WaitThenNext, Next, Back, Done }

    internal RoutineStep(Kind what, Wait wait)
    {
        What = what;
        Wait = wait;
    }

    internal Kind What { get; }
    internal Wait Wait { get; }
}
