using System.Numerics;
using TimberIsles.Engine.Runtime;
using TimberIsles.Engine.Scene;

namespace TimberIsles.Engine.UI;

/// <summary>A rect on the screen in pixels, y down from the top-left corner.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
}

/// <summary>
/// Screen UI: lays out rect transforms against the window, finds the elements under a point, and
/// routes the pointer to the element it presses on.
/// </summary>
public sealed partial class UiSystem
{
    readonly GameRuntime _runtime;
    readonly List<Canvas> _canvases = new();
    readonly List<RectTransform> _hits = new();
    IPointerHandler? _captured;
    float _scale = 1f;
    Component? _capturedComponent;

    internal UiSystem(GameRuntime runtime) => _runtime = runtime;

    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>True while the current press is held by a UI element (the joystick then stays still).</summary>
    public bool PointerCaptured => _captured != null;
    public IPointerHandler? CapturedHandler => _captured;

    internal void Register(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        _canvases.Add(c);
        // Stable by sort order, then registration.
        for (var i = _canvases.Count - 1; i > 0 && _canvases[i - 1].SortOrder > _canvases[i].SortOrder; i--)
            (_canvases[i - 1], _canvases[i]) = (_canvases[i], _canvases[i - 1]);
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);

    /// <summary>The player's size of the whole interface, 1 = as laid out; kept within 0.5 to 2.</summary>
    public float Scale
    {
        get => _scale;
        set => _scale = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 2f) : 1f;
    }

    /// <summary>
    /// The fewest pixels per reference unit: in a small window the layout stops shrinking here, where
    /// its smallest captions (about 25 units) still come to 11 pixels.
    /// </summary>
    public const float MinCanvasScale = 0.44f;

    /// <summary>
    /// Pixels per reference unit for the current screen: the geometric mean of the width and height
    /// ratios times the player's size, never under <see cref="MinCanvasScale"/>.
    /// </summary>
    public float CanvasScale
    {
        get
        {
            var s = _runtime.Input.ScreenSize;
            if (s.X <= 0 || s.Y <= 0) return 1f;
            return MathF.Max(MinCanvasScale, _scale * MathF.Sqrt(s.X / Canvas.ReferenceResolution.X * (s.Y / Canvas.ReferenceResolution.Y)));
        }
    }

    /// <summary>The size of a canvas in reference units for the current screen (its aspect follows the window).</summary>
    public Vector2 CanvasSize => _runtime.Input.ScreenSize / CanvasScale;

    /// <summary>
    /// Pixels per reference unit of one canvas: <see cref="CanvasScale"/>, unless the canvas must
    /// keep <see cref="Canvas.FitHeight"/> units on the screen (a large player's size would push its
    /// windows off it).
    /// </summary>
    public float ScaleOf(Canvas? canvas)
    {
        var k = CanvasScale;
        if (canvas == null || canvas.FitHeight <= 0f) return k;
        var h = _runtime.Input.ScreenSize.Y;
        return h > 0 ? MathF.Min(k, h / canvas.FitHeight) : k;
    }

    /// <summary>The canvas an element is drawn on: the nearest one above it (or on it).</summary>
    public static Canvas? CanvasOf(RectTransform rt)
    {
        for (var t = rt.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { } c) return c;
        return null;
    }

    /// <summary>Where an element lies on the screen in pixels, its scale included.</summary>
    public ScreenRect GetScreenRect(RectTransform rt)
    {
        var (min, max) = CanvasRect(rt);
        var k = ScaleOf(CanvasOf(rt));
        var h = _runtime.Input.ScreenSize.Y;
        return new ScreenRect(min.X * k, h - max.Y * k, (max.X - min.X) * k, (max.Y - min.Y) * k);
    }

    /// <summary>The rect in canvas units (y up): min and max corners.</summary>
    public (Vector2 Min, Vector2 Max) CanvasRect(RectTransform rt)
    {
        Map(rt, out var offset, out var scale, out var localMin, out var localMax);
        return (offset + localMin * scale, offset + localMax * scale);
    }

    // Each element maps its own local rect space to canvas space by scale then offset.
    void Map(RectTransform rt, out Vector2 offset, out float scale, out Vector2 min, out Vector2 max)
    {
        // A canvas inside another starts a layout of its own, at its own scale.
        var own = rt.GameObject.GetComponent<Canvas>();
        var parent = own == null ? rt.ParentRect : null;
        Vector2 pMin, pMax, pOffset;
        float pScale;
        if (parent == null)
        {
            pMin = Vector2.Zero;
            pMax = _runtime.Input.ScreenSize / ScaleOf(own);
            pOffset = Vector2.Zero;
            pScale = 1f;
        }
        else
        {
            Map(parent, out pOffset, out pScale, out pMin, out pMax);
        }
        var pSize = pMax - pMin;
        var aMin = pMin + rt.AnchorMin * pSize;
        var aMax = pMin + rt.AnchorMax * pSize;
        var size = aMax - aMin + rt.SizeDelta;
        var pivotPos = Vector2.Lerp(aMin, aMax, rt.Pivot) + rt.AnchoredPosition;
        min = pivotPos - rt.Pivot * size;
        max = min + size;
        var local = rt.Transform.LocalScale.X;
        // Scaling about the pivot: canvas = pOffset + pScale * (pivot + (p - pivot) * local).
        scale = pScale * local;
        offset = pOffset + pScale * pivotPos * (1 - local);
    }

    /// <summary>Every active element under a screen point that the raycast sees, topmost first.</summary>
    public void Raycast(Vector2 screenPoint, List<RectTransform> results)
    {
        results.Clear();
        for (var i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            Collect(canvas.GameObject, screenPoint, results, canvas);
        }
        results.Reverse();
    }

    void Collect(GameObject go, Vector2 p, List<RectTransform> results, Canvas root)
    {
        if (!go.ActiveInHierarchy) return;
        // A canvas inside another one is a layer of its own, hit in its own order.
        if (IsNestedCanvas(go, root)) return;
        var rt = go.GetComponent<RectTransform>();
        if (rt != null)
        {
            var g = go.GetComponent<UiGraphic>();
            if (g != null && g.RaycastTarget && g.IsActiveAndEnabled && GetScreenRect(rt).Contains(p)) results.Add(rt);
        }
        for (var i = 0; i < go.Transform.ChildCount; i++) Collect(go.Transform.GetChild(i).GameObject, p, results, root);
    }

    /// <summary>Whether <paramref name="go"/> carries a canvas other than <paramref name="root"/> (its tree is drawn and hit as that canvas).</summary>
    public static bool IsNestedCanvas(GameObject go, Canvas root)
    {
        var c = go.GetComponent<Canvas>();
        return c != null && c != root;
    }

    /// <summary>Whether a point is over this component's rect (used by buttons on release).</summary>
    public bool IsOver(Component c, Vector2 screenPoint)
    {
        var rt = c.GameObject.GetComponent<RectTransform>();
        return rt != null && GetScreenRect(rt).Contains(screenPoint);
    }

    PointerEvent Event(Vector2 screen)
    {
        var k = CanvasScale;
        return new PointerEvent(screen, new Vector2(screen.X / k, (_runtime.Input.ScreenSize.Y - screen.Y) / k), k);
    }

    /// <summary>Routes this frame's pointer: a press goes to the handler of the topmost element under it.</summary>
    internal void DispatchPointer()
    {
        var input = _runtime.Input;
        if (_capturedComponent != null && !_capturedComponent.IsActiveAndEnabled)
        {
            _captured = null;
            _capturedComponent = null;
        }
        if (input.PointerDown)
        {
            FocusVisible = false;
            Raycast(input.PointerPosition, _hits);
            UnfocusFields();
            if (_hits.Count > 0)
            {
                for (var t = _hits[0].Transform; t != null; t = t.Parent)
                {
                    var handler = FindHandler(t.GameObject);
                    if (handler == null) continue;
                    _captured = handler;
                    _capturedComponent = (Component)handler;
                    handler.OnPointerDown(Event(input.PointerPosition));
                    break;
                }
            }
        }
        else if (input.PointerHeld)
        {
            _captured?.OnDrag(Event(input.PointerPosition));
        }
        else if (input.PointerUp && _captured != null)
        {
            var h = _captured;
            _captured = null;
            _capturedComponent = null;
            h.OnPointerUp(Event(input.PointerPosition));
        }
    }

    static IPointerHandler? FindHandler(GameObject go)
    {
        for (var i = 0; i < go.Components.Count; i++)
            if (go.Components[i] is IPointerHandler h && go.Components[i].IsActiveAndEnabled) return h;
        return null;
    }

    void UnfocusFields()
    {
        foreach (var canvas in _canvases) Unfocus(canvas.GameObject);
    }

    static void Unfocus(GameObject go)
    {
        if (go.GetComponent<UiInputField>() is { } f) f.IsFocused = false;
        for (var i = 0; i < go.Transform.ChildCount; i++) Unfocus(go.Transform.GetChild(i).GameObject);
    }
}
