using System.Numerics;
using TimberIsles.Engine.Runtime;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.UI;
using TimberIsles.Game.Vehicle;

namespace TimberIsles.Autoplay;

/// <summary>
/// Presses buttons as a finger would: pointer down at the middle of the button's screen rect for
/// one frame, up the next. A press is made only where the button is what the touch would reach.
/// </summary>
public sealed class ScreenPress
{
    /// <summary>Frames to leave between two presses, so windows can react (and tween) first.</summary>
    public const int Spacing = 3;

    readonly List<RectTransform> _hits = new();
    UiButton? _pressing;
    Vector2 _point;
    int _phase;
    int _rest;

    /// <summary>True while a press is under way or the spacing after one runs.</summary>
    public bool Busy => _phase != 0 || _rest > 0;

    /// <summary>Presses made so far (each a down and an up on a reachable button).</summary>
    public int Presses { get; private set; }

    /// <summary>Where a button lies on the screen.</summary>
    public static ScreenRect RectOf(GameRuntime runtime, Component button)
    {
        var rt = button.GameObject.GetComponent<RectTransform>();
        return rt != null ? runtime.Ui.GetScreenRect(rt) : default;
    }

    /// <summary>
    /// True when a touch at the middle of <paramref name="button"/> would reach it: it is active and
    /// interactable, on the screen, not shrunk by an opening tween, and the topmost handler under the
    /// point is the button itself (or the joystick, for the sawmill buttons that the joystick presses).
    /// </summary>
    public bool CanPress(GameRuntime runtime, UiButton? button, float shownScale = 1f)
    {
        if (button == null || !button.IsActiveAndEnabled || !button.Interactable) return false;
        var rt = button.GameObject.GetComponent<RectTransform>();
        if (rt == null) return false;
        var rect = runtime.Ui.GetScreenRect(rt);
        if (rect.Width < 8f || rect.Height < 8f) return false;
        if (rt.Transform.LossyScale.X < 0.98f * shownScale) return false;
        var p = rect.Center;
        var screen = runtime.Input.ScreenSize;
        if (p.X < 0 || p.Y < 0 || p.X > screen.X || p.Y > screen.Y) return false;
        runtime.Ui.Raycast(p, _hits);
        if (_hits.Count == 0) return false;
        var first = FirstHandler(_hits[0].GameObject);
        if (ReferenceEquals(first, button)) return true;
        if (first is DynamicJoystick && button.GameObject.CompareTag(DynamicJoystick.SawmillUpgButTag))
        {
            for (var i = 0; i < _hits.Count; i++)
                if (ReferenceEquals(_hits[i].GameObject, button.GameObject)) return true;
        }
        return false;
    }

    /// <summary>Starts a press of <paramref name="button"/> if nothing is being pressed and the button is reachable.</summary>
    /// <param name="shownScale">The scale the button's panel has when fully shown (a panel over the world may be drawn smaller).</param>
    public bool TryPress(GameRuntime runtime, UiButton? button, float shownScale = 1f)
    {
        if (Busy || !CanPress(runtime, button, shownScale)) return false;
        _pressing = button;
        _point = RectOf(runtime, button!).Center;
        _phase = 1;
        return true;
    }

    /// <summary>Fills the pointer of this frame's input.</summary>
    public void Apply(ref BotInput input)
    {
        switch (_phase)
        {
            case 1:
                input.Pointer = _point;
                input.PointerHeld = true;
                _phase = 2;
                break;
            case 2:
                input.Pointer = _point;
                input.PointerHeld = false;
                _phase = 0;
                _pressing = null;
                _rest = Spacing;
                Presses++;
                break;
            default:
                input.PointerHeld = false;
                if (_rest > 0) _rest--;
                break;
        }
    }

    /// <summary>The button now being pressed, if any.</summary>
    public UiButton? Pressing => _pressing;

    static IPointerHandler? FirstHandler(GameObject hit)
    {
        for (var t = hit.Transform; t != null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is IPointerHandler h && components[i].IsActiveAndEnabled) return h;
        }
        return null;
    }

    /// <summary>The first button under <paramref name="root"/> one of whose click handlers is <paramref name="method"/> of <paramref name="target"/>.</summary>
    public static UiButton? FindButton(GameObject? root, object target, string method)
    {
        if (root == null) return null;
        var button = root.GetComponent<UiButton>();
        if (button != null)
        {
            var handlers = button.ClickHandlers;
            for (var i = 0; i < handlers.Count; i++)
                if (ReferenceEquals(handlers[i].Target, target) && handlers[i].Method.Name == method) return button;
        }
        for (var i = 0; i < root.Transform.ChildCount; i++)
        {
            var found = FindButton(root.Transform.GetChild(i).GameObject, target, method);
            if (found != null) return found;
        }
        return null;
    }
}
