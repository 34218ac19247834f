/*
 * Checks the rule in PlayInvariants that a type's log counter equals the logs on the back plus
 * those flying onto it. Start loads a save with a chosen number of type 1 logs, and Touching puts
 * a log beside the vehicle for it to take. One test runs the check after each frame while two logs
 * fly up; the other raises a counter with no log behind it and expects a report.
 */
using System.Numerics;
using TimberIsles.Autoplay;
using TimberIsles.Engine.Physics;
using TimberIsles.Engine.Testing;
using TimberIsles.Game.Core;
using TimberIsles.Game.Tests.Support;
using TimberIsles.Game.Vehicle;

namespace TimberIsles.Game.Tests.Autoplay;

/// <summary>The play check of the log counters against the back and the logs flying onto it.</summary>
public class LogCounterCheckTests : GameTest
{
    static (HeadlessHost Host, Player Player, PlayInvariants Check) Start(int landed)
    {
        // Level 13 must leave room for the largest case: 138 landed logs and the two taken during
        // the test make 140.
        var host = Host(Store((SaveKeys.BackpackLevel, 13), ("LogsCount1", landed)));
        new TestWorld().StartIn(host);
        var check = new PlayInvariants(host.Runtime);
        Assert.True(check.Check());
        return (host, Player.instance!, check);
    }

    static DroppedLog Touching(HeadlessHost host, Player player, int type)
    {
        var go = LogTemplates.Build(type);
        go.Transform.Position = player.Transform.Position + new Vector3(1.5f, 0.2f, 0f);
        go.GetComponent<Rigidbody>()!.IsKinematic = true;
        host.Add(go);
        var log = go.GetComponent<DroppedLog>()!;
        log.SetToCollectable();
        return log;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(60)]
    // The top of a full back stands some nine metres above the vehicle.
    [InlineData(138)]
    public void LogsFlyingOntoTheBackAreCountedInTheAirWhereverTheirSlotIs(int landed)
    {
        var (host, player, check) = Start(landed);
        var first = Touching(host, player, 3);
        host.Step();
        Assert.True(check.Check(), string.Join("\n", check.Violations));
        // A second log is taken when the first is near its slot (on a high load, far above the vehicle).
        var height = 0f;
        // Stops after 13 frames, or sooner once the first log is beyond FlightRadius, because the
        // second log must join while the first is still in the air.
        for (var frame = 0; frame < 13 && height <= PlayInvariants.FlightRadius; frame++)
        {
            host.Step();
            Assert.True(check.Check(), string.Join("\n", check.Violations));
            height = Vector3.Distance(first.Transform.Position, player.Transform.Position);
        }
        Assert.True(first.IsFlying);
        Touching(host, player, 6);
        for (var frame = 0; frame < 30; frame++)
        {
            host.Step();
            Assert.True(check.Check(), string.Join("\n", check.Violations));
        }
        Assert.Equal(landed + 2, player.curBackLogs);
        Assert.Equal((1, 1), (UiManager.LogsCount(3), UiManager.LogsCount(6)));
        // Without this the high load could pass without its log ever having flown beyond the
        // radius.
        if (landed == 138) Assert.True(height > PlayInvariants.FlightRadius, $"the first log rose only {height} m");
    }

    [Fact]
    public void ACountedLogNeitherOnTheBackNorInTheAirIsReported()
    {
        var (_, _, check) = Start(138);

        UiManager.AddLog(3, 1);

        Assert.False(check.Check());
        Assert.Contains("log counter 3 is 1, but 0 are on the back and 0 flying onto it", Assert.Single(check.Violations));
    }
}
