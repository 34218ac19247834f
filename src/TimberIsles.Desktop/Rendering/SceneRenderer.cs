using System.Numerics;
using Raylib_cs;
using TimberIsles.Engine.Mathematics;
using TimberIsles.Engine.Rendering;
using EngineColor = TimberIsles.Engine.Rendering.Color;

namespace TimberIsles.Desktop.Rendering;

/// <summary>
/// Draws the scene's meshes with one instanced call per shape (and per run of transparent ones),
/// lit by the scene's sun and ambient colours, seen through the main camera.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>Where the view sits when the scene has no main camera: behind and above the origin.</summary>
    public static readonly Vector3 DefaultCameraPosition = new(0f, 15.12f, -10.94f);
    public static readonly Quaternion DefaultCameraRotation = MathX.Euler(52f, 0f, 0f);
    public static readonly EngineColor DefaultBackground = new(0.62f, 0.82f, 0.95f);

    readonly Mesh[] _meshes;
    readonly InstanceBatcher _batcher = new();
    readonly ShadowRenderer _shadows = new();
    readonly Particles _particles = new();
    readonly WaterRenderer _water = new();
    Vector3 _sunColour, _sky;
    readonly Matrix4x4[] _run = new Matrix4x4[1024];
    readonly Lit _solid;
    readonly Lit _thinned;
    bool _disposed;

    public SceneRenderer()
    {
        _meshes = new Mesh[InstanceBatcher.KindCount];
        for (var k = 0; k < _meshes.Length; k++) _meshes[k] = Upload(MeshFactory.Create((PrimitiveMesh)k));

        // Apart: a shader that may discard costs software GL its early depth test on every pixel it draws.
        _solid = new Lit(Shaders.Fragment);
        _thinned = new Lit(Shaders.ThinnedFragment);
    }

    /// <summary>The lit instanced shader with one of its fragment stages, its uniforms and its material.</summary>
    sealed class Lit
    {
        public readonly Shader Shader;
        public readonly Raylib_cs.Material Material;
        readonly int _sun, _sunColor, _sky, _ground;

        public Lit(string fragment)
        {
            var shader = Raylib.LoadShaderFromMemory(Shaders.InstancedVertex, fragment);
            if (!Raylib.IsShaderValid(shader)) throw new InvalidOperationException("the scene shader did not compile on this GL driver");
            // Raylib has no instance-matrix slot of its own: the model-matrix slot carries the attribute.
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
            _sun = Raylib.GetShaderLocation(shader, "sunDirection");
            _sunColor = Raylib.GetShaderLocation(shader, "sunColor");
            _sky = Raylib.GetShaderLocation(shader, "skyAmbient");
            _ground = Raylib.GetShaderLocation(shader, "groundAmbient");
            Shader = shader;
            Material = Raylib.LoadMaterialDefault();
            Material.Shader = shader;
        }

        public void Set(Vector3 toSun, Vector3 sunColour, Vector3 sky, Vector3 ground)
        {
            Raylib.SetShaderValue(Shader, _sun, toSun, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _sunColor, sunColour, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _sky, sky, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _ground, ground, ShaderUniformDataType.Vec3);
        }
    }

    public int Drawn => _batcher.Drawn;
    public int Culled => _batcher.Culled;
    /// <summary>Ground shadows drawn in the last frame.</summary>
    public int Shadows => _shadows.Count;

    /// <summary>The camera of this frame: the scene's main camera, or the default view.</summary>
    public static CameraMath CameraFor(RenderRegistry registry, Vector2 screen, out EngineColor background, Vector3 shake = default)
    {
        var cam = registry.MainCamera;
        if (cam != null && cam.IsActiveAndEnabled)
        {
            background = cam.Background;
            return new CameraMath(cam.Transform.Position + shake, cam.Transform.Rotation, cam.FieldOfView, cam.NearClip, cam.FarClip, screen);
        }
        background = DefaultBackground;
        return new CameraMath(DefaultCameraPosition, DefaultCameraRotation, 45f, 0.3f, 300f, screen);
    }

    /// <summary>Culls and batches this frame's meshes (CPU only).</summary>
    public void Prepare(RenderRegistry registry, in CameraMath camera, float seconds = 0f)
    {
        _particles.Update(registry.Effects, registry.Focus, seconds);
        _batcher.Build(registry, camera);
        _shadows.Prepare(registry, camera, Frustum.FromViewProjection(camera.ViewProjection));
    }

    /// <summary>Clears to the camera's background and draws the prepared meshes; call between BeginDrawing and the 2D passes.</summary>
    public void Draw(RenderRegistry registry, in CameraMath camera, EngineColor background)
    {
        Raylib.ClearBackground(ToRaylib(background));

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(camera.Projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(camera.View));
        Rlgl.EnableDepthTest();

        SetUniforms(registry);

        for (var k = 0; k < _meshes.Length; k++)
        {
            var n = _batcher.OpaqueCount((PrimitiveMesh)k);
            if (n == 0) continue;
            fixed (Matrix4x4* p = _batcher.OpaqueInstances((PrimitiveMesh)k))
                Raylib.DrawMeshInstanced(_meshes[k], _solid.Material, p, n);
        }
        for (var k = 0; k < _meshes.Length; k++)
        {
            var n = _batcher.ThinnedCount((PrimitiveMesh)k);
            if (n == 0) continue;
            fixed (Matrix4x4* p = _batcher.ThinnedInstances((PrimitiveMesh)k))
                Raylib.DrawMeshInstanced(_meshes[k], _thinned.Material, p, n);
        }

        DrawParticles();
        _water.Draw(_batcher, (float)Raylib.GetTime(), _sunColour, _sky);
        _shadows.Draw();

        if (_batcher.TransparentCount > 0)
        {
            Rlgl.DisableDepthMask();
            for (var i = 0; i < _batcher.TransparentCount;)
            {
                var kind = _batcher.TransparentKind(i);
                var n = _batcher.TransparentRun(i, _run);
                fixed (Matrix4x4* p = _run) Raylib.DrawMeshInstanced(_meshes[(int)kind], _solid.Material, p, n);
                i += n;
            }
            Rlgl.EnableDepthMask();
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }

    void DrawParticles()
    {
        if (_particles.BoxCount > 0)
            fixed (Matrix4x4* p = _particles.Boxes) Raylib.DrawMeshInstanced(_meshes[(int)PrimitiveMesh.Box], _solid.Material, p, _particles.BoxCount);
        if (_particles.BallCount > 0)
            fixed (Matrix4x4* p = _particles.Balls) Raylib.DrawMeshInstanced(_meshes[(int)PrimitiveMesh.Sphere], _solid.Material, p, _particles.BallCount);
    }

    void SetUniforms(RenderRegistry registry)
    {
        var toSun = -MathX.NormalizeSafe(registry.LightDirection);
        if (toSun == Vector3.Zero) toSun = Vector3.UnitY;
        var ambient = registry.AmbientColor;
        // Faces turned up get the sky, faces turned down a warm bounce from the ground; with the
        // sun, a lit top comes to just under full brightness (the shader caps it there).
        var sky = new Vector3(ambient.R, ambient.G, ambient.B) * SkyStrength;
        var ground = GroundBounce * GroundStrength;
        var sun = new Vector3(registry.LightColor.R, registry.LightColor.G, registry.LightColor.B) * SunStrength;
        _solid.Set(toSun, sun, sky, ground);
        _sunColour = sun;
        _sky = sky;
        if (_batcher.HasThinned) _thinned.Set(toSun, sun, sky, ground);
    }

    const float SkyStrength = 0.55f;
    const float SunStrength = 0.7f;
    const float GroundStrength = 0.4f;
    static readonly Vector3 GroundBounce = new(0.54f, 0.48f, 0.35f);


    public static Raylib_cs.Color ToRaylib(EngineColor c) => new(
        (byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.A, 0f, 1f) * 255f + 0.5f));

    static Mesh Upload(MeshData data)
    {
        var mesh = new Mesh
        {
            VertexCount = data.Positions.Length,
            TriangleCount = data.TriangleCount,
        };
        var n = data.Positions.Length;
        // Raylib frees these with its own allocator when the mesh is unloaded.
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(data.Indices.Length * sizeof(ushort)));
        for (var i = 0; i < n; i++)
        {
            var p = data.Positions[i];
            var q = data.Normals[i];
            mesh.Vertices[i * 3] = p.X;
            mesh.Vertices[i * 3 + 1] = p.Y;
            mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.Normals[i * 3] = q.X;
            mesh.Normals[i * 3 + 1] = q.Y;
            mesh.Normals[i * 3 + 2] = q.Z;
            mesh.TexCoords[i * 2] = 0f;
            mesh.TexCoords[i * 2 + 1] = 0f;
        }
        for (var i = 0; i < data.Indices.Length; i++) mesh.Indices[i] = data.Indices[i];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var m in _meshes) Raylib.UnloadMesh(m);
        _shadows.Dispose();
        _water.Dispose();
        // The material holds the shader; unloading the material would also free the default texture.
        Raylib.UnloadShader(_solid.Shader);
        Raylib.UnloadShader(_thinned.Shader);
    }
}
