using System.Numerics;
using TimberIsles.Engine.Rendering;

namespace TimberIsles.Desktop.Rendering;

/// <summary>
/// Sorts the frame's visible meshes into instance batches, one per shape, with transparent ones
/// apart and ordered far to near. Each instance matrix is in raylib's layout (the transpose of
/// System.Numerics) and carries the instance colour in its last row, which the shader reads and
/// then resets to (0, 0, 0, 1). Arrays are kept between frames, so a steady scene allocates nothing.
/// </summary>
public sealed class InstanceBatcher
{
    public static readonly int KindCount = Enum.GetValues<PrimitiveMesh>().Length;

    readonly Matrix4x4[][] _opaque;
    readonly int[] _opaqueCount;
    readonly Matrix4x4[][] _thinned;
    readonly int[] _thinnedCount;
    // The line of sight to what must stay visible, for this frame's build.
    KeepInView? _focus;
    Vector3 _eye, _target;
    float _reach;
    Matrix4x4[] _transparent = new Matrix4x4[64];
    PrimitiveMesh[] _transparentKind = new PrimitiveMesh[64];
    float[] _transparentDepth = new float[64];
    int[] _transparentOrder = new int[64];
    int _transparentCount;
    int _drawn, _culled, _invisible;
    readonly List<MeshRegion> _regions = new();

    public InstanceBatcher()
    {
        _opaque = new Matrix4x4[KindCount][];
        _opaqueCount = new int[KindCount];
        for (var k = 0; k < KindCount; k++) _opaque[k] = new Matrix4x4[256];
        _thinned = new Matrix4x4[KindCount][];
        _thinnedCount = new int[KindCount];
        for (var k = 0; k < KindCount; k++) _thinned[k] = new Matrix4x4[32];
    }

    /// <summary>Meshes that passed culling in the last <see cref="Build"/>.</summary>
    public int Drawn { get; private set; }
    public int Culled { get; private set; }

    public int OpaqueCount(PrimitiveMesh kind) => _opaqueCount[(int)kind];
    public Matrix4x4[] OpaqueInstances(PrimitiveMesh kind) => _opaque[(int)kind];

    /// <summary>Solid instances in the line of sight to the focus, drawn apart with the screen-door shader.</summary>
    public int ThinnedCount(PrimitiveMesh kind) => _thinnedCount[(int)kind];
    public Matrix4x4[] ThinnedInstances(PrimitiveMesh kind) => _thinned[(int)kind];
    public bool HasThinned { get; private set; }

    Matrix4x4[] _water = new Matrix4x4[8];
    Matrix4x4[] _shoreWater = new Matrix4x4[32];
    /// <summary>The open sea's instances (solid), for the water pass.</summary>
    public int WaterCount { get; private set; }
    public Matrix4x4[] WaterInstances => _water;
    /// <summary>Smaller water: the shallows round the islands, drawn after the sea.</summary>
    public int ShoreWaterCount { get; private set; }
    public Matrix4x4[] ShoreWaterInstances => _shoreWater;

    /// <summary>How much of a mesh in the way is left out at most (the rest is drawn).</summary>
    public const float MaxThinning = 0.7f;

    public int TransparentCount => _transparentCount;
    /// <summary>The i-th transparent instance in drawing order (farthest first).</summary>
    public ref readonly Matrix4x4 Transparent(int i) => ref _transparent[_transparentOrder[i]];
    public PrimitiveMesh TransparentKind(int i) => _transparentKind[_transparentOrder[i]];

    /// <summary>Copies the transparent instances from position <paramref name="start"/> in drawing order that share one shape into <paramref name="into"/>; returns how many.</summary>
    public int TransparentRun(int start, Span<Matrix4x4> into)
    {
        var kind = TransparentKind(start);
        var n = 0;
        while (start + n < _transparentCount && n < into.Length && TransparentKind(start + n) == kind)
        {
            into[n] = Transparent(start + n);
            n++;
        }
        return n;
    }

    /// <summary>
    /// Culls the registry's meshes against the camera and batches those in view. Whole chunks of the
    /// ground that lie outside the view are passed over with their meshes, so the cost follows what
    /// the camera sees and the meshes that moved, not the size of the world.
    /// </summary>
    public void Build(RenderRegistry registry, in CameraMath camera)
    {
        var focus = registry.Focus;
        _focus = focus != null && focus.IsActiveAndEnabled ? focus : null;
        _eye = camera.Position;
        _target = _focus != null ? _focus.Transform.Position + new Vector3(0f, 0.6f, 0f) : Vector3.Zero;
        _reach = _focus?.Reach ?? 0f;
        Array.Clear(_opaqueCount);
        Array.Clear(_thinnedCount);
        WaterCount = 0;
        ShoreWaterCount = 0;
        _transparentCount = 0;
        _drawn = 0;
        _invisible = 0;
        var frustum = Frustum.FromViewProjection(camera.ViewProjection);
        var grid = registry.Grid;
        grid.Refresh();
        // Only the regions under the view are looked at; the rest of the world is never touched.
        _regions.Clear();
        if (camera.Footprint(grid.MinY, grid.MaxY, out var ground0, out var ground1)) grid.RegionsOver(ground0, ground1, _regions);
        for (var r = 0; r < _regions.Count; r++)
        {
            var region = _regions[r];
            if (region.Count == 0) continue;
            region.Bounds(out var rmin, out var rmax);
            if (!frustum.IntersectsBox(rmin, rmax)) continue;
            for (var c = 0; c < region.ApartCount; c++) AddChunkInView(region.Apart(c), frustum, camera);
            // Of its squares, those that can reach under the view: a chunk's box stays within a
            // chunk's side of its square (anything wider is kept apart).
            var x0 = region.KeyX * MeshGrid.RegionChunks;
            var z0 = region.KeyZ * MeshGrid.RegionChunks;
            var cx0 = Math.Max(CellOf(ground0.X - MeshGrid.ChunkSize) - x0, 0);
            var cx1 = Math.Min(CellOf(ground1.X + MeshGrid.ChunkSize) - x0, MeshGrid.RegionChunks - 1);
            var cz0 = Math.Max(CellOf(ground0.Y - MeshGrid.ChunkSize) - z0, 0);
            var cz1 = Math.Min(CellOf(ground1.Y + MeshGrid.ChunkSize) - z0, MeshGrid.RegionChunks - 1);
            for (var cz = cz0; cz <= cz1; cz++)
                for (var cx = cx0; cx <= cx1; cx++)
                {
                    var chunk = region.Cell(cx, cz);
                    if (chunk != null) AddChunkInView(chunk, frustum, camera);
                }
        }
        AddChunk(grid.Large, frustum, camera);
        // Whatever was not drawn, nor left out for being invisible, was culled.
        _culled = grid.Count - _drawn - _invisible;
        if (_transparentCount > 1) Array.Sort(_transparentDepth, _transparentOrder, 0, _transparentCount);
        Drawn = _drawn;
        Culled = _culled;
        HasThinned = false;
        for (var k = 0; k < KindCount; k++) HasThinned |= _thinnedCount[k] > 0;
    }

    static int CellOf(float v) => (int)Math.Clamp(MathF.Floor(v / MeshGrid.ChunkSize), int.MinValue / 2, int.MaxValue / 2);

    void AddChunkInView(MeshChunk chunk, in Frustum frustum, in CameraMath camera)
    {
        if (chunk.Count == 0) return;
        chunk.Bounds(out var min, out var max);
        if (!frustum.IntersectsBox(min, max)) return;
        if (chunk.IsArea)
        {
            // Every member somewhere in the area: each is looked at where it is.
            for (var i = 0; i < chunk.Count; i++)
            {
                var mr = chunk.Mesh(i);
                Add(mr, mr.Transform.WorldMatrix, frustum, camera);
            }
            return;
        }
        AddChunk(chunk, frustum, camera);
    }

    void AddChunk(MeshChunk chunk, in Frustum frustum, in CameraMath camera)
    {
        for (var i = 0; i < chunk.Count; i++)
        {
            // The cached sphere holds every pose of the mesh: outside the view, nothing more to look at.
            var s = chunk.Sphere(i);
            if (!frustum.IntersectsSphere(new Vector3(s.X, s.Y, s.Z), s.W)) continue;
            var mr = chunk.Mesh(i);
            // Kept with the chunk where it can be: the mesh's own transform need not be read.
            if (!chunk.TryWorld(i, out var world)) world = mr.Transform.WorldMatrix;
            Add(mr, world, frustum, camera);
        }
    }

    void Add(MeshRenderer mr, Matrix4x4 world, in Frustum frustum, in CameraMath camera)
    {
        var c = Multiply(mr.Material.Color, mr.Tint);
        if (c.A <= 0.002f)
        {
            _invisible++;
            return;
        }

        var clip = mr.ClipSource;
        if (clip != null && clip.IsPlaying && ClipMotion.TryGetOffset(clip.Clip, clip.Progress, out var offset))
        {
            var cw = clip.Transform.WorldMatrix;
            if (Matrix4x4.Invert(cw, out var inv)) world = world * inv * offset * cw;
        }

        var kind = mr.Mesh;
        var centre = world.Translation;
        var radius = MeshGrid.MaxAxis(world) * MeshFactory.BoundingRadius(kind);
        if (!frustum.IntersectsSphere(centre, radius)) return;
        _drawn++;

        var m = Matrix4x4.Transpose(world);
        m.M41 = c.R;
        m.M42 = c.G;
        m.M43 = c.B;
        m.M44 = c.A;
        if (WaterRenderer.IsWater(mr))
        {
            if (WaterRenderer.IsSea(m))
            {
                if (WaterCount == _water.Length) _water = Grow(_water);
                _water[WaterCount++] = m;
            }
            else
            {
                if (ShoreWaterCount == _shoreWater.Length) _shoreWater = Grow(_shoreWater);
                _shoreWater[ShoreWaterCount++] = m;
            }
            return;
        }
        // Solid things in the line of sight to the focus: the alpha above 1 is how much the shader leaves out.
        if (_focus != null && c.A >= 0.999f && centre.Y > _target.Y - 0.3f)
        {
            var thin = Sight.Thinning(_eye, _target, _reach, centre, radius);
            if (thin > 0f && !Sight.IsPartOf(mr.Transform, _focus.Transform))
            {
                m.M44 = 1f + thin * MaxThinning;
                ref var tc = ref _thinnedCount[(int)kind];
                var ta = _thinned[(int)kind];
                if (tc == ta.Length) _thinned[(int)kind] = ta = Grow(ta);
                ta[tc++] = m;
                return;
            }
        }
        if (c.A >= 0.999f)
        {
            ref var count = ref _opaqueCount[(int)kind];
            var arr = _opaque[(int)kind];
            if (count == arr.Length) _opaque[(int)kind] = arr = Grow(arr);
            arr[count++] = m;
        }
        else
        {
            if (_transparentCount == _transparent.Length) GrowTransparent();
            _transparent[_transparentCount] = m;
            _transparentKind[_transparentCount] = kind;
            // Negated so that an ascending sort puts the farthest first.
            _transparentDepth[_transparentCount] = -camera.Depth(centre);
            _transparentOrder[_transparentCount] = _transparentCount;
            _transparentCount++;
        }
    }

    static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    static Matrix4x4[] Grow(Matrix4x4[] a)
    {
        var b = new Matrix4x4[a.Length * 2];
        Array.Copy(a, b, a.Length);
        return b;
    }

    void GrowTransparent()
    {
        var n = _transparent.Length * 2;
        Array.Resize(ref _transparent, n);
        Array.Resize(ref _transparentKind, n);
        Array.Resize(ref _transparentDepth, n);
        Array.Resize(ref _transparentOrder, n);
    }
}
