using System.Globalization;
using TimberIsles.Engine.Storage;
using TimberIsles.Game.Core;
using TimberIsles.Game.DevTools;
using TimberIsles.Game.World;

namespace TimberIsles.CrashTest;

/// <summary>
/// Starts the bot on one save (playing on past the end of the game, so that every start plays),
/// kills it at a seeded random moment, and checks what it left before
/// starting it again on the same save. After every kill: the save reads (no backup needed), it is
/// exactly the state of the last commit the game reported as ended, or of the one it had begun
/// after that (so nothing committed was lost and no half-written frame is there), it passes the
/// game's own checks of a saved state, and every backup beside it reads. At the next start the game
/// must have loaded that same state. One kill in <see cref="StartKillEvery"/> counts its moment from
/// the start of the process, and so falls in the start-up (the checks, the backup) as often as in
/// play; the others count it from the game's first commit, so they land in play. Ends with one run
/// that must play to its end.
/// </summary>
public sealed class CrashRun
{
    // Far longer than any run lasts before its kill.
    const double KilledRunMinutes = 100_000;
    const int StartKillEvery = 10;
    static readonly TimeSpan PlayLimit = TimeSpan.FromSeconds(60);
    static readonly TimeSpan LastRunLimit = TimeSpan.FromMinutes(10);

    readonly CrashOptions _options;
    readonly TextWriter _out;
    readonly WorldLayout _layout = LayoutReader.Shipped();
    readonly List<string> _findings = [];
    readonly Dictionary<string, int> _moments = new(StringComparer.Ordinal);
    long _commitsSeen;
    int _landedUnreported;
    // The digest the next start must load; null before the save exists.
    string? _expected;

    const string Playing = "playing";

    static readonly string EmptySave = SaveDigest.Format(SaveDigest.Of(new Dictionary<string, int>()));

    public CrashRun(CrashOptions options, TextWriter output)
    {
        _options = options;
        _out = output;
    }

    public bool Run()
    {
        var random = new Random(_options.Seed);
        if (File.Exists(_options.SavePath)) _expected = ReadSave("at the start", out _);
        for (var k = 1; k <= _options.Kills; k++)
        {
            var delay = random.Next(_options.MinDelayMs, _options.MaxDelayMs + 1);
            var fromStart = k % StartKillEvery == 1;
            using var child = new ChildRun(_options.GamePath, _options.SavePath, KilledRunMinutes);
            var playing = fromStart || child.WaitForPlay(PlayLimit);
            Thread.Sleep(delay);
            child.Kill();
            var label = string.Create(CultureInfo.InvariantCulture, $"kill {k}/{_options.Kills} {delay} ms after {(fromStart ? "the start" : "the first commit")}");
            if (!playing && !child.ExitedByItself) Find($"{label}: no commit within {PlayLimit.TotalSeconds} s of the start");
            CheckStart(child, label);
            if (child.ExitedByItself) Find($"{label}: the game ended by itself (exit code {child.ExitCode}) before it was killed");
            CheckAfter(child, label);
        }
        var inPlay = _moments.GetValueOrDefault(Playing);
        if (inPlay * 10 < _options.Kills * 9)
            Find($"only {inPlay} of {_options.Kills} kills landed in play, fewer than nine in ten");
        LastRun();
        Summary();
        return _findings.Count == 0;
    }

    void LastRun()
    {
        using var child = new ChildRun(_options.GamePath, _options.SavePath, _options.LastMinutes);
        const string label = "last run";
        if (!child.WaitForEnd(LastRunLimit))
        {
            child.Kill();
            Find($"{label}: still running after {LastRunLimit.TotalMinutes} minutes");
        }
        CheckStart(child, label);
        if (child.ExitCode != 0) Find($"{label}: exit code {child.ExitCode}");
        CheckAfter(child, label);
        _out.WriteLine($"{label}: {child.LastProgress ?? "no progress line"}");
    }

    /// <summary>The game must have opened the save as it was left, without a restore.</summary>
    void CheckStart(ChildRun child, string label)
    {
        foreach (var line in child.Errors)
        {
            // The killed run's stderr: anything but the bot's closing line is worth a look.
            if (line.StartsWith("autoplay: ", StringComparison.Ordinal)) continue;
            Find($"{label}: the game said: {line}");
        }
        if (child.OpenedOutcome == null) return;
        // A save file that holds no key yet (killed before its first commit) opens as a new one.
        var fresh = _expected == null || _expected == EmptySave;
        if (child.OpenedOutcome != (fresh ? "created" : "loaded"))
            Find($"{label}: the save was {child.OpenedOutcome} at start, not {(fresh ? "created" : "loaded")}");
        if (!fresh && child.OpenedDigest != _expected)
            Find($"{label}: the game loaded {child.OpenedDigest}, but the save held {_expected}");
        if (child.InvariantsBroken) Find($"{label}: the bot's invariants broke: {child.LastProgress}");
    }

    void CheckAfter(ChildRun child, string label)
    {
        var moment = child.OpenedOutcome == null ? "before the save was open" : child.LastEnded == null ? "before the first commit" : Playing;
        if (!child.ExitedByItself) _moments[moment] = _moments.GetValueOrDefault(moment) + 1;
        var found = ReadSave(label, out var values);
        if (found == null)
        {
            if (child.OpenedOutcome != null) Find($"{label}: the save is gone");
            _expected = null;
            CheckBackups(label);
            return;
        }
        // What the file must hold: the last commit that ended, or one begun after it; a game killed
        // before it opened the save must have left it as it was.
        var ended = child.OpenedOutcome != null ? child.LastEnded?.Digest ?? child.OpenedDigest : _expected;
        var begun = child.Begun?.Digest;
        _commitsSeen += child.LastEnded?.N ?? 0;
        if (found != ended)
        {
            if (found == begun) _landedUnreported++;
            else if (ended != null) Find($"{label}: the save holds {found}, not the last ended commit {ended}{(begun != null ? $" nor the begun one {begun}" : "")}");
        }
        foreach (var p in SaveCheck.Problems(values!, _layout)) Find($"{label}: {p}");
        CheckBackups(label);
        _expected = found;
        _out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{label}: {moment}, {child.LastEnded?.N ?? 0} commits ended; save {found}: coins={Value(values!, SaveKeys.Coins)} opened={Value(values!, SaveKeys.OpenedPlatforms)} load={Load(values!)} backpack={Value(values!, SaveKeys.BackpackLevel, 1)}"));
    }

    /// <summary>The save's digest, or null when there is no save; a save that does not read is a finding.</summary>
    string? ReadSave(string label, out Dictionary<string, int>? values)
    {
        values = null;
        if (!File.Exists(_options.SavePath)) return null;
        values = SqlitePreferences.ReadCommitted(_options.SavePath, out var problem);
        if (values == null)
        {
            Find($"{label}: the save does not read: {problem}");
            return null;
        }
        return SaveDigest.Format(SaveDigest.Of(values));
    }

    void CheckBackups(string label)
    {
        foreach (var backup in SqlitePreferences.ListBackups(_options.SavePath))
            if (SqlitePreferences.ReadCommitted(backup, out var problem) == null)
                Find($"{label}: the backup {Path.GetFileName(backup)} does not read: {problem}");
    }

    void Find(string finding)
    {
        _findings.Add(finding);
        _out.WriteLine("FOUND " + finding);
    }

    void Summary()
    {
        var moments = string.Join(", ", _moments.Select(m => $"{m.Value} {m.Key}"));
        _out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"crash-test: seed={_options.Seed} kills={_options.Kills} ({moments}); kills_in_play={_moments.GetValueOrDefault(Playing)}; {_commitsSeen} commits reported ended and checked, {_landedUnreported} kills fell between a commit and its report; findings={_findings.Count}"));
    }

    static int Value(Dictionary<string, int> values, string key, int fallback = 0) => values.TryGetValue(key, out var v) ? v : fallback;

    static long Load(Dictionary<string, int> values)
    {
        long n = 0;
        for (var t = 1; t <= SaveKeys.LogTypes; t++) n += Value(values, SaveKeys.LogsCount(t));
        return n;
    }
}
