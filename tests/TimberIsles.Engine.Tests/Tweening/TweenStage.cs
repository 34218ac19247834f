/*
 * Gives the tween tests a small scene whose time moves only when Step is called, and comparisons
 * that allow for float rounding. A test makes boxes, starts tweens on them and steps a counted
 * number of frames.
 */
using System.Numerics;
using TimberIsles.Engine.Runtime;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.Testing;

namespace TimberIsles.Engine.Tests.Tweening;

/// <summary>A headless scene on a manual clock of 1/8 s frames (exact in binary), for tween tests.</summary>
sealed class TweenStage
{
    public TweenStage(float frameTime = 0.125f) => Host = new HeadlessHost { FrameTime = frameTime };

    public HeadlessHost Host { get; }
    public GameRuntime Runtime => Host.Runtime;

    public Transform Box(string name = "Box", Vector3 position = default, Transform? parent = null)
    {
        var go = new GameObject(name);
        // Only a root is added to the host; a child belongs to the scene through its parent. The
        // position is set after parenting.
        if (parent != null) go.Transform.SetParent(parent, keepWorldPose: false);
        else Host.Add(go);
        go.Transform.Position = position;
        return go.Transform;
    }

    public void Step(int frames = 1) => Host.Step(frames);
}

static class Near
{
    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        if (Vector3.Distance(expected, actual) > tolerance)
            Assert.Fail($"expected {expected}, got {actual}");
    }

    /// <summary>Same rotation (either sign of the quaternion).</summary>
    public static void Equal(Quaternion expected, Quaternion actual, float tolerance = 1e-4f)
    {
        // The dot product is the cosine of half the angle between them, so 1e-4 lets through about
        // 1.6 degrees.
        if (1f - MathF.Abs(Quaternion.Dot(Quaternion.Normalize(expected), Quaternion.Normalize(actual))) > tolerance)
            Assert.Fail($"expected rotation {expected}, got {actual}");
    }
}
