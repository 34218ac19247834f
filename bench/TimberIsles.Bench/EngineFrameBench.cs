/*
 * Times headless engine frames under four loads and prints the median, 99th percentile and slowest
 * frame together with the bytes allocated. Run calls Measure once per load; Measure builds a new
 * host, fills it according to its three flags, steps it through the warm-up, then times each frame
 * on its own. The load comes from small components: Drifter works in a frame hook, Hopper and
 * StartLoop make tweens, Ticker runs a timed sequence, and Rescheduler uses the scheduler. Hopper
 * and Rescheduler share one StartCounter per load, which lets Measure work out bytes per start.
 */
using System.Diagnostics;
using System.Numerics;
using TimberIsles.Engine.Mathematics;
using TimberIsles.Engine.Rendering;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.Testing;
using TimberIsles.Engine.Timing;
using TimberIsles.Engine.Tweening;

namespace TimberIsles.Bench;

/// <summary>
/// Whole engine frames of a busy scene: 1,000 objects with a frame hook, 500 running tweens and
/// 200 timed sequences, at 60 frames per second. "steady" keeps the same tweens running (endless
/// loops), which is what must not allocate; "tween-churn" replaces each tween by a new one when it
/// ends (as log flights and coin drops do), a fifth of them as tween sequences; "schedule-churn"
/// adds 100 scheduled calls that schedule themselves again; "tweens-only" is the 500 looping tweens
/// in an otherwise empty scene, for the runner's own cost.
/// </summary>
public static class EngineFrameBench
{
    const int HookObjects = 1000;
    const int Tweens = 500;
    const int TimedSequences = 200;
    const int WarmupFrames = 3000;
    const int MeasuredFrames = 2000;

    public static void Register() =>
        Program.Register("engine-frame", "µs and bytes allocated per engine frame: 1,000 hooks, 500 tweens, 200 timed sequences", Run);

    static void Run()
    {
        Measure("steady", busy: true, churn: false, schedule: false);
        Measure("tween-churn", busy: true, churn: true, schedule: false);
        Measure("schedule-churn", busy: true, churn: false, schedule: true);
        Measure("tweens-only", busy: false, churn: false, schedule: false);
    }

    static void Measure(string name, bool busy, bool churn, bool schedule)
    {
        var host = new HeadlessHost();
        // The seed is fixed and made anew for each load, so a load gets the same random numbers in
        // each run of the program.
        var random = new Random(7);
        var starts = new StartCounter();

        // With busy false the condition fails at once and no object is made. Integer division lays
        // the objects out in rows of 40: number 83 stands at x 3, z 2.
        for (var i = 0; busy && i < HookObjects; i++)
            host.Add($"Drifter{i}", new Drifter { Phase = (float)random.NextDouble() * 6f })
                .Transform.Position = new Vector3(i % 40, 0, i / 40);

        for (var i = 0; i < Tweens; i++)
        {
            var go = new GameObject($"Tweened{i}");
            go.AddComponent(new MeshRenderer());
            go.Transform.Position = new Vector3(i % 25, 1, i / 25);
            host.Add(go);
            // The five hopper kinds get 100 objects each, the four loop kinds 125. Both need the
            // MeshRenderer added above, since one kind of each tweens its colour.
            if (churn) go.AddComponent(new Hopper { Kind = i % 5, Seed = i, Starts = starts });
            else StartLoop(go, i % 4, 0.3f + (float)random.NextDouble());
        }

        for (var i = 0; busy && i < TimedSequences; i++)
            host.Add($"Ticker{i}", new Ticker { Period = 0.05f + (i % 10) * 0.02f });

        for (var i = 0; schedule && i < 100; i++)
            host.Add($"Timer{i}", new Rescheduler { Every = 0.1f + (i % 5) * 0.05f, Starts = starts });

        host.Step(WarmupFrames);

        // Allocated before the byte count is read, so the array itself is not charged to the
        // frames.
        var ticks = new long[MeasuredFrames];
        var gen0 = GC.CollectionCount(0);
        var startsBefore = starts.Count;
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 0; f < MeasuredFrames; f++)
        {
            var t0 = Stopwatch.GetTimestamp();
            host.StepOnce(HeadlessHost.DefaultFrameTime);
            ticks[f] = Stopwatch.GetTimestamp() - t0;
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        var collections = GC.CollectionCount(0) - gen0;
        var started = starts.Count - startsBefore;

        Array.Sort(ticks);
        double Micro(long t) => t * 1e6 / Stopwatch.Frequency;
        var runtime = host.Runtime;
        Console.WriteLine($"{name}: {runtime.Scene.ObjectCount} objects, {runtime.Scene.FrameHookCount} frame hooks, "
            + $"{runtime.Tweens.ActiveCount} tweens, {runtime.Sequences.Count} timed sequences, {runtime.Scheduler.Count} scheduled calls");
        // After the sort, index 1,000 of the 2,000 times is the median, index 1,980 the 99th
        // percentile and the last one the slowest.
        Console.WriteLine($"  per frame over {MeasuredFrames} frames: median {Micro(ticks[MeasuredFrames / 2]):F1} µs, "
            + $"p99 {Micro(ticks[MeasuredFrames * 99 / 100]):F1} µs, max {Micro(ticks[^1]):F1} µs");
        // Starts during the warm-up are already taken off. Loads without Hopper or Rescheduler
        // have none, so the test also keeps the division away from zero.
        Console.WriteLine($"  allocated: {(double)bytes / MeasuredFrames:F1} B per frame, {collections} gen-0 collections"
            + (started > 0 ? $", {started} started ({(double)bytes / started:F0} B per start)" : ""));
    }

    // Endless loops: the same tween objects run for the whole measurement.
    static void StartLoop(GameObject go, int kind, float duration)
    {
        var t = go.Transform;
        switch (kind)
        {
            case 0: t.MoveTo(t.Position + new Vector3(0, 2, 0), duration).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo); break;
            case 1: t.ScaleTo(1.5f, duration).SetEase(Ease.OutBack).SetLoops(-1, LoopType.Yoyo); break;
            case 2: t.LocalRotateTo(MathX.Euler(0, 179, 0), duration).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart); break;
            default: go.GetComponent<MeshRenderer>()!.ColorTo(Color.Black, duration).SetLoops(-1, LoopType.Yoyo); break;
        }
    }

    sealed class StartCounter
    {
        public long Count;
    }

    /// <summary>A little work every frame: bob up and down.</summary>
    sealed class Drifter : Component
    {
        public float Phase;

        protected override void OnFrame()
        {
            Phase += Time.DeltaTime;
            var p = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(p.X, MathF.Sin(Phase) * 0.25f, p.Z);
        }
    }

    /// <summary>Starts a new tween each time the last one ends, like a log flying or a coin dropping.</summary>
    sealed class Hopper : Component
    {
        public int Kind;
        public int Seed;
        public StartCounter Starts = null!;
        /// <summary>
        /// One delegate, made in OnCreated and passed to each tween; passing the method name Next
        /// there would allocate a new delegate per start and add to the measured bytes.
        /// </summary>
        Action _next = null!;
        Random _random = null!;

        protected override void OnCreated()
        {
            _random = new Random(Seed);
            _next = Next;
        }

        protected override void OnFirstFrame() => Next();

        /// <summary>
        /// Draws a duration and a target, starts one tween or sequence by Kind, and is called again
        /// when that completes, so each Hopper keeps a single chain going.
        /// </summary>
        void Next()
        {
            Starts.Count++;
            var d = 0.1f + (float)_random.NextDouble() * 0.5f;
            var target = new Vector3(_random.Next(25), 1 + (float)_random.NextDouble(), _random.Next(20));
            switch (Kind)
            {
                case 0:
                    Transform.MoveTo(target, d).SetEase(Ease.InOutQuad).OnComplete(_next);
                    break;
                case 1:
                    Transform.ScaleTo(0.5f + (float)_random.NextDouble(), d).SetEase(Ease.OutBack).OnComplete(_next);
                    break;
                case 2:
                    Transform.LocalMoveAxisTo(Axis.Y, target.Y, d).SetDelay(0.05f).OnComplete(_next);
                    break;
                case 3:
                    // target.Y lies between 1 and 2, so the red part stays between 0 and 1.
                    GetComponent<MeshRenderer>()!.ColorTo(new Color(target.Y - 1, 0.5f, 0.5f), d).OnComplete(_next);
                    break;
                default:
                    // The callback sits on the sequence and not on the two tweens inside it, so
                    // one completion leads to one new start; with callbacks on the tweens as well,
                    // the chains would multiply.
                    Runtime.Tweens.Sequence()
                        .Append(Transform.MoveTo(target, d).SetEase(Ease.InOutQuad))
                        .Join(Transform.RotateTo(MathX.Euler(0, _random.Next(360), 0), d))
                        .AppendInterval(0.05f)
                        .OnComplete(_next);
                    break;
            }
        }
    }

    /// <summary>A timed sequence that alternates one-frame and timed waits forever.</summary>
    sealed class Ticker : Component
    {
        public float Period;
        int _ticks;

        protected override void OnActivated() => StartSequence(Tick());

        /// <summary>
        /// Each pass waits twice, one frame and then Period seconds. The loop has no exit, so the
        /// number of timed sequences stays level during the measurement.
        /// </summary>
        IEnumerator<Wait> Tick()
        {
            while (true)
            {
                _ticks++;
                yield return Wait.Frame;
                Transform.LocalPosition = new Vector3(_ticks % 7, 0, 0);
                yield return Wait.Seconds(Period);
            }
        }
    }

    /// <summary>A scheduled call that schedules itself again.</summary>
    sealed class Rescheduler : Component
    {
        public float Every;
        public StartCounter Starts = null!;
        Action _again = null!;

        protected override void OnCreated() => _again = Again;
        protected override void OnFirstFrame() => Schedule(Every, _again);

        /// <summary>
        /// Counts itself, then books the next call with the delegate kept in _again, so each timer
        /// has one call pending at a time.
        /// </summary>
        void Again()
        {
            Starts.Count++;
            Schedule(Every, _again);
        }
    }
}
