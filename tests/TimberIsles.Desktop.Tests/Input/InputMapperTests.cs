/*
 * Runs InputMapper on made-up device readings and checks what the game then reads from InputState.
 * A test sets the fake devices, calls Frame once for each frame it wants to pass, and looks at the
 * state. The state remembers the frame before, so presses and releases depend on how many times
 * Frame has run. Each case gets a new state and new devices from xUnit. Raylib only lends its key
 * and button names; no window is opened.
 */
using System.Numerics;
using Raylib_cs;
using TimberIsles.Desktop.Input;
using TimberIsles.Engine.Input;

namespace TimberIsles.Desktop.Tests.Input;

public class InputMapperTests
{
    /// <summary>
    /// Readings stay as they were set from frame to frame, so a test has to clear taps and button
    /// presses itself. Only typed characters are used up by reading.
    /// </summary>
    sealed class FakeDevices : IDeviceSource
    {
        public readonly HashSet<KeyboardKey> Down = new();
        public readonly Queue<int> Typed = new();
        public Vector2 MousePosition { get; set; }
        public bool LeftButtonDown { get; set; }
        public bool LeftButtonPressed { get; set; }
        public bool GamepadAvailable { get; set; }
        public Vector2 RawLeftStick { get; set; }
        public Vector2 RenderSize { get; set; } = new(1280, 720);
        public readonly HashSet<GamepadButton> Buttons = new();
        /// <summary>
        /// Kept apart from Down so that a test can report a press of a key that is no longer held.
        /// </summary>
        public readonly HashSet<KeyboardKey> Tapped = new();
        public bool IsKeyDown(KeyboardKey key) => Down.Contains(key);
        public bool IsKeyPressed(KeyboardKey key) => Tapped.Contains(key);
        public bool IsGamepadButtonDown(GamepadButton button) => Buttons.Contains(button);
        /// <summary>
        /// Gives 0 once the queue is empty, the same end mark that raylib uses for typed
        /// characters.
        /// </summary>
        public int NextTypedChar() => Typed.Count > 0 ? Typed.Dequeue() : 0;
    }

    readonly InputState _input = new();
    readonly FakeDevices _devices = new();

    void Frame() => InputMapper.Fill(_input, _devices);

    /// <summary>
    /// The tolerance lets the rounded 0.7071 stand for one over the square root of two.
    /// </summary>
    static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Two keys at right angles would give (1, 1), of length 1.414; scaled to length 1 that is
    /// 0.7071 each way. Opposite keys cancel out, and two keys for the same direction give 1, not
    /// 2.
    /// </summary>
    [Theory]
    [InlineData(new KeyboardKey[0], 0f, 0f)]
    [InlineData(new[] { KeyboardKey.W }, 0f, 1f)]
    [InlineData(new[] { KeyboardKey.Up }, 0f, 1f)]
    [InlineData(new[] { KeyboardKey.S }, 0f, -1f)]
    [InlineData(new[] { KeyboardKey.Down }, 0f, -1f)]
    [InlineData(new[] { KeyboardKey.A }, -1f, 0f)]
    [InlineData(new[] { KeyboardKey.Left }, -1f, 0f)]
    [InlineData(new[] { KeyboardKey.D }, 1f, 0f)]
    [InlineData(new[] { KeyboardKey.Right }, 1f, 0f)]
    [InlineData(new[] { KeyboardKey.W, KeyboardKey.D }, 0.7071f, 0.7071f)]
    [InlineData(new[] { KeyboardKey.Down, KeyboardKey.Left }, -0.7071f, -0.7071f)]
    [InlineData(new[] { KeyboardKey.A, KeyboardKey.D }, 0f, 0f)]
    [InlineData(new[] { KeyboardKey.W, KeyboardKey.Up }, 0f, 1f)]
    public void KeysSteerTheMoveDirection(KeyboardKey[] held, float x, float y)
    {
        foreach (var k in held) _devices.Down.Add(k);
        Frame();
        Near(new Vector2(x, y), _input.MoveAxes());
    }

    [Fact]
    public void AKeyTappedWithinOneFrameIsHeldForThatFrame()
    {
        _devices.Tapped.Add(KeyboardKey.Enter);
        Frame();
        Assert.True(_input.WasPressed(Key.Enter));
        // A device reports a tap for one frame only, so the test takes it away before the next
        // one.
        _devices.Tapped.Clear();
        Frame();
        Assert.False(_input.IsHeld(Key.Enter));
    }

    [Theory]
    [InlineData(GamepadButton.RightFaceDown, Key.GamepadA)]
    [InlineData(GamepadButton.RightFaceRight, Key.GamepadB)]
    [InlineData(GamepadButton.MiddleRight, Key.GamepadStart)]
    [InlineData(GamepadButton.LeftFaceUp, Key.DpadUp)]
    [InlineData(GamepadButton.LeftFaceLeft, Key.DpadLeft)]
    public void GamepadButtonsPressTheirKeysOnlyWhileAPadIsThere(GamepadButton button, Key key)
    {
        _devices.Buttons.Add(button);
        _devices.GamepadAvailable = true;
        Frame();
        Assert.True(_input.WasPressed(key));
        // The button stays down in the fake, so the key can only be let go because the pad is
        // gone.
        _devices.GamepadAvailable = false;
        Frame();
        Assert.False(_input.IsHeld(key));
    }

    /// <summary>
    /// 0.575 becomes (0.575 - 0.15) / (1 - 0.15) = 0.5. The point (0.1, -0.1) is about 0.141 from
    /// the centre, inside the dead zone, and gives zero. The corner (1, 1) is cut to length 1 and
    /// its y changes sign.
    /// </summary>
    [Theory]
    // Raw device stick (y down) to the game's stick (y up), with a dead zone of 0.15 stretched back to 0..1.
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0.1f, -0.1f, 0f, 0f)]
    [InlineData(0f, -1f, 0f, 1f)]
    [InlineData(0f, 1f, 0f, -1f)]
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(0.575f, 0f, 0.5f, 0f)]
    [InlineData(1f, 1f, 0.7071f, -0.7071f)]
    public void TheLeftStickIsTurnedToUpAndHasADeadZone(float rawX, float rawY, float x, float y)
    {
        _devices.GamepadAvailable = true;
        _devices.RawLeftStick = new Vector2(rawX, rawY);
        Frame();
        Near(new Vector2(x, y), _input.GamepadStick);
        Near(new Vector2(x, y), _input.MoveAxes());
    }

    [Fact]
    public void AStickOfAMissingGamepadIsIgnored()
    {
        // GamepadAvailable is still false here, so the full push to the right must count for
        // nothing.
        _devices.RawLeftStick = new Vector2(1f, 0f);
        Frame();
        Assert.Equal(Vector2.Zero, _input.MoveAxes());
    }

    /// <summary>
    /// Key and stick each give (0, 1), as raw y of -1 means up. Their plain sum would be 2 long.
    /// </summary>
    [Fact]
    public void KeysAndStickTogetherNeverExceedFullLength()
    {
        _devices.Down.Add(KeyboardKey.W);
        _devices.GamepadAvailable = true;
        _devices.RawLeftStick = new Vector2(0f, -1f);
        Frame();
        Near(new Vector2(0, 1), _input.MoveAxes());
    }

    /// <summary>
    /// Follows one touch through its frames: moving the mouse without the button is no touch,
    /// PointerDown holds only in the frame of the press, the position follows the mouse while held,
    /// and letting go gives PointerUp.
    /// </summary>
    [Fact]
    public void TheLeftMouseButtonIsTheTouch()
    {
        _devices.MousePosition = new Vector2(100, 200);
        Frame();
        Assert.False(_input.PointerHeld);

        _devices.LeftButtonDown = true;
        _devices.LeftButtonPressed = true;
        Frame();
        Assert.True(_input.PointerDown);
        Assert.Equal(new Vector2(100, 200), _input.PointerPosition);

        _devices.LeftButtonPressed = false;
        _devices.MousePosition = new Vector2(140, 260);
        Frame();
        Assert.True(_input.PointerHeld);
        Assert.False(_input.PointerDown);
        Assert.Equal(new Vector2(140, 260), _input.PointerPosition);

        _devices.LeftButtonDown = false;
        Frame();
        Assert.True(_input.PointerUp);
    }

    [Fact]
    public void AClickWithinOneFrameStillPressesAndReleases()
    {
        Frame();
        // Down and up again before the frame was read: raylib reports the press but not a held button.
        _devices.LeftButtonPressed = true;
        // The press counts although LeftButtonDown is false; the release then comes one frame
        // later, so the game sees both.
        Frame();
        Assert.True(_input.PointerDown);
        _devices.LeftButtonPressed = false;
        Frame();
        Assert.True(_input.PointerUp);
    }

    /// <summary>
    /// Two device keys may share one game key, as Enter and the keypad's Enter do.
    /// </summary>
    [Theory]
    [InlineData(KeyboardKey.Escape, Key.Escape)]
    [InlineData(KeyboardKey.Enter, Key.Enter)]
    [InlineData(KeyboardKey.KpEnter, Key.Enter)]
    [InlineData(KeyboardKey.Backspace, Key.Backspace)]
    [InlineData(KeyboardKey.Space, Key.Space)]
    [InlineData(KeyboardKey.F1, Key.F1)]
    [InlineData(KeyboardKey.F12, Key.F12)]
    [InlineData(KeyboardKey.Zero, Key.Digit0)]
    [InlineData(KeyboardKey.Kp7, Key.Digit7)]
    [InlineData(KeyboardKey.Minus, Key.Minus)]
    [InlineData(KeyboardKey.LeftShift, Key.LeftShift)]
    public void KeysReachTheGameUnderItsNames(KeyboardKey device, Key game)
    {
        _devices.Down.Add(device);
        Frame();
        Assert.True(_input.WasPressed(game));
        // The same readings once more turn the press into a mere hold.
        Frame();
        Assert.True(_input.IsHeld(game));
        Assert.False(_input.WasPressed(game));
        _devices.Down.Remove(device);
        Frame();
        Assert.True(_input.WasReleased(game));
    }

    [Fact]
    public void EveryGameKeyHasAKeyboardKeyOrAGamepadButton()
    {
        // Either table is enough for a key. A value added to Key without an entry in one of them
        // fails here.
        var mapped = InputMapper.KeyTable.Select(e => e.Key).Concat(InputMapper.GamepadTable.Select(e => e.Key)).ToHashSet();
        foreach (var k in Enum.GetValues<Key>())
            if (k != Key.None) Assert.Contains(k, mapped);
    }

    [Fact]
    public void TypedCharactersAndTheRenderSizeArePassedOn()
    {
        foreach (var c in "Hé×") _devices.Typed.Enqueue(c);
        _devices.RenderSize = new Vector2(1600, 900);
        Frame();
        Assert.Equal("Hé×", new string(_input.TypedCharacters.ToArray()));
        Assert.Equal(new Vector2(1600, 900), _input.ScreenSize);
        // The queue is empty by now, so the list must be too; characters left over from the last
        // frame would be typed twice.
        Frame();
        Assert.Empty(_input.TypedCharacters);
    }
}
