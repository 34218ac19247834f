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
}
