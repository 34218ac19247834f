/*
 * Checks what ChangeEndValue does to a tween that is running, still in its delay, or re-aimed from
 * its own update callback. TweenStage supplies a host and boxes and advances 0.125 s per step
 * unless given another frame time, so eight steps make one second.
 */
using System.Numerics;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.Tweening;

namespace TimberIsles.Engine.Tests.Tweening;

public class ChangeEndValueTests
{
    /// <summary>
    /// The change comes at x=5. Snapping starts again from there, so halfway is 5 + 15 * 0.5 =
    /// 12.5; without it the first start of 0 is kept and halfway is 20 * 0.5 = 10.
    /// </summary>
    [Theory]
    [InlineData(true, 12.5f)]
    [InlineData(false, 10f)]
    public void ChangingTheEndRestartsTowardItOverTheNewDuration(bool snapStartValue, float halfwayX)
    {
        var stage = new TweenStage();
        var box = stage.Box();
        var completed = false;
        var tween = box.MoveTo(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => completed = true);
        stage.Step(4);
        Assert.Equal(5f, box.Position.X, 4);

        tween.ChangeEndValue(new Vector3(20, 0, 0), 1f, snapStartValue);
        stage.Step(4);
        Assert.Equal(halfwayX, box.Position.X, 4);
        // Eight frames have passed, the whole of the first duration, so completing here would mean
        // that the elapsed time had not been reset.
        Assert.False(completed);

        stage.Step(3);
        Assert.False(completed);
        stage.Step();
        Assert.True(completed);
        Assert.Equal(20f, box.Position.X);
    }

    [Fact]
    public void ChangingTheEndDuringTheDelayKeepsTheDelayAndTheStartStillReadsWhenItEnds()
    {
        var stage = new TweenStage();
        var box = stage.Box();
        var tween = box.MoveTo(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).SetDelay(0.25f);
        stage.Step();

        tween.ChangeEndValue(new Vector3(4, 0, 0), 0.5f);
        // Moved after the change but before the delay ends; the tween must start from 2, not from
        // the 0 it was created at.
        box.Position = new Vector3(2, 0, 0);
        stage.Step();
        Assert.Equal(2f, box.Position.X);
        stage.Step(2);
        // Two frames are half of the new 0.5 s, so x is halfway from 2 to 4.
        Assert.Equal(3f, box.Position.X, 4);
        stage.Step(2);
        Assert.Equal(4f, box.Position.X);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void ATweenReAimedEveryUpdateHomesOntoAMovingTarget()
    {
        var stage = new TweenStage(1f / 60f);
        var vehicle = stage.Host.Add("Vehicle", new SteadyMover { Velocity = new Vector3(3, 0, 0) }).Transform;
        var coin = stage.Box("Coin", new Vector3(-6, 3.5f, 4));
        // Declared ahead of the tween because the update callback refers to it.
        Tween<Vector3>? flight = null;
        flight = coin.MoveTo(vehicle.Position, 0.4f).SetDelay(0.3f).OnUpdate(() =>
        {
            var aim = vehicle.Position;
            // Distance over 5 gives a duration for an average of 5 units per second, faster than
            // the vehicle's 3, so the gap can close.
            flight!.ChangeEndValue(aim, Vector3.Distance(coin.Position, aim) / 5f);
        });

        stage.Step(120);
        var worst = 0f;
        for (var i = 0; i < 60; i++)
        {
            stage.Step();
            worst = MathF.Max(worst, Vector3.Distance(coin.Position, vehicle.Position));
        }

        Assert.True(worst < 0.1f, $"the coin trailed the vehicle by up to {worst}");
        // Each update restarts the tween, so it is still running long after its first 0.4 s.
        Assert.True(flight.IsActive);
        // 180 frames at 3 units per second carry the vehicle 9 units, which proves that the target
        // really moved.
        Assert.True(vehicle.Position.X > 8f);
    }

    sealed class SteadyMover : Component
    {
        public Vector3 Velocity;
        protected internal override void OnFrame() => Transform.Position += Velocity * Time.DeltaTime;
    }
}
