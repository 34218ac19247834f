/*
 * Pins down the camera's conventions by projecting known points and comparing pixels, clip depth
 * or visibility. Most tests build a CameraMath, either at the origin looking along +z or placed
 * like the game's camera, and go through At, which first asserts that the point is in front. The
 * screen is 1280 by 720, so its middle is (640, 360). The culling test builds its Frustum from the
 * same ViewProjection matrix, so drawing and culling are held to one view.
 */
using System.Numerics;
using TimberIsles.Desktop.Rendering;
using TimberIsles.Engine.Mathematics;
using TimberIsles.Game.Vehicle;
using TimberIsles.Game.World;

namespace TimberIsles.Desktop.Tests.Rendering;

/// <summary>The view of the left-handed world: +x right, +y up, +z away from a camera that looks along +z.</summary>
public class ProjectionTests
{
    /// <summary>
    /// Above the vehicle and behind it, towards -z, since the game camera looks along +z and down.
    /// </summary>
    static readonly Vector3 GameCameraOffset = new(0f, Player.CameraHeight, -Player.CameraBehind);

    static readonly Vector2 Screen = new(1280, 720);

    static CameraMath LookingAlongZ() => new(Vector3.Zero, Quaternion.Identity, 60f, 0.3f, 300f, Screen);

    static Vector2 At(CameraMath cam, Vector3 p)
    {
        Assert.True(cam.WorldToScreen(p, out var s, out _), $"{p} should be in front of the camera");
        return s;
    }

    [Fact]
    public void PlusXIsRightAndPlusYIsUpWhenLookingAlongPlusZ()
    {
        var cam = LookingAlongZ();
        var centre = At(cam, new Vector3(0, 0, 10));
        Assert.Equal(640f, centre.X, 2);
        Assert.Equal(360f, centre.Y, 2);

        Assert.True(At(cam, new Vector3(2, 0, 10)).X > 640f);
        Assert.True(At(cam, new Vector3(-2, 0, 10)).X < 640f);
        // Screen pixels run downwards.
        Assert.True(At(cam, new Vector3(0, 2, 10)).Y < 360f);
        // Farther away, the same offset looks smaller.
        Assert.True(At(cam, new Vector3(2, 0, 20)).X < At(cam, new Vector3(2, 0, 10)).X);
    }

    [Fact]
    public void TurningTheCameraRightBringsPlusXToTheMiddle()
    {
        // A yaw of 90 degrees turns the view from +z to +x, so a point on the x axis lands in the
        // middle column.
        var cam = new CameraMath(Vector3.Zero, MathX.Euler(0, 90, 0), 60f, 0.3f, 300f, Screen);
        var s = At(cam, new Vector3(10, 0, 0));
        Assert.Equal(640f, s.X, 2);
        // What was straight ahead (+z) is now to the left.
        Assert.True(At(cam, new Vector3(3, 0, 10)).X < 640f);
    }

    [Fact]
    public void PointsBehindTheCameraAreNotOnScreen()
    {
        var cam = LookingAlongZ();
        Assert.False(cam.WorldToScreen(new Vector3(0, 0, -5), out _, out _));
        // In front of the eye, but nearer than the near plane at 0.3, so it is rejected as well.
        Assert.False(cam.WorldToScreen(new Vector3(0, 0, 0.1f), out _, out _));
    }

    [Fact]
    public void DepthInClipSpaceRunsFromMinusOneAtNearToOneAtFar()
    {
        var cam = LookingAlongZ();
        var near = Vector4.Transform(new Vector4(0, 0, 0.3f, 1), cam.ViewProjection);
        var far = Vector4.Transform(new Vector4(0, 0, 300f, 1), cam.ViewProjection);
        // Clip coordinates become depth only after the division by W. The range -1 to 1 is the one
        // OpenGL expects.
        Assert.Equal(-1f, near.Z / near.W, 3);
        Assert.Equal(1f, far.Z / far.W, 3);
    }

    [Fact]
    public void TheGameCameraShowsTheVehicleInTheLowerMiddle()
    {
        // Away from the origin on purpose, so a camera that ignored its own position would fail.
        var vehicle = new Vector3(4, 0, -2);
        var cam = new CameraMath(vehicle + GameCameraOffset, MathX.Euler(GameScene.CameraPitch, 0, 0),
            GameScene.CameraFieldOfView, 0.5f, 140f, Screen);
        var s = At(cam, vehicle);
        Assert.Equal(640f, s.X, 1);
        // Between 380 and 540: at least 20 pixels below the middle, but still above the bottom
        // quarter of the screen.
        Assert.InRange(s.Y, 360f + 20f, 720f * 0.75f);
    }

    [Fact]
    public void AScreenPointCastOntoTheGroundProjectsBackToItself()
    {
        var cam = new CameraMath(GameCameraOffset, MathX.Euler(GameScene.CameraPitch, 0, 0), 40f, 0.5f, 140f, Screen);
        // Near the bottom left, the exact middle and near the top right; even the highest point
        // must still meet the ground.
        foreach (var p in new[] { new Vector2(100, 650), new Vector2(640, 360), new Vector2(1200, 80) })
        {
            Assert.True(cam.ScreenToGround(p, 0f, out var ground));
            Assert.Equal(0f, ground.Y, 3);
            var back = At(cam, ground);
            Assert.True(Vector2.Distance(p, back) < 0.05f, $"{p} came back as {back}");
        }
    }

    [Theory]
    // Sphere centre and radius, and whether any of it is in view of a camera at the origin looking along +z.
    [InlineData(0f, 0f, 10f, 1f, true)]
    [InlineData(0f, 0f, -10f, 1f, false)]
    [InlineData(0f, 0f, -0.5f, 1f, true)]
    [InlineData(40f, 0f, 10f, 1f, false)]
    [InlineData(40f, 0f, 10f, 35f, true)]
    [InlineData(0f, 30f, 10f, 1f, false)]
    [InlineData(0f, 0f, 400f, 10f, false)]
    [InlineData(0f, 0f, 305f, 10f, true)]
    public void SpheresOutsideTheViewAreCulled(float x, float y, float z, float radius, bool visible)
    {
        // A sphere counts as visible as soon as part of it reaches in. With the far plane at 300,
        // centre 305 and radius 10 reach back to 295 and show, while 400 and 10 stop at 390.
        // Centre -0.5 with radius 1 reaches 0.5, just past the near plane.
        var f = Frustum.FromViewProjection(LookingAlongZ().ViewProjection);
        Assert.Equal(visible, f.IntersectsSphere(new Vector3(x, y, z), radius));
    }
}
