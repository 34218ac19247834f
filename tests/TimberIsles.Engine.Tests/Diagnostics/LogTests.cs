/*
 * Checks what Log writes to a console writer and to a file, which lines it drops, and how it
 * treats a file that is blocked or has grown too large. Each test has its own temporary folder and
 * a StringWriter or null as the console. The log is disposed before its file is read, so that the
 * lines are written out and the file is closed. The helpers Lines and WithoutTime strip what
 * differs between runs.
 */
using System.Text.RegularExpressions;
using TimberIsles.Engine.Diagnostics;
using TimberIsles.Engine.Tests.Storage;

namespace TimberIsles.Engine.Tests.Diagnostics;

public sealed class LogTests : IDisposable
{
    readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [Theory]
    [InlineData(LogLevel.Debug, "DEBUG")]
    [InlineData(LogLevel.Info, "INFO")]
    [InlineData(LogLevel.Warning, "WARNING")]
    [InlineData(LogLevel.Error, "ERROR")]
    public void LineGoesToConsoleAndFileWithTimeAndLevel(LogLevel level, string name)
    {
        var console = new StringWriter();
        var path = _dir.File("timber-isles.log");
        using (var log = new Log(console, path, LogLevel.Debug))
            log.Write(level, "the claw is stuck");

        // Anchored at both ends, so anything extra before the time or after the message fails; the
        // time carries milliseconds.
        var pattern = $@"^\d\d:\d\d:\d\d\.\d\d\d {name} the claw is stuck$";
        Assert.Matches(pattern, Assert.Single(Lines(console.ToString())));
        Assert.Matches(pattern, Assert.Single(File.ReadAllLines(path)));
    }

    [Fact]
    public void LinesBelowTheMinimumLevelAreDropped()
    {
        var console = new StringWriter();
        var path = _dir.File("timber-isles.log");
        using (var log = new Log(console, path, LogLevel.Warning))
        {
            Assert.False(log.IsEnabled(LogLevel.Info));
            log.Debug("a");
            log.Info("b");
            log.Warning("c");
            log.Error("d");
            // The level can be changed on an open log and takes effect from the next line, so "e"
            // is kept although "a" was dropped at the same level.
            log.MinimumLevel = LogLevel.Debug;
            log.Debug("e");
        }
        string[] kept = ["WARNING c", "ERROR d", "DEBUG e"];
        Assert.Equal(kept, Lines(console.ToString()).Select(WithoutTime));
        Assert.Equal(kept, File.ReadAllLines(path).Select(WithoutTime));
    }

    [Fact]
    public void FileThatCannotBeOpenedIsReportedOnceAndTheConsoleGoesOn()
    {
        var console = new StringWriter();
        var path = _dir.File("a folder, not a file");
        // A folder in the file's place makes opening fail on every platform, without changing
        // permissions.
        Directory.CreateDirectory(path);
        using var log = new Log(console, path);
        log.Info("first");
        log.Error("second");

        // A null path tells callers that there is no log file.
        Assert.Null(log.FilePath);
        var lines = Lines(console.ToString());
        // One warning from opening the log and the two messages; a second warning for each failed
        // write would make more.
        Assert.Equal(3, lines.Length);
        Assert.Matches($@"^\S+ WARNING the log file {Regex.Escape(path)} cannot be opened \(.+\); logging to stderr only$", lines[0]);
        Assert.Equal(["INFO first", "ERROR second"], lines[1..].Select(WithoutTime));
    }

    [Fact]
    public void FileIsAppendedAcrossRunsAndAnOversizedOneIsKeptAsOld()
    {
        // The folder "new folder" does not exist yet, so the log has to create it.
        var path = Path.Combine(_dir.Path, "new folder", "timber-isles.log");
        using (var log = new Log(null, path))
            log.Info("run one");
        using (var log = new Log(null, path))
            log.Info("run two");
        Assert.Equal(["INFO run one", "INFO run two"], File.ReadAllLines(path).Select(WithoutTime));

        // The filler alone is as long as the limit, and with the two lines already there the file
        // is certainly over it.
        File.AppendAllText(path, new string('x', (int)Log.MaxFileBytesAtStart));
        // The size is checked when the log is opened: the large file moves to the name with ".old"
        // and this run starts an empty one.
        using (var log = new Log(null, path))
            log.Info("run three");
        Assert.Equal(["INFO run three"], File.ReadAllLines(path).Select(WithoutTime));
        Assert.StartsWith("INFO run one", WithoutTime(File.ReadLines(path + ".old").First()));
    }

    static string[] Lines(string text) => text.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// Cuts after the first space; in a line without one, IndexOf gives -1 and the whole line is
    /// kept.
    /// </summary>
    static string WithoutTime(string line) => line[(line.IndexOf(' ') + 1)..];
}
