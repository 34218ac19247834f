using System.Numerics;
using System.Reflection;
using TimberIsles.Engine.Audio;
using TimberIsles.Engine.Physics;
using TimberIsles.Engine.Rendering;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.Storage;
using TimberIsles.Engine.Testing;
using TimberIsles.Game.Core;
using TimberIsles.Game.Forest;
using TimberIsles.Game.Land;
using TimberIsles.Game.Vehicle;
using TimberIsles.Game.World;

namespace TimberIsles.Game.Tests.Land;

/// <summary>Base of the land tests: the game's statics, the land's included, start and end empty.</summary>
public abstract class LandTest : GameStatics
{
    /// <summary>The coin objects the pile shows (coins put away wait hidden beside them).</summary>
    protected static int ShownCoins(Sawmill sawmill)
    {
        var n = 0;
        foreach (var coin in sawmill.CoinsParent!.Children)
            if (coin.GameObject.ActiveInHierarchy) n++;
        return n;
    }
}

/// <summary>
/// The smallest running world the land needs: sound, the HUD, a camera looking down on the
/// origin, and the vehicle, built from the game's own templates. Land pieces are added to it
/// live; zones are driven as the physics world would drive them.
/// </summary>
public sealed class LandWorld
{
    public HeadlessHost Host { get; }
    public MemoryPreferences Prefs { get; }
    public Player Vehicle { get; }
    public UiManager Ui { get; }
    public Camera Camera { get; }

    /// <summary>The vehicle's solid hull: what zones see of it.</summary>
    public Collider VehicleCollider => Vehicle.GameObject.GetComponent<BoxCollider>()!;

    LandWorld(MemoryPreferences prefs)
    {
        Prefs = prefs;
        Host = new HeadlessHost(null, prefs);
        PhysicsLayers.Apply(Host.Runtime.Physics);

        // Flat ground with its top at y = 0, for the vehicle to stand on.
        var ground = new GameObject("Ground");
        ground.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        ground.Transform.LocalScale = new Vector3(400f, 1f, 400f);
        ground.AddComponent<BoxCollider>();
        Host.Add(ground);

        var sound = new GameObject("SoundManager");
        var sounds = sound.AddComponent<SoundManager>();
        sounds.Buy = sound.AddComponent(new AudioSource("Buy"));
        sounds.Coin = sound.AddComponent(new AudioSource("Coin"));
        sounds.NewLandOpen = sound.AddComponent(new AudioSource("NewLandOpen"));
        Host.Add(sound);

        var camera = new GameObject("Main Camera");
        camera.Transform.LocalPosition = new Vector3(0f, Player.CameraHeight, -Player.CameraBehind);
        camera.Transform.LocalRotation = TimberIsles.Engine.Mathematics.MathX.Euler(GameScene.CameraPitch, 0f, 0f);
        Camera = camera.AddComponent<Camera>();
        Host.Add(camera);

        Vehicle = VehicleTemplate.Build(Vector3.Zero);
        Vehicle.cameraTr = camera.Transform;
        var hud = HudTemplate.Build(VehicleTemplate.CounterLabel(Vehicle), Array.Empty<TreesManager>());
        Ui = hud.Ui;
        Vehicle.DJ = hud.Joystick;
        Host.Add(hud.Root);
        Host.Add(Vehicle.GameObject);
        Host.Step();
    }

    /// <summary>A started world over <paramref name="prefs"/> (a fresh store by default); the vehicle has registered.</summary>
    public static LandWorld Start(MemoryPreferences? prefs = null) => new(prefs ?? new MemoryPreferences());

    public float Time => Host.Runtime.Clock.Time;

    /// <summary>Puts the vehicle on the ground at <paramref name="at"/> (x and z); zones see it from the next physics step.</summary>
    public void PlaceVehicle(Vector3 at) => Vehicle.RB!.Position = new Vector3(at.X, 0f, at.Z);

    /// <summary>Where a zone of a sawmill or house lies in the world.</summary>
    public static Vector3 ZoneCentre(Component owner, string name) => owner.Transform.Find(name)!.Position;

    /// <summary>Puts <paramref name="count"/> landed logs of <paramref name="type"/> on the vehicle's back.</summary>
    public void GiveLogs(int type, int count)
    {
        for (var i = 0; i < count; i++)
        {
            UiManager.AddLog(type, UiManager.LogsCount(type) + 1);
            Vehicle.AddLog(type);
        }
    }

    /// <summary>A sawmill from the game's template, live at <paramref name="position"/>; the pile can be preset before it starts.</summary>
    public Sawmill AddSawmill(int ind = 0, int type = 1, Vector3? position = null, Action<Sawmill>? beforeStart = null)
    {
        var sawmill = SawmillTemplate.Build(ind, type);
        sawmill.Transform.LocalPosition = position ?? new Vector3(0f, 0f, 6f);
        beforeStart?.Invoke(sawmill);
        Host.Add(sawmill.GameObject);
        return sawmill;
    }

    /// <summary>The vehicle stands in <paramref name="zone"/>: a stay report every physics step until <see cref="ZoneDriver.Inside"/> is cleared.</summary>
    public ZoneDriver StandIn(Trigger zone)
    {
        var driver = Host.Add("Standing in " + zone.Name, new ZoneDriver { Zone = zone, Vehicle = VehicleCollider }).GetComponent<ZoneDriver>()!;
        return driver;
    }

    /// <summary>The zone of a sawmill or house by its object's name.</summary>
    public static Trigger Zone(Component owner, string name) =>
        owner.Transform.Find(name)!.GameObject.GetComponent<Trigger>()!;

    /// <summary>How many copies the coin template has built since the world started.</summary>
    public static Template CountingCoin(Func<int> increment) => new("Coin", () =>
    {
        increment();
        return LandTemplates.Coin.Build();
    });
}

/// <summary>Reports the vehicle staying in a zone once per physics step, as the physics world does.</summary>
public sealed class ZoneDriver : Component
{
    public Trigger? Zone;
    public Collider? Vehicle;
    public bool Inside = true;

    Action<Collider>? _stay;

    protected override void OnPhysicsStep()
    {
        if (!Inside || Zone == null || Vehicle == null) return;
        // Bound once, so the report itself costs no allocation.
        _stay ??= typeof(Trigger).GetMethod("OnTriggerStay", BindingFlags.Instance | BindingFlags.NonPublic)!.CreateDelegate<Action<Collider>>(Zone);
        _stay(Vehicle);
    }
}
