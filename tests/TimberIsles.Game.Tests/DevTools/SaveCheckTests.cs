/*
 * Feeds hand-built saves and the shipped layout to SaveCheck.Problems and reads the texts it
 * returns. Played gives a save that the first test proves free of problems, so whatever the other
 * tests get reported comes from their own change. It builds a new dictionary on each call, which
 * leaves a test free to alter its save.
 */
using TimberIsles.Game.Core;
using TimberIsles.Game.DevTools;
using TimberIsles.Game.World;

namespace TimberIsles.Game.Tests.DevTools;

public sealed class SaveCheckTests
{
    static readonly WorldLayout Layout = LayoutReader.Shipped();

    /// <summary>A save a little into a game: island 2 bought, island 3's frame half paid, some levels bought, logs on the back.</summary>
    static Dictionary<string, int> Played()
    {
        // The entries must agree with each other: skin 2 needs CarPurchased(2), and the one opened
        // island is island 2, whose frame needs 0 more logs.
        var save = new Dictionary<string, int>(StringComparer.Ordinal)
        {
            [SaveKeys.Coins] = 120,
            [SaveKeys.DefaultsSet] = 1,
            [SaveKeys.OpenedPlatforms] = 1,
            [SaveKeys.LogsCount(1)] = 10,
            [SaveKeys.LogsCount(2)] = 4,
            [SaveKeys.BackpackLevel] = 4,
            [SaveKeys.CurSkin] = 2,
            [SaveKeys.CarPurchased(0)] = 1,
            [SaveKeys.CarPurchased(2)] = 1,
            [SaveKeys.SawmillSpeedLvl(0)] = 3,
            [SaveKeys.NeededLogsForIsland(2)] = 0,
            [SaveKeys.NeededLogsForIsland(3)] = 70,
        };
        // Islands open at the start are active too but are not counted in OpenedPlatforms, which
        // stays 1.
        for (var i = 0; i < Layout.Platforms.Length; i++)
            save[SaveKeys.PlatformActive(i)] = Layout.Platforms[i].OpenAtStart || i == 2 ? 1 : 0;
        return save;
    }

    [Fact]
    public void ASaveTheGameCouldWritePasses()
    {
        Assert.Empty(SaveCheck.Problems(Played(), Layout));
        // A new game's save holds nothing yet.
        Assert.Empty(SaveCheck.Problems(new Dictionary<string, int>(), Layout));
    }

    /// <summary>
    /// Many values lie just past an end of their range, such as 14 for 1 to 13 or 151 for 0 to 150.
    /// The expected text may be only a part of the message.
    /// </summary>
    [Theory]
    [InlineData("Coins", -1, "Coins is -1: the balance is never negative")]
    [InlineData("LogsCount2", -3, "LogsCount2 is -3: a count of logs is never negative")]
    [InlineData("LogsCount1", 200, "logs, more than the vehicle's 170 slots")]
    [InlineData("Upg_BackpackCapacity", 14, "outside 1 to 13")]
    [InlineData("Upg_Speed", 0, "outside 1 to 10")]
    [InlineData("Upg_Power", 13, "outside 1 to 12")]
    [InlineData("CurSkin", 3, "CurSkin is 3 but CarPurchased3 is not 1")]
    [InlineData("CurSkin", 9, "outside 0 to 4")]
    [InlineData("SawmillIncomeLvl0", 6, "outside 1 to 5")]
    [InlineData("SawmillCapacityLvl1", 15, "outside 1 to 14")]
    [InlineData("CoinsInStorage0", -5, "outside 0 to")]
    [InlineData("GarageSpeedLvl0", 6, "outside 1 to 5")]
    [InlineData("GarageCapacityLvl0", 0, "outside 1 to 9")]
    // Halves of one opening: the frame paid off but the island shut, and the reverse.
    [InlineData("Platform 2 Active", 0, "NeededLogsForIsland2 is 0 but Platform 2 Active is not 1")]
    [InlineData("NeededLogsForIsland2", 1, "Platform 2 Active is 1 but NeededLogsForIsland2 is 1")]
    [InlineData("OpenedPlatforms", 2, "OpenedPlatforms is 2, but 1 islands were opened")]
    [InlineData("Platform 0 Active", 0, "Platform 0 Active is not 1: island 0 is open from the start")]
    [InlineData("NeededLogsForIsland3", 151, "outside 0 to 150")]
    [InlineData("NeededLogsForIsland3", -1, "outside 0 to 150")]
    public void AHalfWrittenOrOutOfRangeSaveIsNamed(string key, int value, string problem)
    {
        var save = Played();
        // Replaces an entry of Played or adds a missing one, such as SawmillCapacityLvl1.
        save[key] = value;
        var problems = SaveCheck.Problems(save, Layout);
        // Looks for one matching message and allows others, since a single change can break
        // several rules.
        Assert.Contains(problems, p => p.Contains(problem, StringComparison.Ordinal));
    }

    [Fact]
    public void AnIslandOpenedBeyondAShutOneIsNamed()
    {
        var save = Played();
        // Island 7's frame stands on island 5, which is shut.
        save[SaveKeys.PlatformActive(7)] = 1;
        // The frame is paid off and the count raised to 2, so the opening is complete in itself.
        // Only the shut island 5 is left to report, which is why the whole list can be compared.
        save[SaveKeys.NeededLogsForIsland(7)] = 0;
        save[SaveKeys.OpenedPlatforms] = 2;
        Assert.Equal(["Platform 7 Active is 1 but Platform 5 Active, the island its frame stands on, is not"], SaveCheck.Problems(save, Layout));
    }
}
