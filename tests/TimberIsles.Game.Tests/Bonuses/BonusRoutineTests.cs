/*
 * Follows a bonus from the watched video through its effect, status display and countdown to its
 * end. Take plays the whole offer, and EffectOn reads the result from the vehicle's current car or
 * from the sawmills. Tests then step the host's clock to reach the moment they check. The kinds
 * fall into two groups: timed ones, which occupy the static curActiveBonus until they end, and the
 * money chest, which pays once and never occupies it.
 */
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.Testing;
using TimberIsles.Game.Bonuses;
using TimberIsles.Game.Core;
using TimberIsles.Game.Land;
using TimberIsles.Game.Tests.Shops;
using TimberIsles.Game.Vehicle;
using static TimberIsles.Game.Tests.Ads.AdsFixture;

namespace TimberIsles.Game.Tests.Bonuses;

public class CountdownTextTests
{
    /// <summary>
    /// Minutes are not padded but seconds are: 269 is 4 × 60 + 29, giving "4:29", and 9 gives
    /// "0:09".
    /// </summary>
    [Theory]
    [InlineData(269, "4:29")]
    [InlineData(179, "2:59")]
    [InlineData(60, "1:00")]
    [InlineData(9, "0:09")]
    [InlineData(0, "0:00")]
    public void Minutes_then_two_digit_seconds(int seconds, string text) => Assert.Equal(text, BonusesManager.Countdown(seconds));
}

public class BonusRoutineTests : GameStatics
{
    readonly ShopWorld _world;
    readonly BonusUiTemplate.BonusUi _ui;
    readonly Sawmill _openSawmill;
    readonly Sawmill _closedSawmill;

    public BonusRoutineTests()
    {
        _world = ShopWorld.Start();
        _ui = _world.AddBonuses();
        // One sawmill is open and one closed, because the sawmill boost must reach both, while the
        // chest's estimate counts the open one.
        var sawmills = _world.AddSawmills(true, false);
        _openSawmill = sawmills[0];
        _closedSawmill = sawmills[1];
        _world.Host.Runtime.Prefs.SetInt(SaveKeys.EarnRatio(1), 1);
    }

    BonusesManager Manager => _ui.Manager;
    /// <summary>
    /// Read from curSkin at each use, so after a change of car the checks look at the new car and
    /// not at the one the bonus began on.
    /// </summary>
    CarSkin Car => _world.Vehicle.curSkin!;
    string Countdown => Manager.BonusStatusTime!.Text;
    bool StatusShown => Manager.BonusStatusGo!.ActiveSelf;

    /// <summary>The whole offer: the pickup's banner, the watch button, a video watched to its end.</summary>
    void Take(BonusTypes kind)
    {
        Manager.ShowBonusWindow(kind);
        // Marks the video as ready on every call, so a test can take several bonuses in a row
        // whatever happened to the earlier video.
        _world.Ads.Sdk.Ready.Add(Unit);
        Manager.ShowBonusRv();
        _world.Ads.Sdk.RaiseDisplayed(Unit);
        // The reward has to come before the hidden event, as in a video watched to its end.
        // Nothing is stepped here, so callers step the host once before they read the countdown.
        _world.Ads.Sdk.RaiseReward(Unit);
        _world.Ads.Sdk.RaiseHidden(Unit);
    }

    /// <summary>
    /// Each kind is judged by what it changes in the game, not by the manager's own state. Where
    /// two things change together, both must hold: strength needs the shorter cutting time and the
    /// bonus saw mesh, and size needs the big saws shown and the standard ones hidden. The chest
    /// has no lasting effect to read, so asking for it throws.
    /// </summary>
    bool EffectOn(BonusTypes kind) => kind switch
    {
        BonusTypes.magnet => Car.MagnetGO!.ActiveSelf,
        BonusTypes.strength => _world.Vehicle.CutTimeDecrease() == Player.StrengthBonusDecrease && Car.Saws[0].Mesh == Car.bonusSaw.Mesh,
        BonusTypes.size => Car.BigSawsParent!.ActiveSelf && !Car.StandardSawsParent!.ActiveSelf,
        BonusTypes.sawmillBonus => Boosted(_openSawmill) && Boosted(_closedSawmill),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    static bool Boosted(Sawmill sawmill) => sawmill.speed == Sawmill.BoostSpeed && sawmill.capacity == Sawmill.BoostCapacity;

    /// <summary>
    /// The third value is the countdown after a single step. Slightly less than the full time is
    /// left by then and the display rounds down, so 270 seconds start at "4:29" and 180 at "2:59".
    /// </summary>
    [Theory]
    [InlineData(BonusTypes.magnet, 270f, "4:29")]
    [InlineData(BonusTypes.strength, 180f, "2:59")]
    [InlineData(BonusTypes.size, 180f, "2:59")]
    [InlineData(BonusTypes.sawmillBonus, 180f, "2:59")]
    public void A_timed_bonus_runs_its_time_with_a_countdown_and_then_switches_off(BonusTypes kind, float seconds, string first)
    {
        Take(kind);
        Assert.False(Manager.BonusBanner!.GameObject.ActiveSelf);
        _world.Host.Step();

        Assert.Equal(kind, BonusesManager.curActiveBonus);
        Assert.True(StatusShown);
        Assert.Equal(BonusUiTemplate.Logos[(int)kind], Manager.BonusStatusLogo!.Sprite);
        Assert.Equal(first, Countdown);
        Assert.True(EffectOn(kind));

        // Just under half a second is left here. The countdown already reads "0:00", yet the bonus
        // must still be active and working.
        _world.Host.StepSeconds(seconds - 0.5);
        Assert.Equal("0:00", Countdown);
        Assert.Equal(kind, BonusesManager.curActiveBonus);
        Assert.True(EffectOn(kind));

        _world.Host.StepSeconds(0.6);
        Assert.Equal(BonusTypes.none, BonusesManager.curActiveBonus);
        Assert.False(StatusShown);
        Assert.False(EffectOn(kind));
        // EffectOn turns false as soon as one of its two strength conditions fails, so the cutting
        // time is checked separately to be fully back.
        if (kind == BonusTypes.strength) Assert.Equal(0f, _world.Vehicle.CutTimeDecrease());
    }

    [Fact]
    public void The_countdown_shows_each_second_as_it_passes()
    {
        Take(BonusTypes.size);
        _world.Host.Step();
        Assert.Equal("2:59", Countdown);
        _world.Host.StepSeconds(1.0);
        Assert.Equal("2:58", Countdown);
        // 60 seconds and one step have now passed, leaving a little under 120, which rounds down
        // to "1:59".
        _world.Host.StepSeconds(59.0);
        Assert.Equal("1:59", Countdown);
    }

    [Fact]
    public void A_running_bonus_allocates_nothing_between_two_shown_seconds()
    {
        Take(BonusTypes.size);
        _world.Host.Step(5);
        var shown = Countdown;

        Assert.Equal(0, Allocations.Least(() => _world.Host.Step(15)));
        // Compares the string object and not just its text: the label is rebuilt only when the
        // shown second changes, which is what keeps the steps in between free of allocations.
        Assert.Same(shown, Countdown);
    }

    [Fact]
    public void The_countdown_counts_game_time_and_stands_still_while_a_video_plays()
    {
        Take(BonusTypes.magnet);
        _world.Host.StepSeconds(10);
        var shown = Countdown;
        // With the time scale at 0, thirty stepped seconds add no game time, so the countdown must
        // not move.
        _world.Host.Runtime.Clock.TimeScale = 0f;
        _world.Host.StepSeconds(30);
        Assert.Equal(shown, Countdown);
        _world.Host.Runtime.Clock.TimeScale = 10f;
        // At ten times speed these 26.5 seconds count as 265. With the 10 from before the pause
        // that makes 275 game seconds, past the magnet's 270.
        _world.Host.StepSeconds(26.5);
        Assert.Equal(BonusTypes.none, BonusesManager.curActiveBonus);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 26)]
    public void The_chest_pays_the_income_estimate_after_its_coin_animation(bool sawmillOpen, int paid)
    {
        // Whether the sawmill's object is active decides if it counts as open. Without an open one
        // the chest pays its minimum of 1.
        _openSawmill.GameObject.SetActive(sawmillOpen);
        // A balance other than zero shows that the chest adds to the coins and does not replace
        // them.
        UiManager.Coins = 100;

        Take(BonusTypes.moneyChest);

        Assert.Equal(BonusTypes.none, BonusesManager.curActiveBonus);
        Assert.Equal(BonusesManager.ChestClip, Manager.CoinsAnim!.Clip);
        Assert.False(StatusShown);
        // The coins arrive with the end of the animation, between 0.8 and 0.85 seconds after the
        // video, so the balance must still be unchanged here.
        _world.Host.StepSeconds(0.8);
        Assert.Equal(100, UiManager.Coins);
        _world.Host.StepSeconds(0.05);
        Assert.Equal(100 + paid, UiManager.Coins);
        Assert.False(Boosted(_closedSawmill));
    }

    [Fact]
    public void The_chest_pays_what_the_sawmills_earn_when_it_opens_not_when_it_was_offered()
    {
        Manager.ShowBonusWindow(BonusTypes.moneyChest);
        Assert.Equal("26", Manager.MoneyBonusText!.Text);
        Take(BonusTypes.moneyChest);
        // The level rises after the video has ended but before the coins are paid. The payout of
        // 51 instead of the offered 26 shows that the estimate is worked out again at the moment
        // of payment.
        _world.Host.Runtime.Prefs.SetInt(SaveKeys.SawmillIncomeLvl(0), 2);

        _world.Host.StepSeconds(0.9);

        Assert.Equal(51, UiManager.Coins);
    }

    [Fact]
    public void A_new_timed_bonus_first_ends_the_running_one()
    {
        Take(BonusTypes.magnet);
        // The magnet has 170 seconds left when the next bonus is taken.
        _world.Host.StepSeconds(100);
        Assert.True(EffectOn(BonusTypes.magnet));

        Take(BonusTypes.size);
        _world.Host.Step();

        Assert.False(EffectOn(BonusTypes.magnet));
        Assert.True(EffectOn(BonusTypes.size));
        Assert.Equal(BonusTypes.size, BonusesManager.curActiveBonus);
        // The new bonus gets its own full 180 seconds and takes over nothing of the magnet's
        // remaining time.
        Assert.Equal("2:59", Countdown);
        Assert.True(StatusShown);
        Assert.Equal(BonusUiTemplate.Logos[(int)BonusTypes.size], Manager.BonusStatusLogo!.Sprite);

        _world.Host.StepSeconds(180.2);
        Assert.Equal(BonusTypes.none, BonusesManager.curActiveBonus);
        Assert.False(EffectOn(BonusTypes.size));
        Assert.False(EffectOn(BonusTypes.magnet));
        Assert.False(StatusShown);

        // The magnet's own end would have fallen here; nothing of it is left to switch.
        _world.Host.StepSeconds(10);
        Assert.Equal(BonusTypes.none, BonusesManager.curActiveBonus);
        Assert.False(StatusShown);
    }

    /// <summary>
    /// Taking the same kind again restarts it and does not add up: the 60 seconds left of the first
    /// run are dropped.
    /// </summary>
    [Fact]
    public void The_same_kind_taken_again_starts_over_with_its_full_time()
    {
        Take(BonusTypes.sawmillBonus);
        _world.Host.StepSeconds(120);
        Take(BonusTypes.sawmillBonus);
        _world.Host.Step();

        Assert.Equal("2:59", Countdown);
        Assert.True(EffectOn(BonusTypes.sawmillBonus));
        // 290 seconds after the first take, well past the first run's end at 180. The effect is
        // still on only because that first ending was cancelled.
        _world.Host.StepSeconds(170);
        Assert.True(EffectOn(BonusTypes.sawmillBonus));
        _world.Host.StepSeconds(10.2);
        Assert.False(EffectOn(BonusTypes.sawmillBonus));
    }

    /// <summary>
    /// The chest uses the same offer as the timed kinds but must not end, pause or restart the one
    /// running. The magnet has run for 11 seconds after the chest, and 260 more bring it to 271,
    /// just past its 270.
    /// </summary>
    [Fact]
    public void A_chest_taken_during_a_timed_bonus_pays_and_leaves_that_bonus_running()
    {
        Take(BonusTypes.magnet);
        _world.Host.StepSeconds(10);

        Take(BonusTypes.moneyChest);
        _world.Host.StepSeconds(1);

        Assert.Equal(26, UiManager.Coins);
        Assert.Equal(BonusTypes.magnet, BonusesManager.curActiveBonus);
        Assert.True(EffectOn(BonusTypes.magnet));
        Assert.True(StatusShown);
        _world.Host.StepSeconds(260);
        Assert.False(EffectOn(BonusTypes.magnet));
        Assert.Equal(BonusTypes.none, BonusesManager.curActiveBonus);
    }

    [Fact]
    public void A_bonus_carries_over_to_a_newly_chosen_car_and_ends_there()
    {
        // Skin 3 is marked as bought before it is selected, and UpdateCar then switches to the
        // skin stored under CurSkin.
        _world.Host.Runtime.Prefs.SetInt(SaveKeys.CarPurchased(3), 1);
        Take(BonusTypes.size);
        _world.Host.Step();

        _world.Host.Runtime.Prefs.SetInt(SaveKeys.CurSkin, 3);
        _world.Vehicle.UpdateCar();
        // No step lies in between, so UpdateCar itself has to put the running effect on the new
        // car.
        Assert.True(EffectOn(BonusTypes.size));

        _world.Host.StepSeconds(180.2);
        Assert.False(EffectOn(BonusTypes.size));
    }

    [Fact]
    public void A_bonus_whose_vehicle_is_switched_off_ends_cleanly()
    {
        Take(BonusTypes.strength);
        _world.Host.StepSeconds(5);

        // Switching the vehicle's object off must end the bonus within this call, since nothing is
        // stepped afterwards. The active kind, the status display and the saw mesh all have to be
        // back to normal.
        _world.Vehicle.GameObject.SetActive(false);

        Assert.Equal(BonusTypes.none, BonusesManager.curActiveBonus);
        Assert.False(StatusShown);
        Assert.Equal(Car.standardSaw.Mesh, Car.Saws[0].Mesh);
    }
}
