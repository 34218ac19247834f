/*
 * Runs the land inside the full GameScene on a headless host, covering its first-run state, its
 * clearance from other objects, a complete sell-and-build sequence and its allocations while idle.
 * StartScene must come first in each test, because the tests then reach the running game through
 * statics such as PlatformsManager.instance, Player.instance and UiManager. Those statics are
 * shared, and the LandTest base empties them around the tests. The vehicle is moved by setting its
 * body's position, and the host is stepped until the game reacts.
 */
using System.Numerics;
using TimberIsles.Engine.Physics;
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
    /// <summary>
    /// Starts from an empty store, so the scene behaves as on a first launch. The same store is
    /// returned so that tests can read what the game saved.
    /// </summary>
    static (HeadlessHost Host, MemoryPreferences Prefs) StartScene()
    {
        var prefs = new MemoryPreferences();
        var host = new HeadlessHost(new GameScene(), prefs);
        host.Step(2);
        return (host, prefs);
    }

    static Trigger ZoneOf(Component owner, string name) => LandWorld.Zone(owner, name);

    /// <summary>
    /// The HUD count and the logs on the vehicle are separate records, so both are raised for each
    /// log. UiManager.AddLog is passed the new total: with 3 carried, adding 2 passes 4, then 5.
    /// </summary>
    static void GiveLogs(int type, int count)
    {
        for (var i = 0; i < count; i++)
        {
            UiManager.AddLog(type, UiManager.LogsCount(type) + 1);
            Player.instance!.AddLog(type);
        }
    }

    static HousesBuilding House(PlatformsManager manager) =>
        manager.Platfroms[LandLayout.YardPlatform].Transform.Find("House Cabin")!.GameObject.GetComponent<HousesBuilding>()!;

    [Fact]
    public void BesideTheStartIslandAYardHoldsAnOakAndABirchSawmillAndAHouseSiteAndAFrameOpensTheNorth()
    {
        var (_, prefs) = StartScene();
        var manager = PlatformsManager.instance!;
        // The order matters: index 1 is the birch sawmill, which the selling test picks by
        // position.
        Assert.Equal(new[] { 1, 2 }, manager.sawmills.Select(s => s.TreesType));
        Assert.Equal(new[] { 0, 1 }, manager.sawmills.Select(s => s.ind));
        // Must be the very same list object; an equal copy would fail.
        Assert.Same(manager.sawmills, AdsManager.EstimateSawmills);
        Assert.All(manager.sawmills, s => Assert.Equal("0/20", s.LogsCounter!.Text));
        Assert.Equal(new[] { "2", "30" }, manager.sawmills.Select(s => s.RewardText!.Text));

        Assert.Equal(new[] { true, true, false }, manager.Platfroms.Select(p => p.ActiveSelf));
        // The value is 1 while two platforms are active, so it does not count active objects; here
        // it matches the index of the last active one.
        Assert.Equal(1, manager.activePlatformsCount);
        var frame = manager.PlatfromsBuildFramesCs[LandLayout.NorthPlatform];
        Assert.True(frame.GameObject.ActiveSelf);
        Assert.True(frame.isActive);
        Assert.Equal("100", frame.text!.Text);
        Assert.False(manager.PlatfromsBuildFrames[0].ActiveSelf);
        Assert.False(manager.PlatfromsBuildFrames[1].ActiveSelf);
        // The fallback of 0 makes a key that was never written fail.
        Assert.Equal(1, prefs.GetInt("DefaultsSet", 0));
        Assert.Equal("0/8", House(manager).CounterText!.Text);
    }

    [Fact]
    public void TheLandStandsClearOfEverythingElseInTheStartScene()
    {
        var (host, _) = StartScene();
        var manager = PlatformsManager.instance!;
        var land = manager.sawmills.Select(s => s.GameObject).Append(House(manager).GameObject)
            .Append(manager.PlatfromsBuildFramesCs[LandLayout.NorthPlatform].GameObject).ToList();
        var grounds = manager.Platfroms.ToHashSet();
        var others = new List<GameObject>();
        foreach (var root in host.Scene.Roots)
        {
            // Grounds and water lie beneath the land and would overlap it by design; the land's
            // own pieces are left out so none is compared with itself.
            if (!root.ActiveInHierarchy || grounds.Contains(root) || root.Name == "Water" || land.Contains(root)) continue;
            // Groups of things (a forest, a shop) are checked piece by piece.
            if (root.Transform.ChildCount > 3) foreach (var child in root.Transform.Children) others.Add(child.GameObject);
            else others.Add(root);
        }
        foreach (var piece in land)
        {
            var (min, max) = Footprint(piece);
            foreach (var other in others)
            {
                var (oMin, oMax) = Footprint(other);
                // Skips flat things that can be driven over, and also objects that draw nothing,
                // whose zero-size box has its top at 0.
                if (oMax.Y < 0.05f) continue;
                // Compares X and Z only, so height cannot excuse an overlap. The strict signs let
                // edges touch: spans 0 to 4 and 4 to 6 do not overlap.
                var overlap = min.X < oMax.X && max.X > oMin.X && min.Z < oMax.Z && max.Z > oMin.Z;
                Assert.False(overlap, $"{piece.Name} overlaps {other.Name} ({oMin} to {oMax})");
            }
        }
    }

    /// <summary>The ground box under everything an object draws (zero size when it draws nothing).</summary>
    static (Vector3 Min, Vector3 Max) Footprint(GameObject go)
    {
        var renderers = new List<TimberIsles.Engine.Rendering.MeshRenderer>();
        go.GetComponentsInChildren(renderers);
        // The bounds start inverted, so the first corner replaces both.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in renderers)
        {
            var m = r.Transform.WorldMatrix;
            // The three bits of i choose the corner of a unit cube centred on the origin: i = 5
            // gives (0.5, -0.5, 0.5). Transforming all eight keeps the box right for rotated
            // pieces.
            for (var i = 0; i < 8; i++)
            {
                var corner = Vector3.Transform(new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f), m);
                min = Vector3.Min(min, corner);
                max = Vector3.Max(max, corner);
            }
        }
        return renderers.Count == 0 ? (Vector3.Zero, Vector3.Zero) : (min, max);
    }

    [Fact]
    public void ANewcomerSellsLogsCollectsTheCoinsBuysAnUpgradeAndOpensTheNextIsland()
    {
        var (host, prefs) = StartScene();
        var manager = PlatformsManager.instance!;
        var birch = manager.sawmills[1];
        var player = Player.instance!;
        // Eight birch logs at 30 coins each give the 240 awaited below.
        GiveLogs(2, 8);

        // Standing on the intake pad, then on the coin pad, then in the build frame: real overlaps all.
        player.RB!.Position = LandWorld.ZoneCentre(birch, "IntakeZone") with { Y = 0f };
        Assert.True(host.StepUntil(() => birch.CoinsInStorageCount == 240, 60 * 20));
        Assert.Equal(0, UiManager.LogsCount(2));
        Assert.Equal("240", birch.CoinsCounter!.Text);

        player.RB.Position = LandWorld.ZoneCentre(birch, "CoinZone") with { Y = 0f };
        // The purse starts empty, so reaching 240 means the whole pile was collected.
        Assert.True(host.StepUntil(() => UiManager.Coins == 240, 60 * 3));
        Assert.Equal("240", UiManager.instance!.CoinsText!.Text);

        // Income for 5 × 15 coins: each birch log now brings 60.
        Assert.Equal("button-normal", birch.UpgButtons[0]!.Sprite);
        birch.UpgButtons[0]!.GameObject.GetComponent<TimberIsles.Engine.UI.UiButton>()!.Click();
        // The upgrade took 75 from 240.
        Assert.Equal(165, UiManager.Coins);
        Assert.Equal("60", birch.RewardText!.Text);

        var frame = manager.PlatfromsBuildFramesCs[LandLayout.NorthPlatform];
        player.RB.Position = frame.Transform.Position;
        Assert.True(host.StepUntil(() => manager.ActivePlatforms[LandLayout.NorthPlatform], 60 * 6));
        // The platform is flagged active before its scale is checked; this wait lets it reach full
        // size.
        host.StepSeconds(0.4);
        // The frame's price of 100 came out of the 165 left.
        Assert.Equal(65, UiManager.Coins);
        Assert.True(manager.Platfroms[LandLayout.NorthPlatform].ActiveSelf);
        Assert.Equal(Vector3.One, manager.Platfroms[LandLayout.NorthPlatform].Transform.LocalScale);
        Assert.False(frame.GameObject.ActiveSelf);
        Assert.Equal(1, prefs.GetInt("Platform 2 Active", 0));
        Assert.Equal(1, prefs.GetInt("OpenedPlatforms", 0));
    }

    [Fact]
    public void StandingInTheLandsZonesWithNothingToGiveAllocatesNothingPerFrame()
    {
        var (host, _) = StartScene();
        var manager = PlatformsManager.instance!;
        var vehicle = Player.instance!.GameObject.GetComponent<TimberIsles.Engine.Physics.BoxCollider>()!;
        var house = House(manager);
        foreach (var sawmill in manager.sawmills)
        {
            // A driver reports the vehicle as staying in its zone wherever the body is, so all
            // these zones can be occupied at once while the body stands in the build frame.
            host.Add("Intake", new ZoneDriver { Zone = ZoneOf(sawmill, "IntakeZone"), Vehicle = vehicle });
            host.Add("Coins", new ZoneDriver { Zone = ZoneOf(sawmill, "CoinZone"), Vehicle = vehicle });
        }
        host.Add("House", new ZoneDriver { Zone = ZoneOf(house, "Zone"), Vehicle = vehicle });
        // The vehicle stands in the build frame with nothing to pay.
        Player.instance.RB!.Position = manager.PlatfromsBuildFramesCs[LandLayout.NorthPlatform].Transform.Position;
        // Lets one-time work finish before measuring, such as each driver binding its delegate on
        // its first report.
        host.Step(120);

        Assert.Equal(0, Allocations.Least(() => host.Step(300)));
        // Shows that the frame really held the vehicle; without that, zero allocations would prove
        // nothing about it.
        Assert.True(manager.PlatfromsBuildFramesCs[LandLayout.NorthPlatform].inTrigger);
    }
}
