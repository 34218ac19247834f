using System.Numerics;
using Raylib_cs;
using TimberIsles.Engine.Rendering;

namespace TimberIsles.Desktop.Rendering;

/// <summary>
/// Surfaces whose material names the "water" texture: drawn as subdivided planes whose vertices rise
/// and fall on a few slow waves, the crests a little lighter, and translucent ones (the shallows
/// round each island) breathing in and out. All the work is per vertex, so the large sea plane costs
/// no more per pixel than before.
/// </summary>
public sealed unsafe class WaterRenderer : IDisposable
{
    public const string Texture = "water";
    const int SeaCells = 80;
    const int ShoreCells = 8;
    /// <summary>A plane wider than this (world units) is the open sea and gets the finer grid.</summary>
    const float SeaSize = 60f;

    const string Vertex =
        """
        #version 330
        in vec3 vertexPosition;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform float time;
        uniform vec3 sunColor;
        uniform vec3 skyAmbient;
        out vec4 vertexColour;
        void main()
        {
            mat4 m = instanceTransform;
            vec4 albedo = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            float w = sin(world.x * 0.19 + time * 0.9) * 0.5 + sin(world.z * 0.16 - time * 0.7) * 0.5
                    + sin((world.x + world.z) * 0.29 + time * 1.3) * 0.3;
            world.y += 0.04 * w;
            vec3 light = min(skyAmbient + sunColor * 0.8, vec3(0.97));
            vec3 colour = albedo.rgb * light * (1.0 + 0.1 * w) + vec3(0.22) * max(w - 0.8, 0.0);
            float breathe = albedo.a < 0.999 ? 0.8 + 0.2 * sin(time * 0.8 + world.x * 0.05 + world.z * 0.04) : 1.0;
            vertexColour = vec4(colour, albedo.a * breathe);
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

    readonly Mesh _sea;
    readonly Mesh _shore;
    Shader _shader;
    Raylib_cs.Material _material;
    readonly int _locTime, _locSun, _locSky;
    bool _disposed;

    public WaterRenderer()
    {
        _sea = Grid(SeaCells);
        _shore = Grid(ShoreCells);
        _shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        if (!Raylib.IsShaderValid(_shader)) throw new InvalidOperationException("the water shader did not compile on this GL driver");
        _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_shader, "instanceTransform");
        _locTime = Raylib.GetShaderLocation(_shader, "time");
        _locSun = Raylib.GetShaderLocation(_shader, "sunColor");
        _locSky = Raylib.GetShaderLocation(_shader, "skyAmbient");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
    }

    /// <summary>Whether the batcher hands this surface to the water pass.</summary>
    public static bool IsWater(MeshRenderer mr) => mr.Mesh == PrimitiveMesh.Plane && mr.Material.Texture == Texture;

    /// <summary>Whether a water instance (raylib layout) is the open sea rather than a strip of shore.</summary>
    public static bool IsSea(in Matrix4x4 m) => MathF.Abs(m.M11) > SeaSize || MathF.Abs(m.M33) > SeaSize;

    /// <summary>Draws the solid water, then the translucent water without writing depth.</summary>
    public void Draw(InstanceBatcher batcher, float time, Vector3 sun, Vector3 sky)
    {
        if (batcher.WaterCount == 0 && batcher.ShoreWaterCount == 0) return;
        Raylib.SetShaderValue(_shader, _locTime, time, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _locSun, sun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locSky, sky, ShaderUniformDataType.Vec3);
        if (batcher.WaterCount > 0)
            fixed (Matrix4x4* p = batcher.WaterInstances) Raylib.DrawMeshInstanced(_sea, _material, p, batcher.WaterCount);
        if (batcher.ShoreWaterCount > 0)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            fixed (Matrix4x4* p = batcher.ShoreWaterInstances) Raylib.DrawMeshInstanced(_shore, _material, p, batcher.ShoreWaterCount);
            Rlgl.EnableDepthMask();
        }
    }

    /// <summary>A unit plane facing up, of cells × cells squares.</summary>
    static Mesh Grid(int cells)
    {
        var n = cells + 1;
        var mesh = new Mesh { VertexCount = n * n, TriangleCount = cells * cells * 2 };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(n * n * 3 * sizeof(float)));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(cells * cells * 6 * sizeof(ushort)));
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
        Raylib.UnloadMesh(_shore);
        Raylib.UnloadShader(_shader);
    }
}
