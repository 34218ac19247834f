using System.Globalization;
using TimberIsles.Engine.Diagnostics;
using TimberIsles.Engine.Events;
using TimberIsles.Engine.Rendering;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.Timing;
using TimberIsles.Engine.UI;
using TimberIsles.Game.Services;

namespace TimberIsles.Game.Core;

/// <summary>
/// Start-up: the frame rate, the earning ratios (seeded on a fresh save, then replaced by the remote
/// configuration once it is ready) and the short money text used for every coin amount.
/// </summary>
public sealed class Main : Component
{
    /// <summary>The ratio list shipped with the game, in list order (not type order).</summary>
    public const string DefaultEarnRatios = "1,3,7,10,15,20";
    public const string RemoteEarnRatioKey = "EarnRatio";
    public const int MinEarnRatio = 1;
    public const int MaxEarnRatio = 1000;

    /// <summary>List position of each log type's ratio; element t − 1 for type t.</summary>
    static readonly int[] RatioListPosition = { 0, 4, 2, 1, 3, 5 };

    /// <summary>Raised when the earning ratios were rewritten; prices and rewards refresh from it.</summary>
    public static readonly StaticEvent onTuningFetched = new();

    static readonly string[] Ranks = BuildRanks();

    bool _tuningPending;

    protected override void OnCreated()
    {
        Time.TargetFrameRate = 60;
        var prefs = SaveKeys.Prefs;
        if (prefs.GetInt(SaveKeys.EarnRatio(1), 0) == 0)
        {
            if (TryParseRatios(DefaultEarnRatios, out var ratios) && StoreRatios(ratios) && onTuningFetched.HasSubscribers)
                onTuningFetched.Raise();
        }
        // A sequence needs an active owner, which the component becomes right after its creation.
        _tuningPending = true;
    }

    protected override void OnActivated()
    {
        if (!_tuningPending) return;
        _tuningPending = false;
        StartSequence(RemoteTuning());
    }

    static IEnumerator<Wait> RemoteTuning()
    {
        while (!GameServices.RemoteConfig.IsReady) yield return Wait.Frame;
        var list = GameServices.RemoteConfig.GetString(RemoteEarnRatioKey, DefaultEarnRatios);
        if (!TryParseRatios(list, out var ratios))
        {
            Log.Default.Warning($"remote earning ratios '{LogText.Cut(list)}' are not a list of whole numbers; the stored ratios stay");
            yield break;
        }
        if (!StoreRatios(ratios))
        {
            Log.Default.Warning($"remote earning ratios '{LogText.Cut(list)}' have fewer than six entries; only the first types were written");
            yield break;
        }
        onTuningFetched.Raise();
    }

    /// <summary>Every piece must be a 32-bit whole number (sign and surrounding spaces allowed) before anything is stored.</summary>
    internal static bool TryParseRatios(string list, out int[] ratios)
    {
        var pieces = list.Split(',');
        ratios = new int[pieces.Length];
        for (var i = 0; i < pieces.Length; i++)
        {
            if (!int.TryParse(pieces[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out ratios[i]))
                return false;
        }
        return true;
    }

    /// <summary>Writes types 1 to 6 by the ratio mapping; stops at the first type whose list position is missing.</summary>
    internal static bool StoreRatios(int[] ratios)
    {
        var prefs = SaveKeys.Prefs;
        for (var type = 1; type <= SaveKeys.LogTypes; type++)
        {
            var position = RatioListPosition[type - 1];
            if (position >= ratios.Length) return false;
            prefs.SetInt(SaveKeys.EarnRatio(type), ratios[position]);
        }
        return true;
    }

    /// <summary>The earning ratio of a log type as every reader must use it: limited to 1..1000.</summary>
    public static int EarnRatio(int type) =>
        Math.Clamp(SaveKeys.Prefs.GetInt(SaveKeys.EarnRatio(type), 0), MinEarnRatio, MaxEarnRatio);

    /// <summary>
    /// The short money text: whole numbers below 1000, otherwise the amount in its rank cut off
    /// (not rounded) to two decimals, trailing zeros dropped, followed by the rank suffix.
    /// </summary>
    public static string MoneyToString(int MoneyValue)
    {
        if (MoneyValue < 1000) return NumberTexts.Of(MoneyValue);
        var rank = 1;
        long power = 1000;
        while (MoneyValue / power >= 1000)
        {
            power *= 1000;
            rank++;
        }
        // Exact: hundredths of the rank unit, truncated.
        var hundredths = (long)MoneyValue * 100 / power;
        // The balance changes coin by coin while its text changes only every few coins: the last text is kept.
        var culture = CultureInfo.CurrentCulture;
        if (_lastMoney is { } last && _lastMoneyRank == rank && _lastMoneyHundredths == hundredths && ReferenceEquals(_lastMoneyCulture, culture)) return last;
        var shown = hundredths / 100m;
        var text = shown.ToString("0.##", culture) + GetMoneyRank(rank);
        (_lastMoneyRank, _lastMoneyHundredths, _lastMoneyCulture, _lastMoney) = (rank, hundredths, culture, text);
        return text;
    }

    /// <summary>Writes the text <see cref="MoneyToString"/> gives, without making a string; returns the characters written (at most 32).</summary>
    public static int WriteMoney(int MoneyValue, Span<char> to)
    {
        if (MoneyValue < 1000) return NumberTexts.Write(MoneyValue, to);
        var rank = 1;
        long power = 1000;
        while (MoneyValue / power >= 1000)
        {
            power *= 1000;
            rank++;
        }
        var shown = (long)MoneyValue * 100 / power / 100m;
        shown.TryFormat(to, out var written, "0.##", CultureInfo.CurrentCulture);
        var suffix = GetMoneyRank(rank);
        suffix.CopyTo(to[written..]);
        return written + suffix.Length;
    }

    /// <summary>Shows the money text of <paramref name="MoneyValue"/> in <paramref name="text"/>, writing into the text's own characters.</summary>
    public static void ShowMoney(UiText text, int MoneyValue)
    {
        Span<char> chars = stackalloc char[32];
        text.SetText(chars[..WriteMoney(MoneyValue, chars)]);
    }

    public static void ShowMoney(TextLabel label, int MoneyValue)
    {
        Span<char> chars = stackalloc char[32];
        label.SetText(chars[..WriteMoney(MoneyValue, chars)]);
    }

    // The last long text and what it was made from, kept in fields so that a new text costs only its string.
    static int _lastMoneyRank;
    static long _lastMoneyHundredths;
    static CultureInfo? _lastMoneyCulture;
    static string? _lastMoney;

    /// <summary>Forgets the last game's tuning handlers and the money text kept (before a game is built).</summary>
    public static void ResetStatics()
    {
        onTuningFetched.Clear();
        (_lastMoneyRank, _lastMoneyHundredths, _lastMoneyCulture, _lastMoney) = (0, 0, null, null);
    }

    /// <summary>K, M, B, T, then aa..zz, then AA..SS; empty outside ranks 1 to 49.</summary>
    public static string GetMoneyRank(int rank) => rank >= 1 && rank < Ranks.Length ? Ranks[rank] : "";

    static string[] BuildRanks()
    {
        var ranks = new string[50];
        ranks[0] = "";
        ranks[1] = "K";
        ranks[2] = "M";
        ranks[3] = "B";
        ranks[4] = "T";
        for (var r = 5; r <= 30; r++) ranks[r] = new string((char)('a' + r - 5), 2);
        for (var r = 31; r <= 49; r++) ranks[r] = new string((char)('A' + r - 31), 2);
        return ranks;
    }
}
