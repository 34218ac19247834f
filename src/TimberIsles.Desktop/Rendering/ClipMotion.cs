using System.Numerics;

namespace TimberIsles.Desktop.Rendering;

/// <summary>
/// Turns the procedural clips the game names into a motion of the clip player's object, expressed
/// in that object's own space: "grow" scales from 0 to 1, "punch" pulses the scale, "spin" turns
/// once about the up axis, "bob" moves up and down. Unknown clips move nothing.
/// </summary>
public static class ClipMotion
{
    public static bool TryGetOffset(string? clip, float progress, out Matrix4x4 offset)
    {
        var p = Math.Clamp(progress, 0f, 1f);
        switch (clip)
        {
            case "grow":
                offset = Matrix4x4.CreateScale(MathF.Max(OutBack(p), 0f));
                return true;
            case "punch":
                offset = Matrix4x4.CreateScale(1f + 0.25f * MathF.Sin(p * MathF.PI * 3f) * (1f - p));
                return true;
            case "spin":
                offset = Matrix4x4.CreateRotationY(p * 2f * MathF.PI);
                return true;
            case "bob":
                offset = Matrix4x4.CreateTranslation(0f, 0.25f * MathF.Sin(p * 2f * MathF.PI), 0f);
                return true;
            default:
                offset = Matrix4x4.Identity;
                return false;
        }
    }

    static float OutBack(float t)
    {
        const float c1 = 1.70158f, c3 = c1 + 1f;
        var u = t - 1f;
        return 1f + c3 * u * u * u + c1 * u * u;
    }
}
