/*
 * Tests the developer cheat panel in two settings. CheatWindowTests adds a panel built by
 * CheatTemplate to a running ShopWorld, opens it and works its buttons by taps, reading the effect
 * from the coins, the clock and the scene objects. CheatWindowSceneTests starts the whole
 * GameScene to check when the panel exists and what a reset leaves behind. Both rely on static
 * game state, so the world or the statics must be set up before a panel is used.
 */
using System.Numerics;
using TimberIsles.Engine.Input;
using TimberIsles.Engine.Storage;
using TimberIsles.Engine.Testing;
using TimberIsles.Engine.UI;
using TimberIsles.Game.Core;
using TimberIsles.Game.DevTools;
using TimberIsles.Game.Services;
using TimberIsles.Game.Tests.Shops;
using TimberIsles.Game.Vehicle;
using TimberIsles.Game.World;

namespace TimberIsles.Game.Tests.DevTools;

public class CheatWindowTests : GameStatics
{
    readonly ShopWorld _world;
    readonly CheatTemplate.Panel _panel;
    readonly RectTransform _coinPanel;
    readonly RectTransform _settingsButton;

    public CheatWindowTests()
    {
        _world = ShopWorld.Start((SaveKeys.Coins, 500));
        var hud = _world.Ui.GameObject.Transform;
        _coinPanel = hud.Find("CoinsPanel")!.GameObject.GetComponent<RectTransform>()!;
        _settingsButton = hud.Find("SettingsButton")!.GameObject.GetComponent<RectTransform>()!;
        // An uneven scale, set before the panel is built, tells restoring the first scale apart
        // from resetting it to one.
        _coinPanel.Transform.LocalScale = new Vector3(0.8f);
        var joystick = _world.Vehicle.DJ!;
        // Also set before the panel exists, so that a later speed of 1 can be seen to come from
        // the panel's start.
        _world.Host.Runtime.Clock.TimeScale = 3f;
        _panel = CheatTemplate.Build(new[] { _coinPanel, _settingsButton },
            joystick.Background!.GetComponent<UiImage>(), joystick.Handle!.GetComponent<UiImage>());
        _world.Host.Add(_panel.Root);
        // The panel has to be open before a test can tap its buttons; the step lets it run a frame
        // first.
        _panel.Cheat.EnableCheatWindow();
        _world.Host.Step();
    }

    CheatWindow Cheat => _panel.Cheat;

    /// <summary>
    /// Stands in for typing: sets the field and invokes its change callback, from which InputText
    /// takes the text.
    /// </summary>
    void Type(string text)
    {
        _panel.Field.Text = text;
        _panel.Field.OnValueChanged?.Invoke(text);
    }

    /// <summary>
    /// The text is cut to nine characters before it is parsed: 1234567890123 becomes 123456789.
    /// Text that is not a whole number leaves the starting 500 alone, yet the field is cleared in
    /// every case.
    /// </summary>
    [Theory]
    [InlineData("123", 123)]
    [InlineData("1234567890123", 123456789)]
    [InlineData("999999999999", 999999999)]
    [InlineData("-5", -5)]
    [InlineData("abc", 500)]
    [InlineData("12a", 500)]
    [InlineData("", 500)]
    public void The_coin_button_sets_the_balance_to_the_first_nine_characters_typed(string typed, int balance)
    {
        Type(typed);
        Assert.Equal(typed, Cheat.InputText!.Text);

        _world.Tap(_panel.SetCoins);

        Assert.Equal(balance, UiManager.Coins);
        Assert.Equal(Main.MoneyToString(balance), _world.Ui.CoinsText!.Text);
        Assert.Equal("", _panel.Field.Text);
        Assert.Equal("", Cheat.InputText.Text);
    }

    /// <summary>
    /// Even with a valid number typed, the balance stays as it was.
    /// </summary>
    [Fact]
    public void The_level_operation_only_clears_the_field()
    {
        Type("42");
        Cheat.AddLevel();
        Assert.Equal("", _panel.Field.Text);
        Assert.Equal(500, UiManager.Coins);
    }

    /// <summary>
    /// The speed goes both to the clock and to the static StdGameSpeed, and the two must agree.
    /// </summary>
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(1, 2f)]
    [InlineData(2, 5f)]
    [InlineData(3, 10f)]
    public void Each_speed_button_sets_the_game_speed(int button, float speed)
    {
        _world.Tap(_panel.SpeedButtons[button]);
        Assert.Equal(speed, _world.Host.Runtime.Clock.TimeScale);
        Assert.Equal(speed, CheatWindow.StdGameSpeed);
    }

    [Fact]
    public void The_panel_starts_the_game_at_normal_speed()
    {
        Assert.Equal(1f, _world.Host.Runtime.Clock.TimeScale);
        Assert.Equal(1f, CheatWindow.StdGameSpeed);
    }

    /// <summary>
    /// Elements are hidden by a scale of zero, not by deactivation, so their first scales have to
    /// be remembered: 0.8 for the coin panel and 1 for the settings button.
    /// </summary>
    [Fact]
    public void The_interface_toggle_hides_the_listed_elements_and_brings_back_their_first_scales()
    {
        _world.Tap(_panel.InterfaceToggle);
        Assert.False(Cheat.UiEabled);
        Assert.Equal(Vector3.Zero, _coinPanel.Transform.LocalScale);
        Assert.Equal(Vector3.Zero, _settingsButton.Transform.LocalScale);

        _world.Tap(_panel.InterfaceToggle);
        Assert.True(Cheat.UiEabled);
        Assert.Equal(new Vector3(0.8f), _coinPanel.Transform.LocalScale);
        Assert.Equal(Vector3.One, _settingsButton.Transform.LocalScale);
    }

    /// <summary>
    /// Just the two images are disabled. The joystick component stays active, so pushing the stick
    /// up still gives a direction of 1 on Y.
    /// </summary>
    [Fact]
    public void The_joystick_toggle_switches_its_images_and_the_stick_still_steers()
    {
        var joystick = _world.Vehicle.DJ!;
        _world.Tap(_panel.JoystickToggle);
        Assert.False(Cheat.Joystick1!.Enabled);
        Assert.False(Cheat.Joystick2!.Enabled);
        Assert.True(joystick.IsActiveAndEnabled);
        _world.Host.SetStick(new Vector2(0f, 1f));
        Assert.Equal(1f, joystick.Direction.Y);

        _world.Tap(_panel.JoystickToggle);
        Assert.True(Cheat.Joystick1.Enabled);
        Assert.True(Cheat.Joystick2.Enabled);
    }

    /// <summary>
    /// The toggle reacts to the press, not the release: the panel stays hidden after key up and
    /// shows again on the second press. The close button then hides it as well.
    /// </summary>
    [Fact]
    public void F1_shows_and_hides_the_panel()
    {
        var panel = Cheat.CheatWindowGO!;
        Assert.True(panel.ActiveSelf);
        _world.Host.KeyDown(Key.F1);
        _world.Host.Step();
        Assert.False(panel.ActiveSelf);
        _world.Host.KeyUp(Key.F1);
        _world.Host.Step();
        Assert.False(panel.ActiveSelf);
        _world.Host.KeyDown(Key.F1);
        _world.Host.Step();
        Assert.True(panel.ActiveSelf);

        _world.Tap(_panel.Close);
        Assert.False(panel.ActiveSelf);
    }
}

public class CheatWindowSceneTests : GameStatics
{
    /// <summary>
    /// DeveloperMode is set after the statics are reset and before the scene is created, since the
    /// scene decides from it whether to build the panel.
    /// </summary>
    static HeadlessHost StartGame(MemoryPreferences prefs, bool developerMode)
    {
        ShopWorld.ResetStatics();
        GameServices.DeveloperMode = developerMode;
        var host = new HeadlessHost(new GameScene(), prefs);
        host.Step();
        return host;
    }

    [Fact]
    public void The_panel_exists_only_in_developer_mode()
    {
        Assert.Null(StartGame(new MemoryPreferences(), developerMode: false).Scene.Find("CheatWindow"));
        Assert.NotNull(StartGame(new MemoryPreferences(), developerMode: true).Scene.Find("CheatWindow"));
    }

    [Fact]
    public void The_reset_empties_the_store_and_loads_a_fresh_scene_that_seeds_its_defaults()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(SaveKeys.Coins, 12345);
        prefs.SetInt(SaveKeys.CurSkin, 1);
        prefs.SetInt(SaveKeys.CarPurchased(1), 1);
        prefs.SetInt(SaveKeys.SpeedLevel, 7);
        var host = StartGame(prefs, developerMode: true);
        // Kept so the vehicle after the reload can be shown to be another object and this one
        // destroyed.
        var oldVehicle = Player.instance;
        var cheat = host.Scene.Find("CheatWindow")!.GetComponent<CheatWindow>()!;
        // Moves the speed away from 1, so that the check at the end proves the new panel set it.
        cheat.SetGameSpeed(5);

        cheat.ResetGame();
        // The store is already empty when ResetGame returns, while the new scene appears in the
        // steps below. Checking later would find the freshly seeded defaults.
        Assert.Equal(0, prefs.Count);

        host.Step(2);
        Assert.NotNull(Player.instance);
        Assert.NotSame(oldVehicle, Player.instance);
        Assert.True(oldVehicle!.GameObject.IsDestroyed);
        Assert.Equal(Player.SkinType.Standrt, Player.instance!.curSkinType);
        Assert.Equal("0", UiManager.instance!.CoinsText!.Text);
        // The fresh scene shows a balance of 0 by reading a default; it must not write the key
        // back.
        Assert.False(prefs.HasKey(SaveKeys.Coins));
        Assert.False(prefs.HasKey(SaveKeys.SpeedLevel));
        // The fresh scene seeds the earning ratios again, and its panel the normal speed.
        Assert.Equal(1, prefs.GetInt(SaveKeys.EarnRatio(1)));
        Assert.Equal(1f, host.Runtime.Clock.TimeScale);
        Assert.NotSame(cheat, host.Scene.Find("CheatWindow")!.GetComponent<CheatWindow>());
    }
}
