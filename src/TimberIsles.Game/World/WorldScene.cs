using System.Numerics;
using TimberIsles.Engine.Audio;
using TimberIsles.Engine.Mathematics;
using TimberIsles.Engine.Rendering;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.UI;
using TimberIsles.Game.Ads;
using TimberIsles.Game.Core;
using TimberIsles.Game.Forest;
using TimberIsles.Game.Guide;
using TimberIsles.Game.Robots;
using TimberIsles.Game.Services;
using TimberIsles.Game.Shops;
using TimberIsles.Game.Vehicle;
using static TimberIsles.Game.Core.CoreTemplates;

namespace TimberIsles.Game.World;

/// <summary>
/// The playable world: the islands and everything on them, built from a checked layout (the shipped
/// one by default) with the subsystems' templates, and linked as the game's parts expect. A layout
/// fault stops the build before the first object goes live.
/// </summary>
public sealed class WorldScene : ISceneBuilder
{
    public const float CameraPitch = 50f;
    public const float CameraFieldOfView = 50f;

    readonly WorldLayout _layout;
    readonly WorldTemplates _templates;

    /// <summary>The shipped world.</summary>
    public WorldScene() : this(LayoutReader.Shipped()) { }

    /// <summary>A world from <paramref name="layout"/>; it is checked here, so a broken one fails before any scene is touched.</summary>
    public WorldScene(WorldLayout layout, WorldTemplates? templates = null)
    {
        _layout = layout;
        _templates = templates ?? WorldTemplates.Default();
        LayoutCheck.Check(_layout, _templates);
    }

    public WorldLayout Layout => _layout;

    /// <summary>What the last build made, for tests and statistics.</summary>
    public Built? Last { get; private set; }

    public sealed record Built(GameObject[] Platforms, TreesManager[] Areas, Garden[] Gardens, WorldLand.Land Land, WorldShops.Shops Shops,
        RobotsGarage[] Garages, Player Player, HudTemplate.Hud Hud);

    public void Build(SceneGraph scene)
    {
        var layout = _layout;
        PhysicsLayers.Apply(scene.Runtime.Physics);
        Light(scene.Runtime.Rendering);

        // Everything is built detached and checked before the first object goes live.
        var platforms = IslandBuilder.Platforms(layout);
        var taken = new List<(Vector2 At, Vector2 Size)>[platforms.Length];
        for (var i = 0; i < taken.Length; i++) taken[i] = Reserved(i);

        for (var i = 0; i < platforms.Length; i++) IslandBuilder.Sign(platforms[i], layout.Platforms[i].Name, taken[i]);
        foreach (var m in layout.Landmarks)
        {
            var landmark = _templates.Landmarks[m.Template]();
            landmark.Transform.LocalPosition = new Vector3(m.At[0], 0f, m.At[1]);
            landmark.Transform.SetParent(platforms[m.Platform].Transform, keepWorldPose: false);
        }
        var areas = WorldForest.Areas(layout, _templates, platforms, taken);
        var gardens = WorldForest.Gardens(layout, _templates, platforms);
        var land = WorldLand.Build(layout, _templates, platforms);
        for (var i = 0; i < platforms.Length; i++)
        {
            IslandBuilder.Decor(layout, i, platforms[i], taken[i]);
            IslandBuilder.SeaRocks(layout, i, platforms[i]);
        }

        var camera = new GameObject("Main Camera");
        camera.Transform.LocalRotation = MathX.Euler(CameraPitch, 0f, 0f);
        camera.AddComponent<Camera>().FieldOfView = CameraFieldOfView;
        var start = At(layout.Vehicle.Platform, layout.Vehicle.At);
        camera.Transform.LocalPosition = new Vector3(start.X, Player.CameraHeight, start.Z - Player.CameraBehind);
        var player = _templates.Vehicles[layout.Vehicle.Template](start);
        player.cameraTr = camera.Transform;

        var hud = HudTemplate.Build(VehicleTemplate.CounterLabel(player), areas);
        player.DJ = hud.Joystick;
        var shops = WorldShops.Build(layout, _templates, platforms, hud);
        var garages = WorldRobots.Build(layout, _templates, platforms, areas, hud.Root.Transform);

        WorldCheck.Vehicle(player);
        WorldCheck.Forest(platforms, areas);
        WorldCheck.Land(land);
        WorldCheck.Robots(garages);

        scene.Add(Single("Main", new Main()));
        scene.Add(SoundManagerObject());
        scene.Add(IslandBuilder.Sea(layout));
        // Analytics, the ad front and the money offer's button and window on the HUD.
        AdsScene.Build(scene, hud.Root, GameServices.Settings);
        // Closed islands start switched off; nothing of theirs registers before they open.
        for (var i = 0; i < platforms.Length; i++)
            if (!layout.Platforms[i].OpenAtStart) platforms[i].SetActive(false);
        foreach (var area in areas) scene.Add(area.GameObject);
        foreach (var platform in platforms) scene.Add(platform);
        foreach (var frame in land.Frames) scene.Add(frame.GameObject);
        scene.Add(land.Manager.GameObject);
        scene.Add(camera);
        scene.Add(hud.Root);
        scene.Add(player.GameObject);
        // The windows of the upgrade building, the bonuses, and the developer panel in developer mode.
        shops.AddTo(scene);
        var trees = new List<Tree>();
        foreach (var platform in platforms) platform.GetComponentsInChildren(trees, includeInactive: true);
        var workshop = shops.Building?.GetComponent<UpgradeHouse>();
        PadLabels.Mark(land.Sawmills, garages);
        scene.Add(GuideTemplate.Build(platforms, trees.ToArray(), garages, workshop, shops.Bonuses.Watch.GetComponent<RectTransform>()).GameObject);
        Last = new Built(platforms, areas, gardens, land, shops, garages, player, hud);
    }

    /// <summary>The ground an island keeps free of trees and decor: its buildings and the lanes of its bridges.</summary>
    List<(Vector2 At, Vector2 Size)> Reserved(int platform)
    {
        var list = new List<(Vector2, Vector2)>();
        foreach (var (_, direction) in LayoutCheck.Shores(_layout, platform)) list.Add(IslandGrid.LaneAt(direction));
        foreach (var (p, at, size, _) in LayoutCheck.Buildings(_layout, _templates))
            if (p == platform) list.Add((at, size + new Vector2(1f)));
        var v = _layout.Vehicle;
        if (v.Platform == platform) list.Add((LayoutCheck.Vec(v.At), new Vector2(4f, 6f)));
        return list;
    }

    /// <summary>The world position of an island-local point.</summary>
    Vector3 At(int platform, float[] xz) =>
        IslandGrid.Centre(_layout.Platforms[platform].Cell, _layout.Pitch) + new Vector3(xz[0], 0f, xz[1]);

    /// <summary>
    /// A midday sun about 52° high from the right and a little from the camera's side, so that tops,
    /// fronts and the two sides each take their own share of light; warm, over a cool sky light.
    /// </summary>
    static void Light(RenderRegistry rendering)
    {
        rendering.LightDirection = Vector3.Normalize(new Vector3(-0.55f, -0.8f, 0.3f));
        rendering.LightColor = Color.FromHex("#FFF1D6");
        rendering.AmbientColor = Color.FromHex("#BFD9FF");
    }

}
