using System.Numerics;
using TimberIsles.Engine.Animation;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.UI;

namespace TimberIsles.Game.Bonuses;

/// <summary>
/// The look of the chest's coin clip: while it plays, coins burst out from the middle of the
/// screen and then fly, one after another, to the coin counter. Laid out from the clip's progress
/// each frame, so nothing is made while it runs.
/// </summary>
public sealed class CoinBurst : Component
{
    /// <summary>Part of the clip spent bursting out; the rest is the flight to the counter.</summary>
    public const float BurstShare = 0.4f;
    public const float BurstRadius = 260f;
    /// <summary>How much later each next coin sets off, as a share of the flight.</summary>
    public const float Stagger = 0.04f;

    public ClipPlayer? Clip;
    /// <summary>The coin images, anchored at the bottom left of a rect that covers the canvas.</summary>
    public RectTransform[] Coins = Array.Empty<RectTransform>();
    /// <summary>Where the coins go: the interface's coin icon.</summary>
    public RectTransform? Target;

    bool _shown;

    protected override void OnFirstFrame() => Show(false);

    protected override void OnFrame()
    {
        if (Clip == null || !Clip.IsPlaying)
        {
            if (_shown) Show(false);
            return;
        }
        if (!_shown) Show(true);

        var ui = Runtime.Ui;
        var centre = ui.CanvasSize / 2f;
        var target = centre;
        if (Target != null)
        {
            var (min, max) = ui.CanvasRect(Target);
            target = (min + max) / 2f;
        }
        var p = Clip.Progress;
        var burst = MathF.Min(p / BurstShare, 1f);
        burst = 1f - (1f - burst) * (1f - burst);
        var span = 1f - Stagger * (Coins.Length - 1);
        for (var i = 0; i < Coins.Length; i++)
        {
            var angle = i * (2f * MathF.PI / Coins.Length) + 0.35f;
            var outward = centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (BurstRadius * burst * (0.75f + 0.25f * (i % 3)));
            var flight = Math.Clamp(((p - BurstShare) / (1f - BurstShare) - Stagger * i) / span, 0f, 1f);
            var rt = Coins[i];
            rt.AnchoredPosition = Vector2.Lerp(outward, target, flight * flight);
            rt.Transform.LocalScale = new Vector3(1f - 0.45f * flight);
        }
    }

    void Show(bool shown)
    {
        _shown = shown;
        for (var i = 0; i < Coins.Length; i++) Coins[i].GameObject.SetActive(shown);
    }
}
