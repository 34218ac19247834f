/*
 * Plays the bot where no logs lie about, so the back can fill only from what it cuts.
 */
using TimberIsles.Autoplay;
using TimberIsles.Game.Core;
using TimberIsles.Game.Vehicle;

namespace TimberIsles.Game.Tests.Autoplay;

public class CuttingTests : GameStatics
{
    [Fact]
    public void WithNoLogsLyingAboutTheBotCutsTreesAndPatchesUntilTheBackIsFull()
    {
        var grove = new GroveScene();
        using var game = AutoplayFixture.Start(grove);
        game.Session.Step();
        var player = Player.instance!;
        var capacity = player.BackpackCapacity();

        // 12 things to cut for a back of 20: it fills only once an area has grown back.
        Assert.True(game.PlayUntil(() => player.curBackLogs >= capacity, gameMinutes: 4),
            $"after 4 game minutes the back holds {player.curBackLogs} of {capacity}");

        // Type 1 comes from the trees and type 4 from the patches, so a bot that worked just one
        // of the two areas fails here.
        Assert.True(UiManager.LogsCount(1) > 0, "no tree log was gathered");
        Assert.True(UiManager.LogsCount(4) > 0, "no haystack was gathered");
        Assert.True(game.Bot.Skill<CutTreesSkill>()!.Cuts >= capacity);
        game.AssertInvariants();
    }
}
