namespace TimberIsles.Engine.Timing;

/// <summary>
/// The one clock of the game. Game time is scaled, then capped per frame; unscaled time follows the
/// host's real frame times. Inside a physics step <see cref="DeltaTime"/> reads the step time.
/// </summary>
public sealed class GameClock
{
    float _timeScale = 1f;

    /// <summary>Fixed physics step in seconds of game time.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>
    /// The most game time one frame may advance, whatever the real frame took and whatever the time
    /// scale: a slow frame at a high speed slows the game rather than piling up physics steps.
    /// </summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>The most physics steps one frame takes: those of <see cref="MaximumDeltaTime"/>.</summary>
    public int MaximumPhysicsSteps => Math.Max(1, (int)MathF.Ceiling(MaximumDeltaTime / FixedDeltaTime - 1e-4f));

    /// <summary>Frames per second the host aims for.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Multiplier of game time; 0 freezes game time, physics, timed sequences, scheduled calls and tweens.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be finite and not negative");
            _timeScale = value;
        }
    }

    /// <summary>
    /// The player's pause: game time stands still whatever the time scale, and the runtime runs no
    /// game hooks, physics, sequences, scheduled calls or tweens until it is lifted. Kept apart from
    /// <see cref="TimeScale"/>, which others (a video, the testers' speed) set for their own reasons.
    /// </summary>
    public bool Paused { get; set; }

    /// <summary>Game seconds since start (double so long sessions keep their precision).</summary>
    public double TimeAsDouble { get; private set; }
    public float Time => (float)TimeAsDouble;
    public double UnscaledTimeAsDouble { get; private set; }
    public float UnscaledTime => (float)UnscaledTimeAsDouble;

    /// <summary>Game seconds of this frame; inside a physics step the step time.</summary>
    public float DeltaTime => InPhysicsStep ? FixedDeltaTime : FrameDeltaTime;
    public float FrameDeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public long FrameCount { get; private set; }
    public bool InPhysicsStep { get; internal set; }

    /// <summary>Game time of the physics steps taken so far.</summary>
    public double FixedTime { get; internal set; }

    /// <summary>
    /// The menus run at the start of a frame, after its time was taken: a pause begun or ended there
    /// makes this whole frame paused or not, so the frame that pauses advances nothing and the one
    /// that resumes is a full frame.
    /// </summary>
    internal void SettlePause()
    {
        if (Paused == _pausedAtBegin) return;
        _pausedAtBegin = Paused;
        TimeAsDouble -= FrameDeltaTime;
        FrameDeltaTime = Paused ? 0f : MathF.Min(UnscaledDeltaTime * _timeScale, MaximumDeltaTime);
        TimeAsDouble += FrameDeltaTime;
    }

    bool _pausedAtBegin;

    internal void BeginFrame(float unscaledDelta)
    {
        _pausedAtBegin = Paused;
        if (!(unscaledDelta >= 0f) || float.IsInfinity(unscaledDelta)) unscaledDelta = 0f;
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        UnscaledTimeAsDouble += unscaledDelta;
        FrameDeltaTime = Paused ? 0f : MathF.Min(unscaledDelta * _timeScale, MaximumDeltaTime);
        TimeAsDouble += FrameDeltaTime;
    }
}
