using System.Numerics;
using TimberIsles.Engine.Mathematics;
using TimberIsles.Engine.Rendering;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.Storage;
using TimberIsles.Game.Land;

namespace TimberIsles.Game.Tests.Land;

public class CameraProjectionTests
{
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
        Assert.True(corner.Y < Screen.Y / 2f);
        // The top edge of the view is half the field of view above the axis.
        Assert.True(CameraProjection.WorldToScreen(camera, Screen, new Vector3(0f, 10f * MathF.Tan(25f * MathX.Deg2Rad), 10f), out var top));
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
        Assert.Equal(depth, Vector3.Dot(world - camera.Transform.Position, camera.Transform.Forward), 3);
        Assert.True(CameraProjection.WorldToScreen(camera, Screen, world, out var back));
        Assert.Equal(new Vector2(x, y), back, new Vec2Near(0.05f));
    }
}

public class ClawRigTests : LandTest
{
    [Fact]
    public void TheArmKeepsItsLengthsReachesTheTargetAndBendsTowardThePole()
    {
        var world = LandWorld.Start();
        var sawmill = world.AddSawmill();
        var rig = sawmill.Transform.Find("Claw")!.GameObject.GetComponent<ClawRig>()!;
        foreach (var target in new[] { sawmill.LogsInStorage[0].Position, sawmill.PathToConvPoint[0].Position, sawmill.PathToConvPoint[1].Position })
        {
            sawmill.Target!.Position = target;
            world.Host.Step();
            var shoulder = rig.Base!.Position;
            var elbow = rig.Elbow!.Position;
            var hand = rig.Hand!.Position;
            Assert.Equal(target + new Vector3(0f, rig.WristHeight, 0f), hand, new Vec3Near(1e-3f));
            Assert.Equal(rig.UpperLength, Vector3.Distance(shoulder, elbow), 3);
            Assert.Equal(rig.LowerLength, Vector3.Distance(elbow, hand), 3);
            Assert.Equal(target, sawmill.ClawLogParent!.Position, new Vec3Near(1e-4f));
            // The pole is above the base: the elbow rises above the line from shoulder to hand.
            var onLine = shoulder + Vector3.Dot(elbow - shoulder, Vector3.Normalize(hand - shoulder)) * Vector3.Normalize(hand - shoulder);
            Assert.True(elbow.Y > onLine.Y);
            // Each segment spans its two joints.
            Assert.Equal((shoulder + elbow) / 2f, rig.UpperArm!.Position, new Vec3Near(1e-3f));
            Assert.Equal(rig.UpperLength, rig.UpperArm.LocalScale.Z, 3);
        }
    }

    [Fact]
    public void AClawAtRestStillFollowsItsSawmillAndItsPoleWhenTheyMove()
    {
        var world = LandWorld.Start();
        var sawmill = world.AddSawmill();
        var rig = sawmill.Transform.Find("Claw")!.GameObject.GetComponent<ClawRig>()!;
        world.Host.StepSeconds(0.5);

        // The whole sawmill moves: nothing the arm follows was touched itself.
        sawmill.Transform.Position += new Vector3(3f, 0f, -2f);
        world.Host.Step();
        var target = sawmill.Target!.Position;
        Assert.Equal(target + new Vector3(0f, rig.WristHeight, 0f), rig.Hand!.Position, new Vec3Near(1e-3f));
        Assert.Equal(target, sawmill.ClawLogParent!.Position, new Vec3Near(1e-4f));
        Assert.Equal(rig.UpperLength, Vector3.Distance(rig.Base!.Position, rig.Elbow!.Position), 3);

        // Only the pole moves, down below the arm: the elbow bends the other way.
        var elbowAbove = rig.Elbow.Position;
        rig.Pole!.Position = rig.Base.Position + new Vector3(0f, -10f, 0f);
        world.Host.Step();
        Assert.True(rig.Elbow.Position.Y < elbowAbove.Y - 0.1f, $"elbow at {rig.Elbow.Position}, was {elbowAbove}");
        Assert.Equal((rig.Base.Position + rig.Elbow.Position) / 2f, rig.UpperArm!.Position, new Vec3Near(1e-3f));
    }

    [Fact]
    public void TheFingersCloseOnTheLogWhileTheClawHoldsIt()
    {
        var world = LandWorld.Start();
        var sawmill = world.AddSawmill();
        var rig = sawmill.Transform.Find("Claw")!.GameObject.GetComponent<ClawRig>()!;
        var open = rig.FingerRight!.LocalRotation;
        sawmill.ClawAnim!.SetBool("Closed", true);
        world.Host.StepSeconds(0.3);
        var closed = rig.FingerRight.LocalRotation;
        Assert.Equal(MathX.Euler(0f, 0f, ClawRig.FingerClosed), closed, new QuatNear(1e-5f));
        Assert.Equal(MathX.Euler(0f, 0f, ClawRig.FingerOpen), open, new QuatNear(1e-5f));
        sawmill.ClawAnim.SetBool("Closed", false);
        world.Host.StepSeconds(0.3);
        Assert.Equal(open, rig.FingerRight.LocalRotation, new QuatNear(1e-5f));
    }

    [Fact]
    public void TheConveyorRunsAtTheSpeedTheLogsRide()
    {
        var world = LandWorld.Start();
        var sawmill = world.AddSawmill();
        var belt = sawmill.Transform.Find("Conveyor")!.GameObject.GetComponent<ConveyorBelt>()!;
        var cleat = belt.Cleats[0];
        world.Host.Step();
        var z = cleat.LocalPosition.Z;
        world.Host.StepSeconds(0.1);
        var expected = Sawmill.ConveyorLength / Sawmill.ConveyorTime * sawmill.speed * 0.1f;
        Assert.Equal(expected, cleat.LocalPosition.Z - z, 1);
    }
}
