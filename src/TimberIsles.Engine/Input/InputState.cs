using System.Numerics;

namespace TimberIsles.Engine.Input;

/// <summary>Keys the game can ask about; the desktop maps its keyboard onto these.</summary>
public enum Key
{
    None,
    W, A, S, D,
    Up, Down, Left, Right,
    Space, Enter, Escape, Tab, Backspace,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Minus, LeftShift, LeftAlt, LeftControl,
    /// <summary>Gamepad buttons by place: A the lower face button, B the right one, Start the right middle one.</summary>
    GamepadA, GamepadB, GamepadStart,
    DpadUp, DpadDown, DpadLeft, DpadRight,
}

/// <summary>
/// The input of the current frame, filled by the host before the frame runs: one pointer (the
/// mouse plays the touch), the keyboard, a gamepad's left stick and typed characters.
/// Screen coordinates are pixels from the top-left corner.
/// </summary>
public sealed class InputState
{
    readonly bool[] _held = new bool[Enum.GetValues<Key>().Length];
    readonly bool[] _heldBefore = new bool[Enum.GetValues<Key>().Length];
    readonly List<char> _typed = new();
    bool _pointerHeldBefore;

    public Vector2 ScreenSize { get; set; } = new(1280, 720);
    public Vector2 PointerPosition { get; set; }
    public bool PointerHeld { get; private set; }
    public bool PointerDown => PointerHeld && !_pointerHeldBefore;
    public bool PointerUp => !PointerHeld && _pointerHeldBefore;

    /// <summary>Gamepad left stick, each axis -1..1, +y up (away from the player).</summary>
    public Vector2 GamepadStick { get; set; }

    /// <summary>
    /// True when the mouse is a real pointer that hovers (the desktop); false for touches, tests and
    /// the bot, whose pointer means nothing while it is not pressed.
    /// </summary>
    public bool PointerHovers { get; set; }

    /// <summary>
    /// Set by the UI while a window moves its focus with the arrows and the stick: they then leave
    /// the steering, which keeps WASD.
    /// </summary>
    public bool NavigationClaimed { get; set; }

    /// <summary>
    /// Direction from the keyboard (WASD or arrows) and the gamepad stick together, +y forward,
    /// never longer than 1. Keys give full-length directions; the stick keeps its own length.
    /// While <see cref="NavigationClaimed"/> only WASD count.
    /// </summary>
    public Vector2 MoveAxes()
    {
        var k = Vector2.Zero;
        var arrows = !NavigationClaimed;
        if (IsHeld(Key.D) || (arrows && IsHeld(Key.Right))) k.X += 1;
        if (IsHeld(Key.A) || (arrows && IsHeld(Key.Left))) k.X -= 1;
        if (IsHeld(Key.W) || (arrows && IsHeld(Key.Up))) k.Y += 1;
        if (IsHeld(Key.S) || (arrows && IsHeld(Key.Down))) k.Y -= 1;
        var v = arrows ? k + GamepadStick : k;
        var len = v.Length();
        return len > 1f ? v / len : v;
    }

    /// <summary>Characters typed this frame.</summary>
    public IReadOnlyList<char> TypedCharacters => _typed;

    public bool IsHeld(Key key) => _held[(int)key];
    public bool WasPressed(Key key) => _held[(int)key] && !_heldBefore[(int)key];
    public bool WasReleased(Key key) => !_held[(int)key] && _heldBefore[(int)key];

    /// <summary>Host side: starts a new frame of input (edges are measured against the previous frame).</summary>
    public void BeginFrame()
    {
        Array.Copy(_held, _heldBefore, _held.Length);
        _pointerHeldBefore = PointerHeld;
        _typed.Clear();
    }

    public void SetKey(Key key, bool held) => _held[(int)key] = held;
    public void SetPointer(Vector2 position, bool held)
    {
        PointerPosition = position;
        PointerHeld = held;
    }

    public void Type(char c) => _typed.Add(c);

    /// <summary>Releases everything (focus lost, tests).</summary>
    public void ReleaseAll()
    {
        Array.Clear(_held);
        PointerHeld = false;
        GamepadStick = Vector2.Zero;
    }
}
