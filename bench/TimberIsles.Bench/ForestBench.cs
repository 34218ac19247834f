/*
 * Measures what standing trees cost per frame and what cutting them costs. Both measurements build
 * a fresh world with the same helper and step it through a warm-up before any figure is taken. The
 * standing case times single frames; the cutting case times the frame of each cut apart from the
 * frames between cuts. Samples are sorted so that the median and the high end can be read by
 * index, and bytes are those of the calling thread.
 */
using System.Diagnostics;
using System.Numerics;
using TimberIsles.Engine.Physics;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.Testing;
using TimberIsles.Game.Forest;
using TimberIsles.Game.Vehicle;

namespace TimberIsles.Bench;

/// <summary>
/// "forest": whole frames of a headless world holding 0, 1,000 and 3,000 standing trees of the four
/// crown shapes on flat ground (what a standing tree costs per frame: nothing of its own, only its two
/// colliders in the physics world, its bodies being switched off until the cut), and the frames of
/// cuts and falls in a forest.
/// </summary>
public static class ForestBench
{
    const int WarmupFrames = 120;
    const int MeasuredFrames = 600;

    public static void Register() =>
        Program.Register("forest", "µs and bytes per frame with 0, 1,000 and 3,000 standing trees; µs of the frames of cuts and falls", Run);

    static void Run()
    {
        foreach (var trees in new[] { 0, 1000, 3000 }) Standing(trees);
        Cuts();
    }

    static (HeadlessHost Host, TreesManager Area, List<Tree> Trees) World(int trees)
    {
        var host = new HeadlessHost();
        PhysicsLayers.Apply(host.Runtime.Physics);
        var ground = new GameObject("Ground");
        // With a box of unit size this puts the ground's top at y = 0, the height the trees are
        // placed at.
        ground.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        ground.Transform.LocalScale = new Vector3(1000f, 1f, 1000f);
        ground.AddComponent<BoxCollider>();
        host.Add(ground);
        var area = new TreesManager { treesType = 1, Platforms = new[] { ground } };
        host.Add("Area", area);
        var shapes = new[] { CrownShape.Common, CrownShape.Pine, CrownShape.Palm, CrownShape.Mushroom };
        // Side of the smallest square grid that holds all the trees: 1,000 gives 31.6, rounded up
        // to 32, so tree 999 stands in column 7 of row 31, at x = 21, z = 93. For 0 trees the side
        // is 0, but the loop that divides by it doesn't run.
        var side = (int)MathF.Ceiling(MathF.Sqrt(trees));
        var list = new List<Tree>(trees);
        for (var i = 0; i < trees; i++)
        {
            var at = new Vector3((i % side) * 3f, 0f, (i / side) * 3f);
            var tree = ForestTemplates.FieldTree(shapes[i % 4], 1, area, at);
            host.Add(tree.GameObject);
            list.Add(tree);
        }
        return (host, area, list);
    }

    static void Standing(int trees)
    {
        var (host, _, _) = World(trees);
        host.Step(WarmupFrames);
        var ticks = new long[MeasuredFrames];
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 0; f < MeasuredFrames; f++)
        {
            var t0 = Stopwatch.GetTimestamp();
            host.StepOnce(HeadlessHost.DefaultFrameTime);
            ticks[f] = Stopwatch.GetTimestamp() - t0;
        }
        // Read before sorting and printing, so their allocations aren't charged to the frames.
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        Array.Sort(ticks);
        Console.WriteLine($"standing {trees} trees: {host.Runtime.Scene.ObjectCount} objects, {host.Runtime.Physics.BodyCount} bodies, {host.Runtime.Scene.FrameHookCount} frame hooks");
        // Indexes into the sorted samples: 300 for the median and 594 for p99 of 600 frames.
        Console.WriteLine($"  per frame: median {Micro(ticks[MeasuredFrames / 2]):F1} µs, p99 {Micro(ticks[MeasuredFrames * 99 / 100]):F1} µs; {(double)bytes / MeasuredFrames:F1} B per frame");
    }

    // In a forest of 1,000, a robot fells one tree every half second (a few fall at any time).
    static void Cuts()
    {
        const int Cuts = 40;
        const int Spacing = 30;
        var (host, _, trees) = World(1000);
        host.Step(WarmupFrames);
        var robot = new GameObject("Robot").AddComponent<BenchRobot>();
        host.Add(robot.GameObject);
        var cutFrame = new long[Cuts];
        var otherFrames = 0L;
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var c = 0; c < Cuts; c++)
        {
            var t0 = Stopwatch.GetTimestamp();
            // Steps of 7 fell a different tree each time and, as 7 and 4 share no factor, take the
            // four crown shapes in turn (indexes 0, 3, 2, 1). The highest index is 273; with 1,000
            // trees Cuts can go up to 143 before the index runs off the list.
            trees[c * 7].CutTree(robot);
            host.StepOnce(HeadlessHost.DefaultFrameTime);
            // Holds the call to CutTree as well as the frame that follows it.
            cutFrame[c] = Stopwatch.GetTimestamp() - t0;
            var t1 = Stopwatch.GetTimestamp();
            // The cut has used one frame of the interval, so 29 remain; over 40 cuts that makes
            // the 1,160 frames the mean below divides by.
            host.Step(Spacing - 1);
            otherFrames += Stopwatch.GetTimestamp() - t1;
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        Array.Sort(cutFrame);
        Console.WriteLine($"cuts in a forest of 1000, one every {Spacing} frames:");
        Console.WriteLine($"  the frame of a cut: median {Micro(cutFrame[Cuts / 2]):F1} µs, max {Micro(cutFrame[^1]):F1} µs; "
            + $"other frames {Micro(otherFrames) / (Cuts * (Spacing - 1)):F1} µs; {(double)bytes / Cuts:F0} B per cut (its bodies joining the physics world, its tween)");
    }

    sealed class BenchRobot : TimberIsles.Game.Vehicle.CuttingMachine
    {
        public override float CutTimeDecrease() => 0f;
    }

    static double Micro(long ticks) => ticks * 1e6 / Stopwatch.Frequency;
}
