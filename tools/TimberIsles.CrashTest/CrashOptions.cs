/*
 * Turns the command line into the checked, immutable settings that a crash-test run reads. Parse
 * walks the arguments as name and value pairs into locals, stops at the first bad one, and checks
 * what spans several options only after the loop. It returns either options or an error text,
 * never both.
 */
using System.Globalization;

namespace TimberIsles.CrashTest;

public sealed record CrashOptions
{
    public const string Usage =
        """
        usage: TimberIsles.CrashTest --game PATH --save PATH [options]

          --game PATH      the game's executable (a Release build)
          --save PATH      the save the runs share; a new one is started if it does not exist
          --kills N        how many times the game is killed (default 50)
          --seed N         seed of the kill moments (default: from the clock; printed either way)
          --min-ms N       earliest kill after the first commit (or the start), in milliseconds (default 50)
          --max-ms N       latest kill after the first commit (or the start) (default 3000)
          --last-minutes N after the kills, one run of N game minutes that must end by itself (default 1)
        """;

    public required string GamePath { get; init; }
    public required string SavePath { get; init; }
    /// <summary>
    /// Parse sets this from its own local default, so a changed default must also change there and
    /// in Usage.
    /// </summary>
    public int Kills { get; init; } = 50;
    public int Seed { get; init; }
    public int MinDelayMs { get; init; } = 50;
    public int MaxDelayMs { get; init; } = 3000;
    public double LastMinutes { get; init; } = 1;

    public static (CrashOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        string? game = null, save = null;
        int kills = 50, minMs = 50, maxMs = 3000;
        // Null means not given, so an explicit 0 stays a valid seed. The clock value has its sign
        // bit masked off (-1 becomes 2147483647), because --seed refuses negatives and a printed
        // seed must be accepted again.
        int? seed = null;
        double lastMinutes = 1;
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            if (i + 1 >= args.Count) return (null, $"option {name} needs a value");
            // Takes the next argument whatever it looks like, so "--game --save" makes "--save"
            // the path. A repeated option overwrites the earlier value.
            var value = args[++i];
            switch (name)
            {
                case "--game": game = value; break;
                case "--save": save = value; break;
                // A failed guard falls through to default, so "--kills 0" is reported like an
                // unknown option.
                case "--kills" when Int(value, 1, out var n): kills = n; break;
                case "--seed" when Int(value, 0, out var n): seed = n; break;
                case "--min-ms" when Int(value, 0, out var n): minMs = n; break;
                case "--max-ms" when Int(value, 1, out var n): maxMs = n; break;
                case "--last-minutes" when double.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var m) && m > 0:
                    lastMinutes = m;
                    break;
                default: return (null, $"bad option '{name} {value}'");
            }
        }
        if (game == null || save == null) return (null, "--game and --save are needed");
        // Equal bounds pass and give a fixed delay.
        if (minMs > maxMs) return (null, "--min-ms is above --max-ms");
        return (new CrashOptions
        {
            GamePath = Path.GetFullPath(game),
            SavePath = Path.GetFullPath(save),
            Kills = kills,
            Seed = seed ?? Environment.TickCount & int.MaxValue,
            MinDelayMs = minMs,
            MaxDelayMs = maxMs,
            LastMinutes = lastMinutes,
        }, null);
    }

    /// <summary>
    /// NumberStyles.None admits digits only: "+5", "-1" and " 5" fail, as does a number too large
    /// for int.
    /// </summary>
    static bool Int(string s, int min, out int value) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= min;
}
