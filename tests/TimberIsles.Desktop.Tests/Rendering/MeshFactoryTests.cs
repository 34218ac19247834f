using System.Numerics;
using TimberIsles.Desktop.Rendering;
using TimberIsles.Engine.Mathematics;
using TimberIsles.Engine.Rendering;

namespace TimberIsles.Desktop.Tests.Rendering;

public class MeshFactoryTests
{
    public static TheoryData<PrimitiveMesh> Shapes() => new(Enum.GetValues<PrimitiveMesh>());

    // The shape's extent: 1 across and 1 high, except the capsule (0.5 across) and the flat plane.
    // Round shapes are polygons with corners on the circle, so across their flats they are a little narrower.
    static Vector3 Extent(PrimitiveMesh kind) => kind switch
    {
        PrimitiveMesh.Capsule => new Vector3(0.5f, 1f, 0.5f),
        PrimitiveMesh.Plane => new Vector3(1f, 0f, 1f),
        _ => new Vector3(1f, 1f, 1f),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void ShapesAreOfUnitSizeAndCentredOnTheirObject(PrimitiveMesh kind)
    {
        var m = MeshFactory.Create(kind);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in m.Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
            Assert.True(p.Length() <= MeshFactory.BoundingRadius(kind) + 1e-4f, $"{kind}: {p} lies outside its culling sphere");
        }
        var extent = Extent(kind);
        var size = max - min;
        Assert.True(MathF.Abs(extent.Y - size.Y) < 1e-3f, $"{kind}: height {size.Y}, expected {extent.Y}");
        Assert.True(MathF.Abs(MathF.Max(size.X, size.Z) - extent.X) < 1e-3f, $"{kind}: width {size}, expected {extent.X}");
        Assert.InRange(MathF.Min(size.X, size.Z), extent.X * 0.85f, extent.X + 1e-3f);
        Assert.True(Vector3.Distance(Vector3.Zero, (max + min) / 2) < 0.02f, $"{kind}: centre {(max + min) / 2}");
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void NormalsPointOutOfTheShape(PrimitiveMesh kind)
    {
        var m = MeshFactory.Create(kind);
        for (var i = 0; i < m.Positions.Length; i++)
        {
            Assert.Equal(1f, m.Normals[i].Length(), 3);
            if (kind == PrimitiveMesh.Plane) Assert.Equal(Vector3.UnitY, m.Normals[i]);
            else Assert.True(Vector3.Dot(m.Normals[i], m.Positions[i]) > 0f, $"{kind}: normal {m.Normals[i]} at {m.Positions[i]} points inwards");
        }
    }

    /// <summary>
    /// Seen from any side, the faces toward the camera must come out counter-clockwise on the screen
    /// (what OpenGL keeps with back-face culling) and the faces away from it clockwise.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void FacesTowardTheCameraAreKeptByBackFaceCulling(PrimitiveMesh kind)
    {
        var m = MeshFactory.Create(kind);
        var views = new List<Vector3> { new(0, 0, -1), new(0, 0, 1), new(1, 0, 0), new(-1, 0, 0), new(0, 1, 0), new(0, -1, 0), new(0.6f, 0.7f, -0.4f) };
        var front = 0;
        foreach (var dir in views)
        {
            var eye = -Vector3.Normalize(dir) * 6f;
            var rot = MathX.LookRotation(-eye, MathF.Abs(dir.Y) > 0.9f ? Vector3.UnitZ : Vector3.UnitY);
            var cam = new CameraMath(eye, rot, 40f, 0.1f, 50f, new Vector2(800, 800));
            for (var t = 0; t < m.Indices.Length; t += 3)
            {
                var a = m.Positions[m.Indices[t]];
                var b = m.Positions[m.Indices[t + 1]];
                var c = m.Positions[m.Indices[t + 2]];
                var centroid = (a + b + c) / 3f;
                // The face's own outward normal (the shapes are convex; the plane faces up), not the stored normals.
                var n = Vector3.Cross(b - a, c - a);
                var outside = kind == PrimitiveMesh.Plane ? Vector3.UnitY : centroid;
                if (Vector3.Dot(n, outside) < 0) n = -n;
                var facing = Vector3.Dot(Vector3.Normalize(n), eye - centroid);
                if (MathF.Abs(facing) < 1e-3f) continue;
                var area = SignedArea(cam, a, b, c);
                if (MathF.Abs(area) < 1e-9f) continue;
                Assert.True(facing > 0 == area > 0, $"{kind}: triangle {t / 3} seen from {eye} is wound the wrong way");
                if (facing > 0) front++;
            }
        }
        Assert.True(front > 0);
    }

    // Twice the area in normalised device coordinates (x right, y up); positive is counter-clockwise.
    static float SignedArea(CameraMath cam, Vector3 a, Vector3 b, Vector3 c)
    {
        Vector2 Ndc(Vector3 p)
        {
            var v = Vector4.Transform(new Vector4(p, 1), cam.ViewProjection);
            return new Vector2(v.X / v.W, v.Y / v.W);
        }
        var pa = Ndc(a);
        var pb = Ndc(b);
        var pc = Ndc(c);
        return (pb.X - pa.X) * (pc.Y - pa.Y) - (pb.Y - pa.Y) * (pc.X - pa.X);
    }
}
