/*
 * Checks the order and number of tween callbacks, and what happens when one of them throws. Errors
 * either reach the runtime's HookError event, when CatchHookErrors is set, or come out of the call
 * that steps the stage; in both cases the runner must stay usable for other tweens. One stage
 * frame is 0.125 s.
 */
using System.Numerics;
using TimberIsles.Engine.Tweening;

namespace TimberIsles.Engine.Tests.Tweening;

public class TweenCallbackTests
{
    [Fact]
    public void StartFiresOnceAfterTheDelayThenAnUpdatePerFrameThenCompleteOnce()
    {
        var stage = new TweenStage();
        var box = stage.Box();
        var log = new List<string>();
        box.MoveTo(new Vector3(1, 0, 0), 0.5f).SetDelay(0.25f)
            .OnStart(() => log.Add($"start x={box.Position.X}"))
            .OnUpdate(() => log.Add("update"))
            .OnComplete(() => log.Add($"complete x={box.Position.X}"));

        stage.Step(1);
        Assert.Empty(log);
        // The delay ends on frame 2, which fires the start and a first update at zero progress.
        // Frames 3 to 6 cover the 0.5 s, giving five updates, and the last four frames must add
        // nothing.
        stage.Step(9);

        // Start sees the value before the first write; the last update writes the end.
        Assert.Equal(new[] { "start x=0", "update", "update", "update", "update", "update", "complete x=1" }, log);
    }

    [Fact]
    public void ACaughtCallbackErrorIsReportedAndTheOtherTweensGoOn()
    {
        var stage = new TweenStage();
        stage.Runtime.CatchHookErrors = true;
        var reported = new List<(Exception Error, object Context)>();
        stage.Runtime.HookError += (ex, context) => reported.Add((ex, context));
        var failing = stage.Box("Failing").ScaleTo(2f, 0.25f).OnComplete(() => throw new InvalidOperationException("boom"));
        var other = stage.Box("Other");
        // Created after the failing tween and ending in the same frame, so it arrives only if the
        // runner carries on past the error.
        other.MoveTo(new Vector3(3, 0, 0), 0.25f);

        stage.Step(2);

        var (error, context) = Assert.Single(reported);
        Assert.Equal("boom", error.Message);
        // The context is the tween whose callback threw, which lets a handler tell where the error
        // came from.
        Assert.Same(failing, context);
        Assert.Equal(new Vector3(3, 0, 0), other.Position);
    }

    [Fact]
    public void AnUncaughtCallbackErrorLeavesTheRunnerWorking()
    {
        var stage = new TweenStage();
        stage.Box("Failing").ScaleTo(2f, 0.125f).OnComplete(() => throw new InvalidOperationException("boom"));
        var other = stage.Box("Other");
        other.MoveTo(new Vector3(4, 0, 0), 0.5f).SetEase(Ease.Linear);

        // CatchHookErrors is not set here, so the exception leaves through Step.
        Assert.Throws<InvalidOperationException>(() => stage.Step());
        // Four frames are the whole 0.5 s, so the other tween arrives even if the frame that threw
        // did not advance it.
        stage.Step(4);

        Assert.Equal(new Vector3(4, 0, 0), other.Position);
    }
}
