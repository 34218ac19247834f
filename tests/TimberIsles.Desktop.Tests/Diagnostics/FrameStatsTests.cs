/*
 * Feeds hand-made frame times and phase times to FrameStats and checks the percentiles and the two
 * summary lines. Frame times go in as seconds, phase times as milliseconds.
 */
using TimberIsles.Desktop.Diagnostics;

namespace TimberIsles.Desktop.Tests.Diagnostics;

public class FrameStatsTests
{
    [Theory]
    // Nearest rank: the smallest value with at least this share of values at or below it.
    [InlineData(new float[] { 5 }, 0.5, 5)]
    [InlineData(new float[] { 1, 2, 3, 4 }, 0.5, 2)]
    [InlineData(new float[] { 1, 2, 3, 4, 5 }, 0.5, 3)]
    [InlineData(new float[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 }, 0.99, 10)]
    [InlineData(new float[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 }, 0.01, 1)]
    [InlineData(new float[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 }, 0.25, 3)]
    public void PercentilesUseTheNearestRank(float[] sorted, double fraction, float expected)
    {
        // For ten values and 0.25 the rank is 2.5, rounded up to 3, which gives the third value,
        // 3.
        Assert.Equal(expected, FrameStats.Percentile(sorted, sorted.Length, fraction));
    }

    [Fact]
    public void OneSlowFrameInAHundredShowsInTheOnePercentFigureButNotTheMedian()
    {
        var stats = new FrameStats(1000);
        for (var i = 0; i < 99; i++) stats.Add(0.01f, new FramePhases { Logic = 0.5f });
        stats.Add(0.1f, new FramePhases { Logic = 8f });

        // Of 100 frame rates in rising order the first is 1 / 0.1 = 10, hence fps_p1. Rank 99 of
        // the logic times is still 0.5, so the single 8 ms does not show. The 130 frames are the
        // caller's number, not the 100 added.
        var line = stats.Summary(frames: 130, allocBytesPerFrame: 12.4);
        Assert.Equal("frame_stats: frames=130 fps_median=100.0 fps_p1=10.0 logic_ms_median=0.500 logic_ms_p99=0.500 alloc_bytes_per_frame=12", line);
    }

    [Fact]
    public void ALongRunKeepsItsLatestFrames()
    {
        // There is room for four frames, so the last four push out the slow ones. Were all 14
        // kept, the median would be 2 fps.
        var stats = new FrameStats(4);
        for (var i = 0; i < 10; i++) stats.Add(0.5f, default);
        for (var i = 0; i < 4; i++) stats.Add(0.01f, default);
        Assert.Contains("fps_median=100.0", stats.Summary(14, 0));
    }

    [Fact]
    public void TheSlowestFramesSayWhichPhaseTookTheirTime()
    {
        var stats = new FrameStats(1000);
        for (var i = 0; i < 198; i++) stats.Add(0.005f, new FramePhases { Scene = 1f, Present = 3f });
        // The two slowest: one waits on presenting, the other on a collection in the logic.
        stats.Add(0.02f, new FramePhases { Scene = 1f, Present = 18f });
        stats.Add(0.012f, new FramePhases { Logic = 8f, Scene = 1f, Present = 2f, Collections = 1 });

        // Means over the two slowest of 200 frames: (20 + 12) / 2 = 16 ms in all, logic 8 / 2 = 4,
        // present (18 + 2) / 2 = 10. The rest is 16 - 4 - 1 - 10 = 1.
        Assert.Equal("slow_stats: frames=2 frame_ms_mean=16.00 logic_ms=4.00 batch_ms=0.00 scene_ms=1.00 overlay_ms=0.00 present_ms=10.00 rest_ms=1.00 with_gc=1",
            stats.SlowSummary());
    }
}
