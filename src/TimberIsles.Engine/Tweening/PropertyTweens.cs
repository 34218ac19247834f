/*
 * Connects tween timing to concrete values: transform positions, rotations and scales, tints,
 * graphic colours and getter/setter pairs. The abstract classes fix how two values of one type are
 * blended, and the sealed ones supply Read and Write for one property. Time is counted in
 * Tween.Advance; the start value is read once the delay is over, and blended values are written
 * from then on. Constructing a tween or calling Reuse also registers it with the runner, so
 * neither needs a separate start call.
 */
using System.Numerics;
using TimberIsles.Engine.Rendering;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.UI;

namespace TimberIsles.Engine.Tweening;

// One small class per property: no reflection, no boxing, a virtual read and write per frame.

abstract class VectorTween : Tween<Vector3>
{
    protected Transform Transform;

    /// <summary>
    /// The base constructor registers the tween before Transform is assigned, so Read and Write are
    /// usable only once construction has finished.
    /// </summary>
    protected VectorTween(TweenRunner runner, Transform transform, Vector3 end, float duration)
        : base(runner, transform, end, duration) => Transform = transform;

    /// <summary>
    /// Meant for a tween that has ended: Rebind clears callbacks, delay, parent and elapsed time,
    /// so a tween still playing would lose its earlier run without firing its completion.
    /// </summary>
    internal VectorTween Reuse(Transform transform, Vector3 end, float duration)
    {
        // Must change together with the target given to Rebind; otherwise the tween would watch
        // one object for destruction while moving another.
        Transform = transform;
        Rebind(transform, end, duration);
        return this;
    }

    // Unclamped, so that overshooting eases overshoot.
    private protected override Vector3 Blend(Vector3 from, Vector3 to, float t) => from + (to - from) * t;
}

sealed class PositionTween(TweenRunner runner, Transform transform, Vector3 end, float duration)
    : VectorTween(runner, transform, end, duration)
{
    private protected override Vector3 Read() => Transform.Position;
    private protected override void Write(Vector3 value) => Transform.Position = value;
}

sealed class LocalPositionTween(TweenRunner runner, Transform transform, Vector3 end, float duration)
    : VectorTween(runner, transform, end, duration)
{
    private protected override Vector3 Read() => Transform.LocalPosition;
    /// <summary>
    /// Sets all three components, so it overwrites what a LocalPositionAxisTween on the same
    /// transform wrote earlier in the frame.
    /// </summary>
    private protected override void Write(Vector3 value) => Transform.LocalPosition = value;
}

sealed class LocalScaleTween(TweenRunner runner, Transform transform, Vector3 end, float duration)
    : VectorTween(runner, transform, end, duration)
{
    private protected override Vector3 Read() => Transform.LocalScale;
    private protected override void Write(Vector3 value) => Transform.LocalScale = value;
}

abstract class FloatTween : Tween<float>
{
    protected FloatTween(TweenRunner runner, object? target, float end, float duration)
        : base(runner, target, end, duration) { }

    /// <summary>
    /// Not clamped either: from 2 to 12 at an eased t of 1.1 gives 13, which is how OutBack passes
    /// the end before settling.
    /// </summary>
    private protected override float Blend(float from, float to, float t) => from + (to - from) * t;
}

// The other axes are read at every write, so tweens of different axes of one vector combine.
sealed class LocalPositionAxisTween : FloatTween
{
    Transform _transform;
    Axis _axis;

    /// <summary>
    /// The axis is replaced along with the transform, so a tween that last moved X can serve Y on
    /// another object.
    /// </summary>
    internal LocalPositionAxisTween Reuse(Transform transform, Axis axis, float end, float duration)
    {
        _transform = transform;
        _axis = axis;
        Rebind(transform, end, duration);
        return this;
    }

    public LocalPositionAxisTween(TweenRunner runner, Transform transform, Axis axis, float end, float duration)
        : base(runner, transform, end, duration)
    {
        _transform = transform;
        _axis = axis;
    }

    private protected override float Read() => _axis.Of(_transform.LocalPosition);
    /// <summary>
    /// With (1, 2, 3) in place, an X tween writing 5 leaves (5, 2, 3), and a Y tween then writing 7
    /// leaves (5, 7, 3).
    /// </summary>
    private protected override void Write(float value) => _transform.LocalPosition = _axis.With(_transform.LocalPosition, value);
}

/// <summary>
/// Has readonly fields and no Reuse, so an instance keeps its transform and axis for life, unlike
/// LocalPositionAxisTween.
/// </summary>
sealed class LocalScaleAxisTween : FloatTween
{
    readonly Transform _transform;
    readonly Axis _axis;

    public LocalScaleAxisTween(TweenRunner runner, Transform transform, Axis axis, float end, float duration)
        : base(runner, transform, end, duration)
    {
        _transform = transform;
        _axis = axis;
    }

    private protected override float Read() => _axis.Of(_transform.LocalScale);
    private protected override void Write(float value) => _transform.LocalScale = _axis.With(_transform.LocalScale, value);
}

/// <summary>
/// The target serves only for matching and the destroyed check, never for reading or writing. With
/// a null target nothing is watched, so the tween goes on calling both delegates until it completes
/// or is killed.
/// </summary>
sealed class DelegateFloatTween(TweenRunner runner, object? target, Func<float> getter, Action<float> setter, float end, float duration)
    : FloatTween(runner, target, end, duration)
{
    private protected override float Read() => getter();
    private protected override void Write(float value) => setter(value);
}

abstract class RotationTweenBase : Tween<Quaternion>
{
    protected Transform Transform;

    /// <summary>
    /// Slerp expects unit quaternions, so the end is normalized here: (0, 0, 0, 2) becomes (0, 0,
    /// 0, 1).
    /// </summary>
    protected RotationTweenBase(TweenRunner runner, Transform transform, Quaternion end, float duration)
        : base(runner, transform, Quaternion.Normalize(end), duration) => Transform = transform;

    internal RotationTweenBase Reuse(Transform transform, Quaternion end, float duration)
    {
        Transform = transform;
        // Reuse bypasses the constructor, so the new end has to be normalized again here.
        Rebind(transform, Quaternion.Normalize(end), duration);
        return this;
    }

    // Shortest arc; overshooting eases turn past the end.
    private protected override Quaternion Blend(Quaternion from, Quaternion to, float t) => Quaternion.Slerp(from, to, t);
}

sealed class RotationTween(TweenRunner runner, Transform transform, Quaternion end, float duration)
    : RotationTweenBase(runner, transform, end, duration)
{
    private protected override Quaternion Read() => Transform.Rotation;
    private protected override void Write(Quaternion value) => Transform.Rotation = value;
}

sealed class LocalRotationTween(TweenRunner runner, Transform transform, Quaternion end, float duration)
    : RotationTweenBase(runner, transform, end, duration)
{
    private protected override Quaternion Read() => Transform.LocalRotation;
    private protected override void Write(Quaternion value) => Transform.LocalRotation = value;
}

/// <summary>
/// Takes a non-null target, unlike FloatTween, since each colour belongs to the object that is
/// passed on as the target.
/// </summary>
abstract class ColorTween : Tween<Color>
{
    protected ColorTween(TweenRunner runner, object target, Color end, float duration)
        : base(runner, target, end, duration) { }

    private protected override Color Blend(Color from, Color to, float t) => Color.Lerp(from, to, t);
}

sealed class TintTween : ColorTween
{
    readonly MeshRenderer _renderer;

    /// <summary>
    /// The renderer itself is the target, so Matches finds this tween by that renderer reference.
    /// </summary>
    public TintTween(TweenRunner runner, MeshRenderer renderer, Color end, float duration)
        : base(runner, renderer, end, duration) => _renderer = renderer;

    private protected override Color Read() => _renderer.Tint;
    private protected override void Write(Color value) => _renderer.Tint = value;
}

sealed class GraphicColorTween : ColorTween
{
    readonly UiGraphic _graphic;

    /// <summary>
    /// Registered under the graphic, so a kill aimed at that graphic, even inside a sequence,
    /// reaches this tween.
    /// </summary>
    public GraphicColorTween(TweenRunner runner, UiGraphic graphic, Color end, float duration)
        : base(runner, graphic, end, duration) => _graphic = graphic;

    private protected override Color Read() => _graphic.Color;
    private protected override void Write(Color value) => _graphic.Color = value;
}
