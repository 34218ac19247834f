using System.Diagnostics;
using TimberIsles.Engine.Testing;
using TimberIsles.Engine.Tweening;
using TimberIsles.Game.Bonuses;
using TimberIsles.Game.Core;
using TimberIsles.Game.Land;
using TimberIsles.Game.World;

namespace TimberIsles.Bench;

/// <summary>
/// A birch sawmill of the start scene earning 10,000 coins a log (ratio 1000, income level 5) at
/// the boost's speed, its pile kept full: "process" is every frame of the claw, the conveyor and
/// the coin drops (a log every 0.44 s); "unbounded" is the frame a log would cost if every one of
/// its 10,000 coins got an object, as it did before the pile's limit applied to creation;
/// "collect" is every frame of collecting a pile of 100 objects and a million coins without one.
/// </summary>
public static class SawmillBench
{
    const int WarmupFrames = 600;
    const int MeasuredFrames = 3600;

    public static void Register() =>
        Program.Register("sawmill", "µs per frame of a 10,000-coin sawmill processing and collecting; the frame of 10,000 coin objects it avoids", Run);

    static void Run()
    {
        var (host, sawmill) = Start();
        for (var i = 0; i < WarmupFrames; i++) Frame(host, sawmill);
        var ticks = new long[MeasuredFrames];
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var coinsBefore = sawmill.CoinsInStorageCount;
        for (var f = 0; f < MeasuredFrames; f++) ticks[f] = Frame(host, sawmill);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        var logs = (sawmill.CoinsInStorageCount - coinsBefore) / sawmill.CoinsPerLog();
        Array.Sort(ticks);
        Report($"process: {logs} logs of {sawmill.CoinsPerLog()} coins, {sawmill.CoinsInStorage.Count} coin objects on the pile, "
            + $"{host.Runtime.Scene.ObjectCount} objects in the scene", ticks, bytes);

        Unbounded(host, sawmill);
        Collect(host, sawmill);
    }

    static (HeadlessHost, Sawmill) Start()
    {
        var host = new HeadlessHost(new GameScene());
        host.Runtime.Prefs.SetInt("EarnRatio-2", 1000);
        host.Runtime.Prefs.SetInt("SawmillIncomeLvl1", 5);
        host.Step(2);
        var sawmill = PlatformsManager.instance!.sawmills[1];
        BonusesManager.curActiveBonus = BonusTypes.sawmillBonus;
        sawmill.BonusUpdate(true);
        sawmill.UpdateReward();
        return (host, sawmill);
    }

    // The pile never runs dry: a log appears in the lowest free slot whenever the claw has taken one.
    static long Frame(HeadlessHost host, Sawmill sawmill)
    {
        if (sawmill.LogsCountInStorage < 10)
        {
            foreach (var slot in sawmill.LogsInStorage)
            {
                if (slot.GameObject.ActiveSelf || slot.Parent != sawmill.LogsParent) continue;
                slot.GameObject.SetActive(true);
                sawmill.LogsCountInStorage++;
                break;
            }
        }
        var t0 = Stopwatch.GetTimestamp();
        host.StepOnce(HeadlessHost.DefaultFrameTime);
        return Stopwatch.GetTimestamp() - t0;
    }

    static void Unbounded(HeadlessHost host, Sawmill sawmill)
    {
        var ticks = new long[5];
        for (var r = 0; r < ticks.Length; r++)
        {
            var t0 = Stopwatch.GetTimestamp();
            for (var k = 0; k < sawmill.CoinsPerLog(); k++)
            {
                var coin = host.Runtime.Instantiate(LandTemplates.Coin, sawmill.CoinsParent!);
                coin.Transform.LocalPosition = Sawmill.CoinSpawn;
                coin.Transform.LocalMoveAxisTo(Axis.Y, 0f, Sawmill.CoinFallTime).OnComplete(coin.Destroy);
            }
            host.StepOnce(HeadlessHost.DefaultFrameTime);
            ticks[r] = Stopwatch.GetTimestamp() - t0;
            host.StepSeconds(0.5);
        }
        Array.Sort(ticks);
        Console.WriteLine($"unbounded: one log's {sawmill.CoinsPerLog()} coins as objects, made and first stepped in one frame: "
            + $"median {Micro(ticks[ticks.Length / 2]):F0} µs, max {Micro(ticks[^1]):F0} µs");
    }

    static void Collect(HeadlessHost host, Sawmill sawmill)
    {
        sawmill.CoinsInStorageCount = 1_000_000 + sawmill.CoinsInStorage.Count;
        UiManager.Coins = 0;
        var ticks = new List<long>();
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        sawmill.GetCoins();
        while (!sawmill.CanTakeMoney && ticks.Count < 600)
        {
            var t0 = Stopwatch.GetTimestamp();
            host.StepOnce(HeadlessHost.DefaultFrameTime);
            ticks.Add(Stopwatch.GetTimestamp() - t0);
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        var sorted = ticks.ToArray();
        Array.Sort(sorted);
        Report($"collect: {UiManager.Coins} coins credited in {ticks.Count} frames", sorted, bytes);
    }

    static void Report(string what, long[] sorted, long bytes)
    {
        Console.WriteLine(what);
        Console.WriteLine($"  per frame: median {Micro(sorted[sorted.Length / 2]):F1} µs, p99 {Micro(sorted[sorted.Length * 99 / 100]):F1} µs, "
            + $"max {Micro(sorted[^1]):F1} µs; {(double)bytes / sorted.Length:F0} B per frame");
    }

    static double Micro(long ticks) => ticks * 1e6 / Stopwatch.Frequency;
}
