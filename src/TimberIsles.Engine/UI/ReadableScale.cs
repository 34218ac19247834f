using System.Numerics;
using TimberIsles.Engine.Scene;

namespace TimberIsles.Engine.UI;

/// <summary>
/// Holds an element at a scale of its own, raised in a small window (up to 1, and no taller than the
/// window) so that it never draws under <see cref="MinPixelsPerUnit"/> on the screen: a window shown smaller than built
/// keeps its smallest lines readable.
/// </summary>
public sealed class ReadableScale : Component
{
    public float Scale = 1f;
    public float MinPixelsPerUnit;
    /// <summary>The most of the window's height the element may take once grown.</summary>
    public const float HeightShare = 0.96f;

    protected internal override void OnActivated() => Apply();

    protected internal override void OnFrame() => Apply();

    void Apply()
    {
        var k = Runtime.Ui.CanvasScale;
        var s = k > 0f ? MathF.Max(Scale, MathF.Min(1f, MinPixelsPerUnit / k)) : Scale;
        // Grown, it still keeps inside the window's height.
        var tall = GameObject.GetComponent<RectTransform>()?.SizeDelta.Y ?? 0f;
        if (tall > 0f && k > 0f) s = MathF.Min(s, MathF.Max(Scale, HeightShare * Runtime.Input.ScreenSize.Y / (k * tall)));
        if (Transform.LocalScale.X != s) Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
