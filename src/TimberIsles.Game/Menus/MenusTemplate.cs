/*
 * Builds the menu pages in code as one object tree under the HUD and wires their buttons. Build
 * makes the canvas root with its PauseMenu first, then runs one builder per page. Each builder
 * gets a hidden frame from Window, fills its panel at fixed offsets from the panel's centre, and
 * stores the widgets whose text or state varies in the page's component or returns them. Presses
 * go straight to methods of PauseMenu, UiManager or SettingsPage, bound while building, so those
 * objects must exist beforehand. The class keeps no reference to what it builds; callers reach it
 * through the returned Menus record.
 */
using System.Numerics;
using TimberIsles.Engine.Rendering;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.UI;
using TimberIsles.Game.Core;
using TimberIsles.Game.Services;
using TimberIsles.Game.World;

namespace TimberIsles.Game.Menus;

/// <summary>
/// The menus' layer of the interface, above every game window and below the video: the pause
/// menu, the settings page (also the settings button's), the statistics and the controls.
/// </summary>
public static class MenusTemplate
{
    /// <summary>Above the shops, the bonus offer and the developer panel; below the video.</summary>
    public const int CanvasSortOrder = 500;

    /// <summary>
    /// Carries the sound button, its icon and its word separately because SettingsWindow does not
    /// store them in SettingsPage, as it does with the widgets of the other rows.
    /// </summary>
    public sealed record Menus(GameObject Root, PauseMenu Pause, SettingsPage Settings, UiButton SoundButton, UiImage SoundIcon, UiText SoundText);

    static readonly Color PanelText = Color.FromHex("#3A2A1A");
    static readonly Color Dim = new(0f, 0f, 0f, 0.45f);
    /// <summary>
    /// These points are fractions of a rectangle with y running upward, and serve both as anchors
    /// and as pivots. The title, for example, uses Top for both with an offset of (0, -36), so its
    /// upper edge hangs 36 units below the panel's.
    /// </summary>
    static readonly Vector2 Centre = new(0.5f, 0.5f);
    static readonly Vector2 Top = new(0.5f, 1f);
    static readonly Vector2 TopRight = new(1f, 1f);
    static readonly Vector2 MidLeft = new(0f, 0.5f);
    static readonly Vector2 MidRight = new(1f, 0.5f);

    /// <summary>Builds the layer under <paramref name="hud"/>; the settings page's sound switch calls <paramref name="ui"/>.</summary>
    public static Menus Build(GameObject hud, UiManager ui)
    {
        var root = hud.AddChild("Menus");
        // The largest page keeps on the screen at any interface size.
        root.AddComponent(new Canvas { SortOrder = CanvasSortOrder, FitHeight = 1000f });
        root.AddComponent<RectTransform>().Stretch();
        // Sits on the root rather than on a page, since Window switches each page off. It must
        // come before the pages, whose buttons are bound to its methods.
        var pause = root.AddComponent<PauseMenu>();
        root.AddComponent<PlayTime>();

        // Built in drawing order: the pages the menu opens lie over it.
        pause.PauseWindow = PauseWindow(root, pause);
        var (settings, sound, soundIcon, soundText) = SettingsWindow(root, ui);
        pause.Settings = settings;
        // The page component comes back through an out argument, so PauseMenu.Statistics has to
        // stay a field: C# does not accept a property there.
        pause.StatisticsWindow = StatisticsWindow(root, pause, out pause.Statistics);
        pause.ControlsWindow = ControlsWindow(root, pause);
        return new Menus(root, pause, settings, sound, soundIcon, soundText);
    }

    /// <summary>A hidden window: a dimmed screen that takes every press, a panel, a title and a close button.</summary>
    /// <summary>
    /// A hidden window with a panel, a title and a close button. A modal one dims the screen and
    /// takes every press; the settings page does not, as the settings button beside it must still
    /// close it while the game runs.
    /// </summary>
    static (GameObject Window, GameObject Panel, UiWindow Rules) Window(GameObject root, string name, string title, Vector2 size, Action close,
        bool withCloseButton = true, bool modal = true, bool dim = false)
    {
        // The zero size does not matter, as Stretch then makes the window fill its parent; only
        // the panel inside has a fixed size.
        var window = Parts.Rect(root, name, Centre, Vector2.Zero, Vector2.Zero).Stretch().GameObject;
        if (modal)
        {
            // The pause dims the game once; the pages over it only take the presses.
            window.AddComponent(new UiImage { Sprite = "white", Color = dim ? Dim : Color.Clear });
            if (dim) window.AddComponent(new UiDimmer { InsteadOfImage = true });
        }
        // Returned to the caller, which may still set the focus and closing rules that differ from
        // page to page.
        var rules = window.AddComponent(new UiWindow { Modal = modal });
        var panel = Parts.Image(window, "Panel", "panel", Centre, Vector2.Zero, size, pivot: Centre).GameObject;
        // Taking 200 off the width leaves 100 units free on each side of the centred title, which
        // keeps long titles away from the close button in the corner.
        Parts.Text(panel, "Title", title, Top, new Vector2(0f, -36f), new Vector2(size.X - 200f, 76f), 58f, color: PanelText, pivot: Top).Bold = true;
        if (withCloseButton) rules.CloseButton = Parts.Button(panel, "CloseButton", "icon-close", TopRight, new Vector2(-16f, -16f), new Vector2(76f, 76f), close);
        // The window is already off when the caller gets it, so the page's own components and
        // children are added to an inactive object.
        window.SetActive(false);
        return (window, panel, rules);
    }

    static UiButton MenuButton(GameObject parent, string name, string label, float y, Action onClick)
    {
        var button = Parts.Button(parent, name, "button-normal", Centre, new Vector2(0f, y), new Vector2(460f, 100f), onClick, pivot: Centre);
        Parts.Text(button.GameObject, "Label", label, Centre, Vector2.Zero, new Vector2(440f, 80f), 48f, pivot: Centre).Bold = true;
        return button;
    }

    /// <summary>
    /// Five buttons, 100 units high and 120 apart, leave gaps of 20. The lowest is centred at -280
    /// and ends at -330, inside the panel's lower edge at -400.
    /// </summary>
    static GameObject PauseWindow(GameObject root, PauseMenu pause)
    {
        var (window, panel, rules) = Window(root, "PauseMenu", "Paused", new Vector2(640f, 800f), pause.Resume, withCloseButton: false, dim: true);
        // Belongs to the window itself, so it switches on and off with the menu. Adding it after
        // Window has switched the window off keeps it from being activated during building.
        window.AddComponent<GamePause>();
        var resume = MenuButton(panel, "ResumeButton", "Resume", 200f, pause.Resume);
        MenuButton(panel, "SettingsButton", "Settings", 80f, pause.ShowSettings);
        MenuButton(panel, "StatisticsButton", "Statistics", -40f, pause.ShowStatistics);
        MenuButton(panel, "ControlsButton", "Controls", -160f, pause.ShowControls);
        MenuButton(panel, "QuitButton", "Quit", -280f, pause.Quit);
        // Window made no corner button here, so Resume takes that role and closing the menu is the
        // same as resuming.
        rules.CloseButton = resume;
        rules.DefaultFocus = resume;
        rules.ClosesOnMenuKey = true;
        return window;
    }

    /// <summary>
    /// Height of the first settings row above the panel's centre. Seven rows 96 apart run from 250
    /// down to -326; an eighth at -422, with a toggle 80 high, would reach -462 and cross the
    /// panel's edge at -450.
    /// </summary>
    const float RowTop = 250f;
    const float RowStep = 96f;
    /// <summary>
    /// Middle of the sliders. They are 360 wide and so start at -30; the toggles are 200 wide and
    /// sit 80 farther left, at 70, which gives them the same left edge.
    /// </summary>
    const float ControlX = 150f;

    /// <summary>
    /// Fills the rows from the top down, lowering y by one step before each new row, so a row can
    /// be inserted or moved without touching the others' positions.
    /// </summary>
    static (SettingsPage, UiButton, UiImage, UiText) SettingsWindow(GameObject root, UiManager ui)
    {
        var (window, panel, rules) = Window(root, "SettingsPanel", "Settings", new Vector2(1100f, 900f), ui.ShowHideSettings, modal: false);
        var page = window.AddComponent<SettingsPage>();

        var y = RowTop;
        Caption(panel, "SoundLabel", "Sound", y);
        // A toggle like the others below it, with the speaker beside its word.
        var sound = Parts.Button(panel, "SoundButton", UiManager.SwitchOnSprite, Centre, new Vector2(ControlX - 80f, y), new Vector2(200f, 80f), ui.OnOffSound, pivot: Centre);
        // The sprite is read from ui once, while building, so ui must already hold it when Build
        // is called.
        var soundIcon = Parts.Image(sound.GameObject, "Icon", ui.SoundOn, Centre, new Vector2(-50f, 0f), new Vector2(64f, 64f), pivot: Centre);
        // The icon lies over the button and must not take the press meant for it.
        soundIcon.RaycastTarget = false;
        var soundText = Parts.Text(sound.GameObject, "Label", "On", Centre, new Vector2(30f, 0f), new Vector2(110f, 64f), 40f, pivot: Centre);
        soundText.Bold = true;
        rules.DefaultFocus = sound;
        y -= RowStep;
        (page.Volume, page.VolumeText) = SliderRow(panel, "Volume", "Effects volume", y, 0f, 100f, 5f);
        y -= RowStep;
        (page.FullscreenText, page.FullscreenFace) = ToggleRow(panel, "Fullscreen", "Fullscreen", y, page.ToggleFullscreen);
        y -= RowStep;
        (page.UiScale, page.UiScaleText) = SliderRow(panel, "UiScale", "Interface size", y, PlayerSettings.MinUiScale, PlayerSettings.MaxUiScale, 5f);
        y -= RowStep;
        (page.CameraDistance, page.CameraDistanceText) = SliderRow(panel, "CameraDistance", "Camera distance", y, PlayerSettings.MinCameraDistance, PlayerSettings.MaxCameraDistance, 10f);
        y -= RowStep;
        (page.GuideText, page.GuideFace) = ToggleRow(panel, "Guide", "Guide", y, page.ToggleGuide);
        y -= RowStep;
        (page.ShowFpsText, page.ShowFpsFace) = ToggleRow(panel, "ShowFps", "Frames per second", y, page.ToggleShowFps);
        return (page, sound, soundIcon, soundText);
    }

    static void Caption(GameObject panel, string name, string text, float y) =>
        Parts.Text(panel, name, text, Centre, new Vector2(-250f, y), new Vector2(460f, 64f), 40f, TextAlign.Left, PanelText, Centre);

    /// <summary>
    /// Lays out caption, slider and value from left to right. The value is left blank, and the
    /// slider gets its range but no position; both are returned for the page to hold.
    /// </summary>
    static (UiSlider, UiText) SliderRow(GameObject panel, string name, string caption, float y, float min, float max, float step)
    {
        Caption(panel, name + "Label", caption, y);
        var rt = Parts.Rect(panel, name + "Slider", Centre, new Vector2(ControlX, y), new Vector2(360f, 56f), Centre);
        var slider = rt.GameObject.AddComponent(new UiSlider { Min = min, Max = max, Step = step });
        // The whole row's height takes the press, not only the thin track.
        rt.GameObject.AddComponent(new UiImage { Sprite = "white", Color = Color.Clear });
        var value = Parts.Text(panel, name + "Value", "", Centre, new Vector2(ControlX + 285f, y), new Vector2(150f, 60f), 38f, TextAlign.Right, PanelText, Centre);
        return (slider, value);
    }

    /// <summary>
    /// The button shows the "on" sprite and an empty word whatever the setting is. The word and the
    /// button's image are returned so that the page can change both.
    /// </summary>
    static (UiText, UiImage) ToggleRow(GameObject panel, string name, string caption, float y, Action toggle)
    {
        Caption(panel, name + "Label", caption, y);
        var button = Parts.Button(panel, name + "Button", UiManager.SwitchOnSprite, Centre, new Vector2(ControlX - 80f, y), new Vector2(200f, 80f), toggle, pivot: Centre);
        var label = Parts.Text(button.GameObject, "Label", "", Centre, Vector2.Zero, new Vector2(190f, 64f), 40f, pivot: Centre);
        label.Bold = true;
        return (label, button.GetComponent<UiImage>()!);
    }

    static GameObject StatisticsWindow(GameObject root, PauseMenu pause, out StatisticsPage page)
    {
        var (window, panel, _) = Window(root, "StatisticsPage", "Statistics", new Vector2(1500f, 920f), pause.CloseStatistics);
        page = window.AddComponent<StatisticsPage>();
        var rows = StatisticsPage.Rows;
        // Values runs parallel to StatisticsPage.Rows: the text at index i belongs to the row at
        // index i, so both must keep the same order.
        page.Values = new UiText[rows.Length];
        const float top = 290f;
        const float step = 56f;
        for (var i = 0; i < rows.Length; i++)
        {
            var y = top - step * i;
            Parts.Text(panel, "Caption" + i, rows[i].Caption, Centre, new Vector2(-470f, y), new Vector2(420f, 52f), 36f, TextAlign.Left, PanelText, Centre);
            page.Values[i] = Parts.Text(panel, "Value" + i, "0", Centre, new Vector2(-130f, y), new Vector2(260f, 52f), 36f, TextAlign.Right, PanelText, Centre);
            page.Values[i].Bold = true;
        }

        Parts.Text(panel, "LogsHeader", "Logs", Centre, new Vector2(220f, top), new Vector2(200f, 52f), 36f, TextAlign.Left, PanelText, Centre).Bold = true;
        Parts.Text(panel, "CollectedHeader", "collected", Centre, new Vector2(410f, top), new Vector2(200f, 52f), 36f, TextAlign.Right, PanelText, Centre);
        Parts.Text(panel, "SoldHeader", "sold", Centre, new Vector2(600f, top), new Vector2(160f, 52f), 36f, TextAlign.Right, PanelText, Centre);
        page.Collected = new UiText[SaveKeys.LogTypes];
        page.Sold = new UiText[SaveKeys.LogTypes];
        // Log types count from 1, as in the sprite names, while the arrays start at 0, hence t - 1
        // below.
        for (var t = 1; t <= SaveKeys.LogTypes; t++)
        {
            // The extra 20 sets the log rows off from their header: with top at 290, type 1 lies
            // at 186 and type 2 at 102.
            var y = top - 20f - 84f * t;
            Parts.Image(panel, "LogIcon" + t, "log-" + t, Centre, new Vector2(170f, y), new Vector2(72f, 72f), pivot: Centre).RaycastTarget = false;
            page.Collected[t - 1] = Parts.Text(panel, "Collected" + t, "0", Centre, new Vector2(410f, y), new Vector2(200f, 52f), 38f, TextAlign.Right, PanelText, Centre);
            page.Sold[t - 1] = Parts.Text(panel, "Sold" + t, "0", Centre, new Vector2(600f, y), new Vector2(160f, 52f), 38f, TextAlign.Right, PanelText, Centre);
            page.Collected[t - 1].Bold = true;
            page.Sold[t - 1].Bold = true;
        }
        return window;
    }

    /// <summary>The keys, the mouse and the gamepad, one column each.</summary>
    public static readonly (string Device, string[] Lines)[] ControlLines =
    [
        ("Keyboard", ["W A S D or arrows: drive", "Esc: pause, close a window", "Arrows or Tab: choose a button", "Tab: beside a building too", "Enter: press it", "F11 or Alt+Enter: fullscreen"]),
        ("Mouse", ["Press and drag: drive", "Click: press a button"]),
        ("Gamepad", ["Left stick: drive", "D-pad: choose a button", "Stick: choose in a menu", "A: press it", "B: close a window", "Start: pause"]),
    ];

    static GameObject ControlsWindow(GameObject root, PauseMenu pause)
    {
        // As tall as the other pages: the pause panel must not show above and below it.
        var (window, panel, _) = Window(root, "ControlsPage", "Controls", new Vector2(1600f, 900f), pause.CloseControls);
        for (var c = 0; c < ControlLines.Length; c++)
        {
            var (device, lines) = ControlLines[c];
            // Columns 480 wide stand at -520, 0 and 520, filling -760 to 760 of a panel that
            // reaches 800 each way. A fourth device would fall outside it.
            var x = -520f + 520f * c;
            Parts.Text(panel, device + "Header", device, Centre, new Vector2(x, 170f), new Vector2(480f, 60f), 44f, TextAlign.Left, PanelText, Centre).Bold = true;
            // Column 0 has to remain the keyboard for this line to land in the right place. The
            // spread makes a new array, so the shared ControlLines stays unchanged, and the mode
            // is read only once, when the page is built.
            var shown = c == 0 && GameServices.DeveloperMode ? [.. lines, "F1: developer panel"] : lines;
            for (var i = 0; i < shown.Length; i++)
                Parts.Text(panel, device + "Line" + i, shown[i], Centre, new Vector2(x, 90f - 54f * i), new Vector2(480f, 50f), 34f, TextAlign.Left, PanelText, Centre);
        }
        return window;
    }
}
