using System.Numerics;
using Raylib_cs;
using TimberIsles.Engine.Rendering;

namespace TimberIsles.Desktop.Rendering;

/// <summary>
/// Surfaces whose material names the "water" texture. The open sea is a subdivided plane whose
/// vertices rise and fall on a few slow waves, the crests a little lighter, shaded from deep to
/// shallow by each vertex's distance to the nearest island (worked out on the CPU once, again only
/// when an island shows that was not known). The translucent planes round each island draw as a
/// strip of foam against its side whose alpha breathes. All the work is per vertex.
/// </summary>
public sealed unsafe class WaterRenderer : IDisposable
{
    public const string Texture = "water";
    const int SeaCells = 128;
    const int FoamSegments = 16;
    /// <summary>A plane wider than this (world units) is the open sea and gets the finer grid.</summary>
    const float SeaSize = 60f;
    /// <summary>How far a shore plane reaches past the island's side: the side stands that far inside it.</summary>
    public const float ShoreReach = 1.5f;
    /// <summary>The foam's width, from the shore plane's edge in toward the island's side.</summary>
    const float FoamWidth = 1.5f;
    /// <summary>Past this distance from an island the sea has its full deep colour.</summary>
    public const float DeepAt = 6f;
    /// <summary>The most islands the sea's shading knows; more are left out of it.</summary>
    const int MaxShores = 512;
    static readonly Vector3 Shallow = new(0x5C / 255f, 0xB8 / 255f, 0xE6 / 255f);

    const string Vertex =
        """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform float time;
        uniform vec3 sunColor;
        uniform vec3 skyAmbient;
        uniform vec3 shallow;
        uniform float foamWidth;
        out vec4 vertexColour;
        void main()
        {
            mat4 m = instanceTransform;
            vec4 albedo = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            // The foam's inner edge: moved in from the plane's edge by a width in world units.
            world.xz += vertexTexCoord * foamWidth;
            float w = sin(world.x * 0.19 + time * 0.9) * 0.5 + sin(world.z * 0.16 - time * 0.7) * 0.5
                    + sin((world.x + world.z) * 0.29 + time * 1.3) * 0.3;
            world.y += 0.04 * w;
            vec3 light = min(skyAmbient + sunColor * 0.8, vec3(0.97));
            bool solid = albedo.a > 0.999;
            // The sea's red channel is its depth: 0 against an island, 1 out at sea.
            vec3 base = solid ? mix(shallow, albedo.rgb, vertexColor.r) : albedo.rgb;
            vec3 colour = base * light * (1.0 + 0.1 * w) + vec3(0.22) * max(w - 0.8, 0.0);
            float breathe = solid ? 1.0 : 0.6 + 0.4 * sin(time * 0.8 + world.x * 0.05 + world.z * 0.04);
            vertexColour = vec4(colour, solid ? 1.0 : albedo.a * vertexColor.a * breathe);
            gl_Position = mvp * world;
        }
        """;

    const string Fragment =
        """
        #version 330
        in vec4 vertexColour;
        out vec4 finalColor;
        void main() { finalColor = vertexColour; }
        """;

    Mesh _sea;
    readonly Mesh _foam;
    Shader _shader;
    Raylib_cs.Material _material;
    readonly int _locTime, _locSun, _locSky, _locShallow, _locFoam;
    // The islands the sea is shaded for (centre x, z and half sizes of their sides), and the sea plane they were shaded on.
    readonly Vector4[] _shores = new Vector4[MaxShores];
    int _shoreCount;
    bool _shaded;
    Matrix4x4 _shadedSea;
    readonly byte[] _depths = new byte[(SeaCells + 1) * (SeaCells + 1) * 4];
    bool _disposed;

    public WaterRenderer()
    {
        _sea = Grid(SeaCells);
        _foam = FoamRing(FoamSegments);
        _shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        if (!Raylib.IsShaderValid(_shader)) throw new InvalidOperationException("the water shader did not compile on this GL driver");
        _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_shader, "instanceTransform");
        _locTime = Raylib.GetShaderLocation(_shader, "time");
        _locSun = Raylib.GetShaderLocation(_shader, "sunColor");
        _locSky = Raylib.GetShaderLocation(_shader, "skyAmbient");
        _locShallow = Raylib.GetShaderLocation(_shader, "shallow");
        _locFoam = Raylib.GetShaderLocation(_shader, "foamWidth");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
    }

    /// <summary>Whether the batcher hands this surface to the water pass.</summary>
    public static bool IsWater(MeshRenderer mr) => mr.Mesh == PrimitiveMesh.Plane && mr.Material.Texture == Texture;

    /// <summary>Whether a water instance (raylib layout) is the open sea rather than a strip of shore.</summary>
    public static bool IsSea(in Matrix4x4 m) => MathF.Abs(m.M11) > SeaSize || MathF.Abs(m.M33) > SeaSize;

    /// <summary>
    /// How deep the sea looks at <paramref name="p"/>: 0 at an island's side or inside it, rising
    /// smoothly to 1 at <see cref="DeepAt"/> from the nearest one (each island: centre x, z, half sizes).
    /// </summary>
    public static float Depth(Vector2 p, ReadOnlySpan<Vector4> islands)
    {
        var nearest = float.MaxValue;
        foreach (var r in islands)
        {
            var dx = MathF.Max(MathF.Abs(p.X - r.X) - r.Z, 0f);
            var dz = MathF.Max(MathF.Abs(p.Y - r.Y) - r.W, 0f);
            nearest = MathF.Min(nearest, dx * dx + dz * dz);
        }
        if (nearest == float.MaxValue) return 1f;
        var t = Math.Clamp(MathF.Sqrt(nearest) / DeepAt, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>Draws the solid water, then the translucent water without writing depth.</summary>
    public void Draw(InstanceBatcher batcher, float time, Vector3 sun, Vector3 sky)
    {
        if (batcher.WaterCount == 0 && batcher.ShoreWaterCount == 0) return;
        Raylib.SetShaderValue(_shader, _locTime, time, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _locSun, sun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locSky, sky, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locShallow, Shallow, ShaderUniformDataType.Vec3);
        if (batcher.WaterCount > 0)
        {
            Shade(batcher.WaterInstances[0], batcher.ShoreWaterInstances, batcher.ShoreWaterCount);
            Raylib.SetShaderValue(_shader, _locFoam, 0f, ShaderUniformDataType.Float);
            fixed (Matrix4x4* p = batcher.WaterInstances) Raylib.DrawMeshInstanced(_sea, _material, p, batcher.WaterCount);
        }
        if (batcher.ShoreWaterCount > 0)
        {
            Rlgl.DrawRenderBatchActive();
            Raylib.SetShaderValue(_shader, _locFoam, FoamWidth, ShaderUniformDataType.Float);
            Rlgl.DisableDepthMask();
            fixed (Matrix4x4* p = batcher.ShoreWaterInstances) Raylib.DrawMeshInstanced(_foam, _material, p, batcher.ShoreWaterCount);
            Rlgl.EnableDepthMask();
        }
    }

    // Learns the islands drawn this frame; the sea's depths are worked out again only for a new one or a new sea.
    void Shade(in Matrix4x4 sea, Matrix4x4[] shores, int count)
    {
        var changed = !_shaded || sea != _shadedSea;
        if (changed) _shoreCount = 0;
        for (var i = 0; i < count; i++)
        {
            ref readonly var m = ref shores[i];
            var r = new Vector4(m.M14, m.M34, MathF.Abs(m.M11) / 2f - ShoreReach, MathF.Abs(m.M33) / 2f - ShoreReach);
            if (Known(r) || _shoreCount == MaxShores) continue;
            _shores[_shoreCount++] = r;
            changed = true;
        }
        if (!changed) return;
        _shaded = true;
        _shadedSea = sea;
        var islands = new ReadOnlySpan<Vector4>(_shores, 0, _shoreCount);
        var n = SeaCells + 1;
        for (var z = 0; z < n; z++)
        {
            for (var x = 0; x < n; x++)
            {
                var p = new Vector2(sea.M14 + sea.M11 * (x / (float)SeaCells - 0.5f), sea.M34 + sea.M33 * (z / (float)SeaCells - 0.5f));
                var i = (z * n + x) * 4;
                _depths[i] = (byte)MathF.Round(Depth(p, islands) * 255f);
                _depths[i + 1] = 255;
                _depths[i + 2] = 255;
                _depths[i + 3] = 255;
            }
        }
        fixed (byte* d = _depths) Raylib.UpdateMeshBuffer(_sea, 3, d, _depths.Length, 0);
    }

    bool Known(in Vector4 r)
    {
        for (var i = 0; i < _shoreCount; i++)
            if (Vector4.DistanceSquared(_shores[i], r) < 0.01f) return true;
        return false;
    }

    /// <summary>
    /// A square ring on the unit plane's edge: the outer vertices on the edge, transparent; the inner
    /// ones at the same place, opaque, carrying the way in (texcoords) that the shader moves them by.
    /// </summary>
    static Mesh FoamRing(int perSide)
    {
        var points = perSide * 4;
        var mesh = new Mesh { VertexCount = points * 2, TriangleCount = points * 2 };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(points * 2 * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(points * 2 * 2 * sizeof(float)));
        mesh.Colors = (byte*)Raylib.MemAlloc((uint)(points * 2 * 4));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(points * 6 * sizeof(ushort)));
        for (var i = 0; i < points; i++)
        {
            var side = i / perSide;
            var f = (i % perSide) / (float)perSide - 0.5f;
            // Round the square: south edge west to east, east edge south to north, and so on.
            var (x, z) = side switch { 0 => (f, -0.5f), 1 => (0.5f, f), 2 => (-f, 0.5f), _ => (-0.5f, -f) };
            var inX = MathF.Abs(x) >= 0.5f ? -MathF.Sign(x) : 0f;
            var inZ = MathF.Abs(z) >= 0.5f ? -MathF.Sign(z) : 0f;
            for (var k = 0; k < 2; k++)
            {
                var v = i * 2 + k;
                mesh.Vertices[v * 3] = x;
                mesh.Vertices[v * 3 + 1] = 0f;
                mesh.Vertices[v * 3 + 2] = z;
                mesh.TexCoords[v * 2] = k == 1 ? inX : 0f;
                mesh.TexCoords[v * 2 + 1] = k == 1 ? inZ : 0f;
                mesh.Colors[v * 4] = mesh.Colors[v * 4 + 1] = mesh.Colors[v * 4 + 2] = 255;
                mesh.Colors[v * 4 + 3] = (byte)(k == 1 ? 255 : 0);
            }
        }
        var t = 0;
        for (var i = 0; i < points; i++)
        {
            var a = (ushort)(i * 2);
            var b = (ushort)(a + 1);
            var c = (ushort)((i + 1) % points * 2);
            var d = (ushort)(c + 1);
            // Facing up after the game's mirrored projection, as the grid.
            mesh.Indices[t++] = a; mesh.Indices[t++] = c; mesh.Indices[t++] = b;
            mesh.Indices[t++] = c; mesh.Indices[t++] = d; mesh.Indices[t++] = b;
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>A unit plane facing up, of cells × cells squares.</summary>
    static Mesh Grid(int cells)
    {
        var n = cells + 1;
        var mesh = new Mesh { VertexCount = n * n, TriangleCount = cells * cells * 2 };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(n * n * 3 * sizeof(float)));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(cells * cells * 6 * sizeof(ushort)));
        // No way in for the foam; full depth until the islands are known.
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(n * n * 2 * sizeof(float)));
        mesh.Colors = (byte*)Raylib.MemAlloc((uint)(n * n * 4));
        for (var i = 0; i < n * n; i++)
        {
            mesh.TexCoords[i * 2] = mesh.TexCoords[i * 2 + 1] = 0f;
            mesh.Colors[i * 4] = mesh.Colors[i * 4 + 1] = mesh.Colors[i * 4 + 2] = mesh.Colors[i * 4 + 3] = 255;
        }
        for (var z = 0; z < n; z++)
        {
            for (var x = 0; x < n; x++)
            {
                var i = (z * n + x) * 3;
                mesh.Vertices[i] = x / (float)cells - 0.5f;
                mesh.Vertices[i + 1] = 0f;
                mesh.Vertices[i + 2] = z / (float)cells - 0.5f;
            }
        }
        var k = 0;
        for (var z = 0; z < cells; z++)
        {
            for (var x = 0; x < cells; x++)
            {
                var a = (ushort)(z * n + x);
                var b = (ushort)(a + 1);
                var c = (ushort)(a + n);
                var d = (ushort)(c + 1);
                // Facing up after the game's mirrored projection, as the built-in plane.
                mesh.Indices[k++] = a; mesh.Indices[k++] = c; mesh.Indices[k++] = b;
                mesh.Indices[k++] = b; mesh.Indices[k++] = c; mesh.Indices[k++] = d;
            }
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Raylib.UnloadMesh(_sea);
        Raylib.UnloadMesh(_foam);
        Raylib.UnloadShader(_shader);
    }
}
