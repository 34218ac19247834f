using System.Numerics;
using TimberIsles.Engine.Rendering;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.UI;
using TimberIsles.Game.Core;
using TimberIsles.Game.Land;

namespace TimberIsles.Game.World;

/// <summary>
/// The land of a layout: the sawmills and house sites on their islands, a build frame for every
/// island (those open in a new game never show theirs), and the platforms manager that owns them.
/// </summary>
public static class WorldLand
{
    public sealed record Land(PlatformsManager Manager, Sawmill[] Sawmills, IslandFrame[] Frames, HousesBuilding[] Houses);

    public static Land Build(WorldLayout layout, WorldTemplates templates, GameObject[] platforms)
    {
        var sawmills = new Sawmill[layout.Sawmills.Length];
        for (var i = 0; i < sawmills.Length; i++)
        {
            var entry = layout.Sawmills[i];
            var sawmill = templates.Sawmills[entry.Template](entry.Ind, entry.LogType);
            Place(sawmill.GameObject, platforms[entry.Platform], entry.At);
            // With many islands in view, a sawmill's buttons show only while the front of the sawmill is on the screen.
            var followers = new List<ScreenFollower>();
            sawmill.GameObject.GetComponentsInChildren(followers, includeInactive: true);
            foreach (var follower in followers) follower.Margin = 0f;
            sawmills[i] = sawmill;
        }

        var houses = new HousesBuilding[layout.Houses.Length];
        for (var i = 0; i < houses.Length; i++)
        {
            var entry = layout.Houses[i];
            var house = templates.Houses[entry.Template](entry.Name, entry.LogType, entry.Logs);
            Place(house.GameObject, platforms[entry.Platform], entry.At);
            houses[i] = house;
        }

        var frames = new IslandFrame[platforms.Length];
        foreach (var entry in layout.Frames)
        {
            var host = layout.Platforms[entry.Host];
            var d = IslandGrid.Toward(host.Cell, layout.Platforms[entry.Ind].Cell)!.Value;
            var at = IslandGrid.Centre(host.Cell, layout.Pitch) + new Vector3(d.X, 0f, d.Y) * (IslandGrid.Half - IslandGrid.FrameInland);
            var frame = LandTemplates.BuildFrame(entry.Ind, entry.NeededLogs, at);
            frame.SccalingOnOpen = entry.SccalingOnOpen;
            // Above the coins it still needs, the name of the island it opens, in one block with them.
            if (frame.text != null) frame.text.Title = layout.Platforms[entry.Ind].Name;
            frames[entry.Ind] = frame;
        }
        // An island open in a new game never shows its frame; the frame only carries its neighbours and its first-neighbour rule.
        for (var i = 0; i < frames.Length; i++)
            frames[i] ??= LandTemplates.BuildFrame(i, 0, IslandGrid.Centre(layout.Platforms[i].Cell, layout.Pitch));
        for (var i = 0; i < frames.Length; i++)
        {
            var neighbours = new List<IslandFrame>();
            foreach (var entry in layout.Frames)
                if (entry.Host == i) neighbours.Add(frames[entry.Ind]);
            frames[i].NeighbourFramesCs = neighbours.ToArray();
            frames[i].NeighbourFrames = neighbours.ConvertAll(f => f.GameObject).ToArray();
            frames[i].FirstNeighbourFrames = layout.Platforms[i].FirstNeighbourFrames;
            frames[i].GameObject.SetActive(false);
        }

        var managerObject = new GameObject("PlatformsManager");
        var manager = managerObject.AddComponent(new PlatformsManager
        {
            Platfroms = platforms,
            PlatfromsBuildFrames = Array.ConvertAll(frames, f => f.GameObject),
            PlatfromsBuildFramesCs = frames,
            ActivePlatforms = Array.ConvertAll(layout.Platforms, p => p.OpenAtStart),
            sawmills = sawmills,
        });
        return new Land(manager, sawmills, frames, houses);
    }

    static void Place(GameObject go, GameObject island, float[] at)
    {
        go.Transform.LocalPosition = new Vector3(at[0], 0f, at[1]);
        go.Transform.SetParent(island.Transform, keepWorldPose: false);
    }
}
