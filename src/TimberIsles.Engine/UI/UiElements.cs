using System.Numerics;
using TimberIsles.Engine.Rendering;

namespace TimberIsles.Engine.UI;

/// <summary>Root of a screen-UI tree: scales the 1920×1080 reference layout to the window.</summary>
public sealed class Canvas : Scene.Component
{
    public static readonly Vector2 ReferenceResolution = new(1920, 1080);

    /// <summary>Canvases draw in ascending order; higher ones are on top and hit first.</summary>
    public int SortOrder { get; set; }

    /// <summary>Reference units of height that always stay on the screen whatever the player's size (0: no limit).</summary>
    public float FitHeight { get; set; }

    protected internal override void OnActivated() => Runtime.Ui.Register(this);
    protected internal override void OnDeactivated() => Runtime.Ui.Unregister(this);
}

/// <summary>Something drawn in a rect that may catch the pointer.</summary>
public abstract class UiGraphic : Scene.Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer raycast sees this element.</summary>
    public bool RaycastTarget { get; set; } = true;
}

/// <summary>A named sprite drawn in its rect; the desktop knows how to draw each name.</summary>
public sealed class UiImage : UiGraphic
{
    public string Sprite { get; set; } = "";
    /// <summary>0..1: part shown for radial or horizontal fills (1 = all).</summary>
    public float FillAmount { get; set; } = 1f;
    /// <summary>Degrees clockwise on the screen about the rect's centre (a pointer that turns toward what it shows).</summary>
    public float Rotation { get; set; }
}

/// <summary>
/// A window's backdrop: while the object is active, the whole screen behind it is dimmed, fading in
/// as it opens. With <see cref="InsteadOfImage"/> the dim takes the place of the object's own image
/// (a plain backdrop image, whatever its size or scale), as dark as that image's alpha.
/// </summary>
public sealed class UiDimmer : Scene.Component
{
    /// <summary>How dark the dim is once faded in (0 to 1).</summary>
    public float Strength { get; set; } = 0.45f;
    public bool InsteadOfImage { get; set; }

    /// <summary>How far the renderer has faded the dim in (0 to 1); back to 0 whenever the window closes.</summary>
    public float Shown { get; set; }

    protected internal override void OnDeactivated() => Shown = 0f;
}

/// <summary>Children of this element are drawn only inside its rect (a picture in a frame).</summary>
public sealed class UiMask : Scene.Component
{
}

public enum TextAlign { Left, Center, Right }

public sealed class UiText : UiGraphic
{
    TextChars _text = new();

    public UiText() => RaycastTarget = false;

    public string Text
    {
        get => _text.Text;
        set => _text.Text = value;
    }

    /// <summary>The characters shown, read without making a string (the renderer draws these).</summary>
    public ReadOnlySpan<char> Chars => _text.Chars;

    /// <summary>Shows <paramref name="chars"/>; the element keeps its own copy, reused by the next change.</summary>
    public void SetText(ReadOnlySpan<char> chars) => _text.Set(chars);
    /// <summary>Line height in reference units.</summary>
    public float FontSize { get; set; } = 40f;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public bool Bold { get; set; }
}

/// <summary>Receives the pointer when it presses on this element (or a child without its own handler).</summary>
public interface IPointerHandler
{
    void OnPointerDown(PointerEvent e);
    void OnDrag(PointerEvent e);
    void OnPointerUp(PointerEvent e);
}

/// <summary>The pointer in screen pixels (y down) and in the canvas's reference units (y up).</summary>
public readonly record struct PointerEvent(Vector2 ScreenPosition, Vector2 CanvasPosition, float CanvasScale);

/// <summary>A button: click handlers run when a press that began on it is released over it.</summary>
public sealed class UiButton : Scene.Component, IPointerHandler, IUiSelectable
{
    readonly List<Action> _onClick = new();

    public bool Interactable { get; set; } = true;
    public bool IsPressed { get; private set; }
    /// <summary>True while a hovering mouse is over it and no other element above catches the pointer.</summary>
    public bool IsHovered { get; internal set; }
    /// <summary>Whether the keyboard and gamepad focus may rest on it (a picture that is also a button may not).</summary>
    public bool Focusable { get; set; } = true;

    bool IUiSelectable.CanFocus => Focusable && Interactable && IsActiveAndEnabled;
    void IUiSelectable.Submit()
    {
        if (Interactable) Click();
    }
    bool IUiSelectable.Adjust(int direction) => false;
    public IReadOnlyList<Action> ClickHandlers => _onClick;

    public void AddClickHandler(Action handler) => _onClick.Add(handler);
    public void RemoveClickHandler(Action handler) => _onClick.Remove(handler);
    public void ClearClickHandlers() => _onClick.Clear();

    /// <summary>Runs every click handler (as a real click does when interactable).</summary>
    public void Click()
    {
        for (var i = 0; i < _onClick.Count; i++) _onClick[i]();
    }

    void IPointerHandler.OnPointerDown(PointerEvent e)
    {
        if (Interactable) IsPressed = true;
    }

    void IPointerHandler.OnDrag(PointerEvent e) { }

    void IPointerHandler.OnPointerUp(PointerEvent e)
    {
        var wasPressed = IsPressed;
        IsPressed = false;
        if (wasPressed && Interactable && IsActiveAndEnabled && Runtime.Ui.IsOver(this, e.ScreenPosition)) Click();
    }

    protected internal override void OnDeactivated()
    {
        IsPressed = false;
        IsHovered = false;
    }
}

/// <summary>A one-line text field that takes typed characters while focused (a press on it focuses it).</summary>
public sealed class UiInputField : Scene.Component, IPointerHandler
{
    public string Text { get; set; } = "";
    public int CharacterLimit { get; set; }
    public bool IsFocused { get; set; }
    /// <summary>Called with the text whenever a character is added or removed.</summary>
    public Action<string>? OnValueChanged { get; set; }

    void IPointerHandler.OnPointerDown(PointerEvent e) => IsFocused = true;
    void IPointerHandler.OnDrag(PointerEvent e) { }
    void IPointerHandler.OnPointerUp(PointerEvent e) { }

    protected internal override void OnFrame()
    {
        if (!IsFocused) return;
        var input = Runtime.Input;
        var changed = false;
        foreach (var c in input.TypedCharacters)
        {
            if (char.IsControl(c)) continue;
            if (CharacterLimit > 0 && Text.Length >= CharacterLimit) break;
            Text += c;
            changed = true;
        }
        if (input.WasPressed(Input.Key.Backspace) && Text.Length > 0)
        {
            Text = Text[..^1];
            changed = true;
        }
        if (input.WasPressed(Input.Key.Enter) || input.WasPressed(Input.Key.Escape)) IsFocused = false;
        if (changed) OnValueChanged?.Invoke(Text);
    }
}
