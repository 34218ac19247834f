/*
 * Reads or replaces one component of a Vector3 picked at run time; the single-axis tweens read
 * through Of and write through With.
 */
using System.Numerics;

namespace TimberIsles.Engine.Tweening;

/// <summary>One component of a vector.</summary>
public enum Axis
{
    X,
    Y,
    Z,
}

static class AxisExtensions
{
    public static float Of(this Axis axis, Vector3 v) => axis switch
    {
        Axis.X => v.X,
        Axis.Y => v.Y,
        Axis.Z => v.Z,
        _ => throw new ArgumentOutOfRangeException(nameof(axis), axis, "unknown axis"),
    };

    /// <summary>
    /// Changes only its own copy, so callers must store the result: Y of (1, 2, 3) set to 9 returns
    /// (1, 9, 3).
    /// </summary>
    public static Vector3 With(this Axis axis, Vector3 v, float value)
    {
        switch (axis)
        {
            case Axis.X: v.X = value; break;
            case Axis.Y: v.Y = value; break;
            case Axis.Z: v.Z = value; break;
            default: throw new ArgumentOutOfRangeException(nameof(axis), axis, "unknown axis");
        }
        return v;
    }
}
