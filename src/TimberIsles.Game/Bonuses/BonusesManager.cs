using System.Numerics;
using TimberIsles.Engine.Scene;

namespace TimberIsles.Game.Bonuses;

/// <summary>The bonus runner; for now the running bonus, which the vehicle and dropped logs read, and the cuts that may spawn one.</summary>
public sealed class BonusesManager : Component
{
    public static BonusesManager? instance;

    /// <summary>The timed bonus now running, or <see cref="BonusTypes.none"/>.</summary>
    public static BonusTypes curActiveBonus = BonusTypes.none;

    /// <summary>Lets tests see every cut that asks for a bonus.</summary>
    internal Action<Vector3>? SpawnAsked;

    protected override void OnCreated() => instance = this;

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    /// <summary>
    /// Called by a tree or hay patch that the player's vehicle cut, with the unit vector from the
    /// vehicle to the cut object (zero when they are at one place). Spawns nothing yet: the pickups
    /// and their spawn rule come with the bonus offer.
    /// </summary>
    public void TrySpawnBonus(Vector3 cutVector) => SpawnAsked?.Invoke(cutVector);
}
