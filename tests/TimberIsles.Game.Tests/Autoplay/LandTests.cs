using TimberIsles.Autoplay;
using TimberIsles.Engine.Scene;
using TimberIsles.Game.Core;
using TimberIsles.Game.World;

namespace TimberIsles.Game.Tests.Autoplay;

/// <summary>The grove with the start land beside it: the yard with the oak and birch sawmills and a house site, and the frame to the north island.</summary>
public sealed class GroveLandScene : ISceneBuilder
{
    public GroveScene Grove { get; } = new();
    public LandLayout.Land? Land { get; private set; }

    public void Build(SceneGraph scene)
    {
        Grove.Build(scene);
        Land = LandLayout.Build(scene, scene.Find("Platform")!);
    }
}

public class LandTests : GameStatics
{
    [Fact]
    public void FromANewSaveTheBotSellsLogsCollectsTheCoinsAndOpensTheNorthIsland()
    {
        var scene = new GroveLandScene();
        using var game = AutoplayFixture.Start(scene);
        game.Session.Step();
        var land = scene.Land!;

        Assert.True(game.PlayUntil(() => land.Platforms.ActivePlatforms[LandLayout.NorthPlatform], gameMinutes: 15),
            $"after 15 game minutes: coins {UiManager.Coins}, logs sold {game.Bot.Stats.LogsSold}, need {land.Frame.NeededLogs}");
        game.Session.Step();
        Assert.True(game.Bot.Stats.LogsSold > 0);
        // The start island, the yard and the north island.
        Assert.Equal(3, game.Bot.Stats.PlatformsOpen);
        Assert.True(game.Invariants.Spent >= LandLayout.NorthIslandNeed, $"spent {game.Invariants.Spent}");
        game.AssertInvariants();
    }
}

public class NoProgressTests : GameStatics
{
    [Fact]
    public void LogsCountedButNotOnTheBackDoNotHoldTheBotAtTheirSawmill()
    {
        var scene = new GroveLandScene();
        using var game = AutoplayFixture.Start(scene);
        game.Session.Step();
        var player = TimberIsles.Game.Vehicle.Player.instance!;
        var capacity = player.BackpackCapacity();
        // A fault of the game's counting: half the back's room counted as birch logs that are not on it.
        // They sell best, so a full back goes to the birch sawmill first, where nothing flies in.
        var phantom = capacity / 2;
        UiManager.AddLog(2, phantom);

        var sold = game.PlayUntil(() => game.Bot.Stats.LogsSold >= capacity, gameMinutes: 6);

        Assert.True(sold, $"after 6 game minutes: logs sold {game.Bot.Stats.LogsSold}, load {UiManager.LogsCount(-1)} of {capacity}, the bot doing {game.Bot.Current?.Name ?? "nothing"}");
        Assert.Equal(phantom, UiManager.LogsCount(2));
    }
}
