using System.Globalization;
using TimberIsles.Engine.Runtime;
using TimberIsles.Engine.Storage;

namespace TimberIsles.Game.Core;

/// <summary>
/// Every key of the saved game and its default, in one place. Values are never cached: callers
/// read and write <see cref="Prefs"/> at each use. Keys for the six log types come from cached
/// arrays so that hot paths compose no strings.
/// </summary>
public static class SaveKeys
{
    public const string Coins = "Coins";
    /// <summary>Prefix of the per-type log counters; on its own it is the legacy single counter.</summary>
    public const string LogsCountPrefix = "LogsCount";
    public const string LegacyLogsCount = "LogsCount";
    public const string BackpackLevel = "Upg_BackpackCapacity";
    public const string SpeedLevel = "Upg_Speed";
    public const string PowerLevel = "Upg_Power";
    /// <summary>An upgrade level the upgrades window lists first but never shows; nothing reads it.</summary>
    public const string SawmillCapacityUpgrade = "Upg_SawmillCapacity";
    public const string CurSkin = "CurSkin";
    public const string CarPurchasedPrefix = "CarPurchased";
    public const string Sound = "Sound";
    public const string GameRated = "GameRated";
    public const string OpenedPlatforms = "OpenedPlatforms";
    public const string DefaultsSet = "DefaultsSet";
    public const string NeededLogsForIslandPrefix = "NeededLogsForIsland";
    public const string BuildingPrefix = "Building-";
    public const string CoinsInStoragePrefix = "CoinsInStorage";
    public const string SawmillIncomeLvlPrefix = "SawmillIncomeLvl";
    public const string SawmillSpeedLvlPrefix = "SawmillSpeedLvl";
    public const string SawmillCapacityLvlPrefix = "SawmillCapacityLvl";
    public const string GarageSpeedLvlPrefix = "GarageSpeedLvl";
    public const string GarageCapacityLvlPrefix = "GarageCapacityLvl";
    /// <summary>Logs lying in a sawmill's storage pile, by sawmill number.</summary>
    public const string SawmillPilePrefix = "SawmillPile";
    /// <summary>The guide's goals, 1 once reached, in the order of its goals.</summary>
    public static readonly string[] GuideKeys =
    {
        "GuideCutTree", "GuidePickUpLog", "GuideFillBack", "GuideDeliver", "GuideCollect",
        "GuideUpgrade", "GuideOpenLand", "GuideGarage", "GuideBonus",
    };
    /// <summary>Logs in a robot garage's storage, by garage number.</summary>
    public const string GarageStoragePrefix = "GarageStorage";
    public const string EarnRatioPrefix = "EarnRatio-";
    public const string AdsDelay = "AdsDelay";

    /// <summary>Levels start at 1; counts, flags and the balance at 0.</summary>
    public const int DefaultLevel = 1;
    public const int DefaultSound = 1;
    public const int DefaultAdsDelay = 30;

    public const int LogTypes = 6;

    // Every key the game keeps, for checking a save brought in from outside.
    static readonly KnownKeys Known = Statistics.AddTo(new KnownKeys())
        .Exact(Coins, LegacyLogsCount, BackpackLevel, SpeedLevel, PowerLevel, CurSkin, Sound, GameRated, OpenedPlatforms, DefaultsSet, AdsDelay)
        .Numbered(LogsCountPrefix).Numbered(CarPurchasedPrefix).Numbered("Platform ", " Active").Numbered(NeededLogsForIslandPrefix)
        .Numbered(CoinsInStoragePrefix).Numbered(SawmillIncomeLvlPrefix).Numbered(SawmillSpeedLvlPrefix).Numbered(SawmillCapacityLvlPrefix)
        .Numbered(GarageSpeedLvlPrefix).Numbered(GarageCapacityLvlPrefix).Numbered(EarnRatioPrefix)
        .Numbered(SawmillPilePrefix).Numbered(GarageStoragePrefix)
        .Exact(GuideKeys)
        .WithAnyText(BuildingPrefix);

    /// <summary>Whether the game keeps a key of this name.</summary>
    public static bool IsKnown(string key) => Known.Contains(key);

    static readonly string[] LogsCountKeys = TypedKeys(LogsCountPrefix);
    static readonly string[] EarnRatioKeys = TypedKeys(EarnRatioPrefix);

    /// <summary>The store of the running game.</summary>
    public static IPreferences Prefs => GameRuntime.Current.Prefs;

    /// <summary>"LogsCount" followed by the type; any number is accepted (numbers outside 1..6 name keys nothing writes).</summary>
    public static string LogsCount(int type) => type is >= 1 and <= LogTypes ? LogsCountKeys[type] : LogsCountPrefix + Number(type);

    /// <summary>"EarnRatio-" followed by the log type.</summary>
    public static string EarnRatio(int type) => type is >= 1 and <= LogTypes ? EarnRatioKeys[type] : EarnRatioPrefix + Number(type);

    public static string CarPurchased(int car) => CarPurchasedPrefix + Number(car);
    public static string PlatformActive(int platform) => "Platform " + Number(platform) + " Active";
    public static string NeededLogsForIsland(int frame) => NeededLogsForIslandPrefix + Number(frame);
    public static string Building(string progressSaveStr) => BuildingPrefix + progressSaveStr;
    public static string CoinsInStorage(int sawmill) => CoinsInStoragePrefix + Number(sawmill);
    public static string SawmillIncomeLvl(int sawmill) => SawmillIncomeLvlPrefix + Number(sawmill);
    public static string SawmillSpeedLvl(int sawmill) => SawmillSpeedLvlPrefix + Number(sawmill);
    public static string SawmillCapacityLvl(int sawmill) => SawmillCapacityLvlPrefix + Number(sawmill);
    public static string GarageSpeedLvl(int garage) => GarageSpeedLvlPrefix + Number(garage);
    public static string GarageCapacityLvl(int garage) => GarageCapacityLvlPrefix + Number(garage);
    public static string SawmillPile(int sawmill) => SawmillPilePrefix + Number(sawmill);
    public static string GarageStorage(int garage) => GarageStoragePrefix + Number(garage);

    // Keys hold plain decimal digits whatever the player's locale.
    static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    static string[] TypedKeys(string prefix)
    {
        var keys = new string[LogTypes + 1];
        for (var t = 1; t <= LogTypes; t++) keys[t] = prefix + Number(t);
        keys[0] = prefix + "0";
        return keys;
    }
}
