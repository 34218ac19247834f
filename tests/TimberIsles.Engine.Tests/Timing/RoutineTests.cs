/*
 * Holds a Routine built from phase methods to the timing of an ordinary yield sequence doing the
 * same work. Yielded and Phased log the same words with frames counted from their start, so the
 * two lists can be compared entry by entry. Work before the first wait happens inside Start or
 * StartSequence, and _host.Step drives the rest. The phases keep their place in counters and
 * flags, which Run resets before each Start. Other tests cover a second Start, the ways a run can
 * end, and allocations.
 */
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.Testing;
using TimberIsles.Engine.Timing;

namespace TimberIsles.Engine.Tests.Timing;

public class RoutineTests
{
    readonly HeadlessHost _host = new();
    readonly Owner _owner = new();

    public RoutineTests()
    {
        _host.Add("owner", _owner);
        _host.Step();
    }

    sealed class Owner : Component { }

    long Frame => _host.Runtime.Clock.FrameCount;

    // The same work twice: as a yield routine and as phases.
    IEnumerator<Wait> Yielded(List<string> log, long start)
    {
        log.Add($"begin {Frame - start}");
        for (var i = 0; i < 3; i++)
        {
            log.Add($"count {Frame - start}");
            yield return Wait.Frame;
        }
        log.Add($"rest {Frame - start}");
        yield return Wait.Frame;
        for (var i = 0; i < 2; i++)
        {
            log.Add($"timed {Frame - start}");
            yield return Wait.Seconds(0.1f);
        }
        log.Add($"end {Frame - start}");
    }

    sealed class Phased : Routine
    {
        readonly RoutineTests _t;
        public readonly List<string> Log = new();
        public long StartFrame;
        public int Ends;
        /// <summary>
        /// While set, the next Count throws, which stands for a phase failing in the middle of a
        /// run.
        /// </summary>
        public bool Fail;
        int _counted, _loops;
        bool _waited;

        public Phased(RoutineTests t, Component owner) : base(owner)
        {
            _t = t;
            // The order given here is what Next and Back follow: Next from Count leads to Rest,
            // Back from Loop leads to Timed.
            Phases(Begin, Count, Rest, Timed, Loop);
        }

        public void Run()
        {
            (_counted, _loops, _waited) = (0, 0, false);
            // Set before Start, because Begin and the first Count already log inside that call.
            StartFrame = _t.Frame;
            Assert.True(Start());
        }

        void Note(string what) => Log.Add($"{what} {_t.Frame - StartFrame}");

        RoutineStep Begin()
        {
            Note("begin");
            return Next;
        }

        /// <summary>
        /// Frame returns here after one frame. Calls one to three see 0, 1 and 2 and log; the
        /// fourth sees 3 and moves on in the same frame, hence "rest 3". Frame is the routine's own
        /// step here, so the frame number is read through _t.
        /// </summary>
        RoutineStep Count()
        {
            if (Fail) throw new InvalidOperationException("the count failed");
            if (_counted++ == 3) return Next;
            Note("count");
            return Frame;
        }

        /// <summary>
        /// Waits a frame and then enters Timed, so unlike Timed this phase is not called again and
        /// needs no flag.
        /// </summary>
        RoutineStep Rest()
        {
            Note("rest");
            return FrameThenNext;
        }

        /// <summary>
        /// After comes back to this same phase once the time is up, so _waited tells the return
        /// from a first entry. It is cleared on the way out for the second pass that Loop asks for.
        /// </summary>
        RoutineStep Timed()
        {
            if (_waited)
            {
                _waited = false;
                return Next;
            }
            _waited = true;
            Note("timed");
            return After(0.1f);
        }

        /// <summary>
        /// The first call goes back for a second timed wait, the next one ends the run: two passes,
        /// like the for loop in Yielded.
        /// </summary>
        RoutineStep Loop()
        {
            if (_loops++ == 0) return Back;
            Note("end");
            return Done;
        }

        protected override void Ended() => Ends++;
    }

    [Fact]
    public void A_routine_steps_exactly_as_the_yield_routine_that_says_the_same_every_time_it_runs()
    {
        var other = new Owner();
        _host.Add("other", other);
        var routine = new Phased(this, _owner);
        for (var run = 0; run < 3; run++)
        {
            var yielded = new List<string>();
            routine.Log.Clear();
            routine.Run();
            other.StartSequence(Yielded(yielded, Frame));
            // Compared before any frame is stepped, so both must do their first work inside the
            // starting call.
            Assert.Equal(yielded, routine.Log);
            _host.Step(30);
            Assert.Equal(yielded, routine.Log);
            Assert.False(routine.IsRunning);
            // Run does not reset Ends, so it grows by one with each run.
            Assert.Equal(run + 1, routine.Ends);
        }
        // Each wait of 0.1 seconds takes six frames here: 4, 10, 16.
        Assert.Equal(["begin 0", "count 0", "count 1", "count 2", "rest 3", "timed 4", "timed 10", "end 16"], routine.Log);
    }

    [Fact]
    public void A_running_routine_is_not_started_again_and_goes_on_as_it_was()
    {
        var routine = new Phased(this, _owner);
        routine.Run();
        _host.Step(2);
        // Start is called directly because Run would reset the counters of the run under way.
        Assert.False(routine.Start());
        _host.Step(30);
        Assert.Equal(["begin 0", "count 0", "count 1", "count 2", "rest 3", "timed 4", "timed 10", "end 16"], routine.Log);
        Assert.Equal(1, routine.Ends);
    }

    public enum Ending { Over, Stopped, OwnerOff, OwnerDestroyed, PhaseFails }

    [Theory]
    [InlineData(Ending.Over)]
    [InlineData(Ending.Stopped)]
    [InlineData(Ending.OwnerOff)]
    [InlineData(Ending.OwnerDestroyed)]
    [InlineData(Ending.PhaseFails)]
    public void A_run_ends_once_however_it_ends(Ending ending)
    {
        var routine = new Phased(this, _owner);
        routine.Run();
        // Leaves the routine in Count, waiting for its next frame, so each ending but Over cuts it
        // short.
        _host.Step(1);
        switch (ending)
        {
            case Ending.Over: _host.Step(30); break;
            case Ending.Stopped: routine.Stop(); break;
            case Ending.OwnerOff: _owner.GameObject.SetActive(false); break;
            case Ending.OwnerDestroyed: _owner.GameObject.Destroy(); break;
            case Ending.PhaseFails:
                routine.Fail = true;
                // The exception from the phase comes out of the host's step, and the run must
                // still count as ended.
                Assert.Throws<InvalidOperationException>(() => _host.Step());
                routine.Fail = false;
                break;
        }
        // Frames enough for a run that was not really over to go on, or for Ended to be called
        // twice.
        _host.Step(30);
        Assert.False(routine.IsRunning);
        Assert.Equal(1, routine.Ends);
        if (ending == Ending.Over) return;
        Assert.DoesNotContain(routine.Log, l => l.StartsWith("end", StringComparison.Ordinal));
        if (ending == Ending.OwnerDestroyed) return;

        // Switched on again, it runs from the start.
        _owner.GameObject.SetActive(true);
        routine.Log.Clear();
        routine.Run();
        _host.Step(30);
        // Frame 16 again, counted from the new start, shows that nothing of the broken run was
        // carried over.
        Assert.Equal("end 16", routine.Log[^1]);
    }

    // Ticks three frames, then waits a little: nothing to write down, so nothing made.
    sealed class Ticker : Routine
    {
        int _ticks;

        public Ticker(Component owner) : base(owner) => Phases(Tick, Rest);

        public void Run()
        {
            _ticks = 0;
            Start();
        }

        /// <summary>
        /// _ticks serves both phases: calls one and two wait a frame, the third makes it 3 and goes
        /// straight on to Rest.
        /// </summary>
        RoutineStep Tick() => ++_ticks < 3 ? Frame : Next;

        /// <summary>
        /// Sees 3 first, waits and leaves 4 behind, so the call after the wait returns Done.
        /// </summary>
        RoutineStep Rest() => _ticks++ == 3 ? After(0.05f) : Done;
    }

    [Fact]
    public void Running_a_routine_again_and_again_makes_nothing_new()
    {
        var ticker = new Ticker(_owner);
        void Runs()
        {
            for (var i = 0; i < 20; i++)
            {
                ticker.Run();
                // Two frames of ticks and 0.05 seconds of rest fit into eight frames, so the next
                // Run finds the routine ended.
                _host.Step(8);
                Assert.False(ticker.IsRunning);
            }
        }
        // Run once unmeasured, so that what is made only the first time does not count.
        Runs();
        Assert.Equal(0, Allocations.Least(Runs));
    }
}
