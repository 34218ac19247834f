using System.Numerics;
using TimberIsles.Engine.Diagnostics;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.UI;

namespace TimberIsles.Game.Vehicle;

public enum AxisOptions
{
    Both,
    Horizontal,
    Vertical,
}

/// <summary>
/// The on-screen stick: its base appears where a press begins and trails the finger. A press that
/// begins on a sawmill upgrade button presses that button instead, and its drag never steers. Without
/// a press it reads the keyboard and the gamepad stick.
/// </summary>
public sealed class DynamicJoystick : Component, IPointerHandler
{
    public const string SawmillUpgButTag = "SawmillUpgBut";

    /// <summary>How far (in base radii) the finger may go before the base follows it.</summary>
    public float moveThreshold = 1f;
    float _deadZone;

    /// <summary>The visible base (its size gives the radius) and the handle inside it.</summary>
    public RectTransform? Background;
    public RectTransform? Handle;

    /// <summary>How far the handle travels, in base radii.</summary>
    public float HandleRange = 1f;
    public AxisOptions AxisOptions = AxisOptions.Both;
    public bool SnapX;
    public bool SnapY;

    readonly List<RectTransform> _hits = new();
    Vector2 _input;
    bool _pressed;

    public float MoveThreshold
    {
        get => moveThreshold;
        set => moveThreshold = MathF.Abs(value);
    }

    /// <summary>Input shorter than this (in base radii) counts as zero.</summary>
    public float DeadZone
    {
        get => _deadZone;
        set => _deadZone = MathF.Abs(value);
    }

    /// <summary>True while a press holds the stick.</summary>
    public bool IsPressed => _pressed;

    public float Horizontal => Output().X;
    public float Vertical => Output().Y;

    /// <summary>Both axes, each −1..1, together at most 1 long.</summary>
    public Vector2 Direction => Output();

    Vector2 Output()
    {
        var raw = _pressed ? _input : Format(Runtime.Input.MoveAxes());
        return new Vector2(SnapX ? Snap(raw, raw.X, true) : raw.X, SnapY ? Snap(raw, raw.Y, false) : raw.Y);
    }

    protected override void OnFirstFrame()
    {
        moveThreshold = MathF.Abs(moveThreshold);
        Background?.GameObject.SetActive(false);
    }

    protected override void OnDeactivated()
    {
        _pressed = false;
        _input = Vector2.Zero;
    }

    public void OnPointerDown(PointerEvent e)
    {
        // A press that began on a button belongs to the button: moving the pointer while it is held
        // must not steer from wherever the hidden base last stood.
        _pressed = false;
        _input = Vector2.Zero;
        if (IsPointerOverUIObject()) return;
        _pressed = true;
        if (Background != null)
        {
            Background.AnchoredPosition = e.CanvasPosition - Origin();
            Background.GameObject.SetActive(true);
        }
        OnDrag(e);
    }

    public void OnDrag(PointerEvent e)
    {
        if (!_pressed || Background == null) return;
        var radius = Background.SizeDelta.X / 2f;
        if (radius <= 0f) return;
        var centre = Origin() + Background.AnchoredPosition;
        var input = Format((e.CanvasPosition - centre) / radius);
        var magnitude = input.Length();
        var direction = magnitude > 0f ? input / magnitude : Vector2.Zero;
        if (magnitude > moveThreshold) Background.AnchoredPosition += direction * (magnitude - moveThreshold) * radius;
        if (magnitude > _deadZone)
        {
            if (magnitude > 1f) input = direction;
        }
        else
        {
            input = Vector2.Zero;
        }
        _input = input;
        if (Handle != null) Handle.AnchoredPosition = input * radius * HandleRange;
    }

    public void OnPointerUp(PointerEvent e)
    {
        _pressed = false;
        _input = Vector2.Zero;
        if (Handle != null) Handle.AnchoredPosition = Vector2.Zero;
        Background?.GameObject.SetActive(false);
    }

    /// <summary>Presses every sawmill upgrade button under the pointer; true if there was one.</summary>
    public bool IsPointerOverUIObject()
    {
        Runtime.Ui.Raycast(Runtime.Input.PointerPosition, _hits);
        var found = false;
        for (var i = 0; i < _hits.Count; i++)
        {
            var hit = _hits[i].GameObject;
            if (!hit.CompareTag(SawmillUpgButTag)) continue;
            Log.Default.Info(hit.Name);
            hit.GetComponent<UiButton>()?.Click();
            found = true;
        }
        return found;
    }

    // The base is anchored at the bottom left of the stick's own area.
    Vector2 Origin()
    {
        var own = GameObject.GetComponent<RectTransform>();
        return own != null ? Runtime.Ui.CanvasRect(own).Min : Vector2.Zero;
    }

    Vector2 Format(Vector2 v) => AxisOptions switch
    {
        AxisOptions.Horizontal => new Vector2(v.X, 0f),
        AxisOptions.Vertical => new Vector2(0f, v.Y),
        _ => v,
    };

    // Snapping to −1, 0 or 1: along both axes, an axis counts only when the stick leans within 67.5° of it.
    float Snap(Vector2 input, float value, bool horizontal)
    {
        if (value == 0f) return 0f;
        if (AxisOptions == AxisOptions.Both)
        {
            var angle = MathF.Acos(Math.Clamp(Vector2.Dot(Vector2.Normalize(input), Vector2.UnitY), -1f, 1f)) * (180f / MathF.PI);
            if (horizontal && (angle < 22.5f || angle > 157.5f)) return 0f;
            if (!horizontal && angle > 67.5f && angle < 112.5f) return 0f;
        }
        return MathF.Sign(value);
    }
}
