/*
 * Covers the general command line: defaults, each way of giving a value, the measuring and save
 * transfer options, and the errors for bad input. Accepted lines go through a helper that fails
 * with the parser's message and hands back the options. Refused lines are table cases, each
 * pairing arguments with part of the expected error. The parser takes arguments as the shell has
 * already split them, so a path with a space is one entry.
 */
using TimberIsles.Desktop.CommandLine;
using TimberIsles.Engine.Diagnostics;

namespace TimberIsles.Desktop.Tests.CommandLine;

public class OptionParserTests
{
    /// <summary>
    /// Returns the options of a line that must parse; each call parses afresh, so one test can try
    /// several lines without them affecting each other.
    /// </summary>
    static DesktopOptions Good(params string[] args)
    {
        var r = OptionParser.Parse(args);
        Assert.True(r.Ok, r.Error);
        return r.Options!;
    }

    [Fact]
    public void NoArgumentsIsAnOrdinaryRun()
    {
        // Value equality makes this a check of every default at once: parsing nothing must change
        // nothing.
        Assert.Equal(new DesktopOptions(), Good());
    }

    [Fact]
    public void EveryOptionIsRead()
    {
        var o = Good("--save", "/tmp/a b/save.db", "--fullscreen", "--frames", "120", "--screenshot", "/tmp/x.png",
            "--dev", "--uncapped", "--stats");
        // Options not listed keep their defaults and are compared too, so a flag that also set
        // another one would show up here.
        Assert.Equal(new DesktopOptions
        {
            SavePath = "/tmp/a b/save.db",
            Fullscreen = true,
            Frames = 120,
            ScreenshotPath = "/tmp/x.png",
            Dev = true,
            Uncapped = true,
            Stats = true,
        }, o);
    }

    /// <summary>
    /// Both forms may be mixed on one line, as in the second case. The last case is the largest
    /// int, 2147483647, which must still be accepted; a larger number is among the refusals below.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames=7" }, 7, null)]
    [InlineData(new[] { "--screenshot=/tmp/s.png", "--frames", "1" }, 1, "/tmp/s.png")]
    [InlineData(new[] { "--frames", "2147483647" }, int.MaxValue, null)]
    public void ValuesMayFollowAnEqualsSign(string[] args, int frames, string? shot)
    {
        var o = Good(args);
        Assert.Equal(frames, o.Frames);
        Assert.Equal(shot, o.ScreenshotPath);
    }

    /// <summary>
    /// Each option is parsed on its own, as some of them exclude each other: --export-save with
    /// --import-save is refused below.
    /// </summary>
    [Fact]
    public void HiddenMeasuringOptionsAreRead()
    {
        Assert.Equal(5000, Good("--bench-objects", "5000").BenchObjects);
        Assert.Equal(8, Good("--bench-world", "8").BenchWorld);
        Assert.Equal("/tmp/x.png", Good("--check-png", "/tmp/x.png").CheckPng);
        Assert.Equal("upgrades", Good("--show-window", "upgrades").ShowWindow);
        Assert.True(Good("--help").Help);
        Assert.Equal("out.json", Good("--export-save", "out.json").ExportSavePath);
        Assert.Equal("in.json", Good("--import-save=in.json").ImportSavePath);
    }

    /// <summary>
    /// Names are matched without regard to case, as "DEBUG" shows.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--log-level", "error" }, LogLevel.Error)]
    [InlineData(new[] { "--log-level", "warning" }, LogLevel.Warning)]
    [InlineData(new[] { "--log-level=info" }, LogLevel.Info)]
    [InlineData(new[] { "--log-level", "DEBUG", "--autoplay", "--headless" }, LogLevel.Debug)]
    public void TheLogLevelIsNamed(string[] args, LogLevel level)
    {
        Assert.Equal(level, Good(args).LogLevel);
        // Without the option the level stays null, so a caller can tell "not given" from a level
        // that was chosen.
        Assert.Null(Good().LogLevel);
    }

    [Fact]
    public void VersionAndTheInstallersIconAreAskedFor()
    {
        Assert.True(Good("--version").Version);
        Assert.False(Good().Version);
        Assert.Equal("/tmp/icons/timber-isles.png", Good("--write-icon", "/tmp/icons/timber-isles.png").WriteIconPath);
    }

    /// <summary>
    /// The cases fix several boundaries. "--frames=" counts as having no value, and "--frames
    /// --stats" doesn't swallow the next option, yet "-5" is read as a value and fails as a number.
    /// 99999999999 doesn't fit an int. A log level must be a name, so "2" is refused although it
    /// could stand for an enum value. Two dashes make an unknown option, while "-x" and a bare word
    /// are unexpected arguments. Giving --frames twice is refused even when the two forms differ,
    /// and 65 is one past the --bench-world limit.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--log-level" }, "--log-level needs a value")]
    [InlineData(new[] { "--log-level", "verbose" }, "--log-level needs one of error, warning, info, debug, not 'verbose'")]
    [InlineData(new[] { "--log-level=" }, "--log-level needs a value")]
    [InlineData(new[] { "--log-level", "2" }, "--log-level needs one of")]
    [InlineData(new[] { "--version=1" }, "--version takes no value")]
    [InlineData(new[] { "--write-icon" }, "--write-icon needs a value")]
    [InlineData(new[] { "--bogus" }, "unknown option '--bogus'")]
    [InlineData(new[] { "-x" }, "unexpected argument '-x'")]
    [InlineData(new[] { "save.db" }, "unexpected argument 'save.db'")]
    [InlineData(new[] { "--frames" }, "--frames needs a value")]
    [InlineData(new[] { "--frames", "--stats" }, "--frames needs a value")]
    [InlineData(new[] { "--frames", "ten" }, "whole number")]
    [InlineData(new[] { "--frames", "0" }, "whole number")]
    [InlineData(new[] { "--frames", "-5" }, "whole number")]
    [InlineData(new[] { "--frames", "1.5" }, "whole number")]
    [InlineData(new[] { "--frames", "99999999999" }, "whole number")]
    [InlineData(new[] { "--frames=" }, "--frames needs a value")]
    [InlineData(new[] { "--save" }, "--save needs a value")]
    [InlineData(new[] { "--show-window", "shop" }, "--show-window takes one of settings, upgrades")]
    [InlineData(new[] { "--screenshot" }, "--screenshot needs a value")]
    [InlineData(new[] { "--stats=yes" }, "--stats takes no value")]
    [InlineData(new[] { "--dev", "--dev" }, "--dev given twice")]
    [InlineData(new[] { "--frames", "5", "--frames=6" }, "--frames given twice")]
    [InlineData(new[] { "--bench-objects", "none" }, "whole number")]
    [InlineData(new[] { "--bench-world", "65" }, "from 1 to 64")]
    [InlineData(new[] { "--bench-world", "2", "--bench-objects", "9" }, "cannot be used together")]
    [InlineData(new[] { "--bench-world", "2", "--autoplay" }, "--autoplay cannot be used with --bench-world")]
    [InlineData(new[] { "--import-save" }, "--import-save needs a value")]
    [InlineData(new[] { "--export-save", "a.json", "--import-save", "b.json" }, "cannot be used together")]
    public void BadCommandLinesSayWhatIsWrong(string[] args, string message)
    {
        var r = OptionParser.Parse(args);
        // Checked first, so a line that parses by mistake fails here and not on a missing message.
        Assert.False(r.Ok);
        Assert.Contains(message, r.Error);
    }

    [Fact]
    public void UsageNamesEveryPublicOption()
    {
        // The measuring options are left out of this list, so nothing here requires the usage text
        // to mention them; a new public option has to be added by hand.
        foreach (var name in new[] { "--save", "--fullscreen", "--frames", "--screenshot", "--dev", "--uncapped", "--stats", "--log-level", "--version", "--help" })
            Assert.Contains(name, OptionParser.Usage);
    }
}
