namespace TimberIsles.Engine.UI;

/// <summary>Something the keyboard and gamepad focus can rest on.</summary>
public interface IUiSelectable
{
    bool CanFocus { get; }
    /// <summary>Enter or A on it.</summary>
    void Submit();
    /// <summary>Left (−1) or right (+1) on it; false when it takes no such step and the focus moves instead.</summary>
    bool Adjust(int direction);
}

/// <summary>
/// A window of the screen UI. While it is the top-most open window the arrows and the stick move a
/// focus among its buttons and sliders, Enter or A presses, and Esc or B closes it exactly as its
/// close button would.
/// </summary>
public sealed class UiWindow : Scene.Component
{
    internal long OpenedSerial;
    internal IUiSelectable? LastFocused;

    /// <summary>The button that closes the window; Esc and B click it.</summary>
    public UiButton? CloseButton { get; set; }

    /// <summary>For a window without a close button: what Esc and B do.</summary>
    public Action? Cancelled { get; set; }

    /// <summary>Where the focus starts when the window comes on top (the first focusable element without).</summary>
    public IUiSelectable? DefaultFocus { get; set; }

    /// <summary>The gamepad's Start closes it too (the menu Start opened).</summary>
    public bool ClosesOnMenuKey { get; set; }

    /// <summary>
    /// A window the game does not go on beneath (a menu page, a video): the arrows and the stick move
    /// its focus at once. Any other window takes them only once the player has used a menu key in it,
    /// so a driver who meets a shop on the way keeps steering.
    /// </summary>
    public bool Modal { get; set; }

    /// <summary>
    /// False for a panel beside a building: the focus reaches its buttons (Tab, the d-pad) but it
    /// closes on no key, and the arrows and the stick stay with the steering. While such panels are
    /// on top, the focus moves among all of them.
    /// </summary>
    public bool TakesCancel { get; set; } = true;

    /// <summary>Closes the window as its close button would; nothing when that button is switched off.</summary>
    public void Cancel()
    {
        if (CloseButton != null)
        {
            if (CloseButton.Interactable && CloseButton.IsActiveAndEnabled) CloseButton.Click();
            return;
        }
        Cancelled?.Invoke();
    }

    protected internal override void OnActivated() => Runtime.Ui.AddWindow(this);
    protected internal override void OnDeactivated() => Runtime.Ui.RemoveWindow(this);
}

/// <summary>
/// A horizontal slider from <see cref="Min"/> to <see cref="Max"/> in steps of <see cref="Step"/>:
/// the pointer sets it where it presses or drags, left and right step it while it has the focus.
/// </summary>
public sealed class UiSlider : Scene.Component, IPointerHandler, IUiSelectable
{
    float _value;

    public float Min { get; set; }
    public float Max { get; set; } = 1f;
    /// <summary>The values are Min + k·Step (Max always reachable); 0 leaves them continuous.</summary>
    public float Step { get; set; } = 0.1f;
    public bool Interactable { get; set; } = true;
    public bool IsHovered { get; internal set; }
    /// <summary>Called with the new value whenever the player changes it (not when code sets it).</summary>
    public Action<float>? Changed { get; set; }
    /// <summary>Called once the player has settled on a value: at the end of a drag that changed it, or after a key's step.</summary>
    public Action<float>? Committed { get; set; }
    bool _changedInDrag;

    public float Value
    {
        get => _value;
        set => _value = Snap(value);
    }

    /// <summary>0..1: where the value stands between the ends.</summary>
    public float Fraction => Max > Min ? (Value - Min) / (Max - Min) : 0f;

    bool IUiSelectable.CanFocus => Interactable && IsActiveAndEnabled;
    void IUiSelectable.Submit() { }

    bool IUiSelectable.Adjust(int direction)
    {
        if (!Interactable) return true;
        var step = Step > 0f ? Step : (Max - Min) / 20f;
        if (SetByPlayer(Value + direction * step)) Committed?.Invoke(_value);
        return true;
    }

    float Snap(float v)
    {
        if (!float.IsFinite(v)) v = Min;
        v = Math.Clamp(v, Min, MathF.Max(Min, Max));
        if (Step <= 0f || v >= Max) return v;
        var k = MathF.Round((v - Min) / Step);
        return MathF.Min(Max, Min + k * Step);
    }

    bool SetByPlayer(float v)
    {
        var before = _value;
        Value = v;
        if (_value == before) return false;
        Changed?.Invoke(_value);
        return true;
    }

    void SetFromPointer(PointerEvent e)
    {
        var rt = GameObject.GetComponent<RectTransform>();
        if (rt == null || !Interactable) return;
        var r = Runtime.Ui.GetScreenRect(rt);
        if (r.Width <= 0f) return;
        var t = Math.Clamp((e.ScreenPosition.X - r.X) / r.Width, 0f, 1f);
        _changedInDrag |= SetByPlayer(Min + t * (Max - Min));
    }

    void IPointerHandler.OnPointerDown(PointerEvent e)
    {
        _changedInDrag = false;
        SetFromPointer(e);
    }

    void IPointerHandler.OnDrag(PointerEvent e) => SetFromPointer(e);

    void IPointerHandler.OnPointerUp(PointerEvent e)
    {
        if (_changedInDrag) Committed?.Invoke(_value);
        _changedInDrag = false;
    }

    protected internal override void OnDeactivated() => IsHovered = false;
}
