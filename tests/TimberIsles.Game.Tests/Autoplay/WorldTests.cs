using TimberIsles.Game.Core;
using TimberIsles.Game.DevTools;
using TimberIsles.Game.Land;
using TimberIsles.Game.Vehicle;
using TimberIsles.Game.World;

namespace TimberIsles.Game.Tests.Autoplay;

public class WorldTests : GameStatics
{
    static int Open(PlatformsManager platforms)
    {
        var open = 0;
        foreach (var a in platforms.ActivePlatforms)
            if (a) open++;
        return open;
    }

    [Fact]
    public void OnTheFullWorldTheBotOpensTwoMoreIslandsWithinTenGameMinutes()
    {
        using var game = AutoplayFixture.Start(new WorldScene());
        game.Session.Step();
        var platforms = PlatformsManager.instance!;
        var start = Open(platforms);
        var player = Player.instance!;
        var lowest = float.MaxValue;

        // Measured: the first island beyond the start at 3.5 to 5 game minutes, the next at 5.5 to 8.
        var opened = game.PlayUntil(() =>
        {
            lowest = MathF.Min(lowest, player.Transform.Position.Y);
            return Open(platforms) >= start + 2;
        }, gameMinutes: 10);

        Assert.True(opened, $"after 10 game minutes: {Open(platforms)} islands open ({start} at the start), coins {UiManager.Coins}, logs sold {game.Bot.Stats.LogsSold}, at {player.Transform.Position}");
        Assert.True(game.Bot.Stats.LogsSold > 0, "no log was sold");
        Assert.True(lowest > -0.3f, $"the vehicle went down to y = {lowest}");
        game.AssertInvariants();
        Assert.Empty(SaveCheck.Problems(game.Prefs.Values, LayoutReader.Shipped()));
    }
}
