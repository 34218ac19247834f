using System.Globalization;

namespace TimberIsles.Desktop.Diagnostics;

/// <summary>Where one frame's time went, in milliseconds.</summary>
public struct FramePhases
{
    public float Logic { get; set; }
    public float Batch { get; set; }
    public float Scene { get; set; }
    public float Overlay { get; set; }
    public float Present { get; set; }
    /// <summary>Garbage collections that ran during the frame.</summary>
    public int Collections { get; set; }
}

/// <summary>
/// Frame times and phase times of a run, kept in arrays made at start (the last
/// <see cref="Capacity"/> frames when a run is longer), summarised once at exit.
/// </summary>
public sealed class FrameStats
{
    public const int Capacity = 1 << 17;

    readonly float[] _frameSeconds;
    readonly FramePhases[] _phases;
    int _count;
    long _total;

    public FrameStats(int capacity = Capacity)
    {
        _frameSeconds = new float[capacity];
        _phases = new FramePhases[capacity];
    }

    public long Recorded => _total;

    public void Add(float frameSeconds, in FramePhases phases)
    {
        var i = (int)(_total % _frameSeconds.Length);
        _frameSeconds[i] = frameSeconds;
        _phases[i] = phases;
        _total++;
        if (_count < _frameSeconds.Length) _count++;
    }

    /// <summary>The value below which <paramref name="fraction"/> of the sorted values lie (nearest rank).</summary>
    public static float Percentile(float[] sorted, int count, double fraction)
    {
        if (count == 0) return 0f;
        var rank = (int)Math.Ceiling(fraction * count) - 1;
        return sorted[Math.Clamp(rank, 0, count - 1)];
    }

    float[] Sorted(Func<int, float> value)
    {
        var a = new float[_count];
        for (var i = 0; i < _count; i++) a[i] = value(i);
        Array.Sort(a);
        return a;
    }

    /// <summary>
    /// One line: all frames of the run, then over the recorded frames the median and 1st-percentile
    /// frames per second (the 1 % slowest frames), the median and 99th-percentile logic time, and
    /// allocation per frame.
    /// </summary>
    public string Summary(long frames, double allocBytesPerFrame)
    {
        var fps = Sorted(i => _frameSeconds[i] > 0f ? 1f / _frameSeconds[i] : 0f);
        var logic = Sorted(i => _phases[i].Logic);
        return string.Create(CultureInfo.InvariantCulture,
            $"frame_stats: frames={frames} fps_median={Percentile(fps, _count, 0.5):F1} fps_p1={Percentile(fps, _count, 0.01):F1} " +
            $"logic_ms_median={Percentile(logic, _count, 0.5):F3} logic_ms_p99={Percentile(logic, _count, 0.99):F3} alloc_bytes_per_frame={allocBytesPerFrame:F0}");
    }

    /// <summary>Medians of the drawing phases: batching on the CPU, the 3D draw calls, labels and UI, and presenting.</summary>
    public string PhaseSummary()
    {
        float Median(Func<FramePhases, float> f) => Percentile(Sorted(i => f(_phases[i])), _count, 0.5);
        return string.Create(CultureInfo.InvariantCulture,
            $"render_stats: batch_ms_median={Median(p => p.Batch):F3} scene_ms_median={Median(p => p.Scene):F3} overlay_ms_median={Median(p => p.Overlay):F3} present_ms_median={Median(p => p.Present):F3}");
    }

    /// <summary>
    /// Where the slowest 1 % of frames spent their time: the mean of each phase over them, what no
    /// phase covers (the loop between frames), and how many of them had a garbage collection.
    /// </summary>
    public string SlowSummary()
    {
        if (_count == 0) return "slow_stats: frames=0";
        var order = new int[_count];
        for (var i = 0; i < _count; i++) order[i] = i;
        var keys = new float[_count];
        Array.Copy(_frameSeconds, keys, _count);
        Array.Sort(keys, order);
        var n = Math.Max(1, (int)Math.Ceiling(_count * 0.01));
        double frame = 0, logic = 0, batch = 0, scene = 0, overlay = 0, present = 0;
        var collected = 0;
        for (var j = _count - n; j < _count; j++)
        {
            var i = order[j];
            var p = _phases[i];
            frame += _frameSeconds[i] * 1000.0;
            logic += p.Logic;
            batch += p.Batch;
            scene += p.Scene;
            overlay += p.Overlay;
            present += p.Present;
            if (p.Collections > 0) collected++;
        }
        var rest = frame - logic - batch - scene - overlay - present;
        return string.Create(CultureInfo.InvariantCulture,
            $"slow_stats: frames={n} frame_ms_mean={frame / n:F2} logic_ms={logic / n:F2} batch_ms={batch / n:F2} scene_ms={scene / n:F2} overlay_ms={overlay / n:F2} present_ms={present / n:F2} rest_ms={rest / n:F2} with_gc={collected}");
    }
}
