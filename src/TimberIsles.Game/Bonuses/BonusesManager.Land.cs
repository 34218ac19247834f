using TimberIsles.Engine.Scene;
using TimberIsles.Game.Ads;

namespace TimberIsles.Game.Bonuses;

/// <summary>A sawmill as the sawmill boost sees it: on gives it the boost's speed and capacity, off its levels' values.</summary>
public interface ISawmillBoost
{
    void BonusUpdate(bool state);
}

// What the bonuses need of the land: how far the island is open and the sawmills. Until the land
// has its platforms manager, the start island (platform 0) is the only open one and the sawmills
// are those the income estimate lists.
public sealed partial class BonusesManager
{
    /// <summary>The index of the highest open platform.</summary>
    static int ActivePlatformsCount() => 0;

    static IReadOnlyList<Component?> Sawmills() => AdsManager.EstimateSawmills;

    /// <summary>Every sawmill, open or not, takes the boost on or off.</summary>
    static void SetSawmillsBoost(bool state)
    {
        var sawmills = Sawmills();
        for (var i = 0; i < sawmills.Count; i++)
            if (sawmills[i] is ISawmillBoost sawmill) sawmill.BonusUpdate(state);
    }
}
