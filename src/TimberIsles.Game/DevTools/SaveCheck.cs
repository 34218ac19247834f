using System.Globalization;
using TimberIsles.Game.Core;
using TimberIsles.Game.Land;
using TimberIsles.Game.Robots;
using TimberIsles.Game.Shops;
using TimberIsles.Game.Vehicle;
using TimberIsles.Game.World;

namespace TimberIsles.Game.DevTools;

/// <summary>
/// What must hold in a save the game itself wrote, read from the keys alone: the balance and the
/// counters are not negative, the load fits the vehicle's back, every level lies within its table,
/// and the platforms agree with their build frames (a frame paid off has its island open, an island
/// opened by paying has its frame paid off, and the opened count is the number of those). A save
/// written between two halves of one change fails it. For the fault runs, which kill the game and
/// read the save it left, and for the import of a save file, which must give a state the game can play.
/// Each problem names its key.
/// </summary>
public static class SaveCheck
{
    public static IReadOnlyList<string> Problems(IReadOnlyDictionary<string, int> save, WorldLayout layout)
    {
        var problems = new List<string>();
        int Get(string key, int fallback) => save.TryGetValue(key, out var v) ? v : fallback;
        void Fail(string message) => problems.Add(message);
        void Range(string key, int fallback, int min, int max)
        {
            var v = Get(key, fallback);
            if (v < min || v > max) Fail(Say($"{key} is {v}, outside {min} to {max}"));
        }

        if (Get(SaveKeys.Coins, 0) < 0) Fail(Say($"{SaveKeys.Coins} is {Get(SaveKeys.Coins, 0)}: the balance is never negative"));

        long load = 0;
        for (var t = 1; t <= SaveKeys.LogTypes; t++)
        {
            var n = Get(SaveKeys.LogsCount(t), 0);
            if (n < 0) Fail(Say($"{SaveKeys.LogsCount(t)} is {n}: a count of logs is never negative"));
            load += Math.Max(n, 0);
        }
        if (load > VehicleTemplate.SlotCount) Fail(Say($"{SaveKeys.LogsCount(1)} to {SaveKeys.LogsCount(SaveKeys.LogTypes)} add up to {load} logs, more than the vehicle's {VehicleTemplate.SlotCount} slots"));

        for (var k = 1; k < UpgradesWindow.MaxLevels.Length; k++)
            Range(UpgradeKeys[k], SaveKeys.DefaultLevel, SaveKeys.DefaultLevel, UpgradesWindow.MaxLevels[k]);
        Range(SaveKeys.CurSkin, 0, 0, CarModels - 1);
        var car = Get(SaveKeys.CurSkin, 0);
        if (car > 0 && car < CarModels && Get(SaveKeys.CarPurchased(car), 0) != 1)
            Fail(Say($"{SaveKeys.CurSkin} is {car} but {SaveKeys.CarPurchased(car)} is not 1: a car is driven only once bought"));

        foreach (var s in layout.Sawmills)
        {
            Range(SaveKeys.SawmillIncomeLvl(s.Ind), SaveKeys.DefaultLevel, SaveKeys.DefaultLevel, Sawmill.MaxLevels[0]);
            Range(SaveKeys.SawmillSpeedLvl(s.Ind), SaveKeys.DefaultLevel, SaveKeys.DefaultLevel, Sawmill.MaxLevels[1]);
            Range(SaveKeys.SawmillCapacityLvl(s.Ind), SaveKeys.DefaultLevel, SaveKeys.DefaultLevel, Sawmill.MaxLevels[2]);
            Range(SaveKeys.CoinsInStorage(s.Ind), 0, 0, int.MaxValue);
        }
        foreach (var g in layout.Garages)
        {
            Range(SaveKeys.GarageSpeedLvl(g.Ind), SaveKeys.DefaultLevel, SaveKeys.DefaultLevel, RobotsGarage.MaxSpeedLevel);
            Range(SaveKeys.GarageCapacityLvl(g.Ind), SaveKeys.DefaultLevel, SaveKeys.DefaultLevel, RobotsGarage.MaxCapacityLevel);
        }
        foreach (var h in layout.Houses) Range(SaveKeys.Building(h.Name), 0, 0, int.MaxValue);

        // The platform flags are seeded in one frame; before that nothing about them is known.
        if (Get(SaveKeys.DefaultsSet, 0) == 0) return problems;
        var opened = 0;
        var frames = new Dictionary<int, FrameLayout>();
        foreach (var f in layout.Frames) frames[f.Ind] = f;
        for (var i = 0; i < layout.Platforms.Length; i++)
        {
            var key = SaveKeys.PlatformActive(i);
            var open = Get(key, 0) == 1;
            if (layout.Platforms[i].OpenAtStart)
            {
                if (!open) Fail(Say($"{key} is not 1: island {i} is open from the start"));
                continue;
            }
            if (!frames.TryGetValue(i, out var frame))
            {
                if (open) Fail(Say($"{key} is 1, but island {i} has no build frame to open it"));
                continue;
            }
            var needKey = SaveKeys.NeededLogsForIsland(i);
            var hasNeed = save.TryGetValue(needKey, out var need);
            if (hasNeed && (need < 0 || need > frame.NeededLogs)) Fail(Say($"{needKey} is {need}, outside 0 to {frame.NeededLogs}"));
            if (open)
            {
                opened++;
                if (!hasNeed || need != 0) Fail(Say($"{key} is 1 but {needKey} is {(hasNeed ? need : frame.NeededLogs)}: an island opens only once its frame is paid off"));
                if (Get(SaveKeys.PlatformActive(frame.Host), 0) != 1) Fail(Say($"{key} is 1 but {SaveKeys.PlatformActive(frame.Host)}, the island its frame stands on, is not"));
            }
            else if (hasNeed && need == 0)
            {
                Fail(Say($"{needKey} is 0 but {key} is not 1: a frame paid off opens its island"));
            }
        }
        var count = Get(SaveKeys.OpenedPlatforms, 0);
        if (count != opened) Fail(Say($"{SaveKeys.OpenedPlatforms} is {count}, but {opened} islands were opened by paying"));
        return problems;
    }

    /// <summary>The car models of the car shop, 0 to 4.</summary>
    const int CarModels = 5;

    static readonly string[] UpgradeKeys = { SaveKeys.SawmillCapacityUpgrade, SaveKeys.BackpackLevel, SaveKeys.SpeedLevel, SaveKeys.PowerLevel };

    static string Say(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
