using TimberIsles.Engine.Scene;

namespace TimberIsles.Game.Bonuses;

/// <summary>The bonus runner; for now only the running bonus, which the vehicle and dropped logs read.</summary>
public sealed class BonusesManager : Component
{
    /// <summary>The timed bonus now running, or <see cref="BonusTypes.none"/>.</summary>
    public static BonusTypes curActiveBonus = BonusTypes.none;
}
