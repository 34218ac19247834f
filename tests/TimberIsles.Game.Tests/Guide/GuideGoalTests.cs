/*
 * Checks which goal the guide shows and where its line and pointer lead the player. A test puts
 * values into an in-memory save, builds a GuideWorld on it, and reads the goal, text and target
 * from the board. Where the state changes afterwards, the test steps the world or calls Think to
 * have the board look again. Reached and Enabled are static, so they are not tied to one world,
 * and a test that changes Enabled has to put it back.
 */
using System.Numerics;
using TimberIsles.Engine.Storage;
using TimberIsles.Engine.UI;
using TimberIsles.Game.Core;
using TimberIsles.Game.Guide;
using TimberIsles.Game.Land;
using TimberIsles.Game.Tests.World;
using TimberIsles.Game.World;
using GuideRules = TimberIsles.Game.Guide.Guide;

namespace TimberIsles.Game.Tests.Guide;

/// <summary>Which goal the guide asks for, from what the save and the world show.</summary>
public class GuideGoalTests : WorldTest
{
    /// <summary>
    /// An empty list gives the save of a new game.
    /// </summary>
    static MemoryPreferences Save(params (string Key, int Value)[] values)
    {
        var prefs = new MemoryPreferences();
        foreach (var (key, value) in values) prefs.SetInt(key, value);
        return prefs;
    }

    /// <summary>
    /// Each row saves only the evidence it names, so the earlier goals have to count as reached on
    /// that alone. Upg_Speed at 2 comes with no logs or coins, yet the guide must already ask for
    /// OpenLand.
    /// </summary>
    public static TheoryData<string, (string, int)[], GuideGoal> States => new()
    {
        { "a new game", Array.Empty<(string, int)>(), GuideGoal.CutTree },
        // A log on the back: it was cut and loaded.
        { "a log carried", new[] { ("LogsCount1", 1) }, GuideGoal.FillBack },
        { "logs in a sawmill's pile", new[] { ("SawmillPile0", 3) }, GuideGoal.Collect },
        { "coins waiting at a sawmill", new[] { ("CoinsInStorage0", 4) }, GuideGoal.Collect },
        { "coins in hand", new[] { ("Coins", 3) }, GuideGoal.Upgrade },
        { "an upgrade bought", new[] { ("Upg_Speed", 2) }, GuideGoal.OpenLand },
        { "a sawmill upgrade bought", new[] { ("SawmillIncomeLvl0", 2) }, GuideGoal.OpenLand },
        { "an island opened", new[] { ("OpenedPlatforms", 1) }, GuideGoal.None },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void TheGoalIsTheFirstTheStateDoesNotShowReached(string state, (string, int)[] values, GuideGoal goal)
    {
        var world = new GuideWorld(Save(values));
        // Written as a condition with a message, so that a failure names the state it happened in.
        Assert.True(goal == world.Board.Goal, $"{state}: {world.Board.Goal}");
        // The second bound stops the walk at OpenLand, whatever number None has in the enum.
        for (var g = GuideGoal.CutTree; g < goal && g <= GuideGoal.OpenLand; g++) Assert.True(GuideBoard.Reached(g), $"{state}: {g} not reached");
        if (goal != GuideGoal.None) Assert.NotEqual("", world.Board.LineText);
    }

    [Fact]
    public void AfterTheFirstIslandAnOpenGarageIsTheGoalUntilTheVehicleStandsInItsBay()
    {
        var layout = LayoutReader.Shipped();
        var values = new List<(string, int)> { ("DefaultsSet", 1), ("OpenedPlatforms", 1) };
        // Every platform is opened, so the garage is open whichever one it stands on.
        for (var i = 0; i < layout.Platforms.Length; i++) values.Add((SaveKeys.PlatformActive(i), 1));
        var world = new GuideWorld(Save(values.ToArray()));
        Assert.Equal(GuideGoal.Garage, world.Board.Goal);
        var bay = world.Board.GarageZones[0]!;
        Assert.Equal(bay.Transform.Position, world.Board.WorldTarget);

        // Only X and Z come from the bay; the vehicle is put down at height 0.
        world.Vehicle.RB!.Position = bay.Transform.Position with { Y = 0f };
        // Think is not called here, so the board has to notice the arrival by itself during these
        // steps.
        world.Host.StepSeconds(0.5);
        Assert.True(GuideBoard.Reached(GuideGoal.Garage));
        Assert.Equal(GuideGoal.None, world.Board.Goal);
    }

    [Fact]
    public void ABonusOnOfferComesFirstPointsAtItsButtonAndIsDoneOnceTheOfferCloses()
    {
        var world = new GuideWorld();
        var bonuses = TimberIsles.Game.Bonuses.BonusesManager.instance!;
        bonuses.ShowBonusWindow(TimberIsles.Game.Bonuses.BonusTypes.magnet);
        world.Host.StepSeconds(1);
        // Makes the board choose now, so the checks do not depend on when it next does so by
        // itself.
        world.Board.Think();
        Assert.Equal(GuideGoal.Bonus, world.Board.Goal);
        Assert.Equal(GuideRules.Text(GuideGoal.Bonus), world.Board.LineText);
        // This goal points at something on the screen and not at a place in the world, hence
        // ScreenTarget.
        Assert.Same(world.Board.BonusWatch, world.Board.ScreenTarget);

        // Declining is enough to reach the goal, as it asks only that the offer be dealt with. The
        // new game's first goal then comes back.
        bonuses.DeclineBonus();
        world.Host.StepSeconds(1);
        world.Board.Think();
        Assert.True(GuideBoard.Reached(GuideGoal.Bonus));
        Assert.Equal(GuideGoal.CutTree, world.Board.Goal);
    }

    [Fact]
    public void ACoinPadWithCoinsIsWhereTheCollectGoalPoints()
    {
        var world = new GuideWorld(Save(("CoinsInStorage0", 4)));
        // The key and the array share their index, so the 4 coins wait at the sawmill whose
        // CoinZone is read here.
        var pad = PlatformsManager.instance!.sawmills[0].Transform.Find("CoinZone")!.Position;
        Assert.Equal(GuideRules.Text(GuideGoal.Collect), world.Board.LineText);
        Assert.Equal(pad, world.Board.WorldTarget);
    }

    [Fact]
    public void AGoalReachedStaysReachedAfterARestartEvenWhenNothingShowsItAnyMore()
    {
        // Both worlds share this store: the second one plays the restart and has to learn from it
        // what the first had reached.
        var prefs = new MemoryPreferences();
        var first = new GuideWorld(prefs);
        // Felling a tree is all the state will ever show of the first goal: once the log has gone
        // (not picked up), only the save remembers it.
        for (var frames = 0; first.Board.Goal == GuideGoal.CutTree && frames < 60 * 60; frames++) first.Follow();
        // The loop also ends after 3600 frames; the goal would then still be CutTree and this
        // check would fail.
        Assert.Equal(GuideGoal.PickUpLog, first.Board.Goal);
        Assert.Equal(0, UiManager.LogsCount(-1));
        first.Host.Step();

        var second = new GuideWorld(prefs);
        Assert.Equal(GuideGoal.PickUpLog, second.Board.Goal);
        Assert.True(GuideBoard.Reached(GuideGoal.CutTree));
    }

    // Every island open, and a full back: 5 logs of type 1 and 15 of type 3.
    static GuideWorld FullBackWorld()
    {
        var layout = LayoutReader.Shipped();
        var values = new List<(string, int)> { ("DefaultsSet", 1), ("LogsCount1", 5), ("LogsCount3", 15) };
        for (var i = 0; i < layout.Platforms.Length; i++) values.Add((SaveKeys.PlatformActive(i), 1));
        return new GuideWorld(Save(values.ToArray()));
    }

    [Fact]
    public void AFullBackPointsAtTheOpenSawmillForTheTypeCarriedMostGuideOrNoGuide()
    {
        // Enabled is static, so it is restored even when a check fails; otherwise later tests
        // would run with the guide off.
        try
        {
            GuideRules.Enabled = false;
            var world = FullBackWorld();
            // Type 3 leads with 15 logs against 5, and its sawmill is the one at index 2.
            var intake = PlatformsManager.instance!.sawmills[2].Transform.Find("IntakeZone")!.Position;
            Assert.True(world.Board.BackFull);
            Assert.Equal(GuideRules.BackFullText, world.Board.LineText);
            Assert.Equal(intake, world.Board.WorldTarget);
            // A full back gives a line and a target without being a goal, which is why it still
            // works with the guide off.
            Assert.Equal(GuideGoal.None, world.Board.Goal);

            // Unloaded below the capacity, a switched-off guide says nothing.
            UiManager.AddLog(3, 10);
            world.Board.Think();
            Assert.Equal("", world.Board.LineText);
            Assert.False(world.Board.HasTarget);
        }
        finally
        {
            GuideRules.Enabled = true;
        }
    }

    [Fact]
    public void ThePointerHangsOverATargetOnTheScreenAndStandsAtTheEdgeTowardOneOffIt()
    {
        var world = new GuideWorld();
        world.Host.Step();
        var pointer = world.Board.Pointer!;
        var image = world.Board.PointerImage!;
        Assert.True(pointer.GameObject.ActiveSelf);
        // The nearest tree is on the screen: the pointer hangs over it pointing down, or, near the
        // top where the goal line is, stands under it pointing up.
        Assert.Contains(image.Rotation, new[] { 0f, 180f });
        Assert.True(world.Host.Runtime.Ui.GetScreenRect(pointer).Center.Y > 100f);

        // A full back of logs for a sawmill far off the screen: the pointer stands at the screen's edge, turned toward it.
        var far = FullBackWorld();
        far.Host.Step();
        var canvas = far.Host.Runtime.Ui.CanvasSize;
        var at = far.Board.Pointer!.AnchoredPosition;
        // The pointer bobs about its place, so the band along the edge is the inset plus the bob,
        // with 1 unit to spare. The top uses its own inset, since the goal line is there.
        var edge = GuideBoard.EdgeInset + GuideBoard.PointerBob + 1f;
        Assert.True(at.X < edge || at.Y < edge || at.X > canvas.X - edge || at.Y > canvas.Y - GuideBoard.TopInset - GuideBoard.PointerBob - 1f, $"pointer at {at} on a canvas of {canvas}");
        var toward = far.Board.WayPoint - TimberIsles.Game.Vehicle.Player.instance!.Transform.Position;
        // The direction on the ground in degrees, 0 along +Z and 90 along +X, so (1, 0, 1) gives
        // 45. The image may differ from it by up to 25 degrees.
        var expected = MathF.Atan2(toward.X, toward.Z) * 180f / MathF.PI;
        Assert.InRange(far.Board.PointerImage!.Rotation, expected - 25f, expected + 25f);
        // Nothing of the guide stands in the way of a press.
        var hits = new List<RectTransform>();
        // Fills the list with what a press at the pointer's centre would hit; neither the panel
        // nor the pointer may be in it.
        world.Host.Runtime.Ui.Raycast(world.Host.Runtime.Ui.GetScreenRect(pointer).Center, hits);
        Assert.DoesNotContain(world.Board.Panel!, hits);
        Assert.DoesNotContain(pointer, hits);
    }
}
