/*
 * The tests feed small generated pictures to PixelSummary.Of and check when its colour counts let
 * a picture pass as a drawn frame.
 */
using TimberIsles.Desktop.Diagnostics;

namespace TimberIsles.Desktop.Tests.Diagnostics;

public class PixelSummaryTests
{
    const int W = 64, H = 36;

    static uint[] Picture(Func<int, int, uint> pixel)
    {
        var p = new uint[W * H];
        for (var y = 0; y < H; y++)
            for (var x = 0; x < W; x++) p[y * W + x] = pixel(x, y);
        return p;
    }

    [Fact]
    public void AFlatPictureIsNotADrawnFrame()
    {
        var s = PixelSummary.Of(Picture((_, _) => 0xFFF0D8A8), W, H);
        Assert.Equal(1, s.DistinctColours);
        Assert.Equal(1.0, s.CommonestShare);
        Assert.False(s.LooksDrawn);
    }

    [Fact]
    public void AFewDotsOnAFlatBackgroundAreNotEnough()
    {
        // The diagonal gives 36 dots of different colours, yet 2268 of the 2304 pixels, about 98%,
        // stay background.
        var s = PixelSummary.Of(Picture((x, y) => x == y ? 0xFF000000u + (uint)x : 0xFFF0D8A8), W, H);
        Assert.False(s.LooksDrawn);
    }

    [Fact]
    public void ASceneOfManyColoursIsADrawnFrame()
    {
        // x * 4 reaches 252 and y * 7 reaches 245, so neither leaves its byte and every pixel has
        // its own colour.
        var s = PixelSummary.Of(Picture((x, y) => 0xFF000000u | (uint)(x * 4) << 8 | (uint)(y * 7)), W, H);
        Assert.True(s.LooksDrawn);
    }

    [Fact]
    public void AnEmptyPictureIsNotADrawnFrame()
    {
        Assert.False(PixelSummary.Of([], 0, 0).LooksDrawn);
    }
}
