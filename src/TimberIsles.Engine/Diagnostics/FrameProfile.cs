using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace TimberIsles.Engine.Diagnostics;

/// <summary>The parts of a runtime frame that <see cref="FrameProfile"/> times.</summary>
public enum FramePart
{
    FirstFrameHooks,
    PhysicsHooks,
    PhysicsSync,
    PhysicsSolver,
    PhysicsPull,
    Triggers,
    FrameHooks,
    Sequences,
    Scheduler,
    Tweens,
    Destroys,
}

/// <summary>
/// Time spent in each part of the frame, summed over the frames while a runtime carries it
/// (<c>GameRuntime.Profile</c>); for benchmarks, so they can say where a frame's time goes.
/// </summary>
public sealed class FrameProfile
{
    static readonly FramePart[] Parts = Enum.GetValues<FramePart>();

    readonly long[] _ticks = new long[Parts.Length];
    readonly long[] _bytes = new long[Parts.Length];
    long _last;
    long _lastBytes;

    public long Ticks(FramePart part) => _ticks[(int)part];

    /// <summary>Bytes allocated on the frame's thread in <paramref name="part"/>.</summary>
    public long Bytes(FramePart part) => _bytes[(int)part];

    public double Microseconds(FramePart part) => _ticks[(int)part] * 1e6 / Stopwatch.Frequency;

    /// <summary>Starts the clock for the next part.</summary>
    public void Mark()
    {
        _lastBytes = GC.GetAllocatedBytesForCurrentThread();
        _last = Stopwatch.GetTimestamp();
    }

    /// <summary>Charges the time since the last mark to <paramref name="part"/> and restarts the clock.</summary>
    public void Charge(FramePart part)
    {
        var now = Stopwatch.GetTimestamp();
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        _ticks[(int)part] += now - _last;
        _bytes[(int)part] += bytes - _lastBytes;
        _lastBytes = bytes;
        _last = Stopwatch.GetTimestamp();
    }

    public void Clear()
    {
        Array.Clear(_ticks);
        Array.Clear(_bytes);
    }

    /// <summary>Every part's mean over <paramref name="frames"/>, in µs and in bytes allocated, as one line.</summary>
    public string Describe(long frames)
    {
        var line = new StringBuilder();
        foreach (var part in Parts)
        {
            if (line.Length > 0) line.Append(", ");
            line.Append(CultureInfo.InvariantCulture, $"{part} {Microseconds(part) / Math.Max(frames, 1):F1} µs {Bytes(part) / (double)Math.Max(frames, 1):F1} B");
        }
        return line.ToString();
    }
}
