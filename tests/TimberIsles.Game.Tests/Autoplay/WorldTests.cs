using TimberIsles.Game.Core;
using TimberIsles.Game.Land;
using TimberIsles.Game.Vehicle;
using TimberIsles.Game.World;
using Xunit.Abstractions;

namespace TimberIsles.Game.Tests.Autoplay;

public class WorldTests : GameStatics
{
    readonly ITestOutputHelper _output;

    public WorldTests(ITestOutputHelper output) => _output = output;

    static int Open(PlatformsManager platforms)
    {
        var open = 0;
        foreach (var a in platforms.ActivePlatforms)
            if (a) open++;
        return open;
    }

    // Measured on the shipped world: the first island beyond the start at 3.5 to 5.5 game minutes,
    // the second at 5.5 to 8; the fourth at 20 to 23, the bound half as much again.
    [Theory]
    [InlineData(2, 10)]
    [InlineData(4, 35)]
    public void OnTheFullWorldTheBotOpensTheFirstIslandsItCanBuyWithinABoundWhileTheInvariantsHold(int islands, double gameMinutes)
    {
        using var game = AutoplayFixture.Start(new WorldScene());
        game.Session.Step();
        var platforms = PlatformsManager.instance!;
        var start = Open(platforms);
        var player = Player.instance!;
        var lowest = float.MaxValue;

        var opened = game.PlayUntil(() =>
        {
            lowest = MathF.Min(lowest, player.Transform.Position.Y);
            return Open(platforms) >= start + islands;
        }, gameMinutes);
        _output.WriteLine($"{Open(platforms) - start} islands opened in {game.Session.GameMinutes:F1} game minutes");

        Assert.True(opened, $"after {gameMinutes} game minutes: {Open(platforms)} islands open ({start} at the start), coins {UiManager.Coins}, logs sold {game.Bot.Stats.LogsSold}, at {player.Transform.Position}");
        Assert.True(game.Bot.Stats.LogsSold > 0, "no log was sold");
        Assert.True(lowest > -0.3f, $"the vehicle went down to y = {lowest}");
        game.AssertInvariants();
    }
}
