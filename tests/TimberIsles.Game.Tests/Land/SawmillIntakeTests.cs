using System.Numerics;
using TimberIsles.Engine.Storage;
using TimberIsles.Engine.Testing;
using TimberIsles.Game.Bonuses;
using TimberIsles.Game.Core;
using TimberIsles.Game.Land;

namespace TimberIsles.Game.Tests.Land;

public class SawmillIntakeTests : LandTest
{
    [Fact]
    public void AnEmptySawmillShowsItsEmptyPileTheStoredCoinsAndWhatALogEarns()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("CoinsInStorage3", 40);
        prefs.SetInt("EarnRatio-2", 15);
        var world = LandWorld.Start(prefs);
        var sawmill = world.AddSawmill(ind: 3, type: 2);
        world.Host.Step();

        Assert.Equal("0/20", sawmill.LogsCounter!.Text);
        Assert.Equal("40", sawmill.CoinsCounter!.Text);
        Assert.Equal("30", sawmill.RewardText!.Text);
        Assert.Empty(sawmill.CoinsInStorage);
        Assert.All(sawmill.LogsInStorage, slot => Assert.False(slot.GameObject.ActiveSelf));
        Assert.True(sawmill.LogsInStorage.Count >= 87);
    }

    [Fact]
    public void StandingInTheZoneFillsThePileOneLogATenthOfASecondUpToItsCapacity()
    {
        var world = LandWorld.Start();
        var sawmill = world.AddSawmill();
        world.GiveLogs(1, 30);
        var landed = new List<float>();
        world.StandIn(LandWorld.Zone(sawmill, "IntakeZone"));

        // Each log leaves the vehicle's counter as it lands in the pile.
        var carried = UiManager.LogsCount(1);
        while (sawmill.LogsCounter!.Text != "20/20" && world.Time < 5f)
        {
            world.Host.Step();
            for (var now = UiManager.LogsCount(1); carried > now; carried--) landed.Add(world.Time);
        }

        // One log per 0.1 s of frame time, taken at the next stay report (a physics step, 0.02 s, and a frame late at most).
        for (var i = 1; i < landed.Count; i++) Assert.InRange(landed[i] - landed[i - 1], 0.1f - 1e-4f, 0.1f + 0.02f + 1f / 60f + 1e-4f);
        // By then the claw has let one log go (after 1.55 / 1.14 s): 21 have left the vehicle.
        Assert.InRange(world.Time, 2f, 2.6f);
        Assert.Equal(9, UiManager.LogsCount(1));
        Assert.Equal(20, sawmill.LogsCountInStorage);

        // Full: from now on a log goes in only when the claw has let one go, until none of the type is left.
        var released = 0;
        var inPile = sawmill.LogsCountInStorage;
        var leftBefore = UiManager.LogsCount(1);
        while (UiManager.LogsCount(1) > 0 && world.Time < 30f)
        {
            world.Host.Step();
            if (sawmill.LogsCountInStorage < inPile) released++;
            inPile = sawmill.LogsCountInStorage;
            Assert.InRange(inPile, 19, 20);
            Assert.InRange(leftBefore - UiManager.LogsCount(1), released - 1, released);
        }
        Assert.Equal(0, UiManager.LogsCount(1));
        Assert.Equal(9, released);
    }

    [Fact]
    public void LogsOfOtherTypesAndLogsStillFlyingOntoTheBackStayOnTheVehicle()
    {
        var world = LandWorld.Start();
        var sawmill = world.AddSawmill(type: 1);
        world.GiveLogs(2, 3);
        world.StandIn(LandWorld.Zone(sawmill, "IntakeZone"));
        world.Host.StepSeconds(1);
        Assert.Equal(3, UiManager.LogsCount(2));
        Assert.Equal(0, sawmill.LogsCountInStorage);

        // Counted but not landed yet: nothing to take off the back.
        UiManager.AddLog(1, 1);
        world.Host.StepSeconds(1);
        Assert.Equal(1, UiManager.LogsCount(1));
        Assert.Equal(0, sawmill.LogsCountInStorage);
        Assert.Equal("0/20", sawmill.LogsCounter!.Text);
        Assert.Equal(3, UiManager.LogsCount(2));
    }

    [Fact]
    public void ThePileIsLastInFirstOutAndAReturnedSlotIsTheFirstToRefill()
    {
        var world = LandWorld.Start();
        // Slots 0 to 4 hold logs when the sawmill starts: the claw goes for slot 4.
        var sawmill = world.AddSawmill(beforeStart: s =>
        {
            for (var i = 0; i < 5; i++) s.LogsInStorage[i].GameObject.SetActive(true);
            s.LogsCountInStorage = 5;
        });
        var slots = sawmill.LogsInStorage;
        // The first reach starts before the levels are applied, at the constructed speed of 1.
        world.Host.StepSeconds(0.55f);
        Assert.Same(sawmill.ClawLogParent, slots[4].Parent);

        var driver = world.StandIn(LandWorld.Zone(sawmill, "IntakeZone"));
        world.GiveLogs(1, 1);
        world.Host.StepSeconds(0.2);
        driver.Inside = false;
        Assert.True(slots[5].GameObject.ActiveSelf);
        Assert.Same(sawmill.LogsParent, slots[5].Parent);

        // The claw's next log is the one just taken in.
        world.Host.StepUntil(() => slots[5].Parent == sawmill.ClawLogParent, 200);
        Assert.Same(sawmill.ClawLogParent, slots[5].Parent);
        Assert.Same(sawmill.LogsParent, slots[4].Parent);
        Assert.False(slots[4].GameObject.ActiveSelf);

        driver.Inside = true;
        world.GiveLogs(1, 1);
        world.Host.StepSeconds(0.2);
        Assert.True(slots[4].GameObject.ActiveSelf);
        Assert.Same(sawmill.LogsParent, slots[4].Parent);
    }

    [Fact]
    public void ACapacityLevelBeyondTheTableFromADamagedSaveFillsThePileToItsSlotsAndNoFurther()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("SawmillCapacityLvl0", 40);
        var world = LandWorld.Start(prefs);
        var sawmill = world.AddSawmill(beforeStart: s =>
        {
            for (var i = 0; i < 84; i++) s.LogsInStorage[i].GameObject.SetActive(true);
            s.LogsCountInStorage = 84;
        });
        Assert.True(sawmill.capacity > Sawmill.MaxStorage);

        world.GiveLogs(1, 10);
        world.StandIn(LandWorld.Zone(sawmill, "IntakeZone"));
        for (var i = 0; i < 60; i++)
        {
            world.Host.Step();
            Assert.InRange(sawmill.LogsCountInStorage, 0, Sawmill.MaxStorage);
        }
        Assert.Equal(Sawmill.MaxStorage, sawmill.LogsCountInStorage);
    }

    [Fact]
    public void WhenTheBoostEndsAnOverfullPileDrainsBelowItsCapacityBeforeTakingMore()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("SawmillSpeedLvl0", 12);
        var world = LandWorld.Start(prefs);
        BonusesManager.curActiveBonus = BonusTypes.sawmillBonus;
        var sawmill = world.AddSawmill(beforeStart: s =>
        {
            for (var i = 0; i < 60; i++) s.LogsInStorage[i].GameObject.SetActive(true);
            s.LogsCountInStorage = 60;
        });
        Assert.Equal(85, sawmill.capacity);
        BonusesManager.curActiveBonus = BonusTypes.none;
        sawmill.BonusUpdate(false);
        Assert.Equal(20, sawmill.capacity);

        world.GiveLogs(1, 5);
        world.StandIn(LandWorld.Zone(sawmill, "IntakeZone"));
        Assert.True(world.Host.StepUntil(() => sawmill.LogsCountInStorage < 20, 60 * 60));
        Assert.Equal(5, UiManager.LogsCount(1));
        world.Host.StepSeconds(0.2);
        Assert.Equal(4, UiManager.LogsCount(1));
        Assert.Equal("20/20", sawmill.LogsCounter!.Text);
    }

    // Back after back unloaded into a pile that the claw keeps emptying: once the flights' tweens
    // and landings are made, unloading makes nothing new, and every log reaches the pile.
    [Fact]
    public void UnloadingOverAndOverMakesNothingNew()
    {
        // A pile's worth of coins per log: from the first log on, every log's coins reuse the objects of the last.
        var prefs = new MemoryPreferences();
        prefs.SetInt("EarnRatio-1", Sawmill.MaxCoinObjects / 2);
        var world = LandWorld.Start(prefs);
        var sawmill = world.AddSawmill();
        world.StandIn(LandWorld.Zone(sawmill, "IntakeZone"));
        var host = world.Host;
        // Made once: the test's own closure is not the sawmill's.
        Func<bool> empty = () => UiManager.LogsCount(1) == 0;
        void Unload()
        {
            for (var back = 0; back < 3; back++)
            {
                world.GiveLogs(1, 4);
                Assert.True(host.StepUntil(empty, 600));
                host.Step(30);
            }
        }
        Unload();
        Unload();
        var inBefore = sawmill.LogsCountInStorage;
        var processedBefore = sawmill.CoinsInStorageCount;
        Assert.Equal(0, Allocations.Least(Unload));
        Assert.Equal(0, world.Vehicle.curBackLogs);
        Assert.True(sawmill.LogsCountInStorage > 0);
        Assert.True(sawmill.CoinsInStorageCount > processedBefore || sawmill.LogsCountInStorage > inBefore);
    }

    [Fact]
    public void DrivingOntoTheIntakePadUnloadsTheBackAndDrivingOffStopsIt()
    {
        var world = LandWorld.Start();
        // The pad lies straight ahead of the vehicle.
        var sawmill = world.AddSawmill(position: new Vector3(3.3f, 0f, 8.6f));
        world.GiveLogs(1, 12);
        var vehicle = world.Vehicle.Transform;

        // The first log leaves once the vehicle reaches the pad; it stops there.
        world.Host.SetStick(Vector2.UnitY);
        Assert.True(world.Host.StepUntil(() => sawmill.LogsCountInStorage > 0, 300));
        world.Host.SetStick(Vector2.Zero);
        Assert.InRange(vehicle.Position.Z, 3f, 8f);
        world.Host.StepSeconds(0.55);
        Assert.InRange(sawmill.LogsCountInStorage, 5, 7);

        world.Host.SetStick(-Vector2.UnitY);
        Assert.True(world.Host.StepUntil(() => vehicle.Position.Z <= 3f, 300));
        world.Host.SetStick(Vector2.Zero);
        var left = TimberIsles.Game.Core.UiManager.LogsCount(1);
        world.Host.StepSeconds(1);
        Assert.Equal(left, TimberIsles.Game.Core.UiManager.LogsCount(1));
        Assert.True(left > 0);
    }
}
