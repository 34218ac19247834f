/*
 * Plays a quit and a restart by starting two worlds in turn on the same MemoryPreferences, so the
 * second knows only what the first has stored. The first world takes in logs through the intake
 * zone and is left at a chosen moment; the second adds a sawmill with the same index and is
 * checked after one step. No save is called in between, so the pile has to be stored during play.
 * A last test starts from preferences that have no pile at all.
 */
using TimberIsles.Engine.Storage;
using TimberIsles.Game.Core;
using TimberIsles.Game.Land;

namespace TimberIsles.Game.Tests.Land;

/// <summary>Logs delivered to a sawmill's pile outlive a restart; none is lost and none is counted twice.</summary>
public class SawmillPileSaveTests : LandTest
{
    [Fact]
    public void LogsLyingInThePileAtQuitAreBackAtTheNextStartAndStillTurnIntoCoins()
    {
        var prefs = new MemoryPreferences();
        var world = LandWorld.Start(prefs);
        var sawmill = world.AddSawmill(ind: 2);
        world.GiveLogs(1, 8);
        world.StandIn(LandWorld.Zone(sawmill, "IntakeZone"));
        // Eight logs land in about 0.8 s, before the claw has let the first one go.
        Assert.True(world.Host.StepUntil(() => UiManager.LogsCount(1) == 0, 120));
        world.Host.Step();
        // The key ends in the sawmill's index, and -1 would mean that nothing was stored.
        Assert.Equal(8, prefs.GetInt("SawmillPile2", -1));

        var again = LandWorld.Start(prefs);
        var restarted = again.AddSawmill(ind: 2);
        again.Host.Step();
        Assert.Equal(8, restarted.LogsCountInStorage);
        Assert.Equal("8/20", restarted.LogsCounter!.Text);
        Assert.Equal(8, restarted.LogsInStorage.Count(slot => slot.GameObject.ActiveSelf));

        var perLog = restarted.CoinsPerLog();
        Assert.True(again.Host.StepUntil(() => restarted.CoinsInStorageCount == 8 * perLog, 60 * 20), "the restored logs are sawn");
        // One more second, in which a log counted twice would pay out again.
        again.Host.Step(60);
        Assert.Equal(8 * perLog, restarted.CoinsInStorageCount);
        // Sawn logs are gone from the store too, or the next start would bring them back.
        Assert.Equal(0, prefs.GetInt("SawmillPile2", -1));
    }

    [Fact]
    public void ALogInTheClawOrOnTheConveyorAtQuitIsStillInThePileAtTheNextStart()
    {
        var prefs = new MemoryPreferences();
        var world = LandWorld.Start(prefs);
        var sawmill = world.AddSawmill();
        world.GiveLogs(1, 3);
        world.StandIn(LandWorld.Zone(sawmill, "IntakeZone"));
        // The claw has let the first log go; its coins have not dropped yet.
        Assert.True(world.Host.StepUntil(() => sawmill.LogsCountInStorage == 2 && UiManager.LogsCount(1) == 0, 200));
        // Two logs are in the pile and the third is neither there nor paid out, so it is on its
        // way.
        Assert.Equal(0, sawmill.CoinsInStorageCount);

        var again = LandWorld.Start(prefs);
        var restarted = again.AddSawmill();
        again.Host.Step();
        // The stored pile includes the log on its way: 2 + 1 = 3.
        Assert.Equal(3, restarted.LogsCountInStorage);
    }

    [Fact]
    public void AnOldSaveWithoutThePileStartsEmpty()
    {
        var prefs = new MemoryPreferences();
        // Other keys are present, so that just the pile's is missing. Capacity level 3 gives the
        // 30 in the counter.
        prefs.SetInt("CoinsInStorage0", 12);
        prefs.SetInt("SawmillCapacityLvl0", 3);
        var world = LandWorld.Start(prefs);
        var sawmill = world.AddSawmill();
        world.Host.Step();
        Assert.Equal(0, sawmill.LogsCountInStorage);
        Assert.Equal("0/30", sawmill.LogsCounter!.Text);
        Assert.All(sawmill.LogsInStorage, slot => Assert.False(slot.GameObject.ActiveSelf));
    }
}
