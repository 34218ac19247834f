/*
 * Plays the game headless with the bot for a set span of game time and reports what each part of a
 * frame costs in time and allocation. Every pass of the loop runs the bot, the engine frame, the
 * checks and the commit in that order, with a timestamp between neighbours, and adds the
 * differences to running sums. Traces and violation dumps are printed along the way, the means
 * after the loop. The save lives in a temporary folder, and the store and log are declared inside
 * the try so that they are closed before the finally block deletes it.
 */
using System.Diagnostics;
using System.Globalization;
using TimberIsles.Autoplay;
using TimberIsles.Desktop.Autoplay;
using TimberIsles.Engine.Diagnostics;
using TimberIsles.Engine.Storage;
using TimberIsles.Game.Services;
using TimberIsles.Game.Vehicle;
using TimberIsles.Game.World;

namespace TimberIsles.Bench;

/// <summary>
/// The bot on the start scene (the full world with BENCH_SCENE=world) from a new save on a save file, as headless autoplay runs it:
/// where a frame's time goes (the bot, the engine frame, the checks, the commit), in µs per frame,
/// and game seconds per wall second.
/// </summary>
public static class AutoplayBench
{
    /// <summary>
    /// Fractions work, so 0.5 plays 30 game seconds; an unset or unreadable value gives 5 minutes.
    /// </summary>
    static readonly double GameMinutes = double.TryParse(Environment.GetEnvironmentVariable("BENCH_MINUTES"), System.Globalization.CultureInfo.InvariantCulture, out var m) ? m : 5;

    public static void Register() =>
        Program.Register("autoplay", "headless autoplay on the start scene: µs per frame by part", Run);

    /// <summary>
    /// Walks the whole subtree and prints the logs that are in flight or within 6 units of the
    /// given point, to show what surrounded the player when a check failed.
    /// </summary>
    static void Dump(TimberIsles.Engine.Scene.GameObject go, System.Numerics.Vector3 at)
    {
        var log = go.GetComponent<DroppedLog>();
        if (log != null && (log.IsFlying || System.Numerics.Vector3.Distance(log.Transform.Position, at) < 6))
            Console.WriteLine($"  log {go.Name} type={log.LogType} tag={go.Tag} flying={log.IsFlying} target={log.FlightTarget?.GameObject.Name} parent={go.Transform.Parent?.GameObject.Name} active={go.ActiveInHierarchy} d={System.Numerics.Vector3.Distance(log.Transform.Position, at):F1}");
        for (var i = 0; i < go.Transform.ChildCount; i++) Dump(go.Transform.GetChild(i).GameObject, at);
    }

    static void Run()
    {
        var dir = Directory.CreateTempSubdirectory("timber-isles-bench-autoplay-").FullName;
        try
        {
            using var log = new Log(TextWriter.Null, null, LogLevel.Warning);
            // BENCH_FROM=/tmp/late.db starts from a copy of that save: the late game's split without playing to it.
            var from = Environment.GetEnvironmentVariable("BENCH_FROM");
            // SQLite in WAL mode keeps recent commits in the -wal file, so the side files must
            // come along or the copy could miss them. The copy has to be in place before the store
            // is opened, and the run then writes to the copy only.
            if (!string.IsNullOrEmpty(from))
                foreach (var suffix in new[] { "", "-wal", "-shm" })
                    if (File.Exists(from + suffix)) File.Copy(from + suffix, Path.Combine(dir, "save.db" + suffix));
            using var store = SqlitePreferences.Open(Path.Combine(dir, "save.db"), log);
            var session = AutoplayStart.Headless(Environment.GetEnvironmentVariable("BENCH_SCENE") == "world" ? new WorldScene() : new GameScene(), store, new ServiceSettings { DataFolder = dir }, log, catchHookErrors: true);
            var runtime = session.Runtime;
            var saver = new AutoplaySaver(store, runtime);
            // As the run was before the save was batched: a commit after every frame.
            var everyFrame = Environment.GetEnvironmentVariable("COMMIT_EVERY_FRAME") != null;
            long think = 0, frame = 0, check = 0, commit = 0;
            long allocBot = 0, allocFrame = 0, allocCheck = 0;
            var frames = 0L;
            // Counted from the clock's present value, so a session whose clock doesn't start at
            // zero still plays the full span: 5 minutes end 300 game seconds from here.
            var end = runtime.Clock.TimeAsDouble + GameMinutes * 60;
            var start = runtime.Clock.TimeAsDouble;
            var profile = new FrameProfile();
            runtime.Profile = profile;
            var total = Stopwatch.StartNew();
            // Counts this thread only; what other threads allocate is in none of the byte figures.
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            var gcBefore = GC.CollectionCount(0);
            var nextTrace = 0.0;
            var seen = 0;
            var open = 1;
            while (runtime.Clock.TimeAsDouble < end)
            {
                // Each stamp ends one part and begins the next, so the four time sums cover t0 to
                // t4 without a gap. Byte readings stop at a3: what the commit allocates shows only
                // in the total, together with the printing further down.
                var a0 = GC.GetAllocatedBytesForCurrentThread();
                var t0 = Stopwatch.GetTimestamp();
                // Making the runtime current and opening the input frame are timed as part of the
                // bot.
                runtime.MakeCurrent();
                runtime.Input.BeginFrame();
                session.BeforeFrame();
                var t1 = Stopwatch.GetTimestamp();
                var a1 = GC.GetAllocatedBytesForCurrentThread();
                runtime.Frame(AutoplaySession.FrameTime);
                var t2 = Stopwatch.GetTimestamp();
                var a2 = GC.GetAllocatedBytesForCurrentThread();
                session.AfterFrame();
                var t3 = Stopwatch.GetTimestamp();
                var a3 = GC.GetAllocatedBytesForCurrentThread();
                allocBot += a1 - a0; allocFrame += a2 - a1; allocCheck += a3 - a2;
                if (everyFrame) store.Commit();
                else saver.AfterFrame();
                var t4 = Stopwatch.GetTimestamp();
                think += t1 - t0; frame += t2 - t1; check += t3 - t2; commit += t4 - t3;
                frames++;
                // As open starts at 1, a count of 1 prints nothing; only a change from the last
                // printed count does.
                if (session.Bot.Stats.PlatformsOpen != open)
                {
                    open = session.Bot.Stats.PlatformsOpen;
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"platforms open: {open} at t={runtime.Clock.TimeAsDouble:F1} s"));
                }
                // Dumps only when the count has changed, and no more once the last count seen is 3
                // or higher. Counts going 0, 2, 5, 6 give two dumps, at 2 and at 5; the full list
                // still comes at the end.
                if (session.Invariants.ViolationCount != seen && seen < 3)
                {
                    seen = session.Invariants.ViolationCount;
                    var p = Player.instance!.Transform.Position;
                    foreach (var root in runtime.Scene.Roots) Dump(root, p);
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"violation at t={runtime.Clock.TimeAsDouble:F2} at=({p.X:F1},{p.Z:F1}) doing={session.Bot.Current?.Name} landed={Player.instance.curBackLogs}: {session.Invariants.Violations[^1]}"));
                }
                if (Environment.GetEnvironmentVariable("TRACE") != null && runtime.Clock.TimeAsDouble >= nextTrace)
                {
                    // Advances by a fixed 10 rather than from the current time, so the lines keep
                    // to multiples of 10 game seconds without drifting.
                    nextTrace += 10;
                    var p = Player.instance!.Transform.Position;
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"t={runtime.Clock.TimeAsDouble:F0} at=({p.X:F1},{p.Y:F1},{p.Z:F1}) doing={session.Bot.Current?.Name} {session.ProgressLine(0)}"));
                }
            }
            // Both differences are taken before the flush, so its allocations stay out of them,
            // while the wall time read after it includes it.
            var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            var collections = GC.CollectionCount(0) - gcBefore;
            saver.Flush();
            var wall = total.Elapsed.TotalSeconds;
            // Turns a sum of ticks into the mean per frame: at 1,000,000,000 ticks per second,
            // 3,000,000 ticks over 100 frames are 30 µs.
            double Us(long ticks) => ticks * 1e6 / Stopwatch.Frequency / frames;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{frames} frames, {end - start:F0} game s in {wall:F2} wall s: {(end - start) / wall:F0} game s per wall s"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"µs per frame: bot {Us(think):F1}, engine frame {Us(frame):F1}, checks {Us(check):F1}, commit {Us(commit):F1}"));
            Console.WriteLine("engine frame parts (means): " + profile.Describe(frames));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"allocated {allocated / (double)frames:F0} bytes per frame (bot {allocBot / (double)frames:F0}, engine frame {allocFrame / (double)frames:F0}, checks {allocCheck / (double)frames:F0}), {collections} gen-0 collections"));
            Console.WriteLine(session.SummaryLine());
            foreach (var v in session.Invariants.Violations) Console.WriteLine("invariant broken: " + v);
        }
        finally
        {
            // A folder that can't be deleted is left behind, so that cleaning up doesn't hide the
            // figures or an exception from the run.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
