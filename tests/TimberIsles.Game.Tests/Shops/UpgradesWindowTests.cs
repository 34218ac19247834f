/*
 * Covers the upgrades window: its price formula, the texts and sprites of its three rows, buying,
 * and how it opens and closes. The price tests call a static method and need no world. The others
 * build a ShopWorld from stored values; Open also shows the window and waits for its opening to
 * end, while the opening tests step through that animation themselves. Rows are painted from the
 * store and the balance when the window is shown or redrawn, so the store has to be filled first.
 */
using System.Numerics;
using TimberIsles.Game.Core;
using TimberIsles.Game.Shops;

namespace TimberIsles.Game.Tests.Shops;

/// <summary>
/// The formula is 5 + 7.8 * (level - 1)^3 with the fraction cut off, not rounded: level 2 gives
/// 12.8 and costs 12, level 4 gives 215.6 and costs 215. The level passed in is the current one, so
/// the result is the price of the next.
/// </summary>
public class UpgradePriceTests
{
    [Theory]
    [InlineData(1, 5)]
    [InlineData(2, 12)]
    [InlineData(3, 67)]
    [InlineData(4, 215)]
    [InlineData(5, 504)]
    [InlineData(6, 980)]
    [InlineData(7, 1689)]
    [InlineData(8, 2680)]
    [InlineData(9, 3998)]
    [InlineData(10, 5691)]
    [InlineData(11, 7805)]
    [InlineData(12, 10386)]
    public void The_next_level_costs_five_plus_7_8_times_the_cube_of_the_levels_above_one(int level, int price) =>
        Assert.Equal(price, UpgradesWindow.GetPrice(level));
}

public class UpgradesWindowTests : GameStatics
{
    /// <summary>
    /// Rows count from 1, and these numbers index the window's text, button and key arrays
    /// directly.
    /// </summary>
    const int Backpack = 1, Speed = 2, Power = 3;

    /// <summary>
    /// The opening must finish before a test taps, because the banner grows from zero size. Sounds
    /// from the set-up are dropped so that tests can compare the whole list.
    /// </summary>
    static (ShopWorld World, ShopWindowsTemplate.Windows Windows, UpgradesWindow Window) Open(params (string Key, int Value)[] store)
    {
        var world = ShopWorld.Start(store);
        var windows = world.AddWindows();
        windows.Upgrades.ShowWindow();
        world.Host.StepSeconds(WindowTweens.Seconds);
        world.ClearSounds();
        return (world, windows, windows.Upgrades);
    }

    /// <summary>
    /// A key that was never written reads as the default level, not as 0.
    /// </summary>
    static int Level(string key) => SaveKeys.Prefs.GetInt(key, SaveKeys.DefaultLevel);

    [Fact]
    public void In_a_new_game_every_row_offers_level_1_for_5_coins()
    {
        // Four coins are one short of the first price. Setting the balance to 5 and redrawing must
        // then enable all three rows.
        var (_, _, window) = Open((SaveKeys.Coins, 4));
        for (var k = 1; k <= 3; k++)
        {
            Assert.Equal("Level 1", window.LevelText[k].Text);
            Assert.Equal("5", window.PriceText[k].Text);
            Assert.Equal(window.DisabledBut, window.BuyButton[k].Sprite);
        }

        UiManager.Coins = 5;
        window.UpgradeWindow();
        for (var k = 1; k <= 3; k++) Assert.Equal(window.NormalBut, window.BuyButton[k].Sprite);
    }

    [Theory]
    // Each row states its own levels' values: logs carried, units per second, seconds off each cut.
    [InlineData(Backpack, 1, "Increase from 20 to 30")]
    [InlineData(Backpack, 5, "Increase from 60 to 70")]
    [InlineData(Speed, 1, "Increase from 4.0 to 4.1")]
    [InlineData(Speed, 9, "Increase from 4.8 to 4.9")]
    [InlineData(Power, 1, "Increase from 0.0 to 0.1")]
    [InlineData(Power, 11, "Increase from 1.0 to 1.1")]
    public void Each_row_states_what_its_own_next_level_gives(int row, int level, string text)
    {
        // The store must be filled before the world exists, so the row's key comes from a
        // throwaway window that belongs to no scene.
        var key = new UpgradesWindow().UpgKeys[row];
        var (_, _, window) = Open((key, level));
        // At a given level the backpack carries 10 + 10 * level, the speed is 3.9 + 0.1 * level
        // and the cut is 0.1 * (level - 1) seconds shorter. Speed level 9 therefore reads 4.8 to
        // 4.9.
        Assert.Equal(text, window.IncreaseText[row].Text);
    }

    [Fact]
    public void The_rows_numbers_are_what_the_vehicle_then_does()
    {
        var (world, _, window) = Open((SaveKeys.SpeedLevel, 3), (SaveKeys.BackpackLevel, 2));
        Assert.Equal("Increase from 30 to 40", window.IncreaseText[Backpack].Text);
        Assert.Equal(30, world.Vehicle.BackpackCapacity());
        Assert.Equal("Increase from 4.2 to 4.3", window.IncreaseText[Speed].Text);
        // The stick is pushed fully to one side, so the vehicle drives at its top speed. That must
        // match the "from" value of the row, 4.2 at level 3, and not the "to" value.
        world.Host.SetStick(new System.Numerics.Vector2(1f, 0f));
        world.Host.Step(3);
        Assert.Equal(4.2f, world.Vehicle.Speed, 4);
    }

    /// <summary>
    /// One coin short and exactly enough: with 11 coins nothing changes, with 12 the balance drops
    /// to 0 and the row moves on to the price of level 3, which is 67. The sound plays in both
    /// cases, so it does not signal a successful purchase.
    /// </summary>
    [Theory]
    [InlineData(11, 11, 2, "12", "Level 2")]
    [InlineData(12, 0, 3, "67", "Level 3")]
    public void Buying_speed_at_level_2_needs_12_coins_and_always_plays_the_buy_sound(int coins, int coinsAfter, int levelAfter, string price, string levelText)
    {
        var (world, windows, window) = Open((SaveKeys.Coins, coins), (SaveKeys.SpeedLevel, 2));

        world.Tap(windows.UpgradeBuyButtons[Speed]);

        Assert.Equal(new[] { "Buy" }, world.Sounds);
        Assert.Equal(coinsAfter, UiManager.Coins);
        Assert.Equal(levelAfter, Level(SaveKeys.SpeedLevel));
        Assert.Equal(price, window.PriceText[Speed].Text);
        Assert.Equal(levelText, window.LevelText[Speed].Text);
        Assert.Equal(Main.MoneyToString(coinsAfter), world.Ui.CoinsText!.Text);
    }

    /// <summary>
    /// The top levels differ by row. The balance is far above any price, so only the top level can
    /// be what stops the purchase.
    /// </summary>
    [Theory]
    [InlineData(Backpack, 13)]
    [InlineData(Speed, 10)]
    [InlineData(Power, 12)]
    public void A_row_at_its_top_level_shows_MAX_and_buys_nothing(int row, int top)
    {
        var key = new UpgradesWindow().UpgKeys[row];
        var (world, windows, window) = Open((SaveKeys.Coins, 1_000_000), (key, top));

        Assert.Equal(UpgradesWindow.MaxText, window.PriceText[row].Text);
        Assert.Equal("", window.IncreaseText[row].Text);
        Assert.Equal(window.MaxBut, window.BuyButton[row].Sprite);

        world.Tap(windows.UpgradeBuyButtons[row]);

        Assert.Equal(new[] { "Buy" }, world.Sounds);
        Assert.Equal(1_000_000, UiManager.Coins);
        Assert.Equal(top, Level(key));
        Assert.Equal(UpgradesWindow.MaxText, window.PriceText[row].Text);
    }

    [Fact]
    public void The_last_level_below_the_top_can_still_be_bought()
    {
        // Going from level 11 to 12 costs 7805, which leaves 2581. Level 12 is the top of this
        // row, so the price text must switch to the maximum at once.
        var (world, windows, window) = Open((SaveKeys.Coins, 10386), (SaveKeys.PowerLevel, 11));
        Assert.Equal(Main.MoneyToString(7805), window.PriceText[Power].Text);

        world.Tap(windows.UpgradeBuyButtons[Power]);

        Assert.Equal(12, Level(SaveKeys.PowerLevel));
        Assert.Equal(10386 - 7805, UiManager.Coins);
        Assert.Equal(UpgradesWindow.MaxText, window.PriceText[Power].Text);
    }

    [Fact]
    public void A_bought_backpack_level_shows_at_once_in_the_load_counter()
    {
        var (world, windows, _) = Open((SaveKeys.Coins, 5));
        // Level 1 carries 20 logs and level 2 carries 30. The counter must follow the purchase
        // itself, without the window being closed first.
        Assert.Equal("0/20", world.Ui.BackCounter!.Text);

        world.Tap(windows.UpgradeBuyButtons[Backpack]);

        Assert.Equal(2, Level(SaveKeys.BackpackLevel));
        Assert.Equal("0/30", world.Ui.BackCounter.Text);
    }

    [Fact]
    public void The_rows_do_not_follow_the_balance_while_the_window_stays_open()
    {
        var (_, _, window) = Open((SaveKeys.Coins, 0));
        // 100 coins would cover the price of 5, but adding coins does not redraw the rows, so the
        // button keeps its disabled sprite.
        UiManager.AddCoins(100);
        Assert.Equal(window.DisabledBut, window.BuyButton[Speed].Sprite);
    }
}

public class UpgradesWindowOpeningTests : GameStatics
{
    [Fact]
    public void The_banner_grows_in_half_a_second_and_shrinks_away_on_close()
    {
        var world = ShopWorld.Start();
        var windows = world.AddWindows();
        var window = windows.Upgrades;
        var banner = window.UpgradeBanner!.Transform;
        Assert.False(window.GameObject.ActiveSelf);

        window.ShowWindow();
        Assert.True(window.GameObject.ActiveSelf);
        Assert.True(window.WindowsShowed);
        // The banner is at zero size as soon as ShowWindow returns, before a frame has run.
        Assert.Equal(0f, banner.LocalScale.X);
        world.Host.StepSeconds(0.25);
        // In-out quadratic is at one half at half time.
        Assert.InRange(banner.LocalScale.X, 0.45f, 0.55f);
        // 0.51 seconds in all, just past the half second of the tween.
        world.Host.StepSeconds(0.26);
        Assert.Equal(1f, banner.LocalScale.X);

        world.ClearSounds();
        world.Tap(windows.UpgradesClose);
        Assert.Equal(new[] { "Button" }, world.Sounds);
        world.Host.StepSeconds(0.2);
        // While the banner shrinks, the window stays active and still counts as shown. Both change
        // only when the tween ends, here checked 0.55 seconds after the tap.
        Assert.True(window.GameObject.ActiveSelf);
        Assert.True(window.WindowsShowed);
        world.Host.StepSeconds(0.35);
        Assert.Equal(0f, banner.LocalScale.X);
        Assert.False(window.GameObject.ActiveSelf);
        Assert.False(window.WindowsShowed);
    }

    [Fact]
    public void Closing_runs_the_ad_pacing_step_at_once()
    {
        var world = ShopWorld.Start();
        var windows = world.AddWindows();
        windows.Upgrades.ShowWindow();
        world.Host.StepSeconds(0.5);
        var ads = world.Ads.Ads;
        // Puts the pacing timer past its interval, so that the next pacing step is due. No frame
        // runs after CloseBut, so the reset to 0 must come from the call itself.
        ads.adDelay = ads.AdsDelay + 1f;

        windows.Upgrades.CloseBut();

        Assert.Equal(0f, ads.adDelay);
    }

    /// <summary>
    /// The building stands at z = 20, so the origin lies outside its zone.
    /// </summary>
    static readonly Vector3 Away = Vector3.Zero;

    static (ShopWorld World, ShopWindowsTemplate.Windows Windows, Vector3 Zone) WithBuilding()
    {
        var world = ShopWorld.Start();
        var windows = world.AddWindows();
        var building = UpgradeBuildingTemplate.Build(new Vector3(0f, 0f, 20f), 0f, windows.Upgrades, windows.Cars);
        world.Host.Add(building.Root);
        // The zone's height is dropped because the vehicle is placed on the ground.
        var zone = building.Zone.Transform.Position;
        return (world, windows, new Vector3(zone.X, 0f, zone.Z));
    }

    /// <summary>
    /// Each PlaceVehicle also steps 0.05 seconds. The vehicle re-enters about 0.2 seconds into the
    /// half-second closing, and the later steps bring the total to 0.55, when the window must be
    /// off.
    /// </summary>
    [Fact]
    public void The_zone_does_not_reopen_a_closing_window_but_opens_a_closed_one()
    {
        var (world, windows, zone) = WithBuilding();
        var banner = windows.Upgrades.UpgradeBanner!.Transform;

        world.PlaceVehicle(zone);
        Assert.True(windows.Upgrades.WindowsShowed);
        world.Host.StepSeconds(0.5);
        windows.Upgrades.CloseBut();
        world.PlaceVehicle(Away);
        world.Host.StepSeconds(0.15);
        var closingScale = banner.LocalScale.X;

        world.PlaceVehicle(zone);
        Assert.True(banner.LocalScale.X < closingScale, "the closing went on");
        world.Host.StepSeconds(0.3);
        Assert.False(windows.Upgrades.GameObject.ActiveSelf);

        // The vehicle is still inside the zone when the window closes, and that alone does not
        // open it again; it has to leave and enter anew.
        world.PlaceVehicle(Away);
        world.PlaceVehicle(zone);
        Assert.True(windows.Upgrades.GameObject.ActiveSelf);
        Assert.True(windows.Upgrades.WindowsShowed);
    }

    [Fact]
    public void Entering_the_building_zone_opens_both_of_its_windows_at_once()
    {
        var (world, windows, zone) = WithBuilding();
        // Ten frames away from the zone show that the windows open because of the entry, not
        // merely because the building exists.
        world.Host.Step(10);
        Assert.False(windows.Upgrades.WindowsShowed);

        world.PlaceVehicle(zone);

        Assert.True(windows.Upgrades.WindowsShowed);
        Assert.True(windows.Cars.WindowsShowed);
        Assert.True(windows.Upgrades.GameObject.ActiveSelf);
        Assert.True(windows.Cars.GameObject.ActiveSelf);
    }
}
