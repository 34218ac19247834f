/*
 * Checks which enter, stay and exit reports colliders give when they overlap a trigger, and at
 * which physics step. Each test builds a small scene through PhysicsScene, moves or switches
 * something, runs a number of steps and compares the logged strings, such as "enter car", with the
 * expected list. Reports come out of the steps, so a change shows in the logs only after the next
 * Steps call. Take hands over the log and empties it, so each assertion after it covers only the
 * steps since; where Reports is read instead, the log keeps growing until it is cleared.
 */
using System.Numerics;
using TimberIsles.Engine.Physics;
using TimberIsles.Engine.Scene;

namespace TimberIsles.Engine.Tests.Physics;

public class TriggerReportTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case starts with its
    /// own scene.
    /// </summary>
    readonly PhysicsScene _s = new();

    /// <summary>
    /// The first step inside gives an enter and no stay; the stays start with the step after it.
    /// The step that finds the visitor gone gives only the exit, so 27 steps read 1 enter, 25 stays
    /// and 1 exit, on both sides of the pair.
    /// </summary>
    [Fact]
    public void AVisitorEntersOnceStaysEveryStepAndLeavesOnce()
    {
        var (_, zoneLog) = _s.TriggerBox("zone", Vector3.Zero, new Vector3(2, 2, 2));
        var (_, body, visitorLog) = _s.Visitor("car", new Vector3(0, 0, -5));
        _s.Steps(3);
        Assert.Empty(zoneLog.Reports);

        body.Position = Vector3.Zero;
        _s.Steps(1);
        Assert.Equal(new[] { "enter car" }, zoneLog.Take());
        Assert.Equal(new[] { "enter zone" }, visitorLog.Take());

        // 0.5 s inside at 0.02 s steps.
        _s.Steps(25);
        Assert.Equal(Enumerable.Repeat("stay car", 25), zoneLog.Take());
        Assert.Equal(Enumerable.Repeat("stay zone", 25), visitorLog.Take());

        body.Position = new Vector3(0, 0, 5);
        _s.Steps(1);
        Assert.Equal(new[] { "exit car" }, zoneLog.Take());
        Assert.Equal(new[] { "exit zone" }, visitorLog.Take());

        // Further steps apart must stay silent, which shows that the exit is not repeated.
        _s.Steps(5);
        Assert.Empty(zoneLog.Reports);
        Assert.Empty(visitorLog.Reports);
    }

    /// <summary>
    /// A sleeping body no longer moves, so its pair has to be kept alive without any movement to
    /// find it again.
    /// </summary>
    [Fact]
    public void ABodyAsleepInsideATriggerKeepsReportingStay()
    {
        _s.Floor();
        var (_, zoneLog) = _s.TriggerBox("intake", new Vector3(0, 0.5f, 0), new Vector3(3, 1, 3));
        var crate = _s.Object("crate", new Vector3(0, 0.25f, 0), g =>
        {
            PhysicsScene.Body(g);
            PhysicsScene.Box(g, new Vector3(0.5f, 0.5f, 0.5f));
        });
        _s.Steps(200);
        // This is the precondition of the test: if the crate were still awake, the stays below
        // would say nothing about sleeping bodies.
        Assert.True(crate.GetComponent<Rigidbody>()!.IsSleeping);

        zoneLog.Reports.Clear();
        _s.Steps(10);
        Assert.Equal(Enumerable.Repeat("stay crate", 10), zoneLog.Reports);
    }

    /// <summary>Takes one kind of trigger report only, into a log shared by the objects of a test.</summary>
    sealed class EnterOnly : Component
    {
        public List<string> Log = null!;
        protected internal override void OnTriggerEnter(Collider other) => Log.Add($"{GameObject.Name} enter {other.Name}");
    }

    sealed class StayOnly : Component
    {
        public List<string> Log = null!;
        protected internal override void OnTriggerStay(Collider other) => Log.Add($"{GameObject.Name} stay {other.Name}");
    }

    sealed class ExitOnly : Component
    {
        public List<string> Log = null!;
        protected internal override void OnTriggerExit(Collider other) => Log.Add($"{GameObject.Name} exit {other.Name}");
    }

    [Fact]
    public void EachComponentGetsTheReportsItTakesAndOneAddedLaterGetsThemFromThen()
    {
        // One list shared by all the components also records the order of reports across objects,
        // which separate logs could not show.
        var log = new List<string>();
        // The zone's object takes entries and stays; the visitor's body object takes leaves, and its
        // collider sits on a child that takes nothing yet.
        var zone = _s.Object("zone", Vector3.Zero, g =>
        {
            PhysicsScene.Box(g, new Vector3(2, 2, 2), trigger: true);
            g.AddComponent<EnterOnly>().Log = log;
            g.AddComponent<StayOnly>().Log = log;
        });
        var car = _s.Object("car", new Vector3(0, 0, -5), g =>
        {
            PhysicsScene.Body(g, kinematic: true);
            g.AddComponent<ExitOnly>().Log = log;
        });
        var wheel = new GameObject("wheel");
        PhysicsScene.Sphere(wheel, 0.25f);
        // The wheel joins a car that is already in the scene, and with its local pose kept it sits
        // at the car's centre and moves with the car's body.
        wheel.Transform.SetParent(car.Transform, false);
        _s.Steps(1);

        var body = car.GetComponent<Rigidbody>()!;
        body.Position = Vector3.Zero;
        // The first step gives the enter and the second the stay. The car's object hears of both
        // through its wheel but has only an ExitOnly, so it adds nothing.
        _s.Steps(2);
        Assert.Equal(new[] { "zone enter wheel", "zone stay wheel" }, log);

        log.Clear();
        // The overlap has been running for two steps by now, so the new component gets a stay next
        // and no enter made up for it.
        wheel.AddComponent<StayOnly>().Log = log;
        _s.Steps(1);
        // The order is part of the check: the visitor's side is told before the zone's.
        Assert.Equal(new[] { "wheel stay zone", "zone stay wheel" }, log);

        log.Clear();
        body.Position = new Vector3(0, 0, 5);
        // The zone and the wheel take no exits, so the only line comes from the body's object. The
        // second step would show a repeated exit.
        _s.Steps(2);
        Assert.Equal(new[] { "car exit zone" }, log);
    }

    /// <summary>
    /// Pairs are counted per collider, not per body: a vehicle with two colliders inside one
    /// trigger gives two enters and then two stays per step.
    /// </summary>
    [Fact]
    public void TwoCollidersInOneTriggerReportTwoStaysPerStep()
    {
        var (_, treeLog) = _s.TriggerBox("tree", Vector3.Zero, new Vector3(2, 4, 2));
        // A vehicle whose two saw colliders sit on child objects of its body.
        var car = new GameObject("car");
        PhysicsScene.Body(car, kinematic: true);
        var carLog = car.AddComponent<TriggerLog>();
        foreach (var (name, x) in new[] { ("saw L", -0.5f), ("saw R", 0.5f) })
        {
            var saw = car.AddChild(name, new Vector3(x, 0, 0));
            PhysicsScene.Box(saw, new Vector3(0.3f, 0.3f, 0.3f));
        }
        car.Transform.LocalPosition = new Vector3(0, 0, -6);
        _s.Host.Add(car);
        _s.Steps(1);

        car.GetComponent<Rigidbody>()!.Position = Vector3.Zero;
        _s.Steps(1);
        // Sorting leaves the order of the two pairs open, so the test does not depend on which saw
        // is found first.
        Assert.Equal(new[] { "enter saw L", "enter saw R" }, treeLog.Take().OrderBy(r => r));
        _s.Steps(1);
        Assert.Equal(new[] { "stay saw L", "stay saw R" }, treeLog.Take().OrderBy(r => r));
        // The body's object hears about both of its colliders.
        Assert.Equal(new[] { "enter tree", "enter tree", "stay tree", "stay tree" }, carLog.Take());
    }

    // Destroy waits for the end of the frame, so that frame's step still sees the collider.
    public static TheoryData<string, Action<GameObject, Collider>, string[]> Departures => new()
    {
        { "collider disabled", (_, c) => c.Enabled = false, new[] { "exit log" } },
        { "object deactivated", (go, _) => go.SetActive(false), new[] { "exit log" } },
        { "parent deactivated", (go, _) => go.Transform.Parent!.GameObject.SetActive(false), new[] { "exit log" } },
        { "object destroyed", (go, _) => go.Destroy(), new[] { "stay log", "exit log" } },
    };

    /// <summary>
    /// Each departure must end the overlap with exactly one exit, although the visitor never moves
    /// out of the zone. The five steps after it leave room for a repeated exit to show.
    /// </summary>
    [Theory]
    [MemberData(nameof(Departures))]
    public void AVisitorThatGoesAwayInsideReportsLeaveToTheTriggerOnce(string way, Action<GameObject, Collider> depart, string[] expected)
    {
        // The text only names the case in the test runner's output; the discard counts as a use of
        // the parameter.
        _ = way;
        var (_, zoneLog) = _s.TriggerBox("zone", Vector3.Zero, new Vector3(2, 2, 2));
        var holder = _s.Object("holder", Vector3.Zero);
        var log = new GameObject("log");
        // Without gravity the body hangs still inside the zone, so nothing but the departure can
        // end the overlap.
        PhysicsScene.Body(log, gravity: false);
        var collider = PhysicsScene.Sphere(log, 0.3f);
        // The holder is there for the case that deactivates the parent, which must reach the log's
        // collider through the hierarchy.
        log.Transform.SetParent(holder.Transform, keepWorldPose: false);
        _s.Steps(3);
        zoneLog.Reports.Clear();

        depart(log, collider);
        _s.Steps(5);
        Assert.Equal(expected, zoneLog.Reports);
    }

    /// <summary>
    /// Here the trigger is the side that goes away. The visitor must still hear an exit, and after
    /// switching on again the overlap counts as a new one, starting with an enter rather than a
    /// stay.
    /// </summary>
    [Fact]
    public void ADisabledTriggerTellsTheVisitorItLeftAndEnablingItAgainReportsEnter()
    {
        var (zone, _) = _s.TriggerBox("zone", Vector3.Zero, new Vector3(2, 2, 2));
        var (_, _, visitorLog) = _s.Visitor("car", Vector3.Zero);
        _s.Steps(2);
        visitorLog.Reports.Clear();

        zone.GetComponent<BoxCollider>()!.Enabled = false;
        _s.Steps(2);
        Assert.Equal(new[] { "exit zone" }, visitorLog.Take());

        zone.GetComponent<BoxCollider>()!.Enabled = true;
        _s.Steps(1);
        Assert.Equal(new[] { "enter zone" }, visitorLog.Take());
    }

    /// <summary>
    /// Neither object moves when the zone wakes up, so the overlap has to be found from the
    /// activation alone. SetActive itself reports nothing; the enter waits for the next step.
    /// </summary>
    [Fact]
    public void ATriggerThatBecomesActiveAroundAColliderReportsEnterAtTheNextStep()
    {
        var (zone, zoneLog) = _s.TriggerBox("zone", Vector3.Zero, new Vector3(2, 2, 2));
        zone.SetActive(false);
        _s.Visitor("car", Vector3.Zero);
        _s.Steps(5);

        zone.SetActive(true);
        Assert.Empty(zoneLog.Reports);
        _s.Steps(1);
        Assert.Equal(new[] { "enter car" }, zoneLog.Take());
        _s.Steps(1);
        Assert.Equal(new[] { "stay car" }, zoneLog.Take());
    }

    /// <summary>
    /// Zone A spans x from -1 to 1 and zone B from 0.5 to 2.5. The car starts at -0.5, in A only,
    /// and then moves to 0.75, inside both, so it enters A one step before B.
    /// </summary>
    [Fact]
    public void AVisitorSwitchedOffDuringTheReportsGetsNoFurtherStayAndLeavesAtTheNextStep()
    {
        var (zoneA, _) = _s.TriggerBox("A", Vector3.Zero, new Vector3(2, 2, 2));
        var switcher = zoneA.AddComponent<SwitchOffVisitorOnStay>();
        var (_, logB) = _s.TriggerBox("B", new Vector3(1.5f, 0, 0), new Vector3(2, 2, 2));
        var (_, car, _) = _s.Visitor("car", new Vector3(-0.5f, 0, 0));
        _s.Steps(1);
        car.Position = new Vector3(0.75f, 0, 0);
        _s.Steps(1);
        Assert.Equal(new[] { "enter car" }, logB.Take());

        // A's stay report comes first and switches the car's collider off.
        switcher.Armed = true;
        _s.Steps(1);
        // B's stay was due in this same step, but a collider switched off while reports are going
        // out gets no more of them. The exit follows at the next step, and only once.
        Assert.Empty(logB.Reports);
        _s.Steps(1);
        Assert.Equal(new[] { "exit car" }, logB.Take());
        _s.Steps(2);
        Assert.Empty(logB.Reports);
    }

    sealed class SwitchOffVisitorOnStay : Component
    {
        /// <summary>
        /// Stays false while the overlaps are being set up, so A's earlier stay reports leave the
        /// car's collider on.
        /// </summary>
        public bool Armed;

        protected internal override void OnTriggerStay(Collider other)
        {
            if (Armed) other.Enabled = false;
        }
    }

    // A standing capsule (radius 0.3, height 4, its caps centred at y ±1.7) and a box turned 45°
    // about y, met by a sphere of radius 0.25 whose box touches theirs in every case.
    [Theory]
    [InlineData("capsule", 0.5f, 1.5f, 0f, true)]
    [InlineData("capsule", 0.5f, 2.1f, 0f, false)]
    [InlineData("capsule", 0f, 2.2f, 0f, true)]
    [InlineData("turned box", 0.9f, 0f, 0f, true)]
    [InlineData("turned box", 0.7f, 0f, 0.7f, false)]
    public void OverlapsAreTestedOnTheShapesNotTheirBounds(string shape, float x, float y, float z, bool overlaps)
    {
        // The capsule and the ball touch when the ball's centre is within 0.3 + 0.25 = 0.55 of the
        // capsule's middle line. At (0.5, 1.5) the distance is 0.5, a hit; at (0.5, 2.1) it is
        // √(0.5² + 0.4²) ≈ 0.64 from the cap's centre, a miss; at (0, 2.2) it is 0.5, a hit.
        var zone = _s.Object("zone", Vector3.Zero, g =>
        {
            if (shape == "capsule") PhysicsScene.Capsule(g, 0.3f, 4f, trigger: true);
            else PhysicsScene.Box(g, Vector3.One, trigger: true);
            g.AddComponent<TriggerLog>();
        });
        // Turned by 45° the unit box has an edge at x ≈ 0.707, so a ball at 0.9 is about 0.19 away
        // and touches. At (0.7, 0, 0.7) the ball faces a flat side: its centre is 0.99 out, 0.49
        // from the face, more than its radius of 0.25.
        zone.Transform.Rotation = shape == "capsule" ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        _s.Visitor("ball", new Vector3(x, y, z));
        _s.Steps(1);
        Assert.Equal(overlaps, zone.GetComponent<TriggerLog>()!.Reports.Contains("enter ball"));
    }

    /// <summary>
    /// The two zones and the rock overlap one another but none of them is given a body here, so
    /// their pairs stay silent.
    /// </summary>
    [Fact]
    public void StaticCollidersNeverReportEachOtherNorDoCollidersOfOneBody()
    {
        var (_, zoneLog) = _s.TriggerBox("zone", Vector3.Zero, new Vector3(2, 2, 2));
        _s.Object("rock", Vector3.Zero, g => PhysicsScene.Box(g, Vector3.One));
        _s.TriggerBox("other zone", new Vector3(0.5f, 0, 0), new Vector3(2, 2, 2));
        // The robot stands at x = 10, clear of the others, so the only overlap it could report is
        // between its own trigger sphere and its own box.
        var self = _s.Object("robot", new Vector3(10, 0, 0), g =>
        {
            PhysicsScene.Body(g, kinematic: true);
            PhysicsScene.Sphere(g, 1f, trigger: true);
            PhysicsScene.Box(g, Vector3.One);
            g.AddComponent<TriggerLog>();
        });
        _s.Steps(3);
        Assert.Empty(zoneLog.Reports);
        Assert.Empty(self.GetComponent<TriggerLog>()!.Reports);
    }

    /// <summary>
    /// Neither collider is solid here. The body on one side is enough for the pair to count, and
    /// both sides are told.
    /// </summary>
    [Fact]
    public void TwoTriggersReportEachOtherWhenOneHasABody()
    {
        var (_, zoneLog) = _s.TriggerBox("zone", Vector3.Zero, new Vector3(2, 2, 2));
        var pickup = _s.Object("bonus", new Vector3(0.5f, 0, 0), g =>
        {
            PhysicsScene.Body(g, kinematic: true);
            PhysicsScene.Sphere(g, 0.3f, trigger: true);
            g.AddComponent<TriggerLog>();
        });
        _s.Steps(1);
        Assert.Equal(new[] { "enter bonus" }, zoneLog.Take());
        Assert.Equal(new[] { "enter zone" }, pickup.GetComponent<TriggerLog>()!.Take());
    }

    [Fact]
    public void AMovingTriggerFindsBodiesThatSleep()
    {
        _s.Floor();
        var log = _s.Object("log", new Vector3(3, 0.25f, 0), g =>
        {
            PhysicsScene.Body(g);
            PhysicsScene.Box(g, new Vector3(0.5f, 0.5f, 0.5f));
        });
        _s.Steps(150);
        // Makes sure that the log really sleeps before the trigger comes near; an awake body could
        // be found through its own movement.
        Assert.True(log.GetComponent<Rigidbody>()!.IsSleeping);

        var (_, car, carLog) = _s.Visitor("car", new Vector3(-3, 0.5f, 0), 0.1f);
        // The pickup has no log of its own. Its collider belongs to the car's body once it is a
        // child of the car, so its reports arrive in carLog.
        _s.Object("pickup", Vector3.Zero, g =>
        {
            PhysicsScene.Sphere(g, 1f, trigger: true);
            g.Transform.SetParent(car.Transform, keepWorldPose: false);
        });
        // The log's near face is at x = 2.75 and the trigger reaches 1 ahead of the car, so they
        // meet when the car is at 1.75, after 19 moves of 0.25 from -3. The limit of 30 moves ends
        // the loop if no enter ever comes.
        for (var i = 0; i < 30 && !carLog.Reports.Contains("enter log"); i++)
        {
            car.Position += new Vector3(0.25f, 0, 0);
            _s.Steps(1);
        }
        Assert.Contains("enter log", carLog.Reports);
    }

    /// <summary>
    /// The zone has no body that moves and the visitor stands still, so the change of the zone's
    /// transform is the only thing that can bring the overlap to light.
    /// </summary>
    [Fact]
    public void AStaticTriggerMovedByItsTransformFindsAVisitorStandingStill()
    {
        var (zone, zoneLog) = _s.TriggerBox("zone", new Vector3(10, 0, 0), new Vector3(2, 2, 2));
        _s.Visitor("car", Vector3.Zero);
        _s.Steps(2);
        Assert.Empty(zoneLog.Reports);

        zone.Transform.Position = new Vector3(0.5f, 0, 0);
        _s.Steps(1);
        Assert.Equal(new[] { "enter car" }, zoneLog.Take());
    }

    // Moves reach the physics through the transforms themselves: a collider two levels down, one
    // switched off and on again, and one on an object that got its collider later must all follow.
    [Theory]
    [InlineData("grandchild")]
    [InlineData("switched off and on")]
    [InlineData("second collider")]
    public void ATriggerFollowsTheMovesOfItsAncestors(string setUp)
    {
        var root = _s.Object("root", new Vector3(10, 0, 0));
        var arm = _s.Object("arm", new Vector3(10, 0, 0));
        // The zone has to end up with no offset from the root, so these SetParent calls rely on
        // world poses being kept. With local poses kept instead, it would stand at x = 30 and miss
        // the car after the move below.
        arm.Transform.SetParent(root.Transform);
        var (zone, zoneLog) = _s.TriggerBox("zone", new Vector3(10, 0, 0), new Vector3(1, 1, 1));
        zone.Transform.SetParent(arm.Transform);
        _s.Visitor("car", Vector3.Zero);
        _s.Steps(2);
        // The step between off and on lets the physics see the collider gone, so that it is
        // registered afresh and must be tied to its ancestors again.
        if (setUp == "switched off and on")
        {
            var box = zone.GetComponent<BoxCollider>()!;
            box.Enabled = false;
            _s.Steps(1);
            box.Enabled = true;
            _s.Steps(1);
        }
        // Switching the later collider off must not stop the zone's first one from following the
        // transforms.
        if (setUp == "second collider")
        {
            var extra = PhysicsScene.Sphere(zone, 0.1f, trigger: true);
            _s.Steps(1);
            extra.Enabled = false;
            _s.Steps(1);
        }
        // All of the preparation happens ten units from the car, so any report here would be a
        // false one.
        Assert.Empty(zoneLog.Take());

        // Only the root is moved. The zone then spans x from 0 to 1 and touches the car at the
        // origin; at -10 it is clear again.
        root.Transform.Position = new Vector3(0.5f, 0, 0);
        _s.Steps(1);
        Assert.Equal(new[] { "enter car" }, zoneLog.Take());
        root.Transform.Position = new Vector3(-10, 0, 0);
        _s.Steps(1);
        Assert.Equal(new[] { "exit car" }, zoneLog.Take());
    }

    sealed class Toggler : Component
    {
        public List<Collider> Targets = new();
        public Random Random = null!;
        /// <summary>
        /// Switches one random target over, on to off or off to on, in the middle of the step's
        /// reports, where other pairs may still be waiting for theirs.
        /// </summary>
        void Flip() => Targets[Random.Next(Targets.Count)].Enabled ^= true;
        protected internal override void OnTriggerEnter(Collider other) => Flip();
        protected internal override void OnTriggerStay(Collider other) => Flip();
        protected internal override void OnTriggerExit(Collider other) => Flip();
    }

    // Records of ended registrations serve new ones: however often colliders go and come back,
    // every pair must read enter, stays, exit, and a new enter only after an exit.
    [Fact]
    public void CollidersSwitchedOffAndOnAtRandomKeepEveryPairsReportsInOrder()
    {
        // Fixed seeds, here and in the Toggler, make the same run of switches come back each time,
        // so a failure can be repeated.
        var random = new Random(11);
        var zones = new List<(BoxCollider Box, TriggerLog Log)>();
        for (var i = 0; i < 8; i++)
        {
            // Zones 2 wide stand 1.5 apart, so neighbours overlap by 0.5 and one car can be inside
            // two of them at once.
            var (zone, log) = _s.TriggerBox("zone" + i, new Vector3(i * 1.5f, 0, 0), new Vector3(2, 2, 2));
            zones.Add((zone.GetComponent<BoxCollider>()!, log));
        }
        // Reports themselves switch colliders, as a cut tree does from inside its stay report.
        zones[0].Box.GameObject.AddComponent(new Toggler { Targets = zones.Skip(1).Select(z => (Collider)z.Box).ToList(), Random = new Random(5) });
        var cars = new List<(GameObject Go, Collider Collider)>();
        for (var i = 0; i < 4; i++)
        {
            var (car, _, _) = _s.Visitor("car" + i, new Vector3(i * 3f, 0, 0), 0.4f);
            cars.Add((car, car.GetComponent<Collider>()!));
        }
        for (var step = 0; step < 600; step++)
        {
            foreach (var (box, _) in zones)
                if (random.Next(6) == 0) box.Enabled = !box.Enabled;
            foreach (var (go, collider) in cars)
            {
                if (random.Next(8) == 0) collider.Enabled = !collider.Enabled;
                // The cars jump anywhere from x = -1 to 11 and z = -1 to 1, along the whole row of
                // zones, so pairs begin and end by movement as well as by switching.
                go.Transform.Position = new Vector3(random.NextSingle() * 12f - 1f, 0, random.NextSingle() * 2f - 1f);
            }
            _s.Steps(1);
        }

        foreach (var (box, log) in zones)
        {
            // Replays the zone's whole log against the set of cars inside it: an enter must add a
            // new name, a stay must find it, an exit must remove it. Names may be left over at the
            // end, since a car can still be inside after the last step.
            var inside = new HashSet<string>();
            foreach (var report in log.Reports)
            {
                // Splits at the first space only: "enter car2" becomes "enter" and "car2", and a
                // name with spaces of its own would stay whole.
                var (kind, other) = (report[..report.IndexOf(' ')], report[(report.IndexOf(' ') + 1)..]);
                switch (kind)
                {
                    case "enter": Assert.True(inside.Add(other), $"{box.GameObject.Name}: a second enter of {other}"); break;
                    case "stay": Assert.Contains(other, inside); break;
                    default: Assert.True(inside.Remove(other), $"{box.GameObject.Name}: an exit of {other} that never entered"); break;
                }
            }
            // An empty log would pass the replay, so each zone must have seen at least one exit.
            Assert.Contains(log.Reports, r => r.StartsWith("exit", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void TriggersFollowTheScaleOfTheirObject()
    {
        var (zone, zoneLog) = _s.TriggerBox("zone", Vector3.Zero, new Vector3(1, 1, 1));
        var (_, car, _) = _s.Visitor("car", new Vector3(1.5f, 0, 0), 0.2f);
        _s.Steps(2);
        Assert.Empty(zoneLog.Reports);

        // The box's half width grows from 0.5 to 1.5 and now reaches the car's centre at x = 1.5.
        // Nothing else changes, so the scale alone must bring the enter.
        zone.Transform.LocalScale = new Vector3(3, 1, 1);
        _s.Steps(1);
        Assert.Equal(new[] { "enter car" }, zoneLog.Take());
        _ = car;
    }

    [Fact]
    public void LayersThatDoNotTouchDoNotReport()
    {
        // The zone goes on layer 3 and the car on layer 4. With that pair of layers switched off,
        // two full steps of overlap must report nothing.
        _s.World.SetLayerCollision(3, 4, false);
        var (zone, zoneLog) = _s.TriggerBox("zone", Vector3.Zero, new Vector3(2, 2, 2));
        zone.GetComponent<BoxCollider>()!.Layer = 3;
        var (car, _, _) = _s.Visitor("car", Vector3.Zero);
        car.GetComponent<SphereCollider>()!.Layer = 4;
        _s.Steps(2);
        Assert.Empty(zoneLog.Reports);

        _s.World.SetLayerCollision(3, 4, true);
        // The car moves to a layer that was never switched off against 3. The overlap already
        // exists, so the layer change must take effect on live colliders and give an enter at the
        // next step.
        car.GetComponent<SphereCollider>()!.Layer = 5;
        _s.Steps(1);
        Assert.Equal(new[] { "enter car" }, zoneLog.Take());
    }
}
