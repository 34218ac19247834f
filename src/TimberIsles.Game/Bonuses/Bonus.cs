using TimberIsles.Engine.Physics;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.Tweening;
using TimberIsles.Game.Core;
using TimberIsles.Game.Vehicle;

namespace TimberIsles.Game.Bonuses;

/// <summary>
/// A bonus pickup lying in the world. The vehicle touching it opens the offer of its kind; one
/// left alone shrinks away after its lifetime.
/// </summary>
public sealed class Bonus : Component
{
    public const float LifeSeconds = 15f;
    public const float ShrinkSeconds = 0.4f;

    /// <summary>Scene: the kind this pickup offers.</summary>
    public BonusTypes bonusType;
    /// <summary>Set once the pickup has begun to shrink away.</summary>
    public bool RemovingBonus;

    Action? _remove;
    Action? _destroy;

    protected override void OnActivated()
    {
        _remove ??= RemoveBonus;
        Schedule(LifeSeconds, _remove);
    }

    // Only the vehicle's body counts: its wide log pickup volume (a trigger of its own) already
    // reaches the point two units above the vehicle where a bonus appears, and would take every
    // bonus the moment it is thrown.
    bool _taken;

    protected override void OnTriggerEnter(Collider other)
    {
        // The hull is more than one collider: a pickup already taken is not taken again.
        if (other.IsTrigger || !other.GameObject.CompareTag(Player.PlayerTag) || _taken) return;
        _taken = true;
        SoundManager.instance?.PickSound();
        BonusesManager.instance?.ShowBonusWindow(bonusType);
        RemoveBonus();
    }

    /// <summary>Shrinks the pickup to nothing and then destroys it; later calls do nothing.</summary>
    public void RemoveBonus()
    {
        if (RemovingBonus) return;
        RemovingBonus = true;
        _destroy ??= GameObject.Destroy;
        Transform.ScaleTo(0f, ShrinkSeconds).OnComplete(_destroy);
    }
}
