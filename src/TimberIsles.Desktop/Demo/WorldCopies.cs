using System.Numerics;
using TimberIsles.Engine.Runtime;
using TimberIsles.Engine.Storage;
using TimberIsles.Engine.UI;
using TimberIsles.Game.Core;
using TimberIsles.Game.Land;
using TimberIsles.Game.World;

namespace TimberIsles.Desktop.Demo;

/// <summary>
/// The shipped world repeated side by side, for measuring how the game's cost grows with the size
/// of its world: the benchmarks play it headless, and the window shows it (a hidden option).
/// </summary>
public static class WorldCopies
{
    /// <summary>A save that has every island of the layout open (the copies stand open by themselves).</summary>
    public static void OpenEverything(IPreferences store, WorldLayout layout)
    {
        store.SetInt(SaveKeys.DefaultsSet, 1);
        for (var i = 0; i < layout.Platforms.Length; i++) store.SetInt(SaveKeys.PlatformActive(i), 1);
    }

    /// <summary>
    /// The layout with its islands repeated <paramref name="copies"/> times side by side (a column of
    /// water between the copies), each copy with its own forests' groves, sawmills, garages,
    /// gardens, houses and landmarks; the copies stand open, the vehicle and upgrade building are the
    /// original's. Sawmills are the one thing a layout cannot repeat (one per log type, numbered by
    /// place), so the copies' sawmills are built beside the layout: see <see cref="Sawmills"/>.
    /// </summary>
    public static WorldLayout Scaled(WorldLayout layout, int copies)
    {
        var n = layout.Platforms.Length;
        var minCol = layout.Platforms.Min(p => p.Cell[0]);
        var width = layout.Platforms.Max(p => p.Cell[0]) - minCol + 2;
        var platforms = new List<PlatformLayout>(layout.Platforms);
        var frames = new List<FrameLayout>(layout.Frames);
        var bridges = new List<int[]>(layout.Bridges);
        var sawmills = new List<SawmillLayout>(layout.Sawmills);
        var garages = new List<GarageLayout>(layout.Garages);
        var gardens = new List<GardenLayout>(layout.Gardens);
        var houses = new List<HouseLayout>(layout.Houses);
        var landmarks = new List<LandmarkLayout>(layout.Landmarks);
        var areas = layout.Areas.Select(a => a with { Groves = a.Groves.ToArray() }).ToArray();
        var nextGarage = layout.Garages.Max(g => g.Ind) + 1;
        for (var c = 1; c < copies; c++)
        {
            var o = c * n;
            foreach (var p in layout.Platforms)
                platforms.Add(p with
                {
                    Name = $"{p.Name} {c + 1}",
                    Cell = [p.Cell[0] + c * width, p.Cell[1]],
                    OpenAtStart = true,
                    FirstNeighbourFrames = -1,
                    Seed = p.Seed + 100 * c
                });
            // The copy's islands are joined where the original's frames and bridges join them.
            foreach (var f in layout.Frames) bridges.Add([f.Host + o, f.Ind + o]);
            foreach (var b in layout.Bridges) bridges.Add([b[0] + o, b[1] + o]);
            foreach (var g in layout.Garages) garages.Add(g with { Ind = nextGarage++, Platform = g.Platform + o });
            foreach (var g in layout.Gardens) gardens.Add(g with { Platform = g.Platform + o });
            foreach (var h in layout.Houses) houses.Add(h with { Name = $"{h.Name} {c + 1}", Platform = h.Platform + o });
            foreach (var m in layout.Landmarks) landmarks.Add(m with { Platform = m.Platform + o });
            for (var a = 0; a < areas.Length; a++)
                areas[a] = areas[a] with { Groves = [.. areas[a].Groves, .. layout.Areas[a].Groves.Select(g => g with { Platform = g.Platform + o, Seed = g.Seed + 100 * c })] };
        }
        return layout with
        {
            Platforms = platforms.ToArray(),
            Frames = frames.ToArray(),
            Bridges = bridges.ToArray(),
            Areas = areas,
            Sawmills = sawmills.ToArray(),
            Garages = garages.ToArray(),
            Gardens = gardens.ToArray(),
            Houses = houses.ToArray(),
            Landmarks = landmarks.ToArray(),
        };
    }

    /// <summary>
    /// The sawmills of the copies of <see cref="Scaled"/>, built by the sawmill template at the
    /// original's places on the copied islands, numbered after the layout's own, and added to the scene.
    /// </summary>
    public static List<Sawmill> Sawmills(GameRuntime runtime, WorldLayout original, int copies)
    {
        var built = new List<Sawmill>();
        var templates = WorldTemplates.Default();
        var n = original.Platforms.Length;
        var minCol = original.Platforms.Min(p => p.Cell[0]);
        var width = original.Platforms.Max(p => p.Cell[0]) - minCol + 2;
        var ind = original.Sawmills.Length;
        for (var c = 1; c < copies; c++)
            foreach (var entry in original.Sawmills)
            {
                var sawmill = templates.Sawmills[entry.Template](ind++, entry.LogType);
                var cell = original.Platforms[entry.Platform].Cell;
                sawmill.Transform.LocalPosition = IslandGrid.Centre([cell[0] + c * width, cell[1]], original.Pitch) + new Vector3(entry.At[0], 0f, entry.At[1]);
                var followers = new List<ScreenFollower>();
                sawmill.GameObject.GetComponentsInChildren(followers, includeInactive: true);
                foreach (var follower in followers) follower.Margin = 0f;
                runtime.Scene.Add(sawmill.GameObject);
                built.Add(sawmill);
            }
        return built;
    }
}
