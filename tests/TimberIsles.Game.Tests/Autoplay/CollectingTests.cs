/*
 * Plays the bot without a window among loose logs and checks that it fills the vehicle's back,
 * stops at capacity, and is not held up by a bonus banner from an earlier game. Both tests step
 * once before reading Player.instance, then play until the back is full or two game minutes have
 * passed. The singletons are static, which lets the second test carry one game's bonus manager
 * into the next.
 */
using System.Numerics;
using TimberIsles.Engine.Mathematics;
using TimberIsles.Engine.Scene;
using TimberIsles.Game.Core;
using TimberIsles.Game.Tests.Support;
using TimberIsles.Game.Vehicle;

namespace TimberIsles.Game.Tests.Autoplay;

/// <summary>The vehicle world with 24 logs of all six types lying about and nothing that takes logs.</summary>
public sealed class LogsScene : ISceneBuilder
{
    public void Build(SceneGraph scene)
    {
        new TestWorld().Build(scene);
        for (var i = 0; i < 24; i++)
        {
            // Types run 1 to 6 and repeat, so 24 logs give four of each; i = 7 gives type 2, at
            // 105 degrees and radius 9.
            var type = 1 + i % 6;
            var log = LogTemplates.Build(type);
            var angle = i * 15f * MathF.PI / 180f;
            log.Transform.LocalPosition = new Vector3(MathF.Cos(angle) * (6f + i % 3 * 3f), LogTemplates.RestHeight(type), MathF.Sin(angle) * (6f + i % 3 * 3f));
            log.Transform.LocalRotation = MathX.Euler(0f, i * 37f, 0f);
            scene.Add(log);
        }
    }
}

public class CollectingTests : GameStatics
{
    [Fact]
    public void FromANewSaveTheBotFillsTheBackToItsCapacityAndNoFurther()
    {
        using var game = AutoplayFixture.Start(new LogsScene());
        game.Session.Step();
        var player = Player.instance!;
        var capacity = player.BackpackCapacity();

        Assert.True(game.PlayUntil(() => player.curBackLogs >= capacity, gameMinutes: 2),
            $"after 2 game minutes the back holds {UiManager.LogsCount(-1)} of {capacity}");

        // Play goes on after the back is full, so a log taken beyond capacity would show in the
        // counters or on the back.
        game.Session.Play(0.25);
        Assert.Equal(capacity, UiManager.LogsCount(-1));
        Assert.Equal(capacity, player.curBackLogs);
        game.AssertInvariants();
    }
}

public class LeftoverTests : GameStatics
{
    [Fact]
    public void ABonusBannerLeftOverFromAnotherGameDoesNotHoldTheBot()
    {
        using var first = AutoplayFixture.Start(new TimberIsles.Game.World.GameScene());
        first.Session.Step();
        var stale = TimberIsles.Game.Bonuses.BonusesManager.instance!;
        var banner = stale.BonusBanner!;
        banner.GameObject.SetActive(true);
        banner.Transform.LocalScale = System.Numerics.Vector3.One;

        // A second game without bonuses of its own, in the same process, whose singleton still names the
        // first one's (as when a game is started without forgetting the first).
        using var game = AutoplayFixture.Start(new LogsScene());
        // Set after Start and before the first step, so the second game runs from its first frame
        // with the stale manager and its visible banner.
        TimberIsles.Game.Bonuses.BonusesManager.instance = stale;
        game.Session.Step();
        var player = Player.instance!;
        Assert.True(game.PlayUntil(() => player.curBackLogs >= player.BackpackCapacity(), gameMinutes: 2),
            $"after 2 game minutes the back holds {player.curBackLogs}, the bot doing {game.Bot.Current?.Name ?? "nothing"}");
        game.AssertInvariants();
    }
}
