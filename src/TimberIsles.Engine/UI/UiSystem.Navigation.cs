using System.Numerics;
using TimberIsles.Engine.Input;
using TimberIsles.Engine.Scene;

namespace TimberIsles.Engine.UI;

/// <summary>
/// Windows, the keyboard and gamepad focus, and the hover under the mouse.
/// </summary>
public sealed partial class UiSystem
{
    /// <summary>How far the stick must lean to count as a direction.</summary>
    public const float StickThreshold = 0.5f;
    /// <summary>A direction held this long (real seconds) starts repeating, once per <see cref="RepeatSeconds"/>.</summary>
    public const float RepeatDelaySeconds = 0.4f;
    public const float RepeatSeconds = 0.12f;

    readonly List<UiWindow> _windows = new();
    readonly List<IUiSelectable> _candidates = new();
    readonly List<RectTransform> _hoverHits = new();
    long _windowSerial;
    Vector2 _heldDirection;
    double _repeatAt;
    UiButton? _hoveredButton;
    UiWindow? _lastTop;
    UiSlider? _hoveredSlider;

    /// <summary>Where the keyboard and gamepad focus rests (null with no window open).</summary>
    public IUiSelectable? Focused { get; private set; }

    /// <summary>Whether the focus is drawn: after a key or gamepad press, until the pointer presses.</summary>
    public bool FocusVisible { get; private set; }

    /// <summary>Called when Esc or Start is pressed with no window open (the game opens its menu).</summary>
    public Action? MenuKeyHandler { get; set; }

    /// <summary>The top-most open window: on the highest canvas, the last opened among equals.</summary>
    public UiWindow? TopWindow => Top(closingOnly: false);

    /// <summary>The top-most open window that Esc or B closes.</summary>
    public UiWindow? TopClosingWindow => Top(closingOnly: true);

    UiWindow? Top(bool closingOnly)
    {
        UiWindow? top = null;
        var topOrder = 0;
        for (var i = 0; i < _windows.Count; i++)
        {
            var w = _windows[i];
            if (closingOnly && !w.TakesCancel) continue;
            var order = CanvasOrder(w.GameObject);
            if (top == null || order > topOrder || (order == topOrder && w.OpenedSerial > top.OpenedSerial))
            {
                top = w;
                topOrder = order;
            }
        }
        return top;
    }

    internal void AddWindow(UiWindow w)
    {
        w.OpenedSerial = ++_windowSerial;
        w.LastFocused = null;
        if (!_windows.Contains(w)) _windows.Add(w);
    }

    internal void RemoveWindow(UiWindow w) => _windows.Remove(w);

    static int CanvasOrder(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<Canvas>();
            if (c != null) return c.SortOrder;
        }
        return 0;
    }

    /// <summary>Puts the focus on an element (it is drawn from the next key press on).</summary>
    public void Focus(IUiSelectable? element) => Focused = element;

    /// <summary>
    /// This frame's keys for the menus: Esc or B closes the top window (or Esc and Start ask for the
    /// menu when none is open), the arrows, the d-pad and the stick move the focus or step a slider,
    /// Enter or A presses. Then the hover under the mouse.
    /// </summary>
    internal void Navigate()
    {
        var input = _runtime.Input;
        var top = TopWindow;
        // Driving with no window open (or only the panels beside buildings): the next window that
        // comes up shows no focus until a menu key.
        if ((top == null || !top.TakesCancel) && FocusVisible && Driving(input)) FocusVisible = false;
        input.NavigationClaimed = Claims(top);

        var cancel = input.WasPressed(Key.Escape) || input.WasPressed(Key.GamepadB);
        var start = input.WasPressed(Key.GamepadStart);
        if (cancel || start)
        {
            var closing = TopClosingWindow;
            if (closing != null)
            {
                if (cancel || closing.ClosesOnMenuKey) closing.Cancel();
            }
            else if (input.WasPressed(Key.Escape) || start)
            {
                MenuKeyHandler?.Invoke();
            }
            top = TopWindow;
            // The key shows the focus in the window now on top; a panel beside a building, left on
            // top once a window closes, keeps it hidden until Tab or the d-pad.
            if (top is { TakesCancel: true }) FocusVisible = true;
            input.NavigationClaimed = Claims(top);
        }
        // The last window that took Esc closed, by a key or a press: the focus hides again.
        if (_lastTop is { TakesCancel: true } && top is not { TakesCancel: true }) FocusVisible = false;

        if (top == null)
        {
            Focused = null;
            _heldDirection = Vector2.Zero;
        }
        else
        {
            CollectCandidates(top);
            if (Focused == null || !_candidates.Contains(Focused))
            {
                // Back on a window: where its focus was; new: its default, else its first element.
                if (top.LastFocused != null && _candidates.Contains(top.LastFocused)) Focused = top.LastFocused;
                else if (top.DefaultFocus != null && _candidates.Contains(top.DefaultFocus)) Focused = top.DefaultFocus;
                else Focused = _candidates.Count > 0 ? _candidates[0] : null;
            }

            var panels = !top.TakesCancel;
            // Beside a building the arrows and the stick drive: the d-pad and Tab move the focus.
            var direction = panels ? DpadDirection(input) : HeldDirection(input, withStick: input.NavigationClaimed);
            var now = _runtime.Clock.UnscaledTimeAsDouble;
            var fire = false;
            // A key still held from driving when a window comes up moves nothing until pressed again.
            if (_lastTop == null) _heldDirection = direction;
            if (direction != _heldDirection)
            {
                _heldDirection = direction;
                _repeatAt = now + RepeatDelaySeconds;
                fire = direction != Vector2.Zero;
            }
            else if (direction != Vector2.Zero && now >= _repeatAt)
            {
                _repeatAt = now + RepeatSeconds;
                fire = true;
            }
            if (fire)
            {
                // The first press only shows where the focus is.
                if (!FocusVisible) FocusVisible = true;
                else Move(direction);
                input.NavigationClaimed = true;
            }

            if (input.WasPressed(Key.Tab))
            {
                if (!FocusVisible) FocusVisible = true;
                else Cycle(input.IsHeld(Key.LeftShift) ? -1 : 1);
            }
            top.LastFocused = Focused;
            if (input.WasPressed(Key.Enter) || input.WasPressed(Key.GamepadA))
            {
                if (!FocusVisible) FocusVisible = true;
                else Focused?.Submit();
            }
        }

        _lastTop = top;
        UpdateHover(input);
    }

    bool Claims(UiWindow? top) => top != null && top.TakesCancel && (top.Modal || FocusVisible);

    static Vector2 DpadDirection(InputState input)
    {
        if (input.IsHeld(Key.DpadUp)) return new Vector2(0, -1);
        if (input.IsHeld(Key.DpadDown)) return new Vector2(0, 1);
        if (input.IsHeld(Key.DpadLeft)) return new Vector2(-1, 0);
        if (input.IsHeld(Key.DpadRight)) return new Vector2(1, 0);
        return Vector2.Zero;
    }

    void Cycle(int step)
    {
        if (_candidates.Count == 0) return;
        var i = Focused != null ? _candidates.IndexOf(Focused) : -1;
        Focused = _candidates[((i + step) % _candidates.Count + _candidates.Count) % _candidates.Count];
    }

    static bool Driving(InputState input) =>
        input.GamepadStick.LengthSquared() > StickThreshold * StickThreshold ||
        input.IsHeld(Key.W) || input.IsHeld(Key.A) || input.IsHeld(Key.S) || input.IsHeld(Key.D) ||
        input.IsHeld(Key.Up) || input.IsHeld(Key.Down) || input.IsHeld(Key.Left) || input.IsHeld(Key.Right);

    static Vector2 HeldDirection(InputState input, bool withStick)
    {
        // Screen directions, y down.
        if (input.IsHeld(Key.Up) || input.IsHeld(Key.DpadUp)) return new Vector2(0, -1);
        if (input.IsHeld(Key.Down) || input.IsHeld(Key.DpadDown)) return new Vector2(0, 1);
        if (input.IsHeld(Key.Left) || input.IsHeld(Key.DpadLeft)) return new Vector2(-1, 0);
        if (input.IsHeld(Key.Right) || input.IsHeld(Key.DpadRight)) return new Vector2(1, 0);
        if (!withStick) return Vector2.Zero;
        var s = input.GamepadStick;
        if (MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)) < StickThreshold) return Vector2.Zero;
        return MathF.Abs(s.X) > MathF.Abs(s.Y) ? new Vector2(MathF.Sign(s.X), 0) : new Vector2(0, -MathF.Sign(s.Y));
    }

    // The nearest element that way in the same row or column (their rects overlap across the
    // move); failing that, the nearest within 45 degrees of the way.
    void Move(Vector2 direction)
    {
        if (Focused == null) return;
        if (direction.Y == 0 && Focused.Adjust((int)direction.X)) return;
        var from = RectOf(Focused);
        IUiSelectable? best = null;
        var bestInLine = false;
        var bestScore = float.MaxValue;
        for (var i = 0; i < _candidates.Count; i++)
        {
            var c = _candidates[i];
            if (c == Focused) continue;
            var to = RectOf(c);
            var d = to.Center - from.Center;
            var along = Vector2.Dot(d, direction);
            if (along <= 1f) continue;
            var across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            var inLine = direction.X != 0
                ? to.Y < from.Y + from.Height && from.Y < to.Y + to.Height
                : to.X < from.X + from.Width && from.X < to.X + to.Width;
            if (!inLine && across > along) continue;
            var score = inLine ? along + 0.1f * across : along + across;
            if ((inLine && !bestInLine) || (inLine == bestInLine && score < bestScore))
            {
                best = c;
                bestInLine = inLine;
                bestScore = score;
            }
        }
        if (best != null) Focused = best;
    }

    ScreenRect RectOf(IUiSelectable s)
    {
        var rt = ((Component)s).GameObject.GetComponent<RectTransform>();
        return rt != null ? GetScreenRect(rt) : default;
    }

    // A window's own elements; for the panels beside buildings, those of every panel open.
    void CollectCandidates(UiWindow window)
    {
        _candidates.Clear();
        if (window.TakesCancel)
        {
            Collect(window.GameObject);
            return;
        }
        for (var i = 0; i < _windows.Count; i++)
            if (!_windows[i].TakesCancel) Collect(_windows[i].GameObject);
    }

    void Collect(GameObject go)
    {
        if (!go.ActiveInHierarchy) return;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is IUiSelectable s && s.CanFocus)
            {
                _candidates.Add(s);
                break;
            }
        }
        for (var i = 0; i < go.Transform.ChildCount; i++) Collect(go.Transform.GetChild(i).GameObject);
    }

    // The element under a hovering mouse that would take a press there, if it is a button or a slider.
    void UpdateHover(InputState input)
    {
        UiButton? button = null;
        UiSlider? slider = null;
        if (input.PointerHovers)
        {
            Raycast(input.PointerPosition, _hoverHits);
            if (_hoverHits.Count > 0)
            {
                for (var t = _hoverHits[0].Transform; t != null; t = t.Parent)
                {
                    var handler = FindHandler(t.GameObject);
                    if (handler == null) continue;
                    button = handler as UiButton;
                    slider = handler as UiSlider;
                    break;
                }
            }
        }
        if (_hoveredButton != button)
        {
            if (_hoveredButton != null) _hoveredButton.IsHovered = false;
            _hoveredButton = button;
        }
        if (button != null) button.IsHovered = button.Interactable;
        if (_hoveredSlider != slider)
        {
            if (_hoveredSlider != null) _hoveredSlider.IsHovered = false;
            _hoveredSlider = slider;
        }
        if (slider != null) slider.IsHovered = slider.Interactable;
    }
}
