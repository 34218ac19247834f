using System.Numerics;
using TimberIsles.Game.Vehicle;

namespace TimberIsles.Autoplay;

/// <summary>
/// Turns "go there" into a stick direction. Driving is straight at the goal or the next corner of a
/// planned way; when the vehicle
/// makes no headway (a wall, a building, a trunk), it swerves to one side for a moment, the other
/// side the next time, and reports the goal as blocked after a few swerves that did not help.
/// </summary>
public sealed class Steering
{
    /// <summary>Frames over which headway is measured.</summary>
    public const int Window = 30;
    /// <summary>Less than this share of the distance the speed allows counts as no headway.</summary>
    public const float MinHeadway = 0.3f;
    public const int SwerveFrames = 40;
    public const float SwerveDegrees = 80f;
    public const int SwervesBeforeBlocked = 4;

    Vector3 _goal;
    Vector3 _windowStart;
    int _windowFrames;
    int _swerveLeft;
    int _swerveSide = 1;
    int _swerves;
    float _goalDistanceAtWindowStart;

    /// <summary>True once swerving has not brought the vehicle closer to the current goal.</summary>
    public bool Blocked { get; private set; }

    /// <summary>Starts heading for a new goal (a goal within half a unit of the last is the same).</summary>
    public void SetGoal(Vector3 goal)
    {
        if (Flat(goal - _goal).LengthSquared() < 0.25f) return;
        _goal = goal;
        _swerves = 0;
        _swerveLeft = 0;
        _windowFrames = 0;
        Blocked = false;
    }

    /// <summary>The planned way does not reach the goal: it counts as blocked at once.</summary>
    public void MarkBlocked() => Blocked = true;

    public void Reset()
    {
        _goal = new Vector3(float.NaN);
        _swerves = 0;
        _swerveLeft = 0;
        _windowFrames = 0;
        Blocked = false;
    }

    /// <summary>The stick for this frame toward the goal; zero once within <paramref name="arrive"/>.</summary>
    public Vector2 Stick(Player player, float arrive)
    {
        var position = player.Transform.Position;
        return Stick(player, arrive, _goal, Flat(_goal - position).Length());
    }

    /// <summary>
    /// The stick for this frame along a planned way: pointed at <paramref name="toward"/> (the next
    /// corner), with headway measured on <paramref name="remaining"/> (the length of the way left);
    /// zero once within <paramref name="arrive"/> of the goal.
    /// </summary>
    public Vector2 Stick(Player player, float arrive, Vector3 toward, float remaining)
    {
        var position = player.Transform.Position;
        if (Flat(_goal - position).Length() <= arrive)
        {
            _windowFrames = 0;
            return Vector2.Zero;
        }
        var to = Flat(toward - position);
        var length = to.Length();
        if (length < 1e-4f)
        {
            // The way ends here but the goal is farther: it cannot be reached.
            Blocked = true;
            return Vector2.Zero;
        }
        var direction = new Vector2(to.X, to.Z) / length;
        TrackHeadway(player, position, remaining);
        if (_swerveLeft > 0)
        {
            _swerveLeft--;
            direction = Rotate(direction, SwerveDegrees * _swerveSide);
        }
        return direction;
    }

    void TrackHeadway(Player player, Vector3 position, float distance)
    {
        if (_windowFrames == 0)
        {
            _windowStart = position;
            _goalDistanceAtWindowStart = distance;
        }
        _windowFrames++;
        if (_windowFrames < Window) return;
        _windowFrames = 0;
        // Cutting slows the vehicle on purpose: that is no obstacle.
        if (player.SpeedWhileCutting != -1f) return;
        var expected = player.Speed * Window / 60f;
        var moved = Flat(position - _windowStart).Length();
        var gained = _goalDistanceAtWindowStart - distance;
        if (moved >= expected * MinHeadway && (gained > 0f || _swerveLeft > 0)) return;
        if (_swerveLeft > 0) return;
        _swerves++;
        if (_swerves > SwervesBeforeBlocked)
        {
            Blocked = true;
            return;
        }
        _swerveSide = -_swerveSide;
        _swerveLeft = SwerveFrames;
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    static Vector2 Rotate(Vector2 v, float degrees)
    {
        var r = degrees * (MathF.PI / 180f);
        var (s, c) = MathF.SinCos(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }
}
