/*
 * Follows logs through a sawmill: the claw takes one from the pile, the conveyor carries it to the
 * saw, and its coins fall onto the stack. Stocked fills the pile before the sawmill starts, and
 * the preferences written before that set speed, income, earn ratio and stored coins. The tests
 * then step the host to a chosen moment and compare positions, parents, counters and saved values.
 * Several of them push the values to their limits, to check that speed stays positive, counts stop
 * at int.MaxValue and at most a hundred coin objects lie on the pile.
 */
using System.Globalization;
using System.Numerics;
using TimberIsles.Engine.Mathematics;
using TimberIsles.Engine.Storage;
using TimberIsles.Game.Bonuses;
using TimberIsles.Game.Land;

namespace TimberIsles.Game.Tests.Land;

public class SawmillProcessingTests : LandTest
{
    /// <summary>A sawmill whose pile holds <paramref name="logs"/> logs from the start (slots 0 up).</summary>
    static Sawmill Stocked(LandWorld world, int logs, Action<Sawmill>? setUp = null) => world.AddSawmill(beforeStart: s =>
    {
        // Fills slots from 0 up and sets the count to match. setUp comes last but still before the
        // start, so it can replace things such as CoinPrefab.
        for (var i = 0; i < logs; i++) s.LogsInStorage[i].GameObject.SetActive(true);
        s.LogsCountInStorage = logs;
        setUp?.Invoke(s);
    });

    [Theory]
    [InlineData(1, false)]
    [InlineData(12, false)]
    [InlineData(1, true)]
    public void OneClawCycleTakesOnePointFiftyFiveSecondsOverTheSpeed(int speedLevel, bool boost)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("SawmillSpeedLvl0", speedLevel);
        var world = LandWorld.Start(prefs);
        if (boost) BonusesManager.curActiveBonus = BonusTypes.sawmillBonus;
        // The first cycle starts at the constructed speed; the second one shows the speed of the levels or the boost.
        var sawmill = Stocked(world, 2);
        // Level 1 gives 1.14, level 12 gives 2.68, and the boost gives 3.5 at level 1. A cycle of
        // 1.55 / s then takes about 1.36, 0.58 or 0.44 s.
        var s = boost ? 3.5f : 1f + 0.14f * speedLevel;
        Assert.Equal(s, sawmill.speed);
        // The pile is last in, first out: slot 1 goes first, so slot 0 is the log of the second
        // cycle.
        var slot = sawmill.LogsInStorage[0];
        // The count drops when the claw lets a log go, which is also when the next cycle begins.
        Assert.True(world.Host.StepUntil(() => sawmill.LogsCountInStorage == 1, 200));
        var start = world.Time;

        // Reach: the target goes to the log, the claw is still open.
        world.Host.StepSeconds(0.5f / s - 1f / 60f);
        Assert.Equal(slot.Position + new Vector3(-0.1f, 0.1f, 0f), sawmill.Target!.Position, new Vec3Near(0.02f));
        Assert.False(sawmill.ClawAnim!.GetBool("Closed"));
        world.Host.StepSeconds(2f / 60f);
        Assert.True(sawmill.ClawAnim.GetBool("Closed"));
        // The closed claw carries the log as its child, so the log moves with it.
        Assert.Same(sawmill.ClawLogParent, slot.Parent);

        // Lift, carry, and release over the conveyor.
        Assert.True(world.Host.StepUntil(() => sawmill.LogsCountInStorage == 0, 300));
        // Time advances in whole frames, so the release may be seen up to three frames late.
        Assert.InRange(world.Time - start, 1.55f / s - 1e-3f, 1.55f / s + 3f / 60f);
        Assert.Equal(sawmill.PathToConvPoint[1].Position, sawmill.Target.Position, new Vec3Near(1e-3f));
        Assert.Equal(new Vector3(1.47f, 1.698f, -2.551128f), sawmill.Pole!.LocalPosition);
        Assert.False(sawmill.ClawAnim.GetBool("Closed"));
        // On the conveyor the log has no parent; the tests use this to tell that the claw has
        // released it.
        Assert.Null(slot.Parent);
        Assert.Equal("0/" + sawmill.capacity, sawmill.LogsCounter!.Text);

        // It rides 2.876101 along z in 0.45 / s, then goes back to its place in the pile, hidden.
        world.Host.StepSeconds(0.45f / s - 3f / 60f);
        Assert.Null(slot.Parent);
        world.Host.StepSeconds(4f / 60f);
        Assert.Same(sawmill.LogsParent, slot.Parent);
        Assert.False(slot.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(2.51f, 0.16f, sawmill.logZposInStorage), slot.LocalPosition, new Vec3Near(1e-4f));
        // Its coins and those of the first log.
        Assert.Equal(2 * sawmill.CoinsPerLog(), ShownCoins(sawmill));
    }

    [Fact]
    public void ALogRidingTheConveyorLiesAlongItAndReachesTheSawInsideTheShed()
    {
        var world = LandWorld.Start();
        var sawmill = Stocked(world, 1);
        var slot = sawmill.LogsInStorage[0];
        Assert.True(world.Host.StepUntil(() => slot.Parent == null, 300));
        var start = slot.Position;
        // Less than the ride of 0.45 / s, which is about 0.39 s at speed 1.14, so the log is still
        // on the conveyor.
        world.Host.StepSeconds(0.3);
        // QuatNear ignores the sign of the dot product, so a quaternion and its negative, which
        // are the same rotation, both pass.
        Assert.Equal(MathX.Euler(-65.338f, 90f, 90f), slot.Rotation, new QuatNear(1e-3f));
        // The log's length (its y axis) points down the belt.
        Assert.Equal(Vector3.UnitZ, Vector3.Transform(Vector3.UnitY, slot.Rotation), new Vec3Near(1e-3f));
        Assert.True(world.Host.StepUntil(() => slot.Parent != null, 100));
        var shed = sawmill.Transform.Find("Shed")!.Find("Saw")!.Position;
        // The log returns to the pile when its ride ends, so the end point is worked out from the
        // start and the length of the ride instead of being read.
        Assert.InRange(start.Z + 2.876101f, shed.Z - 0.3f, shed.Z + 0.3f);
    }

    /// <summary>
    /// The ratio is held between 1 and 1000: a stored 0 pays 1 × 2 = 2, and 5000 pays 1000 × 2 =
    /// 2000. In between it is used as it is: 15 × 10 = 150.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 2)]
    [InlineData(1, 2, 2)]
    [InlineData(5000, 2, 2000)]
    [InlineData(15, 10, 150)]
    public void AProcessedLogAddsTheRatioTimesTheRewardInCoins(int storedRatio, int reward, int coins)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("EarnRatio-1", storedRatio);
        // Each income level is worth 2, so a reward of 10 needs level 5.
        prefs.SetInt("SawmillIncomeLvl0", reward / 2);
        var world = LandWorld.Start(prefs);
        var sawmill = Stocked(world, 1);
        Assert.Equal(reward, sawmill.reward);
        Assert.Equal(coins.ToString(CultureInfo.InvariantCulture), sawmill.RewardText!.Text);

        Assert.True(world.Host.StepUntil(() => sawmill.CoinsInStorageCount == coins, 600));
        // A further second shows that the count stays where it is once the log is paid.
        world.Host.StepSeconds(1);
        Assert.Equal(coins, prefs.GetInt("CoinsInStorage0", 0));
        Assert.Equal(coins.ToString(CultureInfo.InvariantCulture), sawmill.CoinsCounter!.Text);
        // The counter has no such limit, but the pile does: 150 and 2000 coins both show 100
        // objects.
        Assert.Equal(Math.Min(coins, 100), sawmill.CoinsInStorage.Count);
    }

    [Fact]
    public void CoinsFallFromTheChuteOntoTheStackAndCountAsTheyLand()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("EarnRatio-1", 20);
        var world = LandWorld.Start(prefs);
        var sawmill = Stocked(world, 1);
        // Coins hang under CoinsParent as soon as they drop, before they are counted. This catches
        // them in the air.
        Assert.True(world.Host.StepUntil(() => sawmill.CoinsParent!.ChildCount > 0, 300));
        Assert.Equal(0, sawmill.CoinsInStorageCount);
        foreach (var coin in sawmill.CoinsParent!.Children) Assert.Equal(new Vector3(0.04440308f, 1.533132f, 0.4324563f), coin.LocalPosition, new Vec3Near(0.02f));

        world.Host.StepSeconds(0.3);
        // 20 × 2 = 40 coins, and 0.3 s is enough for the last of them to land.
        Assert.Equal(40, sawmill.CoinsInStorageCount);
        Assert.Equal(40, sawmill.CoinsInStorage.Count);
        var heights = new HashSet<float>();
        foreach (var coin in sawmill.CoinsInStorage)
        {
            // Coins fall straight down, so x stays that of the chute, to four decimals.
            Assert.Equal(0.04440308f, coin.Transform.LocalPosition.X, 4);
            Assert.InRange(coin.Transform.LocalPosition.Y, -0.5f, 0.14f);
            heights.Add(coin.Transform.LocalPosition.Y);
        }
        // More than 20 different heights among 40 coins: they form a heap and do not all lie on
        // one level.
        Assert.True(heights.Count > 20);
    }

    [Fact]
    public void ALogWorthTenThousandCoinsMakesAtMostAHundredObjectsAndCountsEveryCoin()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("EarnRatio-1", 1000);
        prefs.SetInt("SawmillIncomeLvl0", 5);
        var world = LandWorld.Start(prefs);
        var built = 0;
        // The callback counts the coin objects that are built, which shows whether later logs
        // reuse them.
        var sawmill = Stocked(world, 2, s => s.CoinPrefab = LandWorld.CountingCoin(() => ++built));
        Assert.Equal(10000, sawmill.CoinsPerLog());

        Assert.True(world.Host.StepUntil(() => sawmill.CoinsParent!.ChildCount > 0, 300));
        Assert.Equal(100, built);
        Assert.True(world.Host.StepUntil(() => sawmill.CoinsInStorageCount > 0, 60));
        // Counted coin by coin as they land, the rest with the last of them: no frame shows a partial count.
        Assert.Equal(10000, sawmill.CoinsInStorageCount);
        Assert.Equal("10000", sawmill.CoinsCounter!.Text);

        Assert.True(world.Host.StepUntil(() => sawmill.CoinsInStorageCount > 10000, 300));
        Assert.Equal(20000, sawmill.CoinsInStorageCount);
        // The first hundred still lie on the pile when the second log's coins drop, so none is
        // free for reuse and another hundred are built.
        Assert.Equal(200, built);
        world.Host.Step();
        Assert.Equal(100, sawmill.CoinsInStorage.Count);
        Assert.Equal(100, ShownCoins(sawmill));
    }

    /// <summary>
    /// By 1 + 0.14 × level, -7 would give 0.02, -8 would give -0.12, and int.MinValue a huge
    /// negative speed. Each of them ends at MinSpeed.
    /// </summary>
    [Theory]
    [InlineData(-7)]
    [InlineData(-8)]
    [InlineData(int.MinValue)]
    public void ASpeedLevelFarBelowOneRunsTheSlowestClawInsteadOfFailing(int level)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("SawmillSpeedLvl0", level);
        var world = LandWorld.Start(prefs);
        var sawmill = Stocked(world, 2);

        Assert.True(sawmill.speed > 0f, $"speed {sawmill.speed}");
        Assert.Equal(Sawmill.MinSpeed, sawmill.speed, 1e-6f);
        // The slowest claw still takes its log, a little at a time.
        world.Host.Step(600);
        Assert.Equal(2, sawmill.LogsCountInStorage);
        Assert.True(world.Host.StepUntil(() => sawmill.LogsCountInStorage < 2, 60 * 120));
    }

    [Fact]
    public void AHugeIncomeLevelPaysTheLargestCountPerLog()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("EarnRatio-1", 20);
        prefs.SetInt("SawmillIncomeLvl0", int.MaxValue);
        var world = LandWorld.Start(prefs);
        var sawmill = Stocked(world, 1);
        // Twice this level times 20 is far beyond an int, so the product has to stop at the
        // largest value instead of wrapping round.
        Assert.Equal(int.MaxValue, sawmill.CoinsPerLog());
        Assert.True(world.Host.StepUntil(() => sawmill.CoinsInStorageCount > 0, 600));
        Assert.Equal(int.MaxValue, prefs.GetInt("CoinsInStorage0", 0));
    }

    /// <summary>
    /// With the first value no coin fits any more. With the second, a log of 10000 coins passes the
    /// limit by 5000.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue)]
    [InlineData(int.MaxValue - 5000)]
    public void AHugeStoredPileStopsAtTheLargestCountInsteadOfTurningNegative(int stored)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("EarnRatio-1", 1000);
        prefs.SetInt("SawmillIncomeLvl0", 5);
        prefs.SetInt("CoinsInStorage0", stored);
        var world = LandWorld.Start(prefs);
        var sawmill = Stocked(world, 2);

        // Waits for the objects and not for the count, because a count already at its limit cannot
        // rise to show that coins have landed.
        Assert.True(world.Host.StepUntil(() => sawmill.CoinsInStorage.Count >= 100, 600));
        world.Host.Step(120);
        Assert.Equal(int.MaxValue, prefs.GetInt("CoinsInStorage0", 0));
    }

    [Fact]
    public void PastAHundredCoinsThePileKeepsTheNewestHundredObjectsAndTheCounterEveryCoin()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("EarnRatio-1", 50);
        // One coin from an earlier session, which has no object.
        prefs.SetInt("CoinsInStorage0", 1);
        var world = LandWorld.Start(prefs);
        var sawmill = Stocked(world, 2);
        // The stored coin and the 50 × 2 of the first log make 101.
        Assert.True(world.Host.StepUntil(() => sawmill.CoinsInStorageCount == 101, 300));
        world.Host.Step();
        Assert.Equal(100, sawmill.CoinsInStorage.Count);
        Assert.Equal("101", sawmill.CoinsCounter!.Text);
        // The oldest object on the pile, at the front of the list. The second log brings a full
        // hundred, so this one has to go.
        var first = sawmill.CoinsInStorage[0];

        Assert.True(world.Host.StepUntil(() => sawmill.CoinsInStorageCount == 201, 300));
        world.Host.Step();
        Assert.Equal(100, sawmill.CoinsInStorage.Count);
        Assert.Equal(100, ShownCoins(sawmill));
        // The oldest coin is off the pile and out of sight.
        Assert.DoesNotContain(first, sawmill.CoinsInStorage);
        Assert.False(first.ActiveInHierarchy);
    }

    [Fact]
    public void ALogOverflowingThePileSendsAwayItsOldestCoinsAndTheNextLogFallsWithThem()
    {
        var prefs = new MemoryPreferences();
        // 15 × the reward of 2: 30 coins a log.
        prefs.SetInt("EarnRatio-1", 15);
        var world = LandWorld.Start(prefs);
        var built = 0;
        var sawmill = Stocked(world, 5, s => s.CoinPrefab = LandWorld.CountingCoin(() => ++built));
        Assert.True(world.Host.StepUntil(() => sawmill.CoinsInStorageCount == 90, 900));
        // A copy of the first three logs' coins, oldest first, since the sawmill's list changes
        // from here on.
        var ninety = sawmill.CoinsInStorage.ToList();

        // The fourth log's 30 coins push the 20 oldest off, the rest keep their order beneath the newest.
        Assert.True(world.Host.StepUntil(() => sawmill.CoinsInStorageCount == 120, 300));
        // 90 + 30 is 20 over the limit, so the first 20 leave and the other 70 move to the front
        // in the same order.
        Assert.Equal(ninety.Skip(20), sawmill.CoinsInStorage.Take(70));
        // No object may be listed twice, which careless reuse of a coin still on the pile would
        // cause.
        Assert.Equal(100, sawmill.CoinsInStorage.Distinct().Count());
        Assert.All(ninety.Take(20), coin => Assert.False(coin.ActiveInHierarchy));
        Assert.Equal(100, ShownCoins(sawmill));

        // The fifth log's coins are those 20 shown again and 10 new ones.
        Assert.True(world.Host.StepUntil(() => sawmill.CoinsInStorageCount == 150, 300));
        // Four logs built 4 × 30 = 120 objects. The fifth takes the 20 sent away and builds 10
        // more, making 130.
        Assert.Equal(130, built);
        // The fifth log's coins are the last 30 in the list. Those among them that also belong to
        // the first ninety must be exactly the 20 sent away.
        Assert.Equal(ninety.Take(20).ToHashSet(), sawmill.CoinsInStorage.Skip(70).Intersect(ninety).ToHashSet());
        Assert.Equal(100, ShownCoins(sawmill));
        Assert.Equal("150", sawmill.CoinsCounter!.Text);
    }

    [Fact]
    public void AfterARestartThePileIsEmptyAndTheCounterShowsTheStoredCoins()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("EarnRatio-1", 50);
        var world = LandWorld.Start(prefs);
        var sawmill = Stocked(world, 3);
        // Waits until all three logs have paid 50 × 2 = 100 coins each, so no log is left to be
        // restored.
        Assert.True(world.Host.StepUntil(() => sawmill.CoinsInStorageCount == 300, 600));

        var again = LandWorld.Start(prefs);
        var restarted = again.AddSawmill();
        again.Host.Step();
        Assert.Equal("300", restarted.CoinsCounter!.Text);
        // The stored coins come back as a number alone, without objects on the pile.
        Assert.Empty(restarted.CoinsInStorage);
        Assert.Equal(0, restarted.LogsCountInStorage);
        Assert.All(restarted.LogsInStorage, slot => Assert.False(slot.GameObject.ActiveSelf));
    }
}
