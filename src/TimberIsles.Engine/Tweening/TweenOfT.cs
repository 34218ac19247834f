namespace TimberIsles.Engine.Tweening;

/// <summary>How a looping tween begins each loop after the first.</summary>
public enum LoopType
{
    /// <summary>Jumps back to the start value and plays forward again.</summary>
    Restart,
    /// <summary>Plays backward to the start value, then forward again, and so on.</summary>
    Yoyo,
}

/// <summary>
/// A tween of one value of type <typeparamref name="T"/> from the value it finds when it starts
/// to an end value. Vectors and colours interpolate linearly, rotations by slerp.
/// </summary>
public abstract class Tween<T> : Tween where T : struct
{
    T _start;
    T _end;
    Ease _ease = DefaultEase;
    int _loops = 1;
    LoopType _loopType;

    private protected Tween(TweenRunner runner, object? target, T end, float duration)
        : base(runner, target, duration) => _end = end;

    private protected void Rebind(object? target, T end, float duration)
    {
        _start = default;
        _end = end;
        _ease = DefaultEase;
        _loops = 1;
        _loopType = LoopType.Restart;
        Rebind(target, duration);
    }

    /// <summary>The value read when the tween started (or restarted from its current value).</summary>
    public T StartValue => _start;
    public T EndValue => _end;
    public Ease Ease => _ease;

    /// <summary>Number of loops; -1 loops forever.</summary>
    public int Loops => _loops;

    /// <summary>
    /// Promises that nothing keeps this tween once its chain of settings is made: when it has
    /// ended (completed or killed) the runner reuses the object for a later tween of the same
    /// kind, so steady streams of short tweens allocate nothing. Only for tweens outside sequences.
    /// </summary>
    public Tween<T> SetRecyclable()
    {
        if (IsInSequence) throw new InvalidOperationException($"{this} is in a sequence, which keeps it; only a tween of its own can be recycled");
        Recyclable = true;
        return this;
    }

    public Tween<T> SetEase(Ease ease)
    {
        _ease = ease;
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1: forever); the completion fires after the last loop. The delay is waited once.</summary>
    public Tween<T> SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (loops == 0 || loops < -1) throw new ArgumentOutOfRangeException(nameof(loops), loops, "loops must be -1 (forever) or at least 1");
        if (IsInSequence) throw new InvalidOperationException($"{this} is in a sequence, which has already placed it; set its loops before adding it");
        _loops = loops;
        _loopType = type;
        return this;
    }

    /// <summary>
    /// Aims the tween at a new end over a new duration and plays it again from now (an elapsed
    /// delay is not waited again). With <paramref name="snapStartValue"/> the run starts from the
    /// current value, so calling this every frame makes the value home on a moving end. Before the
    /// tween has started it only changes the end and the duration; on an inactive tween it does nothing.
    /// </summary>
    public Tween<T> ChangeEndValue(T newEnd, float newDuration, bool snapStartValue = true)
    {
        CheckSeconds(newDuration, nameof(newDuration));
        if (!IsActive) return this;
        _end = newEnd;
        Duration = newDuration;
        if (Started)
        {
            if (snapStartValue) _start = Read();
            Restart();
        }
        return this;
    }

    internal override double TotalDuration => _loops < 0 ? double.PositiveInfinity : Delay + (double)Duration * _loops;

    private protected abstract T Read();
    private protected abstract void Write(T value);
    private protected abstract T Blend(T from, T to, float t);

    private protected override void OnStarting() => _start = Read();

    private protected override void Play(double time)
    {
        var duration = (double)Duration;
        var done = true;
        var t = 1f;
        var backward = false;
        if (duration > 0)
        {
            var loop = Math.Floor((time + Slack) / duration);
            if (_loops < 0 || loop < _loops)
            {
                done = false;
                t = (float)Math.Clamp((time - loop * duration) / duration, 0.0, 1.0);
                backward = _loopType == LoopType.Yoyo && loop % 2 == 1;
            }
        }
        Write(done ? FinalValue() : Blend(_start, _end, Easing.Evaluate(_ease, backward ? 1f - t : t)));
        var version = RunVersion;
        FireUpdate();
        if (done && version == RunVersion) Finish();
    }

    private protected override void JumpToEnd()
    {
        if (!Started) _start = Read();
        Write(FinalValue());
    }

    // An even number of yoyo loops ends where it began.
    T FinalValue() => _loopType == LoopType.Yoyo && _loops > 0 && _loops % 2 == 0 ? _start : _end;
}
