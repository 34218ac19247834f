/*
 * Builds the in-game interface as a tree of objects under one canvas root and wires it to a
 * UiManager on that root. Build runs the steps in order: the joystick area goes in first so that
 * it lies under the rest, then the coin panel, counter rows, settings button and rating prompt,
 * and the menus last. The helpers share no state of their own; they store what must change during
 * play in the UiManager's fields, and button presses call its methods. The colours and anchor
 * points are constants shared by the helpers.
 */
using System.Numerics;
using TimberIsles.Engine.Rendering;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.UI;
using TimberIsles.Game.Forest;
using TimberIsles.Game.Menus;
using TimberIsles.Game.Services;
using TimberIsles.Game.Vehicle;

namespace TimberIsles.Game.Core;

/// <summary>
/// The heads-up display: joystick area (bottom layer), coin panel, log counter rows, settings
/// button and panel, rating prompt, and the test button in developer mode.
/// </summary>
public static class HudTemplate
{
    /// <summary>
    /// Menus is the same object whose settings parts Build has already copied into Ui, so both
    /// refer to one set of controls.
    /// </summary>
    public sealed record Hud(GameObject Root, UiManager Ui, DynamicJoystick Joystick, MenusTemplate.Menus Menus);

    static readonly Color Shade = new(0f, 0f, 0f, 0.35f);
    static readonly Color PanelText = Color.FromHex("#3A2A1A");
    /// <summary>
    /// Anchors are fractions of the parent with y pointing up, so (0, 1) is the top left corner and
    /// offsets down from the top edge are negative.
    /// </summary>
    static readonly Vector2 TopLeft = new(0f, 1f);
    static readonly Vector2 TopRight = new(1f, 1f);
    static readonly Vector2 Centre = new(0.5f, 0.5f);
    static readonly Vector2 MidLeft = new(0f, 0.5f);
    static readonly Vector2 MidRight = new(1f, 0.5f);

    /// <summary>
    /// Returns with the UiManager's references filled in; areas is stored as the array itself, and
    /// backCounter may be null.
    /// </summary>
    public static Hud Build(TextLabel? backCounter, TreesManager[] areas)
    {
        var root = new GameObject("HUD");
        root.AddComponent<Canvas>().SortOrder = 0;
        root.AddComponent<RectTransform>().Stretch();
        var ui = root.AddComponent<UiManager>();
        ui.BackCounter = backCounter;
        ui.treesManagers = areas;

        var joystick = Joystick(root);
        CoinPanel(root, ui);
        CounterRows(root, ui);

        // The handler is bound before SettingsBg and the other settings fields are set below, so
        // it must not run until Build has finished.
        Parts.Button(root, "SettingsButton", "icon-settings", TopRight, new Vector2(-27f, -20f), new Vector2(80f, 80f), ui.ShowHideSettings);
        ui.RateWindow = RatePrompt(root, ui);
        // The settings panel is the menus' settings page, above every window.
        var menus = MenusTemplate.Build(root, ui);
        ui.SettingsBg = menus.Settings.GameObject;
        ui.SettingsButImg = menus.SoundIcon;
        ui.SoundText = menus.SoundText;
        ui.SoundFace = menus.SoundButton.GetComponent<UiImage>();

        // Read once, while building: switching the mode later neither adds nor removes the button.
        if (GameServices.DeveloperMode)
        {
            var test = Parts.Button(root, "TestMoneyButton", "button-normal", TopLeft, new Vector2(30f, -130f), new Vector2(230f, 80f), ui.AddTestMoney);
            Parts.Image(test.GameObject, "Icon", "icon-money", MidLeft, new Vector2(12f, 0f), new Vector2(56f, 56f));
            Parts.Text(test.GameObject, "Label", "+10K", MidRight, new Vector2(-16f, 0f), new Vector2(140f, 60f), 40f, TextAlign.Right);
        }
        return new Hud(root, ui, joystick, menus);
    }

    // A transparent area over the whole screen, below everything else: presses that miss the buttons steer.
    static DynamicJoystick Joystick(GameObject root)
    {
        var area = Parts.Image(root, "Joystick", "white", Centre, Vector2.Zero, Vector2.Zero, Color.Clear);
        // Stretching replaces the zero size given above; without it the area would have no surface
        // to press.
        area.GetComponent<RectTransform>()!.Stretch();
        var joystick = area.GameObject.AddComponent<DynamicJoystick>();
        var background = Parts.Image(area.GameObject, "Base", "joystick-base", Vector2.Zero, new Vector2(300f, 300f), new Vector2(260f, 260f),
            new Color(1f, 1f, 1f, 0.75f), pivot: Centre);
        // The base and handle are only pictures. Taking no presses, they leave them to the area
        // beneath, which carries the joystick component.
        background.RaycastTarget = false;
        var handle = Parts.Image(background.GameObject, "Handle", "joystick-handle", Centre, Vector2.Zero, new Vector2(110f, 110f));
        handle.RaycastTarget = false;
        joystick.Background = background.GetComponent<RectTransform>();
        joystick.Handle = handle.GetComponent<RectTransform>();
        return joystick;
    }

    static void CoinPanel(GameObject root, UiManager ui)
    {
        var panel = Parts.Image(root, "CoinsPanel", "round-rect", TopLeft, new Vector2(30f, -24f), new Vector2(340f, 92f), Shade);
        ui.CoinsIcon = Parts.Image(panel.GameObject, "CoinsIcon", "coin", MidLeft, new Vector2(14f, 0f), new Vector2(70f, 70f))
            .GetComponent<RectTransform>();
        ui.CoinsText = Parts.Text(panel.GameObject, "CoinsText", "0", MidLeft, new Vector2(100f, 0f), new Vector2(230f, 80f), 56f, TextAlign.Left);
        ui.CoinsText.Bold = true;
    }

    // One row per log type, hidden until a forest area of that type is open; placed by the counter refresh.
    static void CounterRows(GameObject root, UiManager ui)
    {
        // Both arrays are indexed by type minus one, so type 3 is element 2; the row's rect and
        // its count text share the same index.
        ui.LogsCountersRt = new RectTransform[SaveKeys.LogTypes];
        ui.LogsCounters = new UiText[SaveKeys.LogTypes];
        for (var t = 1; t <= SaveKeys.LogTypes; t++)
        {
            // Rows step down from the first position: type 1 sits on it and type 3 lies two
            // CounterRowStep lower.
            var row = Parts.Image(root, "LogsCounter" + t, "round-rect", TopRight,
                UiManager.FirstCounterRowPosition - new Vector2(0f, UiManager.CounterRowStep * (t - 1)), new Vector2(190f, 56f), Shade);
            Parts.Image(row.GameObject, "Icon", "log-" + t, MidLeft, new Vector2(8f, 0f), new Vector2(48f, 48f)).RaycastTarget = false;
            ui.LogsCounters[t - 1] = Parts.Text(row.GameObject, "Count", "0", MidRight, new Vector2(-14f, 0f), new Vector2(120f, 50f), 40f, TextAlign.Right);
            ui.LogsCountersRt[t - 1] = row.GetComponent<RectTransform>()!;
            row.GameObject.SetActive(false);
        }
    }

    static GameObject RatePrompt(GameObject root, UiManager ui)
    {
        var window = Parts.Image(root, "RateWindow", "panel", Centre, Vector2.Zero, new Vector2(760f, 450f), pivot: Centre);
        var go = window.GameObject;
        // The window's own object carries the dimmer and UiWindow, so hiding that object at the
        // end switches them off with it.
        go.AddComponent<UiDimmer>();
        Parts.Text(go, "Title", "Enjoying Timber Isles?", new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(680f, 70f), 52f, color: PanelText, pivot: new Vector2(0.5f, 1f));
        Parts.Text(go, "Message", "A good rating helps the islands grow!", new Vector2(0.5f, 1f), new Vector2(0f, -120f), new Vector2(680f, 50f), 34f, color: PanelText, pivot: new Vector2(0.5f, 1f));
        // Star centres run from -200 to 200 in steps of 100, which leaves gaps of 16 between stars
        // 84 wide. They take no presses; only the buttons act.
        for (var i = 0; i < 5; i++)
            Parts.Image(go, "Star" + i, "star", Centre, new Vector2(-200f + 100f * i, 10f), new Vector2(84f, 84f), Color.FromHex("#FFC933"), pivot: Centre).RaycastTarget = false;
        var rate = Parts.Button(go, "RateButton", "button-normal", new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(300f, 100f), ui.RateBut, pivot: new Vector2(0.5f, 0f));
        Parts.Text(rate.GameObject, "Label", "Rate", Centre, Vector2.Zero, new Vector2(280f, 80f), 48f, pivot: Centre).Bold = true;
        var close = Parts.Button(go, "CloseButton", "icon-close", TopRight, new Vector2(-16f, -16f), new Vector2(70f, 70f), ui.CloseRateWindow);
        // Needs both buttons, so it comes after them; the Rate button is the one focused by
        // default.
        go.AddComponent(new UiWindow { CloseButton = close, DefaultFocus = rate });
        go.SetActive(false);
        return go;
    }
}
