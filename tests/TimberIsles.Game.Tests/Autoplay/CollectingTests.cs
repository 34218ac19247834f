using TimberIsles.Game.Core;
using TimberIsles.Game.DevTools.Autoplay;
using TimberIsles.Game.Vehicle;
using TimberIsles.Game.World;

namespace TimberIsles.Game.Tests.Autoplay;

public class CollectingTests : GameStatics
{
    [Fact]
    public void FromANewSaveTheBotFillsTheBackToItsCapacity()
    {
        using var game = AutoplayFixture.Start(new GameScene());
        game.Session.Step();
        var player = Player.instance!;
        var capacity = player.BackpackCapacity();

        Assert.True(game.PlayUntil(() => UiManager.LogsCount(-1) >= capacity && player.curBackLogs >= capacity, gameMinutes: 2),
            $"after 2 game minutes the back holds {UiManager.LogsCount(-1)} of {capacity}");

        game.Session.Play(0.25);
        Assert.Equal(capacity, UiManager.LogsCount(-1));
        game.AssertInvariants();
    }
}
