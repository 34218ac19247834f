using System.Numerics;
using TimberIsles.Engine.Mathematics;
using TimberIsles.Engine.Physics;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.Timing;
using TimberIsles.Game.Bonuses;

namespace TimberIsles.Game.Vehicle;

/// <summary>
/// A log on the ground or in the air. Its tag says whether a carrier may take it: "DroppedLog"
/// (collectable) or "Untagged" (taken, or not collectable yet).
/// </summary>
public sealed class DroppedLog : Component
{
    public const string CollectableTag = "DroppedLog";
    public const string TakenTag = "Untagged";
    public const float CollectableDelay = 2f;
    /// <summary>The flight takes a quarter of a second.</summary>
    public const float FlightSpeed = 4f;
    public static readonly Vector3 FlightEndScale = new(0.5f, 0.5f, 0.5f);

    /// <summary>The log's type, 1 to 6; 4 and 5 are hay logs (copies, destroyed on landing).</summary>
    public int LogType = 1;

    // The flight's state.
    float _t;
    Vector3 _startPosition;
    Quaternion _startRotation;
    Vector3 _startScale;
    Transform? _target;
    Player.OnMoveCompleteDelegate? _onMoveComplete;
    ScheduledCall? _becomeCollectable;
    // The delay's call and the flight, made with the log and used again: a trunk falls and flies
    // with every cut of its tree, and most trees are cut for the first time well into the game.
    ScheduledCall? _collectableCall;
    Flight? _flight;
    int _generation;

    /// <summary>True while a flight runs.</summary>
    public bool IsFlying => _target != null;

    /// <summary>Where the running flight ends (a back slot of the vehicle or of a robot), or null.</summary>
    public Transform? FlightTarget => _target;

    protected override void OnCreated()
    {
        _collectableCall = PrepareCall(SetToCollectable);
        _flight = new Flight(this);
    }

    protected override void OnActivated()
    {
        // A copy thrown again (a haystack) falls as a new one does, not yet collectable. Set
        // before its body joins the simulation (the body comes after this component), so the body
        // starts as a new one would.
        if (_generation != GameObject.Generation)
        {
            _generation = GameObject.Generation;
            GameObject.Tag = TakenTag;
            if (GetComponent<Rigidbody>() is { IsKinematic: true } body) body.IsKinematic = false;
        }
        if (BonusesManager.curActiveBonus == BonusTypes.magnet) SetToCollectable();
        else _becomeCollectable = _collectableCall != null ? Reschedule(_collectableCall, CollectableDelay) : Schedule(CollectableDelay, SetToCollectable);
    }

    // A log switched off before its delay ran out (a tree stood up again) must not turn
    // collectable later while it is a standing tree's trunk. One switched off in the air (its tree
    // took its trunk back) lands at once: it was counted when it was taken, and a flight that never
    // ends would leave that count on the back for good.
    protected override void OnDeactivated()
    {
        _becomeCollectable?.Cancel();
        _becomeCollectable = null;
        if (_target == null) return;
        var done = _onMoveComplete;
        var landsOnSomething = !_target.GameObject.IsDestroyed;
        _target = null;
        _onMoveComplete = null;
        if (landsOnSomething) done?.Invoke();
    }

    public void SetToCollectable() => GameObject.Tag = CollectableTag;


    /// <summary>Flies to <paramref name="Target"/> (re-read every frame), turning to its rotation and shrinking to half size.</summary>
    public void MoveToTarget(Transform Target, Player.OnMoveCompleteDelegate OnMoveComplete)
    {
        _t = 0f;
        _startPosition = Transform.Position;
        _startRotation = Transform.Rotation;
        _startScale = Transform.LocalScale;
        _target = Target;
        _onMoveComplete = OnMoveComplete;
        // A log already in the air goes on from where it is, to the new target.
        (_flight ??= new Flight(this)).Start();
    }

    /// <summary>One frame of the flight: true while it goes on; the last one lands.</summary>
    bool FlightStep()
    {
        if (_t < 1f)
        {
            _t += Time.DeltaTime * FlightSpeed;
            var s = Math.Clamp(_t, 0f, 1f);
            var target = _target!;
            Transform.Position = _startPosition + (target.Position - _startPosition) * s;
            Transform.Rotation = MathX.Nlerp(_startRotation, target.Rotation, s);
            Transform.LocalScale = _startScale + (FlightEndScale - _startScale) * s;
            return true;
        }
        Land();
        return false;
    }

    // The flight, a step a frame; it keeps no state of its own, so one serves every flight of its log.
    sealed class Flight : Routine
    {
        public Flight(DroppedLog log) : base(log) => Phases(() => log.FlightStep() ? Frame : Done);
    }

    // Outside the sequence: hiding the log stops the sequence that runs this.
    void Land()
    {
        var done = _onMoveComplete;
        _target = null;
        _onMoveComplete = null;
        // Hay logs are copies made by cut patches, which the next cut throws again; a trunk
        // belongs to its tree, which reuses it.
        if (LogType is 4 or 5) GameObject.Recycle();
        else GameObject.SetActive(false);
        done?.Invoke();
    }
}
