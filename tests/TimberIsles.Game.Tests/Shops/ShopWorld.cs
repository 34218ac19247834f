using System.Numerics;
using TimberIsles.Engine.Testing;
using TimberIsles.Engine.UI;
using TimberIsles.Game.Ads;
using TimberIsles.Game.Bonuses;
using TimberIsles.Game.Core;
using TimberIsles.Game.DevTools;
using TimberIsles.Game.Land;
using TimberIsles.Game.Shops;
using TimberIsles.Game.Tests.Ads;
using TimberIsles.Game.Tests.Support;
using TimberIsles.Game.Vehicle;

namespace TimberIsles.Game.Tests.Shops;

/// <summary>
/// The vehicle with its interface and sounds, a started ad front over a fake SDK holding a ready
/// video, and whatever the test adds of the shops and bonuses, all in one headless scene.
/// </summary>
public sealed class ShopWorld
{
    public AdsFixture Ads { get; }
    public HeadlessHost Host => Ads.Host;
    public Player Vehicle => Player.instance ?? throw new InvalidOperationException("the vehicle has not had its first frame");
    public UiManager Ui => UiManager.instance ?? throw new InvalidOperationException("no interface");

    ShopWorld(AdsFixture ads) => Ads = ads;

    /// <summary>Static state the shop and bonus tests rely on, cleared before each world is built.</summary>
    public static void ResetStatics()
    {
        SoundManager.ResetStatics();
        BonusesManager.ResetStatics();
        PlatformsManager.ResetStatics();
        CheatWindow.ResetStatics();
        Main.ResetStatics();
    }

    /// <summary>Builds the world over a store holding <paramref name="values"/> and runs the vehicle's first frame.</summary>
    public static ShopWorld Start(params (string Key, int Value)[] values)
    {
        ResetStatics();
        var world = new ShopWorld(AdsFixture.Started());
        var prefs = world.Host.Runtime.Prefs;
        foreach (var (key, value) in values) prefs.SetInt(key, value);
        new TestWorld().Build(world.Host.Scene);
        world.Host.Step();
        return world;
    }

    public ShopWindowsTemplate.Windows AddWindows()
    {
        var windows = ShopWindowsTemplate.Build();
        Host.Add(windows.Canvas);
        return windows;
    }

    public BonusUiTemplate.BonusUi AddBonuses()
    {
        var bonuses = BonusUiTemplate.Build(Ui.CoinsIcon);
        Host.Add(bonuses.Root);
        Host.Step();
        return bonuses;
    }

    /// <summary>
    /// Sawmills from the game's template, far off at one side, listed by a platforms manager
    /// (which opens no platform of its own); element i is open when <paramref name="open"/> i is.
    /// </summary>
    public Sawmill[] AddSawmills(params bool[] open)
    {
        var sawmills = new Sawmill[open.Length];
        for (var i = 0; i < open.Length; i++)
        {
            sawmills[i] = SawmillTemplate.Build(i, i + 1);
            sawmills[i].Transform.LocalPosition = new Vector3(60f + 12f * i, 0f, 60f);
            sawmills[i].GameObject.SetActive(open[i]);
            Host.Add(sawmills[i].GameObject);
        }
        Host.Add("PlatformsManager", new PlatformsManager { sawmills = sawmills });
        Host.Step();
        return sawmills;
    }

    public IReadOnlyList<string> Sounds => Host.Runtime.Audio.Played;

    public void ClearSounds() => Host.Runtime.Audio.ClearRecord();

    /// <summary>Puts the vehicle at <paramref name="position"/> and lets the physics world see it there.</summary>
    public void PlaceVehicle(Vector3 position)
    {
        Vehicle.Transform.Position = position;
        Host.StepSeconds(0.05);
    }

    public Vector2 CenterOf(UiButton button) => Host.Runtime.Ui.GetScreenRect(button.GetComponent<RectTransform>()!).Center;

    public void Tap(UiButton button) => Host.Tap(CenterOf(button));
}
