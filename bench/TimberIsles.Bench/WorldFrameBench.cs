using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using TimberIsles.Autoplay;
using TimberIsles.Desktop.Autoplay;
using TimberIsles.Desktop.Demo;
using TimberIsles.Engine.Diagnostics;
using TimberIsles.Engine.Runtime;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.Storage;
using TimberIsles.Engine.UI;
using TimberIsles.Game.Core;
using TimberIsles.Game.Forest;
using TimberIsles.Game.Guide;
using TimberIsles.Game.Land;
using TimberIsles.Game.Robots;
using TimberIsles.Game.Services;
using TimberIsles.Game.Vehicle;
using TimberIsles.Game.World;

namespace TimberIsles.Bench;

/// <summary>
/// Whole frames of the shipped world in steady play, and of the world with its islands (so its
/// trees, sawmills and robots) four times over. The save has every island open and coins to
/// spend; two robot garages get their speed bought through their own buttons' operation; then the
/// joystick drives the vehicle from oak to oak, cutting, and into the oak sawmill's intake when
/// the back is full; the sawmills' piles are
/// kept stocked and every 5 s the fullest coin pile is collected (its coins fly to the balance);
/// the robots work on their own. That goes on through the warm-up and the measured frames. Measured is the
/// runtime's frame alone — game logic and physics — with bytes allocated on this thread and on
/// all threads, and where the frame's time goes.
/// </summary>
public static class WorldFrameBench
{
    static readonly double WarmupSeconds = Env("BENCH_WARMUP", 90);
    static readonly int MeasuredFrames = (int)Env("BENCH_FRAMES", 3600);

    public static void Register() =>
        Program.Register("world-frame", "game logic + physics per frame on the full world and the world ×4 in steady play: median, p99, bytes, parts", Run);

    static double Env(string name, double fallback) =>
        double.TryParse(Environment.GetEnvironmentVariable(name), CultureInfo.InvariantCulture, out var v) ? v : fallback;

    static void Run()
    {
        var only = Environment.GetEnvironmentVariable("BENCH_COPIES");
        if (only == "1") Measure("world", LayoutReader.Shipped());
        else if (int.TryParse(only, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 1)
            Measure($"world x{n}", WorldCopies.Scaled(LayoutReader.Shipped(), n), n);
        else
        {
            // Each world in a process of its own, so that neither's figures carry the other's warm-up
            // and heap (a new game puts the statics back, so one process could run both).
            foreach (var copies in new[] { "1", "4" })
            {
                var start = Program.Again("world-frame");
                start.Environment["BENCH_COPIES"] = copies;
                using var child = Process.Start(start)!;
                child.WaitForExit();
            }
        }
    }

    static void Measure(string name, WorldLayout layout, int copies = 1)
    {
        var dir = Directory.CreateTempSubdirectory("timber-isles-bench-world-").FullName;
        try
        {
            using var log = new Log(TextWriter.Null, null, LogLevel.Warning);
            using var store = SqlitePreferences.Open(Path.Combine(dir, "save.db"), log);
            // A save well into the game: every island open.
            WorldCopies.OpenEverything(store, layout);
            var scene = new WorldScene(layout);
            var runtime = AutoplayStart.Headless(scene, store, new ServiceSettings { DataFolder = dir }, log, catchHookErrors: true).Runtime;
            var saver = new AutoplaySaver(store, runtime);
            var player = scene.Last!.Player;
            // The joystick steers for the nearest standing tree of the two islands open in a new game
            // (over the bridge between them when it stands on the other), as a player clears a
            // grove; with the back full it drives into the oak sawmill's intake until the logs have flown in.
            var trees = new List<Tree>();
            for (var i = 0; i < 2; i++) scene.Last!.Platforms[i].GetComponentsInChildren(trees, includeInactive: true);
            var bridgeZ = layout.Pitch / 2f;
            var oakMill = scene.Last!.Land.Sawmills.First(m => m.TreesType == 1);
            var intake = Named(oakMill.GameObject, "IntakeZone")!.Transform;
            var frame = 0;
            var unloading = false;
            Tree? aim = null;
            void Drive()
            {
                frame++;
                var at = player.Transform.Position;
                var carried = UiManager.LogsCount(-1);
                if (carried >= player.BackpackCapacity()) unloading = true;
                else if (carried == 0) unloading = false;
                Vector3 goal;
                if (unloading) goal = intake.Position;
                else
                {
                    if (aim == null || aim.TreeCutted || !aim.GameObject.ActiveInHierarchy || frame % 30 == 0)
                    {
                        aim = null;
                        var best = float.MaxValue;
                        foreach (var t in trees)
                        {
                            if (t.TreeCutted || !t.CanBeCutted || !t.GameObject.ActiveInHierarchy) continue;
                            var d = Vector3.DistanceSquared(t.Transform.Position, at);
                            if (d < best) { best = d; aim = t; }
                        }
                    }
                    goal = aim?.Transform.Position ?? at;
                }
                // The bridge's lane runs along x = 0 from one island's shore to the other's.
                if (goal.Z < bridgeZ != at.Z < bridgeZ)
                {
                    var side = at.Z < bridgeZ ? -1f : 1f;
                    goal = MathF.Abs(at.X) > 0.8f ? new Vector3(0f, 0f, bridgeZ + side * 6f) : new Vector3(0f, 0f, bridgeZ - side * 6f);
                }
                var to = goal - at;
                var stick = new Vector2(to.X, to.Z);
                runtime.MakeCurrent();
                runtime.Input.BeginFrame();
                runtime.Input.GamepadStick = stick.LengthSquared() < 0.01f ? Vector2.Zero : Vector2.Normalize(stick);
            }
            void Step()
            {
                Drive();
                runtime.Frame(AutoplaySession.FrameTime);
                saver.AfterFrame();
            }
            for (var i = 0; i < 120; i++) Step();
            UiManager.Coins = 20_000;
            var built = scene.Last!;
            var mills = built.Land.Sawmills.Concat(WorldCopies.Sawmills(runtime, LayoutReader.Shipped(), copies)).ToArray();
            // Two robots sped up as their garage's button does it.
            foreach (var garage in built.Garages.Take(2))
                for (var level = 0; level < 3; level++) garage.Buy(RobotsGarage.SpeedButton);

            var warmupEnd = runtime.Clock.TimeAsDouble + WarmupSeconds;
            while (runtime.Clock.TimeAsDouble < warmupEnd)
            {
                foreach (var m in mills) KeepFed(m);
                if (frame % 300 == 0) Fullest(mills)?.GetCoins();
                Step();
            }

            var robots = built.Garages.Select(g => g.RobotCs).OfType<Robot>().ToArray();
            var robotsFrom = robots.Select(r => r.Transform.Position).ToArray();
            var robotsWalked = new float[robots.Length];
            var driven = 0f;
            var cuttingFrames = 0;
            var backBefore = player.curBackLogs;
            var unloads = 0;
            var wasUnloading = false;
            var felledBefore = built.Areas.Sum(a => a.RemovedTree.Count);
            var coinsBefore = UiManager.Coins;
            var milledBefore = mills.Sum(s => (long)s.CoinsInStorageCount);
            var tweensMax = 0;
            var profile = new FrameProfile();
            runtime.Profile = profile;

            using var sampler = AllocationSampler.StartIfAsked();
            sampler?.Begin();
            var ticks = new long[MeasuredFrames];
            var parts = Enum.GetValues<FramePart>();
            var partTicks = new long[MeasuredFrames, parts.Length];
            long frameBytes = 0;
            var threadBefore = GC.GetAllocatedBytesForCurrentThread();
            var totalBefore = GC.GetTotalAllocatedBytes(precise: true);
            var gcBefore = GC.CollectionCount(0);
            for (var f = 0; f < MeasuredFrames; f++)
            {
                foreach (var m in mills) KeepFed(m);
                // Every 5 s the fullest pile is collected, its coins flying to the balance.
                if (f % 300 == 0) Fullest(mills)?.GetCoins();
                var from = player.Transform.Position;
                Drive();
                var a0 = GC.GetAllocatedBytesForCurrentThread();
                var t0 = Stopwatch.GetTimestamp();
                runtime.Frame(AutoplaySession.FrameTime);
                ticks[f] = Stopwatch.GetTimestamp() - t0;
                for (var p = 0; p < parts.Length; p++) partTicks[f, p] = profile.Ticks(parts[p]);
                frameBytes += GC.GetAllocatedBytesForCurrentThread() - a0;
                saver.AfterFrame();
                driven += Vector3.Distance(from, player.Transform.Position);
                if (player.SpeedWhileCutting >= 0f) cuttingFrames++;
                if (unloading && !wasUnloading) unloads++;
                wasUnloading = unloading;
                for (var r = 0; r < robots.Length; r++)
                {
                    var at = robots[r].Transform.Position;
                    robotsWalked[r] += Vector3.Distance(robotsFrom[r], at);
                    robotsFrom[r] = at;
                }
                tweensMax = Math.Max(tweensMax, runtime.Tweens.ActiveCount);
            }
            sampler?.End();
            var threadBytes = GC.GetAllocatedBytesForCurrentThread() - threadBefore;
            var totalBytes = GC.GetTotalAllocatedBytes(precise: true) - totalBefore;
            var collections = GC.CollectionCount(0) - gcBefore;
            runtime.Profile = null;
            // The guide's look at the world (the game takes one every 0.2 s), timed apart from the
            // measured frames: one after each of 200 more frames, as cold as the game finds it.
            var looks = new long[200];
            for (var i = 0; i < looks.Length; i++)
            {
                Step();
                var g0 = Stopwatch.GetTimestamp();
                GuideBoard.instance?.Think();
                looks[i] = Stopwatch.GetTimestamp() - g0;
            }
            Array.Sort(looks);
            saver.Flush();

            var milled = mills.Sum(s => (long)s.CoinsInStorageCount) - milledBefore;
            var sorted = (long[])ticks.Clone();
            Array.Sort(sorted);
            var treeCount = built.Areas.Sum(a => a.TreesCount);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{name}: {layout.Platforms.Length} islands, {treeCount} trees, {mills.Length} sawmills, {robots.Length} robots; "
                + $"{runtime.Scene.ObjectCount} objects, {runtime.Scene.FrameHookCount} frame hooks, {runtime.Physics.AwakeBodyCount} awake bodies"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  play over the {MeasuredFrames} frames: vehicle drove {driven:F0} m, cutting in {cuttingFrames} frames, {unloads} unloads at the oak sawmill, trees down in all forests {felledBefore} -> {built.Areas.Sum(a => a.RemovedTree.Count)}, back {backBefore} -> {player.curBackLogs} logs; robots walked "
                + $"{string.Join(", ", robotsWalked.Select(w => w.ToString("F0", CultureInfo.InvariantCulture)))} m; sawmills made {milled} coins; "
                + $"{UiManager.Coins - coinsBefore:+#;-#;0} coins to the balance; up to {tweensMax} tweens running"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  game logic + physics per frame: median {Us(sorted[MeasuredFrames / 2]):F1} µs, p99 {Us(sorted[MeasuredFrames * 99 / 100]):F1} µs, "
                + $"max {Us(sorted[^1]):F1} µs"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  allocated per frame: {frameBytes / (double)MeasuredFrames:F1} B in the frame on this thread; "
                + $"{(totalBytes - threadBytes) / (double)MeasuredFrames:F1} B on other threads; {collections} gen-0 collections"));
            Console.WriteLine("  parts per frame (means): " + profile.Describe(MeasuredFrames));
            Console.WriteLine("  parts of the slowest 1 % of frames (means): " + SlowestParts(ticks, partTicks, parts));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  the guide's look at the world (every {GuideBoard.ThinkSeconds} s): median {Us(looks[looks.Length / 2]):F1} µs, max {Us(looks[^1]):F1} µs of {looks.Length}"));
            if (sampler != null)
            {
                Console.WriteLine("  allocation samples by type over the measured frames (the bench's own included):");
                sampler.Print();
            }
        }
        finally
        {
            // BENCH_SAVE_TO keeps the played save (every island open) for measuring the window on it.
            var keep = Environment.GetEnvironmentVariable("BENCH_SAVE_TO");
            if (keep != null && copies == 1) File.Copy(Path.Combine(dir, "save.db"), keep, overwrite: true);
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    // A sawmill's pile never runs dry: a log lands in the lowest free slot whenever the claw has taken one, as the intake leaves it.
    static void KeepFed(Sawmill sawmill)
    {
        if (!sawmill.GameObject.ActiveInHierarchy || sawmill.LogsCountInStorage >= 10) return;
        foreach (var slot in sawmill.LogsInStorage)
        {
            if (slot.GameObject.ActiveSelf || slot.Parent != sawmill.LogsParent) continue;
            sawmill.LogsTypes[sawmill.LogsCountInStorage] = sawmill.TreesType;
            sawmill.LogsCountInStorage++;
            slot.GameObject.SetActive(true);
            sawmill.LogsCountUpdate();
            return;
        }
    }

    static GameObject? Named(GameObject root, string name)
    {
        if (root.Name == name) return root;
        for (var i = 0; i < root.Transform.ChildCount; i++)
            if (Named(root.Transform.GetChild(i).GameObject, name) is { } found) return found;
        return null;
    }

    static Sawmill? Fullest(Sawmill[] mills)
    {
        Sawmill? best = null;
        foreach (var m in mills)
            if (m.CanTakeMoney && m.GameObject.ActiveInHierarchy && m.CoinsInStorageCount > 0 && (best == null || m.CoinsInStorageCount > best.CoinsInStorageCount))
                best = m;
        return best;
    }

    /// <summary>Where the time of the slowest hundredth of the frames goes, part by part.</summary>
    static string SlowestParts(long[] ticks, long[,] cumulative, FramePart[] parts)
    {
        var order = Enumerable.Range(0, ticks.Length).OrderByDescending(f => ticks[f]).Take(Math.Max(1, ticks.Length / 100)).ToArray();
        var sums = new double[parts.Length];
        foreach (var f in order)
            for (var p = 0; p < parts.Length; p++)
                sums[p] += cumulative[f, p] - (f > 0 ? cumulative[f - 1, p] : 0);
        return string.Join(", ", parts.Select((part, p) => string.Create(CultureInfo.InvariantCulture, $"{part} {Us((long)(sums[p] / order.Length)):F1} µs")));
    }

    static double Us(long ticks) => ticks * 1e6 / Stopwatch.Frequency;
}
