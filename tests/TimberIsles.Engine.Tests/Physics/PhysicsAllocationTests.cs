/*
 * Checks that stepping physics allocates no managed memory once a scene has warmed up. Each test
 * builds a scene, defines a local function that drives it for a number of steps, runs that once so
 * that pools and buffers reach their size, and then requires Allocations.Least to report zero for
 * further runs. The drivers keep their counters outside the local function, so the measured runs
 * carry on from the warm-up instead of starting over. The scenes cover steady contacts, rescaling,
 * switching bodies and colliders, and moving a trunk in and out of its tree.
 */
using System.Numerics;
using TimberIsles.Engine.Physics;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.Testing;

namespace TimberIsles.Engine.Tests.Physics;

public class PhysicsAllocationTests
{
    /// <summary>Adds every report its object receives to a shared tally: enters, stays, exits.</summary>
    sealed class Counter : Component
    {
        /// <summary>
        /// Settable so that many counters can add to one array; a counter left alone keeps its own.
        /// </summary>
        public int[] Tally = new int[3];
        protected internal override void OnTriggerEnter(Collider other) => Tally[0]++;
        protected internal override void OnTriggerStay(Collider other) => Tally[1]++;
        protected internal override void OnTriggerExit(Collider other) => Tally[2]++;
    }

    [Fact]
    public void StepsOfASteadySceneAllocateNothing()
    {
        var s = new PhysicsScene();
        s.Floor(size: 40);
        var tally = new int[3];
        // Integer division picks the row and the remainder the column: tree 13 is in column 5, row
        // 1, at x 2, z -2.
        for (var i = 0; i < 40; i++)
            s.Object("tree", new Vector3(i % 8 * 2f - 8f, 1, i / 8 * 2f - 4f), g =>
            {
                PhysicsScene.Capsule(g, 0.3f, 2f, trigger: true);
                g.AddComponent(new Counter { Tally = tally });
            });
        // Five columns, four high. Layers start 0.7 apart with logs 0.3 thick, so they drop and
        // settle into piles.
        for (var i = 0; i < 20; i++)
            s.Object("log", new Vector3(i % 5 * 2.5f - 6f, 0.3f + i / 5 * 0.7f, 6f), g =>
            {
                PhysicsScene.Body(g);
                PhysicsScene.Box(g, new Vector3(1.2f, 0.3f, 0.3f));
            });
        // The car keeps its own tally, so that the shared one counts only what the trees receive.
        var car = s.Object("car", new Vector3(-9, 1, -4), g =>
        {
            PhysicsScene.Body(g, kinematic: true);
            PhysicsScene.Sphere(g, 0.4f);
            g.AddComponent(new Counter());
        }).GetComponent<Rigidbody>()!;
        var t = 0f;
        void Drive(int steps)
        {
            for (var i = 0; i < steps; i++)
            {
                // x swings between -9 and 9 while z runs from -4 up to 8 and then wraps. One z
                // sweep takes 24 simulated seconds, or 1200 steps, so the warm-up of 1500 covers
                // it.
                t += 0.02f;
                // Back and forth through the rows of trees and into the pile of logs.
                car.Position = new Vector3(9f * MathF.Sin(t * 0.7f), 1, -4f + t * 0.5f % 12f);
                s.Steps(1);
            }
        }
        Drive(1500);
        // Taken after the warm-up, to prove later that the measured runs did produce trigger
        // reports and were not free merely because nothing met.
        var enters = tally[0];

        Assert.Equal(0, Allocations.Least(() => Drive(500)));
        Assert.True(tally[0] > enters, "the car kept meeting trees");
    }

    // A scale tween on a body's object rebuilds the body every step, as a felled tree shrinks away.
    [Fact]
    public void ABodyRescaledEveryStepAllocatesNothing()
    {
        var s = new PhysicsScene();
        s.Floor();
        var bodies = new List<GameObject>();
        for (var i = 0; i < 6; i++)
            bodies.Add(s.Object("leaf", new Vector3(i * 2f - 5f, 0.5f, 0), g =>
            {
                PhysicsScene.Body(g);
                if (i % 3 == 0) PhysicsScene.Box(g, new Vector3(0.6f, 0.2f, 0.6f));
                else if (i % 3 == 1) PhysicsScene.Sphere(g, 0.3f);
                else PhysicsScene.Capsule(g, 0.2f, 0.8f);
            }));
        var step = 0;
        void Shrink(int steps)
        {
            for (var k = 0; k < steps; k++)
            {
                // Falls from 1 at step 0 to 0.51 at step 49, then jumps back to 1, so shapes both
                // shrink and grow. The warm-up covers four such cycles.
                var scale = 1f - 0.5f * (step++ % 50) / 50f;
                foreach (var b in bodies) b.Transform.LocalScale = new Vector3(scale);
                s.Steps(1);
            }
        }
        Shrink(200);
        Assert.Equal(0, Allocations.Least(() => Shrink(100)));
    }

    // A felled tree and its regrowth: the trunk's body switches on (its collider moves over from a
    // static body of its own), the cutting trigger switches off, and then all goes back again.
    [Fact]
    public void CollidersAndBodiesSwitchedOffAndOnAgainAllocateNothing()
    {
        var s = new PhysicsScene();
        s.Floor(size: 40);
        var trees = new List<(Rigidbody Trunk, Collider Cut)>();
        for (var i = 0; i < 12; i++)
        {
            Rigidbody trunk = null!;
            Collider cut = null!;
            s.Object("tree", new Vector3(i % 4 * 3f - 5f, 1.2f, i / 4 * 3f - 4f), g =>
            {
                cut = PhysicsScene.Capsule(g, 0.5f, 2.4f, trigger: true);
                g.AddComponent(new Counter());
                var t = new GameObject("trunk");
                // Keeping the local pose puts the trunk at the tree's own origin wherever the tree
                // stands.
                t.Transform.SetParent(g.Transform, keepWorldPose: false);
                PhysicsScene.Capsule(t, 0.2f, 2f);
                trunk = PhysicsScene.Body(t);
                trunk.Enabled = false;
            });
            // The locals are filled by the callback, so this relies on Object running it before
            // returning.
            trees.Add((trunk, cut));
        }
        // Stands where the first tree does, so that tree's cutting trigger has something to
        // overlap as it switches off and on.
        s.Object("saw", new Vector3(-5, 1, -4), g =>
        {
            PhysicsScene.Body(g, kinematic: true);
            PhysicsScene.Sphere(g, 0.6f, trigger: true);
            g.AddComponent(new Counter());
        });
        var round = 0;
        void Seasons(int count)
        {
            for (var k = 0; k < count; k++, round++)
            {
                // The round number carries over between calls, so the measured run continues
                // through the trees; 60 warm-up rounds visit each of the 12 five times.
                var (trunk, cut) = trees[round % trees.Count];
                trunk.Enabled = true;
                cut.Enabled = false;
                s.Steps(3);
                trunk.Enabled = false;
                // The simulation has moved the trunk in the meantime. Without this reset it would
                // start each round where the last one left it.
                trunk.Transform.LocalPosition = Vector3.Zero;
                trunk.Transform.LocalRotation = Quaternion.Identity;
                cut.Enabled = true;
                s.Steps(2);
            }
        }
        Seasons(60);
        Assert.Equal(0, Allocations.Least(() => Seasons(40)));
    }

    // A felled trunk as the forest has it: its body starts and it leaves the tree as an object of
    // its own, rests, is put away, and stands in its tree again as a still collider. The body's
    // start and the collider moving over to it fall in one flush.
    [Fact]
    public void ATrunkFelledAndStoodUpAgainTakesItsShapeAlong()
    {
        var s = new PhysicsScene();
        s.Floor(size: 40);
        var trees = new List<(GameObject Tree, Rigidbody Trunk)>();
        for (var i = 0; i < 8; i++)
        {
            Rigidbody trunk = null!;
            var tree = s.Object("tree", new Vector3(i % 4 * 4f - 6f, 0, i / 4 * 4f - 2f), g =>
            {
                var t = new GameObject("trunk");
                t.Transform.SetParent(g.Transform, keepWorldPose: false);
                // Half the length up, so that the foot is at the object's origin.
                PhysicsScene.Capsule(t, 0.2f, 2f).Center = new Vector3(0, 1, 0);
                trunk = PhysicsScene.Body(t, kinematic: true);
                trunk.Enabled = false;
            });
            trees.Add((tree, trunk));
        }
        var round = 0;
        void Fell(int count)
        {
            for (var k = 0; k < count; k++, round++)
            {
                var (tree, trunk) = trees[round % trees.Count];
                trunk.Enabled = true;
                trunk.CenterOfMass = new Vector3(0, 2, 0);
                trunk.Transform.SetParent(null);
                trunk.Transform.LocalScale = new Vector3(0.9f);
                // Must come before the impulse, which a kinematic body does not take.
                trunk.IsKinematic = false;
                trunk.AddImpulse(new Vector3(2, 0, 0));
                s.Steps(4);
                // The trunk is put away as a whole and put back together while inactive; only then
                // is it activated, standing in its tree at its first pose and scale.
                trunk.GameObject.SetActive(false);
                s.Steps(1);
                trunk.IsKinematic = true;
                trunk.Enabled = false;
                trunk.Transform.SetParent(tree.Transform, keepWorldPose: false);
                trunk.Transform.LocalPosition = Vector3.Zero;
                trunk.Transform.LocalRotation = Quaternion.Identity;
                trunk.Transform.LocalScale = Vector3.One;
                trunk.GameObject.SetActive(true);
                s.Steps(2);
            }
        }
        // Forty rounds fell each of the eight trees five times before anything is measured.
        Fell(40);
        Assert.Equal(0, Allocations.Least(() => Fell(24)));
    }
}
