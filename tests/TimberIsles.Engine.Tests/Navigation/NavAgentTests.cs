/*
 * Checks how a NavAgent walks: its way round blocked ground, its speeding up, braking and turning,
 * its stops, and the kinematic body it carries. Robot puts an agent into a headless host, the test
 * sets a destination, and frames are stepped by hand with position, velocity and remaining
 * distance read in between. The map belongs to the host's runtime, so ground blocked through _map
 * changes the routes of the agents. xUnit makes a new instance for each test case, so host and map
 * start afresh. The expected figures rest on frames of 1/60 second.
 */
using System.Numerics;
using TimberIsles.Engine.Mathematics;
using TimberIsles.Engine.Navigation;
using TimberIsles.Engine.Physics;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.Testing;
using TimberIsles.Engine.Tests.Physics;

namespace TimberIsles.Engine.Tests.Navigation;

public class NavAgentTests
{
    readonly HeadlessHost _host = new();
    readonly NavMap _map;

    public NavAgentTests()
    {
        // The running game's map: one platform with a 4 × 4 building in the middle.
        _map = NavMap.Of(_host.Runtime);
        _map.AddWalkable(Vector3.Zero, new Vector2(20, 20));
        _map.AddBlocked(Vector3.Zero, new Vector2(4, 4));
    }

    /// <summary>
    /// Runs build before the agent is added and before the object joins the host, so a body or
    /// collider made there is already present when the agent goes live. The default figures give 2
    /// units/s after half a second.
    /// </summary>
    NavAgent Robot(Vector3 at, Action<GameObject>? build = null)
    {
        var go = new GameObject("robot");
        go.Transform.LocalPosition = at;
        build?.Invoke(go);
        var agent = go.AddComponent<NavAgent>();
        agent.Speed = 2f;
        agent.Acceleration = 4f;
        agent.AngularSpeed = 360f;
        _host.Add(go);
        return agent;
    }

    /// <summary>Steps frames until the agent stops; the positions it passed through.</summary>
    List<Vector3> WalkToTheEnd(NavAgent agent, int maxFrames = 1200)
    {
        var trail = new List<Vector3>();
        // The cap of 1200 frames is 20 seconds. Reaching it raises no failure here, so the caller
        // has to check where the agent ended.
        for (var i = 0; i < maxFrames; i++)
        {
            _host.Step();
            trail.Add(agent.Transform.Position);
            // Both conditions are needed: a slow agent may be within the stopping distance while
            // it still brakes, and one that has not set off has zero velocity far from its goal.
            // Without a path the distance is infinite and the loop runs to the cap.
            if (agent.RemainingDistance <= agent.StoppingDistance + 1e-4f && agent.Velocity == Vector3.Zero) break;
        }
        return trail;
    }

    [Fact]
    public void AnAgentReachesAPointBehindABuildingWithoutEnteringIt()
    {
        var agent = Robot(new Vector3(-6, 0.5f, 0));
        var target = new Vector3(6, 0, 0.5f);
        Assert.True(agent.SetDestination(target));
        Assert.False(agent.PathPending);
        // Read before any frame, so the path is there as soon as SetDestination returns. The
        // straight line alone measures about 12.01.
        Assert.True(agent.RemainingDistance > 12f);

        var trail = WalkToTheEnd(agent);

        Assert.True(agent.RemainingDistance < 0.05f);
        Assert.True(Vector2.Distance(new Vector2(6, 0.5f), new Vector2(agent.Transform.Position.X, agent.Transform.Position.Z)) < 0.05f);
        // The target lies at y 0, yet the agent keeps the height it started with.
        Assert.Equal(0.5f, agent.Transform.Position.Y);
        Assert.DoesNotContain(trail, p => MathF.Abs(p.X) < 2f && MathF.Abs(p.Z) < 2f);
    }

    [Fact]
    public void AnAgentStandsStillWhileGameTimeIsStopped()
    {
        var agent = Robot(new Vector3(-6, 0, -6));
        agent.SetDestination(new Vector3(6, 0, -6));
        _host.Step(10);
        var at = agent.Transform.Position;

        // Host frames go on while the clock's scale is 0, so an agent moving by frame count
        // instead of game time would fail here.
        _host.Runtime.Clock.TimeScale = 0f;
        _host.Step(60);
        Assert.Equal(at, agent.Transform.Position);

        _host.Runtime.Clock.TimeScale = 1f;
        _host.Step(1);
        Assert.NotEqual(at, agent.Transform.Position);
    }

    [Fact]
    public void AnAgentSpeedsUpAtItsAccelerationAndNeverPassesItsSpeed()
    {
        var agent = Robot(new Vector3(-8, 0, -8));
        agent.SetDestination(new Vector3(8, 0, -8));
        _host.Step(15);
        // A quarter of a second at 4 units/s²: 1 unit/s.
        Assert.Equal(1f, agent.Velocity.Length(), 1);
        var top = 0f;
        for (var i = 0; i < 300; i++)
        {
            _host.Step();
            top = MathF.Max(top, agent.Velocity.Length());
        }
        // Equality checks both sides: the speed reaches 2 and does not pass it. The 16 units take
        // over 8 seconds, so after 315 frames (5.25 seconds) the agent is still walking.
        Assert.Equal(2f, top, 3);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    public void AnAgentBrakesToStopAtItsStoppingDistance(float stoppingDistance)
    {
        var agent = Robot(new Vector3(-8, 0, -8));
        agent.StoppingDistance = stoppingDistance;
        agent.SetDestination(new Vector3(6, 0, -8));
        var speeds = new List<float>();
        for (var i = 0; i < 600; i++)
        {
            _host.Step();
            speeds.Add(agent.Velocity.Length());
        }
        // A stopping distance of 1.5 ends the walk at x = 4.5. The 14 units take about 7.5
        // seconds, which the 600 frames (10 seconds) cover.
        Assert.Equal(6f - stoppingDistance, agent.Transform.Position.X, 2);
        // Braking is gradual: no frame drops more speed than the acceleration allows (plus the last stop).
        var drops = speeds.Zip(speeds.Skip(1), (a, b) => a - b).Where(d => d > 0).ToList();
        Assert.True(drops.Take(drops.Count - 1).All(d => d <= 4f / 60f + 1e-3f), $"largest drop {drops.Max()}");
    }

    [Fact]
    public void AnAgentTurnsTowardItsHeadingAtItsAngularSpeed()
    {
        var agent = Robot(new Vector3(-8, 0, -8));
        agent.AngularSpeed = 90f;
        // Facing +z, sent along +x: a quarter turn takes a second.
        agent.SetDestination(new Vector3(8, 0, -8));
        _host.Step(30);
        Assert.Equal(45f, MathX.Angle(Quaternion.Identity, agent.Transform.Rotation), 0);
        // 70 frames at 90° a second would make 105°, so this also shows that the turn ends at the
        // heading and does not overshoot.
        _host.Step(40);
        Assert.True(Vector3.Dot(agent.Transform.Forward, Vector3.UnitX) > 0.9999f);
    }

    [Fact]
    public void ADestinationOffTheMapLeadsToTheNearestWalkablePoint()
    {
        var agent = Robot(new Vector3(-6, 0, 3));
        // The asked point is replaced by one on the map, which is why the call succeeds and the
        // path counts as complete, not partial.
        Assert.True(agent.SetDestination(new Vector3(40, 0, 3)));
        Assert.Equal(PathStatus.Complete, agent.PathStatus);
        WalkToTheEnd(agent);
        // The platform's edge, straight across from the asked point.
        Assert.True(Vector3.Distance(new Vector3(10, 0, 3), agent.Transform.Position) < 0.02f, $"{agent.Transform.Position}");
    }

    [Fact]
    public void WithoutAPathTheRemainingDistanceIsUnknown()
    {
        var agent = Robot(new Vector3(-6, 0, 3));
        Assert.False(agent.HasPath);
        Assert.Equal(float.PositiveInfinity, agent.RemainingDistance);
        agent.SetDestination(new Vector3(-6, 0, 5));
        Assert.Equal(2f, agent.RemainingDistance, 3);
        agent.ResetPath();
        Assert.Equal(float.PositiveInfinity, agent.RemainingDistance);
    }

    [Fact]
    public void AStoppedAgentHoldsItsPlaceAndKeepsItsPath()
    {
        var agent = Robot(new Vector3(-8, 0, -8));
        agent.SetDestination(new Vector3(8, 0, -8));
        _host.Step(20);
        agent.IsStopped = true;
        // Taken right after the flag is set and compared exactly 20 frames later: a stop by
        // IsStopped has no braking distance.
        var at = agent.Transform.Position;
        _host.Step(20);
        Assert.Equal(at, agent.Transform.Position);
        // No new destination is given, so arriving at x = 8 proves that the old path was kept.
        agent.IsStopped = false;
        WalkToTheEnd(agent);
        Assert.Equal(8f, agent.Transform.Position.X, 2);
    }

    [Fact]
    public void AnAgentGoesRoundABuildingRaisedOnItsWay()
    {
        var agent = Robot(new Vector3(-8, 0, 6));
        agent.SetDestination(new Vector3(8, 0, 6));
        _host.Step(10);
        // Raised after the path was found, across x -1 to 1 and z 3 to 9. The agent has to find a
        // new way without another SetDestination.
        _map.AddBlocked(new Vector3(0, 0, 6), new Vector2(2, 6));

        var trail = WalkToTheEnd(agent);
        Assert.DoesNotContain(trail, p => MathF.Abs(p.X) < 1f && p.Z is > 3f and < 9f);
        Assert.Equal(8f, agent.Transform.Position.X, 2);
    }

    [Fact]
    public void AnAgentMovesItsKinematicBodyAndTriggersSeeIt()
    {
        var zone = new GameObject("zone");
        zone.Transform.LocalPosition = new Vector3(6, 0, 6);
        PhysicsScene.Box(zone, new Vector3(1, 2, 1), trigger: true);
        var zoneLog = zone.AddComponent<TriggerLog>();
        _host.Add(zone);
        var agent = Robot(new Vector3(-6, 0, 6), g =>
        {
            PhysicsScene.Body(g, kinematic: true);
            PhysicsScene.Sphere(g, 0.3f);
        });

        agent.SetDestination(new Vector3(6, 0, 6));
        WalkToTheEnd(agent);
        _host.Step(3);
        // Stays go on for as long as the robot stands in the zone, so just the first two reports
        // are compared.
        Assert.Equal(new[] { "enter robot", "stay robot" }, zoneLog.Reports.Take(2));
        Assert.Equal(agent.Transform.Position, agent.GetComponent<Rigidbody>()!.Position);
    }
}
