/*
 * Checks the tweens that drive particular properties: position, rotation, scale, colour and a
 * plain float behind a getter and setter. Each test creates tweens on objects of a TweenStage,
 * steps it to a known fraction of the duration and compares the property with a value worked out
 * by hand, then steps to the end. The default frame is 0.125 s, so four steps are half of a
 * one-second tween. End values are often compared exactly, because the last write must be the end
 * itself.
 */
using System.Numerics;
using TimberIsles.Engine.Mathematics;
using TimberIsles.Engine.Rendering;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.Tweening;
using TimberIsles.Engine.UI;

namespace TimberIsles.Engine.Tests.Tweening;

public class PropertyTweenTests
{
    // A parent that is moved, turned a quarter about y and doubled, so world and local values differ.
    static Transform ChildOfAMovedParent(TweenStage stage)
    {
        var parent = stage.Box("Parent", new Vector3(10, 0, 0));
        parent.Rotation = MathX.Euler(0, 90, 0);
        parent.LocalScale = new Vector3(2f);
        var child = stage.Box("Child", parent: parent);
        // The parent's scale and quarter turn put this point two units from the parent along world
        // z, so a tween that mixed up the two spaces would miss both the midpoint and the end.
        child.LocalPosition = new Vector3(1, 0, 0);
        return child;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void PositionTweensMoveInTheirOwnSpace(bool world)
    {
        var stage = new TweenStage();
        var child = ChildOfAMovedParent(stage);
        var end = new Vector3(3, 4, 5);
        // Taken before the tween is stepped, since Read returns the current value later on.
        var start = world ? child.Position : child.LocalPosition;
        Vector3 Read() => world ? child.Position : child.LocalPosition;
        (world ? child.MoveTo(end, 1f) : child.LocalMoveTo(end, 1f)).SetEase(Ease.Linear);

        stage.Step(4);
        Near.Equal(Vector3.Lerp(start, end, 0.5f), Read());
        stage.Step(4);
        Near.Equal(end, Read());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RotationTweensTurnAlongTheShortestArcInTheirOwnSpace(bool world)
    {
        var stage = new TweenStage();
        var child = ChildOfAMovedParent(stage);
        var start = world ? child.Rotation : child.LocalRotation;
        // Multiplying on the left turns by 90 degrees about the x axis of the space being tested,
        // not about the child's own axis.
        var end = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f) * start;
        Quaternion Read() => world ? child.Rotation : child.LocalRotation;
        (world ? child.RotateTo(end, 1f) : child.LocalRotateTo(end, 1f)).SetEase(Ease.Linear);

        stage.Step(4);
        Assert.Equal(45f, MathX.Angle(start, Read()), 2);
        // Being 45 degrees from both the start and the end, which are 90 apart, places the
        // rotation on the shortest arc; the long way round would fail.
        Assert.Equal(45f, MathX.Angle(Read(), end), 2);
        stage.Step(4);
        Near.Equal(end, Read());
    }

    [Fact]
    public void LookDirectionTurnsTheForwardAxisAlongTheDirection()
    {
        var stage = new TweenStage();
        var box = stage.Box();
        // The direction has length 3, yet only where it points matters: the forward axis must end
        // as the unit vector.
        box.LookDirectionTo(new Vector3(-3, 0, 0), 0.5f);

        stage.Step(4);

        Near.Equal(new Vector3(-1, 0, 0), box.Forward);
        Near.Equal(Vector3.UnitY, box.Up);
        // A zero vector points nowhere, so it is refused in the call itself and not on a later
        // frame.
        Assert.Throws<ArgumentException>(() => box.LookDirectionTo(Vector3.Zero, 0.5f));
    }

    [Fact]
    public void ScaleTweensOvershootWithOutBackAndSettleOnTheEnd()
    {
        var stage = new TweenStage(1f / 60f);
        var box = stage.Box();
        box.LocalScale = Vector3.Zero;
        box.ScaleTo(1f, 0.3f).SetEase(Ease.OutBack);

        var peak = 0f;
        // Eighteen frames of 1/60 s are the full 0.3 s. The peak is read only at whole frames, so
        // it may fall a little short of the curve's 1.1.
        for (var i = 0; i < 18; i++)
        {
            stage.Step();
            peak = MathF.Max(peak, box.LocalScale.X);
        }

        Assert.InRange(peak, 1.08f, 1.11f);
        Assert.Equal(Vector3.One, box.LocalScale);
    }

    [Fact]
    public void AxisTweensOfOneVectorCombineEachWithItsOwnEase()
    {
        var stage = new TweenStage();
        var box = stage.Box();
        box.LocalScale = Vector3.Zero;
        // The three tweens share one vector, so each may write only its own component; writing the
        // whole vector would undo the others.
        box.ScaleAxisTo(Axis.X, 1f, 1f).SetEase(Ease.Linear);
        box.ScaleAxisTo(Axis.Y, 1f, 1f).SetEase(Ease.InOutQuad);
        box.ScaleAxisTo(Axis.Z, 1f, 1f).SetEase(Ease.OutBack);
        box.LocalPosition = new Vector3(7, 0, 9);
        box.LocalMoveAxisTo(Axis.Y, -2f, 1f).SetEase(Ease.Linear);

        stage.Step(2);
        // At a quarter of the way linear gives 0.25 and InOutQuad gives 2 * 0.25 * 0.25 = 0.125.
        Near.Equal(new Vector3(0.25f, 0.125f, Easing.Evaluate(Ease.OutBack, 0.25f)), box.LocalScale);
        Near.Equal(new Vector3(7, -0.5f, 9), box.LocalPosition);

        // Changes x and z while the y tween is running; they must survive, so the tween has to
        // read the current vector before each write.
        box.LocalPosition = new Vector3(1, box.LocalPosition.Y, 1);
        stage.Step(6);
        Assert.Equal(Vector3.One, box.LocalScale);
        Assert.Equal(new Vector3(1, -2, 1), box.LocalPosition);
    }

    [Fact]
    public void ColourTweensChangeTheRendererTintAndTheUiColour()
    {
        var stage = new TweenStage();
        var renderer = stage.Box("Mesh").GameObject.AddComponent(new MeshRenderer());
        var image = stage.Box("Banner").GameObject.AddComponent(new UiImage { Color = new Color(0, 0, 0, 0) });
        renderer.ColorTo(new Color(0, 0.5f, 1f), 1f).SetEase(Ease.Linear);
        image.ColorTo(new Color(0, 0, 0, 0.412f), 0.4f).SetEase(Ease.Linear);

        stage.Step(2);
        // A quarter of the way from the renderer's initial white: red falls from 1 to 0.75 and
        // green from 1 to 0.875.
        Assert.Equal(new Color(0.75f, 0.875f, 1f), renderer.Tint);
        // The image tween lasts only 0.4 s, so 0.25 s is 0.625 of its way.
        Assert.Equal(0.412f * 0.625f, image.Color.A, 5);

        stage.Step(6);
        Assert.Equal(new Color(0, 0.5f, 1f), renderer.Tint);
        Assert.Equal(new Color(0, 0, 0, 0.412f), image.Color);
    }

    [Fact]
    public void AFloatTweenGoesThroughItsGetterAndSetter()
    {
        var stage = new TweenStage();
        var value = 2f;
        Tween.To(() => value, v => value = v, 10f, 0.5f).SetEase(Ease.Linear);

        stage.Step(2);
        Assert.Equal(6f, value, 5);
        // Goes two frames beyond the end, where the value must stay at 10 without running past it.
        stage.Step(4);
        Assert.Equal(10f, value);
    }

    [Fact]
    public void ATweenMadeOnAnObjectStillBeingBuiltPlaysOnceTheObjectIsLive()
    {
        var stage = new TweenStage();
        var go = new GameObject("Built");
        // The object does not yet belong to a host here, so the tween has to be taken up once the
        // object is added.
        go.Transform.ScaleTo(0f, 0.25f);
        stage.Host.Add(go);

        // Two frames are exactly the 0.25 s duration, so no frame may be lost between adding the
        // object and starting the tween.
        stage.Step(2);

        Assert.Equal(Vector3.Zero, go.Transform.LocalScale);
    }
}
