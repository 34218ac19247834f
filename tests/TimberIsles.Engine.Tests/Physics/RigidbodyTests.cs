/*
 * Checks how a Rigidbody behaves in the simulation: forces, gravity, rest, locks, teleports,
 * scaling, reuse of simulated bodies, and the values it refuses. Each test builds objects in the
 * PhysicsScene held in _s, advances it with Steps, and compares poses, velocities or raycast hits
 * with numbers worked out by hand. One step lasts 0.02 seconds, so 50 steps are one second. Many
 * tests step once before setting a velocity or reading a baseline, so that the body is live by
 * then.
 */
using System.Numerics;
using TimberIsles.Engine.Physics;
using TimberIsles.Engine.Scene;

namespace TimberIsles.Engine.Tests.Physics;

public class RigidbodyTests
{
    readonly PhysicsScene _s = new();

    /// <summary>
    /// A body without gravity or angular drag, so that a motion seen in a test comes from what the
    /// test did. The variable is filled inside the callback, which has to run before Object
    /// returns.
    /// </summary>
    Rigidbody FreeBody(float mass, Vector3 position = default)
    {
        Rigidbody rb = null!;
        _s.Object("body", position, g =>
        {
            rb = PhysicsScene.Body(g, gravity: false, mass: mass);
            rb.AngularDrag = 0;
            PhysicsScene.Sphere(g, 0.5f);
        });
        return rb;
    }

    [Fact]
    public void ATrunkPushedByAnImpulseFallsAndComesToRestOnTheFloor()
    {
        _s.Floor();
        // A standing trunk: its origin at the foot, its capsule and centre of mass 2 units up.
        var trunk = _s.Object("trunk", Vector3.Zero, g =>
        {
            var rb = PhysicsScene.Body(g, kinematic: true, mass: 5f);
            rb.CenterOfMass = new Vector3(0, 2, 0);
            PhysicsScene.Capsule(g, 0.3f, 4f).Center = new Vector3(0, 2, 0);
        });
        var body = trunk.GetComponent<Rigidbody>()!;
        // While kinematic, the trunk must not move at all, hence the exact comparison.
        _s.Steps(10);
        Assert.Equal(Vector3.Zero, trunk.Transform.Position);

        body.IsKinematic = false;
        // At mass 5 this changes the velocity by 0.8 along +x. It comes after the body is made
        // dynamic, since an impulse on a kinematic body has no effect.
        body.AddImpulse(new Vector3(4, 0, 0));
        _s.Steps(300);

        Assert.True(body.IsSleeping);
        // Lying on its side along +x: the axis is level and the capsule rests on its radius.
        Assert.InRange(MathF.Abs(trunk.Transform.Up.Y), 0f, 0.05f);
        // The capsule's centre in the trunk's own space. Lying down, it is one radius, 0.3, above
        // the floor, and about 2 along x if the foot stayed near the origin.
        var middle = trunk.Transform.TransformPoint(new Vector3(0, 2, 0));
        Assert.InRange(middle.Y, 0.25f, 0.35f);
        Assert.True(middle.X > 1.5f, $"middle at {middle}");
    }

    // A trunk whose centre of mass lies at its tip, landed on that end: it stands and rocks. At the
    // simulation's own rest speed it rocks on for many seconds (awake and in contact all along); with
    // a higher sleep speed it rests within a few, still standing.
    [Theory]
    [InlineData(Rigidbody.DefaultSleepSpeed, false)]
    [InlineData(1f, true)]
    public void ATrunkRockingOnItsHeavyEndRestsSoonWithAHigherSleepSpeed(float sleepSpeed, bool rests)
    {
        _s.Floor();
        // Half a turn less 0.25 radians, so the trunk stands on its tip leaning about 14 degrees.
        // Placing it subtracts the turned tip offset, which leaves the tip 0.01 above the floor
        // and the foot about 1.9 up.
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI - 0.25f);
        var trunk = _s.Object("trunk", Vector3.Zero, g =>
        {
            g.Transform.LocalRotation = tilt;
            var rb = PhysicsScene.Body(g);
            rb.CenterOfMass = new Vector3(0, 2, 0);
            rb.SleepSpeed = sleepSpeed;
            PhysicsScene.Capsule(g, 0.225f, 1.95f).Center = new Vector3(0, 0.975f, 0);
        });
        // Foot up, the heavy tip just on the floor.
        trunk.Transform.Position = -Vector3.Transform(new Vector3(0, 1.95f, 0), tilt) + new Vector3(0, 0.01f, 0);
        var body = trunk.GetComponent<Rigidbody>()!;
        body.AngularVelocity = new Vector3(0.6f, 0.1f, 0.4f);
        // Five seconds: enough to rest with the higher sleep speed, too short with the default
        // one.
        _s.Steps(250);

        Assert.Equal(rests, body.IsSleeping);
        // The object's origin is the foot, so a trunk that had fallen over would have it near the
        // floor instead of about 1.9 up.
        var foot = trunk.Transform.Position;
        Assert.True(foot.Y > 1.5f, $"the trunk fell over: its foot is at {foot}");
    }

    /// <summary>
    /// Force gives amount / mass × 0.02, so 10 on mass 2 gives 0.1; Acceleration leaves the mass
    /// out and gives 0.2. Impulse gives amount / mass, so 4 on mass 0.25 gives 16, and
    /// VelocityChange is the amount itself.
    /// </summary>
    [Theory]
    // mass, vector, mode: the change of velocity after one step.
    [InlineData(2f, 10f, ForceMode.Force, 0.1f)]
    [InlineData(0.5f, 10f, ForceMode.Force, 0.4f)]
    [InlineData(2f, 10f, ForceMode.Acceleration, 0.2f)]
    [InlineData(2f, 4f, ForceMode.Impulse, 2f)]
    [InlineData(0.25f, 4f, ForceMode.Impulse, 16f)]
    [InlineData(2f, 3f, ForceMode.VelocityChange, 3f)]
    public void AForceActsOverOneStepAndAnImpulseAtOnce(float mass, float amount, ForceMode mode, float expectedChange)
    {
        var rb = FreeBody(mass);
        _s.Steps(1);
        rb.Velocity = new Vector3(1, 0, 0);
        rb.AddForce(new Vector3(0, amount, 0), mode);
        // Read before the next step, to tell the modes that change the velocity in the call from
        // those that wait for the simulation.
        var immediate = rb.Velocity.Y;
        _s.Steps(1);

        var atOnce = mode is ForceMode.Impulse or ForceMode.VelocityChange;
        Assert.Equal(atOnce ? expectedChange : 0f, immediate, 4);
        Assert.Equal(expectedChange, rb.Velocity.Y, 4);
        Assert.Equal(1f, rb.Velocity.X, 4);
        // A further step must add nothing: a force lasts for one step and is then forgotten.
        _s.Steps(1);
        Assert.Equal(expectedChange, rb.Velocity.Y, 4);
    }

    [Fact]
    public void AForceAddedBeforeTheBodyIsLiveActsOnItsFirstStep()
    {
        // Built by hand rather than through Object, so that the force can be added before the
        // object joins the scene. It has to be kept until the first step, where -200 / 4 × 0.02
        // gives -1.
        var go = new GameObject("bonus");
        var rb = PhysicsScene.Body(go, gravity: false, mass: 4f);
        PhysicsScene.Sphere(go, 0.3f);
        rb.AddForce(new Vector3(-200, 0, 0));
        _s.Host.Add(go);
        _s.Steps(1);
        Assert.Equal(-200f / 4f * 0.02f, rb.Velocity.X, 4);
    }

    [Fact]
    public void GravityPullsDynamicBodiesAndLeavesKinematicOnesAlone()
    {
        var falling = FreeBody(1f, new Vector3(0, 10, 0));
        falling.UseGravity = true;
        var held = _s.Object("held", new Vector3(3, 10, 0), g =>
        {
            PhysicsScene.Body(g, kinematic: true);
            PhysicsScene.Sphere(g, 0.5f);
        });
        // The simulation feels gravity from a body's second step on.
        _s.Steps(1);
        // The baseline is taken after the first step, so the 50 that follow are one full second of
        // gravity and the difference is -9.81.
        var v0 = falling.Velocity.Y;
        _s.Steps(50);

        Assert.Equal(-9.81f, falling.Velocity.Y - v0, 2);
        Assert.True(falling.Transform.Position.Y < 6f);
        // Compared exactly: a kinematic body must not drift at all.
        Assert.Equal(new Vector3(3, 10, 0), held.Transform.Position);
        Assert.Equal(Vector3.Zero, held.GetComponent<Rigidbody>()!.Velocity);
    }

    [Fact]
    public void AFastBodyDoesNotPassThroughTheFloor()
    {
        _s.Floor(thickness: 0.5f);
        var rb = FreeBody(1f, new Vector3(0, 3, 0));
        rb.UseGravity = true;
        // At this speed the ball moves 0.4 in a step, close to the floor's whole thickness of 0.5.
        rb.Velocity = new Vector3(0, -20, 0);
        _s.Steps(100);
        Assert.InRange(rb.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void AKinematicBodyPushesADynamicOneAndIsNotPushedBack()
    {
        _s.Floor();
        var crate = _s.Object("crate", new Vector3(0, 0.5f, 0), g =>
        {
            PhysicsScene.Body(g);
            PhysicsScene.Box(g, Vector3.One);
        });
        var (pusher, pusherBody, _) = _s.Visitor("pusher", new Vector3(-1.6f, 0.5f, 0), 0.5f);
        _s.Steps(20);
        // Forty moves of 0.05 add 2 to the start at -1.6. Ending at 0.4 shows that the crate did
        // not push back, while the crate's centre has moved from 0 to beyond 0.8.
        for (var i = 0; i < 40; i++)
        {
            pusherBody.Position += new Vector3(0.05f, 0, 0);
            _s.Steps(1);
        }
        Assert.Equal(0.4f, pusher.Transform.Position.X, 3);
        Assert.True(crate.Transform.Position.X > 0.8f, $"crate at {crate.Transform.Position}");
    }

    [Fact]
    public void TriggersNeverPush()
    {
        // Spans y from 3 to 7, between the ball's start at 10 and its end below 3.
        _s.Object("zone", new Vector3(0, 5, 0), g => PhysicsScene.Box(g, new Vector3(4, 4, 4), trigger: true));
        var rb = FreeBody(1f, new Vector3(0, 10, 0));
        rb.UseGravity = true;
        _s.Steps(1);
        var v0 = rb.Velocity.Y;
        // Falls straight through the zone as if it were not there.
        _s.Steps(60);
        Assert.True(rb.Transform.Position.Y < 3f);
        // Sixty steps are 1.2 seconds. Matching free fall over that time shows that the zone did
        // not slow the ball either.
        Assert.Equal(-9.81f * 1.2f, rb.Velocity.Y - v0, 2);
    }

    [Fact]
    public void RotationLocksKeepTheBodyUpright()
    {
        _s.Floor();
        // Makes a tall, narrow block standing on the floor. The two blocks get the same push and
        // the same spin and differ only in their locks, so the free one proves that the push is
        // enough to topple a block.
        Rigidbody Block(string name, float x, RigidbodyConstraints locks)
        {
            Rigidbody rb = null!;
            _s.Object(name, new Vector3(x, 1f, 0), g =>
            {
                rb = PhysicsScene.Body(g);
                rb.Constraints = locks;
                PhysicsScene.Box(g, new Vector3(0.5f, 2f, 0.5f));
            });
            return rb;
        }
        var locked = Block("robot", 0, RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ);
        var free = Block("post", 4, RigidbodyConstraints.None);
        locked.AddImpulse(new Vector3(3, 0, 0));
        locked.AngularVelocity = new Vector3(0, 0, 5);
        free.AddImpulse(new Vector3(3, 0, 0));
        free.AngularVelocity = new Vector3(0, 0, 5);
        _s.Steps(100);

        // The dot product is the cosine of the tilt: above 0.999 is under 3 degrees, below 0.9 is
        // more than 25.
        Assert.True(Vector3.Dot(locked.Transform.Up, Vector3.UnitY) > 0.999f);
        Assert.True(Vector3.Dot(free.Transform.Up, Vector3.UnitY) < 0.9f);
    }

    [Fact]
    public void ABodySpinsAboutItsCentreOfMass()
    {
        var go = _s.Object("trunk", Vector3.Zero, g =>
        {
            var rb = PhysicsScene.Body(g, gravity: false);
            rb.AngularDrag = 0;
            // The capsule itself stays centred on the object's origin, so the pivot comes from
            // this value and not from the shape.
            rb.CenterOfMass = new Vector3(0, 2, 0);
            PhysicsScene.Capsule(g, 0.3f, 4f);
        });
        var rb = go.GetComponent<Rigidbody>()!;
        _s.Steps(1);
        // A quarter turn per second, for one second. The origin starts 2 below the pivot and
        // swings to 2 beside it, at (2, 2, 0).
        rb.AngularVelocity = new Vector3(0, 0, MathF.PI / 2);
        _s.Steps(50);

        // A quarter turn about (0, 2, 0): the pivot stays, the object's origin swings round it.
        Assert.True(Vector3.Distance(go.Transform.TransformPoint(new Vector3(0, 2, 0)), new Vector3(0, 2, 0)) < 0.02f);
        Assert.True(Vector3.Distance(go.Transform.Position, new Vector3(2, 2, 0)) < 0.05f, $"origin at {go.Transform.Position}");
    }

    [Fact]
    public void SettingThePoseMovesTheBodyAtOnceAndTheSimulationGoesOnFromThere()
    {
        var rb = FreeBody(1f);
        _s.Steps(1);
        rb.Velocity = new Vector3(1, 0, 0);
        rb.Position = new Vector3(10, 0, 0);
        rb.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);

        // No step lies between setting the pose and this ray, so the new position has to reach ray
        // queries straight away.
        Assert.True(_s.World.Raycast(new Vector3(10, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Same(rb.GetComponent<SphereCollider>(), hit.Collider);
        _s.Steps(10);
        // Ten steps at speed 1 add 0.2, so moving the body did not cost it its velocity.
        Assert.Equal(10.2f, rb.Transform.Position.X, 3);
        // Twice the arc cosine of a unit quaternion's w is its angle, here the 1 radian that was
        // set.
        Assert.Equal(1f, 2 * MathF.Acos(rb.Transform.Rotation.W), 3);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void ABodyTurnedInPlaceByTheGameIsFoundAndTouchesWhereItNowReaches(bool kinematic, bool throughTransform)
    {
        // A bar along x, turned a quarter about y without moving: only its new length along z may be
        // hit. The floor makes the broad phase a tree whose boxes the ray goes through.
        _s.Floor();
        var bar = _s.Object("bar", new Vector3(0, 3, 0), g =>
        {
            PhysicsScene.Body(g, kinematic, gravity: false, mass: 2f);
            PhysicsScene.Box(g, new Vector3(6, 0.2f, 0.2f));
        });
        var rb = bar.GetComponent<Rigidbody>()!;
        _s.Steps(1);
        // Checked before the turn as well, so that the later hits can only come from the turn.
        Assert.Same(bar.GetComponent<BoxCollider>(), HitFromAbove(2.5f, 0));
        Assert.NotSame(bar.GetComponent<BoxCollider>(), HitFromAbove(0, 2.5f));

        var quarter = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        if (throughTransform) bar.Transform.Rotation = quarter;
        else rb.Rotation = quarter;
        // A turn made through the transform is given one step to reach the simulation; one made
        // through the body must show in the rays without any.
        if (throughTransform) _s.Steps(1);

        Assert.Same(bar.GetComponent<BoxCollider>(), HitFromAbove(0, 2.5f));
        Assert.NotSame(bar.GetComponent<BoxCollider>(), HitFromAbove(2.5f, 0));

        // A ball dropped on the turned bar's end lands on it.
        var ball = _s.Object("ball", new Vector3(0, 4.5f, 2.5f), g =>
        {
            PhysicsScene.Body(g, kinematic: false, gravity: true, mass: 0.1f);
            PhysicsScene.Sphere(g, 0.2f);
        });
        // Held still, the bar cannot be knocked away by the ball.
        rb.IsKinematic = true;
        _s.Steps(60);
        // The bar's top is at 3.1, and the ball's radius of 0.2 puts its centre at 3.3.
        Assert.InRange(ball.Transform.Position.Y, 3.25f, 3.35f);
    }

    /// <summary>
    /// Shoots straight down from y 10; null means that the ray met nothing.
    /// </summary>
    Collider? HitFromAbove(float x, float z) =>
        _s.World.Raycast(new Vector3(x, 10, z), -Vector3.UnitY, out var hit) ? hit.Collider : null;

    [Fact]
    public void ADynamicBodyPlacedEveryStepFollowsThePathAndStaysOnTheFloor()
    {
        _s.Floor();
        var car = _s.Object("car", new Vector3(0, 0.5f, 0), g =>
        {
            PhysicsScene.Body(g, mass: 5f).Constraints = RigidbodyConstraints.FreezeRotation;
            PhysicsScene.Box(g, Vector3.One);
            g.AddComponent<Driver>();
        });
        // Two seconds at 4 units per second end at x 8. Height and tilt are checked too, since
        // placing a body at each step could work it into the floor or off it.
        _s.Steps(100);

        var pos = car.Transform.Position;
        Assert.Equal(4f * 100 * 0.02f, pos.X, 2);
        Assert.InRange(pos.Y, 0.45f, 0.55f);
        Assert.Equal(0f, pos.Z, 3);
        Assert.True(Vector3.Dot(car.Transform.Up, Vector3.UnitY) > 0.9999f);
    }

    /// <summary>Moves its body 4 units per second along +x by setting its position, and zeroes its velocity.</summary>
    sealed class Driver : Component
    {
        protected internal override void OnPhysicsStep()
        {
            var rb = GetComponent<Rigidbody>()!;
            rb.Position += new Vector3(4f * Time.DeltaTime, 0, 0);
            // Cleared at each step, so that speed gained from gravity or contacts does not build
            // up on top of the placed motion.
            rb.Velocity = Vector3.Zero;
        }
    }

    [Fact]
    public void ABodyMadeKinematicStopsWhereItIs()
    {
        var rb = FreeBody(1f, new Vector3(0, 10, 0));
        rb.UseGravity = true;
        // Lets the body gather speed first, so that stopping it means something.
        _s.Steps(20);
        rb.IsKinematic = true;
        var at = rb.Transform.Position;
        _s.Steps(20);
        Assert.Equal(at, rb.Transform.Position);
        Assert.Equal(Vector3.Zero, rb.Velocity);
        // An impulse given while kinematic must leave the body where it is.
        rb.AddImpulse(Vector3.UnitX);
        _s.Steps(1);
        Assert.Equal(at, rb.Transform.Position);
    }

    [Fact]
    public void ATransformMovedByTheGameCarriesItsBodyAndColliders()
    {
        _s.Floor();
        var platform = _s.Object("platform", Vector3.Zero, g => PhysicsScene.Box(g, new Vector3(2, 0.2f, 2)));
        // Moved before the first step, so the collider has to end up where the object is now and
        // not where it was made.
        platform.Transform.Position = new Vector3(30, 5, 0);
        var crate = _s.Object("crate", new Vector3(30, 6, 0), g =>
        {
            PhysicsScene.Body(g);
            PhysicsScene.Box(g, new Vector3(0.5f, 0.5f, 0.5f));
        });
        _s.Steps(100);
        // The platform's top is at 5.1 and the crate's half height is 0.25, which gives 5.35;
        // after the platform's move the same sum gives 2.35.
        Assert.Equal(5.35f, crate.Transform.Position.Y, 1);

        // The static platform drops away: the crate falls with it.
        platform.Transform.Position = new Vector3(30, 2, 0);
        // The crate has been at rest, so taking its support away must set it moving again even if
        // it had fallen asleep.
        _s.Steps(100);
        Assert.Equal(2.35f, crate.Transform.Position.Y, 1);
    }

    [Fact]
    public void AColliderTakesTheLossyScaleOfItsObject()
    {
        var wide = _s.Object("wide", new Vector3(0, 0, 0), g => PhysicsScene.Box(g, Vector3.One));
        // Stretches the unit box to reach 2 on each side in x: the ray at 1.8 hits and the one at
        // 2.2 misses. Height is not scaled, so the top stays at 0.5.
        wide.Transform.LocalScale = new Vector3(4, 1, 1);
        _s.Steps(1);
        Assert.True(_s.World.Raycast(new Vector3(1.8f, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Equal(0.5f, hit.Point.Y, 3);
        Assert.False(_s.World.Raycast(new Vector3(2.2f, 5, 0), -Vector3.UnitY, out _));
    }

    // The simulated body of a body switched off serves the next one switched on: nothing of the first may carry over.
    [Fact]
    public void ABodySwitchedOnAfterAnotherWasSwitchedOffTakesNothingOfIt()
    {
        _s.Floor();
        var first = _s.Object("ball", new Vector3(0, 3, 0), g =>
        {
            var rb = PhysicsScene.Body(g);
            rb.Bounciness = 1f;
            rb.Drag = 0f;
            PhysicsScene.Sphere(g, 0.5f);
        });
        _s.Steps(30);
        Assert.True(first.Transform.Position.Y < 3f);
        // Switching off and then stepping lets the simulated body go, so that the next body can
        // take it over.
        first.SetActive(false);
        _s.Steps(1);
        // Where the ball was, nothing is left to hit but the floor.
        Assert.True(_s.World.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var floor));
        Assert.Equal(0f, floor.Point.Y, 3);

        // Opposite in kind to the ball: kinematic, without gravity, a box. A leftover velocity,
        // flag or shape would show as movement or as a wrong top.
        var held = _s.Object("held", new Vector3(4, 6, 0), g =>
        {
            PhysicsScene.Body(g, kinematic: true, gravity: false);
            PhysicsScene.Box(g, Vector3.One);
        });
        _s.Steps(50);
        Assert.Equal(new Vector3(4, 6, 0), held.Transform.Position);
        Assert.True(_s.World.Raycast(new Vector3(4, 10, 0), -Vector3.UnitY, out var top));
        Assert.Equal(6.5f, top.Point.Y, 3);

        // Let go, it drops onto the floor and stays there: it does not bounce like the ball did.
        var rb = held.GetComponent<Rigidbody>()!;
        rb.IsKinematic = false;
        rb.UseGravity = true;
        // The fall of 5.5 units takes about 1.1 of these 3 seconds, leaving time for a kept
        // bounciness to show.
        _s.Steps(150);
        Assert.Equal(0.5f, held.Transform.Position.Y, 1);
        Assert.Equal(4f, held.Transform.Position.X, 1);
    }

    // A static collider may be built on the spare of a body switched off: it must not keep that
    // body's material, damping or limits, but start as a static collider made anew does.
    [Fact]
    public void AStaticColliderOnTheSpareOfAnotherBodyTakesNothingOfIt()
    {
        // Made before any body is switched off, so its static body cannot come from a spare; it is
        // the yardstick for the second one.
        var fresh = PhysicsScene.Box(_s.Object("fresh", new Vector3(-20, 0, 0)), Vector3.One);
        var bouncy = _s.Object("bouncy", new Vector3(20, 0, 0), g =>
        {
            var rb = PhysicsScene.Body(g, gravity: false);
            // These values are chosen to be unlike a static collider's, so that one carried over
            // would show in the comparison below.
            rb.Bounciness = 1f;
            rb.Friction = 0f;
            rb.Drag = 5f;
            rb.Constraints = RigidbodyConstraints.FreezeRotationX;
            rb.SleepSpeed = 3f;
            PhysicsScene.Box(g, Vector3.One);
        });
        _s.Steps(2);
        // The step after this hands the body back before the pad asks for one.
        bouncy.SetActive(false);
        _s.Steps(1);

        var pad = PhysicsScene.Box(_s.Object("pad", Vector3.Zero), new Vector3(6, 1, 6));
        _s.Steps(1);
        var made = fresh.State!.StaticBody!;
        var reused = pad.State!.StaticBody!;
        // Compared as tuples, so that a failure shows the values of both bodies together.
        Assert.Equal((made.Friction, made.Restitution, made.Damping, made.AllowedMotion, made.AffectedByGravity, made.DeactivationThreshold),
            (reused.Friction, reused.Restitution, reused.Damping, reused.AllowedMotion, reused.AffectedByGravity, reused.DeactivationThreshold));
    }

    // A body's shapes are reshaped in place when its object is scaled again and again, as a scale tween does.
    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("capsule")]
    public void ABodysColliderFollowsEveryNewScaleOfItsObject(string kind)
    {
        // With radius 0.5 and length 1 the capsule is as tall as it is wide, so the same expected
        // numbers serve the three shapes.
        var go = _s.Object("shrinking", new Vector3(0, 0, 0), g =>
        {
            PhysicsScene.Body(g, kinematic: true, gravity: false);
            if (kind == "box") PhysicsScene.Box(g, Vector3.One);
            else if (kind == "sphere") PhysicsScene.Sphere(g, 0.5f);
            else PhysicsScene.Capsule(g, 0.5f, 1f);
        });
        // Goes down and then up again, so that growing a shape already in use is covered too.
        foreach (var scale in new[] { 4f, 2f, 1f, 0.5f, 3f })
        {
            go.Transform.LocalScale = new Vector3(scale);
            _s.Steps(1);
            // Straight down onto the top: the top sits at half the scaled size.
            Assert.True(_s.World.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit));
            Assert.Equal(0.5f * scale, hit.Point.Y, 2);
            // Just outside the half width of 0.5 × scale: a shape left at a larger size would be
            // hit here.
            Assert.False(_s.World.Raycast(new Vector3(0.6f * scale, 10, 0), -Vector3.UnitY, out _));
        }
    }

    [Fact]
    public void ABodyMarkedToDestroyWhenFallenIsDestroyedBelowTheKillPlane()
    {
        _s.World.KillPlaneHeight = -5f;
        // The name's length sets z, 12 for "copy" and 21 for "scenery", which keeps the two apart.
        GameObject Faller(string name, bool destroy) => _s.Object(name, new Vector3(0, 0, name.Length * 3), g =>
        {
            PhysicsScene.Body(g).DestroyWhenFallen = destroy;
            PhysicsScene.Sphere(g, 0.3f);
        });
        var copy = Faller("copy", destroy: true);
        var kept = Faller("scenery", destroy: false);
        // After 0.8 seconds the bodies have fallen about 3 units and are still above the plane;
        // after 1.4 seconds, about 9.6, and past it.
        _s.Steps(40);
        Assert.False(copy.IsDestroyed);
        _s.Steps(30);
        Assert.True(copy.IsDestroyed);
        Assert.False(kept.IsDestroyed);
    }

    [Fact]
    public void ABodyAddedToAnObjectAlreadyLiveAdoptsItsColliders()
    {
        // Without a body the box is static, and stays at exactly 5.
        var go = _s.Object("log", new Vector3(0, 5, 0), g => PhysicsScene.Box(g, Vector3.One));
        _s.Steps(5);
        Assert.Equal(5f, go.Transform.Position.Y);

        var rb = go.AddComponent<Rigidbody>();
        // The collider must know its new body at once, before any step has run.
        Assert.Same(rb, go.GetComponent<BoxCollider>()!.AttachedRigidbody);
        _s.Steps(10);
        Assert.True(go.Transform.Position.Y < 5f);
    }

    [Fact]
    public void ABodyShrunkToNothingKeepsStepping()
    {
        _s.Floor();
        var coin = _s.Object("coin", new Vector3(0, 2, 0), g =>
        {
            PhysicsScene.Body(g);
            PhysicsScene.Sphere(g, 0.2f);
        });
        _s.Steps(5);
        // Counts down to 0 inclusive, so the last scale is exactly zero and the shape has no size
        // left.
        for (var i = 10; i >= 0; i--)
        {
            coin.Transform.LocalScale = new Vector3(i / 10f);
            _s.Steps(1);
        }
        _s.Steps(50);
        // A shape without size or mass can turn a pose into NaN, which then spreads; the range
        // below also allows for sinking slightly into the floor.
        Assert.True(float.IsFinite(coin.Transform.Position.Y));
        Assert.InRange(coin.Transform.Position.Y, -0.1f, 2f);
    }

    [Fact]
    public void OverlapSphereFindsSolidsAndTriggersItTouches()
    {
        // The rock's near face is 0.5 from the centre and the zone's surface 0.7, both within the
        // probe's 0.8; the far box is 2.5 away.
        var solid = _s.Object("rock", new Vector3(1, 0, 0), g => PhysicsScene.Box(g, Vector3.One));
        var zone = _s.Object("zone", new Vector3(-1.2f, 0, 0), g => PhysicsScene.Sphere(g, 0.5f, trigger: true));
        _s.Object("far", new Vector3(0, 0, 3), g => PhysicsScene.Box(g, Vector3.One));
        // A box turned 45°: its bounds reach the probe, its faces do not.
        _s.Object("turned", new Vector3(1.3f, 0, -1.3f), g => PhysicsScene.Box(g, Vector3.One))
            .Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        // The turned box's bounds begin at about 0.59 on both axes, inside the probe's own bounds,
        // but its nearest face is about 1.34 away. Only a test against the real shape leaves it
        // out.
        var found = new List<Collider>();

        Assert.Equal(2, _s.World.OverlapSphere(Vector3.Zero, 0.8f, found));
        // Sorted by name, so the test does not depend on the order in which colliders are found.
        Assert.Equal(new[] { "rock", "zone" }, found.Select(c => c.Name).OrderBy(n => n));
        // Emptied by hand, so that the next expectation sees only what the second query adds.
        found.Clear();
        _s.World.OverlapSphere(Vector3.Zero, 0.8f, found, includeTriggers: false);
        Assert.Equal(new[] { solid.GetComponent<BoxCollider>() }, found);
        _ = zone;
    }

    [Fact]
    public void InvalidValuesAreRefused()
    {
        // The setters themselves must throw, so a bad value never reaches the simulation. Refused
        // here are a mass of zero, a negative radius or sleep speed, layer 32, zero substeps, and
        // solver iterations with a zero first or a negative second number.
        var rb = FreeBody(1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.Mass = 0);
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.Bounciness = 2);
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.SleepSpeed = -0.1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.GetComponent<SphereCollider>()!.Radius = -1);
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.GetComponent<SphereCollider>()!.Layer = 32);
        Assert.Throws<ArgumentOutOfRangeException>(() => _s.World.Substeps = 0);
        Assert.Throws<ArgumentOutOfRangeException>(() => _s.World.SolverIterations = (0, 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => _s.World.SolverIterations = (4, -1));
    }
}
