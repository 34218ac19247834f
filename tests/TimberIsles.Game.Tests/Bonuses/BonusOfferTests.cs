/*
 * Covers the bonus offer banner from opening to decline or a video request, together with the
 * helper that words a bonus's duration. BonusOfferTests builds a new ShopWorld with the bonus UI
 * for every test case, because xUnit runs the constructor each time. The tests open the banner by
 * calling ShowBonusWindow directly, without a pickup, and then read the manager's labels, logo and
 * scale. The banner's scale and backdrop move only while the host is stepped, while its active
 * flag changes within the call itself. Video outcomes are played by raising the fake ad SDK's
 * events by hand.
 */
using TimberIsles.Engine.Scene;
using TimberIsles.Game.Ads;
using TimberIsles.Game.Bonuses;
using TimberIsles.Game.Core;
using TimberIsles.Game.Tests.Shops;
using static TimberIsles.Game.Tests.Ads.AdsFixture;

namespace TimberIsles.Game.Tests.Bonuses;

public class BonusDurationLineTests
{
    /// <summary>
    /// Only exact multiples of 60 turn into minutes: 180 gives 3 minutes, but 90 stays in seconds
    /// instead of becoming 1.5 minutes. 60 takes the singular "minute", and 0 gives null, so a kind
    /// without a duration has no line at all.
    /// </summary>
    [Theory]
    [InlineData(270f, "For 270 seconds")]
    [InlineData(180f, "For 3 minutes")]
    [InlineData(60f, "For 1 minute")]
    [InlineData(90f, "For 90 seconds")]
    [InlineData(0f, null)]
    public void Whole_minutes_read_as_minutes_and_other_times_as_seconds(float seconds, string? line) =>
        Assert.Equal(line, BonusesManager.DurationLine(seconds));
}

public class BonusOfferTests : GameStatics
{
    readonly ShopWorld _world;
    readonly BonusUiTemplate.BonusUi _ui;

    public BonusOfferTests()
    {
        _world = ShopWorld.Start();
        _ui = _world.AddBonuses();
    }

    BonusesManager Manager => _ui.Manager;
    GameObject Banner => Manager.BonusBanner!.GameObject;

    /// <summary>
    /// The magnet lasts 270 seconds, which is 4.5 minutes, so its line stays in seconds while the
    /// 180 second kinds read as 3 minutes.
    /// </summary>
    [Theory]
    [InlineData(BonusTypes.magnet, "Magnet", "Collect trees instantly!", "For 270 seconds")]
    [InlineData(BonusTypes.strength, "Infinite damage", "Cut down any trees instantly!", "For 3 minutes")]
    [InlineData(BonusTypes.size, "Large saws", "Cut down more trees!", "For 3 minutes")]
    [InlineData(BonusTypes.sawmillBonus, "Sawmill boost", "Max capacity and speed!", "For 3 minutes")]
    public void The_banner_shows_the_kind_with_its_duration(BonusTypes kind, string name, string description, string duration)
    {
        Manager.ShowBonusWindow(kind);

        Assert.True(Banner.ActiveSelf);
        Assert.Equal(name, Manager.BonusBannerName!.Text);
        Assert.Equal(description, Manager.BonusBannerDescription!.Text);
        Assert.Equal(duration, Manager.BonusBannerTime!.Text);
        // Logos is indexed by the numeric value of the kind, so its order has to follow the order
        // of BonusTypes.
        Assert.Equal(BonusUiTemplate.Logos[(int)kind], Manager.BonusBannerLogo!.Sprite);
        Assert.False(Manager.MoneyBonusText!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// With the only sawmill closed the estimate is still 1, so the chest is never offered as worth
    /// nothing. With it open, at income and speed level 1 and an earn ratio of 1, the estimate is
    /// 26.
    /// </summary>
    [Theory]
    [InlineData(false, "1")]
    [InlineData(true, "26")]
    public void The_chest_shows_the_income_estimate_of_the_open_sawmills(bool sawmillOpen, string amount)
    {
        _world.AddSawmills(sawmillOpen);
        var prefs = _world.Host.Runtime.Prefs;
        prefs.SetInt(SaveKeys.SawmillIncomeLvl(0), 1);
        prefs.SetInt(SaveKeys.SawmillSpeedLvl(0), 1);
        prefs.SetInt(SaveKeys.EarnRatio(1), 1);

        Manager.ShowBonusWindow(BonusTypes.moneyChest);

        Assert.Equal("Coins big chest", Manager.BonusBannerName!.Text);
        Assert.True(Manager.MoneyBonusText!.GameObject.ActiveSelf);
        Assert.Equal(amount, Manager.MoneyBonusText.Text);
    }

    /// <summary>
    /// Opening a chest does not write the duration label, so the magnet's 270 seconds stay in it,
    /// while the money text is switched on. The next timed kind must overwrite the label and switch
    /// the money text off again.
    /// </summary>
    [Fact]
    public void A_chest_offered_after_a_timed_kind_keeps_the_previous_duration_line()
    {
        Manager.ShowBonusWindow(BonusTypes.magnet);
        Manager.ShowBonusWindow(BonusTypes.moneyChest);
        Assert.Equal("For 270 seconds", Manager.BonusBannerTime!.Text);
        Assert.True(Manager.MoneyBonusText!.GameObject.ActiveSelf);

        Manager.ShowBonusWindow(BonusTypes.size);
        Assert.Equal("For 3 minutes", Manager.BonusBannerTime.Text);
        Assert.False(Manager.MoneyBonusText.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_banner_grows_and_darkens_in_0_4_seconds_and_vanishes_at_once_on_decline()
    {
        var backdrop = Manager.BonusBanner!.GetComponent<Engine.UI.UiImage>()!;
        Manager.ShowBonusWindow(BonusTypes.magnet);
        // The scale is already 0 before any step, so the banner does not flash at full size in its
        // first frame.
        Assert.Equal(0f, Manager.BonusBanner.Transform.LocalScale.X);
        // Just over the 0.4 seconds of the animation, so both scale and backdrop must have reached
        // their end values exactly.
        _world.Host.StepSeconds(0.41);
        Assert.Equal(1f, Manager.BonusBanner.Transform.LocalScale.X);
        Assert.Equal(BonusesManager.BackdropShown, backdrop.Color);

        var ads = _world.Ads.Ads;
        // Starts the pacing timer at its full value, so that the reset to 0 made by declining can
        // be seen.
        ads.adDelay = ads.AdsDelay;
        Assert.Contains(Manager.DeclineBonus, _ui.Decline.ClickHandlers);
        _ui.Decline.Click();
        Assert.False(Banner.ActiveSelf);
        Assert.Equal(0f, ads.adDelay);

        // The object went inactive at the click, but its scale and backdrop still need their 0.4
        // seconds to run back to zero.
        _world.Host.StepSeconds(0.41);
        Assert.Equal(0f, Manager.BonusBanner.Transform.LocalScale.X);
        Assert.Equal(0f, backdrop.Color.A);
        Manager.ShowBonusWindow(BonusTypes.size);
        _world.Host.Step();
        // One step after reopening, the scale must be small but above zero: the growth starts over
        // from 0 and does not jump to 1.
        Assert.InRange(Manager.BonusBanner.Transform.LocalScale.X, 0.01f, 0.2f);
    }

    [Fact]
    public void An_offer_opened_while_the_last_one_fades_out_stays_open()
    {
        Manager.ShowBonusWindow(BonusTypes.magnet);
        _world.Host.StepSeconds(0.5);
        Manager.DeclineBonus();
        // Only half of the 0.4 second fade has passed, so the decline is still running when the
        // next offer opens. What is left of it must neither hide nor shrink the new banner.
        _world.Host.StepSeconds(0.2);

        Manager.ShowBonusWindow(BonusTypes.size);
        _world.Host.StepSeconds(0.5);

        Assert.True(Banner.ActiveSelf);
        Assert.Equal(1f, Manager.BonusBanner!.Transform.LocalScale.X);
    }

    [Fact]
    public void A_pickup_while_the_banner_is_open_refills_it_for_the_new_kind()
    {
        Manager.ShowBonusWindow(BonusTypes.magnet);
        Manager.ShowBonusWindow(BonusTypes.sawmillBonus);
        Assert.Equal(BonusTypes.sawmillBonus, Manager.curBonus);
        Assert.Equal("Sawmill boost", Manager.BonusBannerName!.Text);
    }

    [Fact]
    public void Watching_asks_for_the_video_named_after_the_kind()
    {
        Manager.ShowBonusWindow(BonusTypes.sawmillBonus);
        _world.Host.StepSeconds(0.5);

        _world.Tap(_ui.Watch);

        // The reward name is built from the enum member's own name, so renaming a BonusTypes
        // member changes the name the video is requested under.
        Assert.Equal("Bonus RV sawmillBonus", _world.Ads.Ads.CurRewardName);
        Assert.Contains("show " + Unit, _world.Ads.Sdk.Calls);
        Assert.True(Banner.ActiveSelf);
    }

    [Fact]
    public void Without_a_ready_video_the_watch_button_does_nothing_and_the_banner_stays()
    {
        _world.Ads.Sdk.Ready.Clear();
        Manager.ShowBonusWindow(BonusTypes.magnet);
        _world.Host.StepSeconds(0.5);

        _world.Tap(_ui.Watch);

        Assert.DoesNotContain("show " + Unit, _world.Ads.Sdk.Calls);
        // RewardFunc is static, so a callback stored for a video that was never shown would
        // outlive this tap.
        Assert.Null(AdsManager.RewardFunc);
        Assert.True(Banner.ActiveSelf);
    }

    [Fact]
    public void A_video_closed_early_grants_nothing_and_leaves_the_banner_open()
    {
        Manager.ShowBonusWindow(BonusTypes.magnet);
        _world.Tap(_ui.Watch);
        // The video is displayed and hidden with no reward event in between. The reward event is
        // what grants a bonus, so hiding alone must leave curActiveBonus at none.
        _world.Ads.Sdk.RaiseDisplayed(Unit);
        _world.Ads.Sdk.RaiseHidden(Unit);
        _world.Host.Step();

        Assert.True(Banner.ActiveSelf);
        Assert.Equal(BonusTypes.none, BonusesManager.curActiveBonus);
    }
}
