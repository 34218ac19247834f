using System.Numerics;
using TimberIsles.Engine.Animation;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.Tweening;

namespace TimberIsles.Game.Forest;

/// <summary>
/// The growth animation of a garden plant: the "grow" clip on the whole plant, and the parts its
/// sprout pose hid (a coin tree's crown) scaled back up with it.
/// </summary>
public sealed class PlantGrowth : Component
{
    public const string GrowClip = "grow";
    public const float GrowSeconds = 0.8f;

    public ClipPlayer? Clip;
    /// <summary>Parts brought back from scale 0 to their unit scale.</summary>
    public Transform[] Parts = Array.Empty<Transform>();

    public void Grow()
    {
        Clip?.Play(GrowClip, GrowSeconds);
        foreach (var part in Parts)
        {
            part.KillTweens();
            part.ScaleTo(Vector3.One, GrowSeconds).SetEase(Ease.OutBack);
        }
    }
}
