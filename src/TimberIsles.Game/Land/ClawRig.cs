using System.Numerics;
using TimberIsles.Engine.Animation;
using TimberIsles.Engine.Mathematics;
using TimberIsles.Engine.Scene;

namespace TimberIsles.Game.Land;

/// <summary>
/// The sawmill claw's look: a two-part arm from the turning base to the target point, its elbow
/// bending toward the pole, a hand with two fingers that open and close with the "Closed"
/// parameter, and the grip holding the log at the target. The sawmill only moves the target, the
/// pole and the base; everything here follows them. Only the grip is play (the log it holds rides
/// it): a game without a picture places the grip alone.
/// </summary>
public sealed class ClawRig : Component
{
    public const float FingerOpen = 28f;
    public const float FingerClosed = -10f;
    public const float FingerDegreesPerSecond = 260f;

    public Transform? Base;
    public Transform? Target;
    public Transform? Pole;
    public Transform? Turret;
    public Transform? UpperArm;
    public Transform? Forearm;
    public Transform? Elbow;
    public Transform? Hand;
    public Transform? Grip;
    public Transform? FingerLeft;
    public Transform? FingerRight;
    public Animator? Anim;
    public float UpperLength = 1.5f;
    public float LowerLength = 1.4f;
    /// <summary>How far above the held log the wrist is.</summary>
    public float WristHeight = 0.3f;
    public float Thickness = 0.14f;

    /// <summary>Logs lie along the grip's y axis; this turns that axis onto the hand's forward.</summary>
    static readonly Quaternion GripFromHand = MathX.Euler(90f, 0f, 0f);

    Vector3 _heading = Vector3.UnitZ;
    float _fingerAngle = FingerOpen;
    // The versions of what the pose follows, as last posed: a claw at rest (most of them, most of
    // the time) is left as it stands.
    int _baseVersion = -1, _targetVersion = -1, _poleVersion = -1, _rigVersion = -1;

    protected override void OnActivated() => Pose(snapFingers: true);

    protected override void OnFrame()
    {
        if (AtRest()) return;
        Pose(snapFingers: false);
    }

    bool AtRest()
    {
        if (Base == null || Target == null) return false;
        if (Base.Version != _baseVersion || Target.Version != _targetVersion || (Pole?.Version ?? 0) != _poleVersion || Transform.Version != _rigVersion) return false;
        return !Runtime.DrawsPicture || _fingerAngle == FingerGoal();
    }

    float FingerGoal() => Anim != null && Anim.GetBool(Land.Sawmill.ClosedParameter) ? FingerClosed : FingerOpen;

    void Pose(bool snapFingers)
    {
        if (Base == null || Target == null) return;
        var forward = Base.Forward;
        var flat = new Vector3(forward.X, 0f, forward.Z);
        if (flat.LengthSquared() > 1e-8f) _heading = Vector3.Normalize(flat);
        var yaw = MathX.LookRotation(_heading, Vector3.UnitY);
        var target = Target.Position;
        if (!Runtime.DrawsPicture)
        {
            PlaceGrip(target, yaw);
            TakeVersions();
            return;
        }
        if (Turret != null) Turret.Rotation = yaw;

        var wrist = target + new Vector3(0f, WristHeight, 0f);
        var shoulder = Base.Position;
        var reach = wrist - shoulder;
        var distance = reach.Length();
        var along = distance > 1e-5f ? reach / distance : _heading;
        distance = Math.Clamp(distance, MathF.Abs(UpperLength - LowerLength) + 1e-3f, UpperLength + LowerLength - 1e-3f);

        // The elbow lies in the plane of the reach and the pole, on the pole's side.
        var bend = Pole != null ? Pole.Position - shoulder : Vector3.UnitY;
        bend -= along * Vector3.Dot(bend, along);
        if (bend.LengthSquared() < 1e-8f) bend = Vector3.UnitY - along * along.Y;
        bend = MathX.NormalizeSafe(bend);
        var a = (UpperLength * UpperLength - LowerLength * LowerLength + distance * distance) / (2f * distance);
        var h = MathF.Sqrt(MathF.Max(UpperLength * UpperLength - a * a, 0f));
        var elbow = shoulder + along * a + bend * h;
        var hand = shoulder + along * distance;

        Segment(UpperArm, shoulder, elbow);
        Segment(Forearm, elbow, hand);
        if (Elbow != null) Elbow.Position = elbow;
        if (Hand != null)
        {
            Hand.Position = hand;
            Hand.Rotation = yaw;
        }
        PlaceGrip(target, yaw);

        var goal = FingerGoal();
        _fingerAngle = snapFingers ? goal : MathX.MoveTowards(_fingerAngle, goal, FingerDegreesPerSecond * Time.DeltaTime);
        if (FingerLeft != null) FingerLeft.LocalRotation = MathX.Euler(0f, 0f, -_fingerAngle);
        if (FingerRight != null) FingerRight.LocalRotation = MathX.Euler(0f, 0f, _fingerAngle);
        TakeVersions();
    }

    void PlaceGrip(Vector3 target, Quaternion yaw)
    {
        if (Grip == null) return;
        Grip.Position = target;
        Grip.Rotation = yaw * GripFromHand;
    }

    void TakeVersions()
    {
        _baseVersion = Base!.Version;
        _targetVersion = Target!.Version;
        _poleVersion = Pole?.Version ?? 0;
        _rigVersion = Transform.Version;
    }

    void Segment(Transform? segment, Vector3 from, Vector3 to)
    {
        if (segment == null) return;
        var direction = to - from;
        var length = direction.Length();
        segment.Position = (from + to) * 0.5f;
        if (length > 1e-5f) segment.Rotation = MathX.LookRotation(direction, MathF.Abs(direction.Y) < 0.99f * length ? Vector3.UnitY : _heading);
        segment.LocalScale = new Vector3(Thickness, Thickness, MathF.Max(length, 1e-3f));
    }

    /// <summary>Where the hand is now (for checks and the look of the arm; it stays put in a game without a picture).</summary>
    public Vector3 HandPosition => Hand?.Position ?? Vector3.Zero;
}
