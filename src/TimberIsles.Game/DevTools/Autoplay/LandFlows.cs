using TimberIsles.Engine.Scene;
using TimberIsles.Game.Core;
using TimberIsles.Game.Land;
using TimberIsles.Game.Services;
using TimberIsles.Game.Shops;

namespace TimberIsles.Game.DevTools.Autoplay;

/// <summary>Coins leaving a sawmill's pile are earned: they go to the balance.</summary>
public sealed class SawmillPileFlow : CoinFlow
{
    readonly Dictionary<Sawmill, int> _coins = new();

    public override void Consider(Component component)
    {
        if (component is Sawmill s && !_coins.ContainsKey(s)) _coins[s] = s.CoinsInStorageCount;
    }

    public override void Snapshot()
    {
        foreach (var s in _coins.Keys.ToArray()) _coins[s] = s.CoinsInStorageCount;
    }

    public override void Measure(out long earned, out long spent)
    {
        earned = spent = 0;
        foreach (var s in _coins.Keys.ToArray())
        {
            var now = s.CoinsInStorageCount;
            if (now < _coins[s]) earned += _coins[s] - now;
            _coins[s] = now;
        }
    }
}

/// <summary>What a build frame's need went down by was spent on land.</summary>
public sealed class BuildFrameFlow : CoinFlow
{
    readonly Dictionary<IslandFrame, int> _need = new();

    public override void Consider(Component component)
    {
        if (component is IslandFrame f && !_need.ContainsKey(f)) _need[f] = f.NeededLogs;
    }

    public override void Snapshot()
    {
        foreach (var f in _need.Keys.ToArray()) _need[f] = f.NeededLogs;
    }

    public override void Measure(out long earned, out long spent)
    {
        earned = spent = 0;
        foreach (var f in _need.Keys.ToArray())
        {
            var now = f.NeededLogs;
            if (now < _need[f]) spent += _need[f] - now;
            _need[f] = now;
        }
    }
}

/// <summary>
/// Levels bought: a sawmill's three upgrades and the vehicle's three, each at the price of the
/// level it was bought at; a level that a rewarded video paid for costs nothing.
/// </summary>
public sealed class UpgradeFlow : CoinFlow
{
    static readonly string[] VehicleKeys = { SaveKeys.BackpackLevel, SaveKeys.SpeedLevel, SaveKeys.PowerLevel };

    readonly Dictionary<Sawmill, int[]> _levels = new();
    readonly int[] _vehicle = new int[VehicleKeys.Length];
    bool _hooked;
    int _videosPaid;

    public override void Consider(Component component)
    {
        if (component is Sawmill s && !_levels.ContainsKey(s)) _levels[s] = Levels(s);
        if (!_hooked)
        {
            // Read only: a video that paid this frame explains a level that rose for free.
            GameServices.AdMediation.RewardedAdReceivedReward += (_, _, _) => _videosPaid++;
            _hooked = true;
        }
    }

    static int[] Levels(Sawmill s) => new[] { s.Level(0), s.Level(1), s.Level(2) };

    public override void Snapshot()
    {
        foreach (var s in _levels.Keys.ToArray()) _levels[s] = Levels(s);
        for (var i = 0; i < VehicleKeys.Length; i++) _vehicle[i] = SaveKeys.Prefs.GetInt(VehicleKeys[i], SaveKeys.DefaultLevel);
        _videosPaid = 0;
    }

    public override void Measure(out long earned, out long spent)
    {
        earned = spent = 0;
        var free = _videosPaid;
        _videosPaid = 0;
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
        for (var i = 0; i < VehicleKeys.Length; i++)
        {
            var now = SaveKeys.Prefs.GetInt(VehicleKeys[i], SaveKeys.DefaultLevel);
            for (var level = _vehicle[i]; level < now; level++) spent += UpgradesWindow.GetPrice(level);
            _vehicle[i] = now;
        }
    }
}
