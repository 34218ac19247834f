/*
 * Checks that the game assembly loads, by resolving one type.
 */
namespace TimberIsles.Game.Tests;

public class SmokeTests
{
    [Fact]
    public void GameAssemblyLoads() => Assert.NotNull(typeof(TimberIsles.Game.Services.GameServices).Assembly);
}
