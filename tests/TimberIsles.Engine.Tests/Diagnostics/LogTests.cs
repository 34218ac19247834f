/*
 * Checks the log by writing through real Log instances and reading back what reached its two
 * outputs, a StringWriter in the console's place and a file in a temporary folder. The test
 * framework builds a new instance per test case, so _dir starts fresh and Dispose releases it
 * afterwards. Where the file's lines are read back, the log is disposed first, because the using
 * blocks end before the reading starts. Lines and WithoutTime then cut the output down to level
 * and message, so that expectations do not depend on the clock.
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
    public void LineGoesToConsoleAndFileWithDateTimeAndLevel(LogLevel level, string name)
    {
        var console = new StringWriter();
        var path = _dir.File("timber-isles.log");
        using (var log = new Log(console, path, LogLevel.Debug))
            log.Write(level, "the claw is stuck");

        // Braces are doubled because the string is interpolated: {{4}} reaches the regex as {4},
        // while {name} is filled in.
        var pattern = $@"^\d{{4}}-\d\d-\d\d \d\d:\d\d:\d\d\.\d\d\d {name} the claw is stuck$";
        Assert.Matches(pattern, Assert.Single(Lines(console.ToString())));
        Assert.Matches(pattern, Assert.Single(File.ReadAllLines(path)));
        // The stamp is the first 23 characters: 10 for the date, a space, and 12 for the time down
        // to milliseconds.
        var stamp = DateTime.ParseExact(File.ReadAllLines(path)[0][..23], "yyyy-MM-dd HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture);
        // Comparing with DateTime.Now pins the stamp to local time; a UTC stamp would fall outside
        // the range wherever the offset is not zero.
        Assert.InRange(DateTime.Now - stamp, TimeSpan.Zero, TimeSpan.FromMinutes(5));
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
            // Lowering the level on an open log has to work from the next line on, so "e" is kept
            // although "a", at the same level, was dropped.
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
        // A folder already standing at the path makes opening it as a file fail.
        Directory.CreateDirectory(path);
        using var log = new Log(console, path);
        log.Info("first");
        log.Error("second");

        Assert.Null(log.FilePath);
        var lines = Lines(console.ToString());
        // One warning and two messages; a second report of the failure would make four lines.
        Assert.Equal(3, lines.Length);
        Assert.Matches($@"^\S+ \S+ WARNING the log file {Regex.Escape(path)} cannot be opened \(.+\); logging to stderr only$", lines[0]);
        Assert.Equal(["INFO first", "ERROR second"], lines[1..].Select(WithoutTime));
    }

    [Fact]
    public void FileIsAppendedAcrossRunsAndAnOversizedOneIsKeptAsOld()
    {
        // The parent folder does not exist yet, so the log has to create it.
        var path = Path.Combine(_dir.Path, "new folder", "timber-isles.log");
        using (var log = new Log(null, path))
            log.Info("run one");
        using (var log = new Log(null, path))
            log.Info("run two");
        Assert.Equal(["INFO run one", "INFO run two"], File.ReadAllLines(path).Select(WithoutTime));

        // The two lines already there plus this many one-byte characters exceed the limit whatever
        // its value. The filler has no line break and follows the last line's end, so the first
        // line stays readable.
        File.AppendAllText(path, new string('x', (int)Log.MaxFileBytesAtStart));
        using (var log = new Log(null, path))
            log.Info("run three");
        Assert.Equal(["INFO run three"], File.ReadAllLines(path).Select(WithoutTime));
        Assert.StartsWith("INFO run one", WithoutTime(File.ReadLines(Log.OldFile(path, 1)).First()));
    }

    [Fact]
    public void RotationKeepsTheNewestOldFilesAndDropsTheOldest()
    {
        var path = _dir.File("timber-isles.log");
        // Each run leaves an oversized file behind, so the next start has to rotate it. If three
        // old files were kept, runs 1 to 5 would be followed by the last run, leaving runs 5, 4
        // and 3 as old files 1, 2 and 3.
        for (var run = 1; run <= Log.KeptOldFiles + 2; run++)
        {
            using (var log = new Log(null, path))
                log.Info($"run {run}");
            File.AppendAllText(path, new string('x', (int)Log.MaxFileBytesAtStart));
        }
        using (var log = new Log(null, path))
            log.Info("last run");

        var runs = Log.KeptOldFiles + 2;
        Assert.Equal(["INFO last run"], File.ReadAllLines(path).Select(WithoutTime));
        for (var n = 1; n <= Log.KeptOldFiles; n++)
            Assert.Equal($"INFO run {runs + 1 - n}", WithoutTime(File.ReadLines(Log.OldFile(path, n)).First()));
        Assert.False(File.Exists(Log.OldFile(path, Log.KeptOldFiles + 1)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ALogFileThatIsASymbolicLinkIsNotWrittenThrough(bool targetExists)
    {
        // Creating a symbolic link on Windows can need extra rights, so there the test passes
        // without checking anything.
        if (OperatingSystem.IsWindows()) return;
        var target = _dir.File("someone else's file");
        if (targetExists) File.WriteAllText(target, "keep me\n");
        var path = _dir.File("timber-isles.log");
        File.CreateSymbolicLink(path, target);
        var console = new StringWriter();
        using (var log = new Log(console, path))
        {
            log.Info("first");
            log.Info("second");
            Assert.Null(log.FilePath);
        }

        // An existing target must keep its text, and a dangling link must not bring its target
        // into being.
        Assert.Equal(targetExists, File.Exists(target));
        if (targetExists) Assert.Equal("keep me\n", File.ReadAllText(target));
        // The link itself must survive too, rather than be replaced by a plain file.
        Assert.NotNull(new FileInfo(path).LinkTarget);
        var lines = Lines(console.ToString());
        Assert.Matches($@"^\S+ \S+ WARNING the log file {Regex.Escape(path)} is a symbolic link, which is not followed; logging to stderr only$", lines[0]);
        Assert.Equal(["INFO first", "INFO second"], lines[1..].Select(WithoutTime));
    }

    static string[] Lines(string text) => text.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);

    /// <summary>The line without its date and time.</summary>
    static string WithoutTime(string line) => line[(line.IndexOf(' ', line.IndexOf(' ') + 1) + 1)..];
}
