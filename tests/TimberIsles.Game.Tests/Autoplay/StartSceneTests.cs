using System.Numerics;
using TimberIsles.Autoplay;
using TimberIsles.Game.Core;
using TimberIsles.Game.Land;
using TimberIsles.Game.Vehicle;
using TimberIsles.Game.World;

namespace TimberIsles.Game.Tests.Autoplay;

public class StartSceneTests : GameStatics
{
    [Fact]
    public void OnTheStartSceneTheBotSellsCollectsAndOpensTheNorthIslandWithoutLeavingTheLand()
    {
        using var game = AutoplayFixture.Start(new GameScene());
        game.Session.Step();
        var platforms = PlatformsManager.instance!;
        var player = Player.instance!;
        var lowest = float.MaxValue;

        // About 1.5 game minutes when measured; the bound leaves room for changes in the bot's choices.
        var opened = game.PlayUntil(() =>
        {
            lowest = MathF.Min(lowest, player.Transform.Position.Y);
            return platforms.ActivePlatforms[LandLayout.NorthPlatform];
        }, gameMinutes: 4);

        Assert.True(opened, $"after 4 game minutes: coins {UiManager.Coins}, logs sold {game.Bot.Stats.LogsSold}, at {player.Transform.Position}");
        Assert.True(game.Bot.Stats.LogsSold > 0, "no log was sold");
        Assert.True(game.Invariants.Earned > 0, "no coin was collected from a sawmill");
        Assert.True(game.Invariants.Spent >= LandLayout.NorthIslandNeed, $"spent {game.Invariants.Spent}");
        // The vehicle never dropped off the land into the water.
        Assert.True(lowest > -0.3f, $"the vehicle went down to y = {lowest}");
        game.AssertInvariants();
    }

    [Fact]
    public void OnTheStartSceneNoDriveIsPlannedOffTheOpenLand()
    {
        using var game = AutoplayFixture.Start(new GameScene());
        // The vehicle exists after the first frame; the bot surveys the land at its next think.
        game.Session.Step();
        game.Session.Step();
        var ground = game.Bot.Ground;
        Assert.True(ground.HasMap);
        var half = GameScene.PlatformSize / 2f;
        // The south edge meets the water: points past it are not reachable, the land just inside is.
        Assert.False(ground.Reaches(new Vector3(5f, 0f, -half - 1f), 0.5f));
        Assert.True(ground.Reaches(new Vector3(5f, 0f, -half + 2f), 0.01f));
        var nearest = ground.Nearest(new Vector3(5f, 0f, -half - 3f));
        Assert.InRange(nearest.Z, -half + OpenGround.Clearance - 0.3f, 0f);
        // Where the yard joins the start island's east side the land goes on.
        Assert.True(ground.Map.IsWalkable(new Vector3(half, 0f, -12f)));
        // The upgrade building is driven around; a sawmill's intake zone is driven into.
        Assert.False(ground.Map.IsWalkable(ShopsScene.BuildingPosition));
        var intake = Zone.Find(platforms().sawmills[0].GameObject, SawmillSkill.IntakeZoneName);
        Assert.True(ground.Reaches(intake.Centre, SawmillSkill.ZoneSlack));
        static PlatformsManager platforms() => PlatformsManager.instance!;
    }
}
