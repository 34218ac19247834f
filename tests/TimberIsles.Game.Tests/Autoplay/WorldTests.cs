using TimberIsles.Autoplay;
using TimberIsles.Engine.Storage;
using TimberIsles.Game.Core;
using TimberIsles.Game.DevTools;
using TimberIsles.Game.Land;
using TimberIsles.Game.Vehicle;
using TimberIsles.Game.World;
using Xunit.Abstractions;

namespace TimberIsles.Game.Tests.Autoplay;

public class WorldTests : GameStatics
{
    readonly ITestOutputHelper _output;

    public WorldTests(ITestOutputHelper output) => _output = output;

    static int Open(PlatformsManager platforms)
    {
        var open = 0;
        foreach (var a in platforms.ActivePlatforms)
            if (a) open++;
        return open;
    }

    // Measured on the shipped world: the first island beyond the start at 3 to 6.5 game minutes,
    // the second at 5.5 to 9; the fourth at 10 to 26, the bound a third above the slowest.
    [Theory]
    [InlineData(2, 12)]
    [InlineData(4, 35)]
    public void OnTheFullWorldTheBotOpensTheFirstIslandsItCanBuyWithinABoundWhileTheInvariantsHold(int islands, double gameMinutes)
    {
        using var game = AutoplayFixture.Start(new WorldScene());
        game.Session.Step();
        var platforms = PlatformsManager.instance!;
        var start = Open(platforms);
        var player = Player.instance!;
        var lowest = float.MaxValue;

        var opened = game.PlayUntil(() =>
        {
            lowest = MathF.Min(lowest, player.Transform.Position.Y);
            return Open(platforms) >= start + islands;
        }, gameMinutes);
        _output.WriteLine($"{Open(platforms) - start} islands opened in {game.Session.GameMinutes:F1} game minutes");

        Assert.True(opened, $"after {gameMinutes} game minutes: {Open(platforms)} islands open ({start} at the start), coins {UiManager.Coins}, logs sold {game.Bot.Stats.LogsSold}, at {player.Transform.Position}");
        Assert.True(game.Bot.Stats.LogsSold > 0, "no log was sold");
        Assert.True(lowest > -0.3f, $"the vehicle went down to y = {lowest}");
        game.AssertInvariants();
        Assert.Empty(SaveCheck.Problems(game.Prefs.Values, LayoutReader.Shipped()));
    }

    // A headless run is a measurement and a reproduction: the same save must play the same game,
    // down to the coin piles' heights and the bonuses drawn.
    [Fact]
    public void TwoHeadlessGamesFromTheSameSavePlayTheSameWay()
    {
        string Play()
        {
            using var game = AutoplayFixture.Start(new WorldScene());
            game.Session.Play(4, () => false);
            var save = string.Join(";", game.Prefs.Values.OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => $"{kv.Key}={kv.Value}"));
            return $"{game.Session.SummaryLine()} {game.Session.ActivityLine()} at {Player.instance!.Transform.Position} frames {game.Session.Frames} save {save}";
        }

        var first = Play();
        GameRandom.Range(0, 100); // whatever ran before a game must not matter
        Assert.Equal(first, Play());
    }

    // What a game without a picture leaves undone (labels turned to the camera, the guide's pointer,
    // a robot's swinging legs, a belt's cleats) must not touch play: robots carry logs on their
    // bobbing bodies, the vehicle turns under its label, the guide reads the game's state.
    [Fact]
    public void AGameWithoutAPicturePlaysTheSameWayAsOneWithAPicture()
    {
        string Play(bool drawsPicture)
        {
            var prefs = new MemoryPreferences();
            prefs.SetInt(SaveKeys.DefaultsSet, 1);
            foreach (var p in new[] { 0, 1, 2, 3 }) prefs.SetInt(SaveKeys.PlatformActive(p), 1);
            prefs.SetInt(SaveKeys.Coins, 300);
            using var game = AutoplayFixture.Start(new WorldScene(), prefs, drawsPicture: drawsPicture);
            // Where every body is, a few times a second: a log flying onto a robot's back, or a
            // body a step off, shows here long before it changes the save.
            var bodies = new List<TimberIsles.Engine.Physics.Rigidbody>();
            var robots = new List<TimberIsles.Game.Robots.Robot>();
            var poses = new HashCode();
            var robotsLoaded = 0;
            game.Session.Play(6, () =>
            {
                if (game.Session.Frames % 10 != 0) return false;
                bodies.Clear();
                foreach (var root in game.Session.Runtime.Scene.Roots) root.GetComponentsInChildren(bodies);
                foreach (var b in bodies) poses.Add(b.Transform.Position);
                robots.Clear();
                foreach (var root in game.Session.Runtime.Scene.Roots) root.GetComponentsInChildren(robots);
                foreach (var robot in robots) robotsLoaded += robot.curBackLogs;
                return false;
            });
            Assert.True(robotsLoaded > 0, "no robot carried a log");
            var save = string.Join(";", game.Prefs.Values.OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => $"{kv.Key}={kv.Value}"));
            return $"{game.Session.SummaryLine()} {game.Session.ActivityLine()} frames {game.Session.Frames} poses {poses.ToHashCode()} save {save}";
        }

        Assert.Equal(Play(drawsPicture: true), Play(drawsPicture: false));
    }

    [Fact]
    public void WithTheOakHollowOpenTheBotBuysTheGaragesUpgradesThroughItsButtonsAndFetchesTheRobotsLogs()
    {
        // A game part-way: the oak hollow, with its robot garage, is open and there are coins to spend.
        var prefs = new MemoryPreferences();
        prefs.SetInt(SaveKeys.DefaultsSet, 1);
        foreach (var p in new[] { 0, 1, 2, 3 }) prefs.SetInt(SaveKeys.PlatformActive(p), 1);
        prefs.SetInt(SaveKeys.Coins, 300);
        using var game = AutoplayFixture.Start(new WorldScene(), prefs);
        game.Session.Step();
        var garage = game.Bot.Skill<GarageSkill>()!;
        game.Session.Play(0.1);
        var oak = garage.Garages.Single(g => g.LogsType == 1);
        var player = Player.instance!;
        var fetched = false;
        var stored = oak.StorageWoodsCount;

        var done = game.PlayUntil(() =>
        {
            // Logs leave the storage only onto the vehicle.
            if (oak.StorageWoodsCount < stored) fetched = true;
            stored = oak.StorageWoodsCount;
            return fetched && prefs.GetInt(oak.SpeedLevelKey, 1) > 1 && prefs.GetInt(oak.CapacityLevelKey, 1) > 1;
        }, gameMinutes: 8);

        Assert.True(done, $"after 8 game minutes: speed level {prefs.GetInt(oak.SpeedLevelKey, 1)}, storage level {prefs.GetInt(oak.CapacityLevelKey, 1)}, logs fetched {fetched}, coins {UiManager.Coins}");
        game.AssertInvariants();
    }

    [Fact]
    public void FromANewSaveTheBotBuildsTheHarbourCabinFromItsLogs()
    {
        using var game = AutoplayFixture.Start(new WorldScene());
        game.Session.Step();
        game.Session.Play(0.1);
        var houses = new List<HousesBuilding>();
        foreach (var root in game.Session.Runtime.Scene.Roots) root.GetComponentsInChildren(houses, includeInactive: true);
        var cabin = houses.First(h => h.BuildLogsType == 1);
        Assert.Equal(0, cabin.curLogsCount);
        Assert.True(cabin.Needed > 1);

        // Measured: finished within half a game minute: the oak grove lies beside it.
        var built = game.PlayUntil(() => cabin.curLogsCount >= cabin.Needed, gameMinutes: 1);
        _output.WriteLine($"the cabin took {game.Session.GameMinutes:F1} game minutes");

        Assert.True(built, $"after 1 game minute the cabin has {cabin.curLogsCount} of {cabin.Needed} logs");
        Assert.True(cabin.BuildingParent!.GameObject.ActiveSelf, "the finished house is not shown");
        game.AssertInvariants();
    }
}
