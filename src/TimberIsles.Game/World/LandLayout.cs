using System.Numerics;
using TimberIsles.Engine.Scene;
using TimberIsles.Game.Land;

namespace TimberIsles.Game.World;

/// <summary>
/// The land of the start scene: an oak and a birch sawmill behind the start, a house site, and the
/// build frame on the north edge that opens the second island; the platforms manager owns them.
/// </summary>
public static class LandLayout
{
    public sealed record Land(PlatformsManager Platforms, Sawmill[] Sawmills, IslandFrame Frame, HousesBuilding House, GameObject SecondPlatform);

    public const int SecondPlatformNeed = 100;
    public const string HouseName = "Cabin";
    public const int HouseLogType = 3;
    public const int HouseLogs = 8;

    public static readonly Vector3[] SawmillPositions = { new(-8.5f, 0f, -9f), new(6.5f, 0f, -9f) };
    public static readonly Vector3 FramePosition = new(9f, 0f, 12.8f);
    public static readonly Vector3 HousePosition = new(-10f, 0f, 12f);
    public static readonly Vector3 SecondPlatformPosition = new(0f, 0f, LandTemplates.PlatformSize);

    /// <summary>Adds the land around <paramref name="startPlatform"/> (platform 0, open from the start) to the scene.</summary>
    public static Land Build(SceneGraph scene, GameObject startPlatform)
    {
        var second = LandTemplates.Platform("Platform 1", SecondPlatformPosition);
        LandTemplates.Scatter(second, seed: 7, count: 14);
        second.SetActive(false);

        // Platform 0 was open from the start: its frame only names its neighbours and never shows.
        var startFrame = LandTemplates.BuildFrame(0, 0, Vector3.Zero);
        startFrame.GameObject.SetActive(false);
        var frame = LandTemplates.BuildFrame(1, SecondPlatformNeed, FramePosition);
        frame.GameObject.SetActive(false);
        startFrame.NeighbourFrames = new[] { frame.GameObject };
        startFrame.NeighbourFramesCs = new[] { frame };

        var sawmills = new Sawmill[SawmillPositions.Length];
        for (var i = 0; i < sawmills.Length; i++)
        {
            // The array position is the sawmill's number and its log type is the next one up, as the income estimate reads them.
            sawmills[i] = SawmillTemplate.Build(i, i + 1);
            sawmills[i].Transform.LocalPosition = SawmillPositions[i];
        }

        var house = LandTemplates.HouseSite(HouseName, HouseLogType, HouseLogs);
        house.Transform.LocalPosition = HousePosition;

        var managerObject = new GameObject("PlatformsManager");
        var manager = managerObject.AddComponent(new PlatformsManager
        {
            Platfroms = new[] { startPlatform, second },
            PlatfromsBuildFrames = new[] { startFrame.GameObject, frame.GameObject },
            PlatfromsBuildFramesCs = new[] { startFrame, frame },
            ActivePlatforms = new[] { true, false },
            sawmills = sawmills,
        });

        scene.Add(managerObject);
        scene.Add(second);
        scene.Add(startFrame.GameObject);
        scene.Add(frame.GameObject);
        foreach (var sawmill in sawmills) scene.Add(sawmill.GameObject);
        scene.Add(house.GameObject);
        return new Land(manager, sawmills, frame, house, second);
    }
}
