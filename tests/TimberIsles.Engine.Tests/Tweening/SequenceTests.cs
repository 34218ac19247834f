/*
 * Checks sequences of tweens: steps appended one after another, steps joined to run together,
 * intervals, callbacks, delays, killing and nesting. Tweens are created first and then handed to a
 * sequence, which decides when each one starts, so the tests read positions and callback logs at
 * chosen frames to see the timeline. A TweenStage frame is 0.125 s unless a test sets another.
 * Tweens can be added only until the sequence has begun, and the last test covers what is refused.
 */
using System.Numerics;
using TimberIsles.Engine.Tweening;

namespace TimberIsles.Engine.Tests.Tweening;

public class SequenceTests
{
    [Fact]
    public void AppendedTweensPlayOneAfterAnotherEachFromWhereThePreviousEnded()
    {
        var stage = new TweenStage();
        var box = stage.Box();
        stage.Runtime.Tweens.Sequence()
            .Append(box.MoveTo(new Vector3(1, 0, 0), 0.25f).SetEase(Ease.Linear))
            .Append(box.MoveTo(new Vector3(1, 2, 0), 0.5f).SetEase(Ease.Linear));

        stage.Step();
        Near.Equal(new Vector3(0.5f, 0, 0), box.Position);
        // Four frames make 0.5 s: the first move took 0.25 s and the second is halfway through its
        // 0.5 s. Its x stays at 1, so it started from where the first ended and not from where the
        // box stood when it was created.
        stage.Step(3);
        Near.Equal(new Vector3(1, 1, 0), box.Position);
        stage.Step(2);
        Assert.Equal(new Vector3(1, 2, 0), box.Position);
    }

    [Fact]
    public void AJoinedTweenRunsWithThePreviousAndTheNextAppendWaitsForTheLongerOfThem()
    {
        var stage = new TweenStage();
        var box = stage.Box();
        var log = new List<(long Frame, string What)>();
        void Note(string what) => log.Add((stage.Runtime.Clock.FrameCount, what));
        // Join places the scale at the start of the move, and the turn follows the longer of the
        // two, at 0.5 s.
        stage.Runtime.Tweens.Sequence()
            .Append(box.MoveTo(new Vector3(4, 0, 0), 0.5f).SetEase(Ease.Linear).OnComplete(() => Note("move")))
            .Join(box.ScaleTo(3f, 0.25f).SetEase(Ease.Linear).OnComplete(() => Note("scale")))
            .Append(box.LocalRotateTo(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f), 0.25f).OnStart(() => Note("turn")));

        stage.Step();
        Near.Equal(new Vector3(1, 0, 0), box.Position);
        // Halfway through the shorter tween the scale is 2, between 1 and 3, while the move is
        // only a quarter done.
        Near.Equal(new Vector3(2f), box.LocalScale);
        stage.Step(5);

        // Frame 4 is 0.5 s. The move completes and the turn starts in that same frame, in that
        // order, so no frame is lost between steps.
        Assert.Equal(new (long, string)[] { (2, "scale"), (4, "move"), (4, "turn") }, log);
    }

    /// <summary>
    /// With frames of 0.3 s, events due at 0.25, 0.75 and 1 s are seen at the first frame that
    /// reaches them: 0.3, 0.9 and 1.2 s.
    /// </summary>
    [Theory]
    [InlineData(0.125f)]
    [InlineData(0.3f)]
    public void IntervalsAndCallbacksKeepTheirPlaceOnTheTimelineWhateverTheFrameLength(float frameTime)
    {
        var stage = new TweenStage(frameTime);
        var box = stage.Box();
        var log = new List<string>();
        // Three decimals hide the rounding error of summed frame times, so the texts can be
        // compared exactly.
        void Note(string what) => log.Add($"{what} at {stage.Runtime.Clock.Time:0.###}");
        stage.Runtime.Tweens.Sequence()
            .Append(box.MoveTo(new Vector3(1, 0, 0), 0.25f).OnComplete(() => Note("first")))
            .AppendCallback(() => Note("callback"))
            .AppendInterval(0.5f)
            .Append(box.MoveTo(new Vector3(2, 0, 0), 0.25f).OnStart(() => Note($"second from x={box.Position.X}")))
            .AppendCallback(() => Note("last callback"))
            .OnComplete(() => Note("sequence"));

        stage.Step(8);

        Assert.Equal(new Vector3(2, 0, 0), box.Position);
        // The second move reports x=1 at its start in both cases, so the first must have written
        // its exact end even when the frame ran past it.
        Assert.Equal(frameTime == 0.125f
            ? new[] { "first at 0.25", "callback at 0.25", "second from x=1 at 0.75", "last callback at 1", "sequence at 1" }
            : new[] { "first at 0.3", "callback at 0.3", "second from x=1 at 0.9", "last callback at 1.2", "sequence at 1.2" },
            log);
    }

    [Fact]
    public void ASequenceWaitsItsDelayAndFiresItsStartOnce()
    {
        var stage = new TweenStage();
        var box = stage.Box();
        var starts = new List<float>();
        stage.Runtime.Tweens.Sequence()
            .Append(box.MoveTo(new Vector3(1, 0, 0), 0.25f).SetEase(Ease.Linear))
            .SetDelay(0.25f)
            .OnStart(() => starts.Add(stage.Runtime.Clock.Time));

        // The delay uses two frames and the third is half of the 0.25 s move.
        stage.Step(3);
        Assert.Equal(0.5f, box.Position.X, 4);
        stage.Step(3);
        // The start comes when the delay ends, not when the sequence is created, and the frames
        // after the end do not repeat it.
        Assert.Equal(new[] { 0.25f }, starts);
    }

    [Fact]
    public void AKilledSequenceStopsItsStepsAndLaterCallbacks()
    {
        var stage = new TweenStage();
        var box = stage.Box();
        var log = new List<string>();
        var first = box.MoveTo(new Vector3(1, 0, 0), 0.5f).SetEase(Ease.Linear);
        var sequence = stage.Runtime.Tweens.Sequence()
            .Append(first)
            .AppendCallback(() => log.Add("callback"))
            .OnComplete(() => log.Add("complete"));
        // Two frames are half of the move, so the box is at 0.5 when the sequence is killed and
        // must stay there.
        stage.Step(2);

        sequence.Kill();
        stage.Step(10);

        Assert.Equal(0.5f, box.Position.X, 4);
        // The tween was never killed directly; ending the sequence has to end the tweens it holds.
        Assert.False(first.IsActive);
        Assert.Empty(log);
    }

    [Fact]
    public void KillingASequenceWithCompletionFinishesEveryStepInOrder()
    {
        var stage = new TweenStage();
        var box = stage.Box();
        var log = new List<string>();
        var sequence = stage.Runtime.Tweens.Sequence()
            .Append(box.MoveTo(new Vector3(1, 0, 0), 0.5f).OnComplete(() => log.Add("move")))
            .AppendCallback(() => log.Add("callback"))
            .Append(box.ScaleTo(2f, 0.5f).OnComplete(() => log.Add("scale")))
            .OnComplete(() => log.Add("complete"));
        // Only the first move has begun by now, so completing must also carry out the callback and
        // the scale that were still waiting.
        stage.Step();

        sequence.Kill(complete: true);
        // Nothing may fire again in later frames; the log must hold each entry once.
        stage.Step(10);

        Assert.Equal(new Vector3(1, 0, 0), box.Position);
        Assert.Equal(new Vector3(2f), box.LocalScale);
        Assert.Equal(new[] { "move", "callback", "scale", "complete" }, log);
    }

    [Fact]
    public void ASequenceCanHoldAnotherSequence()
    {
        var stage = new TweenStage();
        var box = stage.Box();
        var runner = stage.Runtime.Tweens;
        // Held by the outer sequence, the inner one counts as a single step of 0.5 s, the sum of
        // its two moves.
        var inner = runner.Sequence()
            .Append(box.MoveTo(new Vector3(1, 0, 0), 0.25f))
            .Append(box.MoveTo(new Vector3(1, 1, 0), 0.25f));
        var completed = false;
        runner.Sequence()
            .Append(inner)
            .Append(box.MoveTo(new Vector3(0, 1, 0), 0.25f).SetEase(Ease.Linear))
            .OnComplete(() => completed = true);

        // Five frames make 0.625 s: the inner sequence is over at 0.5 s and the last move is half
        // done.
        stage.Step(5);
        Near.Equal(new Vector3(0.5f, 1, 0), box.Position);
        stage.Step();
        Assert.True(completed);
        Assert.Equal(new Vector3(0, 1, 0), box.Position);
    }

    [Fact]
    public void ASequenceTakesOnlyFreshTweensAndCannotChangeOnceItHasBegun()
    {
        var stage = new TweenStage();
        var box = stage.Box();
        var runner = stage.Runtime.Tweens;
        var running = box.MoveTo(Vector3.One, 1f);
        var endless = box.ScaleTo(2f, 1f).SetLoops(-1);
        var taken = box.ScaleTo(3f, 1f);
        var sequence = runner.Sequence().Append(taken);
        // One frame makes both the loose tweens and the sequence begin, which the refusals below
        // depend on.
        stage.Step();

        Assert.Throws<InvalidOperationException>(() => runner.Sequence().Append(running));
        Assert.Throws<InvalidOperationException>(() => runner.Sequence().Append(endless));
        // A tween belongs to one sequence at most, so a second one cannot take it.
        Assert.Throws<InvalidOperationException>(() => runner.Sequence().Join(taken));
        // The tween passed in is fresh, so it is the sequence, already begun, that refuses it.
        Assert.Throws<InvalidOperationException>(() => sequence.Append(box.MoveTo(Vector3.Zero, 1f)));
        Assert.Throws<InvalidOperationException>(() => sequence.AppendInterval(1f));
        Assert.Throws<InvalidOperationException>(() => sequence.Append(sequence));
        var placed = box.MoveTo(Vector3.One, 1f);
        runner.Sequence().Append(placed);
        // No frame has passed since it was placed: belonging to a sequence is enough to fix a
        // tween's loops and delay, even before it plays.
        Assert.Throws<InvalidOperationException>(() => placed.SetLoops(2));
        Assert.Throws<InvalidOperationException>(() => placed.SetDelay(1f));
    }
}
