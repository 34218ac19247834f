using TimberIsles.Engine.Scene;
using TimberIsles.Engine.Storage;
using TimberIsles.Game.Core;
using TimberIsles.Game.Land;
using TimberIsles.Game.Robots;
using TimberIsles.Game.Services;
using TimberIsles.Game.Shops;

namespace TimberIsles.Autoplay;

/// <summary>Coins leaving a sawmill's pile are earned: they go to the balance.</summary>
public sealed class SawmillPileFlow : CoinFlow
{
    readonly Watched<Sawmill> _coins = new();

    public override IReadOnlyList<Type> Surveyed { get; } = new[] { typeof(Sawmill) };

    public override void Consider(Component component)
    {
        if (component is Sawmill s) _coins.Watch(s, s.CoinsInStorageCount);
    }

    public override void Snapshot()
    {
        for (var i = 0; i < _coins.Count; i++) _coins.Values[i] = _coins.Keys[i].CoinsInStorageCount;
    }

    public override void Measure(out long earned, out long spent)
    {
        earned = spent = 0;
        for (var i = 0; i < _coins.Count; i++)
        {
            var now = _coins.Keys[i].CoinsInStorageCount;
            if (now < _coins.Values[i]) earned += _coins.Values[i] - now;
            _coins.Values[i] = now;
        }
    }
}

/// <summary>What a build frame's need went down by was spent on land.</summary>
public sealed class BuildFrameFlow : CoinFlow
{
    readonly Watched<IslandFrame> _need = new();

    public override IReadOnlyList<Type> Surveyed { get; } = new[] { typeof(IslandFrame) };

    public override void Consider(Component component)
    {
        if (component is IslandFrame f) _need.Watch(f, f.NeededLogs);
    }

    public override void Snapshot()
    {
        for (var i = 0; i < _need.Count; i++) _need.Values[i] = _need.Keys[i].NeededLogs;
    }

    public override void Measure(out long earned, out long spent)
    {
        earned = spent = 0;
        for (var i = 0; i < _need.Count; i++)
        {
            var now = _need.Keys[i].NeededLogs;
            if (now < _need.Values[i]) spent += _need.Values[i] - now;
            _need.Values[i] = now;
        }
    }
}

/// <summary>Objects watched by a flow with the last value read from each, walked without allocating.</summary>
sealed class Watched<T> where T : class
{
    readonly HashSet<T> _known = new(ReferenceEqualityComparer.Instance);
    public readonly List<T> Keys = new();
    public readonly List<int> Values = new();
    public int Count => Keys.Count;

    /// <summary>Starts watching <paramref name="key"/> at <paramref name="value"/>; one already watched keeps its value.</summary>
    public void Watch(T key, int value)
    {
        if (!_known.Add(key)) return;
        Keys.Add(key);
        Values.Add(value);
    }
}

/// <summary>
/// Levels bought: a sawmill's three upgrades, a robot garage's two and the vehicle's three, each at
/// the price of the level it was bought at; a level that a rewarded video paid for costs nothing.
/// </summary>
public sealed class UpgradeFlow : CoinFlow
{
    static readonly string[] VehicleKeys = { SaveKeys.BackpackLevel, SaveKeys.SpeedLevel, SaveKeys.PowerLevel };

    readonly Dictionary<Sawmill, int[]> _levels = new();
    readonly Dictionary<RobotsGarage, int[]> _garages = new();
    readonly int[] _vehicle = new int[VehicleKeys.Length];
    bool _hooked;
    int _videosPaid;
    // Every level lives in the store: while it holds the same values, no level rose.
    IPreferences? _measuredStore;
    int _measuredRevision;

    public override IReadOnlyList<Type> Surveyed { get; } = new[] { typeof(Sawmill), typeof(RobotsGarage) };

    public override void BeginSurvey()
    {
        if (_hooked) return;
        // Read only: a video that paid this frame explains a level that rose for free.
        GameServices.AdMediation.RewardedAdReceivedReward += (_, _, _) => _videosPaid++;
        _hooked = true;
    }

    public override void Consider(Component component)
    {
        if (component is Sawmill s && !_levels.ContainsKey(s)) _levels[s] = Levels(s);
        if (component is RobotsGarage g && !_garages.ContainsKey(g)) _garages[g] = Levels(g);
    }

    static int[] Levels(Sawmill s) => new[] { s.Level(0), s.Level(1), s.Level(2) };

    static int[] Levels(RobotsGarage g)
    {
        var prefs = SaveKeys.Prefs;
        return new[] { prefs.GetInt(g.SpeedLevelKey, SaveKeys.DefaultLevel), prefs.GetInt(g.CapacityLevelKey, SaveKeys.DefaultLevel) };
    }

    public override void Snapshot()
    {
        foreach (var s in _levels.Keys.ToArray()) _levels[s] = Levels(s);
        foreach (var g in _garages.Keys.ToArray()) _garages[g] = Levels(g);
        for (var i = 0; i < VehicleKeys.Length; i++) _vehicle[i] = SaveKeys.Prefs.GetInt(VehicleKeys[i], SaveKeys.DefaultLevel);
        _videosPaid = 0;
        _measuredStore = null;
    }

    public override void Measure(out long earned, out long spent)
    {
        earned = spent = 0;
        var free = _videosPaid;
        _videosPaid = 0;
        var store = SaveKeys.Prefs;
        if (store == _measuredStore && store.Revision == _measuredRevision) return;
        _measuredStore = store;
        _measuredRevision = store.Revision;
        foreach (var (s, before) in _levels)
        {
            for (var b = 0; b < 3; b++)
            {
                var now = s.Level(b);
                for (var level = before[b]; level < now; level++)
                {
                    if (free > 0) free--;
                    else spent += s.GetPrice(level) * Main.EarnRatio(s.TreesType);
                }
                before[b] = now;
            }
        }
        var prefs = SaveKeys.Prefs;
        foreach (var (g, before) in _garages)
        {
            for (var b = 0; b < 2; b++)
            {
                var now = prefs.GetInt(b == RobotsGarage.SpeedButton ? g.SpeedLevelKey : g.CapacityLevelKey, SaveKeys.DefaultLevel);
                for (var level = before[b]; level < now; level++) spent += RobotsGarage.Price(level, Main.EarnRatio(g.LogsType));
                before[b] = now;
            }
        }
        for (var i = 0; i < VehicleKeys.Length; i++)
        {
            var now = prefs.GetInt(VehicleKeys[i], SaveKeys.DefaultLevel);
            for (var level = _vehicle[i]; level < now; level++) spent += UpgradesWindow.GetPrice(level);
            _vehicle[i] = now;
        }
    }
}
