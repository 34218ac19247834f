using System.Numerics;
using TimberIsles.Desktop.Rendering;

namespace TimberIsles.Desktop.Tests.Rendering;

/// <summary>The sea is shallow against an island and deep away from every one.</summary>
public class WaterDepthTests
{
    // Two islands: one 20 wide at the origin, one 10 wide at x = 40.
    static readonly Vector4[] Islands = [new(0f, 0f, 10f, 10f), new(40f, 0f, 5f, 5f)];

    [Theory]
    [InlineData(0f, 0f, 0f)]          // under an island
    [InlineData(10f, 3f, 0f)]         // at its side
    [InlineData(13f, 0f, 0.5f)]       // halfway out to the deep: smooth, so half
    [InlineData(16f, 0f, 1f)]         // as far as the deep starts
    [InlineData(0f, -40f, 1f)]        // far from both
    [InlineData(33f, 0f, 0.259f)]     // nearer the small island (2 from its side) than the big one (23)
    [InlineData(13f, 13f, 0.793f)]    // off a corner: the distance is to the corner, 4.24
    public void DepthFollowsTheDistanceToTheNearestIslandSide(float x, float z, float depth)
    {
        Assert.Equal(depth, WaterRenderer.Depth(new Vector2(x, z), Islands), 3);
    }

    [Fact]
    public void WithNoIslandKnownTheSeaIsDeep() =>
        Assert.Equal(1f, WaterRenderer.Depth(Vector2.Zero, ReadOnlySpan<Vector4>.Empty));
}
