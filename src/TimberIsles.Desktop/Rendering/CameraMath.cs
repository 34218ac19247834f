using System.Numerics;

namespace TimberIsles.Desktop.Rendering;

/// <summary>
/// View and projection for the left-handed world (+x right, +y up, +z forward) in System.Numerics
/// row-vector layout. The projection maps view-space +z (forward) to OpenGL's clip space with
/// depth -1..1, keeping +x to the right of the screen and +y up.
/// </summary>
public readonly struct CameraMath
{
    public CameraMath(Vector3 position, Quaternion rotation, float fieldOfViewDegrees, float near, float far, Vector2 screenSize)
    {
        Position = position;
        Rotation = Quaternion.Normalize(rotation);
        ScreenSize = new Vector2(MathF.Max(1f, screenSize.X), MathF.Max(1f, screenSize.Y));
        Near = MathF.Max(1e-4f, near);
        Far = MathF.Max(Near * 1.001f, far);
        FieldOfView = Math.Clamp(fieldOfViewDegrees, 1f, 179f);
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(position), out var view);
        View = view;
        Projection = Perspective(FieldOfView, ScreenSize.X / ScreenSize.Y, Near, Far);
        ViewProjection = View * Projection;
        Forward = Vector3.Transform(Vector3.UnitZ, Rotation);
    }

    public Vector3 Position { get; }
    public Quaternion Rotation { get; }
    public Vector3 Forward { get; }
    public float FieldOfView { get; }
    public float Near { get; }
    public float Far { get; }
    public Vector2 ScreenSize { get; }
    public Matrix4x4 View { get; }
    public Matrix4x4 Projection { get; }
    public Matrix4x4 ViewProjection { get; }

    /// <summary>Row-vector perspective for a left-handed view space looking along +z.</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fovYDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    /// <summary>Distance in front of the camera along its forward axis (negative behind it).</summary>
    public float Depth(Vector3 world) => Vector3.Dot(world - Position, Forward);

    /// <summary>
    /// Screen pixel (y down) of a world point; false when the point is not in front of the near plane.
    /// </summary>
    public bool WorldToScreen(Vector3 world, out Vector2 screen, out float depth)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewProjection);
        depth = clip.W;
        if (clip.W < Near)
        {
            screen = default;
            return false;
        }
        var ndcX = clip.X / clip.W;
        var ndcY = clip.Y / clip.W;
        screen = new Vector2((ndcX + 1f) * 0.5f * ScreenSize.X, (1f - ndcY) * 0.5f * ScreenSize.Y);
        return true;
    }

    /// <summary>Screen pixels per world unit at a depth (vertical).</summary>
    public float PixelsPerUnit(float depth) =>
        ScreenSize.Y / (2f * MathF.Tan(FieldOfView * MathF.PI / 360f) * MathF.Max(depth, 1e-4f));

    /// <summary>The point where the ray through a screen pixel meets the horizontal plane y = <paramref name="height"/>.</summary>
    public bool ScreenToGround(Vector2 screen, float height, out Vector3 world)
    {
        Matrix4x4.Invert(ViewProjection, out var inv);
        var ndc = new Vector2(screen.X / ScreenSize.X * 2f - 1f, 1f - screen.Y / ScreenSize.Y * 2f);
        var a = Vector4.Transform(new Vector4(ndc, -1f, 1f), inv);
        var b = Vector4.Transform(new Vector4(ndc, 1f, 1f), inv);
        var p0 = new Vector3(a.X, a.Y, a.Z) / a.W;
        var p1 = new Vector3(b.X, b.Y, b.Z) / b.W;
        var d = p1 - p0;
        world = default;
        if (MathF.Abs(d.Y) < 1e-6f) return false;
        var t = (height - p0.Y) / d.Y;
        if (t < 0f) return false;
        world = p0 + d * t;
        return true;
    }

    /// <summary>
    /// The rectangle of the ground plane (x, z) under the part of the view volume between the
    /// heights <paramref name="minY"/> and <paramref name="maxY"/>, a little widened; false when
    /// the view holds nothing between those heights.
    /// </summary>
    public bool Footprint(float minY, float maxY, out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        if (!(minY <= maxY)) return false;
        var tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var aspect = ScreenSize.X / ScreenSize.Y;
        Span<Vector3> corners = stackalloc Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            var d = i < 4 ? Near : Far;
            var v = new Vector3((i & 1) == 0 ? -d * tan * aspect : d * tan * aspect, (i & 2) == 0 ? -d * tan : d * tan, d);
            corners[i] = Position + Vector3.Transform(v, Rotation);
        }
        // The volume's part between the heights has its corners on the volume's edges: each edge
        // cut to the heights gives the ends of what lies between them.
        var any = false;
        for (var i = 0; i < 8; i++)
        {
            // Edges along x (i, i+1) and y (i, i+2) at either depth, and along the depth (i, i+4).
            if ((i & 1) == 0) any |= Clip(corners[i], corners[i + 1], minY, maxY, ref min, ref max);
            if ((i & 2) == 0) any |= Clip(corners[i], corners[i + 2], minY, maxY, ref min, ref max);
            if (i < 4) any |= Clip(corners[i], corners[i + 4], minY, maxY, ref min, ref max);
        }
        if (!any) return false;
        // Against the rounding between these corners and the planes that cull.
        var margin = new Vector2(1f + Far * 1e-4f);
        min -= margin;
        max += margin;
        return true;
    }

    static bool Clip(Vector3 a, Vector3 b, float minY, float maxY, ref Vector2 min, ref Vector2 max)
    {
        float t0 = 0f, t1 = 1f;
        var dy = b.Y - a.Y;
        if (MathF.Abs(dy) < 1e-9f)
        {
            if (a.Y < minY || a.Y > maxY) return false;
        }
        else
        {
            var ta = (minY - a.Y) / dy;
            var tb = (maxY - a.Y) / dy;
            if (ta > tb) (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta);
            t1 = MathF.Min(t1, tb);
            if (t0 > t1) return false;
        }
        var p = a + (b - a) * t0;
        var q = a + (b - a) * t1;
        min = Vector2.Min(min, Vector2.Min(new Vector2(p.X, p.Z), new Vector2(q.X, q.Z)));
        max = Vector2.Max(max, Vector2.Max(new Vector2(p.X, p.Z), new Vector2(q.X, q.Z)));
        return true;
    }
}

/// <summary>The six planes of a view volume; a plane keeps points with a·x + b·y + c·z + d ≥ 0.</summary>
public struct Frustum
{
    Plane _left, _right, _bottom, _top, _near, _far;

    public static Frustum FromViewProjection(in Matrix4x4 m)
    {
        // Columns of the row-vector matrix are the clip coordinates' rows (Gribb and Hartmann).
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum
        {
            _left = Make(c4 + c1),
            _right = Make(c4 - c1),
            _bottom = Make(c4 + c2),
            _top = Make(c4 - c2),
            _near = Make(c4 + c3),
            _far = Make(c4 - c3),
        };
    }

    static Plane Make(Vector4 v) => Plane.Normalize(new Plane(v.X, v.Y, v.Z, v.W));

    public readonly bool IntersectsSphere(Vector3 centre, float radius) =>
        Side(_left, centre) >= -radius && Side(_right, centre) >= -radius &&
        Side(_bottom, centre) >= -radius && Side(_top, centre) >= -radius &&
        Side(_near, centre) >= -radius && Side(_far, centre) >= -radius;

    /// <summary>False only when the box lies wholly on the outer side of one plane.</summary>
    public readonly bool IntersectsBox(Vector3 min, Vector3 max) =>
        Reaches(_left, min, max) && Reaches(_right, min, max) && Reaches(_bottom, min, max) &&
        Reaches(_top, min, max) && Reaches(_near, min, max) && Reaches(_far, min, max);

    // The box's corner farthest along the plane's normal.
    static bool Reaches(in Plane p, Vector3 min, Vector3 max)
    {
        var n = p.Normal;
        var corner = new Vector3(n.X >= 0f ? max.X : min.X, n.Y >= 0f ? max.Y : min.Y, n.Z >= 0f ? max.Z : min.Z);
        return Vector3.Dot(n, corner) + p.D >= 0f;
    }

    static float Side(in Plane p, Vector3 c) => Vector3.Dot(p.Normal, c) + p.D;
}
