using System.Numerics;
using TimberIsles.Engine.Input;

namespace TimberIsles.Autoplay;

/// <summary>
/// What the bot does with the devices in one frame: the stick (as a gamepad's left stick, which the
/// joystick reads when no touch holds it) and one pointer (the touch), in screen pixels.
/// </summary>
public struct BotInput
{
    /// <summary>Each axis −1..1, +y away from the player (world +z), never longer than 1.</summary>
    public Vector2 Stick;
    public Vector2 Pointer;
    public bool PointerHeld;

    /// <summary>Writes this frame's devices into <paramref name="input"/>, after the host began its frame.</summary>
    public readonly void ApplyTo(InputState input)
    {
        input.GamepadStick = Stick;
        input.SetPointer(Pointer, PointerHeld);
    }
}
