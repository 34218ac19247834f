/*
 * Drives the on-screen stick with pointer input in a headless host and checks the base, the
 * direction and the vehicle. Tests take host, player and stick from Start, then follow pointer
 * calls with host.Step, since the results are read after a frame has handled the input. Where a
 * tagged button lies under the press, the button must get the click and the stick must stay
 * hidden; a plain image there must not stop the stick.
 */
using System.Numerics;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.Testing;
using TimberIsles.Engine.UI;
using TimberIsles.Game.Core;
using TimberIsles.Game.Tests.Support;
using TimberIsles.Game.Vehicle;

namespace TimberIsles.Game.Tests.Vehicle;

public class JoystickTests : GameTest
{
    // The test screen is 1920×1080, so screen pixels and canvas units match (y flipped).
    static readonly Vector2 Middle = new(960f, 540f);

    static (HeadlessHost Host, Player Player, DynamicJoystick Stick) Start()
    {
        // The world starts before Player.instance is read, because both the player and its stick
        // are taken from that static.
        var host = Host();
        new TestWorld().StartIn(host);
        var player = Player.instance!;
        return (host, player, player.DJ!);
    }

    /// <summary>A sawmill upgrade button on a world canvas below the HUD, centred on <paramref name="at"/>.</summary>
    static UiButton SawmillButton(HeadlessHost host, Vector2 at, Action onClick)
    {
        var canvas = new GameObject("SawmillCanvas");
        canvas.AddComponent<Canvas>().SortOrder = -1;
        canvas.AddComponent<RectTransform>().Stretch();
        // Pointer y runs down and canvas y runs up, so a press at (500, 700) needs the button at
        // (500, 380). The centred pivot makes that point its middle, 80 units from either side.
        var button = Parts.Button(canvas, "IncomeUpgrade", "button-normal", Vector2.Zero,
            new Vector2(at.X, 1080f - at.Y), new Vector2(160f, 90f), onClick, pivot: new Vector2(0.5f, 0.5f));
        // The stick's own tag constant marks the button; the banner in the last test carries no
        // such tag and does not hold the stick back.
        button.GameObject.Tag = DynamicJoystick.SawmillUpgButTag;
        host.Add(canvas);
        return button;
    }

    [Fact]
    public void APressShowsTheBaseWhereItBeganAndTheOffsetSteers()
    {
        var (host, player, stick) = Start();
        var radius = stick.Background!.SizeDelta.X / 2f;

        host.PointerDown(Middle);
        host.Step();
        Assert.True(stick.Background.GameObject.ActiveSelf);
        Assert.Equal(new Vector2(960f, 540f), stick.Background.AnchoredPosition);
        Assert.Equal(Vector2.Zero, stick.Direction);

        // Screen y is negative here because up on the screen is a smaller y. Half a radius each
        // way is about 0.71 of a radius in all, inside the rim, so both axes read exactly 0.5, and
        // Vertical becomes Z in MoveDir.
        host.PointerMove(Middle + new Vector2(radius * 0.5f, -radius * 0.5f));
        host.Step();
        Assert.Equal(0.5f, stick.Horizontal, 4);
        Assert.Equal(0.5f, stick.Vertical, 4);
        Assert.Equal(new Vector3(0.5f, 0f, 0.5f), player.MoveDir);

        host.PointerUp();
        host.Step();
        Assert.False(stick.Background.GameObject.ActiveSelf);
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.Equal(Vector2.Zero, stick.Handle!.AnchoredPosition);
    }

    [Fact]
    public void TheBaseTrailsAFingerThatGoesBeyondTheThreshold()
    {
        var (host, _, stick) = Start();
        var radius = stick.Background!.SizeDelta.X / 2f;

        host.PointerDown(Middle);
        host.Step();
        // The handle stops one radius from the base, so of the three radii dragged the base has to
        // make up the other two, and the direction is held at length 1.
        host.PointerMove(Middle + new Vector2(3f * radius, 0f));
        host.Step();

        Assert.Equal(new Vector2(1f, 0f), stick.Direction);
        Assert.Equal(960f + 2f * radius, stick.Background.AnchoredPosition.X, 3);
        Assert.Equal(new Vector2(radius, 0f), stick.Handle!.AnchoredPosition);
    }

    [Fact]
    public void APressOnASawmillUpgradeButtonPressesItInsteadOfSteering()
    {
        var (host, player, stick) = Start();
        var at = new Vector2(500f, 700f);
        var clicks = 0;
        SawmillButton(host, at, () => clicks++);

        host.Tap(at);
        // Twenty frames give any wrongly started steering time to show as movement away from x =
        // 0, z = 0.
        host.Step(20);

        Assert.Equal(1, clicks);
        Assert.False(stick.Background!.GameObject.ActiveSelf);
        Assert.Equal(0f, player.Transform.Position.X);
        Assert.Equal(0f, player.Transform.Position.Z);
    }

    [Theory]
    // Dragged a little (a mouse click seldom stays on one pixel) and far across the screen.
    [InlineData(6f, 4f)]
    [InlineData(-700f, 300f)]
    public void APressThatBeganOnASawmillButtonNeverSteersWhileItIsHeldAndDragged(float dx, float dy)
    {
        var (host, player, stick) = Start();
        var at = new Vector2(500f, 700f);
        var clicks = 0;
        SawmillButton(host, at, () => clicks++);
        // An earlier drive leaves the hidden base somewhere else.
        host.PointerDown(Middle);
        host.Step();
        host.PointerUp();
        host.Step();
        // Taken after the earlier press, so only movement during the button press counts.
        var before = player.Transform.Position;

        host.PointerDown(at);
        host.Step();
        // The drag is spread over 30 frames and the direction checked in each, so steering that
        // lasted a single frame would be caught. The far case ends at (-200, 1000), left of the
        // screen; the short one ends at (506, 704), still on the button.
        for (var i = 1; i <= 30; i++)
        {
            host.PointerMove(at + new Vector2(dx, dy) * (i / 30f));
            host.Step();
            Assert.Equal(Vector2.Zero, stick.Direction);
        }
        host.PointerUp();
        host.Step(5);

        // One click is expected in both cases, even when the release comes far off the button.
        Assert.Equal(1, clicks);
        Assert.False(stick.Background!.GameObject.ActiveSelf);
        Assert.Equal(before.X, player.Transform.Position.X, 4);
        Assert.Equal(before.Z, player.Transform.Position.Z, 4);
    }

    [Fact]
    public void OtherElementsUnderThePressDoNotBlockTheStick()
    {
        var (host, _, stick) = Start();
        var canvas = new GameObject("Decor");
        canvas.AddComponent<Canvas>().SortOrder = -1;
        canvas.AddComponent<RectTransform>().Stretch();
        // With a zero pivot and the full canvas size, the image covers the whole screen, so the
        // press in the middle is certain to land on it.
        Parts.Image(canvas, "Banner", "panel", Vector2.Zero, Vector2.Zero, new Vector2(1920f, 1080f), pivot: Vector2.Zero);
        host.Add(canvas);

        host.PointerDown(Middle);
        host.Step();

        Assert.False(stick.IsPointerOverUIObject());
        Assert.True(stick.Background!.GameObject.ActiveSelf);
    }
}
