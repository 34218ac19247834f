using System.Globalization;
using System.Numerics;
using TimberIsles.Engine.Input;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.UI;
using TimberIsles.Game.Core;

namespace TimberIsles.Game.DevTools;

/// <summary>
/// The testers' panel: sets the coin balance, the game speed, hides parts of the interface and the
/// joystick's images, and wipes the saved game. The scene adds it only in developer mode; a key
/// shows and hides it.
/// </summary>
public sealed class CheatWindow : Component
{
    /// <summary>At most this many characters of the field are parsed, so no number overflows.</summary>
    public const int ParsedCharacters = 9;
    public const Key ToggleKey = Key.F1;

    /// <summary>Scene: the panel itself.</summary>
    public GameObject? CheatWindowGO;
    /// <summary>Scene: where the tester types a number.</summary>
    public UiInputField? iField;
    /// <summary>Scene: the interface elements the interface toggle hides and shows.</summary>
    public RectTransform[] UiDisable = Array.Empty<RectTransform>();
    /// <summary>The local scale of each <see cref="UiDisable"/> element when the panel was created.</summary>
    public Vector3[] StartScale = Array.Empty<Vector3>();
    /// <summary>Scene: the joystick's background and handle.</summary>
    public UiImage? Joystick1;
    public UiImage? Joystick2;
    /// <summary>Scene: mirrors the text typed into the field.</summary>
    public UiText? InputText;
    /// <summary>The game speed last chosen on the panel.</summary>
    public static float StdGameSpeed = 1f;

    /// <summary>The developer panel's game speed back to normal (before a game is built).</summary>
    public static void ResetStatics() => StdGameSpeed = 1f;

    /// <summary>Whether the <see cref="UiDisable"/> elements are shown.</summary>
    public bool UiEabled = true;

    protected override void OnCreated()
    {
        SetGameSpeed(1);
        StartScale = new Vector3[UiDisable.Length];
        for (var i = 0; i < UiDisable.Length; i++) StartScale[i] = UiDisable[i].Transform.LocalScale;
    }

    protected override void OnFrame()
    {
        if (!Runtime.Input.WasPressed(ToggleKey) || CheatWindowGO == null) return;
        if (CheatWindowGO.ActiveSelf) DisableCheatWindow();
        else EnableCheatWindow();
    }

    public void EnableCheatWindow() => CheatWindowGO?.SetActive(true);

    public void DisableCheatWindow() => CheatWindowGO?.SetActive(false);

    /// <summary>Bound to the field's value-changed event.</summary>
    public void OnTextChange()
    {
        if (InputText != null) InputText.Text = iField?.Text ?? "";
    }

    /// <summary>Replaces the balance with the number typed (its first nine characters); anything else leaves it. The field is cleared either way.</summary>
    public void AddCoins()
    {
        if (int.TryParse(FieldHead(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var coins))
            UiManager.Coins = coins;
        ClearField();
    }

    /// <summary>Takes the field's first nine characters and clears the field; a level is defined nowhere in the game, so nothing else changes.</summary>
    public void AddLevel()
    {
        _ = FieldHead();
        ClearField();
    }

    public void SetGameSpeed(int val)
    {
        StdGameSpeed = val;
        Time.TimeScale = val;
    }

    public void EnableDisableUi()
    {
        UiEabled = !UiEabled;
        for (var i = 0; i < UiDisable.Length; i++)
            UiDisable[i].Transform.LocalScale = UiEabled ? StartScale[i] : Vector3.Zero;
    }

    /// <summary>Shows or hides the joystick's two images; the joystick still steers.</summary>
    public void EnableDisableJoystick()
    {
        var show = Joystick1 == null || !Joystick1.Enabled;
        if (Joystick1 != null) Joystick1.Enabled = show;
        if (Joystick2 != null) Joystick2.Enabled = show;
    }

    /// <summary>Deletes the whole saved game and loads the first scene afresh.</summary>
    public void ResetGame()
    {
        Runtime.Prefs.DeleteAll();
        Runtime.ReloadScene();
    }

    string FieldHead()
    {
        var text = iField?.Text ?? "";
        return text.Length > ParsedCharacters ? text[..ParsedCharacters] : text;
    }

    // A real field reports the cleared text to its listeners, so the mirror empties too.
    void ClearField()
    {
        if (iField == null) return;
        iField.Text = "";
        OnTextChange();
    }
}
