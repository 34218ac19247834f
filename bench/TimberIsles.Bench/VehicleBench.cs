using System.Diagnostics;
using System.Numerics;
using TimberIsles.Engine.Testing;
using TimberIsles.Game.Core;
using TimberIsles.Game.Vehicle;
using TimberIsles.Game.World;

namespace TimberIsles.Bench;

/// <summary>
/// The start scene with the vehicle: "drive" is whole frames of steady driving in circles (the
/// per-frame path of the vehicle, joystick, camera and HUD, which must not allocate); "load" puts
/// a log on the back and takes it off again (counter writes, the HUD refresh, slot re-skinning),
/// as a garage hand-over and a sawmill intake do, with a half-full back.
/// </summary>
public static class VehicleBench
{
    const int WarmupFrames = 600;
    const int MeasuredFrames = 3000;
    const int LoadCycles = 20000;

    public static void Register() =>
        Program.Register("vehicle", "µs and bytes per frame of steady driving in the start scene; µs and bytes per log loaded and unloaded", Run);

    static void Run()
    {
        Drive();
        Load();
    }

    static void Drive()
    {
        var host = new HeadlessHost(new GameScene());
        var frame = 0;
        void Steer()
        {
            var angle = -frame++ / 60f * 2f;
            host.SetStick(new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
        }
        for (var i = 0; i < WarmupFrames; i++)
        {
            Steer();
            host.StepOnce(HeadlessHost.DefaultFrameTime);
        }

        var ticks = new long[MeasuredFrames];
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 0; f < MeasuredFrames; f++)
        {
            Steer();
            var t0 = Stopwatch.GetTimestamp();
            host.StepOnce(HeadlessHost.DefaultFrameTime);
            ticks[f] = Stopwatch.GetTimestamp() - t0;
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        Array.Sort(ticks);
        Console.WriteLine($"drive: {host.Runtime.Scene.ObjectCount} objects, {host.Runtime.Scene.FrameHookCount} frame hooks");
        Console.WriteLine($"  per frame over {MeasuredFrames} frames: median {Micro(ticks[MeasuredFrames / 2]):F1} µs, "
            + $"p99 {Micro(ticks[MeasuredFrames * 99 / 100]):F1} µs, max {Micro(ticks[^1]):F1} µs; {(double)bytes / MeasuredFrames:F1} B per frame");
    }

    static void Load()
    {
        var host = new HeadlessHost(new GameScene());
        host.Step(2);
        var player = Player.instance!;
        for (var i = 0; i < 10; i++) Put(player, 1 + i % 6);

        for (var i = 0; i < 1000; i++) Cycle(player, i);
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var t0 = Stopwatch.GetTimestamp();
        for (var i = 0; i < LoadCycles; i++) Cycle(player, i);
        var elapsed = Stopwatch.GetTimestamp() - t0;
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        Console.WriteLine($"load: {player.curBackLogs} logs on the back");
        Console.WriteLine($"  per log loaded and unloaded: {Micro(elapsed) / LoadCycles:F2} µs, {(double)bytes / LoadCycles:F0} B (the counter texts)");
    }

    static void Cycle(Player player, int i)
    {
        var type = 1 + i % 6;
        Put(player, type);
        player.RemoveLog(type);
    }

    static void Put(Player player, int type)
    {
        UiManager.AddLog(type, UiManager.LogsCount(type) + 1);
        player.AddLog(type);
    }

    static double Micro(long ticks) => ticks * 1e6 / Stopwatch.Frequency;
}
