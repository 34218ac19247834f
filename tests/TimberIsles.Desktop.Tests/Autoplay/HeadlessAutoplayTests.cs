/*
 * Runs the whole autoplay bot in process, without a window, and judges it by its exit code, its
 * printed lines and the save it leaves. One test plays two game minutes from a new save and checks
 * the form and order of the output. The other prepares a save with all land open and checks which
 * options let the run go on. Output is read from the end, where the closing lines have fixed
 * places.
 */
using TimberIsles.Desktop.Autoplay;
using TimberIsles.Desktop.CommandLine;
using TimberIsles.Engine.Diagnostics;
using TimberIsles.Engine.Storage;
using TimberIsles.Game.Core;

namespace TimberIsles.Desktop.Tests.Autoplay;

/// <summary>
/// Tests in one xUnit collection don't run in parallel with each other, so these games take turns
/// with others under the same name.
/// </summary>
[Collection(HeadlessGames.Name)]
public sealed class HeadlessAutoplayTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("timber-isles-headless-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void AHeadlessRunPlaysItsGameMinutesIntoTheSaveAndEndsWithTheSummary()
    {
        var save = Path.Combine(_folder, "save.db");
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = HeadlessAutoplay.Run(new DesktopOptions { Autoplay = true, Headless = true, GameMinutes = 2, SavePath = save }, output, errors);

        // On a failed run the assertion shows the run's own error text.
        Assert.True(code == 0, errors.ToString());
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // A progress line per game minute (a line for land opened may come between), what the bot
        // did besides selling, and the summary last.
        var minutes = lines.Where(l => l.StartsWith("autoplay: minute=", StringComparison.Ordinal)).ToArray();
        Assert.Equal(2, minutes.Length);
        Assert.StartsWith("autoplay: minute=1 coins=", minutes[0]);
        Assert.StartsWith("autoplay: minute=2 coins=", minutes[1]);
        // Except keeps the order, so the two lines skipped at the end are the tally and the
        // summary, matched next; whatever remains must report opened land.
        Assert.All(lines.Except(minutes).SkipLast(2), l => Assert.Matches(@"^autoplay: opened platforms_open=\d+/\d+ at game minute [\d.]+$", l));
        Assert.Matches(@"^autoplay: upgrades_bought=\d+ videos_watched=\d+ bonuses_taken=\d+ houses_built=\d+ gardens_planted=\d+ plans_given_up=\d+$", lines[^2]);
        Assert.Matches(@"^summary: game_minutes=2 platforms_open=\d+/\d+ coins=\d+ logs_sold=\d+$", lines[^1]);

        // What the bot gathered is in the save.
        using var store = SqlitePreferences.Open(save, Log.Null);
        var carried = 0;
        // Log types count from 1 up to and including LogTypes, and a missing key adds 0.
        for (var t = 1; t <= SaveKeys.LogTypes; t++) carried += store.GetInt(SaveKeys.LogsCount(t), 0);
        Assert.True(carried > 0, "the bot carried no logs into the save");
    }

    /// <summary>
    /// The cases are a plain run, a soak run and a play-on run; either flag alone must keep the
    /// game going.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void AHeadlessRunStopsOnceAllLandIsOpenButASoakOrAFaultRunPlaysOn(bool soak, bool playOn)
    {
        var save = Path.Combine(_folder, "open.db");
        using (var store = SqlitePreferences.Open(save, Log.Null))
        {
            // A game played to the end: every platform of the world open.
            store.SetInt(SaveKeys.DefaultsSet, 1);
            // Platforms are numbered 0 to 17, which gives the 18/18 expected in the summaries.
            for (var i = 0; i < 18; i++) store.SetInt(SaveKeys.PlatformActive(i), 1);
            // Committed and closed before the run opens the same file, so the run starts from this
            // state.
            store.Commit();
        }
        var output = new StringWriter();
        var errors = new StringWriter();
        // A run that plays on gets 1.5 minutes, enough for one progress line. The plain run gets
        // 5, a limit it must stop well short of.
        var options = new DesktopOptions { Autoplay = true, Headless = true, GameMinutes = soak || playOn ? 1.5 : 5, SavePath = save, SoakStats = soak, PlayOn = playOn };
        var code = HeadlessAutoplay.Run(options, output, errors);

        Assert.True(code == 0, errors.ToString());
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (soak || playOn)
        {
            Assert.Contains(lines, l => l.StartsWith("autoplay: minute=1 ", StringComparison.Ordinal));
            Assert.DoesNotContain(lines, l => l.EndsWith(", stopping", StringComparison.Ordinal));
            Assert.Matches(@"^summary: game_minutes=1\.5 platforms_open=18/18 ", lines[^1]);
        }
        else
        {
            Assert.DoesNotContain(lines, l => l.StartsWith("autoplay: minute=", StringComparison.Ordinal));
            // Third from the end, because the tally and the summary still follow an early stop.
            Assert.Matches(@"^autoplay: all 18 platforms open at game minute 0\.0, stopping$", lines[^3]);
            // Accepts a plain 0 or a fraction such as 0.02, as the stop may come some frames into
            // the game.
            Assert.Matches(@"^summary: game_minutes=0(\.\d+)? platforms_open=18/18 ", lines[^1]);
        }
    }
}
