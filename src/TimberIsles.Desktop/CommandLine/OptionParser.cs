/*
 * Turns the argument list into a DesktopOptions record or a single error message, stopping at the
 * first thing wrong. Parse walks the words left to right, splits off a value after '=' and copies
 * the record with one property changed per option, while TakeValue fetches values and the small
 * number and level readers check them. Rules that span several options run after the loop, so the
 * order of the words does not decide whether a combination is accepted. No state outlives a call.
 */
using System.Globalization;
using TimberIsles.Engine.Diagnostics;

namespace TimberIsles.Desktop.CommandLine;

/// <summary>The outcome of reading the command line: options, or a message saying what was wrong.</summary>
public readonly record struct ParseResult(DesktopOptions? Options, string? Error)
{
    /// <summary>
    /// Parse fills exactly one of the two members, so Options alone decides; a default ParseResult
    /// has both null and counts as failed.
    /// </summary>
    public bool Ok => Options != null;
}

/// <summary>Reads the command line by hand: every option is a long name, values follow as the next word or after '='.</summary>
public static class OptionParser
{
    /// <summary>
    /// Plain text with no link to the switch in Parse, so a new option has to be added here by
    /// hand. The options marked hidden in DesktopOptions, such as --bench-world and --commit-marks,
    /// are parsed but not listed.
    /// </summary>
    public const string Usage =
        """
        usage: TimberIsles [options]

          --save PATH        save file (default: $XDG_DATA_HOME/timber-isles/save.db,
                             or ~/.local/share/timber-isles/save.db)
          --fullscreen       start in fullscreen (F11 or Alt+Enter toggles it)
          --frames N         quit after N frames
          --screenshot PATH  write a PNG of the last frame
          --dev              show the developer panel
          --uncapped         no frame cap and no vsync (for measuring)
          --stats            print frame statistics at exit
          --export-save FILE write the save as JSON to FILE and exit
          --import-save FILE check FILE and make it the save (the old one is backed up), then exit
          --autoplay         the bot plays the game through the player's input (in the window)
          --headless         with --autoplay: no window, as fast as the machine allows
          --game-minutes N   with --autoplay: stop after N minutes of game time
          --log-level LEVEL  the least the log keeps: error, warning, info or debug
                             (default: info; warning with --headless)
          --version          show the version and the commit it was built from
          --help             show this text
        """;

    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Length 2 is a bare "--", which is refused rather than taken as the end of the
            // options. A value in a word of its own does not come through here, since TakeValue
            // has stepped over it.
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
                return Fail($"unexpected argument '{arg}'");
            var name = arg;
            string? inline = null;
            // Only the first '=' splits: "--save=a=b" gives the name --save and the value a=b.
            // "--save=" gives an empty inline value, not null, which TakeValue then refuses.
            var eq = arg.IndexOf('=');
            if (eq > 0)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }
            // Checked on the name without its value, so "--save=a --save b" is refused too;
            // otherwise the later value would silently replace the earlier one.
            if (!seen.Add(name)) return Fail($"option {name} given twice");

            switch (name)
            {
                case "--fullscreen": o = o with { Fullscreen = true }; break;
                case "--dev": o = o with { Dev = true }; break;
                case "--uncapped": o = o with { Uncapped = true }; break;
                case "--stats": o = o with { Stats = true }; break;
                case "--autoplay": o = o with { Autoplay = true }; break;
                case "--headless": o = o with { Headless = true }; break;
                case "--commit-marks": o = o with { CommitMarks = true }; break;
                case "--soak-stats": o = o with { SoakStats = true }; break;
                case "--play-on": o = o with { PlayOn = true }; break;
                case "--help" or "-h": o = o with { Help = true }; break;
                case "--version": o = o with { Version = true }; break;
                // These labels, the inner switch and TakesValue hold the same names and must
                // change together. A name missing from the inner switch would have its value read
                // and dropped without an error.
                case "--save" or "--screenshot" or "--check-png" or "--frames" or "--bench-objects" or "--bench-world" or "--export-save" or "--import-save" or "--game-minutes" or "--show-window"
                    or "--log-level" or "--write-icon":
                    {
                        // Passes i by ref because the value may be the next word: for "--frames
                        // 10" it moves onto 10, and the loop's own i++ then goes past it.
                        if (!TakeValue(args, ref i, inline, name, out var value, out var error)) return Fail(error);
                        switch (name)
                        {
                            case "--save": o = o with { SavePath = value }; break;
                            case "--screenshot": o = o with { ScreenshotPath = value }; break;
                            case "--check-png": o = o with { CheckPng = value }; break;
                            case "--show-window":
                                // Matches the exact letter case, so "Cars" is refused; the list is
                                // the one kept beside the code that opens the windows.
                                if (!Demo.WindowShow.Names.Contains(value)) return Fail($"--show-window takes one of {string.Join(", ", Demo.WindowShow.Names)}, not '{value}'");
                                o = o with { ShowWindow = value };
                                break;
                            case "--export-save": o = o with { ExportSavePath = value }; break;
                            case "--import-save": o = o with { ImportSavePath = value }; break;
                            case "--write-icon": o = o with { WriteIconPath = value }; break;
                            case "--log-level":
                                if (LevelNamed(value) is not { } level) return Fail($"--log-level needs one of error, warning, info, debug, not '{value}'");
                                o = o with { LogLevel = level };
                                break;
                            case "--frames":
                                if (!PositiveInt(value, out var frames)) return Fail($"--frames needs a whole number of at least 1, not '{value}'");
                                o = o with { Frames = frames };
                                break;
                            case "--game-minutes":
                                // PositiveMinutes reads digits and a point in the invariant
                                // culture, so "1.5" passes whatever the user's locale, while
                                // "1,5", "-1" and "1e3" fail.
                                if (!PositiveMinutes(value, out var minutes)) return Fail($"--game-minutes needs a number of minutes above 0, not '{value}'");
                                o = o with { GameMinutes = minutes };
                                break;
                            case "--bench-objects":
                                if (!PositiveInt(value, out var n)) return Fail($"--bench-objects needs a whole number of at least 1, not '{value}'");
                                o = o with { BenchObjects = n };
                                break;
                            case "--bench-world":
                                // A failed parse leaves copies at 0, which the upper limit alone
                                // would let through, so both tests are needed.
                                if (!PositiveInt(value, out var copies) || copies > 64) return Fail($"--bench-world needs a whole number from 1 to 64, not '{value}'");
                                o = o with { BenchWorld = copies };
                                break;
                        }
                        break;
                    }
                default:
                    return Fail($"unknown option '{name}'");
            }
            // Only known names get here, as the default case has returned. For "--dev=1" the flag
            // is already set in o, but the failure drops o as a whole.
            if (inline != null && !TakesValue(name)) return Fail($"option {name} takes no value");
        }
        if (o.ExportSavePath != null && o.ImportSavePath != null) return Fail("--export-save and --import-save cannot be used together");
        // Zero means not given: PositiveInt lets no 0 through, so a bench option that was used is
        // above 0.
        if (o.BenchWorld > 0 && o.BenchObjects > 0) return Fail("--bench-world and --bench-objects cannot be used together");
        var autoplayError = CheckAutoplay(o);
        if (autoplayError != null) return Fail(autoplayError);
        return new ParseResult(o, null);
    }

    /// <summary>
    /// Used only to refuse a value on a plain flag. A name handled with a value in Parse but absent
    /// here would work as "--name value" and fail as "--name=value".
    /// </summary>
    static bool TakesValue(string name) => name is "--save" or "--screenshot" or "--check-png" or "--frames" or "--bench-objects" or "--bench-world" or "--export-save" or "--import-save" or "--game-minutes" or "--show-window"
        or "--log-level" or "--write-icon";

    /// <summary>
    /// Ignores letter case, so "INFO" works, unlike the option names. Null means no such level and
    /// becomes an error in Parse; it is not the null LogLevel that leaves the choice to the mode.
    /// </summary>
    static LogLevel? LevelNamed(string name) => name.ToLowerInvariant() switch
    {
        "error" => LogLevel.Error,
        "warning" => LogLevel.Warning,
        "info" => LogLevel.Info,
        "debug" => LogLevel.Debug,
        _ => null,
    };

    /// <summary>The autoplay options need --autoplay; without a window nothing can be drawn or shown full screen.</summary>
    static string? CheckAutoplay(DesktopOptions o)
    {
        // Every path in this block returns, so the checks below can count on Autoplay being set.
        if (!o.Autoplay)
        {
            if (o.Headless) return "--headless needs --autoplay";
            if (o.GameMinutes != null) return "--game-minutes needs --autoplay";
            if (o.CommitMarks) return "--commit-marks needs --autoplay --headless";
            if (o.SoakStats) return "--soak-stats needs --autoplay --headless";
            if (o.PlayOn) return "--play-on needs --autoplay --headless";
            return null;
        }
        // An export or import exits without running the game, so the bot would have nothing to
        // play.
        if (o.ExportSavePath != null || o.ImportSavePath != null) return "--autoplay cannot be used with --export-save or --import-save";
        if (o.BenchObjects > 0) return "--autoplay cannot be used with --bench-objects";
        if (o.BenchWorld > 0) return "--autoplay cannot be used with --bench-world";
        // --game-minutes is accepted here, as it also limits a bot playing in the window.
        if (!o.Headless)
        {
            if (o.CommitMarks) return "--commit-marks needs --headless";
            if (o.PlayOn) return "--play-on needs --headless";
            return o.SoakStats ? "--soak-stats needs --headless" : null;
        }
        // From here on both --autoplay and --headless are set, and what is left to refuse is what
        // needs or measures a window, or lifts a cap that is not there.
        if (o.ScreenshotPath != null) return "--screenshot needs a window: it cannot be used with --headless";
        if (o.Fullscreen) return "--fullscreen needs a window: it cannot be used with --headless";
        if (o.Stats) return "--stats measures the window: it cannot be used with --headless";
        if (o.Uncapped) return "--headless is never capped: --uncapped is not needed";
        return null;
    }

    /// <summary>A plain decimal number of minutes above 0 (at most a year of game time).</summary>
    static bool PositiveMinutes(string s, out double value) =>
        double.TryParse(s, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out value) && value > 0 && value <= 525_600;

    /// <summary>
    /// An inline value comes first; otherwise the next word is taken unless it starts with "--". So
    /// "--save --dev" is a missing value, not a file called --dev, which would have to be written
    /// "--save=--dev".
    /// </summary>
    static bool TakeValue(IReadOnlyList<string> args, ref int i, string? inline, string name, out string value, out string error)
    {
        error = "";
        if (inline != null)
        {
            value = inline;
        }
        else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            value = args[++i];
        }
        else
        {
            value = "";
            error = $"option {name} needs a value";
            return false;
        }
        // Catches "--save=" and an empty next word alike, so Parse does not have to handle an
        // empty value.
        if (value.Length == 0)
        {
            error = $"option {name} needs a value";
            return false;
        }
        return true;
    }

    /// <summary>
    /// NumberStyles.None takes digits only: "+5", " 5" and "1,000" fail, and so does a number too
    /// large for an int.
    /// </summary>
    static bool PositiveInt(string s, out int value) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= 1;

    static ParseResult Fail(string message) => new(null, message);
}
