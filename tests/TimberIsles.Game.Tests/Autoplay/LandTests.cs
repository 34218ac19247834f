using TimberIsles.Engine.Scene;
using TimberIsles.Game.Core;
using TimberIsles.Game.DevTools.Autoplay;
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
