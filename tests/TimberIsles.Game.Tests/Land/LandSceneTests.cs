using System.Numerics;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.Storage;
using TimberIsles.Engine.Testing;
using TimberIsles.Game.Ads;
using TimberIsles.Game.Core;
using TimberIsles.Game.Land;
using TimberIsles.Game.Vehicle;
using TimberIsles.Game.World;

namespace TimberIsles.Game.Tests.Land;

public class LandSceneTests : LandTest
{
    static (HeadlessHost Host, MemoryPreferences Prefs) StartScene()
    {
        var prefs = new MemoryPreferences();
        var host = new HeadlessHost(new GameScene(), prefs);
        host.Step(2);
        return (host, prefs);
    }

    static Trigger ZoneOf(Component owner, string name) => LandWorld.Zone(owner, name);

    static void GiveLogs(int type, int count)
    {
        for (var i = 0; i < count; i++)
        {
            UiManager.AddLog(type, UiManager.LogsCount(type) + 1);
            Player.instance!.AddLog(type);
        }
    }

    [Fact]
    public void TheStartIslandHasAnOakAndABirchSawmillAHouseSiteAndAFrameToTheNextIsland()
    {
        var (host, prefs) = StartScene();
        var manager = PlatformsManager.instance!;
        Assert.Equal(new[] { 1, 2 }, manager.sawmills.Select(s => s.TreesType));
        Assert.Equal(new[] { 0, 1 }, manager.sawmills.Select(s => s.ind));
        Assert.Same(manager.sawmills, AdsManager.EstimateSawmills);
        Assert.All(manager.sawmills, s => Assert.Equal("0/20", s.LogsCounter!.Text));
        Assert.Equal(new[] { "2", "30" }, manager.sawmills.Select(s => s.RewardText!.Text));

        Assert.True(manager.Platfroms[0].ActiveSelf);
        Assert.False(manager.Platfroms[1].ActiveSelf);
        var frame = manager.PlatfromsBuildFramesCs[1];
        Assert.True(frame.GameObject.ActiveSelf);
        Assert.True(frame.isActive);
        Assert.Equal("100", frame.text!.Text);
        Assert.False(manager.PlatfromsBuildFrames[0].ActiveSelf);
        Assert.Equal(1, prefs.GetInt("DefaultsSet", 0));

        var house = host.Scene.Roots.Single(r => r.Name == "House Cabin").GetComponent<HousesBuilding>()!;
        Assert.Equal("0/8", house.CounterText!.Text);
        // Everything stands on the start island, clear of the vehicle's start.
        foreach (var go in manager.sawmills.Select(s => s.GameObject).Append(frame.GameObject).Append(house.GameObject))
        {
            var p = go.Transform.Position;
            Assert.InRange(MathF.Abs(p.X), 0f, 13f);
            Assert.InRange(MathF.Abs(p.Z), 5f, 13.5f);
        }
    }

    [Fact]
    public void ANewcomerSellsLogsCollectsTheCoinsBuysAnUpgradeAndOpensTheNextIsland()
    {
        var (host, prefs) = StartScene();
        var manager = PlatformsManager.instance!;
        var birch = manager.sawmills[1];
        var player = Player.instance!;
        GiveLogs(2, 8);

        // Standing on the intake pad, then on the coin pad, then in the build frame: real overlaps all.
        player.RB!.Position = LandWorld.ZoneCentre(birch, "IntakeZone") with { Y = 0f };
        Assert.True(host.StepUntil(() => birch.CoinsInStorageCount == 240, 60 * 20));
        Assert.Equal(0, UiManager.LogsCount(2));
        Assert.Equal("240", birch.CoinsCounter!.Text);

        player.RB.Position = LandWorld.ZoneCentre(birch, "CoinZone") with { Y = 0f };
        Assert.True(host.StepUntil(() => UiManager.Coins == 240, 60 * 3));
        Assert.Equal("240", UiManager.instance!.CoinsText!.Text);

        // Income for 5 × 15 coins: each birch log now brings 60.
        Assert.Equal("button-normal", birch.UpgButtons[0]!.Sprite);
        birch.UpgButtons[0]!.GameObject.GetComponent<TimberIsles.Engine.UI.UiButton>()!.Click();
        Assert.Equal(165, UiManager.Coins);
        Assert.Equal("60", birch.RewardText!.Text);

        var frame = manager.PlatfromsBuildFramesCs[1];
        player.RB.Position = frame.Transform.Position;
        Assert.True(host.StepUntil(() => manager.ActivePlatforms[1], 60 * 6));
        host.StepSeconds(0.4);
        Assert.Equal(65, UiManager.Coins);
        Assert.True(manager.Platfroms[1].ActiveSelf);
        Assert.Equal(Vector3.One, manager.Platfroms[1].Transform.LocalScale);
        Assert.False(frame.GameObject.ActiveSelf);
        Assert.Equal(1, prefs.GetInt("Platform 1 Active", 0));
        Assert.Equal(1, prefs.GetInt("OpenedPlatforms", 0));
    }

    [Fact]
    public void StandingInTheLandsZonesWithNothingToGiveAllocatesNothingPerFrame()
    {
        var (host, _) = StartScene();
        var manager = PlatformsManager.instance!;
        var vehicle = Player.instance!.GameObject.GetComponent<TimberIsles.Engine.Physics.BoxCollider>()!;
        var house = host.Scene.Roots.Single(r => r.Name == "House Cabin").GetComponent<HousesBuilding>()!;
        foreach (var sawmill in manager.sawmills)
        {
            host.Add("Intake", new ZoneDriver { Zone = ZoneOf(sawmill, "IntakeZone"), Vehicle = vehicle });
            host.Add("Coins", new ZoneDriver { Zone = ZoneOf(sawmill, "CoinZone"), Vehicle = vehicle });
        }
        host.Add("House", new ZoneDriver { Zone = ZoneOf(house, "Zone"), Vehicle = vehicle });
        // The vehicle stands in the build frame with nothing to pay.
        Player.instance.RB!.Position = manager.PlatfromsBuildFramesCs[1].Transform.Position;
        host.Step(120);

        Assert.Equal(0, Allocations.Least(() => host.Step(300)));
        Assert.True(manager.PlatfromsBuildFramesCs[1].inTrigger);
    }
}
