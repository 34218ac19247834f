/*
 * Checks that StaticEvent calls its subscribers in order, and that changes made during a raise
 * count only from the next one.
 */
using TimberIsles.Engine.Events;

namespace TimberIsles.Engine.Tests.Events;

public class StaticEventTests
{
    [Fact]
    public void SubscribersRunInOrderAndOneAddedDuringARaiseWaitsForTheNext()
    {
        var e = new StaticEvent();
        var calls = new List<string>();
        void Late() => calls.Add("late");
        e.Subscribe(() => calls.Add("a"));
        // Subscribes Late again in every raise, so it must be removed before the second raise for
        // that one to give only "a" and "b".
        e.Subscribe(() => { calls.Add("b"); e.Subscribe(Late); });

        e.Raise();
        Assert.Equal(new[] { "a", "b" }, calls);

        calls.Clear();
        e.Unsubscribe(Late);
        e.Unsubscribe(Late); // unknown now: no change
        e.Raise();
        Assert.Equal(new[] { "a", "b" }, calls);
    }

    [Fact]
    public void UnsubscribingDuringARaiseStillFinishesThatRaise()
    {
        var e = new StaticEvent();
        var calls = 0;
        void Second() => calls++;
        // Second still runs in the first raise, and is gone in the second: one call in all.
        e.Subscribe(() => e.Unsubscribe(Second));
        e.Subscribe(Second);

        e.Raise();
        e.Raise();
        Assert.Equal(1, calls);
    }
}
