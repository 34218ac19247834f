/*
 * Checks the speed and capacity rows of a garage: what they show, when they can be bought and what
 * a purchase changes. Levels live in the preferences under the garage's index, 4 here, and a
 * missing level reads as 1. A price is the bracket for the current level times the earn ratio
 * saved for the log type. Tests set levels and coins in the store, then buy through a button click
 * or through Buy, and compare labels, balance, robot speed and storage room.
 */
using TimberIsles.Engine.Storage;
using TimberIsles.Game.Ads;
using TimberIsles.Game.Core;
using TimberIsles.Game.Robots;
using TimberIsles.Game.Tests.Support;

namespace TimberIsles.Game.Tests.Robots;

/// <summary>The garage's two upgrade rows: prices, levels, "MAX", and buying them with coins.</summary>
public class GarageUpgradeTests : GameTest
{
    const int Type = 2;
    /// <summary>
    /// Prices before the ratio, with the cost of leaving a level at index level - 1. Leaving level
    /// 2 at ratio 3 costs 12 * 3 = 36. Eight entries cover levels 1 to 8, so a higher maximum than
    /// 9 needs more of them.
    /// </summary>
    static readonly int[] Brackets = { 5, 12, 30, 55, 87, 125, 169, 218 };

    static MemoryPreferences Ratio(int ratio, params (string Key, int Value)[] more) =>
        Store(more.Append(("EarnRatio-" + Type, ratio)).ToArray());

    static GarageTemplate.Garage Garage(RobotsWorld world) => world.Garage(index: 4, logsType: Type);

    /// <summary>
    /// The stored ratio is held between 1 and 1000: 0 is used as 1 and 5000 as 1000.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(5000, 1000)]
    public void EveryLevelBelowTheMaximumShowsItsPriceTimesTheRatioAndTheTopLevelShowsMax(int storedRatio, int r)
    {
        var world = new RobotsWorld(Ratio(storedRatio));
        var g = Garage(world).Cs;
        for (var level = 1; level <= RobotsGarage.MaxCapacityLevel; level++)
        {
            // The loop runs up to the capacity maximum, so the speed level is capped at its own.
            world.Prefs.SetInt("GarageSpeedLvl4", Math.Min(level, RobotsGarage.MaxSpeedLevel));
            world.Prefs.SetInt("GarageCapacityLvl4", level);
            // The levels were written straight to the preferences, so the rows show them only
            // after this refresh.
            g.UpdateUpgButtons();

            if (level < RobotsGarage.MaxSpeedLevel) AssertRow(g, RobotsGarage.SpeedButton, "Lvl " + level, r * Brackets[level - 1]);
            else AssertMax(g, RobotsGarage.SpeedButton);
            if (level < RobotsGarage.MaxCapacityLevel) AssertRow(g, RobotsGarage.CapacityButton, "Lvl " + level, r * Brackets[level - 1]);
            else AssertMax(g, RobotsGarage.CapacityButton);
        }
    }

    static void AssertRow(RobotsGarage g, int row, string level, int price)
    {
        Assert.Equal(level, g.UpgLevels[row].Text);
        Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), g.UpgPrices[row].Text);
        Assert.True(g.UpgPrices[row].GameObject.ActiveSelf);
    }

    /// <summary>
    /// At the top level there is nothing left to buy, so the price is hidden and the button gets
    /// its own sprite.
    /// </summary>
    static void AssertMax(RobotsGarage g, int row)
    {
        Assert.Equal("MAX", g.UpgLevels[row].Text);
        Assert.False(g.UpgPrices[row].GameObject.ActiveSelf);
        Assert.Equal(RobotsGarage.MaxSprite, g.UpgButtons[row].GetComponent<Engine.UI.UiImage>()!.Sprite);
    }

    [Fact]
    public void ANewGarageIsAtLevelOneWithItsRobotAtHalfSpeedAndRoomForTwenty()
    {
        var world = new RobotsWorld(Ratio(3));
        var g = Garage(world);

        // The first bracket, 5, times the ratio of 3.
        AssertRow(g.Cs, 0, "Lvl 1", 15);
        AssertRow(g.Cs, 1, "Lvl 1", 15);
        Assert.Equal("0/20", g.Cs.LogsCounter!.Text);
        Assert.Equal(20, g.Cs.StorageCapacity());
        Assert.Equal(0.5f, g.Robot.agent!.Speed);
        Assert.Equal(1f, g.Robot.agent.Acceleration);
        Assert.All(g.Cs.UpgButtons, b => Assert.False(b.Interactable));
    }

    [Theory]
    [InlineData(RobotsGarage.SpeedButton, "GarageSpeedLvl4", "GarageCapacityLvl4")]
    [InlineData(RobotsGarage.CapacityButton, "GarageCapacityLvl4", "GarageSpeedLvl4")]
    public void BuyingPaysThePriceSavesTheNextLevelAndRefreshesEverything(int button, string key, string otherKey)
    {
        // Level 2 costs 36, which leaves 64 of the 100 coins. The next level costs 30 * 3 = 90, so
        // the same button must be disabled right after the purchase.
        var world = new RobotsWorld(Ratio(3, ("Coins", 100), (key, 2)));
        var g = Garage(world);

        g.Cs.UpgButtons[button].Click();

        Assert.Equal(100 - 36, UiManager.Coins);
        Assert.Equal(3, world.Prefs.GetInt(key, 1));
        Assert.False(world.Prefs.HasKey(otherKey));
        Assert.Contains("Buy", world.Sounds);
        Assert.Equal("Lvl 3", g.Cs.UpgLevels[button].Text);
        Assert.Equal("90", g.Cs.UpgPrices[button].Text);
        Assert.False(g.Cs.UpgButtons[button].Interactable);
        Assert.Equal(RobotsGarage.DisabledSprite, g.Cs.UpgButtons[button].GetComponent<Engine.UI.UiImage>()!.Sprite);
        Assert.Equal(RobotsGarage.BoughtClip, g.Cs.UpgButAnims[button].Clip);
        // The two rows are 0 and 1, so 1 - button is the other one, whose animation must not play.
        Assert.Null(g.Cs.UpgButAnims[1 - button].Clip);
        if (button == RobotsGarage.SpeedButton)
        {
            // The robot gets 0.5 speed and 1 acceleration per level, so level 3 gives 1.5 and 3.
            Assert.Equal(1.5f, g.Robot.agent!.Speed);
            Assert.Equal(3f, g.Robot.agent.Acceleration);
            Assert.Equal("0/20", g.Cs.LogsCounter!.Text);
        }
        else
        {
            Assert.Equal(0.5f, g.Robot.agent!.Speed);
            Assert.Equal("0/40", g.Cs.LogsCounter!.Text);
            Assert.Equal(40, g.Cs.StorageCapacity());
        }
    }

    /// <summary>
    /// Even at the lowest ratio, 1, speed level 2 costs 12 and capacity level 1 costs 5, so 11 and
    /// 4 coins are each one short.
    /// </summary>
    [Theory]
    // Coins, saved level: too few coins, or a row already at its maximum (with plenty of coins).
    [InlineData(RobotsGarage.SpeedButton, 11, 2)]
    [InlineData(RobotsGarage.CapacityButton, 4, 1)]
    [InlineData(RobotsGarage.SpeedButton, 100000, RobotsGarage.MaxSpeedLevel)]
    [InlineData(RobotsGarage.CapacityButton, 100000, RobotsGarage.MaxCapacityLevel)]
    public void ABuyThatCannotBeMadeChangesNothingButStillRefreshes(int button, int coins, int level)
    {
        var key = button == RobotsGarage.SpeedButton ? "GarageSpeedLvl4" : "GarageCapacityLvl4";
        var otherKey = button == RobotsGarage.SpeedButton ? "GarageCapacityLvl4" : "GarageSpeedLvl4";
        var world = new RobotsWorld(Store(("Coins", coins), (key, level)));
        var g = Garage(world);
        // The other row changed behind the garage's back; the refresh must show it.
        world.Prefs.SetInt(otherKey, 4);

        // Called directly, so the refusal has to come from Buy itself and not from a disabled
        // button.
        g.Cs.Buy(button);

        Assert.Equal(coins, UiManager.Coins);
        Assert.Equal(level, world.Prefs.GetInt(key, 1));
        Assert.DoesNotContain("Buy", world.Sounds);
        Assert.Null(g.Cs.UpgButAnims[button].Clip);
        Assert.Equal("Lvl 4", g.Cs.UpgLevels[1 - button].Text);
        // Read back because either row may hold the speed: it is the level under test in the speed
        // cases and 4 in the capacity cases.
        var speedLevel = world.Prefs.GetInt("GarageSpeedLvl4", 1);
        Assert.Equal(speedLevel * 0.5f, g.Robot.agent!.Speed);
        Assert.Equal("0/" + (world.Prefs.GetInt("GarageCapacityLvl4", 1) * 10 + 10), g.Cs.LogsCounter!.Text);
    }

    [Fact]
    public void TheButtonsFollowTheBalanceWhileTheGarageIsActive()
    {
        var world = new RobotsWorld(Ratio(1));
        var g = Garage(world);
        var speed = g.Cs.UpgButtons[0];
        var capacity = g.Cs.UpgButtons[1];

        // Both rows cost 5 at ratio 1, so a balance equal to the price is enough.
        UiManager.AddCoins(5);
        Assert.True(speed.Interactable);
        Assert.True(capacity.Interactable);
        Assert.Equal(RobotsGarage.NormalSprite, speed.GetComponent<Engine.UI.UiImage>()!.Sprite);

        g.Cs.Buy(RobotsGarage.SpeedButton);
        Assert.Equal(0, UiManager.Coins);
        Assert.False(speed.Interactable);
        Assert.False(capacity.Interactable);

        g.Root.SetActive(false);
        // An inactive garage does not follow the balance, so the button stays disabled despite 50
        // coins; activating the garage again brings it up to date.
        UiManager.AddCoins(50);
        Assert.False(capacity.Interactable);

        g.Root.SetActive(true);
        Assert.True(capacity.Interactable);
    }

    [Fact]
    public void ABuyRunsTheAdPacingStep()
    {
        var world = new RobotsWorld(Ratio(1, ("Coins", 5)));
        var ads = world.Host.Add("Ads", new AdsManager()).GetComponent<AdsManager>()!;
        // A value far from 0, so the final check shows that the purchase reset the delay; no step
        // runs in between that could have changed it.
        ads.adDelay = 1000f;
        var g = Garage(world);

        g.Cs.Buy(RobotsGarage.CapacityButton);

        Assert.Equal(0f, ads.adDelay);
    }
}
