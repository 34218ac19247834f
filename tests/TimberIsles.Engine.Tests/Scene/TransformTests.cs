/*
 * Pins down the conventions of the transform: angles in degrees, forward along +Z and right along
 * +X before any rotation, and children that follow their parent's position, rotation and scale.
 * The objects need no scene or host for this. Vectors are compared through Near, because rotations
 * leave small rounding errors.
 */
using System.Numerics;
using TimberIsles.Engine.Mathematics;
using TimberIsles.Engine.Scene;

namespace TimberIsles.Engine.Tests.Scene;

public class TransformTests
{
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void TurningRightAboutYSendsForwardToPlusX()
    {
        var go = new GameObject();
        go.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        Near(Vector3.UnitX, go.Transform.Forward);
        Near(-Vector3.UnitZ, go.Transform.Right);
    }

    [Fact]
    public void ChildFollowsParentPoseAndScale()
    {
        var parent = new GameObject("p");
        var child = parent.AddChild("c", new Vector3(0, 0, 1));
        parent.Transform.Position = new Vector3(5, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);

        // The local offset (0, 0, 1) is scaled to (0, 0, 2), turned to (2, 0, 0) and moved by (5,
        // 0, 0).
        Near(new Vector3(7, 0, 0), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);

        child.Transform.Position = new Vector3(5, 0, -4);
        // The way back: (0, 0, -4) from the parent lies along its right axis, which is 4 on local
        // X, and the scale of 2 halves it.
        Near(new Vector3(2, 0, 0), child.Transform.LocalPosition);
    }

    [Fact]
    public void ReparentingKeepsTheWorldPoseOrTheLocalPoseAsAsked()
    {
        var a = new GameObject("a");
        a.Transform.Position = new Vector3(10, 0, 0);
        a.Transform.LocalEulerAngles = new Vector3(0, 45, 0);
        var b = new GameObject("b");
        b.Transform.Position = new Vector3(1, 2, 3);

        b.Transform.SetParent(a.Transform, keepWorldPose: true);
        Near(new Vector3(1, 2, 3), b.Transform.Position);
        // The new parent is turned by 45 degrees, so the child's local rotation has to take up the
        // opposite turn to keep the world rotation.
        Assert.True(MathX.Angle(Quaternion.Identity, b.Transform.Rotation) < 0.01f);

        var c = new GameObject("c");
        c.Transform.LocalPosition = new Vector3(0, 0, 2);
        c.Transform.SetParent(a.Transform, keepWorldPose: false);
        Near(new Vector3(0, 0, 2), c.Transform.LocalPosition);
        // Two units along the parent's forward at 45 degrees, about (11.41, 0, 1.41).
        Near(new Vector3(10 + 2 * MathF.Sin(MathF.PI / 4), 0, 2 * MathF.Cos(MathF.PI / 4)), c.Transform.Position);
    }

    [Fact]
    public void ChildrenKeepTheirOrderAndACycleIsRefused()
    {
        var root = new GameObject("root");
        var first = root.AddChild("first");
        root.AddChild("second");
        first.Transform.SetSiblingIndex(1);
        Assert.Equal(new[] { "second", "first" }, root.Transform.Children.Select(t => t.GameObject.Name));
        // "first" is a child of root, so this would close a loop.
        Assert.Throws<InvalidOperationException>(() => root.Transform.SetParent(first.Transform));
    }

    [Fact]
    public void LookAtPointsForwardAtTheTargetWithUpKept()
    {
        var go = new GameObject();
        go.Transform.Position = new Vector3(0, 0, 0);
        go.Transform.LookAt(new Vector3(3, 0, 3), Vector3.UnitY);
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), go.Transform.Forward);
        Near(Vector3.UnitY, go.Transform.Up);
    }
}
