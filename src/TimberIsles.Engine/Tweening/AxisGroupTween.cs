using TimberIsles.Engine.Scene;

namespace TimberIsles.Engine.Tweening;

/// <summary>
/// One axis of the local positions of several transforms, each from where it stands when the
/// tween starts to an end of its own, over one duration and ease: things that move alike (a
/// handful of coins dropped at once) cost one tween, not one each. Every member moves and ends
/// exactly as a tween of its own would (<see cref="TweenExtensions.LocalMoveAxisTo"/>); the
/// completion fires once, after the last write. Members are added before the tween's first update.
/// </summary>
public sealed class AxisGroupTween : Tween
{
    readonly List<Transform> _members = new();
    readonly List<float> _ends = new();
    readonly List<float> _starts = new();
    Axis _axis;
    Ease _ease = DefaultEase;

    internal AxisGroupTween(TweenRunner runner, object owner, Axis axis, float duration)
        : base(runner, owner, duration) => _axis = axis;

    internal AxisGroupTween Reuse(object owner, Axis axis, float duration)
    {
        _members.Clear();
        _ends.Clear();
        _starts.Clear();
        _axis = axis;
        _ease = DefaultEase;
        Rebind(owner, duration);
        return this;
    }

    public int Count => _members.Count;

    /// <summary>Adds a transform that goes to <paramref name="end"/> on the tween's axis.</summary>
    public AxisGroupTween Add(Transform member, float end)
    {
        ArgumentNullException.ThrowIfNull(member);
        if (HasRun) throw new InvalidOperationException($"{this} has already begun; its members can no longer change");
        _members.Add(member);
        _ends.Add(end);
        return this;
    }

    public AxisGroupTween SetEase(Ease ease)
    {
        _ease = ease;
        return this;
    }

    /// <summary>See <see cref="Tween{T}.SetRecyclable"/>: nothing may keep the tween once it has ended.</summary>
    public AxisGroupTween SetRecyclable()
    {
        if (IsInSequence) throw new InvalidOperationException($"{this} is in a sequence, which keeps it; only a tween of its own can be recycled");
        Recyclable = true;
        return this;
    }

    private protected override void OnStarting()
    {
        _starts.Clear();
        for (var i = 0; i < _members.Count; i++) _starts.Add(_axis.Of(_members[i].LocalPosition));
    }

    // One loop of Tween<T>.Play, with the blend of a float tween for every member.
    private protected override void Play(double time)
    {
        var duration = (double)Duration;
        var done = true;
        var t = 1f;
        if (duration > 0 && Math.Floor((time + Slack) / duration) < 1)
        {
            done = false;
            t = (float)Math.Clamp(time / duration, 0.0, 1.0);
        }
        var eased = done ? 1f : Easing.Evaluate(_ease, t);
        for (var i = 0; i < _members.Count; i++)
        {
            var start = _starts[i];
            Write(i, done ? _ends[i] : start + (_ends[i] - start) * eased);
        }
        var version = RunVersion;
        FireUpdate();
        if (done && version == RunVersion) Finish();
    }

    private protected override void JumpToEnd()
    {
        if (!Started) OnStarting();
        for (var i = 0; i < _members.Count; i++) Write(i, _ends[i]);
    }

    void Write(int i, float value)
    {
        var member = _members[i];
        member.LocalPosition = _axis.With(member.LocalPosition, value);
    }
}
