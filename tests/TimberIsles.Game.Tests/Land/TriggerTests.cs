/*
 * Checks the zone that raises enter and stay events for colliders with its tag, with an optional
 * delay before the first stay and an optional guard against bodies already inside when it wakes.
 * Zone builds the trigger and Body the collider, while Hooks delivers enter, stay and exit reports
 * by hand, so a test decides their exact number and order. The events count into _enters and
 * _stays, which start at zero for each test because xUnit creates a new instance of the class.
 */
using TimberIsles.Engine.Physics;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.Testing;
using TimberIsles.Game.Land;
using TimberIsles.Game.Tests.Support;

namespace TimberIsles.Game.Tests.Land;

public class TriggerTests : GameTest
{
    readonly HeadlessHost _host = Host();
    int _enters;
    int _stays;

    /// <summary>
    /// The zone is set up in full before it joins the host, so it wakes with its final tag, guard
    /// and delay. The configured delay and the running countdown are separate fields and both need
    /// the value. With active false it does not wake until the test activates it.
    /// </summary>
    Trigger Zone(bool guard = false, float stayDelay = 0f, bool active = true)
    {
        var go = new GameObject("Zone");
        go.SetActive(active);
        go.AddComponent<BoxCollider>().IsTrigger = true;
        var zone = go.AddComponent<Trigger>();
        zone.ZoneTag = "Player";
        zone.UseActivationGuard = guard;
        zone.TriggerStayTimer = stayDelay;
        zone.curTriggerStayTimer = stayDelay;
        zone.EnterEvent.Subscribe(() => _enters++);
        zone.StayEvent.Subscribe(() => _stays++);
        _host.Add(go);
        return zone;
    }

    Collider Body(string tag)
    {
        var go = new GameObject(tag) { Tag = tag };
        var collider = go.AddComponent<BoxCollider>();
        _host.Add(go);
        return collider;
    }

    /// <summary>One physics step with the collider inside (the world reports a stay per step).</summary>
    void StayFor(Trigger zone, Collider c, int steps)
    {
        for (var i = 0; i < steps; i++) Hooks.Stay(zone, c);
    }

    [Fact]
    public void CollidersWithAnotherTagRaiseNeitherEvent()
    {
        var zone = Zone();
        var saw = Body("Saw");
        var log = Body("Untagged");

        Hooks.Enter(zone, saw);
        StayFor(zone, saw, 5);
        Hooks.Enter(zone, log);
        StayFor(zone, log, 5);

        Assert.Equal((0, 0), (_enters, _stays));
    }

    [Fact]
    public void ATaggedColliderRaisesEnterOnceAndStayEveryStep()
    {
        var zone = Zone();
        var vehicle = Body("Player");

        Hooks.Enter(zone, vehicle);
        StayFor(zone, vehicle, 4);

        Assert.Equal((1, 4), (_enters, _stays));
    }

    [Fact]
    public void TheStayDelayCountsDownOnceThenEveryReportRaises()
    {
        var zone = Zone(stayDelay: 0.5f);
        var vehicle = Body("Player");

        // Twenty-five silent reports use up the delay of 0.5, about 0.02 each, and the 26th is the
        // first to raise. Three more after the return make 4.
        StayFor(zone, vehicle, 25);
        Assert.Equal(0, _stays);
        StayFor(zone, vehicle, 1);
        Assert.Equal(1, _stays);

        // Later visits raise at once: the delay is not reset.
        Hooks.Exit(zone, vehicle);
        Hooks.Enter(zone, vehicle);
        StayFor(zone, vehicle, 3);
        Assert.Equal(4, _stays);
        Assert.Equal(0.5f, zone.TriggerStayTimer);
    }

    [Fact]
    public void AGuardedZoneThatWakesAroundTheVehicleStaysQuietUntilItLeaves()
    {
        var vehicle = Body("Player");
        var zone = Zone(guard: true, active: false);
        _host.Step(30);

        zone.GameObject.SetActive(true);
        // Entering at the very moment of waking counts as having been inside already. Waiting 60
        // steps does not lift the block; only the exit does, and the next enter then raises as
        // usual.
        Hooks.Enter(zone, vehicle);
        _host.Step(60);
        StayFor(zone, vehicle, 10);
        Assert.Equal((0, 0), (_enters, _stays));
        Assert.True(zone.GuardBlocking);

        Hooks.Exit(zone, vehicle);
        Hooks.Enter(zone, vehicle);
        StayFor(zone, vehicle, 3);
        Assert.Equal((1, 3), (_enters, _stays));
    }

    [Fact]
    public void AGuardedZoneEnteredWellAfterItWokeRaisesAtOnce()
    {
        var vehicle = Body("Player");
        var zone = Zone(guard: true, active: false);

        zone.GameObject.SetActive(true);
        Assert.Equal((float)_host.Runtime.Clock.Time, zone.GuardStartTime);
        // The second between waking and entering is what tells this case from a body that was
        // already inside, so the guard lets the first enter through.
        _host.StepSeconds(1.0);
        Hooks.Enter(zone, vehicle);
        StayFor(zone, vehicle, 2);

        Assert.Equal((1, 2), (_enters, _stays));
        Assert.False(zone.GuardBlocking);
    }

    [Fact]
    public void AnyColliderLeavingAGuardedZoneOpensIt()
    {
        var vehicle = Body("Player");
        var log = Body("Untagged");
        var zone = Zone(guard: true);

        // The exit is not filtered by tag, unlike enter and stay: an untagged log opens the guard,
        // and the vehicle's reports then count.
        Hooks.Exit(zone, log);
        StayFor(zone, vehicle, 2);

        Assert.False(zone.GuardBlocking);
        Assert.Equal(2, _stays);
    }
}
