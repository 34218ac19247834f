using TimberIsles.Engine.Scene;
using TimberIsles.Game.Core;
using TimberIsles.Game.DevTools.Autoplay;
using TimberIsles.Game.World;

namespace TimberIsles.Game.Tests.Autoplay;

/// <summary>The grove with the start land beside it: the oak and birch sawmills, a house site and the frame to a second island.</summary>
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
    public void FromANewSaveTheBotSellsLogsCollectsTheCoinsAndOpensTheSecondIsland()
    {
        var scene = new GroveLandScene();
        using var game = AutoplayFixture.Start(scene);
        game.Session.Step();
        var land = scene.Land!;

        Assert.True(game.PlayUntil(() => land.Platforms.ActivePlatforms[1], gameMinutes: 15),
            $"after 15 game minutes: coins {UiManager.Coins}, logs sold {game.Bot.Stats.LogsSold}, need {land.Frame.NeededLogs}");
        game.Session.Step();
        Assert.True(game.Bot.Stats.LogsSold > 0);
        Assert.Equal(2, game.Bot.Stats.PlatformsOpen);
        Assert.True(game.Invariants.Spent >= LandLayout.SecondPlatformNeed, $"spent {game.Invariants.Spent}");
        game.AssertInvariants();
    }
}
