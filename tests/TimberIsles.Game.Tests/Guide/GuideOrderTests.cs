using TimberIsles.Game.Core;
using TimberIsles.Game.Guide;
using TimberIsles.Game.Tests.World;
using GuideRules = TimberIsles.Game.Guide.Guide;

namespace TimberIsles.Game.Tests.Guide;

/// <summary>A new game played by someone who only follows the guide, up to the first new island.</summary>
public class GuideOrderTests : WorldTest
{
    [Fact]
    public void FollowingTheGuideFromANewSaveSellsTheFirstLogsUpgradesAndOpensTheFirstIsland()
    {
        var world = new GuideWorld();
        var seen = new List<GuideGoal> { world.Board.Goal };
        void Record()
        {
            var goal = world.Board.Goal;
            if (goal != seen[^1] && goal != GuideGoal.Bonus) seen.Add(goal);
        }

        Assert.True(FollowUntil(world, () => world.Board.Goal == GuideGoal.OpenLand, Record, minutes: 10),
            $"goals seen: {string.Join(", ", seen)}; now '{world.Board.LineText}'");
        Assert.Equal(new[]
        {
            GuideGoal.CutTree, GuideGoal.PickUpLog, GuideGoal.FillBack, GuideGoal.Deliver, GuideGoal.Collect, GuideGoal.Upgrade, GuideGoal.OpenLand,
        }, seen);
        for (var g = GuideGoal.CutTree; g <= GuideGoal.Upgrade; g++) Assert.True(GuideBoard.Reached(g), $"{g} not saved as reached");
        Assert.True(UiManager.Coins > 0);

        // A few more rounds of selling, in short: the coins the cheapest frame still needs. (The
        // follower above knows no more than the pointer, and can be held up on the way.)
        var frame = TimberIsles.Game.Land.PlatformsManager.instance!.PlatfromsBuildFramesCs[2];
        UiManager.Coins = Math.Max(UiManager.Coins, frame.NeededLogs);
        world.Board.Think();
        Assert.Equal(GuideRules.Text(GuideGoal.OpenLand), world.Board.LineText);
        // Where the pointer is: into the frame, and wait there as its label counts down.
        world.Vehicle.RB!.Position = frame.Transform.Position with { Y = 0f };
        Assert.True(world.Host.StepUntil(() => world.Prefs.GetInt(SaveKeys.OpenedPlatforms, 0) >= 1, 60 * 30), $"the frame still needs {frame.NeededLogs}");
        world.Host.StepSeconds(0.5);
        Assert.True(GuideBoard.Reached(GuideGoal.OpenLand));
        Assert.NotEqual(GuideGoal.OpenLand, world.Board.Goal);
    }

    static bool FollowUntil(GuideWorld world, Func<bool> done, Action each, float minutes)
    {
        for (var frames = 0; frames < minutes * 60 * 60; frames++)
        {
            if (done()) return true;
            world.Follow();
            each();
        }
        return done();
    }
}
