using System.Numerics;
using TimberIsles.Engine.Scene;
using TimberIsles.Game.Land;

namespace TimberIsles.Game.World;

/// <summary>
/// The land of the start scene. The start island is full of forest, heaps and the upgrade
/// building, so the sawmills and the house site stand on a yard joined to its east side, open from
/// the start: an oak and a birch sawmill, and a log cabin to build. A build frame on the start
/// island's north edge opens the island beyond it. The platforms manager owns all three.
/// </summary>
public static class LandLayout
{
    public sealed record Land(PlatformsManager Platforms, Sawmill[] Sawmills, IslandFrame Frame, HousesBuilding House, GameObject Yard, GameObject NorthIsland);

    public const int YardPlatform = 1;
    public const int NorthPlatform = 2;
    public const int NorthIslandNeed = 100;
    public const string HouseName = "Cabin";
    public const int HouseLogType = 3;
    public const int HouseLogs = 8;

    public static readonly Vector3 YardPosition = new(LandTemplates.PlatformSize, 0f, 0f);
    public static readonly Vector3 NorthIslandPosition = new(0f, 0f, LandTemplates.PlatformSize);
    /// <summary>On the yard, near the start island, one behind the other.</summary>
    public static readonly Vector3[] SawmillPositions = { new(-8f, 0f, -5f), new(-8f, 0f, 5f) };
    public static readonly Vector3 HousePosition = new(6f, 0f, -3f);
    /// <summary>On the start island's north edge, clear of the heaps and the groves.</summary>
    public static readonly Vector3 FramePosition = new(5f, 0f, 12.8f);

    /// <summary>Adds the land around <paramref name="startPlatform"/> (platform 0, open from the start) to the scene.</summary>
    public static Land Build(SceneGraph scene, GameObject startPlatform)
    {
        var yard = LandTemplates.Platform("Platform 1", YardPosition);
        var north = LandTemplates.Platform("Platform 2", NorthIslandPosition);
        LandTemplates.Scatter(north, seed: 7, count: 14);
        north.SetActive(false);

        // Platforms open from the start have frames that only name their neighbours and never show.
        var startFrame = DataFrame(0);
        var yardFrame = DataFrame(YardPlatform);
        var frame = LandTemplates.BuildFrame(NorthPlatform, NorthIslandNeed, FramePosition);
        frame.GameObject.SetActive(false);
        startFrame.NeighbourFrames = new[] { frame.GameObject };
        startFrame.NeighbourFramesCs = new[] { frame };

        var sawmills = new Sawmill[SawmillPositions.Length];
        for (var i = 0; i < sawmills.Length; i++)
        {
            // The array position is the sawmill's number and its log type is the next one up, as the income estimate reads them.
            sawmills[i] = SawmillTemplate.Build(i, i + 1);
            sawmills[i].Transform.SetParent(yard.Transform, keepWorldPose: false);
            sawmills[i].Transform.LocalPosition = SawmillPositions[i];
        }

        var house = LandTemplates.HouseSite(HouseName, HouseLogType, HouseLogs);
        house.Transform.SetParent(yard.Transform, keepWorldPose: false);
        house.Transform.LocalPosition = HousePosition;

        var managerObject = new GameObject("PlatformsManager");
        var manager = managerObject.AddComponent(new PlatformsManager
        {
            Platfroms = new[] { startPlatform, yard, north },
            PlatfromsBuildFrames = new[] { startFrame.GameObject, yardFrame.GameObject, frame.GameObject },
            PlatfromsBuildFramesCs = new[] { startFrame, yardFrame, frame },
            ActivePlatforms = [true, true, false],
            sawmills = sawmills,
        });

        scene.Add(managerObject);
        scene.Add(yard);
        scene.Add(north);
        scene.Add(startFrame.GameObject);
        scene.Add(yardFrame.GameObject);
        scene.Add(frame.GameObject);
        return new Land(manager, sawmills, frame, house, yard, north);
    }

    static IslandFrame DataFrame(int platform)
    {
        var frame = LandTemplates.BuildFrame(platform, 0, Vector3.Zero);
        frame.GameObject.SetActive(false);
        return frame;
    }
}
