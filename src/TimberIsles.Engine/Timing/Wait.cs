namespace TimberIsles.Engine.Timing;

/// <summary>What a timed sequence waits for before its next step.</summary>
public readonly struct Wait
{
    readonly float _seconds;
    readonly bool _isSeconds;

    Wait(float seconds, bool isSeconds)
    {
        _seconds = seconds;
        _isSeconds = isSeconds;
    }

    /// <summary>Resume in the next frame.</summary>
    public static Wait Frame => default;

    /// <summary>Resume once this much game time has passed (a frame at least).</summary>
    public static Wait Seconds(float seconds) => new(seconds, true);

    public bool IsSeconds => _isSeconds;
    public float Duration => _seconds;
}
