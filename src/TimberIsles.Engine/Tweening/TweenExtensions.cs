using System.Numerics;
using TimberIsles.Engine.Mathematics;
using TimberIsles.Engine.Rendering;
using TimberIsles.Engine.Runtime;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.UI;

namespace TimberIsles.Engine.Tweening;

/// <summary>
/// Tweens made on the object they move, e.g.
/// <c>transform.MoveTo(end, 0.25f).SetEase(Ease.InOutQuad).SetDelay(0.1f).OnComplete(Land)</c>.
/// Durations are seconds of game time; the start value is read when the tween starts.
/// </summary>
public static class TweenExtensions
{
    /// <summary>World position.</summary>
    public static Tween<Vector3> MoveTo(this Transform transform, Vector3 end, float duration) =>
        RunnerOf(transform.GameObject) is var r && r.Spare<PositionTween>() is { } spare
            ? (Tween<Vector3>)spare.Reuse(transform, end, duration)
            : new PositionTween(r, transform, end, duration);

    /// <summary>Position relative to the parent.</summary>
    public static Tween<Vector3> LocalMoveTo(this Transform transform, Vector3 end, float duration) =>
        RunnerOf(transform.GameObject) is var r && r.Spare<LocalPositionTween>() is { } spare
            ? (Tween<Vector3>)spare.Reuse(transform, end, duration)
            : new LocalPositionTween(r, transform, end, duration);

    /// <summary>One axis of the position relative to the parent; the other two stay free for others to change.</summary>
    public static Tween<float> LocalMoveAxisTo(this Transform transform, Axis axis, float end, float duration) =>
        RunnerOf(transform.GameObject) is var r && r.Spare<LocalPositionAxisTween>() is { } spare
            ? spare.Reuse(transform, axis, end, duration)
            : new LocalPositionAxisTween(r, transform, axis, end, duration);

    /// <summary>World rotation, along the shortest arc.</summary>
    public static Tween<Quaternion> RotateTo(this Transform transform, Quaternion end, float duration) =>
        RunnerOf(transform.GameObject) is var r && r.Spare<RotationTween>() is { } spare
            ? (Tween<Quaternion>)spare.Reuse(transform, end, duration)
            : new RotationTween(r, transform, end, duration);

    /// <summary>Rotation relative to the parent, along the shortest arc.</summary>
    public static Tween<Quaternion> LocalRotateTo(this Transform transform, Quaternion end, float duration) =>
        RunnerOf(transform.GameObject) is var r && r.Spare<LocalRotationTween>() is { } spare
            ? (Tween<Quaternion>)spare.Reuse(transform, end, duration)
            : new LocalRotationTween(r, transform, end, duration);

    /// <summary>Turns the world rotation until forward (+z) points along <paramref name="direction"/>, its up leaning to <paramref name="up"/> (world up by default).</summary>
    public static Tween<Quaternion> LookDirectionTo(this Transform transform, Vector3 direction, float duration, Vector3? up = null)
    {
        if (MathX.NormalizeSafe(direction) == Vector3.Zero)
            throw new ArgumentException("the direction to look along must not be zero", nameof(direction));
        return transform.RotateTo(MathX.LookRotation(direction, up ?? Vector3.UnitY), duration);
    }

    /// <summary>Local scale.</summary>
    public static Tween<Vector3> ScaleTo(this Transform transform, Vector3 end, float duration) =>
        RunnerOf(transform.GameObject) is var r && r.Spare<LocalScaleTween>() is { } spare
            ? (Tween<Vector3>)spare.Reuse(transform, end, duration)
            : new LocalScaleTween(r, transform, end, duration);

    /// <summary>Local scale to the same value on every axis.</summary>
    public static Tween<Vector3> ScaleTo(this Transform transform, float end, float duration) =>
        transform.ScaleTo(new Vector3(end), duration);

    /// <summary>One axis of the local scale; the other two stay free for others to change.</summary>
    public static Tween<float> ScaleAxisTo(this Transform transform, Axis axis, float end, float duration) =>
        new LocalScaleAxisTween(RunnerOf(transform.GameObject), transform, axis, end, duration);

    /// <summary>The renderer's tint.</summary>
    public static Tween<Color> ColorTo(this MeshRenderer renderer, Color end, float duration) =>
        new TintTween(RunnerOf(renderer.GameObject), renderer, end, duration);

    /// <summary>The UI element's colour.</summary>
    public static Tween<Color> ColorTo(this UiGraphic graphic, Color end, float duration) =>
        new GraphicColorTween(RunnerOf(graphic.GameObject), graphic, end, duration);

    /// <summary>Kills every tween made on this transform (not those of its components).</summary>
    public static void KillTweens(this Transform transform, bool complete = false) =>
        RunnerOf(transform.GameObject).Kill(transform, complete);

    /// <summary>Kills every tween made on this component.</summary>
    public static void KillTweens(this Component component, bool complete = false) =>
        RunnerOf(component.GameObject).Kill(component, complete);

    /// <summary>Waits <paramref name="seconds"/> of game time before starting; set it before the tween begins.</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.ChangeDelay(seconds);
        return tween;
    }

    /// <summary>Runs once, when the delay is over, before the first value is written.</summary>
    public static T OnStart<T>(this T tween, Action callback) where T : Tween
    {
        tween.StartCallback = callback;
        return tween;
    }

    /// <summary>Runs after every update that wrote a value, the last one included.</summary>
    public static T OnUpdate<T>(this T tween, Action callback) where T : Tween
    {
        tween.UpdateCallback = callback;
        return tween;
    }

    /// <summary>Runs once, in the update that reaches the end (not on a kill without completion).</summary>
    public static T OnComplete<T>(this T tween, Action callback) where T : Tween
    {
        tween.CompleteCallback = callback;
        return tween;
    }

    // A live object tweens on its own runtime; one being built uses the runtime of this thread.
    static TweenRunner RunnerOf(GameObject? go) => go?.Scene?.Runtime.Tweens ?? GameRuntime.Current.Tweens;
}
