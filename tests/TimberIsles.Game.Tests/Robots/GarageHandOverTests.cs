/*
 * Checks how stored logs pass from a garage to the vehicle, either by standing the vehicle in the
 * garage's zone and stepping the physics or by calling the hand-over method directly. After each
 * transfer the garage's count, the static UiManager total and the vehicle's back must agree, and
 * some tests also compare the logs shown in the storage. Levels are written to the preferences
 * under the garage's index, here 0.
 */
using System.Numerics;
using TimberIsles.Game.Core;
using TimberIsles.Game.Robots;
using TimberIsles.Game.Tests.Support;
using TimberIsles.Game.Vehicle;

namespace TimberIsles.Game.Tests.Robots;

/// <summary>The vehicle standing in the garage's zone takes the stored logs, one per physics step.</summary>
public class GarageHandOverTests : GameTest
{
    readonly RobotsWorld _world;

    // Built after the base class has cleared the game's static links.
    public GarageHandOverTests() => _world = new RobotsWorld();

    /// <summary>
    /// The zone's centre is local to the garage, so it is turned into a world position and then put
    /// at ground height for the vehicle.
    /// </summary>
    static Vector3 ZoneCentre(GarageTemplate.Garage g) => g.Root.Transform.TransformPoint(GarageTemplate.ZoneCentre) with { Y = 0f };

    /// <summary>
    /// With 12 stored and 14 carried, the back has room for 20 - 14 = 6, so 6 move, 6 stay and the
    /// label reads "6/20".
    /// </summary>
    [Theory]
    // Storage logs, capacity level, logs already carried: the vehicle (20 logs at backpack level 1)
    // takes logs until the storage is empty or its back is full.
    [InlineData(5, 1, 0, 5)]
    [InlineData(25, 2, 0, 20)]
    [InlineData(12, 1, 14, 6)]
    [InlineData(3, 1, 20, 0)]
    public void EachPhysicsStepInTheZoneMovesOneLogUntilStorageIsEmptyOrTheBackIsFull(int stored, int capacityLevel, int carried, int moved)
    {
        var g = _world.Garage(logsType: 3);
        _world.Prefs.SetInt("GarageCapacityLvl0", capacityLevel);
        // The carried logs are of type 1 and the garage's of type 3, so they use up room on the
        // back without adding to the total checked for type 3.
        UiManager.AddLog(1, carried);
        _world.Vehicle.curBackLogs = carried;
        RobotsWorld.Store(g.Cs, stored);

        _world.PlaceVehicle(ZoneCentre(g));
        var counts = new List<int>();
        // Three steps more than there are logs leave time for the first contact and show that
        // nothing moves once the transfer is over.
        for (var step = 0; step < stored + 3; step++)
        {
            _world.Host.Step();
            counts.Add(g.Cs.StorageWoodsCount);
        }

        // Both of the vehicle's volumes stay in the zone, yet one log goes per step.
        var firstMove = counts.FindIndex(c => c < stored);
        if (moved > 0)
            for (var k = 0; k < moved; k++) Assert.Equal(stored - 1 - k, counts[firstMove + k]);
        Assert.Equal(stored - moved, g.Cs.StorageWoodsCount);
        Assert.Equal(moved, UiManager.LogsCount(3));
        Assert.Equal(carried + moved, _world.Vehicle.curBackLogs);
        Assert.Equal(stored - moved, RobotsWorld.VisibleStorageLogs(g.Cs));
        Assert.True(g.Cs.StorageWoods.Take(stored - moved).All(w => w.ActiveSelf), "the lowest logs stay, the topmost go first");
        Assert.Equal((stored - moved) + "/" + (capacityLevel * 10 + 10), g.Cs.LogsCounter!.Text);
    }

    [Fact]
    public void ACapacityBeyondTheShownPlacesFromADamagedSaveCountsLogsWithoutFailing()
    {
        var g = _world.Garage(logsType: 3);
        // By the counter's formula level 12 holds 12 * 10 + 10 = 130 logs, so AddLog can count
        // past the last place that can show one.
        _world.Prefs.SetInt("GarageCapacityLvl0", 12);
        var places = g.Cs.StorageWoods.Length;
        for (var i = 0; i < places + 5; i++) g.Cs.AddLog();
        Assert.Equal(places + 5, g.Cs.StorageWoodsCount);
        Assert.Equal(places, RobotsWorld.VisibleStorageLogs(g.Cs));

        _world.PlaceVehicle(ZoneCentre(g));
        Assert.True(_world.Host.StepUntil(() => UiManager.LogsCount(3) == 20, 120), "the vehicle fills up");
        // Taking 20 from places + 5 leaves places - 15, which fits the shown places again, so
        // count and visible logs must match.
        Assert.Equal(places + 5 - 20, g.Cs.StorageWoodsCount);
        Assert.Equal(places + 5 - 20, RobotsWorld.VisibleStorageLogs(g.Cs));
    }

    [Fact]
    public void NothingIsHandedOverOutsideTheZoneOrWithAnEmptyStorage()
    {
        var g = _world.Garage();
        RobotsWorld.Store(g.Cs, 4);
        // This half has to come first: it relies on the vehicle still being where the world put
        // it, outside the zone.
        _world.Host.Step(10);
        Assert.Equal(4, g.Cs.StorageWoodsCount);

        g.Cs.StorageWoodsCount = 0;
        _world.PlaceVehicle(ZoneCentre(g));
        _world.Host.Step(10);
        Assert.Equal(0, UiManager.LogsCount(-1));
        Assert.Equal(0, _world.Vehicle.curBackLogs);
    }

    [Fact]
    public void EachDirectCallGivesOneLog()
    {
        var g = _world.Garage(logsType: 2);
        RobotsWorld.Store(g.Cs, 3);

        // No step runs between the two calls and yet two logs move, so the pace of one per step is
        // not kept by this method itself.
        g.Cs.GiveLogsFromStorageToPlayer();
        g.Cs.GiveLogsFromStorageToPlayer();

        Assert.Equal(1, g.Cs.StorageWoodsCount);
        Assert.Equal(2, UiManager.LogsCount(2));
        Assert.Equal("2/20", VehicleTemplate.CounterLabel(_world.Vehicle).Text);
    }
}

/// <summary>A garage whose vehicle has not registered yet keeps its logs.</summary>
public class GarageWithoutVehicleTests : GameTest
{
    [Fact]
    public void TheHandOverWaitsForAVehicle()
    {
        var world = new RobotsWorld(withVehicle: false);
        var g = world.Garage();
        RobotsWorld.Store(g.Cs, 2);

        // The call must return without failing and before it lowers the count, or the log would be
        // lost with nobody to receive it.
        g.Cs.GiveLogsFromStorageToPlayer();

        Assert.Equal(2, g.Cs.StorageWoodsCount);
        Assert.Equal(0, UiManager.LogsCount(-1));
    }
}
