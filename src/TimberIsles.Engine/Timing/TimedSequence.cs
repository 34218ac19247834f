using TimberIsles.Engine.Scene;

namespace TimberIsles.Engine.Timing;

/// <summary>A running timed sequence; stop it with <see cref="Stop"/>.</summary>
public sealed class TimedSequence
{
    internal TimedSequence(Component owner, IEnumerator<Wait> steps)
    {
        Owner = owner;
        Steps = steps;
    }

    public Component Owner { get; }
    internal IEnumerator<Wait> Steps;
    internal double ResumeAt;
    internal long ResumeFrame;
    internal bool WaitsSeconds;
    // In the runner's lists (an ended sequence stays there until the runner's next update drops it).
    internal bool Listed;

    public bool IsRunning { get; internal set; } = true;

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        Steps.Dispose();
    }
}
