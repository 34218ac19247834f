using TimberIsles.Engine.Scene;
using TimberIsles.Game.Land;

namespace TimberIsles.Game.Bonuses;

// What the bonuses need of the land: how far the island is open, and every sawmill.
public sealed partial class BonusesManager
{
    /// <summary>The index of the highest open platform.</summary>
    static int ActivePlatformsCount() => PlatformsManager.instance?.activePlatformsCount ?? 0;

    /// <summary>Every sawmill in the platforms manager's order, open or not.</summary>
    static IReadOnlyList<Component?> Sawmills() => PlatformsManager.instance?.sawmills ?? (IReadOnlyList<Component?>)Array.Empty<Component?>();

    /// <summary>Every sawmill, open or not, takes the boost on or off.</summary>
    static void SetSawmillsBoost(bool state)
    {
        var manager = PlatformsManager.instance;
        if (manager == null) return;
        foreach (var sawmill in manager.sawmills) sawmill?.BonusUpdate(state);
    }
}
