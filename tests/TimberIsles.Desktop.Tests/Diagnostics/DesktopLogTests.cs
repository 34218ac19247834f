/*
 * Writes one message of each level through a log opened beside a save, then checks that the log
 * file and the console kept the same levels. The temporary folder is removed after each case.
 */
using TimberIsles.Desktop.CommandLine;
using TimberIsles.Desktop.Diagnostics;
using TimberIsles.Engine.Diagnostics;
using TimberIsles.Engine.Storage;

namespace TimberIsles.Desktop.Tests.Diagnostics;

public sealed class DesktopLogTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("timber-isles-log-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// With no level asked for, the default of the mode decides; a level asked for wins over it,
    /// whether it lets more through (Debug) or less (Error).
    /// </summary>
    [Theory]
    [InlineData(null, DesktopLog.WindowDefault, "INFO,WARNING,ERROR")]
    [InlineData(null, DesktopLog.HeadlessDefault, "WARNING,ERROR")]
    [InlineData(LogLevel.Debug, DesktopLog.WindowDefault, "DEBUG,INFO,WARNING,ERROR")]
    [InlineData(LogLevel.Debug, DesktopLog.HeadlessDefault, "DEBUG,INFO,WARNING,ERROR")]
    [InlineData(LogLevel.Error, DesktopLog.WindowDefault, "ERROR")]
    public void TheLogBesideTheSaveKeepsTheLevelAskedFor(LogLevel? asked, LogLevel modeDefault, string kept)
    {
        var save = Path.Combine(_folder, "save.db");
        var console = new StringWriter();
        // The log has to be disposed before its file is read, so the block ends ahead of the
        // checks.
        using (var log = DesktopLog.Open(save, new DesktopOptions { LogLevel = asked }, console, modeDefault))
        {
            log.Debug("d");
            log.Info("i");
            log.Warning("w");
            log.Error("e");
        }

        // The level is the third word of a line, so a change to the line format breaks this.
        var levels = File.ReadAllLines(SavePaths.LogPathBeside(save)).Select(l => l.Split(' ')[2]);
        Assert.Equal(kept, string.Join(",", levels));
        Assert.Equal(kept, string.Join(",", console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split(' ')[2])));
    }
}
