/*
 * Runs one sequence object again and again on a headless host and compares the frame numbers its
 * steps write down. A test takes the sequence from PrepareSequence, loads Steps with Begin, hands
 * both to RestartSequence and moves time with _host.Step. Begin has to come before
 * RestartSequence, since the first step is taken inside that call. The sequence must also have
 * ended or been stopped by then, or the call throws.
 */
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.Testing;
using TimberIsles.Engine.Timing;

namespace TimberIsles.Engine.Tests.Timing;

// A sequence object run again plays its new steps exactly as a newly started one would: the first
// step inside the call, then one step per wait, once per frame, stopping with its owner.
public class RestartedSequenceTests
{
    readonly HeadlessHost _host = new();
    readonly Owner _owner = new();

    public RestartedSequenceTests() => _host.Add("owner", _owner);

    sealed class Owner : Component { }

    long Frame => _host.Runtime.Clock.FrameCount;

    // Three steps a frame apart, written down by frame; one object serves every run.
    sealed class Steps(RestartedSequenceTests test) : IEnumerator<Wait>
    {
        /// <summary>
        /// Begin does not empty this list; a test clears it when it wants the frames of one run
        /// alone.
        /// </summary>
        public readonly List<long> Frames = new();
        int _left;
        public void Begin(int steps) => _left = steps;
        public Wait Current => Wait.Frame;
        object System.Collections.IEnumerator.Current => Current;
        /// <summary>
        /// After Begin(3) in frame 10 it writes 10, 11 and 12, and the fourth call returns false in
        /// frame 13. It goes on returning false until the next Begin.
        /// </summary>
        public bool MoveNext()
        {
            if (_left == 0) return false;
            _left--;
            Frames.Add(test.Frame);
            return true;
        }
        /// <summary>
        /// Reset and Dispose leave the object untouched, so it can serve the next run.
        /// </summary>
        public void Reset() { }
        public void Dispose() { }
    }

    [Fact]
    public void ARestartedSequenceRunsLikeANewOneEveryTime()
    {
        var steps = new Steps(this);
        var seq = _owner.PrepareSequence();
        Assert.False(seq.IsRunning);
        _host.Step();
        for (var run = 0; run < 3; run++)
        {
            steps.Frames.Clear();
            steps.Begin(3);
            var start = Frame;
            Assert.Same(seq, _owner.RestartSequence(seq, steps));
            Assert.Equal(new[] { start }, steps.Frames);
            Assert.True(seq.IsRunning);
            // Refused while running, and without harm to the run: the frames checked below are
            // still the expected three.
            Assert.Throws<InvalidOperationException>(() => _owner.RestartSequence(seq, steps));
            // Two frames finish the steps and a third ends the run; the others would show a step
            // too many.
            _host.Step(5);
            Assert.Equal(new[] { start, start + 1, start + 2 }, steps.Frames);
            Assert.False(seq.IsRunning);
        }
    }

    // Stopped and run again before the runner has dropped it: still one step per frame.
    [Fact]
    public void ASequenceStoppedAndRunAgainInOneFrameStepsOncePerFrame()
    {
        var steps = new Steps(this);
        var seq = _owner.PrepareSequence();
        steps.Begin(100);
        _owner.RestartSequence(seq, steps);
        _host.Step(2);
        seq.Stop();
        steps.Frames.Clear();
        steps.Begin(100);
        _owner.RestartSequence(seq, steps);
        _host.Step(4);
        // One step inside RestartSequence and one in each of the four frames.
        Assert.Equal(5, steps.Frames.Count);
        // An entry left over from the stopped run would step in the same frame and repeat its
        // number.
        Assert.Equal(steps.Frames.Distinct().Count(), steps.Frames.Count);
    }

    [Fact]
    public void ItStopsWithItsOwnerAndCannotRunOnAnInactiveOne()
    {
        var steps = new Steps(this);
        var seq = _owner.PrepareSequence();
        steps.Begin(100);
        _owner.RestartSequence(seq, steps);
        _owner.GameObject.SetActive(false);
        Assert.False(seq.IsRunning);
        Assert.Throws<InvalidOperationException>(() => _owner.RestartSequence(seq, steps));
        var other = new Owner();
        _host.Add("other", other);
        // This owner is active and the sequence is stopped, so the refusal is about the sequence
        // belonging to another component.
        Assert.Throws<InvalidOperationException>(() => other.RestartSequence(seq, steps));
    }

    [Fact]
    public void RunningOneSequenceAgainAndAgainMakesNothingNew()
    {
        var steps = new Steps(this);
        var seq = _owner.PrepareSequence();
        void Runs()
        {
            for (var i = 0; i < 10; i++)
            {
                // Clear keeps the list's capacity, so writing frames down again allocates nothing.
                steps.Frames.Clear();
                steps.Begin(2);
                _owner.RestartSequence(seq, steps);
                _host.Step(3);
            }
        }
        // A round before measuring lets lists grow to their size, so only what each further run
        // makes is counted.
        Runs();
        Assert.Equal(0, Allocations.Least(Runs));
    }

    // However a sequence came to be in the runner's lists, switching its owner off stops it, and
    // only it: the runner keeps track of which owners have sequences there.
    [Theory]
    [InlineData("ended and run again before the runner dropped it")]
    [InlineData("ended, dropped, then run again")]
    [InlineData("stopped by hand and run again at once")]
    public void SwitchingTheOwnerOffStopsItsSequenceWhateverItsPastAndLeavesOthersRunning(string past)
    {
        var other = new Owner();
        _host.Add("other", other);
        var steps = new Steps(this);
        var theirs = new Steps(this);
        var seq = _owner.PrepareSequence();
        // The single step is taken inside the call, but the sequence counts as running until a
        // later MoveNext returns false or it is stopped.
        steps.Begin(1);
        _owner.RestartSequence(seq, steps);
        switch (past)
        {
            case "ended and run again before the runner dropped it":
                _host.Step();
                break;
            case "ended, dropped, then run again":
                _host.Step(3);
                break;
            default:
                seq.Stop();
                break;
        }
        Assert.False(seq.IsRunning);
        // Twenty steps outlast the five frames stepped below, so a stop can come only from
        // switching the owner off.
        steps.Begin(20);
        _owner.RestartSequence(seq, steps);
        theirs.Begin(20);
        var otherSeq = other.StartSequence(theirs);
        _host.Step(2);

        _owner.GameObject.SetActive(false);
        Assert.False(seq.IsRunning);
        Assert.True(otherSeq.IsRunning);
        // Three more frames must not add to this count, which shows the steps stopped and not just
        // the flag.
        var taken = steps.Frames.Count;
        _host.Step(3);
        Assert.Equal(taken, steps.Frames.Count);
        _owner.GameObject.SetActive(true);
        // The other way round: the second owner's sequence, left running by the first switch,
        // stops with its own owner.
        other.GameObject.SetActive(false);
        Assert.False(otherSeq.IsRunning);
    }
}
