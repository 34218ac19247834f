/*
 * Builds the developer panel in code and wires its controls to a CheatWindow, which holds the
 * behaviour behind them. Build puts the canvas and the CheatWindow on a root object and the
 * visible controls on a child panel, passing CheatWindow methods as click handlers. It then hides
 * the child and returns the root, the component and the main controls in a Panel record.
 */
using System.Numerics;
using TimberIsles.Engine.Rendering;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.UI;
using TimberIsles.Game.Core;

namespace TimberIsles.Game.DevTools;

/// <summary>
/// The developer panel on the topmost game canvas, hidden until its key is pressed: a number
/// field, the coin button, the speed buttons, the interface and joystick toggles and the reset.
/// </summary>
public static class CheatTemplate
{
    public const int CanvasSortOrder = 100;
    /// <summary>
    /// Build makes one button per entry, and the value goes unchanged to SetGameSpeed as the time
    /// scale.
    /// </summary>
    public static readonly int[] Speeds = { 1, 2, 5, 10 };

    public sealed record Panel(
        GameObject Root,
        CheatWindow Cheat,
        UiInputField Field,
        UiButton SetCoins,
        UiButton[] SpeedButtons,
        UiButton InterfaceToggle,
        UiButton JoystickToggle,
        UiButton Reset,
        UiButton Close);

    static readonly Color Ink = Color.FromHex("#3A2A1A");
    static readonly Color SoftInk = Color.FromHex("#6B5238");
    static readonly Color FieldColour = new(1f, 1f, 1f, 0.9f);
    static readonly Vector2 Centre = new(0.5f, 0.5f);
    static readonly Vector2 Top = new(0.5f, 1f);
    static readonly Vector2 TopRight = new(1f, 1f);

    /// <param name="hideable">The interface elements the interface toggle hides and shows.</param>
    /// <param name="joystickBase">The joystick's background image; <paramref name="joystickHandle"/> its handle.</param>
    public static Panel Build(RectTransform[] hideable, UiImage? joystickBase, UiImage? joystickHandle)
    {
        var root = new GameObject("CheatWindow");
        root.AddComponent(new Canvas { SortOrder = CanvasSortOrder });
        root.AddComponent<RectTransform>().Stretch();
        var cheat = root.AddComponent<CheatWindow>();
        cheat.UiDisable = hideable;
        cheat.Joystick1 = joystickBase;
        cheat.Joystick2 = joystickHandle;

        // Children hang from the top edge, so y offsets run downwards: the reset button starts at
        // 620 and is 90 high, ending at 710 of the 760 available.
        var panel = Parts.Image(root, "Panel", "panel", Centre, Vector2.Zero, new Vector2(900f, 760f), pivot: Centre).GameObject;
        cheat.CheatWindowGO = panel;
        Parts.Text(panel, "Title", "Developer panel", Top, new Vector2(0f, -34f), new Vector2(760f, 70f), 54f, color: Ink, pivot: Top).Bold = true;
        // The key's name is plain text here, so it has to change together with
        // CheatWindow.ToggleKey.
        Parts.Text(panel, "Hint", "F1 shows and hides this panel", Top, new Vector2(0f, -100f), new Vector2(760f, 40f), 28f, color: SoftInk, pivot: Top);
        var close = Parts.Button(panel, "CloseButton", "icon-close", TopRight, new Vector2(-20f, -20f), new Vector2(76f, 76f), cheat.DisableCheatWindow);

        var fieldImage = Parts.Image(panel, "Field", "round-rect", Top, new Vector2(-130f, -170f), new Vector2(480f, 90f), FieldColour, Top);
        var field = fieldImage.GameObject.AddComponent<UiInputField>();
        cheat.iField = field;
        // The event's argument is dropped because OnTextChange reads the text from iField, which
        // is why iField is assigned first.
        field.OnValueChanged = _ => cheat.OnTextChange();
        cheat.InputText = Parts.Text(panel, "InputText", "", Top, new Vector2(-130f, -265f), new Vector2(480f, 40f), 28f, color: SoftInk, pivot: Top);
        var setCoins = Labelled(panel, "SetCoinsButton", "Set coins", new Vector2(260f, -170f), new Vector2(260f, 90f), cheat.AddCoins);

        Parts.Text(panel, "SpeedLabel", "Game speed", Top, new Vector2(0f, -320f), new Vector2(760f, 44f), 34f, color: Ink, pivot: Top);
        var speeds = new UiButton[Speeds.Length];
        for (var i = 0; i < Speeds.Length; i++)
        {
            // The handler needs its own copy: a lambda capturing i would share one variable across
            // the loop and see 4, past the end of Speeds, when clicked.
            var speed = Speeds[i];
            // Centres fall at -285, -95, 95 and 285, leaving gaps of 20 between buttons 170 wide.
            // A fifth would be centred at 475, beyond the panel's half width of 450.
            speeds[i] = Labelled(panel, "Speed" + speed, "x" + speed, new Vector2(-285f + 190f * i, -375f), new Vector2(170f, 90f), () => cheat.SetGameSpeed(speed));
        }

        var ui = Labelled(panel, "InterfaceToggle", "Interface", new Vector2(-210f, -500f), new Vector2(380f, 90f), cheat.EnableDisableUi);
        var joystick = Labelled(panel, "JoystickToggle", "Joystick", new Vector2(210f, -500f), new Vector2(380f, 90f), cheat.EnableDisableJoystick);
        var reset = Labelled(panel, "ResetButton", "Reset game", new Vector2(0f, -620f), new Vector2(420f, 90f), cheat.ResetGame);
        // Replaces the face Labelled gave the button; the image must sit on the button's own
        // object, or this throws.
        reset.GetComponent<UiImage>()!.Sprite = "round-rect";
        reset.GetComponent<UiImage>()!.Color = Color.FromHex("#D8302F");

        panel.AddComponent(new UiWindow { CloseButton = close });
        // Only the child is switched off; the root stays active with the CheatWindow that watches
        // for the key.
        panel.SetActive(false);
        return new Panel(root, cheat, field, setCoins, speeds, ui, joystick, reset, close);
    }

    /// <summary>
    /// The offset places the middle of the button's top edge, measured from the panel's top centre.
    /// </summary>
    static UiButton Labelled(GameObject panel, string name, string label, Vector2 at, Vector2 size, Action onClick)
    {
        var button = Parts.Button(panel, name, "button-normal", Top, at, size, onClick, Top);
        Parts.Text(button.GameObject, "Label", label, Centre, Vector2.Zero, size, 38f, pivot: Centre).Bold = true;
        return button;
    }
}
