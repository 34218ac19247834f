/*
 * Drives coroutine-like sequences, scheduled calls and physics steps through a headless host and
 * checks on which frame, how often and in what order they run. xUnit builds a new instance for
 * each test case, so the host, the owner and the log start fresh and the owner is in the scene
 * before a test body runs. Steps writes the frame count to the shared log whenever it resumes, and
 * two nested components record engine callbacks. Frames advance through the host's step calls, so
 * what is set up before or after such a call decides the expected counts.
 */
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.Testing;
using TimberIsles.Engine.Timing;

namespace TimberIsles.Engine.Tests.Timing;

public class TimedSequenceTests
{
    readonly HeadlessHost _host = new();
    readonly Owner _owner = new();
    readonly List<string> _log = new();

    public TimedSequenceTests() => _host.Add("owner", _owner);

    sealed class Owner : Component { }

    /// <summary>
    /// An iterator body does not run when called; the code up to the first yield runs when the
    /// sequence is started, and each later part when its wait is over.
    /// </summary>
    IEnumerator<Wait> Steps()
    {
        _log.Add($"start@{_host.Runtime.Clock.FrameCount}");
        yield return Wait.Frame;
        _log.Add($"frame@{_host.Runtime.Clock.FrameCount}");
        yield return Wait.Seconds(0.1f);
        _log.Add($"seconds@{_host.Runtime.Clock.FrameCount}");
    }

    [Fact]
    public void FirstStepRunsInTheStartingCallThenWaitsAFrameThenSeconds()
    {
        _host.Step();
        var seq = _owner.StartSequence(Steps());
        Assert.Equal(new[] { "start@1" }, _log);

        // Seven steps take the frame count from 1 to 8, exactly the frame where the last part is
        // due, so a wait one frame too long would fail here.
        _host.Step(7);
        // 0.1 s after frame 2 at 60 fps is six frames later.
        Assert.Equal(new[] { "start@1", "frame@2", "seconds@8" }, _log);
        Assert.False(seq.IsRunning);
    }

    [Fact]
    public void InactiveOwnerStopsItsSequencesButNotItsScheduledCalls()
    {
        var called = 0;
        _owner.StartSequence(Steps());
        _owner.Schedule(0.5f, () => called++);

        _owner.GameObject.SetActive(false);
        _host.StepSeconds(1);

        // The one entry is the start line, written inside StartSequence before the owner was made
        // inactive.
        Assert.Single(_log);
        Assert.Equal(1, called);
    }

    [Fact]
    public void DestroyedOwnerCancelsItsScheduledCalls()
    {
        var called = 0;
        _owner.Schedule(0.5f, () => called++);
        _owner.GameObject.Destroy();
        _host.StepSeconds(1);
        Assert.Equal(0, called);
    }

    [Fact]
    public void TimeScaleZeroFreezesGameTimeSequencesScheduledCallsAndPhysics()
    {
        var called = 0;
        var steps = new StepCounter();
        _host.Add("counter", steps);
        _owner.Schedule(0.05f, () => called++);
        _owner.StartSequence(Steps());
        // One frame at 60 fps brings the clock to about 0.017 s: the 0.05 s call is still pending
        // and the sequence has gone on to its 0.1 s wait, so both are caught midway by the freeze.
        _host.Step();
        _host.Runtime.Clock.TimeScale = 0;
        var before = _host.Runtime.Clock.Time;
        var physicsBefore = steps.Steps;

        _host.StepSeconds(2);

        Assert.Equal(before, _host.Runtime.Clock.Time);
        Assert.Equal(physicsBefore, steps.Steps);
        Assert.Equal(0, called);
        Assert.DoesNotContain(_log, l => l.StartsWith("seconds", StringComparison.Ordinal));
        Assert.True(_host.Runtime.Clock.UnscaledTime > 2f);

        _host.Runtime.Clock.TimeScale = 1;
        // 0.2 s covers what was left of both waits, which shows that they were held and not
        // dropped.
        _host.StepSeconds(0.2);
        Assert.Equal(1, called);
        Assert.Contains(_log, l => l.StartsWith("seconds", StringComparison.Ordinal));
    }

    sealed class StepCounter : Component
    {
        public int Steps;
        protected internal override void OnPhysicsStep() => Steps++;
    }

    /// <summary>
    /// Steps are 0.02 s of game time, and the cap applies after scaling: 0.1 s at x10 is cut from 1
    /// s to 1/3 s, so three frames give 1 s and 50 steps. The remainder carries over between
    /// frames: four capped frames make 1.3333 s and 66 steps, where dropping it would give 4 × 16 =
    /// 64.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 1f, 60, 50, 1f)]
    [InlineData(0.02f, 1f, 50, 50, 1f)]
    [InlineData(0.05f, 1f, 20, 50, 1f)]
    [InlineData(0.5f, 1f, 4, 66, 1.3333f)] // each frame is capped at 1/3 s of game time
    [InlineData(0.001f, 1f, 100, 5, 0.1f)]
    [InlineData(1f / 60f, 10f, 60, 500, 10f)] // the developer panel's speed at a steady frame rate
    [InlineData(3.3f, 10f, 1, 16, 0.3333f)] // a slow frame at that speed slows the game: 1/3 s, not 33 s
    [InlineData(0.1f, 10f, 3, 50, 1f)]
    [InlineData(0.2f, 0.5f, 5, 25, 0.5f)]
    public void PhysicsStepsFollowTheScaledAndCappedGameTime(float frameTime, float timeScale, int frames, int expectedSteps, float expectedGameSeconds)
    {
        var counter = new StepCounter();
        _host.Add("counter", counter);
        _host.Runtime.Clock.TimeScale = timeScale;
        _host.FrameTime = frameTime;
        var before = _host.Runtime.Clock.Time;
        _host.Step(frames);
        Assert.Equal(expectedSteps, counter.Steps);
        Assert.Equal(expectedGameSeconds, _host.Runtime.Clock.Time - before, 3);
    }

    [Fact]
    public void AfterASlowFrameAtHighSpeedTheNextFramesTakeTheirUsualSteps()
    {
        var counter = new StepCounter();
        _host.Add("counter", counter);
        _host.Runtime.Clock.TimeScale = 10f;
        _host.StepOnce(3.3f);
        Assert.InRange(counter.Steps, 1, _host.Runtime.Clock.MaximumPhysicsSteps);

        // Nothing of the slow frame is owed: a frame of 1/60 s at x10 is 1/6 s, eight or nine steps.
        var afterSlow = counter.Steps;
        _host.StepOnce(1f / 60f);
        // The slow frame takes 16 steps and leaves about 0.0133 s; with 0.1667 s more that is 0.18
        // s, right on the edge of the ninth step, so rounding may decide.
        Assert.InRange(counter.Steps - afterSlow, 8, 9);
    }

    /// <summary>
    /// Both callbacks read the same property, so its value has to switch around the physics steps;
    /// the comparison is exact, without a tolerance.
    /// </summary>
    [Fact]
    public void DeltaTimeReadsTheStepTimeInsideAPhysicsStep()
    {
        var probe = new DeltaProbe();
        _host.Add("probe", probe);
        _host.FrameTime = 0.05f;
        _host.Step(2);
        Assert.All(probe.PhysicsDeltas, d => Assert.Equal(0.02f, d));
        Assert.All(probe.FrameDeltas, d => Assert.Equal(0.05f, d));
    }

    sealed class DeltaProbe : Component
    {
        public readonly List<float> PhysicsDeltas = new();
        public readonly List<float> FrameDeltas = new();
        protected internal override void OnPhysicsStep() => PhysicsDeltas.Add(Time.DeltaTime);
        protected internal override void OnFrame() => FrameDeltas.Add(Time.DeltaTime);
    }

    [Fact]
    public void ScheduledCallsRunInDueOrder()
    {
        var order = new List<int>();
        // The longest delay is scheduled first, so plain insertion order would fail, and the two
        // equal delays must keep the order in which they were scheduled.
        _owner.Schedule(0.3f, () => order.Add(3));
        _owner.Schedule(0.1f, () => order.Add(1));
        _owner.Schedule(0.1f, () => order.Add(2));
        _host.StepSeconds(1);
        Assert.Equal(new[] { 1, 2, 3 }, order);
    }
}
