using TimberIsles.Engine.Physics;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.Timing;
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
    Action? _putBack;
    // The lifetime's call, made once and armed anew for every life of the pickup.
    ScheduledCall? _life;
    int _generation;

    protected override void OnActivated()
    {
        // Thrown again after it went back to its template: it starts as a new pickup.
        if (_generation != GameObject.Generation)
        {
            _generation = GameObject.Generation;
            RemovingBonus = false;
            _taken = false;
        }
        _remove ??= RemoveBonus;
        _life = _life == null ? Schedule(LifeSeconds, _remove) : Reschedule(_life, LifeSeconds);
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

    /// <summary>Shrinks the pickup to nothing and then puts it back for the next one of its kind; later calls do nothing.</summary>
    public void RemoveBonus()
    {
        if (RemovingBonus) return;
        RemovingBonus = true;
        _putBack ??= GameObject.Recycle;
        Transform.ScaleTo(0f, ShrinkSeconds).SetRecyclable().OnComplete(_putBack);
    }
}
