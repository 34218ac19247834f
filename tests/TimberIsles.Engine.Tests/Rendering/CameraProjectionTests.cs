/*
 * Checks the mapping between world points and screen pixels in both directions. CameraAt poses a
 * camera without any host or scene, and the tests pass it with a fixed screen size to
 * CameraProjection. One test pins known points, the other sends a pixel out to a depth and back.
 */
using System.Numerics;
using TimberIsles.Engine.Mathematics;
using TimberIsles.Engine.Rendering;
using TimberIsles.Engine.Scene;

namespace TimberIsles.Engine.Tests.Rendering;

public class CameraProjectionTests
{
    /// <summary>Screen points equal within a distance in pixels.</summary>
    sealed class Vec2Near(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        /// <summary>
        /// Points within the tolerance count as equal and equal values must share a hash, so one
        /// constant serves them all.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }

    static Camera CameraAt(Vector3 position, Quaternion rotation, float fov = 50f)
    {
        var go = new GameObject("Camera");
        go.Transform.LocalPosition = position;
        go.Transform.LocalRotation = rotation;
        return go.AddComponent(new Camera { FieldOfView = fov });
    }

    static readonly Vector2 Screen = new(1920, 1080);

    [Fact]
    public void PointsAheadRightAndAboveLandRightOfAndAboveTheCentreOfTheScreen()
    {
        var camera = CameraAt(Vector3.Zero, Quaternion.Identity);
        Assert.True(CameraProjection.WorldToScreen(camera, Screen, new Vector3(0f, 0f, 10f), out var centre));
        Assert.Equal(Screen / 2f, centre, new Vec2Near(1e-3f));
        Assert.True(CameraProjection.WorldToScreen(camera, Screen, new Vector3(1f, 1f, 10f), out var corner));
        Assert.True(corner.X > Screen.X / 2f);
        // Screen y grows downwards, so a point above the axis has the smaller y.
        Assert.True(corner.Y < Screen.Y / 2f);
        // The top edge of the view is half the field of view above the axis.
        Assert.True(CameraProjection.WorldToScreen(camera, Screen, new Vector3(0f, 10f * MathF.Tan(25f * MathX.Deg2Rad), 10f), out var top));
        // With a 50 degree field of view the edge is at 25 degrees: 10 * tan(25°) is about 4.66
        // units up at depth 10, which lands on row 0.
        Assert.Equal(0f, top.Y, 2);
        Assert.False(CameraProjection.WorldToScreen(camera, Screen, new Vector3(0f, 0f, -1f), out _));
    }

    [Theory]
    [InlineData(100f, 80f, 5f)]
    [InlineData(1800f, 1000f, 12f)]
    [InlineData(960f, 540f, 0.5f)]
    public void AScreenPointAtADepthProjectsBackOntoThatPoint(float x, float y, float depth)
    {
        var camera = CameraAt(new Vector3(3f, 15f, -11f), MathX.Euler(50f, 20f, 0f));
        var world = CameraProjection.ScreenToWorld(camera, Screen, new Vector2(x, y), depth);
        // Depth is measured along the camera's forward axis, not as straight distance, so
        // off-centre pixels lie farther away than their depth.
        Assert.Equal(depth, Vector3.Dot(world - camera.Transform.Position, camera.Transform.Forward), 3);
        Assert.True(CameraProjection.WorldToScreen(camera, Screen, world, out var back));
        // The trip back through floats is not exact, so a twentieth of a pixel is allowed.
        Assert.Equal(new Vector2(x, y), back, new Vec2Near(0.05f));
    }
}
