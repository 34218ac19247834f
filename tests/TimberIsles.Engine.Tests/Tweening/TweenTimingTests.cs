/*
 * Pins down in which frame a tween starts, moves, loops and completes, by stepping a TweenStage
 * and reading the box's transform and the callback counts. At the stage's default frame of 1/8 s,
 * a duration of 1 s is 8 frames, and the expected values follow from that count. Exact equality is
 * used where a tween must land on its end value, and a tolerance where it is still on its way.
 */
using System.Numerics;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.Tweening;

namespace TimberIsles.Engine.Tests.Tweening;

public class TweenTimingTests
{
    [Theory]
    [InlineData(2, 0.25f)]
    [InlineData(4, 0.5f)]
    [InlineData(6, 0.75f)]
    public void ALinearTweenIsAtItsShareOfTheWay(int frames, float share)
    {
        var stage = new TweenStage();
        var box = stage.Box(position: new Vector3(2, 0, 0));
        box.MoveTo(new Vector3(2, 0, 8), 1f).SetEase(Ease.Linear);

        stage.Step(frames);

        // Two frames are 0.25 s of 1 s, so z is 2 of 8. X starts and ends at 2 and must not drift.
        Near.Equal(new Vector3(2, 0, 8 * share), box.Position);
    }

    [Fact]
    public void ATweenWithoutANamedEaseFollowsOutQuad()
    {
        var stage = new TweenStage();
        var box = stage.Box();
        box.MoveTo(new Vector3(8, 0, 0), 1f);

        stage.Step(2);
        // Out-quad is 1 - (1 - t)², so a quarter of the time gives 1 - 0.5625 = 0.4375 of the way,
        // and half of it gives 0.75.
        Assert.Equal(8 * 0.4375f, box.Position.X, 4);
        stage.Step(2);
        Assert.Equal(8 * 0.75f, box.Position.X, 4);
    }

    /// <summary>
    /// The frame count is the duration divided by the frame time, such as 0.4 s at 1/60 s giving
    /// 24. These frame times are not exact in binary, so their sum can fall just short of the
    /// duration; the tween must still end in that frame and not one later.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 1f / 60f, 15)]
    [InlineData(0.4f, 1f / 60f, 24)]
    [InlineData(0.1f, 1f / 60f, 6)]
    [InlineData(0.7f, 1f / 60f, 42)]
    [InlineData(0.5f, 1f / 30f, 15)]
    [InlineData(0.3f, 0.1f, 3)]
    public void ATweenLandsExactlyOnItsEndAndCompletesOnceInTheFrameItsDurationIsReached(float duration, float frameTime, int frames)
    {
        var stage = new TweenStage(frameTime);
        var box = stage.Box();
        var end = new Vector3(1.3f, -2.7f, 5.1f);
        var completions = 0;
        var tween = box.MoveTo(end, duration).SetEase(Ease.InOutQuad).OnComplete(() => completions++);

        stage.Step(frames - 1);
        Assert.NotEqual(end, box.Position);
        Assert.Equal(0, completions);

        stage.Step();
        // Compared without tolerance: the last update must set the end value itself, not an
        // interpolation that comes close to it.
        Assert.Equal(end, box.Position);
        Assert.Equal(1, completions);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsActive);

        stage.Step(5);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void AZeroDurationTweenCompletesOnItsFirstUpdate()
    {
        var stage = new TweenStage();
        var box = stage.Box();
        var completions = 0;
        box.ScaleTo(0f, 0f).OnComplete(() => completions++);
        // Making the tween changes nothing, even with no duration; the value is applied by the
        // next update.
        Assert.Equal(Vector3.One, box.LocalScale);

        stage.Step();

        Assert.Equal(Vector3.Zero, box.LocalScale);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void ADelayWaitsGameTimeAndTheStartValueIsReadWhenItEnds()
    {
        var stage = new TweenStage();
        var box = stage.Box();
        var started = false;
        box.MoveTo(new Vector3(0, 0, 20), 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => started = true);

        stage.Step(2);
        Assert.Equal(Vector3.Zero, box.Position);
        // Moved halfway through the delay. A start value read when the tween was made would be 0
        // and give z = 10 at the end of this test; one read after the delay is 10 and gives 15.
        box.Position = new Vector3(0, 0, 10);
        stage.Step();
        Assert.False(started);
        Assert.Equal(new Vector3(0, 0, 10), box.Position);

        // One frame uses up the last of the 0.5 s delay, and four more cover half of the move from
        // 10 to 20.
        stage.Step(1 + 4);
        Assert.True(started);
        Near.Equal(new Vector3(0, 0, 15), box.Position);
    }

    [Fact]
    public void TimeScaleZeroFreezesTweensAndTheyResumeWhereTheyWere()
    {
        var stage = new TweenStage();
        var box = stage.Box();
        var completed = false;
        box.MoveTo(new Vector3(8, 0, 0), 1f).SetEase(Ease.Linear).SetDelay(0.25f).OnComplete(() => completed = true);
        // Two frames of delay and two of motion: a quarter of 8 units.
        stage.Step(4);
        Assert.Equal(2f, box.Position.X, 4);

        stage.Runtime.Clock.TimeScale = 0f;
        stage.Step(40);
        Assert.Equal(2f, box.Position.X, 4);
        Assert.False(completed);

        stage.Runtime.Clock.TimeScale = 1f;
        // Six of the eight frames of motion are left, so the tween must still be running after
        // five and complete in the sixth. The 40 frozen frames count for nothing.
        stage.Step(5);
        Assert.False(completed);
        stage.Step();
        Assert.True(completed);
        Assert.Equal(8f, box.Position.X);
    }

    [Fact]
    public void ATweenMadeInAFrameHookAdvancesInThatFrame()
    {
        var stage = new TweenStage();
        var launcher = stage.Host.Add("Launcher", new LaunchOnFirstFrame());

        stage.Step();

        // One frame's share of the move is already visible, so tweens are updated after the frame
        // hooks.
        Assert.Equal(0.125f * 8f, launcher.Transform.Position.X, 4);
    }

    [Fact]
    public void ATweenMadeInACompletionStartsInTheNextFrameFromWhereTheFirstEnded()
    {
        var stage = new TweenStage();
        var box = stage.Box();
        box.MoveTo(new Vector3(1, 0, 0), 0.25f).SetEase(Ease.Linear)
            .OnComplete(() => box.MoveTo(new Vector3(1, 4, 0), 0.5f).SetEase(Ease.Linear));

        stage.Step(2);
        // The first tween ends in frame 2 and its callback makes the second. Y is still 0 here, so
        // the new tween did not advance in that same frame; frame 3 then gives a quarter of 4
        // units.
        Assert.Equal(new Vector3(1, 0, 0), box.Position);
        stage.Step();
        Near.Equal(new Vector3(1, 1, 0), box.Position);
    }

    /// <summary>
    /// One loop takes 4 frames. Frame 5 is a quarter into the second loop: 0.25 when it restarts,
    /// 0.75 when it runs back. An even number of yoyo loops ends at the start and an odd one at the
    /// end value. With -1 the loops go on without end: frame 21 is a quarter into the sixth, which
    /// runs back.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 2, 5, 0.25f)]
    [InlineData(LoopType.Restart, 2, 8, 1f)]
    [InlineData(LoopType.Yoyo, 2, 5, 0.75f)]
    [InlineData(LoopType.Yoyo, 2, 8, 0f)]
    [InlineData(LoopType.Yoyo, 3, 12, 1f)]
    [InlineData(LoopType.Yoyo, -1, 21, 0.75f)]
    public void LoopsReplayOrReverseAndEndAfterTheLast(LoopType type, int loops, int frames, float expected)
    {
        var stage = new TweenStage();
        var box = stage.Box();
        var completions = 0;
        var tween = box.MoveTo(new Vector3(1, 0, 0), 0.5f).SetEase(Ease.Linear).SetLoops(loops, type)
            .OnComplete(() => completions++);

        stage.Step(frames);

        Assert.Equal(expected, box.Position.X, 4);
        // Endless loops count as unfinished whatever the frame, so they must stay active and
        // report no completion.
        var finished = loops > 0 && frames >= 4 * loops;
        Assert.Equal(finished ? 1 : 0, completions);
        Assert.Equal(!finished, tween.IsActive);
    }

    [Theory]
    [InlineData(-0.1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void DurationsAndDelaysMustBeFiniteAndNotNegative(float seconds)
    {
        var stage = new TweenStage();
        var box = stage.Box();
        Assert.Throws<ArgumentOutOfRangeException>(() => box.MoveTo(Vector3.One, seconds));
        // The move itself is valid here, so the exception must come from SetDelay. All three calls
        // reject the value at once, before any frame runs.
        Assert.Throws<ArgumentOutOfRangeException>(() => box.MoveTo(Vector3.One, 1f).SetDelay(seconds));
        Assert.Throws<ArgumentOutOfRangeException>(() => box.MoveTo(Vector3.One, 1f).ChangeEndValue(Vector3.Zero, seconds));
    }

    sealed class LaunchOnFirstFrame : Component
    {
        protected internal override void OnFrame()
        {
            // The hook runs each frame; without the check on the count, each frame would launch
            // another move.
            if (Time.FrameCount == 1) Transform.MoveTo(new Vector3(8, 0, 0), 1f).SetEase(Ease.Linear);
        }
    }
}
