using System.Numerics;
using TimberIsles.Engine.Tweening;
using TimberIsles.Engine.UI;

namespace TimberIsles.Game.Core;

/// <summary>How every window of the game opens and closes: its banner scales between 0 and 1 in half a second, in-out quadratic.</summary>
public static class WindowTweens
{
    public const float Seconds = 0.5f;

    /// <summary>Grows the banner of a window that has just been shown from nothing.</summary>
    public static void Open(RectTransform? banner)
    {
        if (banner == null) return;
        banner.Transform.KillTweens();
        banner.Transform.LocalScale = Vector3.Zero;
        banner.Transform.ScaleTo(Vector3.One, Seconds).SetEase(Ease.InOutQuad);
    }

    /// <summary>Shrinks the banner away and then runs <paramref name="closed"/> (at once without a banner).</summary>
    public static void Close(RectTransform? banner, Action closed)
    {
        if (banner == null)
        {
            closed();
            return;
        }
        // The open banner stands at 1. A press during the opening, or a second press, takes over
        // from where the banner is, and only the last tween's end closes the window.
        banner.Transform.KillTweens();
        banner.Transform.ScaleTo(Vector3.Zero, Seconds).SetEase(Ease.InOutQuad).OnComplete(closed);
    }
}
