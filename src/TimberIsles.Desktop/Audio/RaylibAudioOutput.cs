using Raylib_cs;
using TimberIsles.Engine.Audio;

namespace TimberIsles.Desktop.Audio;

/// <summary>
/// Plays the synthesised clips on the sound device. Each clip has a few aliases sharing its samples,
/// so the same sound can overlap itself (coins arriving in a burst).
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    const int Voices = 4;

    readonly Dictionary<string, Sound[]> _clips = new(StringComparer.OrdinalIgnoreCase);
    readonly Dictionary<string, int> _next = new(StringComparer.OrdinalIgnoreCase);
    readonly HashSet<string> _unknownReported = new(StringComparer.Ordinal);
    readonly Action<string> _log;
    bool _disposed;

    RaylibAudioOutput(Action<string> log) => _log = log;

    /// <summary>Opens the sound device; null (after one log line) when there is none.</summary>
    public static RaylibAudioOutput? TryOpen(Action<string> log)
    {
        AlsaQuiet.Apply();
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            log("no sound device: running silent");
            return null;
        }
        var output = new RaylibAudioOutput(log);
        foreach (var name in SoundSynth.ClipNames) output.Add(name, SoundSynth.ToPcm16(SoundSynth.Create(name)));
        return output;
    }

    void Add(string name, short[] pcm)
    {
        Sound source;
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = SoundSynth.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            // Raylib copies the samples into the device's format here.
            source = Raylib.LoadSoundFromWave(wave);
        }
        var voices = new Sound[Voices];
        voices[0] = source;
        for (var i = 1; i < Voices; i++) voices[i] = Raylib.LoadSoundAlias(source);
        _clips[name] = voices;
        _next[name] = 0;
    }

    public void Play(string clip, float volume)
    {
        if (_disposed || volume <= 0f) return;
        if (!_clips.TryGetValue(clip, out var voices))
        {
            if (_unknownReported.Add(clip)) _log($"no sound named '{clip}'");
            return;
        }
        // A free voice if there is one, otherwise the one started longest ago.
        var start = _next[clip];
        var pick = start;
        for (var i = 0; i < voices.Length; i++)
        {
            var v = (start + i) % voices.Length;
            if (!Raylib.IsSoundPlaying(voices[v]))
            {
                pick = v;
                break;
            }
        }
        _next[clip] = (pick + 1) % voices.Length;
        Raylib.SetSoundVolume(voices[pick], volume);
        Raylib.PlaySound(voices[pick]);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var voices in _clips.Values)
        {
            for (var i = voices.Length - 1; i >= 1; i--) Raylib.UnloadSoundAlias(voices[i]);
            Raylib.UnloadSound(voices[0]);
        }
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
