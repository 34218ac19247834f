/*
 * Compares a tween that moves a group of transforms along one axis with separate tweens doing the
 * same work, then checks how a group ends and is reused. Row builds the transforms and End gives
 * their targets, so both sides of the comparison start and finish at the same heights. Positions
 * are compared after each frame step, since a right end value alone would not show a wrong path.
 */
using System.Numerics;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.Testing;
using TimberIsles.Engine.Tweening;

namespace TimberIsles.Engine.Tests.Tweening;

public class AxisGroupTweenTests
{
    sealed class Owner : Component { }

    readonly HeadlessHost _host = new();

    /// <summary>
    /// Rows differ in X alone; Y starts at 1.5 and rises by 0.1 per member, so members sharing one
    /// start value would be noticed.
    /// </summary>
    List<Transform> Row(int n, float x)
    {
        var row = new List<Transform>();
        for (var i = 0; i < n; i++) row.Add(_host.Add(new GameObject("m" + i)).Transform);
        for (var i = 0; i < n; i++) row[i].LocalPosition = new Vector3(x, 1.5f + 0.1f * i, i);
        return row;
    }

    static float End(int i) => -0.5f + 0.0637f * i;

    [Theory]
    [InlineData(Ease.OutQuad, 0.3f)]
    [InlineData(Ease.InOutQuad, 0.25f)]
    [InlineData(Ease.Linear, 0f)]
    public void EveryMemberMovesAndEndsExactlyAsATweenOfItsOwnAndTheCompletionComesOnceAfterTheLast(Ease ease, float duration)
    {
        var owner = _host.Add("owner", new Owner()).GetComponent<Owner>()!;
        var alone = Row(10, 0f);
        var grouped = Row(10, 5f);
        var completions = 0;
        var atCompletion = new List<float>();
        var group = _host.Runtime.Tweens.LocalMoveAxisGroup(owner, Axis.Y, duration).SetEase(ease).SetRecyclable()
            .OnComplete(() =>
            {
                completions++;
                // Heights are read inside the callback, which proves that the members had arrived
                // before completion was reported.
                atCompletion.AddRange(grouped.Select(g => g.LocalPosition.Y));
            });
        for (var i = 0; i < 10; i++)
        {
            alone[i].LocalMoveAxisTo(Axis.Y, End(i), duration).SetEase(ease);
            group.Add(grouped[i], End(i));
        }

        // 25 frames are about 0.42 s, past the longest duration of 0.3 s, so a second completion
        // would also be counted.
        for (var frame = 0; frame < 25; frame++)
        {
            _host.Step();
            for (var i = 0; i < 10; i++)
            {
                Assert.Equal(alone[i].LocalPosition.Y, grouped[i].LocalPosition.Y);
                Assert.Equal(alone[i].LocalPosition.Z, grouped[i].LocalPosition.Z);
            }
        }
        Assert.Equal(1, completions);
        Assert.Equal(Enumerable.Range(0, 10).Select(End), atCompletion);
    }

    [Fact]
    public void ItEndsWithItsOwnerAndIsReusedForTheNextGroupOnceRecyclable()
    {
        var owner = _host.Add("owner", new Owner());
        var member = Row(1, 0f)[0];
        var completed = false;
        var first = _host.Runtime.Tweens.LocalMoveAxisGroup(owner.GetComponent<Owner>()!, Axis.Y, 1f).SetRecyclable().Add(member, 5f);
        first.OnComplete(() => completed = true);
        _host.Step(10);
        owner.Destroy();
        // Ten frames were a sixth of the 1 s move; eighty more would have finished it had the
        // owner's end not stopped it.
        _host.Step(80);
        Assert.False(completed);
        Assert.False(first.IsActive);
        Assert.InRange(member.LocalPosition.Y, 1.5f, 5f - 1e-3f);

        var other = _host.Add("other", new Owner()).GetComponent<Owner>()!;
        var second = _host.Runtime.Tweens.LocalMoveAxisGroup(other, Axis.X, 0.5f).Add(member, 2f);
        Assert.Same(first, second);
        // A count of 1 shows that the reused group dropped its former member before taking the new
        // one.
        Assert.Equal(1, second.Count);
        _host.StepSeconds(0.6);
        Assert.Equal(2f, member.LocalPosition.X);
    }
}
