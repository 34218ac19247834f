using TimberIsles.Engine.Events;
using TimberIsles.Engine.Scene;

namespace TimberIsles.Engine.Physics;

/// <summary>
/// A zone that turns overlaps of colliders carrying <see cref="ZoneTag"/> into the scene-bound
/// enter and stay events, and a leave event once the last of them has gone (a vehicle brings more
/// than one collider). The stay delay runs out once per lifetime; the guard keeps a zone that
/// wakes up around the tagged collider quiet until something leaves it.
/// </summary>
public sealed class Trigger : Component
{
    /// <summary>An enter this soon after activation is the collider that was already inside.</summary>
    public const float GuardWindow = 0.3f;

    public readonly StaticEvent StayEvent = new();
    public readonly StaticEvent EnterEvent = new();
    /// <summary>Raised when the last collider carrying the tag has left the volume.</summary>
    public readonly StaticEvent LeaveEvent = new();
    public string ZoneTag = "Player";
    public float GuardStartTime;
    public bool UseActivationGuard;
    public bool GuardBlocking;
    /// <summary>The stay delay as set in the scene; nothing reads it.</summary>
    public float TriggerStayTimer;
    /// <summary>The remaining stay delay; counts down, never reset.</summary>
    public float curTriggerStayTimer;

    int _taggedInside;

    /// <summary>Whether a collider carrying the tag is in the volume.</summary>
    public bool Occupied => _taggedInside > 0;

    protected internal override void OnActivated()
    {
        if (!UseActivationGuard) return;
        GuardStartTime = Time.Time;
        GuardBlocking = true;
    }

    protected internal override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(ZoneTag)) return;
        _taggedInside++;
        if (!UseActivationGuard)
        {
            EnterEvent.Raise();
            return;
        }
        if (Time.Time - GuardStartTime > GuardWindow)
        {
            EnterEvent.Raise();
            GuardBlocking = false;
        }
    }

    protected internal override void OnTriggerStay(Collider other)
    {
        if (!other.GameObject.CompareTag(ZoneTag) || GuardBlocking) return;
        if (curTriggerStayTimer <= 0f) StayEvent.Raise();
        else curTriggerStayTimer -= Time.FixedDeltaTime;
    }

    protected internal override void OnTriggerExit(Collider other)
    {
        if (UseActivationGuard) GuardBlocking = false;
        if (!other.GameObject.CompareTag(ZoneTag) || _taggedInside == 0) return;
        if (--_taggedInside == 0) LeaveEvent.Raise();
    }

    protected internal override void OnDeactivated() => _taggedInside = 0;
}
