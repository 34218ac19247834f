/*
 * Covers the command line options of the autoplay bot: which combinations parse, which are refused
 * and with what message. Most tests call the parser directly and look at the options or the error
 * it returns. The last one goes through the program's entry point to check the exit code and what
 * reaches standard error. No game is started here.
 */
using TimberIsles.Desktop.CommandLine;

namespace TimberIsles.Desktop.Tests.CommandLine;

public class AutoplayOptionTests
{
    /// <summary>
    /// Parses arguments that must be accepted; if they aren't, the test fails with the parser's own
    /// message.
    /// </summary>
    static DesktopOptions Good(params string[] args)
    {
        var r = OptionParser.Parse(args);
        Assert.True(r.Ok, r.Error);
        return r.Options!;
    }

    [Fact]
    public void TheHeadlessBotRunIsRead()
    {
        var o = Good("--autoplay", "--headless", "--game-minutes", "30", "--save", "/tmp/bot/save.db");
        // Compares whole option sets by value, so an option that was changed without being asked
        // for fails the test too.
        Assert.Equal(new DesktopOptions { Autoplay = true, Headless = true, GameMinutes = 30, SavePath = "/tmp/bot/save.db" }, o);
    }

    /// <summary>
    /// Null minutes means the option wasn't given and no limit is filled in. The third case shows
    /// that order doesn't matter: --headless may come before the --autoplay it needs.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--autoplay" }, false, null)]
    [InlineData(new[] { "--autoplay", "--game-minutes=2.5" }, false, 2.5)]
    [InlineData(new[] { "--game-minutes", "0.25", "--headless", "--autoplay" }, true, 0.25)]
    [InlineData(new[] { "--autoplay", "--headless", "--frames", "600" }, true, null)]
    public void AutoplayRunsInTheWindowUnlessHeadless(string[] args, bool headless, double? minutes)
    {
        var o = Good(args);
        Assert.True(o.Autoplay);
        Assert.Equal(headless, o.Headless);
        Assert.Equal(minutes, o.GameMinutes);
    }

    /// <summary>
    /// The counterpart to the refusals below: a screenshot, full screen and stats are accepted with
    /// the bot as long as --headless is absent.
    /// </summary>
    [Fact]
    public void TheWindowedBotMayBeWatchedAndPhotographed()
    {
        var o = Good("--autoplay", "--game-minutes", "1", "--screenshot", "/tmp/a.png", "--fullscreen", "--stats");
        Assert.Equal("/tmp/a.png", o.ScreenshotPath);
        Assert.True(o.Fullscreen);
    }

    /// <summary>
    /// Each message is a fragment the error must contain. "-5" is taken as a value and refused for
    /// its range, not read as an option. "1e3" and 9999999 get the same message as 0, so exponents
    /// and very large numbers are refused as well. An option that needs both --autoplay and
    /// --headless names just what is missing: --commit-marks alone asks for both, but after
    /// --autoplay it asks for --headless.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--headless" }, "--headless needs --autoplay")]
    [InlineData(new[] { "--game-minutes", "5" }, "--game-minutes needs --autoplay")]
    [InlineData(new[] { "--autoplay", "--game-minutes" }, "--game-minutes needs a value")]
    [InlineData(new[] { "--autoplay", "--game-minutes", "0" }, "above 0")]
    [InlineData(new[] { "--autoplay", "--game-minutes", "-5" }, "above 0")]
    [InlineData(new[] { "--autoplay", "--game-minutes", "ten" }, "above 0")]
    [InlineData(new[] { "--autoplay", "--game-minutes", "1e3" }, "above 0")]
    [InlineData(new[] { "--autoplay", "--game-minutes", "NaN" }, "above 0")]
    [InlineData(new[] { "--autoplay", "--game-minutes", "9999999" }, "above 0")]
    [InlineData(new[] { "--autoplay=yes" }, "--autoplay takes no value")]
    [InlineData(new[] { "--autoplay", "--autoplay" }, "--autoplay given twice")]
    [InlineData(new[] { "--autoplay", "--headless", "--screenshot", "/tmp/s.png" }, "--screenshot needs a window")]
    [InlineData(new[] { "--autoplay", "--headless", "--fullscreen" }, "--fullscreen needs a window")]
    [InlineData(new[] { "--autoplay", "--headless", "--stats" }, "cannot be used with --headless")]
    [InlineData(new[] { "--autoplay", "--export-save", "a.json" }, "cannot be used with --export-save")]
    [InlineData(new[] { "--autoplay", "--bench-objects", "100" }, "cannot be used with --bench-objects")]
    [InlineData(new[] { "--commit-marks" }, "--commit-marks needs --autoplay --headless")]
    [InlineData(new[] { "--autoplay", "--commit-marks" }, "--commit-marks needs --headless")]
    [InlineData(new[] { "--soak-stats" }, "--soak-stats needs --autoplay --headless")]
    [InlineData(new[] { "--autoplay", "--soak-stats" }, "--soak-stats needs --headless")]
    [InlineData(new[] { "--play-on" }, "--play-on needs --autoplay --headless")]
    [InlineData(new[] { "--autoplay", "--play-on" }, "--play-on needs --headless")]
    public void BadAutoplayCommandLinesSayWhatIsWrong(string[] args, string message)
    {
        var r = OptionParser.Parse(args);
        Assert.False(r.Ok);
        Assert.Contains(message, r.Error);
    }

    [Fact]
    public void UsageNamesTheAutoplayOptions()
    {
        foreach (var name in new[] { "--autoplay", "--headless", "--game-minutes N" }) Assert.Contains(name, OptionParser.Usage);
    }

    [Fact]
    public void ABadAutoplayOptionExitsWithTwoAndTheUsage()
    {
        var errors = new StringWriter();
        // Console.Error is shared by the whole process, so the old writer is kept and put back in
        // the finally block even when the assertion fails.
        var old = Console.Error;
        Console.SetError(errors);
        try
        {
            // "soon" is refused while parsing, so Main returns 2 without starting a game.
            Assert.Equal(2, Program.Main(new[] { "--autoplay", "--game-minutes", "soon" }));
        }
        finally
        {
            Console.SetError(old);
        }
        Assert.Contains("--game-minutes needs a number of minutes above 0, not 'soon'", errors.ToString());
        Assert.Contains("usage: TimberIsles", errors.ToString());
    }
}
