/*
 * Covers the static UiManager members for log counters, the backpack limit and the coin balance. A
 * host is first built over a preferences store, and UiManager then reads and writes that store
 * directly. Two notifications are kept apart: MoneyAction is raised by balance writes, while
 * AffordAction is raised only when a write changes whether a price somebody asked about can be
 * paid.
 */
using System.Globalization;
using TimberIsles.Engine.Storage;
using TimberIsles.Game.Core;
using TimberIsles.Game.Tests.Support;

namespace TimberIsles.Game.Tests.Core;

public class EconomyTests : GameTest
{
    /// <summary>
    /// The limit is 100 at level 1 and 340 at level 13. A rise is checked as the present total plus
    /// the new value, with the counter's old value still in that total: 20 + 10 + 20 is 50, so a
    /// new value of 50 is accepted and 51 refused.
    /// </summary>
    [Theory]
    // level, counters of types 1..6 before, type, new value, accepted
    [InlineData(1, new[] { 0, 0, 0, 0, 0, 0 }, 3, -1, false)]
    [InlineData(1, new[] { 0, 0, 0, 0, 0, 0 }, 3, 1, true)]
    [InlineData(1, new[] { 50, 0, 0, 0, 0, 0 }, 2, 51, false)]
    [InlineData(1, new[] { 50, 0, 0, 0, 0, 0 }, 2, 50, true)]
    [InlineData(1, new[] { 20, 10, 20, 0, 0, 0 }, 1, 51, false)]
    [InlineData(1, new[] { 20, 10, 20, 0, 0, 0 }, 1, 50, true)]
    [InlineData(13, new[] { 100, 100, 100, 0, 0, 0 }, 4, 40, true)]
    [InlineData(13, new[] { 100, 100, 100, 0, 0, 0 }, 4, 41, false)]
    // Lowering is never refused by the limit, or a load above it could never be delivered.
    [InlineData(1, new[] { 100, 0, 0, 0, 0, 0 }, 1, 99, true)]
    [InlineData(1, new[] { 80, 30, 0, 0, 0, 0 }, 2, 0, true)]
    public void TheSetterRefusesNegativeValuesAndRisesOverTheLimit(int level, int[] before, int type, int value, bool accepted)
    {
        var prefs = Store((SaveKeys.BackpackLevel, level));
        for (var t = 1; t <= 6; t++) prefs.SetInt(SaveKeys.LogsCount(t), before[t - 1]);
        var host = Host(prefs);

        // Despite its name, AddLog sets the counter to the given value: 20 set to 50 reads 50, not
        // 70. A refused call leaves the old count in place.
        UiManager.AddLog(type, value);

        Assert.Equal(accepted ? value : before[type - 1], UiManager.LogsCount(type));
    }

    [Fact]
    public void TheTotalSumsTheSixCountersAndOtherNumbersReadZero()
    {
        // Type −1 asks for the sum of all six counters, here 3 + 5 + 1 = 9. Counters that were
        // never stored read as 0.
        var host = Host(Store(("LogsCount1", 3), ("LogsCount4", 5), ("LogsCount6", 1)));

        Assert.Equal(9, UiManager.LogsCount(-1));
        Assert.Equal(5, UiManager.LogsCount(4));
        Assert.Equal(0, UiManager.LogsCount(0));
        Assert.Equal(0, UiManager.LogsCount(7));
    }

    [Fact]
    public void ABalanceWriteStoresRefreshesTheTextAndCallsSubscribersInOrder()
    {
        var host = Host();
        // The started world supplies UiManager.instance and its coin label; the vehicle is not
        // needed for that.
        new TestWorld { WithVehicle = false }.StartIn(host);
        var calls = new List<string>();
        UiManager.MoneyAction.Subscribe(() => calls.Add("sawmill 1"));
        UiManager.MoneyAction.Subscribe(() => calls.Add("sawmill 2"));
        UiManager.MoneyAction.Subscribe(() => calls.Add("garage"));

        UiManager.Coins = 2500;

        Assert.Equal(2500, host.Runtime.Prefs.GetInt("Coins", 0));
        Assert.Equal(Main.MoneyToString(2500), UiManager.instance!.CoinsText!.Text);
        Assert.Equal(new[] { "sawmill 1", "sawmill 2", "garage" }, calls);
    }

    /// <summary>
    /// A price equal to the balance counts as affordable. Rising from 0, the write of 5 raises and
    /// 6 does not; falling from 40, 12 still pays for 12 and only 11 raises. A write that crosses
    /// two prices at once, from 20 to 3, raises once.
    /// </summary>
    [Theory]
    // balance, prices a listener asked about, the balances written after: the writes that raise
    [InlineData(0, new[] { 5, 12 }, new[] { 1, 4, 5, 6, 11, 12, 40 }, new[] { 5, 12 })]
    [InlineData(40, new[] { 5, 12 }, new[] { 12, 11, 6, 5, 4, 0 }, new[] { 11, 4 })]
    [InlineData(7, new[] { 5, 12 }, new[] { 8, 20, 3 }, new[] { 20, 3 })]
    // A listener that asked nothing is never called.
    [InlineData(0, new int[0], new[] { 5, 500 }, new int[0])]
    public void ListenersToPricesAreCalledOnlyWhenTheBalanceCrossesOne(int balance, int[] prices, int[] writes, int[] raisedAt)
    {
        Host(Store(("Coins", balance)));
        var raised = new List<int>();
        void Refresh()
        {
            foreach (var price in prices) UiManager.Affords(UiManager.Coins, price);
        }
        // Prices are watched because they were asked about through Affords, so the listener has to
        // ask once before the first write.
        Refresh();
        UiManager.AffordAction.Subscribe(() =>
        {
            raised.Add(UiManager.Coins);
            // Asks again at the new balance, as a listener redrawing its prices would, so the next
            // crossing is judged from there.
            Refresh();
        });

        foreach (var write in writes) UiManager.Coins = write;

        Assert.Equal(raisedAt, raised);
    }

    /// <summary>
    /// The sum is held within the int range: 2147483000 + 10000 would wrap to a negative balance
    /// but stops at int.MaxValue. MoneyAction is raised once even when the balance was already at
    /// the end and does not change.
    /// </summary>
    [Theory]
    [InlineData(0, 10000, 10000)]
    [InlineData(-50, 20, -30)]
    [InlineData(2147483000, 10000, int.MaxValue)]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(int.MinValue + 5, -10, int.MinValue)]
    public void AddingCoinsStopsAtTheEndsInsteadOfWrapping(int balance, int amount, int expected)
    {
        var host = Host(Store(("Coins", balance)));
        var raised = 0;
        UiManager.MoneyAction.Subscribe(() => raised++);

        UiManager.AddCoins(amount);

        Assert.Equal(expected, UiManager.Coins);
        Assert.Equal(1, raised);
    }

    [Fact]
    public void NothingOfTheBalanceOrCountersIsCached()
    {
        var prefs = new MemoryPreferences();
        var host = Host(prefs);
        // Written straight to the store after the host exists, bypassing UiManager, so a copy kept
        // in memory would still show the old values.
        prefs.SetInt("Coins", 77);
        prefs.SetInt("LogsCount2", 4);

        Assert.Equal(77, UiManager.Coins);
        Assert.Equal(4, UiManager.LogsCount(-1));
    }
}
