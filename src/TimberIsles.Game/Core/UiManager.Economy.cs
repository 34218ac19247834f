using System.Numerics;
using TimberIsles.Engine.Events;
using TimberIsles.Game.Vehicle;

namespace TimberIsles.Game.Core;

/// <summary>The coin balance and the six log counters: they live in the store only.</summary>
public sealed partial class UiManager
{
    /// <summary>Raised after every balance write; upgrade buttons recolour from it.</summary>
    public static readonly StaticEvent MoneyAction = new();

    /// <summary>
    /// Raised after a balance write that changes the answer of a <see cref="Affords"/> asked since
    /// the last raise: the upgrade buttons, which look only at whether the balance covers their
    /// prices, refresh when a price is crossed instead of on every arriving coin.
    /// </summary>
    public static readonly StaticEvent AffordAction = new();

    // Every balance in [from, until) gives each Affords asked since the last raise its old answer.
    static long _affordFrom = long.MinValue, _affordUntil = long.MaxValue;

    /// <summary>Whether <paramref name="balance"/> covers <paramref name="price"/>; remembered, so that a balance write that keeps this answer raises no <see cref="AffordAction"/>.</summary>
    public static bool Affords(int balance, int price)
    {
        if (balance >= price)
        {
            if (price > _affordFrom) _affordFrom = price;
            return true;
        }
        if (price < _affordUntil) _affordUntil = price;
        return false;
    }

    static void RaiseAffordIfCrossed(int balance)
    {
        if (balance >= _affordFrom && balance < _affordUntil) return;
        // The listeners narrow the range again as they refresh.
        _affordFrom = long.MinValue;
        _affordUntil = long.MaxValue;
        AffordAction.Raise();
    }

    static void ResetAfford()
    {
        AffordAction.Clear();
        _affordFrom = long.MinValue;
        _affordUntil = long.MaxValue;
    }

    /// <summary>Where the first counter row sits and how far each next shown row is below it.</summary>
    public static readonly Vector2 FirstCounterRowPosition = new(-27, -108);
    public const float CounterRowStep = 62;

    /// <summary>The balance, read from and written to the store; writing refreshes the coin text and raises <see cref="MoneyAction"/>.</summary>
    public static int Coins
    {
        get => SaveKeys.Prefs.GetInt(SaveKeys.Coins, 0);
        set
        {
            SaveKeys.Prefs.SetInt(SaveKeys.Coins, value);
            if (instance?.CoinsText != null) Main.ShowMoney(instance.CoinsText, value);
            if (MoneyAction.HasSubscribers) MoneyAction.Raise();
            RaiseAffordIfCrossed(value);
        }
    }

    /// <summary>
    /// The one way to add coins: the balance stops at the largest 32-bit value instead of wrapping
    /// negative (and at the smallest for negative amounts).
    /// </summary>
    public static void AddCoins(int amount) => AddCoins(amount, earned: true);

    /// <summary>As <see cref="AddCoins(int)"/>; what the balance gains counts as earned unless it is a tester's gift.</summary>
    internal static void AddCoins(int amount, bool earned)
    {
        var before = Coins;
        var after = (int)Math.Clamp((long)before + amount, int.MinValue, int.MaxValue);
        Coins = after;
        if (earned && after > before) Statistics.Add(Statistics.CoinsEarned, (int)Math.Min((long)after - before, int.MaxValue));
    }

    /// <summary>The counter of a log type; −1 gives the total of the six (six store reads).</summary>
    public static int LogsCount(int type)
    {
        var prefs = SaveKeys.Prefs;
        if (type != -1) return prefs.GetInt(SaveKeys.LogsCount(type), 0);
        // Summed wide: huge counters (a damaged save) must read as a full back, not wrap to an empty one.
        long total = 0;
        for (var t = 1; t <= SaveKeys.LogTypes; t++) total += prefs.GetInt(SaveKeys.LogsCount(t), 0);
        return (int)Math.Clamp(total, int.MinValue, int.MaxValue);
    }

    /// <summary>The most the counters may hold together at a backpack level.</summary>
    public static int CounterLimit(int backpackLevel) => (int)Math.Clamp(20L * backpackLevel + 80, int.MinValue, int.MaxValue);

    /// <summary>
    /// Sets (not adds to) the counter of <paramref name="type"/>. Refused silently below 0, or when
    /// raising it and the old total plus the new value exceeds the limit. Lowering is never refused
    /// by the limit: a load above it (an old save's) must still be deliverable.
    /// </summary>
    public static void AddLog(int type, int value)
    {
        var prefs = SaveKeys.Prefs;
        var total = LogsCount(-1);
        var level = prefs.GetInt(SaveKeys.BackpackLevel, SaveKeys.DefaultLevel);
        if (value < 0) return;
        var key = SaveKeys.LogsCount(type);
        var lowering = value < prefs.GetInt(key, 0);
        if (!lowering && (long)total + value > CounterLimit(level)) return;
        prefs.SetInt(key, value);
        instance?.LogsCountUpdate();
        var player = Player.instance;
        if (player != null)
        {
            var newTotal = LogsCount(-1);
            // A negative total (a damaged save's counter) leaves an empty back, not a slot before the first.
            if (newTotal < player.curBackLogs) player.curBackLogs = Math.Max(newTotal, 0);
        }
    }

    /// <summary>Shows the rows of active forest areas, stacks the shown rows, and refreshes every number.</summary>
    public void LogsCountUpdate()
    {
        foreach (var manager in treesManagers)
        {
            if (manager == null || !manager.isActive()) continue;
            var row = manager.treesType - 1;
            if (row >= 0 && row < LogsCountersRt.Length) LogsCountersRt[row].GameObject.SetActive(true);
        }
        var shown = 0;
        for (var i = 0; i < LogsCountersRt.Length; i++)
        {
            if (!LogsCountersRt[i].GameObject.ActiveSelf) continue;
            LogsCountersRt[i].AnchoredPosition = FirstCounterRowPosition - new Vector2(0, CounterRowStep * shown);
            if (i < LogsCounters.Length) NumberTexts.Show(LogsCounters[i], LogsCount(i + 1));
            shown++;
        }
        if (CoinsText != null) Main.ShowMoney(CoinsText, Coins);
        var player = Player.instance;
        if (player != null && BackCounter != null)
        {
            var load = LogsCount(-1);
            var capacity = player.BackpackCapacity();
            // Composed only when one of its numbers changed: this refresh runs on every coin.
            if (load != _shownLoad || capacity != _shownBackCapacity || BackCounter.Chars.Length == 0)
            {
                _shownLoad = load;
                _shownBackCapacity = capacity;
                NumberTexts.ShowFraction(BackCounter, load, capacity);
            }
        }
    }

    int _shownLoad = int.MinValue, _shownBackCapacity = int.MinValue;

    /// <summary>
    /// An old save kept one counter under "LogsCount". It becomes the type-1 count; when the counter
    /// limit would refuse it as a whole (and lose it), as much as fits goes in instead, never
    /// fewer than type 1 already counts. Then the key goes.
    /// </summary>
    static void MigrateLegacyCounter()
    {
        var prefs = SaveKeys.Prefs;
        if (!prefs.HasKey(SaveKeys.LegacyLogsCount)) return;
        var legacy = prefs.GetInt(SaveKeys.LegacyLogsCount, 0);
        var total = LogsCount(-1);
        var limit = CounterLimit(prefs.GetInt(SaveKeys.BackpackLevel, SaveKeys.DefaultLevel));
        var value = (long)total + legacy <= limit ? legacy : Math.Max(LogsCount(1), limit - total);
        AddLog(1, value);
        prefs.DeleteKey(SaveKeys.LegacyLogsCount);
    }
}
