/*
 * Checks the pause menu and its pages through real key presses: moving between entries, changing
 * settings, reading statistics, quitting, and stopping and resuming the game. Tests start a
 * TestWorld in a headless host, find the PauseMenu under its interface, and send keys with Press,
 * which takes two steps for each press. Results are read from the menu's windows, the runtime
 * clock and the static PlayerSettings and Statistics.
 */
using System.Numerics;
using TimberIsles.Engine.Input;
using TimberIsles.Engine.Testing;
using TimberIsles.Engine.UI;
using TimberIsles.Game.Core;
using TimberIsles.Game.Menus;
using TimberIsles.Game.Tests.Support;
using TimberIsles.Game.World;

namespace TimberIsles.Game.Tests.Menus;

/// <summary>The pause menu and its pages, played with the keyboard alone and with a gamepad alone.</summary>
public class PauseMenuTests : GameTest
{
    /// <summary>The keys one device uses in the menus.</summary>
    public sealed record Device(string Name, Key Menu, Key Down, Key Left, Key Right, Key Press, Key Back)
    {
        /// <summary>
        /// The theory's cases are then listed by device name and not by the whole record with its
        /// keys.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// On the keyboard Escape is both the menu key and the back key, while the gamepad has a button
    /// for each. The same test must therefore work whether or not the two are one key.
    /// </summary>
    public static readonly TheoryData<Device> Devices = new()
    {
        new Device("keyboard", Key.Escape, Key.Down, Key.Left, Key.Right, Key.Enter, Key.Escape),
        new Device("gamepad", Key.GamepadStart, Key.DpadDown, Key.DpadLeft, Key.DpadRight, Key.GamepadA, Key.GamepadB),
    };

    /// <summary>
    /// Down and up get a step each, so repeated presses are seen as separate ones and not as a key
    /// that is held.
    /// </summary>
    static void Press(HeadlessHost host, Key key, int times = 1)
    {
        for (var i = 0; i < times; i++)
        {
            host.KeyDown(key);
            host.Step();
            host.KeyUp(key);
            host.Step();
        }
    }

    static PauseMenu Menu(TestWorld world) => world.Ui!.GetComponentInChildren<PauseMenu>()!;

    [Theory]
    [MemberData(nameof(Devices))]
    public void APlayerPausesSetsTheVolumeAndTheSizeReadsTheStatisticsAndQuitsWithOneDevice(Device d)
    {
        var host = Host(Store((Statistics.TreesCut, 1234)));
        var world = new TestWorld().StartIn(host);
        var menu = Menu(world);
        var clock = host.Runtime.Clock;

        Press(host, d.Menu);
        Assert.True(menu.IsOpen);
        Assert.True(clock.Paused);

        // Resume, Settings: the settings page opens with its sound switch in focus.
        Press(host, d.Down);
        Press(host, d.Press);
        Assert.True(menu.Settings!.GameObject.ActiveSelf);
        Press(host, d.Down);
        // Each press to the left takes 5 off the volume, so two bring it from 100 to 90, and the
        // audio follows as 0.9.
        Press(host, d.Left, 2);
        Assert.Equal(90, PlayerSettings.Current.Volume);
        Assert.Equal(0.9f, host.Runtime.Audio.PlayerVolume, 3);
        // Volume, fullscreen, interface size.
        Press(host, d.Down, 2);
        // One press to the right adds 5 to the interface size: 100 becomes 105, a scale of 1.05.
        Press(host, d.Right);
        Assert.Equal(105, PlayerSettings.Current.UiScale);
        Assert.Equal(1.05f, host.Runtime.Ui.Scale, 3);

        // Back to the menu, on the entry that opened the page.
        Press(host, d.Back);
        Assert.False(menu.Settings.GameObject.ActiveSelf);
        Assert.True(menu.IsOpen);
        Press(host, d.Down);
        Press(host, d.Press);
        Assert.True(menu.StatisticsWindow!.ActiveSelf);
        // The row is looked up by its key, so the order of the statistics page may change. The
        // stored 1234 is shown shortened as 1.23K.
        Assert.Equal("1.23K", menu.Statistics!.Values[Array.FindIndex(StatisticsPage.Rows, r => r.Key == Statistics.TreesCut)].Text);
        Press(host, d.Back);

        // Closing the page puts the focus back on the entry that opened it, and quitting is two
        // entries further down.
        Press(host, d.Down, 2);
        Assert.False(host.Runtime.QuitRequested);
        Press(host, d.Press);
        Assert.True(host.Runtime.QuitRequested);
    }

    [Fact]
    public void ThePauseStopsTheGameAndResumingGoesOnExactlyAsIfItHadNeverStopped()
    {
        // Runs the same drive with or without a pause and returns where the vehicle ends up.
        // Statics are reset because the method runs twice in one test, and physics is made
        // deterministic so that the two positions can be compared for exact equality.
        Vector3 Drive(bool withPause)
        {
            NewGame.ResetStatics();
            var host = Host();
            host.Runtime.Physics.Deterministic = true;
            var world = new TestWorld().StartIn(host);
            var vehicle = world.Vehicle!;
            host.SetStick(new Vector2(0.6f, 0.8f));
            host.Step(37);
            if (withPause)
            {
                Press(host, Key.Escape);
                var clock = host.Runtime.Clock;
                var (time, fixedTime, at) = (clock.TimeAsDouble, clock.FixedTime, vehicle.Transform.Position);
                host.Step(120);
                Assert.Equal(time, clock.TimeAsDouble);
                Assert.Equal(fixedTime, clock.FixedTime);
                Assert.Equal(at, vehicle.Transform.Position);
                // The stick moves the menu's focus, not the vehicle, and Esc resumes.
                Press(host, Key.Escape);
                Assert.False(clock.Paused);
                host.Step(2);
            }
            else
            {
                // Stands for the running steps that the other branch spends around its two Escape
                // presses, including the 2 after resuming. Both runs must simulate the same number
                // of steps, so a change to Press or to the steps above has to be matched here.
                host.Step(4);
            }
            host.Step(40);
            return vehicle.Transform.Position;
        }

        var plain = Drive(withPause: false);
        var paused = Drive(withPause: true);
        Assert.Equal(plain, paused);
    }

    /// <summary>
    /// Each switch is flipped once from its default: the guide starts on, the frame rate display
    /// and fullscreen start off. The listener must hear one change per switch, three in all, and
    /// the settings are compared as a whole, so a switch that altered another value would fail the
    /// test.
    /// </summary>
    [Fact]
    public void TheGuideAndTheOtherSwitchesOfTheSettingsPageReachTheGameAndItsListeners()
    {
        var host = Host();
        var world = new TestWorld { WithVehicle = false }.StartIn(host);
        var page = Menu(world).Settings!;
        var told = new List<PlayerSettings>();
        PlayerSettings.Changed += told.Add;
        world.Ui!.ShowHideSettings();
        host.Step();

        page.ToggleGuide();
        page.ToggleShowFps();
        page.ToggleFullscreen();

        Assert.False(TimberIsles.Game.Guide.Guide.Enabled);
        Assert.Equal(new PlayerSettings { Guide = false, ShowFps = true, Fullscreen = true }, PlayerSettings.Current);
        Assert.Equal(3, told.Count);
        Assert.Equal(["Off", "On", "On"], new[] { page.GuideText!.Text, page.ShowFpsText!.Text, page.FullscreenText!.Text });
        // A switch that is off looks off, not like the green of one that is on.
        Assert.Equal([UiManager.SwitchOffSprite, UiManager.SwitchOnSprite, UiManager.SwitchOnSprite],
            new[] { page.GuideFace!.Sprite, page.ShowFpsFace!.Sprite, page.FullscreenFace!.Sprite });

        world.Ui.OnOffSound();
        Assert.Equal(("Off", UiManager.SwitchOffSprite), (world.Ui.SoundText!.Text, world.Ui.SoundFace!.Sprite));
        world.Ui.OnOffSound();
        Assert.Equal(("On", UiManager.SwitchOnSprite), (world.Ui.SoundText.Text, world.Ui.SoundFace.Sprite));
    }

    [Fact]
    public void ThePausedGameCountsNoPlayTime()
    {
        var host = Host();
        new TestWorld { WithVehicle = false }.StartIn(host);
        // The extra 0.05 keeps the count clear of the border between 2 and 3 whole seconds. After
        // the pause one more second makes 4; had the 10 paused seconds counted, the result would
        // be far higher.
        host.StepSeconds(3.05);
        Assert.Equal(3, Statistics.Get(Statistics.TimePlayed));

        Press(host, Key.Escape);
        host.StepSeconds(10);
        Press(host, Key.Escape);
        host.StepSeconds(1);

        Assert.Equal(4, Statistics.Get(Statistics.TimePlayed));
    }

    [Fact]
    public void EscClosesTheSettingsPageTheSettingsButtonOpenedAndThenOpensThePause()
    {
        var host = Host();
        var world = new TestWorld { WithVehicle = false }.StartIn(host);
        var ui = world.Ui!;
        // The page is opened by the interface's own settings button and not from the pause, so
        // Escape has no menu to go back to. The first press only closes the page, and the second
        // opens the pause.
        ui.ShowHideSettings();
        host.Step();

        Press(host, Key.Escape);
        Assert.False(ui.SettingsBg!.ActiveSelf);
        Assert.False(Menu(world).IsOpen);
        Assert.False(host.Runtime.Clock.Paused);

        Press(host, Key.Escape);
        Assert.True(Menu(world).IsOpen);
    }

    /// <summary>
    /// These names choose both the method that opens a page and the window that is checked.
    /// Controls is the default case in both switches, so a new name needs a case of its own in
    /// each.
    /// </summary>
    public static readonly TheoryData<string> Pages = new() { "Settings", "Statistics", "Controls" };

    [Theory]
    [MemberData(nameof(Pages))]
    public void APageOpenedFromThePauseHidesThePausePanelBehindIt(string page)
    {
        var host = Host(Store());
        var world = new TestWorld().StartIn(host);
        var menu = Menu(world);
        Press(host, Key.Escape);
        switch (page)
        {
            case "Settings": menu.ShowSettings(); break;
            case "Statistics": menu.ShowStatistics(); break;
            default: menu.ShowControls(); break;
        }
        host.Step();
        var window = page switch
        {
            "Settings" => menu.Settings!.GameObject,
            "Statistics" => menu.StatisticsWindow!,
            _ => menu.ControlsWindow!,
        };
        Assert.True(window.ActiveSelf);

        var ui = host.Runtime.Ui;
        // Measures the panel inside a window and not the window itself, since the panel is what
        // must cover the one behind.
        ScreenRect PanelOf(Engine.Scene.GameObject w) => ui.GetScreenRect(w.Transform.Find("Panel")!.GameObject.GetComponent<RectTransform>()!);
        var behind = PanelOf(menu.PauseWindow!);
        var over = PanelOf(window);
        // The page's panel must reach at least as far as the pause panel on all four sides: the
        // first check compares the edges at X and Y, the second the opposite ones. Equal edges
        // pass.
        Assert.True(over.X <= behind.X && over.Y <= behind.Y, $"{page} {over} leaves the pause panel {behind} showing");
        Assert.True(over.X + over.Width >= behind.X + behind.Width && over.Y + over.Height >= behind.Y + behind.Height,
            $"{page} {over} leaves the pause panel {behind} showing");
    }
}
