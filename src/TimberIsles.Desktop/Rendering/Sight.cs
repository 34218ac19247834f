using System.Numerics;
using TimberIsles.Engine.Scene;

namespace TimberIsles.Desktop.Rendering;

/// <summary>What stands between the camera and the object that must stay visible, and how much to thin it.</summary>
public static class Sight
{
    /// <summary>Shapes larger than this (grounds, the sea) are never in the way.</summary>
    public const float LargestInTheWay = 8f;

    /// <summary>
    /// 0 when the sphere (<paramref name="centre"/>, <paramref name="radius"/>) is clear of the line
    /// from <paramref name="eye"/> to <paramref name="target"/> widened by <paramref name="reach"/>,
    /// rising smoothly to 1 as it comes onto the line between the two.
    /// </summary>
    public static float Thinning(Vector3 eye, Vector3 target, float reach, Vector3 centre, float radius)
    {
        if (radius > LargestInTheWay) return 0f;
        var line = target - eye;
        var length2 = line.LengthSquared();
        if (length2 < 1e-6f) return 0f;
        var t = Vector3.Dot(centre - eye, line) / length2;
        if (t <= 0f || t >= 1f) return 0f;
        var d = Vector3.Distance(centre, eye + line * t);
        var limit = radius + reach;
        if (d >= limit) return 0f;
        var x = Math.Clamp((limit - d) / (limit * 0.45f), 0f, 1f);
        return x * x * (3f - 2f * x);
    }

    /// <summary>Whether <paramref name="t"/> is <paramref name="root"/> or below it.</summary>
    public static bool IsPartOf(Transform t, Transform root)
    {
        for (Transform? p = t; p != null; p = p.Parent)
            if (p == root) return true;
        return false;
    }
}
