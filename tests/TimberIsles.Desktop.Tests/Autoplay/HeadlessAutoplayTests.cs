using TimberIsles.Desktop.Autoplay;
using TimberIsles.Desktop.CommandLine;
using TimberIsles.Engine.Diagnostics;
using TimberIsles.Engine.Storage;
using TimberIsles.Game.Core;

namespace TimberIsles.Desktop.Tests.Autoplay;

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

        Assert.True(code == 0, errors.ToString());
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(3, lines.Length);
        Assert.StartsWith("autoplay: minute=1 coins=", lines[0]);
        Assert.StartsWith("autoplay: minute=2 coins=", lines[1]);
        Assert.Matches(@"^summary: game_minutes=2 platforms_open=\d+/\d+ coins=\d+ logs_sold=\d+$", lines[^1]);

        // What the bot gathered is in the save.
        using var store = SqlitePreferences.Open(save, Log.Null);
        var carried = 0;
        for (var t = 1; t <= SaveKeys.LogTypes; t++) carried += store.GetInt(SaveKeys.LogsCount(t), 0);
        Assert.True(carried > 0, "the bot carried no logs into the save");
    }
}
