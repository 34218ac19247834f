using System.Numerics;
using System.Text.RegularExpressions;
using TimberIsles.Autoplay;
using TimberIsles.Engine.Storage;
using TimberIsles.Game.Core;
using TimberIsles.Game.DevTools;
using TimberIsles.Game.Tests.Autoplay;
using TimberIsles.Game.Vehicle;
using TimberIsles.Game.World;

namespace TimberIsles.Game.Tests.World;

/// <summary>
/// A save holding a value no game writes, for every key the game keeps: the full world starts on it,
/// takes a drag of the joystick and a few seconds of the bot, and stays playable; the bad value
/// spreads to no other key.
/// </summary>
public sealed partial class OutOfRangeSaveTests : GameStatics
{
    static readonly WorldLayout Layout = LayoutReader.Shipped();

    static readonly string[] Keys =
    [
        SaveKeys.Coins, SaveKeys.LogsCount(1), SaveKeys.LogsCount(4), SaveKeys.LogsCount(6), SaveKeys.LegacyLogsCount,
        SaveKeys.BackpackLevel, SaveKeys.SpeedLevel, SaveKeys.PowerLevel, SaveKeys.SawmillCapacityUpgrade,
        SaveKeys.CurSkin, SaveKeys.CarPurchased(0), SaveKeys.CarPurchased(3), SaveKeys.Sound, SaveKeys.GameRated,
        SaveKeys.OpenedPlatforms, SaveKeys.DefaultsSet, SaveKeys.PlatformActive(0), SaveKeys.PlatformActive(2),
        SaveKeys.NeededLogsForIsland(2), SaveKeys.NeededLogsForIsland(3), SaveKeys.Building("Harbour cabin"),
        SaveKeys.CoinsInStorage(0), SaveKeys.SawmillIncomeLvl(0), SaveKeys.SawmillSpeedLvl(0), SaveKeys.SawmillCapacityLvl(0),
        SaveKeys.GarageSpeedLvl(0), SaveKeys.GarageCapacityLvl(0), SaveKeys.EarnRatio(1), SaveKeys.EarnRatio(4), SaveKeys.AdsDelay,
    ];

    static readonly int[] BadValues = [-1, 0, 1_000_000_000, int.MaxValue, int.MinValue];

    public static TheoryData<string, int> Cases()
    {
        var data = new TheoryData<string, int>();
        foreach (var key in Keys)
            foreach (var value in BadValues)
                data.Add(key, value);
        return data;
    }

    /// <summary>A save of a game a little way in: the islands seeded, the two start islands open, the ratios written.</summary>
    static MemoryPreferences Seeded()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(SaveKeys.DefaultsSet, 1);
        for (var i = 0; i < Layout.Platforms.Length; i++) prefs.SetInt(SaveKeys.PlatformActive(i), Layout.Platforms[i].OpenAtStart ? 1 : 0);
        int[] ratios = [1, 15, 7, 3, 10, 20];
        for (var t = 1; t <= SaveKeys.LogTypes; t++) prefs.SetInt(SaveKeys.EarnRatio(t), ratios[t - 1]);
        prefs.SetInt(SaveKeys.Coins, 40);
        return prefs;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheGameStartsAndStaysPlayableOnAnOutOfRangeValue(string key, int value)
    {
        var prefs = Seeded();
        prefs.SetInt(key, value);
        var before = Problems(prefs);

        using var game = AutoplayFixture.Start(new WorldScene(), prefs);
        var runtime = game.Session.Runtime;
        game.Session.Step();
        var player = Player.instance;
        Assert.NotNull(player);
        var start = player.Transform.Position;

        // A drag of the on-screen joystick to the right, as a player's first touch.
        var centre = AutoplayStart.ScreenSize / 2;
        for (var i = 0; i < 40; i++)
        {
            runtime.MakeCurrent();
            runtime.Input.BeginFrame();
            runtime.Input.SetPointer(centre + new Vector2(Math.Min(i * 10, 200), 0), held: i < 39);
            runtime.Frame(AutoplaySession.FrameTime);
        }
        game.Session.Play(gameMinutes: 5.0 / 60);

        Assert.True(player.GameObject.ActiveInHierarchy, "the vehicle is gone");
        var moved = Vector2.Distance(new Vector2(start.X, start.Z), new Vector2(player.Transform.Position.X, player.Transform.Position.Z));
        Assert.True(moved > 1f, $"the vehicle moved {moved} units in seven seconds of driving");
        var spread = Problems(prefs).Except(before).ToArray();
        Assert.True(spread.Length == 0, $"{key} = {value} spread: {string.Join("; ", spread)}");
    }

    [Fact]
    public void ANegativeCounterBelowCarriedLogsLaysOutTheRest()
    {
        var prefs = Seeded();
        prefs.SetInt(SaveKeys.LogsCount(1), -4);
        prefs.SetInt(SaveKeys.LogsCount(2), 10);
        using var game = AutoplayFixture.Start(new WorldScene(), prefs);
        game.Session.Step();
        var player = Player.instance!;
        Assert.Equal(6, player.curBackLogs);
        Assert.All(player.BackLogsTypes[..6], t => Assert.Equal(2, t));
        game.Session.Play(gameMinutes: 3.0 / 60);
        Assert.True(player.GameObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(int.MaxValue, 5)]
    [InlineData(int.MaxValue, int.MaxValue)]
    [InlineData(1_500_000_000, 1_500_000_000)]
    public void CountersTogetherBeyondThirtyTwoBitsFillTheBackInsteadOfEmptyingIt(int first, int second)
    {
        var prefs = Seeded();
        prefs.SetInt(SaveKeys.LogsCount(1), first);
        prefs.SetInt(SaveKeys.LogsCount(3), second);
        using var game = AutoplayFixture.Start(new WorldScene(), prefs);
        game.Session.Step();
        var player = Player.instance!;
        // Trimmed to the slots, then to the capacity of the level, as a load above it always is.
        var capacity = player.BackpackCapacity();
        Assert.Equal(capacity, player.curBackLogs);
        Assert.Equal(capacity, UiManager.LogsCount(-1));
        // A full back picks nothing up, however long the bot drives through the forest.
        game.Session.Play(gameMinutes: 0.5);
        Assert.True(player.GameObject.ActiveInHierarchy);
        Assert.True(UiManager.LogsCount(-1) <= capacity, $"the back holds {UiManager.LogsCount(-1)} of {capacity}");
    }

    /// <summary>Values that only harm once the game is under way: a log picked up, a log sawn, coins paid.</summary>
    [Theory]
    [InlineData("Upg_BackpackCapacity", int.MaxValue)]
    [InlineData("Upg_BackpackCapacity", 1_000_000_000)]
    [InlineData("Upg_BackpackCapacity", int.MinValue)]
    [InlineData("LogsCount4", int.MinValue)]
    [InlineData("LogsCount1", int.MinValue)]
    [InlineData("SawmillSpeedLvl0", int.MinValue)]
    [InlineData("SawmillSpeedLvl0", -8)]
    [InlineData("SawmillIncomeLvl0", int.MaxValue)]
    public void AMinuteAndAHalfOfPlayOnAHugeValueRaisesNothing(string key, int value)
    {
        var prefs = Seeded();
        prefs.SetInt(key, value);
        using var game = AutoplayFixture.Start(new WorldScene(), prefs);
        game.Session.Play(gameMinutes: 1.5);

        var player = Player.instance!;
        Assert.True(player.GameObject.ActiveInHierarchy);
        Assert.InRange(player.curBackLogs, 0, VehicleTemplate.SlotCount);
    }

    /// <summary>The save's problems without their figures, so that a bad value that only changes stays the same problem.</summary>
    static HashSet<string> Problems(MemoryPreferences prefs) =>
        SaveCheck.Problems(prefs.Values, Layout).Select(p => Figures().Replace(p, "#")).ToHashSet();

    [GeneratedRegex("-?[0-9]+")]
    private static partial Regex Figures();
}
