/*
 * Checks the sawmill's three upgrades: what each level costs and gives, payment with coins or a
 * rewarded video, the temporary boost, and the buttons that stand beside the building. Most tests
 * begin with Started, which stores preferences before the land world starts and then adds a
 * sawmill. Those that involve a video go on to Ads, which puts a fake SDK behind the ads manager.
 * The indexes passed to Buy and used on the button arrays agree throughout: 0 is income, 1 is
 * speed and 2 is capacity. Coins, the ad mediation and the active bonus are static state that a
 * test sets once its world has started.
 */
using System.Numerics;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.Storage;
using TimberIsles.Game.Ads;
using TimberIsles.Game.Bonuses;
using TimberIsles.Game.Core;
using TimberIsles.Game.Land;
using TimberIsles.Game.Services;
using TimberIsles.Game.Tests.Services;

namespace TimberIsles.Game.Tests.Land;

public class SawmillUpgradeTests : LandTest
{
    const string Unit = "0123456789abcdef";

    /// <summary>
    /// Writes the stored pairs before the world and the sawmill exist, so the sawmill starts from
    /// them as from a saved game. A level that is not stored counts as 1, and the closing step lets
    /// the new building run a frame before a test reads it.
    /// </summary>
    static (LandWorld World, Sawmill Sawmill) Started(params (string Key, int Value)[] stored)
    {
        var prefs = new MemoryPreferences();
        foreach (var (key, value) in stored) prefs.SetInt(key, value);
        var world = LandWorld.Start(prefs);
        var sawmill = world.AddSawmill();
        world.Host.Step();
        return (world, sawmill);
    }

    /// <summary>An ad front over a fake SDK that holds a ready video.</summary>
    static (AdsManager Ads, FakeAdMediation Sdk) Ads(LandWorld world)
    {
        var sdk = new FakeAdMediation();
        // The fake has to be in place before the manager takes its first step. After that the SDK
        // reports that it is initialized, and then that the unit is loaded, under the same id the
        // manager was given, so a video is ready when the method returns.
        GameServices.AdMediation = sdk;
        var ads = world.Host.Add("Ads", new AdsManager { Android_RewardedAdUnitId = Unit }).GetComponent<AdsManager>()!;
        world.Host.Step();
        sdk.RaiseInitialized();
        sdk.RaiseLoaded(Unit);
        return (ads, sdk);
    }

    /// <summary>
    /// A row pairs the current level with the price of the next one: at level 1 the upgrade costs
    /// 5, and once it is bought the following one costs 12. The sawmill here belongs to no world,
    /// so no earning ratio enters the result.
    /// </summary>
    [Theory]
    [InlineData(1, 5)]
    [InlineData(2, 12)]
    [InlineData(3, 30)]
    [InlineData(4, 55)]
    [InlineData(5, 87)]
    [InlineData(6, 125)]
    [InlineData(7, 169)]
    [InlineData(8, 218)]
    [InlineData(9, 272)]
    [InlineData(10, 331)]
    [InlineData(11, 395)]
    [InlineData(12, 464)]
    [InlineData(13, 537)]
    public void TheBasePriceGrowsWithTheLevel(int level, int price) => Assert.Equal(price, new Sawmill().GetPrice(level));

    /// <summary>
    /// The rows follow three straight lines: reward is 2 × level, speed is 1 + 0.14 × level and
    /// capacity is 15 + 5 × level. Level 5 thus gives 10, 1.70 and 40. The income rows above 5 show
    /// that the reward keeps growing with the stored level, although the button already reads MAX
    /// at 5.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 1.14f, 20)]
    [InlineData(2, 4, 1.28f, 25)]
    [InlineData(5, 10, 1.70f, 40)]
    [InlineData(12, 24, 2.68f, 75)]
    [InlineData(14, 28, 2.96f, 85)]
    public void EachLevelSetsTheRewardTheSpeedAndTheCapacity(int level, int reward, float speed, int capacity)
    {
        var (_, sawmill) = Started(("SawmillIncomeLvl0", level), ("SawmillSpeedLvl0", level), ("SawmillCapacityLvl0", level));
        Assert.Equal(reward, sawmill.reward);
        Assert.Equal(speed, sawmill.speed, 4);
        Assert.Equal(capacity, sawmill.capacity);
        Assert.Equal("0/" + capacity, sawmill.LogsCounter!.Text);
    }

    /// <summary>
    /// The three upgrades start at level 1 with a base price of 5, so one expected text fits them
    /// all. A ratio of 0 counts as 1 and gives 5, 7 gives 35, and 5000 is cut to 1000, which gives
    /// 5000 and is shown as 5K.
    /// </summary>
    [Theory]
    [InlineData(0, "5")]
    [InlineData(1, "5")]
    [InlineData(7, "35")]
    [InlineData(5000, "5K")]
    public void PricesScaleWithTheEarningRatioLimitedToOneToAThousand(int storedRatio, string price)
    {
        var (_, sawmill) = Started(("EarnRatio-1", storedRatio));
        Assert.All(sawmill.UpgPrices, text => Assert.Equal(price, text!.Text));
    }

    [Fact]
    public void ALevelOneUpgradeIsBoughtWithCoinsOnlyAndRecoloursWithTheBalance()
    {
        var (world, sawmill) = Started();
        var (ads, sdk) = Ads(world);
        // One coin short of the price of 5. The button takes its new look as soon as the balance
        // is set, with no step in between.
        UiManager.Coins = 4;
        Assert.Equal("5", sawmill.UpgPrices[2]!.Text);
        Assert.Equal("Lvl 1", sawmill.UpgLevels[2]!.Text);
        Assert.Equal("button-disabled", sawmill.UpgButtons[2]!.Sprite);

        // At level 1 a short balance buys nothing and starts no video, even though one is loaded;
        // the video offer begins at level 2.
        sawmill.Buy(2);
        Assert.Equal(4, UiManager.Coins);
        Assert.Equal(1, world.Prefs.GetInt("SawmillCapacityLvl0", 1));
        Assert.DoesNotContain("show " + Unit, sdk.Calls);

        UiManager.Coins = 5;
        Assert.Equal("button-normal", sawmill.UpgButtons[2]!.Sprite);
        // The pacing timer is moved away from zero first, so the zero read at the end can only
        // come from the purchase. The audio record is cleared for the same reason: what remains in
        // it is the sound of this one Buy.
        ads.adDelay = 31f;
        world.Host.Runtime.Audio.ClearRecord();
        sawmill.Buy(2);

        Assert.Equal(0, UiManager.Coins);
        Assert.Equal(2, world.Prefs.GetInt("SawmillCapacityLvl0", 1));
        Assert.Equal(25, sawmill.capacity);
        // The next level (12) is beyond the balance: the button now offers a video and says so.
        Assert.Equal("Watch", sawmill.UpgPrices[2]!.Text);
        Assert.Equal("Lvl 2", sawmill.UpgLevels[2]!.Text);
        Assert.Equal("0/25", sawmill.LogsCounter!.Text);
        Assert.Equal("button-video", sawmill.UpgButtons[2]!.Sprite);
        Assert.Equal("punch", sawmill.UpgButAnims[2]!.Clip);
        Assert.Equal(new[] { "Buy" }, world.Host.Runtime.Audio.Played);
        // The pacing step ran: the timer was due and starts again.
        Assert.Equal(0f, ads.adDelay);
    }

    /// <summary>
    /// The base price at level 2 is 12, and the ratio of 10 makes it 120. A balance of 100
    /// therefore offers the video, while exactly 120 is enough to bring back the price and the
    /// coin.
    /// </summary>
    [Fact]
    public void FromLevelTwoAShortBalanceOffersTheUpgradeForAVideo()
    {
        var (world, sawmill) = Started(("SawmillSpeedLvl0", 2), ("EarnRatio-1", 10));
        var (ads, sdk) = Ads(world);
        UiManager.Coins = 100;
        Assert.Equal("button-video", sawmill.UpgButtons[1]!.Sprite);
        // At a glance: the play mark in place of the coin, and no price it cannot pay.
        Assert.Equal("Watch", sawmill.UpgPrices[1]!.Text);
        Assert.True(sawmill.UpgVideoMarks[1]!.ActiveSelf);
        Assert.False(sawmill.UpgCoinMarks[1]!.ActiveSelf);
        UiManager.Coins = 120;
        Assert.Equal("120", sawmill.UpgPrices[1]!.Text);
        Assert.False(sawmill.UpgVideoMarks[1]!.ActiveSelf);
        Assert.True(sawmill.UpgCoinMarks[1]!.ActiveSelf);
        UiManager.Coins = 100;

        // Buy only starts the video here. The level stays at 2 until the SDK reports the reward.
        sawmill.Buy(1);
        Assert.Contains("show " + Unit, sdk.Calls);
        Assert.Equal("SawmillUpgrade", ads.CurRewardName);
        Assert.Equal(2, world.Prefs.GetInt("SawmillSpeedLvl0", 1));

        // The reward raises the level to 3 and leaves the 100 coins alone. Speed becomes 1 + 0.14
        // × 3 = 1.42, and the next price is 30 × 10 = 300, so the button still offers a video
        // until the balance reaches 300.
        sdk.RaiseReward(Unit);
        Assert.Equal(3, world.Prefs.GetInt("SawmillSpeedLvl0", 1));
        Assert.Equal(100, UiManager.Coins);
        Assert.Equal(1.42f, sawmill.speed, 4);
        Assert.Equal("Lvl 3", sawmill.UpgLevels[1]!.Text);
        Assert.Equal("Watch", sawmill.UpgPrices[1]!.Text);
        UiManager.Coins = 300;
        Assert.Equal("300", sawmill.UpgPrices[1]!.Text);
    }

    /// <summary>
    /// Income is complete at level 5. With a huge balance and a loaded video, neither way of paying
    /// is used: coins, level and label stay the same, and no sound is played.
    /// </summary>
    [Fact]
    public void ACompleteUpgradeShowsMaxHidesItsPriceAndNeverChanges()
    {
        var (world, sawmill) = Started(("SawmillIncomeLvl0", 5));
        Ads(world);
        Assert.Equal("MAX", sawmill.UpgLevels[0]!.Text);
        Assert.False(sawmill.UpgPrices[0]!.GameObject.ActiveSelf);
        Assert.Equal(Sawmill.MaxSprite, sawmill.UpgButtons[0]!.Sprite);

        UiManager.Coins = 100000;
        world.Host.Runtime.Audio.ClearRecord();
        sawmill.Buy(0);

        Assert.Equal(100000, UiManager.Coins);
        Assert.Equal(5, world.Prefs.GetInt("SawmillIncomeLvl0", 1));
        Assert.Empty(world.Host.Runtime.Audio.Played);
        Assert.Equal("MAX", sawmill.UpgLevels[0]!.Text);
    }

    [Fact]
    public void TheBoostGivesTopSpeedAndTheLargestPileUntilItEndsWhateverIsBoughtMeanwhile()
    {
        var prefs = new MemoryPreferences();
        var world = LandWorld.Start(prefs);
        // The bonus is set before the sawmill is added, so the building must pick it up as it
        // starts, without a call to BonusUpdate.
        BonusesManager.curActiveBonus = BonusTypes.sawmillBonus;
        var sawmill = world.AddSawmill();
        Assert.Equal(3.5f, sawmill.speed);
        Assert.Equal(85, sawmill.capacity);
        Assert.Equal("0/85", sawmill.LogsCounter!.Text);

        UiManager.Coins = 100;
        // Each purchase costs 5 and takes its level to 2. The boosted values hide that for now,
        // but the levels are kept.
        sawmill.Buy(1);
        sawmill.Buy(2);
        Assert.Equal(3.5f, sawmill.speed);
        Assert.Equal(85, sawmill.capacity);

        BonusesManager.curActiveBonus = BonusTypes.none;
        // The static bonus is cleared before the sawmill recomputes its values. The purchases made
        // during the boost then show: level 2 gives a speed of 1.28 and a capacity of 25.
        sawmill.BonusUpdate(false);
        Assert.Equal(1.28f, sawmill.speed, 4);
        Assert.Equal(25, sawmill.capacity);
        // The counter shows the new capacity at its next refresh.
        Assert.Equal("0/85", sawmill.LogsCounter.Text);
        sawmill.LogsCountUpdate();
        Assert.Equal("0/25", sawmill.LogsCounter.Text);
    }

    [Fact]
    public void NewEarningRatiosRepriceTheButtonsAndTheReward()
    {
        var (world, sawmill) = Started();
        world.Prefs.SetInt("EarnRatio-1", 20);
        // Storing the ratio is followed by the event that makes the running sawmill read it again.
        // Price becomes 5 × 20 = 100 and reward 2 × 20 = 40.
        Main.onTuningFetched.Raise();
        Assert.Equal("100", sawmill.UpgPrices[0]!.Text);
        Assert.Equal("40", sawmill.RewardText!.Text);
    }

    [Fact]
    public void ATouchThatStartsOnAnUpgradeButtonBesideTheBuildingPressesIt()
    {
        var (world, sawmill) = Started();
        UiManager.Coins = 5;
        world.Host.Step();
        var button = sawmill.UpgButtons[0]!.GameObject;
        Assert.Equal("SawmillUpgBut", button.Tag);
        var ui = world.Host.Runtime.Ui;

        // The buttons stand on the point behind the building.
        var panel = ui.GetScreenRect(sawmill.UpgButtons[1]!.GameObject.Transform.Parent!.GameObject.GetComponent<TimberIsles.Engine.UI.RectTransform>()!);
        // Projects the world point behind the building to the screen and expects the middle of the
        // panel's edge at Y + Height to lie within 1 unit of it on the screen.
        Assert.True(TimberIsles.Engine.Rendering.CameraProjection.WorldToScreen(world.Camera, world.Host.Runtime.Input.ScreenSize,
            sawmill.Transform.Position + TimberIsles.Game.Land.SawmillTemplate.ButtonsAt, out var anchor));
        Assert.Equal(anchor, new Vector2(panel.Center.X, panel.Y + panel.Height), new Vec2Near(1f));

        // Press and release get a step each, so the interface sees both as separate events. The 5
        // coins pay for exactly one income level.
        world.Host.PointerDown(ui.GetScreenRect(button.GetComponent<TimberIsles.Engine.UI.RectTransform>()!).Center);
        world.Host.Step();
        world.Host.PointerUp();
        world.Host.Step();

        Assert.Equal(2, world.Prefs.GetInt("SawmillIncomeLvl0", 1));
        Assert.Equal(0, UiManager.Coins);
        Assert.False(world.Vehicle.DJ!.IsPressed);
    }

    [Fact]
    public void TheButtonsHideWhileTheirBuildingIsBehindTheCamera()
    {
        var prefs = new MemoryPreferences();
        var world = LandWorld.Start(prefs);
        var sawmill = world.AddSawmill(position: new Vector3(0f, 0f, -40f));
        world.Host.Step();
        var canvas = sawmill.Transform.Find("UpgradeButtons")!.GameObject.GetComponent<TimberIsles.Engine.UI.Canvas>()!;
        var button = world.Host.Runtime.Ui.GetScreenRect(sawmill.UpgButtons[0]!.GameObject.GetComponent<TimberIsles.Engine.UI.RectTransform>()!);
        Assert.False(canvas.IsActiveAndEnabled);
        UiManager.Coins = 100;
        // The balance would pay for the upgrade, so the unchanged level shows that a press where
        // the button would stand does not reach it while the canvas is off.
        world.Host.PointerDown(button.Center);
        world.Host.Step();
        world.Host.PointerUp();
        world.Host.Step();
        Assert.Equal(1, world.Prefs.GetInt("SawmillIncomeLvl0", 1));

        // Moving the building in front of the camera is enough: the next step turns the canvas on
        // again.
        sawmill.Transform.LocalPosition = new Vector3(0f, 0f, 6f);
        world.Host.Step();
        Assert.True(canvas.IsActiveAndEnabled);
    }
}
