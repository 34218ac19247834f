/*
 * Checks how the vehicle's backpack is filled, shown, emptied and rebuilt from a save. Two records
 * are compared throughout: the per-type counters in UiManager, which rise as soon as a log is
 * taken, and the slots on the back, which fill only when the log's flight lands. Log and Touch
 * send a real dropped log through physics and flight, while Load fills counters and slots directly
 * for tests that need no flight. The last tests follow the delay after which a dropped log becomes
 * collectable.
 */
using System.Numerics;
using TimberIsles.Autoplay;
using TimberIsles.Engine.Physics;
using TimberIsles.Engine.Rendering;
using TimberIsles.Engine.Storage;
using TimberIsles.Engine.Testing;
using TimberIsles.Game.Bonuses;
using TimberIsles.Game.Core;
using TimberIsles.Game.Tests.Support;
using TimberIsles.Game.Vehicle;

namespace TimberIsles.Game.Tests.Vehicle;

public class BackpackTests : GameTest
{
    static (HeadlessHost Host, Player Player) Start(MemoryPreferences? prefs = null)
    {
        var host = Host(prefs);
        new TestWorld().StartIn(host);
        return (host, Player.instance!);
    }

    /// <summary>
    /// A log lying out of the vehicle's reach; <see cref="Touch"/> moves it into the pickup volume.
    /// Kinematic, so that logs put on one spot do not push each other about.
    /// </summary>
    static DroppedLog Log(HeadlessHost host, int type, bool collectable = true)
    {
        var go = LogTemplates.Build(type);
        go.Transform.LocalPosition = new Vector3(30f, LogTemplates.RestHeight(type), 30f);
        go.GetComponent<Rigidbody>()!.IsKinematic = true;
        host.Add(go);
        var log = go.GetComponent<DroppedLog>()!;
        // Skipping this leaves the log untagged until its own delay has run out.
        if (collectable) log.SetToCollectable();
        return log;
    }

    /// <summary>Puts the log beside the vehicle; the next physics step reports it entering the pickup volume.</summary>
    static void Touch(Player player, DroppedLog log) =>
        log.Transform.Position = player.Transform.Position + new Vector3(1f, 0.2f, 0f);

    /// <summary>Puts logs on the back as a robot garage's hand-over does: counter first, then the slot.</summary>
    static void Load(Player player, params int[] types)
    {
        // For types 1, 2, 1 this fills slots 0, 1 and 2 in that order and leaves the counters at
        // two of type 1 and one of type 2.
        foreach (var t in types)
        {
            UiManager.AddLog(t, UiManager.LogsCount(t) + 1);
            player.AddLog(t);
        }
    }

    /// <summary>
    /// Lists the types from the bottom slot up. Hidden slots must be skipped by their active state,
    /// because the type array holds a value for empty slots too: slot 5 reads type 1 in the rebuild
    /// test although nothing lies there.
    /// </summary>
    static int[] ShownTypes(Player player)
    {
        var types = new List<int>();
        for (var i = 0; i < player.BackLogs.Length; i++)
            if (player.BackLogs[i].ActiveSelf) types.Add(player.BackLogsTypes[i]);
        return types.ToArray();
    }

    static Material SlotMaterial(Player player, int slot) => player.BackLogs[slot].GetComponentInChildren<MeshRenderer>(true)!.Material;

    /// <summary>
    /// Capacity is 20 at level 1 and grows by 10 a level, so level 13 gives 20 + 12 * 10 = 140.
    /// Model 2 carries a fifth more: 24 and 168.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 20)]
    [InlineData(1, 2, 24)]
    [InlineData(13, 0, 140)]
    [InlineData(13, 2, 168)]
    public void LogsAreTakenUpToTheCapacityAndTheRestStayCollectable(int level, int skin, int capacity)
    {
        var (host, player) = Start(Store((SaveKeys.BackpackLevel, level), ("CurSkin", skin)));
        Assert.Equal(capacity, player.BackpackCapacity());
        var logs = new List<DroppedLog>();
        // The inclusive bound makes one log more than fits, with the types cycling from 1 to 6.
        for (var i = 0; i <= capacity; i++) logs.Add(Log(host, 1 + i % 6));

        foreach (var log in logs) Touch(player, log);
        host.Step(30);

        Assert.Equal(capacity, UiManager.LogsCount(-1));
        Assert.Equal(capacity, player.curBackLogs);
        Assert.Equal(capacity, ShownTypes(player).Length);
        // With the number of shown slots equal to the capacity, a filled top slot confirms that
        // the load reaches exactly that far.
        Assert.True(player.BackLogs[capacity - 1].ActiveSelf);
        Assert.Equal($"{capacity}/{capacity}", UiManager.instance!.BackCounter!.Text);
        var left = logs.FindAll(l => l.GameObject.ActiveSelf && !l.GameObject.IsDestroyed);
        // Which log is left over depends on the order the contacts are reported in, so the test
        // asks only that exactly one remains and is still tagged.
        var stays = Assert.Single(left);
        Assert.Equal("DroppedLog", stays.Tag);
        // One pick-up sound per log taken; the refused log makes none.
        Assert.Equal(capacity, CountPlays(host, "Pick"));
    }

    [Fact]
    public void ALogNotYetCollectableIsIgnored()
    {
        var (host, player) = Start();
        var log = Log(host, 2, collectable: false);

        Touch(player, log);
        host.Step();

        Assert.Equal(0, UiManager.LogsCount(-1));
        Assert.Empty(host.Runtime.Audio.Played);
    }

    [Fact]
    public void TwoLogsTakenInOneFrameLandInSuccessiveSlots()
    {
        var (host, player) = Start();
        Load(player, 1, 1);
        var first = Log(host, 3);
        var second = Log(host, 6);

        Touch(player, first);
        Touch(player, second);
        host.Step();

        // Counted at once, shown on landing.
        Assert.Equal(4, UiManager.LogsCount(-1));
        // The two loaded logs are the only landed ones, while the counters already say four. The
        // tag is gone as soon as a log is taken, so a log in the air no longer reads as
        // collectable.
        Assert.Equal(2, player.curBackLogs);
        Assert.Equal("Untagged", first.Tag);
        Assert.Equal("Untagged", second.Tag);

        host.Step(30);
        var shown = ShownTypes(player);
        Assert.Equal(new[] { 1, 1 }, shown[..2]);
        // The two flights may land in either order, hence the sort. The materials are then checked
        // against the type each slot really received.
        Assert.Equal(new[] { 3, 6 }, shown[2..].OrderBy(t => t));
        Assert.Equal(Looks.LogMaterial(shown[2]), SlotMaterial(player, 2));
        Assert.Equal(Looks.LogMaterial(shown[3]), SlotMaterial(player, 3));
        Assert.Equal(player.curSkin!.SlotPosition(3), player.BackLogs[3].Transform.LocalPosition);
        Assert.Equal("4/20", UiManager.instance!.BackCounter!.Text);
    }

    /// <summary>
    /// Types 4 and 5 are destroyed on landing, the others only hidden. The stick stays pushed
    /// during the flight, so the log has to chase a moving slot.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(5, true)]
    [InlineData(6, false)]
    public void AFlightFollowsTheVehicleAndEndsWithTheLogHiddenOrDestroyed(int type, bool destroyed)
    {
        var (host, player) = Start();
        var log = Log(host, type);
        host.SetStick(new Vector2(1f, 0f));
        host.Step();
        var t0 = host.Runtime.Clock.Time;

        Touch(player, log);
        Assert.True(host.StepUntil(() => player.curBackLogs == 1, maxFrames: 60));

        // The clock is read before the touch, so the range covers the quarter-second flight plus
        // the frames around it.
        Assert.InRange(host.Runtime.Clock.Time - t0, 0.22f, 0.31f);
        Assert.Equal(destroyed, log.GameObject.IsDestroyed);
        // Tests the hidden state only for the types that survive; for a destroyed log the
        // condition holds whatever its active flag says.
        Assert.False(log.GameObject.ActiveSelf && !destroyed);
        Assert.Equal(new Vector3(0.5f), log.Transform.LocalScale);
        // The slot rides on with the vehicle, so the log is only required to have ended close to
        // it.
        Assert.True(Vector3.Distance(player.BackLogs[0].Transform.Position, log.Transform.Position) < 0.15f);
    }

    // A trunk flies again with every cut of its tree: each flight starts from where the log lies
    // and takes the same quarter second, whether the last one landed or was cut short by a hide.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ALogThatFliesAgainFliesTheWholeWayAgain(bool hiddenInTheAir)
    {
        var (host, player) = Start();
        var log = Log(host, 2);
        Touch(player, log);
        if (hiddenInTheAir)
        {
            // Five frames are too few for the flight to end, so the log is hidden while still in
            // the air.
            host.Step(5);
            Assert.True(log.IsFlying);
            log.GameObject.SetActive(false);
            host.Step();
        }
        else Assert.True(host.StepUntil(() => player.curBackLogs == 1, maxFrames: 60));
        Assert.False(log.IsFlying);
        // Both ways end with one log on the back: a flight cut short by hiding still delivers its
        // log. The second flight can therefore wait for a count of two.
        Assert.Equal(1, player.curBackLogs);

        // The first flight leaves the log shrunk, so full size is restored to make the final scale
        // of one half prove a second complete flight.
        log.Transform.LocalScale = Vector3.One;
        log.GameObject.SetActive(true);
        log.SetToCollectable();
        Touch(player, log);
        host.Step();
        Assert.True(log.IsFlying);
        // Read after the step that started the flight, unlike in the test above, so the accepted
        // range begins and ends 0.02 s lower.
        var t0 = host.Runtime.Clock.Time;
        Assert.True(host.StepUntil(() => player.curBackLogs == 2, maxFrames: 60));

        Assert.InRange(host.Runtime.Clock.Time - t0, 0.2f, 0.29f);
        Assert.False(log.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(0.5f), log.Transform.LocalScale);
        Assert.True(Vector3.Distance(player.BackLogs[1].Transform.Position, log.Transform.Position) < 0.15f);
    }

    /// <summary>
    /// Slots 0 to 2 hold 1, 2, 1. Taking the 2 out of slot 1 brings the 1 down from slot 2, so slot
    /// 1 must change its material as well as its type and no gap remains.
    /// </summary>
    [Fact]
    public void RemovingALogBelowTheTopLetsTheTopLogFillTheHole()
    {
        var (_, player) = Start();
        Load(player, 1, 2, 1);

        player.RemoveLog(2);

        Assert.Equal(new[] { 1, 1 }, ShownTypes(player));
        Assert.Equal(Looks.LogMaterial(1), SlotMaterial(player, 1));
        Assert.Equal(2, player.curBackLogs);
        Assert.Equal(0, UiManager.LogsCount(2));
        Assert.Equal(2, UiManager.LogsCount(1));
    }

    [Fact]
    public void RemovingATypeTheBackDoesNotHoldChangesNothing()
    {
        var (_, player) = Start();
        Load(player, 1, 2);

        // With no such log on the back the call must leave the type's counter at 0 rather than
        // take it below.
        player.RemoveLog(3);

        Assert.Equal(new[] { 1, 2 }, ShownTypes(player));
        Assert.Equal(2, player.curBackLogs);
        Assert.Equal(0, UiManager.LogsCount(3));
        Assert.Null(player.GetLog(3));
    }

    [Fact]
    public void RemovingTheOnlyLogEmptiesTheBack()
    {
        var (_, player) = Start();
        Load(player, 4);

        player.RemoveLog(4);

        Assert.Empty(ShownTypes(player));
        Assert.Equal(0, player.curBackLogs);
        Assert.Equal(0, UiManager.LogsCount(4));
        Assert.Equal("0/20", UiManager.instance!.BackCounter!.Text);
    }

    /// <summary>
    /// Slots 0 to 3 hold 2, 1, 2, 1, so the topmost landed type 2 is in slot 2 and the topmost type
    /// 1 in slot 3. The third type-2 log is counted but still flying, so it has no slot to be found
    /// in.
    /// </summary>
    [Fact]
    public void GetLogFindsTheTopmostLandedLogOfItsType()
    {
        var (host, player) = Start();
        Load(player, 2, 1, 2, 1);
        Touch(player, Log(host, 2));
        host.Step();
        Assert.Equal(5, UiManager.LogsCount(-1));

        Assert.Same(player.BackLogs[2], player.GetLog(2));
        Assert.Same(player.BackLogs[3], player.GetLog(1));
        Assert.Null(player.GetLog(5));
    }

    /// <summary>
    /// Three logs of type 1 fill slots 0 to 2 and two of type 3 fill slots 3 and 4. No log of type
    /// 2 exists, yet its place in the stack is still known: three logs come before it.
    /// </summary>
    [Fact]
    public void TheLoadIsRebuiltFromTheCountersAtStartTypeOneAtTheBottom()
    {
        var (_, player) = Start(Store(("LogsCount1", 3), ("LogsCount3", 2)));

        Assert.Equal(5, player.curBackLogs);
        Assert.Equal(new[] { 1, 1, 1, 3, 3 }, ShownTypes(player));
        Assert.Equal(Looks.LogMaterial(1), SlotMaterial(player, 2));
        Assert.Equal(Looks.LogMaterial(3), SlotMaterial(player, 3));
        for (var i = 0; i < 5; i++) Assert.Equal(player.curSkin!.SlotPosition(i), player.BackLogs[i].Transform.LocalPosition);
        Assert.Equal(1, player.BackLogsTypes[5]);
        Assert.Equal(3, player.LogsBeforeNum(2));
        Assert.Equal("5/20", UiManager.instance!.BackCounter!.Text);
    }

    [Fact]
    public void ASaveTakenWhileTheBackShowedLessThanItsCountersStartsWithTheBackTheCountersSay()
    {
        // The counters of a game whose type-3 log was counted but never landed; the counters are
        // what the player saw and what the back must show.
        var (host, player) = Start(Store((SaveKeys.BackpackLevel, 11),
            ("LogsCount1", 100), ("LogsCount3", 1), ("LogsCount4", 15), ("LogsCount5", 4)));
        var invariants = new PlayInvariants(host.Runtime);

        // The load fills level 11 exactly: 100 + 1 + 15 + 4 = 120. Stacked by type, the hundred
        // type-1 logs take slots 0 to 99, which puts the single type-3 log in slot 100.
        var expected = Enumerable.Repeat(1, 100).Concat(new[] { 3 }).Concat(Enumerable.Repeat(4, 15)).Concat(Enumerable.Repeat(5, 4));
        Assert.Equal(expected, ShownTypes(player));
        Assert.Equal(120, player.curBackLogs);
        Assert.Equal("120/120", UiManager.instance!.BackCounter!.Text);
        Assert.True(invariants.Check(), string.Join("\n", invariants.Violations));

        // The counted log is on the back, so it can be taken off it.
        Assert.Same(player.BackLogs[100], player.GetLog(3));
        player.RemoveLog(3);
        Assert.Equal(0, UiManager.LogsCount(3));
        Assert.Equal(119, player.curBackLogs);
        Assert.True(invariants.Check(), string.Join("\n", invariants.Violations));
    }

    [Theory]
    [InlineData(false, 2.0)]
    [InlineData(true, 0.0)]
    public void ADroppedLogBecomesCollectableAfterItsDelayOrAtOnceWithTheMagnet(bool magnet, double delay)
    {
        var host = Host();
        // Set before the log enters the scene, because the magnet case runs no frame between
        // adding the log and reading its tag.
        if (magnet) BonusesManager.curActiveBonus = BonusTypes.magnet;
        var log = Log(host, 1, collectable: false);

        if (delay > 0)
        {
            // Stops at 1.95 s, just short of the delay, then goes on to 2.01 s, just past it.
            host.StepSeconds(delay - 0.05);
            Assert.Equal("Untagged", log.Tag);
            host.StepSeconds(0.06);
        }
        Assert.Equal("DroppedLog", log.Tag);
    }

    [Fact]
    public void ALogSwitchedOffBeforeItsDelayStaysUntaggedWhenSwitchedBackOn()
    {
        var host = Host();
        var log = Log(host, 1, collectable: false);
        host.StepSeconds(1.0);
        log.Enabled = false;
        // 1.0 s and 1.5 s together exceed the 2 s delay, so a timer still running while the log
        // was switched off would have tagged it by now.
        host.StepSeconds(1.5);
        Assert.Equal("Untagged", log.Tag);

        // Enabled again, it waits its full delay anew.
        log.Enabled = true;
        host.StepSeconds(1.9);
        Assert.Equal("Untagged", log.Tag);
        host.StepSeconds(0.2);
        Assert.Equal("DroppedLog", log.Tag);
    }

    /// <summary>
    /// Counts exact matches in the audio record, which grows from the start of the host or from the
    /// last clearing.
    /// </summary>
    static int CountPlays(HeadlessHost host, string clip)
    {
        var n = 0;
        foreach (var c in host.Runtime.Audio.Played) if (c == clip) n++;
        return n;
    }
}
