using System.Numerics;
using TimberIsles.Engine.Audio;
using TimberIsles.Engine.Rendering;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.Testing;
using TimberIsles.Game.Core;
using TimberIsles.Game.Forest;
using TimberIsles.Game.Vehicle;
using TimberIsles.Game.World;

namespace TimberIsles.Game.Tests.Support;

/// <summary>
/// The smallest world the vehicle tests need: sound, the HUD with an area of every type, the
/// camera and the vehicle (built from the game's own templates), no ground and no logs.
/// </summary>
public sealed class TestWorld : ISceneBuilder
{
    public bool WithVehicle { get; init; } = true;
    public bool WithHud { get; init; } = true;

    public Player? Player { get; private set; }
    public UiManager? Ui { get; private set; }
    public GameObject? Camera { get; private set; }

    public void Build(SceneGraph scene)
    {
        var sound = new GameObject("SoundManager");
        var sounds = sound.AddComponent<SoundManager>();
        sounds.Chop = sound.AddComponent(new AudioSource("Chop"));
        sounds.Button = sound.AddComponent(new AudioSource("Button"));
        sounds.Buy = sound.AddComponent(new AudioSource("Buy"));
        sounds.Coin = sound.AddComponent(new AudioSource("Coin"));
        sounds.NewLandOpen = sound.AddComponent(new AudioSource("NewLandOpen"));
        sounds.Pick = sound.AddComponent(new AudioSource("Pick"));
        scene.Add(sound);

        var platform = new GameObject("Platform");
        var areas = new TreesManager[SaveKeys.LogTypes];
        for (var t = 1; t <= areas.Length; t++)
            areas[t - 1] = new TreesManager { treesType = t, Platforms = new[] { platform } };
        scene.Add(platform);

        Camera = new GameObject("Main Camera");
        Camera.Transform.LocalPosition = new Vector3(0f, Vehicle.Player.CameraHeight, -Vehicle.Player.CameraBehind);
        Camera.AddComponent<Camera>();
        scene.Add(Camera);

        Player = WithVehicle ? VehicleTemplate.Build(Vector3.Zero) : null;
        if (Player != null) Player.cameraTr = Camera.Transform;
        if (WithHud)
        {
            var hud = HudTemplate.Build(Player != null ? VehicleTemplate.CounterLabel(Player) : null, areas);
            Ui = hud.Ui;
            if (Player != null) Player.DJ = hud.Joystick;
            scene.Add(hud.Root);
        }
        if (Player != null) scene.Add(Player.GameObject);
    }

    /// <summary>Builds the world over <paramref name="host"/>'s scene and runs its first frame.</summary>
    public TestWorld StartIn(HeadlessHost host)
    {
        host.Runtime.LoadScene(this);
        host.Step();
        return this;
    }
}
