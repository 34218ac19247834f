namespace TimberIsles.Engine.Animation;

/// <summary>
/// An animation controller: named float, bool and trigger parameters that the game writes and the
/// desktop turns into motion. Triggers stay set until <see cref="ConsumeTrigger"/> or <see cref="ResetTrigger"/>.
/// </summary>
public sealed class Animator : Scene.Component
{
    readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    // Room for a trigger from the start: many controllers get their first one well into the game (a tree's fall).
    readonly HashSet<string> _triggers = new(2, StringComparer.Ordinal);

    /// <summary>Playback speed multiplier.</summary>
    public float Speed { get; set; } = 1f;

    public void SetFloat(string name, float value) => _floats[name] = value;
    public float GetFloat(string name) => _floats.GetValueOrDefault(name);
    public void SetBool(string name, bool value) => _bools[name] = value;
    public bool GetBool(string name) => _bools.GetValueOrDefault(name);
    public void SetTrigger(string name) => _triggers.Add(name);
    public void ResetTrigger(string name) => _triggers.Remove(name);
    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    /// <summary>Reads a trigger and clears it (the animation it starts has begun).</summary>
    public bool ConsumeTrigger(string name) => _triggers.Remove(name);
}

/// <summary>Plays named procedural clips ("grow", "punch", ...); the desktop interprets the clip and its progress.</summary>
public sealed class ClipPlayer : Scene.Component
{
    /// <summary>The clip to play when the object becomes active, if any.</summary>
    public string? PlayOnActivate { get; set; }
    public string? Clip { get; private set; }
    public float Length { get; private set; } = 1f;
    public double StartedAt { get; private set; }
    public bool Loop { get; set; }

    public void Play(string clip, float length = 1f)
    {
        Clip = clip;
        Length = MathF.Max(0.0001f, length);
        StartedAt = Time.TimeAsDouble;
    }

    /// <summary>0 to 1 through the clip (wrapping when it loops).</summary>
    public float Progress
    {
        get
        {
            if (Clip == null) return 0f;
            var t = (float)((Time.TimeAsDouble - StartedAt) / Length);
            return Loop ? t - MathF.Floor(t) : Math.Clamp(t, 0f, 1f);
        }
    }

    public bool IsPlaying => Clip != null && (Loop || Progress < 1f);

    protected internal override void OnActivated()
    {
        if (PlayOnActivate != null) Play(PlayOnActivate, Length);
    }
}
