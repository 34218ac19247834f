/*
 * Covers how cut trees lead to a bonus pickup: which cuts count, when the 25th throws one, which
 * kinds may be drawn and how the pickup leaves the vehicle. BonusSpawnTests first brings its world
 * to a state where cuts qualify, then calls TrySpawnBonus directly and looks for pickups among the
 * scene's root objects. FixedPick replaces the manager's random source, which makes the draw
 * predictable and reveals how many candidates it was made from. FirstBonusSpawnTests builds its
 * own world, because it needs the clock before the ten second mark.
 */
using System.Numerics;
using TimberIsles.Engine.Physics;
using TimberIsles.Engine.Scene;
using TimberIsles.Game.Bonuses;
using TimberIsles.Game.Land;
using TimberIsles.Game.Tests.Ads;
using TimberIsles.Game.Tests.Shops;

namespace TimberIsles.Game.Tests.Bonuses;

/// <summary>Picks the candidate at a set position, and remembers how many candidates it was offered.</summary>
public sealed class FixedPick(int index) : Random
{
    /// <summary>
    /// Holds the bound of the latest draw only. It stays 0 if Next(int) was never called.
    /// </summary>
    public int OfferedCount { get; private set; }

    public override int Next(int maxValue)
    {
        OfferedCount = maxValue;
        // The index is returned without regard to maxValue, so a test must choose one below the
        // number of candidates it expects.
        return index;
    }
}

public class BonusCandidateTests
{
    /// <summary>
    /// The order matters as well as the content, because FixedPick chooses by position: 0 is the
    /// magnet, 2 the chest and 3 the sawmill boost.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(8)]
    public void Up_to_eight_open_platforms_four_kinds_can_spawn(int platforms) =>
        Assert.Equal(new[] { BonusTypes.magnet, BonusTypes.size, BonusTypes.moneyChest, BonusTypes.sawmillBonus },
            BonusesManager.Candidates(platforms));

    /// <summary>
    /// The strength bonus is appended at the end, so the positions of the other four stay the same
    /// on both sides of the limit.
    /// </summary>
    [Theory]
    [InlineData(9)]
    [InlineData(40)]
    public void From_nine_open_platforms_the_strength_bonus_joins_them(int platforms) =>
        Assert.Equal(new[] { BonusTypes.magnet, BonusTypes.size, BonusTypes.moneyChest, BonusTypes.sawmillBonus, BonusTypes.strength },
            BonusesManager.Candidates(platforms));
}

public class BonusSpawnTests : GameStatics
{
    readonly ShopWorld _world;
    readonly BonusesManager _bonuses;

    public BonusSpawnTests()
    {
        _world = ShopWorld.Start();
        _bonuses = _world.AddBonuses().Manager;
        // The game clock past the first spawn time, the pacing timer past its 5 seconds.
        _world.Host.StepSeconds(10.1);
        // Set after the stepping, so that the timer stands above 5 when a test starts, whatever
        // the steps did to it.
        _world.Ads.Ads.adDelay = 6f;
    }

    float Clock => _world.Host.Runtime.Clock.Time;

    /// <summary>
    /// Looks at root objects only and skips destroyed ones, so a pickup has to be a live root of
    /// the scene to be found.
    /// </summary>
    List<Bonus> Pickups()
    {
        var found = new List<Bonus>();
        foreach (var root in _world.Host.Scene.Roots)
            if (root.GetComponent<Bonus>() is { } bonus && !root.IsDestroyed) found.Add(bonus);
        return found;
    }

    /// <summary>
    /// The clock is not stepped between cuts, so they all fall at the same game time. Once one of
    /// them spawns a bonus, the rest of the batch is inside the 15 second spacing and does not
    /// count.
    /// </summary>
    void Cut(int times, Vector3? cutVector = null)
    {
        for (var i = 0; i < times; i++) _bonuses.TrySpawnBonus(cutVector ?? Vector3.UnitZ);
    }

    /// <summary>
    /// Public because a public theory method takes it as a parameter, and C# does not allow a less
    /// accessible type there.
    /// </summary>
    public enum Blocker { RunningBonus, TooSoonAfterTheLastSpawn, PacingTimerBelowFive, NoVideoReady }

    [Theory]
    [InlineData(Blocker.RunningBonus)]
    [InlineData(Blocker.TooSoonAfterTheLastSpawn)]
    [InlineData(Blocker.PacingTimerBelowFive)]
    [InlineData(Blocker.NoVideoReady)]
    public void A_cut_that_fails_a_test_does_not_count(Blocker blocker)
    {
        // Ten counted cuts first, so the test can tell a counter that stands still from one that
        // is reset to zero.
        Cut(10);
        switch (blocker)
        {
            case Blocker.RunningBonus: BonusesManager.curActiveBonus = BonusTypes.magnet; break;
            // 0.1 seconds short of the 15 second spacing. The pacing timer case likewise sits just
            // under its limit of 5.
            case Blocker.TooSoonAfterTheLastSpawn: _bonuses.prevBonusSpawnTime = Clock - 14.9f; break;
            case Blocker.PacingTimerBelowFive: _world.Ads.Ads.adDelay = 4.9f; break;
            case Blocker.NoVideoReady: _world.Ads.Sdk.Ready.Clear(); break;
        }

        // Together with the first ten this would be 50 cuts, enough for a spawn if the blocked
        // ones counted.
        Cut(40);

        Assert.Equal(10, _bonuses.treesForBonus);
        Assert.Empty(Pickups());
    }

    [Fact]
    public void The_25th_qualifying_cut_throws_a_bonus_from_above_the_vehicle()
    {
        // Away from the origin, so the expected position proves that the pickup starts 2 units
        // above the vehicle and not above the middle of the world.
        _world.Vehicle.Transform.Position = new Vector3(3f, 0f, -2f);
        _bonuses.random = new FixedPick(2);

        Cut(24);
        Assert.Equal(24, _bonuses.treesForBonus);
        Assert.Empty(Pickups());

        Cut(1);
        var pickup = Assert.Single(Pickups());
        Assert.Equal(BonusTypes.moneyChest, pickup.bonusType);
        Assert.Equal(new Vector3(3f, 2f, -2f), pickup.Transform.Position);
        // The spawn clears the counter and records its time; that time is where the next 15 second
        // spacing starts.
        Assert.Equal(0, _bonuses.treesForBonus);
        Assert.Equal(Clock, _bonuses.prevBonusSpawnTime);
    }

    [Fact]
    public void Counting_resumes_where_it_stopped_once_the_running_bonus_ends()
    {
        Cut(10);
        BonusesManager.curActiveBonus = BonusTypes.size;
        // These five are lost and not saved up: 10 before and 5 after the running bonus give 15.
        Cut(5);
        BonusesManager.curActiveBonus = BonusTypes.none;
        Cut(5);
        Assert.Equal(15, _bonuses.treesForBonus);
    }

    [Fact]
    public void After_a_spawn_cuts_count_again_15_seconds_later()
    {
        Cut(25);
        Cut(30);
        Assert.Equal(0, _bonuses.treesForBonus);

        _world.Host.StepSeconds(14.9);
        // Refreshes the pacing timer, so that the spacing, still 0.1 seconds short, is the only
        // thing that can refuse the next cut.
        _world.Ads.Ads.adDelay = 6f;
        Cut(1);
        Assert.Equal(0, _bonuses.treesForBonus);

        _world.Host.StepSeconds(0.1);
        Cut(1);
        Assert.Equal(1, _bonuses.treesForBonus);
    }

    [Fact]
    public void The_spawn_picks_uniformly_among_the_candidates()
    {
        var pick = new FixedPick(3);
        _bonuses.random = pick;
        Cut(25);
        // The bound passed to Next is the full number of candidates. Next excludes its bound, so
        // every position from 0 to 3, the last one included, can be drawn.
        Assert.Equal(4, pick.OfferedCount);
        Assert.Equal(BonusTypes.sawmillBonus, Assert.Single(Pickups()).bonusType);
    }

    [Theory]
    [InlineData(8, 4, BonusTypes.sawmillBonus)]
    [InlineData(9, 5, BonusTypes.strength)]
    public void The_open_platforms_decide_whether_the_strength_bonus_can_spawn(int highestOpen, int offered, BonusTypes last)
    {
        _world.AddSawmills();
        PlatformsManager.instance!.activePlatformsCount = highestOpen;
        // Picks the last position on offer, which is the sawmill boost among four candidates and
        // the strength bonus among five.
        var pick = new FixedPick(offered - 1);
        _bonuses.random = pick;

        Cut(25);

        Assert.Equal(offered, pick.OfferedCount);
        Assert.Equal(last, Assert.Single(Pickups()).bonusType);
    }

    /// <summary>
    /// The cut vectors all have length 1 (0.6² + 0.8² = 1), so the expected push is exactly
    /// ThrowForce in the opposite direction. The vertical speed is not compared, because gravity
    /// changes it as well.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 0f, -1f)]
    [InlineData(0.6f, 0f, 0.8f)]
    public void The_copy_is_pushed_away_from_the_cut_with_a_force_of_200(float x, float y, float z)
    {
        var cut = new Vector3(x, y, z);
        Cut(25, cut);
        var body = Assert.Single(Pickups()).GetComponent<Rigidbody>()!;
        _world.Host.StepSeconds(0.05);

        // A force acts over one physics step: the speed it leaves is force × step ÷ mass.
        var expected = -cut * (BonusesManager.ThrowForce * _world.Host.Runtime.Clock.FixedDeltaTime / BonusTemplates.Mass);
        Assert.Equal(expected.X, body.Velocity.X, 3);
        Assert.Equal(expected.Z, body.Velocity.Z, 3);
    }

    /// <summary>
    /// A zero vector has no direction, and normalizing it would give NaN with System.Numerics. The
    /// spawn must still happen, with no sideways speed.
    /// </summary>
    [Fact]
    public void A_zero_cut_vector_spawns_the_bonus_without_a_push()
    {
        Cut(25, Vector3.Zero);
        var body = Assert.Single(Pickups()).GetComponent<Rigidbody>()!;
        _world.Host.StepSeconds(0.05);
        Assert.Equal(0f, body.Velocity.X, 5);
        Assert.Equal(0f, body.Velocity.Z, 5);
    }

    [Fact]
    public void A_thrown_bonus_lands_clear_of_the_vehicle_and_waits_to_be_fetched()
    {
        // Cutting towards +Z throws the pickup towards −Z, which is why its resting place is
        // checked on the negative side.
        Cut(25, Vector3.UnitZ);
        var pickup = Assert.Single(Pickups());

        _world.Host.StepSeconds(1.5);

        Assert.False(pickup.RemovingBonus);
        Assert.False(_bonuses.BonusBanner!.GameObject.ActiveSelf);
        Assert.True(pickup.Transform.Position.Z < -2.5f, $"the bonus lies at {pickup.Transform.Position}");
    }

    [Fact]
    public void Without_a_push_the_bonus_drops_onto_the_vehicle_and_opens_its_offer()
    {
        // Position 0 is the magnet, whose offer must be open once the pickup has fallen from 2
        // units above onto the vehicle.
        _bonuses.random = new FixedPick(0);
        Cut(25, Vector3.Zero);
        var pickup = Assert.Single(Pickups());

        _world.Host.StepSeconds(1.0);

        Assert.True(pickup.RemovingBonus);
        Assert.True(_bonuses.BonusBanner!.GameObject.ActiveSelf);
        Assert.Equal(BonusTypes.magnet, _bonuses.curBonus);
    }

    [Fact]
    public void Each_kind_has_its_own_pickup_template()
    {
        var templates = BonusTemplates.All();
        // Uses the numeric value of none as the number of real kinds, so none has to stay last in
        // BonusTypes, and the templates must be in the same order as the enum.
        Assert.Equal((int)BonusTypes.none, templates.Length);
        for (var k = 0; k < templates.Length; k++)
        {
            var copy = templates[k].Build();
            Assert.Equal((BonusTypes)k, copy.GetComponent<Bonus>()!.bonusType);
            Assert.NotNull(copy.GetComponent<Rigidbody>());
            var colliders = new List<Collider>();
            copy.GetComponents(colliders);
            // A pickup needs both sorts of collider: a trigger to notice a touch, and a solid one
            // so that it can rest on the ground.
            Assert.Contains(colliders, c => c.IsTrigger);
            Assert.Contains(colliders, c => !c.IsTrigger);
        }
    }
}

public class FirstBonusSpawnTests : GameStatics
{
    [Fact]
    public void The_first_bonus_can_spawn_once_the_clock_reaches_ten_seconds()
    {
        // −5 at the start: the spacing of 15 seconds runs out at 10.
        Assert.Equal(-5f, new BonusesManager().prevBonusSpawnTime);
        var early = ShopWorld.Start();
        var bonuses = early.AddBonuses().Manager;
        early.Ads.Ads.adDelay = 6f;
        early.Host.StepSeconds(9.9);
        // The timer is set again after the stepping, so that only the clock, at 9.9 seconds, can
        // refuse this cut.
        early.Ads.Ads.adDelay = 6f;
        bonuses.TrySpawnBonus(Vector3.UnitX);
        Assert.Equal(0, bonuses.treesForBonus);
        early.Host.StepSeconds(0.1);
        bonuses.TrySpawnBonus(Vector3.UnitX);
        Assert.Equal(1, bonuses.treesForBonus);
    }
}
