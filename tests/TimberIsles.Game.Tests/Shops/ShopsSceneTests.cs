using TimberIsles.Engine.Storage;
using TimberIsles.Engine.Testing;
using TimberIsles.Game.Bonuses;
using TimberIsles.Game.Shops;
using System.Numerics;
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
        var zone = house.GameObject.Transform.Find("Zone")!.GameObject.GetComponent<TimberIsles.Game.Land.Trigger>()!;

        Assert.False(house.UpgradesWindow!.WindowsShowed);
        var at = zone.Transform.Position;
        Player.instance!.Transform.Position = new Vector3(at.X, 0f, at.Z);
        host.StepSeconds(0.55);

        Assert.True(house.UpgradesWindow!.WindowsShowed);
        Assert.True(house.CarsShopWindow!.WindowsShowed);
        Assert.Equal("Level 1", house.UpgradesWindow.LevelText[1].Text);
        Assert.NotNull(BonusesManager.instance);
        Assert.Equal((int)BonusTypes.none, BonusesManager.instance!.Bonuses.Length);
    }
}
