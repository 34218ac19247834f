namespace TimberIsles.Engine.Tweening;

/// <summary>
/// Advances every running tween on game time, once per frame after the timed sequences and
/// scheduled calls. Tweens run in the order they were made, so of two tweens of one value the
/// later one writes last. A frame without game time (time scale 0) moves nothing.
/// </summary>
public sealed class TweenRunner
{
    readonly List<Tween> _running = new(256);
    // Made since the last update began: they first advance in the next update.
    readonly List<Tween> _added = new(64);
    Action<Exception, object>? _onError;
    // Ended tweens marked recyclable, by kind, for the next tween of that kind. No cap: a recyclable
    // tween is only made new while every one of its kind is in use, so the spares of a kind never
    // outnumber the most of that kind ever playing at once, whatever the size of the world.
    readonly Dictionary<Type, Stack<Tween>> _spare = new();

    /// <summary>Tweens and sequences still waiting or running, not counting the steps of sequences.</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in _running) if (t.IsActive && t.Parent == null) n++;
            foreach (var t in _added) if (t.IsActive && t.Parent == null) n++;
            return n;
        }
    }

    internal void Add(Tween tween) => _added.Add(tween);

    /// <summary>An ended recyclable tween of kind <typeparamref name="T"/> to reuse, or null.</summary>
    internal T? Spare<T>() where T : Tween =>
        _spare.TryGetValue(typeof(T), out var stack) && stack.Count > 0 ? (T)stack.Pop() : null;

    /// <summary>Recyclable tweens that have ended, waiting for reuse (for tests).</summary>
    public int SpareCount
    {
        get
        {
            var n = 0;
            foreach (var stack in _spare.Values) n += stack.Count;
            return n;
        }
    }

    // An ended tween leaves the lists here: a recyclable one becomes a spare.
    void Dropped(Tween t)
    {
        if (!t.Recyclable || t.IsActive || t.Parent != null) return;
        t.Recyclable = false;
        var kind = t.GetType();
        if (!_spare.TryGetValue(kind, out var stack)) _spare[kind] = stack = new Stack<Tween>();
        stack.Push(t);
    }

    /// <summary>A float tween through a getter and a setter; give it a target to kill it by target or tie it to an object's life.</summary>
    public Tween<float> To(Func<float> getter, Action<float> setter, float end, float duration, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return new DelegateFloatTween(this, target, getter, setter, end, duration);
    }

    /// <summary>
    /// One axis of the local positions of a group of transforms, each to an end of its own
    /// (<see cref="AxisGroupTween.Add"/> them before the next update); it ends with <paramref name="owner"/>'s object.
    /// </summary>
    public AxisGroupTween LocalMoveAxisGroup(Scene.Component owner, Axis axis, float duration)
    {
        ArgumentNullException.ThrowIfNull(owner);
        return Spare<AxisGroupTween>() is { } spare ? spare.Reuse(owner, axis, duration) : new AxisGroupTween(this, owner, axis, duration);
    }

    /// <summary>An empty sequence; fill it before the next frame.</summary>
    public Sequence Sequence() => new(this);

    /// <summary>
    /// Kills every tween of <paramref name="target"/> (the transform or component it was made on;
    /// a scene object stands for its transform and all its components), including the steps of
    /// sequences, which play on without them. With <paramref name="complete"/> they jump to their end first.
    /// </summary>
    public void Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        // Completions may make new tweens of the same target; those live on.
        var running = _running.Count;
        var added = _added.Count;
        KillIn(_running, running, target, complete);
        KillIn(_added, added, target, complete);
    }

    static void KillIn(List<Tween> list, int count, object target, bool complete)
    {
        for (var i = 0; i < count; i++)
        {
            var t = list[i];
            if (!t.IsActive || t.Parent != null) continue;
            if (t.Matches(target)) t.Kill(complete);
            else if (t is Sequence s) s.KillStepsOf(target, complete);
        }
    }

    /// <summary>Kills every tween, without completion.</summary>
    public void KillAll()
    {
        foreach (var t in _running) t.Kill();
        foreach (var t in _added) t.Kill();
    }

    internal void Update(float dt) => Update(dt, null);

    /// <summary>
    /// Advances the tweens made before this call by <paramref name="dt"/> seconds. With
    /// <paramref name="onError"/> an exception from a callback is reported and the rest go on.
    /// </summary>
    internal void Update(float dt, Action<Exception, object>? onError)
    {
        foreach (var t in _added)
        {
            if (t.IsActive && t.Parent == null) _running.Add(t);
            else Dropped(t);
        }
        _added.Clear();

        _onError = onError;
        try
        {
            var n = _running.Count;
            if (dt > 0f)
            {
                for (var i = 0; i < n; i++)
                {
                    var t = _running[i];
                    if (t.Parent == null) t.Advance(dt);
                }
            }
            else
            {
                // Frozen time: nothing moves, but tweens of destroyed objects still end.
                for (var i = 0; i < n; i++)
                {
                    var t = _running[i];
                    if (t.Parent == null) t.StopIfTargetGone();
                }
            }
        }
        finally
        {
            _onError = null;
            Compact();
        }
    }

    void Compact()
    {
        var w = 0;
        for (var r = 0; r < _running.Count; r++)
        {
            var t = _running[r];
            if (!t.IsActive || t.Parent != null)
            {
                Dropped(t);
                continue;
            }
            _running[w++] = t;
        }
        _running.RemoveRange(w, _running.Count - w);
    }

    internal void Invoke(Action? callback, Tween source)
    {
        if (callback == null) return;
        var onError = _onError;
        if (onError == null)
        {
            callback();
            return;
        }
        try { callback(); }
        catch (Exception ex) { onError(ex, source); }
    }
}
