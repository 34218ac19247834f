/*
 * Checks when an ended tween object is handed out again and that nothing of its earlier use shows.
 * Reuse is opt-in through SetRecyclable, because the same object then serves a new caller and an
 * old reference would be looking at someone else's tween. The stage advances 0.125 s a step, as a
 * 0.5 s tween is halfway after two, and the step counts are chosen from that.
 */
using System.Numerics;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.Tweening;

namespace TimberIsles.Engine.Tests.Tweening;

public class TweenRecycleTests
{
    // A recyclable tween that ended is handed out again; the new tween must carry nothing of the old one.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnEndedRecyclableTweenComesBackAsAFreshTweenOfItsKind(bool killed)
    {
        var stage = new TweenStage();
        var first = stage.Box("First");
        var second = stage.Box("Second", new Vector3(0, 0, 0));
        var oldCompletions = 0;
        var old = first.MoveTo(new Vector3(8, 0, 0), 0.5f).SetEase(Ease.Linear).SetDelay(0.25f).SetRecyclable().OnComplete(() => oldCompletions++);
        if (killed)
        {
            // Three steps are 0.375 s, one step past the 0.25 s delay, so the tween is killed
            // while moving; the seven steps of the other case pass its full 0.75 s.
            stage.Step(3);
            old.Kill();
        }
        else stage.Step(7);
        stage.Step();
        // Taken after the old tween ended, so any later change would mean the reused tween still
        // drives its first target.
        var firstAt = first.Position;

        var fresh = second.MoveTo(new Vector3(4, 0, 0), 0.5f);
        Assert.Same(old, fresh);
        Assert.True(fresh.IsActive);
        Assert.False(fresh.HasStarted);
        Assert.Equal(0f, fresh.Delay);
        Assert.Equal(Tween.DefaultEase, fresh.Ease);
        Assert.Same(second, fresh.Target);

        // No delay, the default ease (out-quad: 3/4 of the way at half time), the new target only.
        stage.Step(2);
        Assert.Equal(3f, second.Position.X, 4);
        stage.Step(2);
        Assert.Equal(4f, second.Position.X);
        Assert.True(fresh.IsComplete);
        Assert.Equal(firstAt, first.Position);
        // A callback left over from the first use would fire when the new tween completes and
        // raise either count by one.
        Assert.Equal(killed ? 0 : 1, oldCompletions);
    }

    [Fact]
    public void ATweenNotMarkedRecyclableIsNeverHandedOutAgain()
    {
        var stage = new TweenStage();
        var box = stage.Box();
        var kept = box.MoveTo(new Vector3(1, 0, 0), 0.25f);
        stage.Step(4);
        Assert.True(kept.IsComplete);

        var next = box.MoveTo(new Vector3(2, 0, 0), 0.25f);
        Assert.NotSame(kept, next);
        Assert.True(kept.IsComplete);
        // The caller may go on reading a tween it did not mark, so its end value must survive the
        // start of the next one.
        Assert.Equal(new Vector3(1, 0, 0), kept.EndValue);
    }

    [Fact]
    public void ARecyclableTweenStillPlayingOrInASequenceIsNotHandedOut()
    {
        var stage = new TweenStage();
        var box = stage.Box();
        // At 2 s this tween needs sixteen steps, so it is still playing after the four below.
        var playing = box.MoveTo(new Vector3(1, 0, 0), 2f).SetRecyclable();
        var inSequence = box.LocalRotateTo(Quaternion.Identity, 0.25f);
        stage.Runtime.Tweens.Sequence().Append(inSequence);
        // Once appended, the tween belongs to the sequence and refuses the mark; it ends within
        // the four steps and still adds no spare.
        Assert.Throws<InvalidOperationException>(() => inSequence.SetRecyclable());
        stage.Step(4);

        var next = box.MoveTo(new Vector3(2, 0, 0), 0.25f);
        Assert.NotSame(playing, next);
        Assert.True(playing.IsActive);
        Assert.Equal(0, stage.Runtime.Tweens.SpareCount);
    }

    [Theory]
    [InlineData("LocalMoveAxisTo")]
    [InlineData("LocalMoveTo")]
    [InlineData("RotateTo")]
    [InlineData("LocalRotateTo")]
    [InlineData("ScaleTo")]
    public void EachRecyclableKindIsReusedOnlyForItsOwnKind(string kind)
    {
        var stage = new TweenStage();
        var box = stage.Box();
        // ScaleTo is reached through the default arm, so a new kind needs an arm of its own before
        // it.
        Tween Make() => kind switch
        {
            "LocalMoveAxisTo" => box.LocalMoveAxisTo(Axis.Y, 1f, 0.25f).SetRecyclable(),
            "LocalMoveTo" => box.LocalMoveTo(Vector3.One, 0.25f).SetRecyclable(),
            "RotateTo" => box.RotateTo(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f), 0.25f).SetRecyclable(),
            "LocalRotateTo" => box.LocalRotateTo(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f), 0.25f).SetRecyclable(),
            _ => box.ScaleTo(2f, 0.25f).SetRecyclable(),
        };
        var first = Make();
        stage.Step(4);
        // The other kind is asked for first, while the spare is waiting; it must leave that spare
        // for the matching request on the next line.
        Assert.NotSame(first, box.MoveTo(Vector3.Zero, 0.25f));
        Assert.Same(first, Make());
    }

    [Fact]
    public void ThousandsOfRecyclableTweensAtOnceComeBackAsSparesAndTheNextWaveMakesNothingNew()
    {
        // A world large enough that some frames start more tweens of one kind than a small one ever does.
        var stage = new TweenStage();
        var boxes = new List<Transform>();
        for (var i = 0; i < 3000; i++) boxes.Add(stage.Box("Box " + i));
        foreach (var b in boxes) b.LocalMoveAxisTo(Axis.Y, 1f, 0.25f).SetRecyclable();
        stage.Step(30);
        Assert.Equal(3000, stage.Runtime.Tweens.SpareCount);

        void Wave()
        {
            foreach (var b in boxes) b.LocalMoveAxisTo(Axis.Y, 0f, 0.25f).SetRecyclable();
            // Thirty steps are 3.75 s, so the 0.25 s tweens have ended and are spares again before
            // another wave starts.
            stage.Step(30);
        }
        // Run once outside the measurement, so that one-time work of the first reuse is not
        // counted.
        Wave();
        Assert.Equal(0L, TimberIsles.Engine.Testing.Allocations.Least(Wave));
        Assert.All(boxes, b => Assert.Equal(0f, b.LocalPosition.Y, 4));
        // More than 3000 spares would mean that a wave made new tweens instead of taking the
        // waiting ones.
        Assert.Equal(3000, stage.Runtime.Tweens.SpareCount);
    }
}
