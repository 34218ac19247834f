using System.Diagnostics;
using System.Globalization;
using TimberIsles.Autoplay;
using TimberIsles.Desktop.CommandLine;
using TimberIsles.Desktop.Diagnostics;
using TimberIsles.Desktop.Platform;
using TimberIsles.Engine.Diagnostics;
using TimberIsles.Engine.Storage;
using TimberIsles.Game.Services;

namespace TimberIsles.Desktop.Autoplay;

/// <summary>
/// `--autoplay --headless`: the bot plays the desktop's scene with no window (and no display, GPU
/// or sound device), frames of 1/60 s of game time back to back. A progress line per game minute
/// and the summary go to stdout; the log goes beside the save and, for warnings, to stderr.
/// </summary>
public static class HeadlessAutoplay
{
    public static int Run(DesktopOptions options, TextWriter output, TextWriter errors)
    {
        string savePath;
        try
        {
            savePath = Path.GetFullPath(options.SavePath ?? SavePaths.DefaultSavePath());
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or NotSupportedException or PathTooLongException)
        {
            errors.WriteLine($"TimberIsles: {e.Message}");
            return 1;
        }

        using var log = DesktopLog.Open(savePath, options, errors, DesktopLog.HeadlessDefault);
        var previousLog = Log.Default;
        Log.Default = log;
        try
        {
            return Play(options, savePath, log, output, errors);
        }
        finally
        {
            Log.Default = previousLog;
        }
    }

    /// <summary>The process's resident memory and managed heap, and what the scene holds, after a full collection.</summary>
    static string SoakStats(Engine.Runtime.GameRuntime runtime)
    {
        // Collected first, so that the heap figure is what is alive, not what awaits the collector.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        using var self = Process.GetCurrentProcess();
        return string.Create(CultureInfo.InvariantCulture,
            $"rss_mb={self.WorkingSet64 / 1048576.0:F1} gc_heap_mb={GC.GetTotalMemory(false) / 1048576.0:F2} objects={runtime.Scene.ObjectCount} frame_hooks={runtime.Scene.FrameHookCount}");
    }

    static int Play(DesktopOptions options, string savePath, Log log, TextWriter output, TextWriter errors)
    {
        SqlitePreferences store;
        try
        {
            store = SqlitePreferences.Open(savePath, log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SaveInUseException)
        {
            errors.WriteLine($"TimberIsles: {e.Message}");
            return 1;
        }
        using (store)
        {
            using var notices = new SaveNotices(store, errors);
            if (options.CommitMarks)
            {
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"save: opened {store.OpenReport.Outcome.ToString().ToLowerInvariant()} {SaveDigest.Format(store.Digest())}"));
                output.Flush();
            }
            var folder = Path.GetDirectoryName(store.Path) ?? ".";
            var settings = SettingsFile.Load(folder, log);
            var session = AutoplayStart.Headless(App.CreateScene(options), store, settings, log, catchHookErrors: true, drawsPicture: false);
            GameServices.DeveloperMode = options.Dev;
            var runtime = session.Runtime;
            if (options.SoakStats) session.ProgressDetail = () => SoakStats(runtime);
            runtime.HookError += (e, context) => log.Error($"error in {context}: {e}");
            // Committed once per game second (and at once for a checkpoint), not every frame.
            var saver = new AutoplaySaver(store, runtime, options.CommitMarks ? output : null);
            runtime.FrameEnded += saver.AfterFrame;

            var clock = Stopwatch.StartNew();
            var minutes = options.GameMinutes ?? double.PositiveInfinity;
            var frames = options.Frames;
            // The game is over once all land is open: the run stops there, except in a soak or a
            // fault run, which play on for as long as they were asked to.
            var stopAtEnd = !options.SoakStats && !options.PlayOn;
            var stopped = () => stopAtEnd && session.AllOpen;
            if (frames is { } n)
                session.Play(minutes, () => session.Frames >= n || stopped(), output);
            else
                session.Play(minutes, stopped, output);
            if (stopped())
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"autoplay: all {session.Bot.Stats.PlatformsTotal} platforms open at game minute {session.GameMinutes:F1}, stopping"));
            saver.Flush();
            var wall = clock.Elapsed.TotalSeconds;

            foreach (var v in session.Invariants.Violations) errors.WriteLine($"TimberIsles: invariant broken: {v}");
            errors.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"autoplay: {session.Frames} frames, {session.GameMinutes * 60:F0} game seconds in {wall:F1} wall seconds ({session.GameMinutes * 60 / Math.Max(wall, 1e-6):F0} game seconds per second)"));
            output.WriteLine(session.ActivityLine());
            output.WriteLine(session.SummaryLine());
            return session.Invariants.Holding ? 0 : 3;
        }
    }
}
