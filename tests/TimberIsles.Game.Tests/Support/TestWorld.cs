using System.Numerics;
using TimberIsles.Engine.Audio;
using TimberIsles.Engine.Physics;
using TimberIsles.Engine.Rendering;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.Testing;
using TimberIsles.Game.Core;
using TimberIsles.Game.Forest;
using TimberIsles.Game.Vehicle;

namespace TimberIsles.Game.Tests.Support;

/// <summary>
/// The smallest world the vehicle tests need: sound, flat ground, the HUD with an area of every
/// type, the camera and the vehicle (built from the game's own templates), and no logs.
/// </summary>
public sealed class TestWorld : ISceneBuilder
{
    public bool WithVehicle { get; init; } = true;
    public bool WithHud { get; init; } = true;

    public Player? Vehicle { get; private set; }
    public UiManager? Ui { get; private set; }
    public GameObject? Camera { get; private set; }

    public void Build(SceneGraph scene)
    {
        PhysicsLayers.Apply(scene.Runtime.Physics);
        var sound = new GameObject("SoundManager");
        var sounds = sound.AddComponent<SoundManager>();
        sounds.Chop = sound.AddComponent(new AudioSource("Chop"));
        sounds.Button = sound.AddComponent(new AudioSource("Button"));
        sounds.Buy = sound.AddComponent(new AudioSource("Buy"));
        sounds.Coin = sound.AddComponent(new AudioSource("Coin"));
        sounds.NewLandOpen = sound.AddComponent(new AudioSource("NewLandOpen"));
        sounds.Pick = sound.AddComponent(new AudioSource("Pick"));
        scene.Add(sound);

        // The ground the vehicle stands on (its top at y = 0); it also opens every forest area.
        var platform = new GameObject("Platform");
        platform.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        platform.Transform.LocalScale = new Vector3(200f, 1f, 200f);
        platform.AddComponent<BoxCollider>();
        var areas = new TreesManager[SaveKeys.LogTypes];
        for (var t = 1; t <= areas.Length; t++)
            areas[t - 1] = new TreesManager { treesType = t, Platforms = new[] { platform } };
        scene.Add(platform);

        Camera = new GameObject("Main Camera");
        Camera.Transform.LocalPosition = new Vector3(0f, Player.CameraHeight, -Player.CameraBehind);
        Camera.AddComponent<Camera>();
        scene.Add(Camera);

        Vehicle = WithVehicle ? VehicleTemplate.Build(Vector3.Zero) : null;
        if (Vehicle != null) Vehicle.cameraTr = Camera.Transform;
        if (WithHud)
        {
            var hud = HudTemplate.Build(Vehicle != null ? VehicleTemplate.CounterLabel(Vehicle) : null, areas);
            Ui = hud.Ui;
            if (Vehicle != null) Vehicle.DJ = hud.Joystick;
            scene.Add(hud.Root);
        }
        if (Vehicle != null) scene.Add(Vehicle.GameObject);
    }

    /// <summary>Builds the world over <paramref name="host"/>'s scene and runs its first frame.</summary>
    public TestWorld StartIn(HeadlessHost host)
    {
        host.Runtime.LoadScene(this);
        host.Step();
        return this;
    }
}
