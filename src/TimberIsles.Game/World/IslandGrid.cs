using System.Numerics;

namespace TimberIsles.Game.World;

/// <summary>
/// Where things are on the island grid: island centres, the four shores and the lanes kept free at
/// a bridged shore (where the build frame stands and the bridge lands).
/// </summary>
public static class IslandGrid
{
    /// <summary>The side of an island's ground.</summary>
    public const float Size = 30f;
    public const float Half = Size / 2f;
    /// <summary>Kept clear along the shore so nothing stands in the water's edge.</summary>
    public const float ShoreMargin = 0.5f;
    /// <summary>The lane at a bridged shore: its width along the shore and its depth inland.</summary>
    public static readonly Vector2 Lane = new(7f, 7.5f);
    /// <summary>How far inland the build frame stands, to its centre.</summary>
    public const float FrameInland = 3.4f;
    public const float BridgeWidth = 6f;

    public static Vector3 Centre(int[] cell, float pitch) => new(cell[0] * pitch, 0f, cell[1] * pitch);

    /// <summary>The direction from <paramref name="from"/> to a neighbouring cell, or null when the cells do not share a shore.</summary>
    public static Vector2? Toward(int[] from, int[] to)
    {
        var dx = to[0] - from[0];
        var dz = to[1] - from[1];
        return Math.Abs(dx) + Math.Abs(dz) == 1 ? new Vector2(dx, dz) : null;
    }

    /// <summary>The island-local rectangle (centre, size) of the lane at the shore facing <paramref name="direction"/>.</summary>
    public static (Vector2 Centre, Vector2 Size) LaneAt(Vector2 direction)
    {
        var centre = direction * (Half - Lane.Y / 2f);
        var size = direction.X != 0 ? new Vector2(Lane.Y, Lane.X) : new Vector2(Lane.X, Lane.Y);
        return (centre, size);
    }

    /// <summary>True when two rectangles given by centre and size overlap.</summary>
    public static bool Overlap(Vector2 a, Vector2 aSize, Vector2 b, Vector2 bSize) =>
        MathF.Abs(a.X - b.X) * 2f < aSize.X + bSize.X && MathF.Abs(a.Y - b.Y) * 2f < aSize.Y + bSize.Y;

    /// <summary>True when a rectangle lies on the ground, clear of the shore's margin.</summary>
    public static bool OnGround(Vector2 centre, Vector2 size) =>
        MathF.Abs(centre.X) + size.X / 2f <= Half - ShoreMargin && MathF.Abs(centre.Y) + size.Y / 2f <= Half - ShoreMargin;

    /// <summary>The axis-aligned size that holds a footprint turned by <paramref name="yawDegrees"/>.</summary>
    public static Vector2 Turned(Vector2 size, float yawDegrees)
    {
        var a = yawDegrees * MathF.PI / 180f;
        var c = MathF.Abs(MathF.Cos(a));
        var s = MathF.Abs(MathF.Sin(a));
        return new Vector2(size.X * c + size.Y * s, size.X * s + size.Y * c);
    }
}

/// <summary>Spreads a grove's members over its rectangle: an even grid with a seeded jitter, clear of what is taken.</summary>
public static class GroveScatter
{
    /// <summary>The ground one member keeps to itself (its trunk and the saws' reach around it).</summary>
    public static readonly Vector2 MemberSpace = new(1.7f, 1.7f);

    /// <summary>
    /// Up to <c>Count</c> island-local spots for the grove, each added to <paramref name="taken"/>;
    /// fewer when buildings and lanes leave less room.
    /// </summary>
    public static List<Vector2> Spots(GroveLayout grove, List<(Vector2 At, Vector2 Size)> taken)
    {
        var centre = new Vector2(grove.At[0], grove.At[1]);
        var size = new Vector2(grove.Size[0], grove.Size[1]);
        // Half as many places again as members, so that lanes and buildings in the rectangle still leave room.
        var step = MathF.Sqrt(size.X * size.Y / (grove.Count * 1.5f));
        var nx = Math.Max(1, (int)MathF.Ceiling(size.X / step));
        var nz = Math.Max(1, (int)MathF.Ceiling(size.Y / step));
        var cell = new Vector2(size.X / nx, size.Y / nz);
        var random = new Random(grove.Seed * 104729 + 7);
        var candidates = new List<Vector2>(nx * nz);
        for (var z = 0; z < nz; z++)
        {
            for (var x = 0; x < nx; x++)
            {
                var jitter = new Vector2((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f) * cell * 0.55f;
                candidates.Add(centre - size / 2f + (new Vector2(x, z) + new Vector2(0.5f)) * cell + jitter);
            }
        }
        // A seeded shuffle, so that a crowded grove thins out evenly rather than losing its last rows.
        for (var i = candidates.Count - 1; i > 0; i--)
        {
            var j = random.Next(i + 1);
            (candidates[i], candidates[j]) = (candidates[j], candidates[i]);
        }
        var spots = new List<Vector2>(grove.Count);
        foreach (var c in candidates)
        {
            if (spots.Count == grove.Count) break;
            if (!IslandGrid.OnGround(c, MemberSpace) || IslandBuilder.Blocked(c, MemberSpace, taken)) continue;
            taken.Add((c, MemberSpace));
            spots.Add(c);
        }
        return spots;
    }
}
