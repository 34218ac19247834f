/*
 * Checks the synthesised clips as raw float samples, so no audio device is needed. The theory runs
 * once per name in SoundSynth.ClipNames, which also feeds the pairwise comparison, so a newly
 * listed clip is covered by both. The remaining tests pin the 16-bit conversion and the refusal of
 * unknown names.
 */
using TimberIsles.Desktop.Audio;

namespace TimberIsles.Desktop.Tests.Audio;

public class SoundSynthTests
{
    public static TheoryData<string> Clips() => new(SoundSynth.ClipNames);

    [Theory]
    [MemberData(nameof(Clips))]
    public void EachClipIsShortAudibleAndFreeOfClicks(string clip)
    {
        var s = SoundSynth.Create(clip);
        var seconds = s.Length / (double)SoundSynth.SampleRate;
        Assert.InRange(seconds, 0.04, 1.5);
        Assert.All(s, v => Assert.True(float.IsFinite(v) && MathF.Abs(v) <= 1f));
        var peak = s.Max(MathF.Abs);
        Assert.InRange(peak, 0.3f, 0.95f);
        // It starts and stops at silence: no jump at either end.
        Assert.True(MathF.Abs(s[0]) < 0.01f, $"{clip} starts with a jump");
        Assert.True(MathF.Abs(s[^1]) < 0.01f, $"{clip} stops with a jump");
        // Sample-to-sample steps catch a click in the middle of a clip, which the end checks miss.
        var largestStep = 0f;
        for (var i = 1; i < s.Length; i++) largestStep = MathF.Max(largestStep, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(largestStep < 0.9f, $"{clip} has a step of {largestStep} between two samples");
    }

    [Fact]
    public void TheSixClipsSoundDifferent()
    {
        var clips = SoundSynth.ClipNames.Select(SoundSynth.Create).ToArray();
        for (var i = 0; i < clips.Length; i++)
            for (var j = i + 1; j < clips.Length; j++)
                Assert.False(clips[i].Length == clips[j].Length && clips[i].SequenceEqual(clips[j]), $"{SoundSynth.ClipNames[i]} and {SoundSynth.ClipNames[j]} are the same");
    }

    [Fact]
    public void SixteenBitSamplesKeepTheShape()
    {
        // 0.5 × 32767 is 16383.5 and must round to 16384; -1 gives -32767 rather than -32768, and
        // 2 is clamped instead of wrapping round.
        var pcm = SoundSynth.ToPcm16([0f, 0.5f, -0.5f, 1f, -1f, 2f]);
        Assert.Equal(new short[] { 0, 16384, -16384, 32767, -32767, 32767 }, pcm);
    }

    [Fact]
    public void AnUnknownClipNameIsRefused()
    {
        Assert.Throws<ArgumentException>(() => SoundSynth.Create("Fanfare"));
    }
}
