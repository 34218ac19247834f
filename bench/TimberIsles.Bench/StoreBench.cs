/*
 * Times the save store through its public calls, keeping the cost of writing keys apart from the
 * cost of committing them. The first loop of Run takes one new store per repetition through four
 * measurements in a fixed order, each relying on the state the previous one left. The second loop
 * measures a checkpointing commit and a reopening, each on its own save file. Every measurement
 * adds one sample to a Figures object, or none when passed null, and the medians are printed after
 * each loop.
 */
using System.Diagnostics;
using TimberIsles.Engine.Diagnostics;
using TimberIsles.Engine.Storage;

namespace TimberIsles.Bench;

/// <summary>
/// The save store: 10,000 writes in one frame and the commit at its end, into an empty save (new
/// keys) and into a save that has them (changed values); then the steady-play frame of one changed
/// key, and the frame that changed nothing; the frame whose commit also runs the full-sync
/// checkpoint after 30 s of play; and the start of the game (open with its backup). Median of several
/// repetitions, each on a fresh save file.
/// </summary>
public static class StoreBench
{
    const int Writes = 10_000;
    /// <summary>
    /// An odd count, so the median is one real sample: the sixth of 11 in sorted order. The loops
    /// run once more than this for the uncounted repetition.
    /// </summary>
    const int Repetitions = 11;
    const int SteadyFrames = 1_000;
    const int GameKeys = 400;
    // 30 s of play at 60 frames a second: what one checkpoint interval leaves in the journal.
    const int FramesPerInterval = 30 * 60;

    public static void Register() =>
        Program.Register("store", "save store: 10,000 writes in one frame, then the commit", Run);

    static void Run()
    {
        // Built once up front, so making the key strings adds nothing to the measured bytes.
        var keys = new string[Writes];
        for (var i = 0; i < Writes; i++)
            keys[i] = "CoinsInStorage" + i;

        var dir = Path.Combine(Path.GetTempPath(), "timber-isles-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var fresh = new Figures();
            var changed = new Figures();
            var steady = new Figures();
            var idle = new Figures();
            for (var rep = 0; rep < Repetitions + 1; rep++)
            {
                var path = Path.Combine(dir, $"run{rep}", "save.db");
                using var store = SqlitePreferences.Open(path, Log.Null);
                // The first repetition warms the JIT up and is not counted.
                var counted = rep > 0;
                // Key i gets i here and i + 1 in the next call, so the second frame finds every
                // key present and changes every value. Swapping or dropping a call would change
                // what the later ones measure.
                Frame(store, keys, 0, counted ? fresh : null);
                Frame(store, keys, 1, counted ? changed : null);
                SteadyPlay(store, keys, counted ? steady : null);
                // Has to follow a commit: SteadyPlay ends with one, so no write of this bench is
                // waiting when the idle commits start.
                Idle(store, counted ? idle : null);
            }
            Console.WriteLine($"store, {Writes:N0} writes in one frame, median of {Repetitions}:");
            fresh.Print("new keys          ");
            changed.Print("changed values    ");
            Console.WriteLine($"store, one frame, median of {Repetitions} runs of {SteadyFrames:N0} frames (per frame):");
            steady.Print("one changed key   ", perFrame: true);
            idle.Print("nothing changed   ", perFrame: true);

            var checkpoint = new Figures();
            var startSmall = new Figures();
            var startLarge = new Figures();
            for (var rep = 0; rep < Repetitions + 1; rep++)
            {
                var counted = rep > 0;
                CheckpointFrame(Path.Combine(dir, $"checkpoint{rep}", "save.db"), keys, counted ? checkpoint : null);
                // The span covers the first 400 keys without copying the array.
                Start(Path.Combine(dir, $"start-small{rep}", "save.db"), keys.AsSpan(0, GameKeys), counted ? startSmall : null);
                Start(Path.Combine(dir, $"start-large{rep}", "save.db"), keys, counted ? startLarge : null);
            }
            Console.WriteLine($"store, the frame whose commit runs the checkpoint, after {FramesPerInterval:N0} one-key frames on a {GameKeys}-key save, median of {Repetitions}:");
            checkpoint.PrintCommit("one changed key   ", "commit + checkpoint");
            Console.WriteLine($"store, start of the game (open: checks, backup, old backups removed; then close), median of {Repetitions}:");
            startSmall.PrintCommit($"{GameKeys,6:N0}-key save   ", "open + close");
            startLarge.PrintCommit($"{Writes,6:N0}-key save   ", "open + close");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Adds one sample with the writes and the commit apart. The byte counters cover the calling
    /// thread only, so allocation on other threads does not show.
    /// </summary>
    static void Frame(SqlitePreferences store, string[] keys, int offset, Figures? figures)
    {
        var bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var t0 = Stopwatch.GetTimestamp();
        for (var i = 0; i < keys.Length; i++)
            store.SetInt(keys[i], i + offset);
        var t1 = Stopwatch.GetTimestamp();
        var bytes1 = GC.GetAllocatedBytesForCurrentThread();
        store.Commit();
        var t2 = Stopwatch.GetTimestamp();
        var bytes2 = GC.GetAllocatedBytesForCurrentThread();
        // With null figures the whole call is skipped, its arguments included; the store work
        // above has still been done.
        figures?.Add(Ms(t0, t1), bytes1 - bytes0, Ms(t1, t2), bytes2 - bytes1);
    }

    static void SteadyPlay(SqlitePreferences store, string[] keys, Figures? figures)
    {
        double write = 0, commit = 0;
        long writeBytes = 0, commitBytes = 0;
        for (var frame = 0; frame < SteadyFrames; frame++)
        {
            var bytes0 = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            // Values run from 100 to 1,099, and the key holds 1 on entry, so every frame really
            // changes it.
            store.SetInt(keys[0], 100 + frame);
            var t1 = Stopwatch.GetTimestamp();
            var bytes1 = GC.GetAllocatedBytesForCurrentThread();
            store.Commit();
            var t2 = Stopwatch.GetTimestamp();
            var bytes2 = GC.GetAllocatedBytesForCurrentThread();
            write += Ms(t0, t1);
            commit += Ms(t1, t2);
            writeBytes += bytes1 - bytes0;
            commitBytes += bytes2 - bytes1;
        }
        // One sample is the mean of a whole run. The byte division is on integers and drops the
        // fraction: 1,999 bytes over 1,000 frames count as 1.
        figures?.Add(write / SteadyFrames, writeBytes / SteadyFrames, commit / SteadyFrames, commitBytes / SteadyFrames);
    }

    static void Idle(SqlitePreferences store, Figures? figures)
    {
        var bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var t0 = Stopwatch.GetTimestamp();
        for (var frame = 0; frame < SteadyFrames; frame++)
            store.Commit();
        var t1 = Stopwatch.GetTimestamp();
        var bytes1 = GC.GetAllocatedBytesForCurrentThread();
        // The zeros fill the write columns, as this measurement writes no keys.
        figures?.Add(0, 0, Ms(t0, t1) / SteadyFrames, (bytes1 - bytes0) / SteadyFrames);
    }

    static void CheckpointFrame(string path, string[] keys, Figures? figures)
    {
        // Only the request makes the checkpoint here, so the frames before it are plain commits.
        using var store = SqlitePreferences.Open(path, Log.Null, new SaveOptions { CheckpointInterval = TimeSpan.FromDays(1) });
        for (var i = 0; i < GameKeys; i++)
            store.SetInt(keys[i], i);
        // Checkpoints the 400 starting keys now, so the timed checkpoint follows the one-key
        // frames and not the filling of the save.
        store.Checkpoint();
        for (var frame = 0; frame < FramesPerInterval; frame++)
        {
            store.SetInt(keys[frame % 8], frame);
            store.Commit();
        }
        // The key last got 1,792 in the loop, so -1 is a real change for the timed commit. The
        // write itself stays outside the timing.
        store.SetInt(keys[0], -1);
        store.RequestCheckpoint();
        var bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var t0 = Stopwatch.GetTimestamp();
        store.Commit();
        var t1 = Stopwatch.GetTimestamp();
        var bytes1 = GC.GetAllocatedBytesForCurrentThread();
        // A request still pending means the commit ran without the checkpoint; throwing keeps a
        // plain commit from being reported as one.
        if (store.IsCheckpointRequested)
            throw new InvalidOperationException("the requested checkpoint did not run");
        figures?.Add(0, 0, Ms(t0, t1), bytes1 - bytes0);
    }

    static void Start(string path, ReadOnlySpan<string> keys, Figures? figures)
    {
        // Fills the save and closes it before the clock starts, so the timed open meets a save
        // that already exists.
        using (var store = SqlitePreferences.Open(path, Log.Null))
        {
            for (var i = 0; i < keys.Length; i++)
                store.SetInt(keys[i], i);
        }
        var bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var t0 = Stopwatch.GetTimestamp();
        SaveOpenReport report;
        // The store is disposed before the second clock reading, so closing is part of the figure.
        // The report is kept outside the block to be checked afterwards.
        using (var store = SqlitePreferences.Open(path, Log.Null))
            report = store.OpenReport;
        var t1 = Stopwatch.GetTimestamp();
        var bytes1 = GC.GetAllocatedBytesForCurrentThread();
        // Without a backup the figure would describe a cheaper start than the printed label says,
        // so the run stops.
        if (report.BackupPath is null)
            throw new InvalidOperationException("the start made no backup");
        figures?.Add(0, 0, Ms(t0, t1), bytes1 - bytes0);
    }

    /// <summary>
    /// Converts Stopwatch ticks to milliseconds: at 10,000,000 ticks a second, 25,000 ticks give
    /// 2.5 ms.
    /// </summary>
    static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;

    /// <summary>
    /// Collects samples in four parallel lists, one entry in each per Add. Each column gets its own
    /// median, so the numbers on one printed line may come from different repetitions.
    /// </summary>
    sealed class Figures
    {
        readonly List<double> _writeMs = [], _commitMs = [];
        readonly List<long> _writeBytes = [], _commitBytes = [];

        public void Add(double writeMs, long writeBytes, double commitMs, long commitBytes)
        {
            _writeMs.Add(writeMs);
            _commitMs.Add(commitMs);
            _writeBytes.Add(writeBytes);
            _commitBytes.Add(commitBytes);
        }

        public void Print(string label, bool perFrame = false)
        {
            var unit = perFrame ? "µs" : "ms";
            // Samples are held in milliseconds; per-frame ones are shown in microseconds, so
            // 0.0123 ms prints as 12.300 µs.
            var scale = perFrame ? 1000.0 : 1.0;
            Console.WriteLine($"  {label} writes {Median(_writeMs) * scale,9:F3} {unit} {Median(_writeBytes),10:N0} B   commit {Median(_commitMs) * scale,9:F3} {unit} {Median(_commitBytes),10:N0} B");
        }

        /// <summary>Prints the second figure only, under its own name.</summary>
        public void PrintCommit(string label, string what) =>
            Console.WriteLine($"  {label} {what} {Median(_commitMs),9:F3} ms {Median(_commitBytes),10:N0} B");

        /// <summary>
        /// Sorts a copy, leaving the samples in the order they were added. An even count would give
        /// the upper of the two middle values; an empty list throws, so at least one Add must come
        /// first.
        /// </summary>
        static T Median<T>(List<T> values)
        {
            var sorted = values.ToArray();
            Array.Sort(sorted);
            return sorted[sorted.Length / 2];
        }
    }
}
