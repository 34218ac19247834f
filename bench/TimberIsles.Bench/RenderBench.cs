/*
 * Measures drawing work at three levels: batching a synthetic field, batching and shadow culling
 * in the played world, and whole frames of the game in a virtual display. The first two run in a
 * headless host and time calls on the calling thread, after a warm-up with the same calls. The
 * world case starts the harness again for each world size unless the environment names one, so a
 * child process does the measuring. The window case measures nothing itself: it runs the game's
 * executable and passes on the lines it prints.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using TimberIsles.Autoplay;
using TimberIsles.Desktop.Demo;
using TimberIsles.Desktop.Rendering;
using TimberIsles.Engine.Diagnostics;
using TimberIsles.Engine.Mathematics;
using TimberIsles.Engine.Rendering;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.Storage;
using TimberIsles.Engine.Testing;
using TimberIsles.Game.Services;
using TimberIsles.Game.World;

namespace TimberIsles.Bench;

/// <summary>
/// The renderer's figures. "render-batch": CPU time and allocation of culling and batching 20,000
/// meshes per frame (no window), with everything still and with a tenth of the objects moving.
/// "render-fps": the game window under Xvfb at 1280×720, uncapped, for fields of 1,000, 5,000 and
/// 20,000 objects in view and for the demo island, as the executable's own statistics lines.
/// </summary>
public static class RenderBench
{
    public static void Register()
    {
        Program.Register("render-batch", "µs and bytes per frame to cull and batch 20,000 meshes (CPU, no window)", RunBatch);
        Program.Register("render-world", "µs per frame to cull and batch the world and the world ×8 (every island open, CPU, no window)", RunWorld);
        Program.Register("render-fps", "frames per second under Xvfb at 1280x720 for 1k, 5k, 20k objects and the demo island", RunWindow);
    }

    static void RunBatch()
    {
        MeasureBatch("still", moving: 0);
        MeasureBatch("moving-10%", moving: 2000);
    }

    static void MeasureBatch(string name, int moving)
    {
        const int objects = 20_000;
        var host = new HeadlessHost();
        // The index below runs from 0 to 4, so the enum must keep at least five values.
        var kinds = Enum.GetValues<PrimitiveMesh>();
        var movers = new List<Transform>();
        for (var i = 0; i < objects; i++)
        {
            var root = new GameObject("Piece");
            // Rows of 200 centred on x = 0, one unit apart: object 12,345 stands at x = 45, z =
            // 61, and the last row is at z = 99.
            root.Transform.Position = new Vector3(i % 200 - 100, 0, i / 200);
            var part = root.AddChild("Mesh", new Vector3(0, 0.5f, 0));
            // Every object gets a material of its own, so none is shared between meshes. One in 50
            // is half transparent, 400 in all, and as 50 is a multiple of 5 those all use the
            // first mesh kind.
            part.AddComponent(new MeshRenderer(kinds[i % 5], new Material(new Color(0.5f, 0.7f, 0.3f, i % 50 == 0 ? 0.5f : 1f))));
            host.Add(root);
            // The movers are the lowest indexes, so 2,000 of them fill the ten rows from z = 0 to
            // 9 rather than being spread over the field.
            if (i < moving) movers.Add(root.Transform);
        }
        var camera = new CameraMath(new Vector3(0, 15.12f, -10.94f), MathX.Euler(50, 0, 0), 40f, 0.5f, 140f, new Vector2(1280, 720));
        var batcher = new InstanceBatcher();
        var registry = host.Runtime.Rendering;

        // Warm-up with the same work, so that first-use costs such as compilation and growing
        // buffers fall mostly outside the figures.
        for (var f = 0; f < 200; f++) Frame(f);
        const int frames = 1000;
        var alloc = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (var f = 0; f < frames; f++) Frame(f);
        sw.Stop();
        alloc = GC.GetAllocatedBytesForCurrentThread() - alloc;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"render-batch {name}: {sw.Elapsed.TotalMicroseconds / frames:F0} µs/frame, {alloc / (double)frames:F0} bytes/frame, drawn {batcher.Drawn}, culled {batcher.Culled}"));

        void Frame(int f)
        {
            // Writing the moved positions is inside the measured time, so the moving figure holds
            // the cost of the transform changes as well as the batching.
            for (var i = 0; i < movers.Count; i++) movers[i].Position += new Vector3(0, MathF.Sin(f * 0.1f + i) * 0.01f, 0);
            batcher.Build(registry, camera);
        }
    }

    /// <summary>
    /// Culling and batching of the shipped world with every island open, and of it repeated side by
    /// side (BENCH_COPIES=N for one world; by default 1 and 8, each in a process of its own), seen
    /// through the game's camera at 1280×720 while the world plays on by itself: robots walk,
    /// sawmills mill. The view is the same in every world; only the world around it grows.
    /// Then, in frames of their own, the culling of the ground shadows the same way.
    /// </summary>
    static void RunWorld()
    {
        var only = Environment.GetEnvironmentVariable("BENCH_COPIES");
        // NumberStyles.None takes plain digits only. Unset, "0", "-1" or " 8" therefore all lead
        // to the branch that starts the children; since that branch gives each child a valid
        // count, a child measures and doesn't start more.
        if (!int.TryParse(only, NumberStyles.None, CultureInfo.InvariantCulture, out var copies) || copies < 1)
        {
            foreach (var n in new[] { "1", "8" })
            {
                var start = Program.Again("render-world");
                start.Environment["BENCH_COPIES"] = n;
                using var child = Process.Start(start)!;
                // Waiting here runs the children one after the other, so they don't compete for
                // the processor while measuring.
                child.WaitForExit();
            }
            return;
        }
        var dir = Directory.CreateTempSubdirectory("timber-isles-bench-render-").FullName;
        try
        {
            using var log = new Log(TextWriter.Null, null, LogLevel.Warning);
            using var store = SqlitePreferences.Open(Path.Combine(dir, "save.db"), log);
            var shipped = LayoutReader.Shipped();
            var layout = WorldCopies.Scaled(shipped, copies);
            // Has to come before the session is created, which gets this same store: the islands
            // are opened through the save, not in the running world.
            WorldCopies.OpenEverything(store, layout);
            var runtime = AutoplayStart.Headless(new WorldScene(layout), store, new ServiceSettings { DataFolder = dir }, log, catchHookErrors: true).Runtime;
            WorldCopies.Sawmills(runtime, shipped, copies);
            var batcher = new InstanceBatcher();
            var screen = new Vector2(1280, 720);
            void Frame()
            {
                runtime.MakeCurrent();
                runtime.Input.BeginFrame();
                runtime.Frame(AutoplaySession.FrameTime);
            }
            // Lets the world play for 600 frames and the batcher see the moving view before
            // samples are taken.
            for (var f = 0; f < 600; f++)
            {
                Frame();
                batcher.Build(runtime.Rendering, SceneRenderer.CameraFor(runtime.Rendering, screen, out _));
            }
            const int frames = 1800;
            var ticks = new long[frames];
            long bytes = 0;
            for (var f = 0; f < frames; f++)
            {
                // The game's own frame and the camera are worked out before the readings, so only
                // Build is timed and charged with bytes.
                Frame();
                var camera = SceneRenderer.CameraFor(runtime.Rendering, screen, out _);
                var a0 = GC.GetAllocatedBytesForCurrentThread();
                var t0 = Stopwatch.GetTimestamp();
                batcher.Build(runtime.Rendering, camera);
                ticks[f] = Stopwatch.GetTimestamp() - t0;
                bytes += GC.GetAllocatedBytesForCurrentThread() - a0;
            }
            // Sorting loses the order of the frames, which the median and p99 don't need. The
            // shadow pass reuses the array and overwrites every slot, as it runs the same number
            // of frames.
            Array.Sort(ticks);
            static double Us(long t) => t * 1e6 / Stopwatch.Frequency;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"render-world x{copies}: {runtime.Rendering.Meshes.Count} meshes, {runtime.Rendering.Grid.ChunkCount} chunks; cull and batch median {Us(ticks[frames / 2]):F1} µs, p99 {Us(ticks[frames * 99 / 100]):F1} µs, "
                + $"{bytes / (double)frames:F1} bytes/frame; drawn {batcher.Drawn}, culled {batcher.Culled}"));

            // The ground shadows, a second figure measured after the first in frames of their own.
            var shadows = new ShadowCuller();
            // The shadow culler is new and has done no work yet, so it gets a warm-up of its own.
            for (var f = 0; f < 600; f++)
            {
                Frame();
                var camera = SceneRenderer.CameraFor(runtime.Rendering, screen, out _);
                shadows.Collect(runtime.Rendering, camera, Frustum.FromViewProjection(camera.ViewProjection));
            }
            bytes = 0;
            for (var f = 0; f < frames; f++)
            {
                Frame();
                var camera = SceneRenderer.CameraFor(runtime.Rendering, screen, out _);
                // Built before the readings, so the figure holds the collecting alone and not the
                // making of the frustum.
                var frustum = Frustum.FromViewProjection(camera.ViewProjection);
                var a0 = GC.GetAllocatedBytesForCurrentThread();
                var t0 = Stopwatch.GetTimestamp();
                shadows.Collect(runtime.Rendering, camera, frustum);
                ticks[f] = Stopwatch.GetTimestamp() - t0;
                bytes += GC.GetAllocatedBytesForCurrentThread() - a0;
            }
            Array.Sort(ticks);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"render-world shadows x{copies}: {runtime.Rendering.Shadows.Count} shadows; cull median {Us(ticks[frames / 2]):F1} µs, p99 {Us(ticks[frames * 99 / 100]):F1} µs, {bytes / (double)frames:F1} bytes/frame; in view {shadows.Count}"));
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    static void RunWindow()
    {
        // The path of the assembly that holds the renderer, which is handed to dotnet below as the
        // program to run.
        var game = typeof(SceneRenderer).Assembly.Location;
        // Without the virtual display the benchmark explains itself and returns normally, so the
        // harness goes on to the next name.
        if (!File.Exists("/usr/bin/xvfb-run"))
        {
            Console.WriteLine("render-fps: xvfb-run is not installed (apt-get install xvfb xauth)");
            return;
        }
        // The four runs share this save path, so later ones find what earlier ones left there; the
        // process id keeps harnesses running at the same time apart.
        var save = Path.Combine(Path.GetTempPath(), $"timber-isles-bench-{Environment.ProcessId}", "save.db");
        // 0 stands for the demo island: it is started without --bench-objects.
        foreach (var n in new[] { 1000, 5000, 20000, 0 })
        {
            Console.WriteLine(n > 0 ? $"render-fps {n} objects:" : "render-fps demo island:");
            var psi = new ProcessStartInfo("xvfb-run") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            // The first three belong to xvfb-run: -a picks a free display number and -s hands the
            // next argument to the server. ArgumentList passes that screen setting as one argument
            // despite its spaces. From dotnet on it is the game's command line.
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", game, "--save", save, "--frames", "900", "--uncapped", "--stats" })
                psi.ArgumentList.Add(a);
            if (n > 0)
            {
                psi.ArgumentList.Add("--bench-objects");
                psi.ArgumentList.Add(n.ToString(CultureInfo.InvariantCulture));
            }
            using var p = Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEnd();
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries)) Console.WriteLine("  " + line);
        }
        Directory.Delete(Path.GetDirectoryName(save)!, recursive: true);
    }
}
