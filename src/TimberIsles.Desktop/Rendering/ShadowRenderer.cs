using System.Numerics;
using Raylib_cs;
using TimberIsles.Engine.Rendering;

namespace TimberIsles.Desktop.Rendering;

/// <summary>
/// Soft round shadows under what stands on the ground: one disc per <see cref="GroundShadow"/>,
/// drawn in one instanced call after the solid pass, depth tested but not written, a little above
/// the ground. The fragment shader fades each disc from its middle to nothing at its rim.
/// </summary>
public sealed unsafe class ShadowRenderer : IDisposable
{
    /// <summary>How far above its ground a disc lies: clear of pads and decks that lie on the grass.</summary>
    public const float Lift = 0.07f;
    const float Strength = 0.45f;
    /// <summary>How far a disc leans away from the sun, in its own radii.</summary>
    public const float Lean = 0.35f;
    const int Segments = 16;

    const string Vertex =
        """
        #version 330
        in vec3 vertexPosition;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out float radial;
        out float strength;
        void main()
        {
            mat4 m = instanceTransform;
            strength = m[3][3];
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            radial = length(vertexPosition.xz) * 2.0;
            gl_Position = mvp * (m * vec4(vertexPosition, 1.0));
        }
        """;

    const string Fragment =
        """
        #version 330
        in float radial;
        in float strength;
        out vec4 finalColor;
        void main()
        {
            float a = strength * (1.0 - smoothstep(0.3, 1.0, radial));
            finalColor = vec4(0.09, 0.13, 0.22, a);
        }
        """;

    readonly Mesh _disc;
    Shader _shader;
    Raylib_cs.Material _material;
    Matrix4x4[] _instances = new Matrix4x4[256];
    int _count;
    bool _disposed;

    public ShadowRenderer()
    {
        _disc = Disc();
        _shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        if (!Raylib.IsShaderValid(_shader)) throw new InvalidOperationException("the shadow shader did not compile on this GL driver");
        _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_shader, "instanceTransform");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
    }

    public int Count => _count;

    /// <summary>Builds this frame's discs (CPU only).</summary>
    readonly ShadowCuller _culler = new();

    public void Prepare(RenderRegistry registry, in CameraMath camera, in Frustum frustum)
    {
        _count = 0;
        _culler.Collect(registry, camera, frustum);
        for (var i = 0; i < _culler.Count; i++)
        {
            var (centre, radius, strength) = _culler.Disc(i);
            if (_count == _instances.Length) Array.Resize(ref _instances, _count * 2);
            var d = radius * 2f;
            // Raylib's layout: the transpose of System.Numerics, the strength in the spare corner.
            _instances[_count++] = new Matrix4x4(
                d, 0f, 0f, centre.X,
                0f, 1f, 0f, centre.Y,
                0f, 0f, d, centre.Z,
                0f, 0f, 0f, strength * Strength);
        }
    }

    /// <summary>Draws the prepared discs; call inside the 3D pass, after the solid meshes.</summary>
    public void Draw()
    {
        if (_count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        fixed (Matrix4x4* p = _instances) Raylib.DrawMeshInstanced(_disc, _material, p, _count);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    static Mesh Disc()
    {
        var mesh = new Mesh { VertexCount = Segments + 1, TriangleCount = Segments };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)((Segments + 1) * 3 * sizeof(float)));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(Segments * 3 * sizeof(ushort)));
        mesh.Vertices[0] = mesh.Vertices[1] = mesh.Vertices[2] = 0f;
        for (var s = 0; s < Segments; s++)
        {
            var a = 2f * MathF.PI * s / Segments;
            mesh.Vertices[(s + 1) * 3] = MathF.Cos(a) * 0.5f;
            mesh.Vertices[(s + 1) * 3 + 1] = 0f;
            mesh.Vertices[(s + 1) * 3 + 2] = MathF.Sin(a) * 0.5f;
            mesh.Indices[s * 3] = 0;
            mesh.Indices[s * 3 + 1] = (ushort)(s + 1);
            mesh.Indices[s * 3 + 2] = (ushort)((s + 1) % Segments + 1);
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Raylib.UnloadMesh(_disc);
        Raylib.UnloadShader(_shader);
    }
}

/// <summary>
/// The ground shadows in view, with where each falls: only the chunks of the ground under the view
/// are looked at, so the cost follows what the camera sees, not the size of the world.
/// </summary>
public sealed class ShadowCuller
{
    readonly List<ShadowChunk> _chunks = new();
    (Vector3, float, float)[] _discs = new (Vector3, float, float)[64];

    /// <summary>Shadows found in view by the last <see cref="Collect"/>.</summary>
    public int Count { get; private set; }

    /// <summary>Centre on its ground (leant away from the sun), radius and strength of the i-th shadow in view.</summary>
    public (Vector3 Centre, float Radius, float Strength) Disc(int i) => _discs[i];

    public void Collect(RenderRegistry registry, in CameraMath camera, in Frustum frustum)
    {
        Count = 0;
        var light = registry.LightDirection;
        // Shadows fall away from the sun: along the light's way over the ground.
        var lean = new Vector2(light.X, light.Z);
        if (lean.LengthSquared() > 1e-6f) lean = Vector2.Normalize(lean) * ShadowRenderer.Lean;
        var grid = registry.ShadowGrid;
        grid.Refresh();
        // A disc leans out of its chunk's square by its radius at most and lies just above its
        // ground; each is tested as the sphere of its radius, which reaches as far up and down.
        var r = grid.MaxRadius;
        var reach = r * (1f + ShadowRenderer.Lean);
        var low = new Vector3(r * ShadowRenderer.Lean, r, r * ShadowRenderer.Lean);
        var high = new Vector3(r * ShadowRenderer.Lean, r + ShadowRenderer.Lift, r * ShadowRenderer.Lean);
        if (camera.Footprint(grid.MinY - r, grid.MaxY + ShadowRenderer.Lift + r, out var ground0, out var ground1))
            grid.ChunksOver(ground0, ground1, reach, _chunks);
        else
            _chunks.Clear();
        foreach (var chunk in _chunks)
        {
            if (chunk.Count == 0) continue;
            chunk.Bounds(out var min, out var max);
            if (!frustum.IntersectsBox(min - low, max + high)) continue;
            AddChunk(chunk, lean, frustum);
        }
        AddChunk(grid.Large, lean, frustum);
    }

    void AddChunk(ShadowChunk chunk, Vector2 lean, in Frustum frustum)
    {
        for (var i = 0; i < chunk.Count; i++)
        {
            if (!ShadowMath.TryDisc(chunk.Shadow(i), out var centre, out var radius, out var strength)) continue;
            centre += new Vector3(lean.X, 0f, lean.Y) * radius;
            if (!frustum.IntersectsSphere(centre, radius)) continue;
            if (Count == _discs.Length) Array.Resize(ref _discs, Count * 2);
            _discs[Count++] = (centre, radius, strength);
        }
    }
}

/// <summary>Where a ground shadow falls and how strong it is (no window needed).</summary>
public static class ShadowMath
{
    /// <summary>Height above its ground at which an airborne object's shadow is gone.</summary>
    public const float FadeHeight = 6f;

    public static bool TryDisc(GroundShadow shadow, out Vector3 centre, out float radius, out float strength)
    {
        var world = shadow.Transform.WorldMatrix;
        var scale = MathF.Sqrt(world.M11 * world.M11 + world.M12 * world.M12 + world.M13 * world.M13);
        var at = world.Translation;
        radius = shadow.Radius * scale;
        strength = 1f;
        if (shadow.Airborne)
        {
            var rise = Math.Clamp((at.Y - shadow.GroundHeight) / FadeHeight, 0f, 1f);
            radius *= 1f - 0.5f * rise;
            strength = 1f - rise;
        }
        centre = new Vector3(at.X, shadow.GroundHeight + ShadowRenderer.Lift, at.Z);
        return radius > 0.01f && strength > 0.01f;
    }
}
