/*
 * Plays a restart by building two worlds, one after the other, on the same MemoryPreferences. The
 * garage's index forms the key its count is saved under, so both worlds must ask for the same
 * index.
 */
using System.Numerics;
using TimberIsles.Engine.Storage;
using TimberIsles.Game.Core;
using TimberIsles.Game.Robots;
using TimberIsles.Game.Tests.Support;

namespace TimberIsles.Game.Tests.Robots;

/// <summary>The logs a robot stored wait in its garage across a restart.</summary>
public class GarageStorageSaveTests : GameTest
{
    [Fact]
    public void StoredLogsComeBackAtTheNextStartAndTheVehicleCanStillTakeThem()
    {
        var prefs = new MemoryPreferences();
        var first = new RobotsWorld(prefs);
        var g = first.Garage(index: 1, logsType: 2);
        RobotsWorld.Store(g.Cs, 7);
        g.Cs.GiveLogsFromStorageToPlayer();
        // The default of -1 tells a missing key from a saved 0; 7 stored less 1 handed over makes
        // 6.
        Assert.Equal(6, prefs.GetInt("GarageStorage1", -1));

        // The static log total outlives the first world, so it is cleared; otherwise the log
        // already taken would make the final count 7.
        UiManager.AddLog(2, 0);
        var second = new RobotsWorld(prefs);
        var again = second.Garage(index: 1, logsType: 2);
        second.Host.Step();
        Assert.Equal(6, again.Cs.StorageWoodsCount);
        Assert.Equal(6, RobotsWorld.VisibleStorageLogs(again.Cs));
        Assert.Equal("6/20", again.Cs.LogsCounter!.Text);

        second.PlaceVehicle(again.Root.Transform.TransformPoint(GarageTemplate.ZoneCentre) with { Y = 0f });
        Assert.True(second.Host.StepUntil(() => again.Cs.StorageWoodsCount == 0, 60), "the vehicle takes them");
        Assert.Equal(6, UiManager.LogsCount(2));
        Assert.Equal(0, prefs.GetInt("GarageStorage1", -1));
    }

    [Fact]
    public void AnOldSaveWithoutTheStorageStartsEmpty()
    {
        var prefs = new MemoryPreferences();
        // Only the capacity is saved, giving room for 2 * 10 + 10 = 30 logs.
        prefs.SetInt("GarageCapacityLvl0", 2);
        var world = new RobotsWorld(prefs);
        var g = world.Garage();
        world.Host.Step();
        Assert.Equal(0, g.Cs.StorageWoodsCount);
        Assert.Equal(0, RobotsWorld.VisibleStorageLogs(g.Cs));
        Assert.Equal("0/30", g.Cs.LogsCounter!.Text);
    }
}
