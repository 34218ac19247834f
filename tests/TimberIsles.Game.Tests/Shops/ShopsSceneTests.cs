/*
 * Plays the shops and bonuses in the real GameScene instead of the smaller ShopWorld. The first
 * class drives the vehicle into the upgrade building's zone and checks that both windows open. The
 * second follows one long visit in which each stage relies on the one before: coins from the cheat
 * panel, two purchases, then a bonus activated by watching a video. Both clear the static managers
 * before loading the scene, since the scene's objects are reached through static instances.
 */
using System.Numerics;
using TimberIsles.Engine.Input;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.Storage;
using TimberIsles.Engine.Testing;
using TimberIsles.Engine.UI;
using TimberIsles.Game.Ads;
using TimberIsles.Game.Bonuses;
using TimberIsles.Game.Core;
using TimberIsles.Game.DevTools;
using TimberIsles.Game.Services;
using TimberIsles.Game.Shops;
using TimberIsles.Game.Tests.Bonuses;
using TimberIsles.Game.Tests.Services;
using TimberIsles.Game.Vehicle;
using TimberIsles.Game.World;

namespace TimberIsles.Game.Tests.Shops;

/// <summary>The shops and bonuses as the start scene places them.</summary>
public class ShopsSceneTests : GameStatics
{
    [Fact]
    public void Driving_into_the_upgrade_building_zone_opens_the_upgrades_window_and_the_car_shop()
    {
        ShopWorld.ResetStatics();
        var host = new HeadlessHost(new GameScene(), new MemoryPreferences());
        host.Step();
        var house = host.Scene.Find("UpgradeHouse")!.GetComponent<UpgradeHouse>()!;
        var zone = house.GameObject.Transform.Find("Zone")!.GameObject.GetComponent<TimberIsles.Engine.Physics.Trigger>()!;

        Assert.False(house.UpgradesWindow!.WindowsShowed);
        var at = zone.Transform.Position;
        // Only the zone's X and Z are used; the vehicle stays at ground height.
        Player.instance!.Transform.Position = new Vector3(at.X, 0f, at.Z);
        host.StepSeconds(0.55);

        Assert.True(house.UpgradesWindow!.WindowsShowed);
        Assert.True(house.CarsShopWindow!.WindowsShowed);
        Assert.Equal("Level 1", house.UpgradesWindow.LevelText[1].Text);
        Assert.NotNull(BonusesManager.instance);
        // The enum value none comes after the real bonuses, so its number equals how many there
        // are.
        Assert.Equal((int)BonusTypes.none, BonusesManager.instance!.Bonuses.Length);
    }
}

/// <summary>A newcomer's first visit to the shops and first bonus, in the start scene with the local services.</summary>
public class NewcomerTests : GameStatics
{
    /// <summary>
    /// The steps share one balance and one clock, so moving or removing a stage changes the numbers
    /// expected later.
    /// </summary>
    [Fact]
    public void A_newcomer_buys_a_backpack_level_and_a_car_then_takes_a_bonus_with_a_video()
    {
        ShopWorld.ResetStatics();
        // The fixture starts without a scene so that DeveloperMode is already set when GameScene
        // loads. The fixture's Ads must then be filled in by hand, once the first frame has run.
        using var f = LocalServicesFixture.Start(new ServiceSettings { VideoSeconds = 1f }, withScene: false);
        GameServices.DeveloperMode = true;
        f.Host.Runtime.LoadScene(new GameScene());
        f.Host.Step();
        f.Ads = AdsManager.instance!;
        var shops = f.Host.Scene.Find("ShopWindows")!;
        var upgrades = shops.GetComponentInChildren<UpgradesWindow>(includeInactive: true)!;
        var cars = shops.GetComponentInChildren<CarsShop>(includeInactive: true)!;

        // The tester's panel: 6000 coins, and the game at double speed for a while.
        var cheat = f.Host.Scene.Find("CheatWindow")!.GetComponent<CheatWindow>()!;
        // The key is held for one whole frame, so that the game sees it down before it is
        // released.
        f.Host.KeyDown(Key.F1);
        f.Host.Step();
        f.Host.KeyUp(Key.F1);
        cheat.iField!.Text = "6000";
        f.Tap(Button(cheat.CheatWindowGO!, "SetCoinsButton"));
        f.Tap(Button(cheat.CheatWindowGO!, "Speed2"));
        Assert.Equal(6000, UiManager.Coins);
        Assert.Equal(2f, f.Host.Runtime.Clock.TimeScale);
        f.Tap(Button(cheat.CheatWindowGO!, "Speed1"));
        f.Tap(Button(cheat.CheatWindowGO!, "CloseButton"));

        // Into the upgrade building's zone: a backpack level and the racer.
        var zone = f.Host.Scene.Find("UpgradeHouse")!.Transform.Find("Zone")!.Position;
        var vehicle = Player.instance!;
        vehicle.Transform.Position = new Vector3(zone.X, 0f, zone.Z);
        f.Host.StepSeconds(0.6);
        Assert.True(upgrades.WindowsShowed && cars.WindowsShowed);
        // Several rows have a button of this name; the first one found is the backpack's, as the
        // stored level below confirms.
        f.Tap(Button(upgrades.GameObject, "BuyButton"));
        // The search starts at the Car1 row, so it cannot hit another car's button.
        f.Tap(Button(cars.UpgradeBanner!.Transform.Find("Car1")!.GameObject, "BuyButton"));
        Assert.Equal(2, f.Host.Runtime.Prefs.GetInt(SaveKeys.BackpackLevel, 1));
        Assert.Equal(Player.SkinType.Speed, vehicle.curSkinType);
        // The backpack's second level costs 5 and car 1 costs 5000, which leaves 995.
        Assert.Equal(6000 - 5 - 5000, UiManager.Coins);
        f.Tap(Button(upgrades.GameObject, "CloseButton"));
        f.Tap(Button(cars.GameObject, "CloseButton"));
        // Longer than the half second a window takes to shrink, after which it switches itself
        // off.
        f.Host.StepSeconds(0.6);
        Assert.False(upgrades.GameObject.ActiveSelf || cars.GameObject.ActiveSelf);

        // Out in the open, the 25th cut drops a magnet onto the vehicle.
        vehicle.Transform.Position = new Vector3(0f, 0f, -5f);
        f.WaitForVideo();
        f.Host.StepUntil(() => f.Host.Runtime.Clock.Time >= 10f && f.Ads.adDelay >= 5f, 3000);
        var bonuses = BonusesManager.instance!;
        // A fixed pick in place of the random source makes the bonus predictable: index 0 is the
        // magnet.
        bonuses.random = new FixedPick(0);
        for (var i = 0; i < 25; i++) bonuses.TrySpawnBonus(Vector3.Zero);
        Assert.True(f.Host.StepUntil(() => bonuses.BonusBanner!.GameObject.ActiveSelf, 120), "the bonus was not picked up");
        Assert.Equal("Magnet", bonuses.BonusBannerName!.Text);
        f.Host.StepSeconds(0.5);

        f.Tap(Button(bonuses.BonusBanner!.GameObject, "WatchButton"));
        Assert.True(f.Host.StepUntil(() => f.Services.VideoScreen.IsShowing, 10));
        // Steps a little past the one-second video, then one second more, before looking for the
        // reward.
        f.Host.StepSeconds(f.Services.Settings.VideoSeconds + 0.1);
        f.Host.StepSeconds(1);

        Assert.Equal(BonusTypes.magnet, BonusesManager.curActiveBonus);
        Assert.True(bonuses.BonusStatusGo!.ActiveSelf);
        // The prefix accepts any remaining time from 4:20 to 4:29, so the check does not hang on
        // an exact number of frames.
        Assert.StartsWith("4:2", bonuses.BonusStatusTime!.Text);
        Assert.True(vehicle.curSkin!.MagnetGO!.ActiveSelf);
    }

    /// <summary>
    /// Hidden buttons are collected too but then filtered out, so a button under a closed window is
    /// never returned. If no visible button has the name, First throws and the test fails there.
    /// </summary>
    static UiButton Button(GameObject root, string name)
    {
        var buttons = new List<UiButton>();
        root.GetComponentsInChildren(buttons, includeInactive: true);
        return buttons.First(b => b.Name == name && b.GameObject.ActiveInHierarchy);
    }
}
