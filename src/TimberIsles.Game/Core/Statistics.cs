using TimberIsles.Engine.Storage;

namespace TimberIsles.Game.Core;

/// <summary>
/// What the player has done, counted in the save where it happens: keys of the game's own that
/// begin with "Stat". Counting never changes what the rules do; a counter stops at the largest
/// value instead of wrapping.
/// </summary>
public static class Statistics
{
    public const string Prefix = "Stat";
    /// <summary>Seconds of play, the pause left out.</summary>
    public const string TimePlayed = "StatTimePlayed";
    public const string TreesCut = "StatTreesCut";
    public const string HayCut = "StatHayCut";
    /// <summary>Followed by the log type 1 to 6: logs taken onto the vehicle's back.</summary>
    public const string LogsCollectedPrefix = "StatLogsCollected";
    /// <summary>Followed by the log type 1 to 6: logs delivered into a sawmill.</summary>
    public const string LogsSoldPrefix = "StatLogsSold";
    public const string CoinsEarned = "StatCoinsEarned";
    public const string CoinsSpent = "StatCoinsSpent";
    public const string IslandsOpened = "StatIslandsOpened";
    public const string UpgradesBought = "StatUpgradesBought";
    public const string CarsBought = "StatCarsBought";
    public const string BonusesTaken = "StatBonusesTaken";
    public const string VideosWatched = "StatVideosWatched";
    public const string HousesBuilt = "StatHousesBuilt";
    public const string GardensPlanted = "StatGardensPlanted";

    static readonly string[] LogsCollectedKeys = TypeKeys(LogsCollectedPrefix);
    static readonly string[] LogsSoldKeys = TypeKeys(LogsSoldPrefix);

    /// <summary>Every statistic key, for the save's list of known keys.</summary>
    public static KnownKeys AddTo(KnownKeys known) => known
        .Exact(TimePlayed, TreesCut, HayCut, CoinsEarned, CoinsSpent, IslandsOpened, UpgradesBought, CarsBought,
            BonusesTaken, VideosWatched, HousesBuilt, GardensPlanted)
        .Numbered(LogsCollectedPrefix).Numbered(LogsSoldPrefix);

    public static string LogsCollected(int type) => LogsCollectedKeys[Math.Clamp(type, 1, SaveKeys.LogTypes) - 1];
    public static string LogsSold(int type) => LogsSoldKeys[Math.Clamp(type, 1, SaveKeys.LogTypes) - 1];

    /// <summary>Adds <paramref name="amount"/> (nothing for 0 or less) to a counter; stops at int.MaxValue.</summary>
    public static void Add(string key, int amount = 1)
    {
        if (amount <= 0) return;
        var prefs = SaveKeys.Prefs;
        var now = prefs.GetInt(key, 0);
        prefs.SetInt(key, (int)Math.Min((long)Math.Max(now, 0) + amount, int.MaxValue));
    }

    public static int Get(string key) => SaveKeys.Prefs.GetInt(key, 0);

    /// <summary>Logs of a type that reached the back; types outside 1 to 6 count nowhere.</summary>
    public static void LogCollected(int type)
    {
        if (type is >= 1 and <= SaveKeys.LogTypes) Add(LogsCollectedKeys[type - 1]);
    }

    public static void LogSold(int type)
    {
        if (type is >= 1 and <= SaveKeys.LogTypes) Add(LogsSoldKeys[type - 1]);
    }

    /// <summary>The car models of the game, 0 to 4.</summary>
    public const int CarModels = 5;

    /// <summary>Car models owned: the first one always, then each bought flag.</summary>
    public static int CarsOwned()
    {
        var prefs = SaveKeys.Prefs;
        var owned = 1;
        for (var i = 1; i < CarModels; i++)
            if (prefs.GetInt(SaveKeys.CarPurchased(i), 0) == 1) owned++;
        return owned;
    }

    static string[] TypeKeys(string prefix)
    {
        var keys = new string[SaveKeys.LogTypes];
        for (var t = 1; t <= keys.Length; t++) keys[t - 1] = prefix + t;
        return keys;
    }
}
