using TimberIsles.Game.Core;
using TimberIsles.Game.Tests.Support;
using TimberIsles.Game.Vehicle;

namespace TimberIsles.Game.Tests.Core;

public class LegacyMigrationTests : GameTest
{
    [Theory]
    // legacy value, backpack level, type-1 count before, type-2 count before, type-1 count after
    [InlineData(12, 1, 0, 0, 12)]
    [InlineData(30, 1, 0, 0, 30)]
    [InlineData(0, 1, 0, 0, 0)]
    // Too much for the limit as a whole: as much as fits is kept instead of losing it all.
    [InlineData(150, 1, 0, 0, 100)]
    [InlineData(150, 1, 0, 40, 60)]
    [InlineData(int.MaxValue, 13, 0, 0, 340)]
    // Never fewer than type 1 already counts, and a negative value changes nothing.
    [InlineData(30, 1, 50, 50, 50)]
    [InlineData(-4, 1, 7, 0, 7)]
    public void TheOldCounterMovesToTypeOneAndItsKeyGoes(int legacy, int level, int type1, int type2, int expected)
    {
        var prefs = Store(("LogsCount", legacy), (SaveKeys.BackpackLevel, level), ("LogsCount1", type1), ("LogsCount2", type2));
        var host = Host(prefs);

        new TestWorld { WithVehicle = false }.StartIn(host);

        Assert.Equal(expected, prefs.GetInt("LogsCount1", 0));
        Assert.Equal(type2, prefs.GetInt("LogsCount2", 0));
        Assert.False(prefs.HasKey("LogsCount"));
    }

    [Fact]
    public void WithoutTheOldKeyNothingIsWritten()
    {
        var prefs = Store();
        new TestWorld { WithVehicle = false }.StartIn(Host(prefs));

        Assert.False(prefs.HasKey("LogsCount1"));
        Assert.False(prefs.HasKey("LogsCount"));
    }

    [Theory]
    [InlineData(150, 1, 20)]
    [InlineData(500, 13, 140)]
    public void AMigratedLoadAboveTheCapacityIsTrimmedAtTheVehiclesStart(int legacy, int level, int carried)
    {
        var prefs = Store(("LogsCount", legacy), (SaveKeys.BackpackLevel, level));
        var host = Host(prefs);

        new TestWorld().StartIn(host);

        Assert.Equal(carried, prefs.GetInt("LogsCount1", 0));
        Assert.Equal(carried, Player.instance!.curBackLogs);
        Assert.Equal($"{carried}/{carried}", UiManager.instance!.BackCounter!.Text);
        // And the load can be delivered again.
        Player.instance.RemoveLog(1);
        Assert.Equal(carried - 1, prefs.GetInt("LogsCount1", 0));
    }
}
