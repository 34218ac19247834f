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
    long _last;

    public long Ticks(FramePart part) => _ticks[(int)part];

    public double Microseconds(FramePart part) => _ticks[(int)part] * 1e6 / Stopwatch.Frequency;

    /// <summary>Starts the clock for the next part.</summary>
    public void Mark() => _last = Stopwatch.GetTimestamp();

    /// <summary>Charges the time since the last mark to <paramref name="part"/> and restarts the clock.</summary>
    public void Charge(FramePart part)
    {
        var now = Stopwatch.GetTimestamp();
        _ticks[(int)part] += now - _last;
        _last = now;
    }

    public void Clear() => Array.Clear(_ticks);

    /// <summary>Every part's mean over <paramref name="frames"/>, in µs, as one line.</summary>
    public string Describe(long frames)
    {
        var line = new StringBuilder();
        foreach (var part in Parts)
        {
            if (line.Length > 0) line.Append(", ");
            line.Append(CultureInfo.InvariantCulture, $"{part} {Microseconds(part) / Math.Max(frames, 1):F1}");
        }
        return line.ToString();
    }
}
