using System.Numerics;
using TimberIsles.Game.Services;

namespace TimberIsles.Desktop.Platform;

/// <summary>The desktop's light-impact pulse: a short, fading shake of the drawn camera (game state is untouched).</summary>
public sealed class CameraShake : IHaptics
{
    const double Duration = 0.18;
    const float Amplitude = 0.12f;
    readonly Func<double> _now;
    double _startedAt = double.NegativeInfinity;

    /// <param name="now">Real seconds; the shake runs on real time so a paused game still feels it.</param>
    public CameraShake(Func<double> now) => _now = now;

    public void LightImpact() => _startedAt = _now();

    /// <summary>Offset to add to the camera position this frame.</summary>
    public Vector3 Offset()
    {
        var t = _now() - _startedAt;
        if (t < 0 || t >= Duration) return Vector3.Zero;
        var fade = (float)(1 - t / Duration);
        var phase = (float)(t * 90.0);
        return new Vector3(MathF.Sin(phase), MathF.Cos(phase * 1.3f) * 0.6f, 0f) * (Amplitude * fade);
    }
}
