/*
 * Drives a component's scheduled calls on a HeadlessHost, whose clock moves as the tests step it
 * by frames or by seconds. The constructor adds _owner to the host before a test schedules
 * anything on it. The callbacks note their runs in a list or a counter, and the asserts compare
 * those with the clock, the order or the memory used.
 */
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.Testing;
using TimberIsles.Engine.Timing;

namespace TimberIsles.Engine.Tests.Timing;

// A call armed again behaves as one scheduled at that moment: once, at its new time, in the order
// of its new scheduling; whatever it was waiting for before is forgotten.
public class RescheduledCallTests
{
    readonly HeadlessHost _host = new();
    readonly Owner _owner = new();
    readonly List<string> _log = new();

    public RescheduledCallTests() => _host.Add("owner", _owner);

    sealed class Owner : Component { }

    double Now => _host.Runtime.Clock.TimeAsDouble;

    [Theory]
    [InlineData("ran")]
    [InlineData("cancelled")]
    [InlineData("pending")]
    public void ARearmedCallRunsOnceAtItsNewTime(string before)
    {
        var runs = new List<double>();
        var call = _owner.Schedule(0.5f, () => runs.Add(Now));
        if (before == "ran") _host.StepSeconds(1);
        if (before == "cancelled") call.Cancel();
        _host.Step(6);
        // Drops the run of the "ran" case, so that the list holds just what happens after the call
        // is armed again.
        runs.Clear();
        var armedAt = Now;

        Assert.Same(call, _owner.Reschedule(call, 1f));
        Assert.True(call.IsPending);
        // Three seconds go past both the old time and the new one, so a leftover of the first
        // schedule would show as a second run.
        _host.StepSeconds(3);

        Assert.Single(runs);
        // A call runs in the first frame at or after its time, so it may be up to one frame, 1/60
        // s, late. The 1e-6 allows for rounding.
        Assert.InRange(runs[0] - armedAt, 1.0 - 1e-6, 1.0 + 1.0 / 60 + 1e-6);
        Assert.False(call.IsPending);
    }

    [Fact]
    public void ACallArmedAgainByAnEarlierCallOfTheSameFrameWaitsForItsNewTime()
    {
        // Declared first because the earlier callback refers to it. It is set before the host
        // steps, so the callback finds it filled.
        ScheduledCall? second = null;
        _owner.Schedule(0.1f, () =>
        {
            _log.Add("first");
            // The second was due in this very update too; armed again, it now waits 0.5 s.
            second!.Cancel();
            _owner.Reschedule(second, 0.5f);
        });
        second = _owner.Schedule(0.1f, () => _log.Add($"second@{_host.Runtime.Clock.FrameCount}"));
        _host.StepSeconds(0.2f);
        Assert.Equal(new[] { "first" }, _log);
        _host.StepSeconds(1f);
        Assert.Equal(2, _log.Count);
        Assert.StartsWith("second@", _log[1]);
    }

    [Fact]
    public void ARearmedCallTakesItsPlaceAfterCallsScheduledBeforeIt()
    {
        var a = _owner.Schedule(0.2f, () => _log.Add("a"));
        _owner.Schedule(0.2f, () => _log.Add("b"));
        // Both calls are due at the same moment, so the order of scheduling decides: arming "a"
        // again puts it behind "b".
        _owner.Reschedule(a, 0.2f);
        _host.StepSeconds(0.5f);
        Assert.Equal(new[] { "b", "a" }, _log);
    }

    [Fact]
    public void ACallOfAnotherOwnerCannotBeRearmed()
    {
        var other = new Owner();
        _host.Add("other", other);
        var call = other.Schedule(1f, () => { });
        Assert.Throws<InvalidOperationException>(() => _owner.Reschedule(call, 1f));
    }

    [Fact]
    public void ACallArmedAgainAndAgainMakesNothingNew()
    {
        var runs = 0;
        var call = _owner.Schedule(0.05f, () => runs++);
        void Cycle()
        {
            for (var i = 0; i < 10; i++)
            {
                // Four frames of 1/60 s make about 0.067 s, longer than the 0.05 s delay, so the
                // call has run before it is armed again.
                _host.Step(4);
                _owner.Reschedule(call, 0.05f);
            }
        }
        // A first round outside the measurement takes the one-time allocations.
        Cycle();
        Assert.Equal(0, Allocations.Least(Cycle));
        // Ten runs from the first round and ten from a measured one; without them, zero
        // allocations could just mean that the call did not run.
        Assert.True(runs >= 20);
    }
}
