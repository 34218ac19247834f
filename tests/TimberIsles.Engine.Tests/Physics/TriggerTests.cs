/*
 * Puts a tagged trigger box and kinematic bodies into a headless host and checks when the zone
 * raises its enter and stay events. Zone hooks two counters to those events, Body makes the
 * colliders that tests move between Inside and Outside, and stepping the host lets physics report
 * the overlaps. The first report of a visit is the enter and later ones are stays, so the expected
 * counts follow from the number of steps. xUnit makes a new instance per test, so the counters
 * start at zero.
 */
using System.Numerics;
using TimberIsles.Engine.Physics;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.Testing;

namespace TimberIsles.Engine.Tests.Physics;

/// <summary>Zones driven by the physics world's own reports: one physics step per frame.</summary>
public class TriggerTests
{
    static readonly Vector3 Inside = Vector3.Zero;
    static readonly Vector3 Outside = new(20f, 0f, 0f);

    readonly HeadlessHost _host = new();
    int _enters;
    int _stays;

    /// <summary>
    /// Matches the 0.02 s physics step, so Step(n) means n rounds of reports.
    /// </summary>
    public TriggerTests() => _host.FrameTime = 0.02f;

    Trigger Zone(bool guard = false, float stayDelay = 0f, bool active = true)
    {
        var go = new GameObject("Zone");
        go.SetActive(active);
        var volume = go.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(4f, 2f, 4f);
        var zone = go.AddComponent<Trigger>();
        zone.ZoneTag = "Player";
        zone.UseActivationGuard = guard;
        zone.TriggerStayTimer = stayDelay;
        // This copy is the one that counts down, while TriggerStayTimer keeps the configured
        // delay; both must be set for the first visit to wait.
        zone.curTriggerStayTimer = stayDelay;
        zone.EnterEvent.Subscribe(() => _enters++);
        zone.StayEvent.Subscribe(() => _stays++);
        // Subscribing comes before joining the scene, so the very first report is already counted.
        _host.Add(go);
        return zone;
    }

    /// <summary>A body the test moves by hand (kinematic, so nothing pushes it).</summary>
    GameObject Body(string tag, Vector3 at)
    {
        var go = new GameObject(tag) { Tag = tag };
        go.Transform.Position = at;
        go.AddComponent<Rigidbody>().IsKinematic = true;
        go.AddComponent<BoxCollider>();
        _host.Add(go);
        return go;
    }

    [Fact]
    public void CollidersWithAnotherTagRaiseNeitherEvent()
    {
        Zone();
        Body("Saw", Inside);
        Body("Untagged", Inside);

        _host.Step(10);

        Assert.Equal((0, 0), (_enters, _stays));
    }

    [Fact]
    public void ATaggedColliderRaisesEnterOnceAndStayEveryStep()
    {
        Zone();
        Body("Player", Inside);

        _host.Step(5);

        Assert.Equal((1, 4), (_enters, _stays));
    }

    /// <summary>
    /// 25 stay reports of 0.02 s use up the 0.5 s delay without raising, and the 26th raises.
    /// </summary>
    [Fact]
    public void TheStayDelayCountsDownOnceThenEveryReportRaises()
    {
        var zone = Zone(stayDelay: 0.5f);
        var vehicle = Body("Player", Inside);

        // The enter, then 25 stay reports that count the delay down.
        _host.Step(26);
        Assert.Equal(0, _stays);
        _host.Step();
        Assert.Equal(1, _stays);

        // Later visits raise at once: the delay is not reset.
        vehicle.Transform.Position = Outside;
        _host.Step(2);
        vehicle.Transform.Position = Inside;
        // Four steps back inside give one enter and three stays, which with the earlier stay makes
        // four.
        _host.Step(4);
        Assert.Equal(4, _stays);
        Assert.Equal(2, _enters);
        Assert.Equal(0.5f, zone.TriggerStayTimer);
    }

    [Fact]
    public void AGuardedZoneThatWakesAroundTheVehicleStaysQuietUntilItLeaves()
    {
        var vehicle = Body("Player", Inside);
        // The zone is added switched off, so the vehicle already stands inside when it wakes.
        var zone = Zone(guard: true, active: false);
        _host.Step(30);

        zone.GameObject.SetActive(true);
        _host.Step(60);
        Assert.Equal((0, 0), (_enters, _stays));
        Assert.True(zone.GuardBlocking);

        vehicle.Transform.Position = Outside;
        _host.Step(2);
        vehicle.Transform.Position = Inside;
        _host.Step(4);
        Assert.Equal((1, 3), (_enters, _stays));
    }

    [Fact]
    public void AGuardedZoneEnteredWellAfterItWokeRaisesAtOnce()
    {
        var vehicle = Body("Player", Outside);
        var zone = Zone(guard: true, active: false);

        zone.GameObject.SetActive(true);
        // The guard's clock starts at activation, so the second stepped below passes before the
        // vehicle arrives.
        Assert.Equal(_host.Runtime.Clock.Time, zone.GuardStartTime);
        _host.StepSeconds(1.0);
        vehicle.Transform.Position = Inside;
        _host.Step(3);

        Assert.Equal((1, 2), (_enters, _stays));
        Assert.False(zone.GuardBlocking);
    }

    [Fact]
    public void AnyColliderLeavingAGuardedZoneOpensIt()
    {
        Body("Player", Inside);
        var log = Body("Untagged", Inside);
        var zone = Zone(guard: true);
        _host.Step(5);
        Assert.Equal(0, _stays);

        // The player's body never moves; an untagged body leaving is enough to let its stay
        // reports through.
        log.Transform.Position = Outside;
        _host.Step(3);

        Assert.False(zone.GuardBlocking);
        Assert.True(_stays >= 2);
    }
}
