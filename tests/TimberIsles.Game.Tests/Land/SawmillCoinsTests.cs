/*
 * Runs a sawmill in a simulated land and checks how its coins reach the player's balance. PileOf
 * writes the preferences, starts a world, mills one log and only then subscribes to
 * UiManager.MoneyAction, so _balances records the balance at each notification that follows. A
 * collection is started by standing in the coin zone or by calling GetCoins, and the host is
 * stepped until the flying coins have been credited. Preferences must be filled before
 * LandWorld.Start and slots before the sawmill starts, because the expected amounts depend on
 * both.
 */
using System.Numerics;
using TimberIsles.Engine.Rendering;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.Storage;
using TimberIsles.Engine.Testing;
using TimberIsles.Game.Core;
using TimberIsles.Game.Land;

namespace TimberIsles.Game.Tests.Land;

public class SawmillCoinsTests : LandTest
{
    /// <summary>
    /// The balance read at each money notification, in order. xUnit makes a new instance per test,
    /// so the list starts empty.
    /// </summary>
    readonly List<int> _balances = new();

    /// <summary>A sawmill that has processed one log into <paramref name="coinsPerLog"/> coins, on top of <paramref name="stored"/> from an earlier session.</summary>
    (LandWorld World, Sawmill Sawmill) PileOf(int coinsPerLog, int stored = 0)
    {
        var prefs = new MemoryPreferences();
        // A log earns the ratio times a reward of 2, so 30 coins need a ratio of 15. An odd
        // coinsPerLog would be rounded down here and the exact wait below would time out.
        prefs.SetInt("EarnRatio-1", coinsPerLog / 2);
        prefs.SetInt("CoinsInStorage0", stored);
        var world = LandWorld.Start(prefs);
        var sawmill = world.AddSawmill(beforeStart: s =>
        {
            // The visible slot and the count must agree before the start, so that the claw finds
            // one log to fetch.
            s.LogsInStorage[0].GameObject.SetActive(true);
            s.LogsCountInStorage = 1;
        });
        // Waits for the exact sum, so a log that pays too much or too little fails here and not
        // later in a test.
        Assert.True(world.Host.StepUntil(() => sawmill.CoinsInStorageCount == stored + coinsPerLog, 600));
        world.Host.Step();
        // Subscribed after the milling, so that only notifications from the collection are
        // recorded.
        UiManager.MoneyAction.Subscribe(() => _balances.Add(UiManager.Coins));
        return (world, sawmill);
    }

    [Fact]
    public void CoinObjectsAreCreditedOneByOneAndTheCoinsWithoutOneAtOnceWithTheLast()
    {
        var (world, sawmill) = PileOf(30, stored: 120);
        Assert.Equal(30, sawmill.CoinsInStorage.Count);
        // Drops the sounds of the milling, so that the count at the end covers the collection
        // alone.
        world.Host.Runtime.Audio.ClearRecord();

        world.StandIn(LandWorld.Zone(sawmill, "CoinZone"));
        world.Host.StepSeconds(2);

        // The 30 coins with objects bring the balance from 1 to 30, then the 120 stored ones,
        // which have no object, come in one sum: 30 + 120 = 150.
        var expected = Enumerable.Range(1, 30).Append(150);
        Assert.Equal(expected, _balances);
        Assert.Equal(150, UiManager.Coins);
        Assert.Equal(0, sawmill.CoinsInStorageCount);
        Assert.Equal("0", sawmill.CoinsCounter!.Text);
        Assert.Empty(sawmill.CoinsInStorage);
        Assert.True(sawmill.CanTakeMoney);
        // There are 31 credits but 30 sounds: the sum without objects adds none of its own.
        Assert.Equal(30, world.Host.Runtime.Audio.Played.Count(c => c == "Coin"));
    }

    [Fact]
    public void CoinsLeaveInGroupsOldestFirstAndFlyToTheCoinIconOnTheScreen()
    {
        var (world, sawmill) = PileOf(100);
        // A copy, because the collection empties the sawmill's own list. It keeps the order,
        // oldest first.
        var coins = sawmill.CoinsInStorage.ToList();
        var arrivalFrames = new List<int>();
        // As each coin is credited it stands where the coin icon is, five units in front of the camera.
        var camera = world.Camera;
        var icon = world.Host.Runtime.Ui.GetScreenRect(world.Ui.CoinsIcon!).Center;
        var atIcon = new List<GameObject>();
        // Runs inside the notification, while the coin being credited is still shown. By the time
        // Step returns it is hidden and its arrival point could no longer be checked.
        UiManager.MoneyAction.Subscribe(() =>
        {
            foreach (var coin in coins)
            {
                if (!coin.ActiveInHierarchy) continue;
                var p = coin.Transform.Position;
                if (Math.Abs(Vector3.Dot(p - camera.Transform.Position, camera.Transform.Forward) - 5f) > 1e-3f) continue;
                // Within one pixel of the icon's centre. Coins of one group arrive together and
                // can be seen at several credits, so Contains keeps each in the list once.
                if (CameraProjection.WorldToScreen(camera, world.Host.Runtime.Input.ScreenSize, p, out var screen) && Vector2.Distance(screen, icon) < 1f && !atIcon.Contains(coin))
                    atIcon.Add(coin);
            }
        });
        sawmill.GetCoins();
        var start = world.Time;
        var firstArrival = 0f;
        // The limit of 3 s turns a stalled collection into a failed assertion instead of an
        // endless loop.
        while (UiManager.Coins < 100 && world.Time - start < 3f)
        {
            var before = UiManager.Coins;
            world.Host.Step();
            // Frames without a credit are skipped, so arrivalFrames holds just the sizes of the
            // groups.
            if (UiManager.Coins == before) continue;
            if (firstArrival == 0f) firstArrival = world.Time - start;
            arrivalFrames.Add(UiManager.Coins - before);
        }

        // N div 20 + 1 = 6 coins share each delay step of 0.03 s: 16 full groups and 4 coins.
        Assert.Equal(Enumerable.Repeat(6, 16).Append(4), arrivalFrames);
        // The first group has no delay, so it arrives after the flight time of 0.45 s, with two
        // frames of slack.
        Assert.InRange(firstArrival, 0.45f - 1e-3f, 0.45f + 2f / 60f);
        // The seventeenth group waits 16 × 0.03 = 0.48 s and then flies 0.45 s, so the last coin
        // is in after about 0.93 s.
        Assert.InRange(world.Time - start, 16 * 0.03f + 0.45f - 1e-3f, 16 * 0.03f + 0.45f + 2f / 60f);

        Assert.Equal(100, atIcon.Count);
        // Compared as sets, because the order within a group does not matter, only which coins
        // share it.
        Assert.Equal(coins.Take(6).ToHashSet(), atIcon.Take(6).ToHashSet());
        Assert.Equal(coins.Skip(96).ToHashSet(), atIcon.Skip(96).ToHashSet());
        // Credited coins leave the screen and the pile.
        Assert.All(coins, coin => Assert.False(coin.ActiveInHierarchy));
        Assert.Empty(sawmill.CoinsInStorage);
        Assert.Equal(0, ShownCoins(sawmill));
    }

    [Fact]
    public void ASecondCollectionWhileCoinsAreFlyingDoesNothing()
    {
        var (world, sawmill) = PileOf(20, stored: 5);
        sawmill.GetCoins();
        // The flight takes 0.45 s, so at 0.3 s no coin has arrived yet.
        world.Host.StepSeconds(0.3);
        Assert.False(sawmill.CanTakeMoney);
        sawmill.GetCoins();
        world.Host.StepSeconds(0.2);
        // At 0.5 s the collection is halfway: 20 coins leave in pairs 0.03 s apart, so some are
        // credited and the last pair is due at about 0.72 s.
        sawmill.GetCoins();
        world.Host.StepSeconds(1);

        // A repeated call that took effect would credit coins twice or pay the 5 stored ones too
        // early, and either would show in this sequence.
        Assert.Equal(Enumerable.Range(1, 20).Append(25), _balances);
        Assert.Equal(0, sawmill.CoinsInStorageCount);
    }

    [Fact]
    public void AfterARestartTheStoredCoinsAreCreditedAtOnce()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("CoinsInStorage0", 40);
        var world = LandWorld.Start(prefs);
        var sawmill = world.AddSawmill();
        world.Host.Step();
        UiManager.MoneyAction.Subscribe(() => _balances.Add(UiManager.Coins));

        // Only the number survives a restart, so there is nothing to fly. The credit is checked
        // without a step in between.
        sawmill.GetCoins();

        Assert.Equal(new[] { 40 }, _balances);
        // The default of -1 tells a stored zero from a missing key.
        Assert.Equal(0, prefs.GetInt("CoinsInStorage0", -1));
        Assert.Equal("0", sawmill.CoinsCounter!.Text);
        Assert.True(sawmill.CanTakeMoney);
        // Nothing waiting: nothing happens.
        sawmill.GetCoins();
        Assert.Single(_balances);
    }

    // Log after log milled and collected into a balance in the thousands: once its spare coins and
    // tweens are made, a sawmill at work makes nothing new, and every coin still arrives.
    [Fact]
    public void MillingAndCollectingOverAndOverMakesNothingNew()
    {
        var (world, sawmill) = PileOf(30);
        UiManager.Coins = 20_000;
        var host = world.Host;
        var rounds = 0;
        // Made once: the test's own closures are not the sawmill's.
        Func<bool> milled = () => sawmill.CoinsInStorageCount == 30;
        // Both conditions are needed: the count alone does not show that the flight is over and a
        // new collection is allowed.
        Func<bool> collected = () => sawmill.CanTakeMoney && sawmill.CoinsInStorageCount == 0;
        void Collect()
        {
            sawmill.GetCoins();
            Assert.True(host.StepUntil(collected, 600));
        }
        void MillAndCollect()
        {
            for (var round = 0; round < 3; round++)
            {
                // Puts a log back by hand, with its type and the count, then lets LogsCountUpdate
                // take notice of the change.
                sawmill.LogsInStorage[0].GameObject.SetActive(true);
                sawmill.LogsTypes[0] = sawmill.TreesType;
                sawmill.LogsCountInStorage = 1;
                sawmill.LogsCountUpdate();
                Assert.True(host.StepUntil(milled, 600));
                Collect();
                // Emptying the records each round keeps the test's own lists from growing, which
                // would be measured as allocations. A cleared list keeps its capacity.
                host.Runtime.Audio.ClearRecord();
                _balances.Clear();
                rounds++;
            }
        }
        // Warm-up: collects the first log's coins and runs three full rounds, so that the spare
        // objects exist before anything is measured.
        Collect();
        MillAndCollect();
        var before = UiManager.Coins;
        // Counts from zero so that the expected balance follows the rounds really run, however
        // often Least calls the method. One call is 3 rounds, or 90 coins.
        rounds = 0;
        Assert.Equal(0, Allocations.Least(MillAndCollect));
        Assert.Equal(before + 30 * rounds, UiManager.Coins);
        Assert.Equal(Main.MoneyToString(UiManager.Coins), world.Ui.CoinsText!.Text);
        Assert.Equal("0", sawmill.CoinsCounter!.Text);
    }

    [Fact]
    public void CoinsThatLandDuringACollectionWaitForTheNextOne()
    {
        var (world, sawmill) = PileOf(100);
        var next = sawmill.LogsInStorage[1];
        next.GameObject.SetActive(true);
        sawmill.LogsCountInStorage = 1;
        // Without a parent the log lies on the conveyor. Its coins will then land before the
        // running collection ends, about 0.93 s after it starts.
        Assert.True(world.Host.StepUntil(() => next.Parent == null, 300));

        // The claw's next log yields its coins while the first hundred are still on their way.
        sawmill.GetCoins();
        // Proves that the overlap happens; without it the test could pass with the two events one
        // after the other.
        Assert.True(world.Host.StepUntil(() => sawmill.CoinsInStorageCount > 0 && !sawmill.CanTakeMoney && UiManager.Coins < 100, 120));
        Assert.True(world.Host.StepUntil(() => sawmill.CanTakeMoney, 120));
        Assert.Equal(100, UiManager.Coins);
        // The second log's hundred remain whole in both the count and the list.
        Assert.Equal(100, sawmill.CoinsInStorageCount);
        Assert.Equal(100, sawmill.CoinsInStorage.Count);

        sawmill.GetCoins();
        world.Host.StepSeconds(1.5);
        Assert.Equal(200, UiManager.Coins);
        Assert.Equal(0, sawmill.CoinsInStorageCount);
    }
}

/// <summary>Screen points equal within a distance in pixels.</summary>
public sealed class Vec2Near(float tolerance) : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
    /// <summary>
    /// Points within the tolerance must share a hash code, and no rounding guarantees that, so one
    /// constant leaves the decision to Equals.
    /// </summary>
    public int GetHashCode(Vector2 v) => 0;
}
