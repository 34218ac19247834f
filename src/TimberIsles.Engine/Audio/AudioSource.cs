namespace TimberIsles.Engine.Audio;

/// <summary>Plays a named sound clip; the desktop synthesises the clips, the headless backend records plays.</summary>
public sealed class AudioSource : Scene.Component
{
    public string Clip { get; set; } = "";
    public float Volume { get; set; } = 1f;

    public AudioSource() { }
    public AudioSource(string clip) => Clip = clip;

    public void Play()
    {
        if (Clip.Length > 0) Runtime.Audio.Play(Clip, Volume);
    }
}

/// <summary>Where sounds go: a device on the desktop, a recording in tests.</summary>
public interface IAudioOutput
{
    void Play(string clip, float volume);
}

/// <summary>The global volume and the output of every audio source.</summary>
public sealed class AudioSystem
{
    readonly List<string> _played = new();

    public IAudioOutput? Output { get; set; }

    /// <summary>0 to 1; multiplies every sound.</summary>
    public float GlobalVolume { get; set; } = 1f;

    /// <summary>The player's effects volume, 0 to 1, apart from <see cref="GlobalVolume"/> (which the game's rules set).</summary>
    public float PlayerVolume
    {
        get => _playerVolume;
        set => _playerVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }
    float _playerVolume = 1f;

    /// <summary>Every clip played, in order (kept for tests and the headless host; cleared by <see cref="ClearRecord"/>).</summary>
    public IReadOnlyList<string> Played => _played;
    public bool Record { get; set; }

    public void Play(string clip, float volume)
    {
        if (Record) _played.Add(clip);
        Output?.Play(clip, Math.Clamp(volume * GlobalVolume * _playerVolume, 0f, 1f));
    }

    public void ClearRecord() => _played.Clear();
}
