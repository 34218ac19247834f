/*
 * Drives a house site from bare scaffold to finished house and checks its pieces, counter text,
 * stored progress and the logs taken from the vehicle. Most tests build a small site by hand with
 * Site, load the vehicle with GiveLogs, and deliver either by calling AddLogToConstruction once or
 * by adding a SiteStay that calls it on each physics step. The last test uses the game's own
 * template and zone instead. Progress lives in the preferences under "Building-" plus the site's
 * name, so a restart is played by filling them before the world starts.
 */
using System.Numerics;
using TimberIsles.Engine.Physics;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.Storage;
using TimberIsles.Engine.Testing;
using TimberIsles.Game.Core;
using TimberIsles.Game.Land;
using TimberIsles.Game.Tests.Forest;
using TimberIsles.Game.Vehicle;

namespace TimberIsles.Game.Tests.Land;

public class HouseConstructionTests : LandTest
{
    /// <summary>A site with <paramref name="pieces"/> bare wood pieces, a scaffold and a house, taking type-3 logs.</summary>
    static HousesBuilding Site(LandWorld world, int pieces, int perLog = 4, string name = "Test")
    {
        // The whole tree is put together and wired before it joins the host; the single step
        // afterwards lets the site start, so callers get one whose counter and pieces already
        // match the stored progress.
        var root = new GameObject("Site");
        var woods = root.AddChild("Woods");
        for (var i = 0; i < pieces; i++) woods.AddChild("Piece " + i);
        var house = root.AddChild("House");
        // Hidden and tiny to begin with, so a test that later finds scale one knows the site
        // itself set it.
        house.Transform.LocalScale = new Vector3(0.05f);
        house.SetActive(false);
        var site = root.AddComponent(new HousesBuilding
        {
            ProgressSaveStr = name,
            WoodsParent = woods.Transform,
            CounterText = root.AddChild("Counter").AddComponent<TimberIsles.Engine.Rendering.TextLabel>(),
            BuildingParent = house.Transform,
            ConstructionParent = root.AddChild("Scaffold").Transform,
            BuildLogsType = 3,
            AddLogsCount = perLog,
        });
        world.Host.Add(root);
        world.Host.Step();
        return site;
    }

    /// <summary>
    /// Counts the wood pieces switched on themselves, whatever the state of their parents.
    /// </summary>
    static int Shown(HousesBuilding site) => site.WoodsParent!.Children.Count(c => c.GameObject.ActiveSelf);

    /// <summary>
    /// Needed is a whole division that drops the remainder: 42 pieces at 4 a log need 10 logs and
    /// leave 2 pieces over, and 3 pieces at 4 a log need none.
    /// </summary>
    [Theory]
    [InlineData(40, 4, 10)]
    [InlineData(42, 4, 10)]
    [InlineData(3, 4, 0)]
    [InlineData(9, 1, 9)]
    public void ASiteNeedsOneLogPerWholeBatchOfPieces(int pieces, int perLog, int needed)
    {
        var world = LandWorld.Start();
        var site = Site(world, pieces, perLog);
        Assert.Equal(needed, site.Needed);
    }

    [Fact]
    public void ANewSiteShowsNoPiecesTheScaffoldAndNothingDelivered()
    {
        var world = LandWorld.Start();
        var site = Site(world, 40);
        Assert.Equal("0/10", site.CounterText!.Text);
        Assert.Equal(0, Shown(site));
        Assert.True(site.ConstructionParent!.GameObject.ActiveSelf);
        Assert.False(site.BuildingParent!.GameObject.ActiveSelf);
        // The same 0.05 s is the least time between two deliveries in the next test.
        Assert.Equal(0.05f, site.PlantDelay);
    }

    [Fact]
    public void LogsAreDeliveredALittleMoreThanAFiftiethApartEachRevealingItsBatch()
    {
        var world = LandWorld.Start();
        var site = Site(world, 40);
        world.GiveLogs(3, 3);
        // Logs of another type are on the back as well: the site must take its own three and leave
        // these two.
        world.GiveLogs(1, 2);
        var deliveries = new List<float>();
        var zone = world.Host.Add("Stay", new SiteStay { Site = site }).GetComponent<SiteStay>()!;
        while (world.Time < 1f)
        {
            var before = site.curLogsCount;
            world.Host.Step();
            if (site.curLogsCount > before) deliveries.Add(world.Time);
        }

        Assert.Equal(3, deliveries.Count);
        // The upper bound is about 0.087 s: the delay, plus 0.02 s and one frame, because a
        // delivery is offered only on a physics step and its time is read only after a frame.
        for (var i = 1; i < deliveries.Count; i++) Assert.InRange(deliveries[i] - deliveries[i - 1], 0.05f, 0.05f + 0.02f + 1f / 60f + 1e-4f);
        // Three logs at four pieces each.
        Assert.Equal(12, Shown(site));
        Assert.Equal("3/10", site.CounterText!.Text);
        Assert.Equal(0, UiManager.LogsCount(3));
        Assert.Equal(2, UiManager.LogsCount(1));
        Assert.Equal(3, world.Prefs.GetInt("Building-Test", 0));
        zone.Inside = false;
    }

    [Fact]
    public void EachPieceOfABatchAppearsAfterThePreviousOne()
    {
        var world = LandWorld.Start();
        var site = Site(world, 40);
        world.GiveLogs(3, 1);
        world.Host.StepSeconds(0.1);
        site.AddLogToConstruction();
        var pieces = site.WoodsParent!.Children;
        // The first piece shows within the call itself, before any frame has passed; the other
        // three wait for later frames.
        Assert.True(pieces[0].GameObject.ActiveSelf);
        Assert.False(pieces[1].GameObject.ActiveSelf);
        var shown = new List<int> { Shown(site) };
        // One frame more than the three remaining pieces need, so the repeated 4 at the end shows
        // that the batch stops there.
        for (var f = 0; f < 4; f++)
        {
            world.Host.Step();
            shown.Add(Shown(site));
        }
        // 0.0125 s apart, so one a frame at 60 frames a second; the next batch's pieces stay hidden.
        Assert.Equal(new[] { 1, 2, 3, 4, 4 }, shown);
    }

    // Log after log delivered: once a couple of batches are under way, a delivery makes nothing new.
    [Fact]
    public void DeliveringLogAfterLogMakesNothingNew()
    {
        var world = LandWorld.Start();
        // 400 pieces need 100 logs and only 20 are given, so the site cannot finish while it is
        // being measured.
        var site = Site(world, 400);
        world.GiveLogs(3, 20);
        var zone = world.Host.Add("Stay", new SiteStay { Site = site }).GetComponent<SiteStay>()!;
        Func<bool> delivered = () => site.curLogsCount >= 5;
        // Five deliveries go first, so that whatever is created once for the early batches already
        // exists when the measuring starts.
        Assert.True(world.Host.StepUntil(delivered, 120));
        var before = site.curLogsCount;
        Assert.Equal(0, Allocations.Least(() => world.Host.Step(10)));
        // Proves that logs really were delivered during the measured steps; an idle site would
        // also allocate nothing.
        Assert.True(site.curLogsCount > before);
        Assert.Equal(4 * site.curLogsCount, Shown(site));
        zone.Inside = false;
    }

    [Fact]
    public void TheLastLogTakesTheScaffoldAwayAndTheHouseSpringsUp()
    {
        var world = LandWorld.Start();
        var site = Site(world, 42);
        // Two logs more than the ten needed, to see that a finished site leaves them on the
        // vehicle.
        world.GiveLogs(3, 12);
        var zone = world.Host.Add("Stay", new SiteStay { Site = site }).GetComponent<SiteStay>()!;
        Assert.True(world.Host.StepUntil(() => site.curLogsCount == 10, 120));

        Assert.False(site.ConstructionParent!.GameObject.ActiveSelf);
        Assert.True(site.BuildingParent!.GameObject.ActiveSelf);
        // The growth is sampled three times: below half size at the start, past full size after
        // 0.35 s, and exactly one after 0.75 s.
        Assert.True(site.BuildingParent.LocalScale.X < 0.5f);
        world.Host.StepSeconds(0.35);
        Assert.True(site.BuildingParent.LocalScale.X > 1f);
        world.Host.StepSeconds(0.4);
        Assert.Equal(Vector3.One, site.BuildingParent.LocalScale);

        // Finished: no more logs are taken, and pieces 40 and 41 never appear.
        world.Host.StepSeconds(1);
        Assert.Equal(2, UiManager.LogsCount(3));
        Assert.Equal("10/10", site.CounterText!.Text);
        // Nothing is left to count: the counter goes.
        Assert.False(site.CounterText.GameObject.ActiveSelf);
        Assert.Equal(40, Shown(site));
        Assert.False(site.WoodsParent!.GetChild(40).GameObject.ActiveSelf);
        Assert.False(site.WoodsParent.GetChild(41).GameObject.ActiveSelf);
        zone.Inside = false;
    }

    /// <summary>
    /// Pieces shown are the stored logs times four: 7 gives 28 with the scaffold still up, 10 gives
    /// 40 and the finished state.
    /// </summary>
    [Theory]
    [InlineData(7, 28, false)]
    [InlineData(10, 40, true)]
    public void ARestartShowsTheStoredProgressAndAFinishedHouseAtFullSize(int stored, int pieces, bool finished)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("Building-Test", stored);
        var world = LandWorld.Start(prefs);
        var site = Site(world, 40);
        Assert.Equal(pieces, Shown(site));
        Assert.Equal(stored + "/10", site.CounterText!.Text);
        Assert.Equal(!finished, site.CounterText.GameObject.ActiveSelf);
        Assert.Equal(!finished, site.ConstructionParent!.GameObject.ActiveSelf);
        Assert.Equal(finished, site.BuildingParent!.GameObject.ActiveSelf);
        // Read one step after the start, so a finished house comes back at full size without
        // growing again, although Site made it at 0.05.
        if (finished) Assert.Equal(Vector3.One, site.BuildingParent.LocalScale);
    }

    [Fact]
    public void ALogStillFlyingOntoTheBackIsNotDeliveredTwice()
    {
        var world = LandWorld.Start();
        var site = Site(world, 40);
        // Counted at pickup, not landed yet: the back holds nothing to take off.
        UiManager.AddLog(3, 1);
        world.Host.StepSeconds(0.1);
        site.AddLogToConstruction();
        // The counter alone says one log is carried, but delivery goes by what lies on the back,
        // so nothing may change: neither progress, pieces, counter nor the stored value.
        Assert.Equal(0, site.curLogsCount);
        Assert.Equal(0, Shown(site));
        Assert.Equal(1, UiManager.LogsCount(3));
        Assert.Equal(0, world.Prefs.GetInt("Building-Test", 0));
    }

    [Fact]
    public void ALogOfTheSiteFlyingOntoABackOfOtherLogsWaitsForItsLandingToBeDelivered()
    {
        var world = LandWorld.Start();
        var site = Site(world, 40);
        world.GiveLogs(1, 2);
        var log = LogTemplates.Build(3).GetComponent<DroppedLog>()!;
        log.Transform.LocalPosition = new Vector3(1f, 0.2f, 0f);
        world.Host.Add(log.GameObject);
        log.SetToCollectable();
        // The pickup is triggered by hand instead of driving over the log, so the test controls
        // the moment at which the flight begins.
        TriggerHooks.Enter(world.Vehicle, log.GetComponent<Collider>()!);
        world.Host.Step();
        Assert.True(log.IsFlying);

        site.AddLogToConstruction();

        // The back is not empty this time, yet its two logs are of type 1; the site must not take
        // one of them in place of the type-3 log still in the air.
        Assert.Equal(0, site.curLogsCount);
        Assert.Equal(1, UiManager.LogsCount(3));
        world.Host.StepSeconds(0.3);
        // The landed log goes on after the two already there, and only now can the site take it.
        Assert.Equal(new[] { 1, 1, 3 }, world.Vehicle.BackLogsTypes[..3]);
        Assert.Equal(3, world.Vehicle.curBackLogs);

        // Landed, it goes, and the back holds what the counters say.
        site.AddLogToConstruction();
        Assert.Equal(1, site.curLogsCount);
        Assert.Equal(0, UiManager.LogsCount(3));
        Assert.Equal(2, world.Vehicle.curBackLogs);
        Assert.Equal(2, world.Vehicle.BackLogs.Count(b => b.ActiveSelf));
    }

    [Fact]
    public void TheSiteOfTheGameTakesItsLogsThroughTheZoneInFrontOfIt()
    {
        var world = LandWorld.Start();
        var site = LandTemplates.HouseSite("Cabin", 3, 8);
        world.Host.Add(site.GameObject);
        world.Host.Step();
        Assert.Equal("0/8", site.CounterText!.Text);
        world.GiveLogs(3, 8);
        // The vehicle stands in the template's own zone, so deliveries come through its trigger
        // and not through a SiteStay.
        world.StandIn(LandWorld.Zone(site, "Zone"));
        // Long enough for all of it: eight deliveries at no more than about 0.087 s come to 0.7 s,
        // and the house needs up to 0.75 s to reach full size.
        world.Host.StepSeconds(1.5);
        Assert.Equal("8/8", site.CounterText.Text);
        Assert.All(site.WoodsParent!.Children, piece => Assert.True(piece.GameObject.ActiveSelf));
        Assert.Equal(Vector3.One, site.BuildingParent!.LocalScale);
    }
}

/// <summary>The vehicle staying in a site's zone: its delivery is offered every physics step.</summary>
public sealed class SiteStay : Component
{
    public HousesBuilding? Site;
    public bool Inside = true;

    /// <summary>
    /// Offers a delivery on each physics step and leaves the pacing to the site, which spaces the
    /// logs out itself. Clearing Inside, or having no site, stops the offers.
    /// </summary>
    protected override void OnPhysicsStep()
    {
        if (Inside) Site?.AddLogToConstruction();
    }
}
