using System.Numerics;
using Raylib_cs;
using TimberIsles.Engine.Input;

namespace TimberIsles.Desktop.Input;

/// <summary>What the window reports about the devices this frame; the real one asks raylib, tests fill it by hand.</summary>
public interface IDeviceSource
{
    Vector2 MousePosition { get; }
    bool LeftButtonDown { get; }
    /// <summary>The left button went down this frame (also when it came up again within the same frame).</summary>
    bool LeftButtonPressed { get; }
    bool IsKeyDown(KeyboardKey key);
    /// <summary>The key went down this frame (also when it came up again within the same frame).</summary>
    bool IsKeyPressed(KeyboardKey key);
    bool GamepadAvailable { get; }
    /// <summary>Left stick as the device reports it: x right, y down, each -1..1.</summary>
    Vector2 RawLeftStick { get; }
    bool IsGamepadButtonDown(GamepadButton button);
    /// <summary>The next typed character, or 0 when there are no more this frame.</summary>
    int NextTypedChar();
    Vector2 RenderSize { get; }
}

/// <summary>
/// Copies the devices into the engine's input before each frame: the mouse's left button is the
/// touch, keys map onto the game's keys, the gamepad's left stick (y turned to up, with a dead zone)
/// is the stick, typed characters are passed on.
/// </summary>
public static class InputMapper
{
    /// <summary>Stick deflection below this counts as centred; above it the range is stretched back to 0..1.</summary>
    public const float StickDeadZone = 0.15f;

    /// <summary>Each game key and the keyboard keys that press it.</summary>
    public static readonly (Key Key, KeyboardKey[] Keys)[] KeyTable =
    [
        (Key.W, [KeyboardKey.W]),
        (Key.A, [KeyboardKey.A]),
        (Key.S, [KeyboardKey.S]),
        (Key.D, [KeyboardKey.D]),
        (Key.Up, [KeyboardKey.Up]),
        (Key.Down, [KeyboardKey.Down]),
        (Key.Left, [KeyboardKey.Left]),
        (Key.Right, [KeyboardKey.Right]),
        (Key.Space, [KeyboardKey.Space]),
        (Key.Enter, [KeyboardKey.Enter, KeyboardKey.KpEnter]),
        (Key.Escape, [KeyboardKey.Escape]),
        (Key.Tab, [KeyboardKey.Tab]),
        (Key.Backspace, [KeyboardKey.Backspace]),
        (Key.F1, [KeyboardKey.F1]),
        (Key.F2, [KeyboardKey.F2]),
        (Key.F3, [KeyboardKey.F3]),
        (Key.F4, [KeyboardKey.F4]),
        (Key.F5, [KeyboardKey.F5]),
        (Key.F6, [KeyboardKey.F6]),
        (Key.F7, [KeyboardKey.F7]),
        (Key.F8, [KeyboardKey.F8]),
        (Key.F9, [KeyboardKey.F9]),
        (Key.F10, [KeyboardKey.F10]),
        (Key.F11, [KeyboardKey.F11]),
        (Key.F12, [KeyboardKey.F12]),
        (Key.Digit0, [KeyboardKey.Zero, KeyboardKey.Kp0]),
        (Key.Digit1, [KeyboardKey.One, KeyboardKey.Kp1]),
        (Key.Digit2, [KeyboardKey.Two, KeyboardKey.Kp2]),
        (Key.Digit3, [KeyboardKey.Three, KeyboardKey.Kp3]),
        (Key.Digit4, [KeyboardKey.Four, KeyboardKey.Kp4]),
        (Key.Digit5, [KeyboardKey.Five, KeyboardKey.Kp5]),
        (Key.Digit6, [KeyboardKey.Six, KeyboardKey.Kp6]),
        (Key.Digit7, [KeyboardKey.Seven, KeyboardKey.Kp7]),
        (Key.Digit8, [KeyboardKey.Eight, KeyboardKey.Kp8]),
        (Key.Digit9, [KeyboardKey.Nine, KeyboardKey.Kp9]),
        (Key.Minus, [KeyboardKey.Minus, KeyboardKey.KpSubtract]),
        (Key.LeftShift, [KeyboardKey.LeftShift]),
        (Key.LeftAlt, [KeyboardKey.LeftAlt]),
        (Key.LeftControl, [KeyboardKey.LeftControl]),
    ];

    /// <summary>Each game key a gamepad button presses (by place: A below, B right, Start the right middle one).</summary>
    public static readonly (Key Key, GamepadButton Button)[] GamepadTable =
    [
        (Key.GamepadA, GamepadButton.RightFaceDown),
        (Key.GamepadB, GamepadButton.RightFaceRight),
        (Key.GamepadStart, GamepadButton.MiddleRight),
        (Key.DpadUp, GamepadButton.LeftFaceUp),
        (Key.DpadDown, GamepadButton.LeftFaceDown),
        (Key.DpadLeft, GamepadButton.LeftFaceLeft),
        (Key.DpadRight, GamepadButton.LeftFaceRight),
    ];

    /// <summary>Starts the engine's input frame and fills it from the devices.</summary>
    public static void Fill(InputState input, IDeviceSource devices)
    {
        input.BeginFrame();
        input.ScreenSize = devices.RenderSize;
        input.SetPointer(devices.MousePosition, devices.LeftButtonDown || devices.LeftButtonPressed);
        foreach (var (key, keys) in KeyTable)
        {
            var held = false;
            // A tap shorter than a frame still counts as one frame held.
            foreach (var k in keys) held |= devices.IsKeyDown(k) || devices.IsKeyPressed(k);
            input.SetKey(key, held);
        }
        var pad = devices.GamepadAvailable;
        input.GamepadStick = pad ? Stick(devices.RawLeftStick) : Vector2.Zero;
        foreach (var (key, button) in GamepadTable) input.SetKey(key, pad && devices.IsGamepadButtonDown(button));
        // A real mouse hovers: buttons under it show it.
        input.PointerHovers = true;
        for (var c = devices.NextTypedChar(); c != 0; c = devices.NextTypedChar())
        {
            if (c <= 0xFFFF) input.Type((char)c);
        }
    }

    /// <summary>Device stick (y down) to the game's stick (y up), with a radial dead zone and length at most 1.</summary>
    public static Vector2 Stick(Vector2 raw)
    {
        var v = new Vector2(raw.X, -raw.Y);
        var len = v.Length();
        if (!(len > StickDeadZone)) return Vector2.Zero;
        var scaled = MathF.Min(1f, (len - StickDeadZone) / (1f - StickDeadZone));
        return v / len * scaled;
    }
}

/// <summary>The devices as raylib sees them.</summary>
public sealed class RaylibDevices : IDeviceSource
{
    public Vector2 MousePosition => Raylib.GetMousePosition();
    public bool LeftButtonDown => Raylib.IsMouseButtonDown(MouseButton.Left);
    public bool LeftButtonPressed => Raylib.IsMouseButtonPressed(MouseButton.Left);
    public bool IsKeyDown(KeyboardKey key) => Raylib.IsKeyDown(key);
    public bool IsKeyPressed(KeyboardKey key) => Raylib.IsKeyPressed(key);
    public bool GamepadAvailable => Raylib.IsGamepadAvailable(0);
    public Vector2 RawLeftStick => new(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
    public bool IsGamepadButtonDown(GamepadButton button) => Raylib.IsGamepadButtonDown(0, button);
    public int NextTypedChar() => Raylib.GetCharPressed();
    public Vector2 RenderSize => new(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
}
