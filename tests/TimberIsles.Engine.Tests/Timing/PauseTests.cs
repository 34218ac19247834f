using System.Numerics;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.Testing;
using TimberIsles.Engine.Timing;
using TimberIsles.Engine.Tweening;

namespace TimberIsles.Engine.Tests.Timing;

/// <summary>The player's pause stands everything on game time still, apart from the time scale, and resumes where it stood.</summary>
public class PauseTests
{
    sealed class Busy : Component
    {
        public int FrameSteps, SecondSteps, Calls, FrameHooks, PhysicsHooks;

        protected internal override void OnFirstFrame()
        {
            StartSequence(EveryFrame());
            StartSequence(EverySecond());
            Schedule(1.5f, () => Calls++);
            Transform.MoveTo(new Vector3(10, 0, 0), 2f).SetEase(Ease.Linear);
        }

        protected internal override void OnFrame() => FrameHooks++;
        protected internal override void OnPhysicsStep() => PhysicsHooks++;

        IEnumerator<Wait> EveryFrame()
        {
            while (true)
            {
                FrameSteps++;
                yield return Wait.Frame;
            }
        }

        IEnumerator<Wait> EverySecond()
        {
            while (true)
            {
                yield return Wait.Seconds(1f);
                SecondSteps++;
            }
        }
    }

    static (int, int, int, int, int, Vector3, double) Run(float timeScale, bool withPause)
    {
        var host = new HeadlessHost();
        var busy = host.Add("Busy", new Busy()).GetComponent<Busy>()!;
        var clock = host.Runtime.Clock;
        (int, int, int, int, int, Vector3, double) State() =>
            (busy.FrameSteps, busy.SecondSteps, busy.Calls, busy.FrameHooks, busy.PhysicsHooks, busy.Transform.Position, clock.TimeAsDouble);
        host.Step(30);
        if (withPause)
        {
            var before = State();
            clock.TimeScale = timeScale;
            clock.Paused = true;
            host.Step(300);
            Assert.Equal(before, State());
            clock.Paused = false;
            clock.TimeScale = 1f;
        }
        host.Step(90);
        return State();
    }

    [Theory]
    [InlineData(1f)]
    // Under a video the time scale is 0 as well; the pause is kept apart from it and lifts on its own.
    [InlineData(0f)]
    public void NothingOnGameTimeMovesWhilePausedAndItAllGoesOnAfterwards(float timeScale)
    {
        var plain = Run(1f, withPause: false);
        var paused = Run(timeScale, withPause: true);

        Assert.Equal(plain, paused);
        // The unpaused run did go on: its sequences, call, tween and hooks all moved.
        Assert.Equal((1, 1), (plain.Item2, plain.Item3));
        Assert.Equal(120, plain.Item4);
    }
}
