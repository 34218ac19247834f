/*
 * Checks PhysicsWorld.Overlaps for sphere colliders against boxes, spheres and capsules by
 * comparing it with NarrowPhase.Overlap on the same poses. The test scatters 300 random pairs over
 * one scene, runs a single step, then asks General about each pair with a slightly smaller and a
 * slightly larger sphere. Pairs where the two answers differ are skipped; the rest must match
 * Overlaps in both argument orders.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using TimberIsles.Engine.Mathematics;
using TimberIsles.Engine.Physics;
using TimberIsles.Engine.Scene;

namespace TimberIsles.Engine.Tests.Physics;

public class TriggerOverlapTests
{
    // A sphere against a box, sphere or capsule is measured in closed form; it must agree with the
    // general support-point test wherever that test is clear (not within 2 % of touching), for
    // triggers and solids, on bodies turned and offset, on children turned again.
    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("capsule")]
    public void ASphereMeetsEachShapeAsTheGeneralTestSays(string kind)
    {
        // The seed depends only on the length of the name (3, 6 or 7), so a failing case comes
        // back on the next run.
        var random = new Random(kind.Length * 7919);
        float R(float min, float max) => min + (max - min) * random.NextSingle();
        Quaternion Turn() => MathX.Euler(R(-180, 180), R(-180, 180), R(-180, 180));
        var s = new PhysicsScene();
        var cases = new List<(Collider Sphere, Collider Other)>();
        for (var i = 0; i < 300; i++)
        {
            var at = new Vector3(i * 20f, 0, 0);
            var sphereOnBody = i % 2 == 0;
            var sphere = s.Object("sphere" + i, at + new Vector3(R(-2, 2), R(-2, 2), R(-2, 2)), g =>
            {
                if (sphereOnBody) PhysicsScene.Body(g, kinematic: true);
            });
            var probe = PhysicsScene.Sphere(sphere, R(0.1f, 1f), trigger: i % 3 != 0);
            probe.Center = new Vector3(R(-0.3f, 0.3f), R(-0.3f, 0.3f), R(-0.3f, 0.3f));

            var holder = s.Object("holder" + i, at, g =>
            {
                // With the sphere's i % 2 rule this gives four mixes: bodies on both sides for i %
                // 4 = 0, on the holder alone for 1, on the sphere alone for 2, on neither for 3.
                if (i % 4 < 2) PhysicsScene.Body(g, kinematic: true);
            });
            holder.Transform.Rotation = Turn();
            var part = new GameObject("part" + i);
            part.Transform.SetParent(holder.Transform, keepWorldPose: false);
            part.Transform.LocalPosition = new Vector3(R(-0.5f, 0.5f), R(-0.5f, 0.5f), R(-0.5f, 0.5f));
            part.Transform.LocalRotation = Turn();
            var trigger = i % 5 < 2;
            Collider other = kind switch
            {
                "box" => PhysicsScene.Box(part, new Vector3(R(0.2f, 3f), R(0.2f, 3f), R(0.2f, 3f)), trigger),
                "sphere" => PhysicsScene.Sphere(part, R(0.1f, 1.5f), trigger),
                _ => PhysicsScene.Capsule(part, R(0.1f, 0.8f), R(0.5f, 4f), trigger),
            };
            other.Center = new Vector3(R(-0.3f, 0.3f), R(-0.3f, 0.3f), R(-0.3f, 0.3f));
            cases.Add((probe, other));
        }
        s.Steps(1);

        int touching = 0, apart = 0;
        foreach (var (sphere, other) in cases)
        {
            var centre = sphere.Transform.TransformPoint(sphere.Center).ToJ();
            var radius = ((SphereCollider)sphere).Radius;
            // A radius of 0.5 is tried at 0.49 and 0.51: true for both is a clear touch, false for
            // both a clear gap, and a mixed answer is too near touching to judge.
            var inner = General(centre, radius * 0.98f, other.State!);
            var outer = General(centre, radius * 1.02f, other.State!);
            if (inner != outer) continue;
            Assert.True(inner == PhysicsWorld.Overlaps(sphere.State!, other.State!), $"{sphere.GameObject.Name}: {(inner ? "touches" : "apart")} by the general test");
            Assert.True(inner == PhysicsWorld.Overlaps(other.State!, sphere.State!), $"{sphere.GameObject.Name}, turned round");
            if (inner) touching++;
            else apart++;
        }
        // Without this, a scatter that left nearly all pairs apart would pass while testing only
        // one answer.
        Assert.True(touching > 30 && apart > 30, $"{touching} touching and {apart} apart: the cases miss one side");
    }

    /// <summary>
    /// Builds the sphere afresh from centre and radius, with identity rotation since a sphere is
    /// the same however turned; the other shape's pose comes from its ColliderState.
    /// </summary>
    static bool General(JVector centre, float radius, ColliderState other)
    {
        var probe = new SphereShape(radius);
        var shape = other.SupportShape(out var position, out var orientation);
        return NarrowPhase.Overlap(probe, shape, JQuaternion.Identity, orientation, centre, position);
    }
}
