using System.Numerics;
using TimberIsles.Engine.Audio;
using TimberIsles.Engine.Mathematics;
using TimberIsles.Engine.Navigation;
using TimberIsles.Engine.Physics;
using TimberIsles.Engine.Rendering;
using TimberIsles.Engine.Scene;
using TimberIsles.Game.Ads;
using TimberIsles.Game.Core;
using TimberIsles.Game.Forest;
using TimberIsles.Game.Robots;
using TimberIsles.Game.Services;
using TimberIsles.Game.Vehicle;
using static TimberIsles.Game.Core.CoreTemplates;

namespace TimberIsles.Game.World;

/// <summary>
/// The start scene: one grass platform on the water, the vehicle, a few logs of every type, the
/// HUD with the money offer, the ad front and analytics, and the camera. The full map replaces it later.
/// </summary>
public sealed class GameScene : ISceneBuilder
{
    public const float PlatformSize = 30f;
    /// <summary>The camera looks down at a fixed pitch a little shallower than the line to the vehicle, so the vehicle sits below the middle.</summary>
    public const float CameraPitch = 50f;
    public const float CameraFieldOfView = 50f;
    public const int LogsPerType = 4;

    public void Build(SceneGraph scene)
    {
        PhysicsLayers.Apply(scene.Runtime.Physics);
        scene.Add(Single("Main", new Main()));
        scene.Add(SoundManagerObject());

        scene.Add(Water());
        var platform = Platform();
        scene.Add(platform);
        // Sawmills, a house site, the build frame to a second island, and the platforms' owner.
        LandLayout.Build(scene, platform);

        var areas = new TreesManager[SaveKeys.LogTypes];
        for (var t = 1; t <= SaveKeys.LogTypes; t++)
        {
            var area = new TreesManager { treesType = t, Platforms = new[] { platform } };
            areas[t - 1] = area;
            scene.Add(Single("Area-" + t, area));
        }
        // Groves for the areas, a hay field, tea plants and a garden.
        var forest = StartForest.Build(scene, areas);

        var camera = new GameObject("Main Camera");
        camera.Transform.LocalPosition = new Vector3(0f, Vehicle.Player.CameraHeight, -Vehicle.Player.CameraBehind);
        camera.Transform.LocalRotation = MathX.Euler(CameraPitch, 0f, 0f);
        camera.AddComponent<Camera>().FieldOfView = CameraFieldOfView;

        var player = VehicleTemplate.Build(Vector3.Zero);
        player.cameraTr = camera.Transform;
        var hud = HudTemplate.Build(VehicleTemplate.CounterLabel(player), areas);
        player.DJ = hud.Joystick;
        // Analytics, the ad front and the money offer's button and window on the HUD.
        AdsScene.Build(scene, hud.Root, GameServices.Settings);
        // A robot garage on the east side between the heaps and the north-east grove, clear of the
        // ways between the heaps; its open front faces the middle, its robot cuts the grove.
        GarageTemplate.AddTo(scene, GarageTemplate.Build(0, 1, new Vector3(13.1f, 0f, -1.6f), -90f,
            GarageTemplate.TreesOf(forest, areas[0]), Array.Empty<Hay>(), hud.Root.Transform));

        scene.Add(camera);
        scene.Add(hud.Root);
        scene.Add(player.GameObject);
        foreach (var log in StartLogs()) scene.Add(log);
        // The upgrade building and its windows, the bonuses, and the developer panel in developer mode.
        ShopsScene.Build(scene, hud);
    }


    static GameObject Water()
    {
        var go = new GameObject("Water");
        go.Transform.LocalPosition = new Vector3(0f, -0.6f, 0f);
        go.Transform.LocalScale = new Vector3(400f, 1f, 400f);
        go.AddComponent(new MeshRenderer(PrimitiveMesh.Plane, Looks.Water));
        return go;
    }

    // The top of the ground is at y = 0; a darker rim shows where it meets the water.
    static GameObject Platform()
    {
        var go = new GameObject("Platform");
        go.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        go.Transform.LocalScale = new Vector3(PlatformSize, 1f, PlatformSize);
        go.AddComponent(new MeshRenderer(PrimitiveMesh.Box, Looks.Grass));
        go.AddComponent<BoxCollider>();
        go.AddComponent(NavSurface.WalkableArea(new Vector2(PlatformSize, PlatformSize)));
        var rim = Parts.Child(go, "Rim", new Vector3(0f, -0.35f, 0f));
        rim.Transform.LocalScale = new Vector3(1.02f, 0.5f, 1.02f);
        rim.AddComponent(new MeshRenderer(PrimitiveMesh.Box, Looks.GrassEdge));
        return go;
    }

    /// <summary>Where the heap of each log type lies (element t − 1): all in view from the start, none in the first stretch straight ahead.</summary>
    static readonly Vector3[] Heaps =
    {
        new(-7f, 0f, 5f),
        new(0f, 0f, 9f),
        new(7f, 0f, 5f),
        new(-8f, 0f, -2f),
        new(8f, 0f, -2f),
        new(0f, 0f, 14f),
    };

    static IEnumerable<GameObject> StartLogs()
    {
        for (var t = 1; t <= SaveKeys.LogTypes; t++)
        {
            for (var i = 0; i < LogsPerType; i++)
            {
                var log = LogTemplates.Build(t);
                // Two by two, nearly parallel and apart, so that no log starts inside another.
                var offset = new Vector3((i % 2) * 2.3f - 1.15f, 0f, (i / 2) * 1.1f - 0.55f);
                log.Transform.LocalPosition = Heaps[t - 1] + offset + new Vector3(0f, LogTemplates.RestHeight(t), 0f);
                log.Transform.LocalRotation = MathX.Euler(0f, 7f * (i - 1.5f) + 10f * t, 0f);
                yield return log;
            }
        }
    }
}
