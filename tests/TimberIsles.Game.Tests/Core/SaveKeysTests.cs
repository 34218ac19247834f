/*
 * Checks which names SaveKeys.IsKnown accepts: fixed keys and keys ending in an index or a name,
 * but not misspelt or incomplete ones.
 */
using TimberIsles.Game.Core;

namespace TimberIsles.Game.Tests.Core;

public class SaveKeysTests
{
    /// <summary>
    /// LogsCount is known with or without a number, SawmillPile only with one, and EarnRatio needs
    /// its hyphen.
    /// </summary>
    [Theory]
    [InlineData("Coins", true)]
    [InlineData("LogsCount", true)]
    [InlineData("LogsCount3", true)]
    [InlineData("Platform 12 Active", true)]
    [InlineData("Building-North house", true)]
    [InlineData("EarnRatio-6", true)]
    [InlineData("SawmillCapacityLvl4", true)]
    [InlineData("SawmillPile5", true)]
    [InlineData("GarageStorage2", true)]
    [InlineData("SawmillPile", false)]
    [InlineData("Coinz", false)]
    [InlineData("Platform Active", false)]
    [InlineData("LogsCountX", false)]
    [InlineData("EarnRatio6", false)]
    public void KnowsExactlyTheKeysTheGameKeeps(string key, bool known) => Assert.Equal(known, SaveKeys.IsKnown(key));
}
