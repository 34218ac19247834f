/*
 * Touching one engine type forces the engine assembly to load.
 */
namespace TimberIsles.Engine.Tests;

public class SmokeTests
{
    [Fact]
    public void EngineAssemblyLoads() => Assert.NotNull(typeof(TimberIsles.Engine.EngineInfo).Assembly);
}
