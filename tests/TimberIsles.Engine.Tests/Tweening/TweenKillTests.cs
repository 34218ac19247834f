/*
 * Checks the ways a tween or sequence can end early: killed directly, killed through its target,
 * or stopped because its object is destroyed. A plain kill leaves the value where it is and fires
 * no completion, whereas a kill with completion writes the end value and fires it once. The tests
 * tell the outcomes apart by IsActive, IsComplete, the final value and the callbacks that ran.
 * They step a TweenStage at 0.125 s per frame, usually well past the normal end, so that anything
 * still alive would show itself.
 */
using System.Numerics;
using TimberIsles.Engine.Rendering;
using TimberIsles.Engine.Tweening;

namespace TimberIsles.Engine.Tests.Tweening;

public class TweenKillTests
{
    [Fact]
    public void AKilledTweenStaysWhereItWasWithoutCompleting()
    {
        var stage = new TweenStage();
        var box = stage.Box();
        var completed = false;
        var tween = box.MoveTo(new Vector3(8, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => completed = true);
        stage.Step(2);

        tween.Kill();
        stage.Step(10);

        // Two frames are a quarter of the linear second, so the box is at 2 of 8.
        Assert.Equal(2f, box.Position.X, 4);
        Assert.False(completed);
        Assert.False(tween.IsActive);
        Assert.False(tween.IsComplete);
    }

    /// <summary>
    /// With 0 frames the kill comes before the tween has started at all; with 2 the delay of one
    /// frame is over and the move has begun. Both must jump to the end.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void KillWithCompletionJumpsToTheEndAndCompletesOnce(int framesBefore)
    {
        var stage = new TweenStage();
        var box = stage.Box();
        var completions = 0;
        var tween = box.MoveTo(new Vector3(8, 0, 0), 1f).SetDelay(0.125f).OnComplete(() => completions++);
        stage.Step(framesBefore);

        tween.Kill(complete: true);
        // A tween that has already ended ignores a second kill, so the count stays at one.
        tween.Kill(complete: true);
        stage.Step(10);

        Assert.Equal(new Vector3(8, 0, 0), box.Position);
        Assert.Equal(1, completions);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void KillingInsideTheLastUpdateCancelsTheCompletion()
    {
        var stage = new TweenStage();
        var box = stage.Box();
        var completed = false;
        Tween<Vector3>? tween = null;
        // The end value is written before the update callback runs, and completion comes only
        // after it, so a kill from inside that callback can still prevent completion.
        tween = box.MoveTo(new Vector3(1, 0, 0), 0.25f)
            .OnUpdate(() => { if (box.Position.X >= 1f) tween!.Kill(); })
            .OnComplete(() => completed = true);

        stage.Step(4);

        Assert.Equal(1f, box.Position.X);
        Assert.False(completed);
    }

    [Fact]
    public void KillByTargetStopsEveryTweenOfThatTargetOnly()
    {
        var stage = new TweenStage();
        var box = stage.Box("Box");
        var renderer = box.GameObject.AddComponent(new MeshRenderer());
        var other = stage.Box("Other");
        var move = box.MoveTo(new Vector3(8, 0, 0), 1f);
        var scale = box.ScaleTo(3f, 1f);
        var tint = renderer.ColorTo(Color.Black, 1f);
        var otherMove = other.MoveTo(new Vector3(8, 0, 0), 1f);
        stage.Step();

        // The box is a transform, so this ends the move and the scale but not the tint, whose
        // target is the renderer on the same object.
        stage.Runtime.Tweens.Kill(box);

        Assert.False(move.IsActive);
        Assert.False(scale.IsActive);
        Assert.True(tint.IsActive);
        Assert.True(otherMove.IsActive);

        // Given the game object, the kill also reaches tweens that target its components.
        stage.Runtime.Tweens.Kill(box.GameObject);
        Assert.False(tint.IsActive);
        Assert.True(otherMove.IsActive);
    }

    [Fact]
    public void ATweenStartedByACompletionOfAKillByTargetLivesOn()
    {
        var stage = new TweenStage();
        var box = stage.Box();
        Tween<Vector3>? next = null;
        // The completion starts a new tween on the very target being killed, so the kill must
        // cover only the tweens that existed when it was called.
        box.ScaleTo(2f, 1f).OnComplete(() => next = box.ScaleTo(1f, 0.25f));
        stage.Step();

        box.KillTweens(complete: true);
        Assert.Equal(new Vector3(2f), box.LocalScale);
        Assert.True(next!.IsActive);

        stage.Step();
        // Halfway through its 0.25 s the new tween lies strictly between 2 and 1, which shows that
        // it is playing and was not jumped to its end.
        Assert.InRange(box.LocalScale.X, 1.01f, 1.99f);
        stage.Step();
        Assert.Equal(Vector3.One, box.LocalScale);
    }

    [Fact]
    public void KillByTargetReachesIntoSequencesWhichPlayOnWithoutThatStep()
    {
        var stage = new TweenStage();
        var a = stage.Box("A");
        var b = stage.Box("B");
        var completed = false;
        stage.Runtime.Tweens.Sequence()
            .Append(a.MoveTo(new Vector3(8, 0, 0), 0.5f).SetEase(Ease.Linear))
            .Append(b.MoveTo(new Vector3(0, 8, 0), 0.5f))
            .OnComplete(() => completed = true);
        stage.Step(2);

        // Removes only the first step; its time stays on the timeline. The sequence still lasts
        // one second, so it is unfinished after 2 + 5 frames and completes on the eighth.
        a.KillTweens();
        stage.Step(5);
        Assert.False(completed);
        stage.Step();

        // Half of the first move was done when it was killed, so it stays at 4 of 8.
        Assert.Equal(4f, a.Position.X, 4);
        Assert.Equal(new Vector3(0, 8, 0), b.Position);
        Assert.True(completed);
    }

    [Fact]
    public void AnInactiveTargetKeepsTweening()
    {
        var stage = new TweenStage();
        var parent = stage.Box("Parent");
        var box = stage.Box("Child", parent: parent);
        var completed = false;
        box.LocalMoveTo(new Vector3(0, 2, 0), 0.5f).OnComplete(() => completed = true);

        // Deactivating the parent makes the child inactive as well. Tweens go on regardless,
        // unlike a component's sequences, which stop with an inactive owner.
        parent.GameObject.SetActive(false);
        stage.Step(4);

        Assert.Equal(new Vector3(0, 2, 0), box.LocalPosition);
        Assert.True(completed);
    }

    [Fact]
    public void ATweenOfADestroyedObjectStopsSilently()
    {
        var stage = new TweenStage();
        var box = stage.Box();
        var completed = false;
        var tween = box.MoveTo(new Vector3(8, 0, 0), 0.5f).OnComplete(() => completed = true);
        stage.Step();

        // Destroying counts neither as a completion nor as a jump to the end: the tween just
        // becomes inactive.
        box.GameObject.Destroy();
        stage.Step(10);

        Assert.False(completed);
        Assert.False(tween.IsActive);
        Assert.False(tween.IsComplete);
    }

    [Fact]
    public void ASequenceStopsSilentlyWhenTheObjectOfOneOfItsStepsIsDestroyed()
    {
        var stage = new TweenStage();
        var doomed = stage.Box("Doomed");
        var other = stage.Box("Other");
        var log = new List<string>();
        var sequence = stage.Runtime.Tweens.Sequence()
            .Append(other.MoveTo(new Vector3(1, 0, 0), 0.25f))
            .Join(doomed.MoveTo(new Vector3(1, 0, 0), 1f))
            .AppendCallback(() => log.Add("callback"))
            .OnComplete(() => log.Add("complete"));
        stage.Step();

        doomed.GameObject.Destroy();
        // Twenty frames are 2.5 s, well past the normal end, and losing one step's object must end
        // the whole sequence instead of skipping that step.
        stage.Step(20);

        Assert.Empty(log);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void ADestroyedObjectEndsItsTweensEvenWhileTimeIsFrozen()
    {
        var stage = new TweenStage();
        var box = stage.Box();
        // The getter and setter touch no object, so the target argument alone ties this tween to
        // the box.
        var tween = stage.Runtime.Tweens.To(() => 0f, _ => { }, 1f, 1f, target: box);
        stage.Runtime.Clock.TimeScale = 0f;
        stage.Step();

        box.GameObject.Destroy();
        // With a time scale of zero the tween makes no progress, so the runner has to notice the
        // destroyed target even in frames that advance nothing.
        stage.Step(2);

        Assert.False(tween.IsActive);
    }
}
