/*
 * Starts the game world on a headless host, makes one thing happen in it and reads the counters
 * this leaves in the preferences. Start fills the store and steps the host before handing host and
 * world back as a Play, and the helpers then reach into that running world. Coins, log totals and
 * counters are read through static members, so a test must call Start before it uses them. The
 * event table compares two snapshots of the stored counters; the other tests cover spending, a
 * counter's upper limit and the text of the statistics page.
 */
using TimberIsles.Engine.Storage;
using TimberIsles.Engine.Testing;
using TimberIsles.Game.Bonuses;
using TimberIsles.Game.Core;
using TimberIsles.Game.Forest;
using TimberIsles.Game.Menus;
using TimberIsles.Game.Shops;
using TimberIsles.Game.Tests.World;
using TimberIsles.Game.World;

namespace TimberIsles.Game.Tests.Menus;

/// <summary>Each statistic counts its event once, in the shipped world, where the rules do it.</summary>
public class StatisticsTests : WorldTest
{
    sealed record Play(HeadlessHost Host, WorldScene.Built World);

    static Play Start(params (string Key, int Value)[] values)
    {
        var world = new WorldScene();
        var host = Host(Store(values), world);
        host.Step(3);
        return new Play(host, world.Last!);
    }

    /// <summary>Puts a landed log of <paramref name="type"/> on the vehicle's back.</summary>
    static void Carry(Play p, int type)
    {
        // The second argument is the new total, not an amount to add, hence the count plus one.
        // The shared total and the vehicle's back are changed together so that they agree.
        UiManager.AddLog(type, UiManager.LogsCount(type) + 1);
        p.World.Player.AddLog(type);
    }

    static List<T> All<T>(Play p) where T : class
    {
        var all = new List<T>();
        var some = new List<T>();
        foreach (var root in p.Host.Scene.Roots)
        {
            // The buffer is reused for each root, so hits from the previous root must not stay in
            // it and be added twice.
            some.Clear();
            root.GetComponentsInChildren(some, includeInactive: true);
            all.AddRange(some);
        }
        return all;
    }

    /// <summary>
    /// All also returns inactive trees, so the active check is needed here; First throws if no such
    /// tree stands outside a garden.
    /// </summary>
    static Tree OpenTree(Play p) => All<Tree>(p).First(t => t.IsActiveAndEnabled && t.garden == null);

    /// <summary>What happens, and the one counter it moves by how much (every other counter stays 0).</summary>
    public static readonly TheoryData<string, string, int> Events = new()
    {
        { "the vehicle fells a tree", Statistics.TreesCut, 1 },
        { "the vehicle cuts a hay patch", Statistics.HayCut, 1 },
        { "a log reaches the first sawmill", Statistics.LogsSold(1), 1 },
        { "a garage hands a log over", Statistics.LogsCollected(1), 1 },
        { "coins come in", Statistics.CoinsEarned, 40 },
        { "the tester's money button", "", 0 },
        { "a bonus is taken", Statistics.BonusesTaken, 1 },
        { "a sawmill level bought by video", Statistics.UpgradesBought, 1 },
        { "the last log a house needs", Statistics.HousesBuilt, 1 },
        { "the last log a garden needs", Statistics.GardensPlanted, 1 },
    };

    /// <summary>
    /// The first string picks the switch case by its exact text and there is no default, so a new
    /// row in Events needs a case with the same wording or nothing happens.
    /// </summary>
    [Theory]
    [MemberData(nameof(Events))]
    public void EachEventCountsOnceUnderItsOwnKey(string happening, string key, int by)
    {
        var p = Start();
        // Taken after Start, so whatever the first three steps counted is not charged to the
        // event.
        var before = AllStatistics(p.Host);

        switch (happening)
        {
            case "the vehicle fells a tree": OpenTree(p).CutTree(p.World.Player); break;
            case "the vehicle cuts a hay patch":
                All<Hay>(p).First(h => h.garden == null).CutTree(p.World.Player);
                break;
            case "a log reaches the first sawmill":
                Carry(p, 1);
                p.World.Land.Sawmills.First(s => s.TreesType == 1 && s.IsActiveAndEnabled).AddLog();
                break;
            case "a garage hands a log over":
                // A garage of the first log type with a log in its storage.
                var garage = p.World.Garages[0];
                garage.LogsType = 1;
                garage.StorageWoodsCount = 1;
                garage.GiveLogsFromStorageToPlayer();
                Assert.Equal(1, UiManager.LogsCount(1));
                break;
            case "coins come in": UiManager.AddCoins(40); break;
            case "the tester's money button": UiManager.instance!.AddTestMoney(); break;
            case "a bonus is taken": BonusesManager.instance!.GetBonus(); break;
            case "a sawmill level bought by video": p.World.Land.Sawmills[0].BuyUpgrade(0); break;
            case "the last log a house needs":
                var house = p.World.Land.Houses[0];
                // One log short, so the single AddLogToConstruction call below finishes the house.
                house.curLogsCount = house.Needed - 1;
                Carry(p, house.BuildLogsType);
                p.Host.StepSeconds(1);
                house.AddLogToConstruction();
                break;
            case "the last log a garden needs":
                var garden = p.World.Gardens[0];
                // Its island opened.
                for (var t = garden.Transform; t != null; t = t.Parent) t.GameObject.SetActive(true);
                // One sprout short of full, so the single PlantTree call below completes the
                // garden.
                garden.SproutsCount = Garden.Places - 1;
                Carry(p, garden.TreesType);
                p.Host.StepSeconds(1);
                garden.PlantTree();
                p.Host.StepSeconds(2);
                break;
        }

        var after = AllStatistics(p.Host);
        // Play time runs on its own while the world waits.
        after.Remove(Statistics.TimePlayed);
        // A counter missing from the first snapshot counts as 0 there. In the coins row
        // CoinsEarned must rise by 40, while any other stored counter must keep its earlier value.
        foreach (var (k, v) in after)
            Assert.True(v == before.GetValueOrDefault(k) + (k == key ? by : 0), $"{happening}: {k} is {v}");
        // The loop sees only counters that were stored, so one that was never written would slip
        // past it; this lookup throws when the key is missing.
        if (by > 0) Assert.Equal(by, after[key]);
    }

    [Fact]
    public void BuyingCountsTheUpgradeOrTheCarAndTheCoinsSpent()
    {
        var p = Start((SaveKeys.Coins, 100_000));
        var windows = p.World.Shops.Windows;
        // Read before the purchase, so the expected sum does not depend on what GetPrice returns
        // afterwards.
        var price = UpgradesWindow.GetPrice(1);

        windows.Upgrades.Buy(1);
        windows.Cars.Buy(1);
        // The same car again buys nothing: it is owned.
        windows.Cars.Buy(1);

        Assert.Equal(1, Statistics.Get(Statistics.UpgradesBought));
        Assert.Equal(1, Statistics.Get(Statistics.CarsBought));
        Assert.Equal(2, Statistics.CarsOwned());
        Assert.Equal(price + 2 * windows.Cars.Prices[0], Statistics.Get(Statistics.CoinsSpent));
        Assert.Equal(100_000 - Statistics.Get(Statistics.CoinsSpent), UiManager.Coins);
    }

    [Fact]
    public void PayingAFrameOpensAnIslandAndCountsTheCoinsPaidIn()
    {
        var p = Start((SaveKeys.Coins, 50));
        var frame = p.World.Land.Frames.First(f => f.isActive && f.IsActiveAndEnabled);
        // Three coins are due, so the balance must go from 50 to 47. Setting inTrigger by hand
        // spares driving the vehicle to the frame.
        frame.NeededLogs = 3;
        frame.inTrigger = true;

        Assert.True(p.Host.StepUntil(() => Statistics.Get(Statistics.IslandsOpened) == 1, 600));

        Assert.Equal(3, Statistics.Get(Statistics.CoinsSpent));
        Assert.Equal(47, UiManager.Coins);
    }

    [Fact]
    public void ACounterStopsAtItsTopInsteadOfWrapping()
    {
        // Five below the top, so adding 40 would overflow an int and wrap to a negative number;
        // the counter has to stay at int.MaxValue.
        var p = Start((Statistics.CoinsEarned, int.MaxValue - 5));
        UiManager.AddCoins(40);
        Assert.Equal(int.MaxValue, Statistics.Get(Statistics.CoinsEarned));
        Assert.NotNull(p);
    }

    [Fact]
    public void TheStatisticsTravelWithTheSaveAndThePageShowsThemInTheMoneyText()
    {
        Assert.True(SaveKeys.IsKnown(Statistics.TimePlayed));
        Assert.True(SaveKeys.IsKnown(Statistics.LogsSold(6)));
        Assert.False(SaveKeys.IsKnown("StatSomethingElse"));

        // The time is 10800 + 420 + 9 = 11229 seconds; from one hour up the page drops the
        // seconds, which leaves "3 h 07 min".
        var p = Start((Statistics.CoinsEarned, 1_234_567), (Statistics.TimePlayed, 3 * 3600 + 7 * 60 + 9), (Statistics.LogsSold(3), 2500));
        var page = p.World.Hud.Menus.Pause.Statistics!;
        page.Refresh();

        Assert.Equal("1.23M", Value(page, Statistics.CoinsEarned));
        Assert.Equal("3 h 07 min", Value(page, Statistics.TimePlayed));
        Assert.Equal("1", Value(page, ""));
        // Log types start at 1 and the array at 0, so type 3 is found at index 2.
        Assert.Equal("2.5K", page.Sold[2].Text);
        Assert.Equal("0", page.Collected[2].Text);
    }

    [Theory]
    [InlineData(0, "0 s")]
    [InlineData(59, "59 s")]
    [InlineData(61, "1 min 01 s")]
    [InlineData(3600, "1 h 00 min")]
    [InlineData(-4, "0 s")]
    public void TimePlayedReadsInHoursMinutesAndSeconds(int seconds, string text) =>
        Assert.Equal(text, StatisticsPage.Duration(seconds));

    /// <summary>
    /// Values runs parallel to Rows, so a row's index finds its text. An unknown key gives -1, and
    /// the array access then throws.
    /// </summary>
    static string Value(StatisticsPage page, string key) => page.Values[Array.FindIndex(StatisticsPage.Rows, r => r.Key == key)].Text;

    /// <summary>
    /// Returns only counters that have been written: an untouched one is absent, not 0. The cast
    /// requires a host that runs on MemoryPreferences.
    /// </summary>
    static Dictionary<string, int> AllStatistics(HeadlessHost host)
    {
        var prefs = (MemoryPreferences)host.Runtime.Prefs;
        var d = new Dictionary<string, int>();
        foreach (var (key, value) in prefs.Values)
            if (key.StartsWith(Statistics.Prefix, StringComparison.Ordinal)) d[key] = value;
        return d;
    }
}
