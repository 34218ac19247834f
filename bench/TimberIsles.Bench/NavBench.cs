/*
 * Times path finding on a generated island, once per cell size. Run first times a grid rebuild,
 * caused by adding a platform, then takes that platform away and measures far and near queries.
 * Island and Measure use fixed random seeds, so the buildings are the same for both cell sizes and
 * for each run of the bench.
 */
using System.Diagnostics;
using System.Numerics;
using TimberIsles.Engine.Navigation;

namespace TimberIsles.Bench;

/// <summary>
/// Path queries on an island of 20 adjoining platforms of 20 × 20 units (5 × 4), three buildings
/// cut out of each, for cells of 0.5 and 0.25 units: the time of one rebuild of the grid, and of one
/// path query between random walkable points ("far": across the island, "near": within a platform
/// or its neighbour), straightening included.
/// </summary>
public static class NavBench
{
    public static void Register() =>
        Program.Register("nav", "µs per path query on a 20-platform map with buildings cut out", Run);

    static void Run()
    {
        foreach (var cell in new[] { 0.5f, 0.25f })
        {
            var map = Island(cell);
            // Reading the count builds the grid, so the timed read below pays for the rebuild
            // after the new platform and not for the first build.
            _ = map.WalkableCellCount;
            // A platform opens: the grid is rebuilt at the next query.
            var opened = map.AddWalkable(new Vector3(100, 0, 0), new Vector2(20, 20));
            var sw = Stopwatch.StartNew();
            var cells = map.WalkableCellCount;
            Console.WriteLine($"cell {cell}: {cells} walkable cells, rebuild {sw.Elapsed.TotalMilliseconds:F2} ms");
            // The queries run on the 20 platforms alone; the rebuild this causes falls to the
            // untimed walkable tests in Measure, before its clock starts.
            map.Remove(opened);
            Measure(map, "far", far: true);
            Measure(map, "near", far: false);
        }
    }

    static NavMap Island(float cell)
    {
        var map = new NavMap(cell, agentRadius: 0.3f);
        var random = new Random(5);
        for (var p = 0; p < 20; p++)
        {
            // Platform 7 has its centre at x 40, z 20; together the platforms cover x from -10 to
            // 90 and z from -10 to 70.
            var center = new Vector3(p % 5 * 20f, 0, p / 5 * 20f);
            map.AddWalkable(center, new Vector2(20, 20));
            for (var b = 0; b < 3; b++)
            {
                var at = center + new Vector3(random.Next(-6, 7), 0, random.Next(-6, 7));
                map.AddBlocked(at, new Vector2(random.Next(3, 7), random.Next(3, 9)), random.Next(0, 4) * 30f);
            }
        }
        return map;
    }

    static void Measure(NavMap map, string name, bool far)
    {
        var random = new Random(9);
        var path = new List<Vector3>();
        const int Queries = 400;
        var pairs = new (Vector3 From, Vector3 To)[Queries];
        for (var i = 0; i < Queries; i++)
        {
            Vector3 a, b;
            do
            {
                a = new Vector3((float)random.NextDouble() * 100f - 10f, 0, (float)random.NextDouble() * 80f - 10f);
                // The far target mirrors the start through the island's middle: from (-5, 10) to
                // (85, 50). A pair with either end blocked or off the island is drawn anew.
                b = far
                    ? new Vector3(90f - (a.X + 10f), 0, 70f - (a.Z + 10f))
                    : a + new Vector3((float)random.NextDouble() * 30f - 15f, 0, (float)random.NextDouble() * 30f - 15f);
            } while (!map.IsWalkable(a) || !map.IsWalkable(b));
            pairs[i] = (a, b);
        }
        // Runs the same queries once untimed into the same list, so the list has already grown to
        // the longest path when the bytes are counted.
        foreach (var (a, b) in pairs) map.FindPath(a, b, path);

        var ticks = new long[Queries];
        var corners = 0;
        var length = 0f;
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < Queries; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            map.FindPath(pairs[i].From, pairs[i].To, path);
            ticks[i] = Stopwatch.GetTimestamp() - t0;
            corners += path.Count;
            length += NavMap.Length(path);
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Array.Sort(ticks);
        double Us(long t) => t * 1e6 / Stopwatch.Frequency;
        Console.WriteLine($"  {name,-5} mean {ticks.Average(t => Us(t)),7:F1} µs  median {Us(ticks[Queries / 2]),7:F1}  max {Us(ticks[^1]),7:F1}  " +
                          $"path {length / Queries,5:F1} units, {corners / (double)Queries:F1} corners  bytes/query {bytes / (double)Queries:F1}");
    }
}
