/*
 * Checks the moving parts of a sawmill in a live headless world: the claw's two-segment arm, its
 * fingers and the conveyor cleats. Each test starts its own LandWorld, adds a sawmill, finds the
 * part by child name, changes an input where it needs one, and steps the host. Poses that should
 * have changed are read after the step, once the components have had a chance to follow.
 */
using System.Numerics;
using TimberIsles.Engine.Mathematics;
using TimberIsles.Game.Land;

namespace TimberIsles.Game.Tests.Land;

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
            // The hand stops WristHeight above the target while ClawLogParent sits on the target
            // itself, so a carried log lands exactly on the point.
            Assert.Equal(target + new Vector3(0f, rig.WristHeight, 0f), hand, new Vec3Near(1e-3f));
            Assert.Equal(rig.UpperLength, Vector3.Distance(shoulder, elbow), 3);
            Assert.Equal(rig.LowerLength, Vector3.Distance(elbow, hand), 3);
            Assert.Equal(target, sawmill.ClawLogParent!.Position, new Vec3Near(1e-4f));
            // The pole is above the base: the elbow rises above the line from shoulder to hand.
            var onLine = shoulder + Vector3.Dot(elbow - shoulder, Vector3.Normalize(hand - shoulder)) * Vector3.Normalize(hand - shoulder);
            // onLine is the elbow projected onto the shoulder-hand line. With shoulder (0,0,0),
            // hand (0,0,4) and elbow (0,2,2) it is (0,0,2), and 2 > 0 passes.
            Assert.True(elbow.Y > onLine.Y);
            // Each segment spans its two joints.
            Assert.Equal((shoulder + elbow) / 2f, rig.UpperArm!.Position, new Vec3Near(1e-3f));
            // The segment's length is carried by its local Z scale, so position and scale together
            // make it reach both joints.
            Assert.Equal(rig.UpperLength, rig.UpperArm.LocalScale.Z, 3);
        }
    }

    [Fact]
    public void AClawAtRestStillFollowsItsSawmillAndItsPoleWhenTheyMove()
    {
        var world = LandWorld.Start();
        var sawmill = world.AddSawmill();
        var rig = sawmill.Transform.Find("Claw")!.GameObject.GetComponent<ClawRig>()!;
        // Gives the arm time to come to rest, so the moves below must wake it.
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
        // The 0.1 margin keeps rounding noise from passing as a bend.
        Assert.True(rig.Elbow.Position.Y < elbowAbove.Y - 0.1f, $"elbow at {rig.Elbow.Position}, was {elbowAbove}");
        Assert.Equal((rig.Base.Position + rig.Elbow.Position) / 2f, rig.UpperArm!.Position, new Vec3Near(1e-3f));
    }

    [Fact]
    public void TheFingersCloseOnTheLogWhileTheClawHoldsIt()
    {
        var world = LandWorld.Start();
        var sawmill = world.AddSawmill();
        var rig = sawmill.Transform.Find("Claw")!.GameObject.GetComponent<ClawRig>()!;
        // Read before the flag is set, as the pose the fingers must return to.
        var open = rig.FingerRight!.LocalRotation;
        sawmill.ClawAnim!.SetBool("Closed", true);
        // The closing must be complete within 0.3 seconds, since the comparison allows only 1e-5.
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
        // Length over time is the base speed; the sawmill's speed multiplies it, and 0.1 is the
        // seconds stepped.
        var expected = Sawmill.ConveyorLength / Sawmill.ConveyorTime * sawmill.speed * 0.1f;
        Assert.Equal(expected, cleat.LocalPosition.Z - z, 1);
    }
}
