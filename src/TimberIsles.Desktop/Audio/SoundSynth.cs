/*
 * Computes the game's sound effects as arrays of float samples and converts them to 16-bit values.
 * Create picks a generator by clip name; the generator fills a buffer sample by sample from sines,
 * noise and exponential decays, then passes it to Finish for fading and levelling. ToPcm16 turns
 * the result into what the audio output loads at start. No state is shared between clips, and the
 * noise seeds are fixed, so a clip comes out the same on each call.
 */
namespace TimberIsles.Desktop.Audio;

/// <summary>
/// The six sound effects, made in code at start as 16-bit mono samples: a chop thud, a soft
/// button click, a cash chime for buying, a coin ping, a rising fanfare when new land opens and a
/// pop when something is picked up.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;

    /// <summary>The clip names the game plays.</summary>
    public static readonly string[] ClipNames = ["Chop", "Button", "Buy", "Coin", "NewLandOpen", "Pick"];

    /// <summary>
    /// Names are matched with exact case and an unknown one throws. The audio output calls this for
    /// each entry of ClipNames at start, so a name added there needs a case here too.
    /// </summary>
    public static float[] Create(string clip) => clip switch
    {
        "Chop" => Chop(),
        "Button" => Button(),
        "Buy" => Buy(),
        "Coin" => Coin(),
        "NewLandOpen" => NewLandOpen(),
        "Pick" => Pick(),
        _ => throw new ArgumentException($"no sound named '{clip}'", nameof(clip)),
    };

    /// <summary>Samples scaled to 16 bits.</summary>
    public static short[] ToPcm16(float[] samples)
    {
        // Clamping comes first, since a value beyond 1 would not fit a short once scaled. 0.5
        // becomes 16384, and -1 becomes -32767.
        var pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++) pcm[i] = (short)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * 32767f);
        return pcm;
    }

    static float[] Buffer(float seconds) => new float[(int)(seconds * SampleRate)];

    static float T(int i) => i / (float)SampleRate;

    // Deterministic noise so every start sounds the same.
    sealed class Noise(uint seed)
    {
        /// <summary>
        /// The seed must not be 0: the shifts and XORs would keep it at 0 and Next would return -1
        /// for ever.
        /// </summary>
        uint _s = seed;

        public float Next()
        {
            _s ^= _s << 13;
            _s ^= _s >> 17;
            _s ^= _s << 5;
            return _s / (float)uint.MaxValue * 2f - 1f;
        }
    }

    /// <summary>
    /// Phase is counted in whole cycles, not radians: 0.25 gives the crest, 1. Callers can
    /// therefore pass frequency times seconds.
    /// </summary>
    static float Sine(float phase) => MathF.Sin(phase * 2f * MathF.PI);

    /// <summary>A bell-like tone: a sine with a quieter octave and fifth, decaying exponentially.</summary>
    static float Bell(float t, float freq, float decay) =>
        t < 0f ? 0f : MathF.Exp(-t * decay) * (Sine(freq * t) + 0.35f * Sine(2f * freq * t) * MathF.Exp(-t * decay) + 0.15f * Sine(3f * freq * t));

    static float[] Chop()
    {
        var b = Buffer(0.28f);
        var noise = new Noise(0x9E3779B9);
        var low = 0f;
        var phase = 0f;
        for (var i = 0; i < b.Length; i++)
        {
            var t = T(i);
            // Falling pitch gives the wooden thump; filtered noise the splinter.
            var f = 95f + 130f * MathF.Exp(-t * 30f);
            // The pitch changes with time, falling from 225 Hz towards 95 Hz, so the phase is
            // summed step by step; f * t would bend the pitch wrongly.
            phase += f / SampleRate;
            var thump = Sine(phase) * MathF.Exp(-t * 18f);
            // A one-pole low-pass filter: low moves 18% of the way to the new noise value, which
            // dulls the hiss.
            low += (noise.Next() - low) * 0.18f;
            var crack = low * MathF.Exp(-t * 45f) * 1.6f;
            var knock = Sine(620f * t) * MathF.Exp(-t * 60f) * 0.35f;
            b[i] = thump * 0.8f + crack + knock;
        }
        return Finish(b, 0.85f);
    }

    static float[] Button()
    {
        var b = Buffer(0.07f);
        var noise = new Noise(12345);
        for (var i = 0; i < b.Length; i++)
        {
            var t = T(i);
            b[i] = Sine(1400f * t) * MathF.Exp(-t * 90f) * 0.7f + Sine(700f * t) * MathF.Exp(-t * 60f) * 0.3f + noise.Next() * MathF.Exp(-t * 400f) * 0.2f;
        }
        return Finish(b, 0.5f);
    }

    static float[] Buy()
    {
        var b = Buffer(0.62f);
        var noise = new Noise(777);
        var hp = 0f;
        var prev = 0f;
        for (var i = 0; i < b.Length; i++)
        {
            var t = T(i);
            // A short bright rattle, then two rising chime notes.
            var n = noise.Next();
            // A high-pass filter: it passes on changes between noise samples and lets a steady
            // level die away, which keeps the rattle bright.
            hp = 0.85f * (hp + n - prev);
            prev = n;
            var rattle = hp * MathF.Exp(-t * 35f) * 0.35f;
            var chime = Bell(t - 0.04f, 1318.5f, 9f) * 0.45f + Bell(t - 0.13f, 1760f, 6f) * 0.55f;
            b[i] = rattle + chime;
        }
        return Finish(b, 0.8f);
    }

    static float[] Coin()
    {
        var b = Buffer(0.3f);
        for (var i = 0; i < b.Length; i++)
        {
            var t = T(i);
            // The first note drops to 40% at 45 ms, just as the second starts from phase 0, so the
            // second stands out.
            var a = Sine(1975.5f * t) * MathF.Exp(-t * 14f) * (t < 0.045f ? 1f : 0.4f);
            var c = t < 0.045f ? 0f : Sine(2637f * (t - 0.045f)) * MathF.Exp(-(t - 0.045f) * 12f);
            b[i] = a * 0.6f + c * 0.6f;
        }
        return Finish(b, 0.7f);
    }

    static float[] NewLandOpen()
    {
        var notes = new[] { 523.25f, 659.25f, 783.99f, 1046.5f };
        const float step = 0.11f;
        // The fourth note starts at 0.33 s and has 0.7 s left to ring, 1.03 s in all. Earlier
        // notes keep sounding beneath later ones.
        var b = Buffer(step * 3 + 0.7f);
        for (var i = 0; i < b.Length; i++)
        {
            var t = T(i);
            var v = 0f;
            for (var k = 0; k < notes.Length; k++)
            {
                var start = k * step;
                var local = t - start;
                if (local < 0f) continue;
                var last = k == notes.Length - 1;
                var decay = last ? 3.2f : 9f;
                var vib = last ? 1f + 0.004f * MathF.Sin(local * 2f * MathF.PI * 6f) : 1f;
                var f = notes[k] * vib;
                // Soft square-ish timbre from odd harmonics.
                var tone = Sine(f * local) + Sine(3f * f * local) / 5f + Sine(5f * f * local) / 12f;
                var attack = MathF.Min(1f, local / 0.01f);
                v += tone * attack * MathF.Exp(-local * decay) * (last ? 0.55f : 0.4f);
            }
            b[i] = v;
        }
        return Finish(b, 0.8f);
    }

    static float[] Pick()
    {
        var b = Buffer(0.12f);
        var phase = 0f;
        for (var i = 0; i < b.Length; i++)
        {
            var t = T(i);
            // Rises from 380 Hz to 1280 Hz over the first 60 ms, passing 830 Hz at 30 ms, and then
            // holds.
            var f = 380f + 900f * MathF.Min(1f, t / 0.06f);
            phase += f / SampleRate;
            b[i] = Sine(phase) * MathF.Exp(-t * 28f);
        }
        return Finish(b, 0.65f);
    }

    /// <summary>Fades the ends (no clicks) and scales the loudest sample to <paramref name="peak"/>.</summary>
    static float[] Finish(float[] b, float peak)
    {
        // Limits are 88 samples in and 882 out, about 2 and 20 ms, but at most a quarter of the
        // clip: Button has 3087 samples, so its fade-out is 771.
        var fadeIn = Math.Min(b.Length / 4, SampleRate / 500);
        var fadeOut = Math.Min(b.Length / 4, SampleRate / 50);
        for (var i = 0; i < fadeIn; i++) b[i] *= i / (float)fadeIn;
        for (var i = 0; i < fadeOut; i++) b[b.Length - 1 - i] *= i / (float)fadeOut;
        var max = 0f;
        foreach (var v in b) max = MathF.Max(max, MathF.Abs(v));
        // Scaling follows the fades, so the loudest remaining sample lands on peak. A silent
        // buffer is left as it is, which avoids dividing by 0.
        if (max > 0f)
        {
            var k = peak / max;
            for (var i = 0; i < b.Length; i++) b[i] *= k;
        }
        return b;
    }
}
