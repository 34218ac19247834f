using System.Numerics;
using TimberIsles.Engine.Rendering;

namespace TimberIsles.Desktop.Rendering;

/// <summary>Vertex positions, normals and triangle indices of one shape, ready to upload.</summary>
public sealed class MeshData
{
    public MeshData(Vector3[] positions, Vector3[] normals, ushort[] indices)
    {
        Positions = positions;
        Normals = normals;
        Indices = indices;
    }

    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public ushort[] Indices { get; }
    public int TriangleCount => Indices.Length / 3;
}

/// <summary>
/// The built-in shapes, low-poly and of unit size centred on the origin. Triangles are wound so that
/// they face the viewer after the left-handed projection of <see cref="CameraMath"/> (their index
/// order turns clockwise around the outward normal by the usual right-hand rule).
/// </summary>
public static class MeshFactory
{
    /// <summary>Sides of cylinders and cones (and rings of capsules): software GL pays per triangle.</summary>
    public const int RoundSegments = 6;
    /// <summary>Sides of a disc: a coin is looked at face on, where six sides read as a nut.</summary>
    public const int DiscSegments = 16;

    public static MeshData Create(PrimitiveMesh kind) => kind switch
    {
        PrimitiveMesh.Box => Box(),
        PrimitiveMesh.Sphere => Sphere(),
        PrimitiveMesh.Cylinder => Cylinder(),
        PrimitiveMesh.Cone => Cone(),
        PrimitiveMesh.Capsule => Capsule(),
        PrimitiveMesh.Plane => Plane(),
        PrimitiveMesh.Disc => Cylinder(DiscSegments),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "no such shape"),
    };

    static readonly float[] Radii = Enum.GetValues<PrimitiveMesh>().Select(k => Create(k).Positions.Max(p => p.Length()) * 1.0001f).ToArray();

    /// <summary>Radius of the sphere around the origin that holds the shape (for culling).</summary>
    public static float BoundingRadius(PrimitiveMesh kind) => Radii[(int)kind];

    sealed class Builder
    {
        readonly List<Vector3> _p = new();
        readonly List<Vector3> _n = new();
        readonly List<ushort> _i = new();

        public int Count => _p.Count;

        public int Vertex(Vector3 position, Vector3 normal)
        {
            _p.Add(position);
            _n.Add(Vector3.Normalize(normal));
            return _p.Count - 1;
        }

        public void Triangle(int a, int b, int c)
        {
            _i.Add((ushort)a);
            _i.Add((ushort)b);
            _i.Add((ushort)c);
        }

        public void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        // Shapes are written without care for the order of corners; this turns every triangle
        // so that it faces along its vertices' normals after the mirrored projection.
        public MeshData Finish()
        {
            var idx = _i.ToArray();
            for (var t = 0; t < idx.Length; t += 3)
            {
                var a = _p[idx[t]];
                var cross = Vector3.Cross(_p[idx[t + 1]] - a, _p[idx[t + 2]] - a);
                var n = _n[idx[t]] + _n[idx[t + 1]] + _n[idx[t + 2]];
                if (Vector3.Dot(cross, n) > 0f) (idx[t + 1], idx[t + 2]) = (idx[t + 2], idx[t + 1]);
            }
            return new MeshData(_p.ToArray(), _n.ToArray(), idx);
        }
    }

    static MeshData Box()
    {
        var b = new Builder();
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = n * 0.5f;
            var i0 = b.Vertex(c - u * 0.5f - v * 0.5f, n);
            var i1 = b.Vertex(c + u * 0.5f - v * 0.5f, n);
            var i2 = b.Vertex(c + u * 0.5f + v * 0.5f, n);
            var i3 = b.Vertex(c - u * 0.5f + v * 0.5f, n);
            b.Quad(i0, i1, i2, i3);
        }
        return b.Finish();
    }

    static MeshData Plane()
    {
        var b = new Builder();
        var up = Vector3.UnitY;
        var i0 = b.Vertex(new Vector3(-0.5f, 0, -0.5f), up);
        var i1 = b.Vertex(new Vector3(0.5f, 0, -0.5f), up);
        var i2 = b.Vertex(new Vector3(0.5f, 0, 0.5f), up);
        var i3 = b.Vertex(new Vector3(-0.5f, 0, 0.5f), up);
        b.Quad(i0, i1, i2, i3);
        return b.Finish();
    }

    static Vector3 Ring(float angle, float radius, float y) =>
        new(MathF.Cos(angle) * radius, y, MathF.Sin(angle) * radius);

    /// <summary>An icosahedron with one corner up: 20 triangles, rounder than a latitude sphere of twice as many.</summary>
    static MeshData Sphere()
    {
        var b = new Builder();
        var phi = (1f + MathF.Sqrt(5f)) / 2f;
        Span<Vector3> raw =
        [
            new(-1, phi, 0), new(1, phi, 0), new(-1, -phi, 0), new(1, -phi, 0),
            new(0, -1, phi), new(0, 1, phi), new(0, -1, -phi), new(0, 1, -phi),
            new(phi, 0, -1), new(phi, 0, 1), new(-phi, 0, -1), new(-phi, 0, 1),
        ];
        // Turn corner 1 onto +y so the top is a point, and widen it to 1 across like the other shapes.
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(1f, phi));
        var dirs = new Vector3[raw.Length];
        var across = 0f;
        for (var i = 0; i < raw.Length; i++)
        {
            dirs[i] = Vector3.Normalize(Vector3.Transform(raw[i], tilt));
            across = MathF.Max(across, MathF.Abs(dirs[i].X));
        }
        var widen = new Vector3(1f / across, 1f, 1f / across);
        foreach (var d in dirs) b.Vertex(d * widen * 0.5f, d / widen);
        int[] faces =
        [
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11,
            1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9,
            4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        ];
        for (var i = 0; i < faces.Length; i += 3) b.Triangle(faces[i], faces[i + 1], faces[i + 2]);
        return b.Finish();
    }

    // Bands of a sphere of this radius from polar angle from..to, centred at y = centreY.
    static void LatLong(Builder b, int rings, int segments, float radius, float centreY, float from, float to)
    {
        var start = b.Count;
        for (var r = 0; r <= rings; r++)
        {
            var theta = from + (to - from) * r / rings;
            for (var s = 0; s <= segments; s++)
            {
                var phi = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                b.Vertex(n * radius + new Vector3(0, centreY, 0), n);
            }
        }
        var row = segments + 1;
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var a = start + r * row + s;
                var c = a + row;
                // Degenerate halves at the poles are left out.
                if (r > 0 || from > 0f) b.Triangle(a, a + 1, c + 1);
                if (r < rings - 1 || to < MathF.PI) b.Triangle(a, c + 1, c);
            }
        }
    }

    static MeshData Cylinder(int n = RoundSegments)
    {
        var b = new Builder();
        var sideStart = b.Count;
        for (var s = 0; s <= n; s++)
        {
            var a = 2f * MathF.PI * s / n;
            var normal = Ring(a, 1f, 0f);
            b.Vertex(Ring(a, 0.5f, -0.5f), normal);
            b.Vertex(Ring(a, 0.5f, 0.5f), normal);
        }
        for (var s = 0; s < n; s++)
        {
            var i = sideStart + s * 2;
            b.Quad(i, i + 2, i + 3, i + 1);
        }
        Cap(b, n, 0.5f, 0.5f, Vector3.UnitY);
        Cap(b, n, 0.5f, -0.5f, -Vector3.UnitY);
        return b.Finish();
    }

    // A fan from one corner: two triangles fewer than a fan from the centre.
    static void Cap(Builder b, int segments, float radius, float y, Vector3 normal)
    {
        var first = b.Count;
        for (var s = 0; s < segments; s++) b.Vertex(Ring(2f * MathF.PI * s / segments, radius, y), normal);
        for (var s = 1; s < segments - 1; s++) b.Triangle(first, first + s, first + s + 1);
    }

    static MeshData Cone()
    {
        var b = new Builder();
        var n = RoundSegments;
        // Side normals lean up by the slope: height 1 over radius 0.5.
        var slope = 0.5f;
        for (var s = 0; s < n; s++)
        {
            var a0 = 2f * MathF.PI * s / n;
            var a1 = 2f * MathF.PI * (s + 1) / n;
            var mid = (a0 + a1) * 0.5f;
            var apex = b.Vertex(new Vector3(0, 0.5f, 0), Ring(mid, 1f, slope));
            var p0 = b.Vertex(Ring(a0, 0.5f, -0.5f), Ring(a0, 1f, slope));
            var p1 = b.Vertex(Ring(a1, 0.5f, -0.5f), Ring(a1, 1f, slope));
            b.Triangle(apex, p0, p1);
        }
        Cap(b, n, 0.5f, -0.5f, -Vector3.UnitY);
        return b.Finish();
    }

    /// <summary>1 high and 0.5 across: hemispheres of radius 0.25 joined by a straight part of 0.5.</summary>
    static MeshData Capsule()
    {
        var b = new Builder();
        const float r = 0.25f;
        var n = RoundSegments;
        LatLong(b, 2, n, r, 0.25f, 0f, MathF.PI / 2f);
        var sideStart = b.Count;
        for (var s = 0; s <= n; s++)
        {
            var a = 2f * MathF.PI * s / n;
            var normal = Ring(a, 1f, 0f);
            b.Vertex(Ring(a, r, -0.25f), normal);
            b.Vertex(Ring(a, r, 0.25f), normal);
        }
        for (var s = 0; s < n; s++)
        {
            var i = sideStart + s * 2;
            b.Quad(i, i + 2, i + 3, i + 1);
        }
        LatLong(b, 2, n, r, -0.25f, MathF.PI / 2f, MathF.PI);
        return b.Finish();
    }
}
