using System.Numerics;
using TimberIsles.Engine.Animation;
using TimberIsles.Engine.Scene;

namespace TimberIsles.Engine.Rendering;

/// <summary>
/// The active meshes sorted into square chunks of the ground plane, each mesh with a bounding
/// sphere cached from its transform and each chunk with a box around its members' spheres, so that
/// culling looks at the chunks in view and not at every mesh of the world. A mesh's sphere is
/// worked out again only when its transform (or an ancestor's) changed: the transforms report their
/// changes, and <see cref="Refresh"/> takes up the meshes that moved since the last call.
/// Chunks are gathered into square regions, found by where they lie (<see cref="RegionsOver"/>), so
/// culling never touches a region far from the view. A mesh wider than a chunk (an island's ground)
/// is kept in a wide chunk of its region; only the widest (the sea) are kept apart in <see cref="Large"/>.
/// The meshes under a motion bound with an area are kept in a chunk of that area while the bound
/// stays inside it: their moves cost one look at the bound, however many parts it has.
/// </summary>
public sealed class MeshGrid
{
    /// <summary>Side of a chunk in world units.</summary>
    public const float ChunkSize = 16f;

    /// <summary>Every built-in shape is 1 across and 1 high, so it fits in a sphere of half a unit cube's diagonal.</summary>
    public const float UnitShapeRadius = 0.8660254f;

    /// <summary>
    /// How far a clip can take a mesh beyond its place: "punch" and "grow" scale about the clip's
    /// origin by at most this much, "spin" turns about it, "bob" lifts by <see cref="ClipLift"/>.
    /// </summary>
    const float ClipScale = 1.25f;
    const float ClipLift = 0.25f;

    /// <summary>Side of a region, in chunks: culling passes over a region out of view without looking at its chunks.</summary>
    public const int RegionChunks = 8;

    /// <summary>Side of a region in world units.</summary>
    public const float RegionSize = ChunkSize * RegionChunks;

    /// <summary>Meshes of a radius above this are kept apart from the regions (<see cref="Large"/>).</summary>
    public const float WideRadius = RegionSize / 2f;

    // A dense index of the regions by place, while the world's regions span no more cells than this.
    const int MaxIndexCells = 1 << 16;

    readonly Dictionary<long, MeshChunk> _chunkAt = new();
    readonly List<MeshChunk> _chunks = new();
    readonly SquareCells<MeshRegion> _regions = new(RegionSize, MaxIndexCells);
    readonly MeshChunk _large;
    readonly List<MeshWatch> _moved = new();

    public MeshGrid() => _large = new MeshChunk(0f, 0f, 0f, new MeshRegion(this, 0, 0, ofLarge: true));

    public int ChunkCount => _chunks.Count;
    public MeshChunk Chunk(int index) => _chunks[index];
    public int RegionCount => _regions.Count;
    public MeshRegion Region(int index) => _regions[index];
    /// <summary>Meshes wider than half a region: tested one by one.</summary>
    public MeshChunk Large => _large;

    /// <summary>Every mesh the grid holds.</summary>
    public int Count { get; private set; }

    /// <summary>How far any region's box reaches out of its square, on the ground plane.</summary>
    public float Reach { get; private set; }

    /// <summary>The lowest and highest point of every region's box: nothing in a region lies outside these heights.</summary>
    public float MinY { get; private set; } = float.MaxValue;
    public float MaxY { get; private set; } = float.MinValue;

    /// <summary>
    /// Puts into <paramref name="into"/> every region whose box may reach into the rectangle of the
    /// ground plane from <paramref name="min"/> to <paramref name="max"/> (x, z): those whose square,
    /// widened by <see cref="Reach"/>, meets it. Others are not looked at.
    /// </summary>
    public void RegionsOver(Vector2 min, Vector2 max, List<MeshRegion> into) => _regions.Over(min, max, Reach, into);

    int KeyOf(float v) => _regions.KeyOf(v);

    /// <summary>Brings the spheres and chunks of the meshes that moved since the last call up to date.</summary>
    public void Refresh()
    {
        for (var i = 0; i < _moved.Count; i++)
        {
            var watch = _moved[i];
            watch.Queued = false;
            // The parts under a motion bound share its sphere: worked out once for them all.
            Vector3 centre = default;
            var radius = 0f;
            MeshChunk? area = null;
            var bound = watch.Bound;
            if (bound != null && watch.Following > 0)
            {
                BoundOf(bound, out centre, out radius);
                area = AreaOf(watch, bound, centre, radius);
                // Those not yet in the area's chunk (just added, or back inside) go there; the rest stay.
                if (area != null && area.Count != watch.Following)
                {
                    var s = area.AreaSphere;
                    foreach (var m in watch.Meshes)
                    {
                        if (!m.GridFollows || m.GridChunk == area) continue;
                        m.GridChunk?.RemoveAt(m.GridSlot);
                        area.Append(m, new Vector3(s.X, s.Y, s.Z), s.W, NoWorld);
                    }
                }
                // All of them in there: the bound's moves are looked at as they happen.
                watch.Settled = area != null && watch.Following == watch.Meshes.Count;
                if (watch.Settled) continue;
            }
            foreach (var m in watch.Meshes)
            {
                if (!m.GridFollows) Place(m);
                else if (area == null) Place(m, centre, radius);
            }
        }
        _moved.Clear();
    }

    // A mesh whose culling follows its motion bound's transform (not a clip's, nor its own).
    static bool Follows(MeshRenderer m) => m.BoundSource != null && m.ClipSource == null;

    /// <summary>The chunk of the bound's area when the bound lies wholly inside it; null otherwise.</summary>
    MeshChunk? AreaOf(MeshWatch watch, MotionBound bound, Vector3 centre, float radius)
    {
        if (!bound.HasArea) return null;
        var min = bound.AreaMin;
        var max = bound.AreaMax;
        if (watch.AreaChunk == null || watch.AreaVersion != bound.AreaVersion)
        {
            var mid = (min + max) * 0.5f;
            var region = RegionOf(KeyOf(mid.X), KeyOf(mid.Z));
            watch.AreaChunk = new MeshChunk(region, min, max);
            watch.AreaVersion = bound.AreaVersion;
            region.AddApart(watch.AreaChunk);
            _chunks.Add(watch.AreaChunk);
        }
        var r = new Vector3(radius);
        return centre - r == Vector3.Max(centre - r, min) && centre + r == Vector3.Min(centre + r, max) ? watch.AreaChunk : null;
    }

    internal void Add(MeshRenderer mesh)
    {
        // A mesh under a motion bound is followed through the bound's transform: its own moves stay inside.
        var t = mesh.BoundSource?.Transform ?? mesh.Transform;
        if (t.RenderObserver is not MeshWatch watch || watch.Grid != this)
        {
            watch = new MeshWatch(this);
            t.RenderObserver = watch;
        }
        if (!watch.Meshes.Contains(mesh))
        {
            watch.Meshes.Add(mesh);
            mesh.GridFollows = Follows(mesh);
            if (mesh.GridFollows)
            {
                watch.Bound = mesh.BoundSource;
                watch.Following++;
            }
        }
        mesh.GridWatch = watch;
        watch.Settled = false;
        Count++;
        Place(mesh);
        // Its area's chunk is taken up with the next refresh.
        if (watch.Bound is { HasArea: true } && !watch.Queued) Queue(watch);
    }

    internal void Remove(MeshRenderer mesh)
    {
        var watch = mesh.GridWatch;
        if (watch != null && watch.Meshes.Remove(mesh) && mesh.GridFollows) watch.Following--;
        mesh.GridFollows = false;
        mesh.GridWatch = null;
        if (mesh.GridChunk != null)
        {
            mesh.GridChunk.RemoveAt(mesh.GridSlot);
            Count--;
        }
        mesh.GridChunk = null;
    }

    void Queue(MeshWatch watch)
    {
        watch.Queued = true;
        _moved.Add(watch);
    }

    void Place(MeshRenderer mesh)
    {
        if (mesh.BoundSource != null || mesh.ClipSource != null)
        {
            Bound(mesh, out var centre, out var radius);
            Place(mesh, centre, radius);
            return;
        }
        // On its own transform: the world matrix is kept with the sphere, good until the transform moves.
        var world = mesh.Transform.WorldMatrix;
        Place(mesh, world.Translation, MaxAxis(world) * UnitShapeRadius, world);
    }

    void Place(MeshRenderer mesh, Vector3 centre, float radius) => Place(mesh, centre, radius, NoWorld);

    // Stands for "no world matrix kept": a mesh that moves below what culling follows.
    static readonly Matrix4x4 NoWorld = new(float.NaN, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0);

    void Place(MeshRenderer mesh, Vector3 centre, float radius, in Matrix4x4 world)
    {
        var current = mesh.GridChunk;
        MeshChunk chunk;
        if (radius > WideRadius) chunk = _large;
        else if (radius > ChunkSize) chunk = current != null && current.IsWide && current.Holds(centre) ? current : WideChunkOf(centre);
        else chunk = current != null && !current.IsWide && current.Holds(centre) ? current : ChunkOf(centre);
        if (current != chunk)
        {
            current?.RemoveAt(mesh.GridSlot);
            chunk.Append(mesh, centre, radius, world);
        }
        else
        {
            chunk.Update(mesh.GridSlot, centre, radius, world);
        }
    }

    MeshChunk ChunkOf(Vector3 centre)
    {
        var x = (int)MathF.Floor(centre.X / ChunkSize);
        var z = (int)MathF.Floor(centre.Z / ChunkSize);
        var key = ((long)x << 32) | (uint)z;
        if (!_chunkAt.TryGetValue(key, out var chunk))
        {
            var region = RegionOf((int)MathF.Floor(x / (float)RegionChunks), (int)MathF.Floor(z / (float)RegionChunks));
            chunk = new MeshChunk(x * ChunkSize, z * ChunkSize, ChunkSize, region);
            region.AddCell(chunk, x - region.KeyX * RegionChunks, z - region.KeyZ * RegionChunks);
            _chunkAt.Add(key, chunk);
            _chunks.Add(chunk);
        }
        return chunk;
    }

    // The chunk of a region for the meshes wider than a chunk whose centre lies on that region's square.
    MeshChunk WideChunkOf(Vector3 centre)
    {
        var region = RegionOf(KeyOf(centre.X), KeyOf(centre.Z));
        if (region.Wide == null)
        {
            region.Wide = new MeshChunk(region.KeyX * RegionSize, region.KeyZ * RegionSize, RegionSize, region);
            region.AddApart(region.Wide);
            _chunks.Add(region.Wide);
        }
        return region.Wide;
    }

    MeshRegion RegionOf(int rx, int rz)
    {
        if (!_regions.TryGet(rx, rz, out var region)) _regions.Add(region = new MeshRegion(this, rx, rz));
        return region;
    }

    /// <summary>A region's box grew: the reach and heights of the whole grid follow.</summary>
    internal void Widened(MeshRegion region, Vector3 min, Vector3 max)
    {
        if (region.OfLarge) return;
        var x0 = region.KeyX * RegionSize;
        var z0 = region.KeyZ * RegionSize;
        Reach = MathF.Max(Reach, MathF.Max(MathF.Max(x0 - min.X, z0 - min.Z), MathF.Max(max.X - x0 - RegionSize, max.Z - z0 - RegionSize)));
        MinY = MathF.Min(MinY, min.Y);
        MaxY = MathF.Max(MaxY, max.Y);
    }

    /// <summary>
    /// A sphere the mesh stays inside: its shape's sphere at the transform, or, under a clip player,
    /// one about the clip's origin that holds every pose the clips can give it; under a motion bound,
    /// the bound's sphere.
    /// </summary>
    static void Bound(MeshRenderer mesh, out Vector3 centre, out float radius)
    {
        var bound = mesh.BoundSource;
        if (bound != null)
        {
            BoundOf(bound, out centre, out radius);
        }
        else
        {
            var world = mesh.Transform.WorldMatrix;
            centre = world.Translation;
            radius = MaxAxis(world) * UnitShapeRadius;
        }
        var clip = mesh.ClipSource;
        if (clip == null) return;
        var cw = clip.Transform.WorldMatrix;
        var origin = cw.Translation;
        radius = (Vector3.Distance(centre, origin) + radius) * ClipScale + ClipLift * MaxAxis(cw);
        centre = origin;
    }

    static void BoundOf(MotionBound bound, out Vector3 centre, out float radius)
    {
        var bw = bound.Transform.WorldMatrix;
        centre = bw.Translation;
        radius = bound.Unscaled ? bound.Radius : MaxAxis(bw) * bound.Radius;
    }

    /// <summary>The longest of a matrix's three axes: how much it scales a sphere at most.</summary>
    public static float MaxAxis(in Matrix4x4 m) => MathF.Sqrt(MathF.Max(MathF.Max(
        m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13,
        m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23),
        m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33));

    /// <summary>The meshes on one transform; the transform tells it when it moves, and it queues itself once.</summary>
    internal sealed class MeshWatch(MeshGrid grid) : ITransformObserver
    {
        public readonly MeshGrid Grid = grid;
        public readonly List<MeshRenderer> Meshes = new(1);
        public bool Queued;
        /// <summary>The motion bound on this transform that some of the meshes follow, and how many do.</summary>
        public MotionBound? Bound;
        public int Following;
        /// <summary>The chunk of the bound's area, as it was when made.</summary>
        public MeshChunk? AreaChunk;
        public int AreaVersion;
        /// <summary>
        /// Every mesh sits in the area's chunk: a move that keeps the bound inside the area needs
        /// nothing of the grid.
        /// </summary>
        public bool Settled;

        public void VersionRaised(Transform transform)
        {
            if (Queued || Meshes.Count == 0) return;
            if (Settled && StillInside(transform)) return;
            Settled = false;
            Grid.Queue(this);
        }

        // Looked at while the transform is being moved: its place through its parent (which holds
        // still while its child moves), and the radius grown by every scale on the way, at most.
        bool StillInside(Transform t)
        {
            var bound = Bound;
            if (bound == null || !bound.HasArea) return false;
            var s = Vector3.Abs(t.LocalScale);
            var scale = bound.Unscaled ? 1f : MathF.Max(s.X, MathF.Max(s.Y, s.Z));
            var p = t.LocalPosition;
            if (t.Parent != null)
            {
                var pw = t.Parent.WorldMatrix;
                p = Vector3.Transform(p, pw);
                if (!bound.Unscaled) scale *= MaxAxis(pw);
            }
            var r = new Vector3(bound.Radius * scale);
            return Vector3.Min(p - r, bound.AreaMin) == bound.AreaMin && Vector3.Max(p + r, bound.AreaMax) == bound.AreaMax;
        }
    }
}

/// <summary>
/// The meshes of one square of the ground (or of a motion bound's area), with their cached spheres
/// and a box around them all.
/// </summary>
public sealed class MeshChunk
{
    MeshRenderer[] _meshes = new MeshRenderer[16];
    Vector4[] _spheres = new Vector4[16];
    Matrix4x4[] _worlds = new Matrix4x4[16];
    Vector3 _min, _max;
    bool _boundsStale;

    readonly float _x0, _z0, _size;
    readonly MeshRegion _region;

    internal MeshChunk(float x0, float z0, float size, MeshRegion region)
    {
        _x0 = x0;
        _z0 = z0;
        _size = size;
        _region = region;
    }

    /// <summary>An area's chunk: its box is the area, whatever its members do inside it.</summary>
    internal MeshChunk(MeshRegion region, Vector3 min, Vector3 max)
    {
        _region = region;
        IsArea = true;
        _min = min;
        _max = max;
        AreaSphere = new Vector4((min + max) * 0.5f, Vector3.Distance(min, max) * 0.5f);
        region.Grow(min, max);
    }

    /// <summary>
    /// True for the chunk of a motion bound's area: every member is somewhere inside its box, and a
    /// member's sphere is no closer than that (the whole area's).
    /// </summary>
    public bool IsArea { get; }
    internal Vector4 AreaSphere { get; }

    /// <summary>A region's chunk for the meshes wider than a chunk.</summary>
    internal bool IsWide => _size > MeshGrid.ChunkSize;
    internal MeshRegion Region => _region;

    /// <summary>True when a point lies on this chunk's square of the ground (never for an area's chunk).</summary>
    internal bool Holds(Vector3 p) =>
        p.X >= _x0 && p.X < _x0 + _size && p.Z >= _z0 && p.Z < _z0 + _size;
    public int Count { get; private set; }
    public MeshRenderer Mesh(int i) => _meshes[i];
    /// <summary>Centre (x, y, z) and radius (w) of a sphere the i-th mesh stays inside.</summary>
    public Vector4 Sphere(int i) => _spheres[i];

    /// <summary>
    /// The i-th mesh's world matrix as of the last refresh, when that is where it stands (a mesh
    /// followed through its own transform, which tells the grid of every move); false when the mesh
    /// moves below what culling follows and only its transform knows.
    /// </summary>
    public bool TryWorld(int i, out Matrix4x4 world)
    {
        world = _worlds[i];
        return !float.IsNaN(world.M11);
    }

    /// <summary>Corners of a box around every member's sphere.</summary>
    public void Bounds(out Vector3 min, out Vector3 max)
    {
        if (_boundsStale)
        {
            _boundsStale = false;
            _min = new Vector3(float.MaxValue);
            _max = new Vector3(float.MinValue);
            for (var i = 0; i < Count; i++) Grow(_spheres[i]);
        }
        min = _min;
        max = _max;
    }

    internal void Append(MeshRenderer mesh, Vector3 centre, float radius, in Matrix4x4 world)
    {
        if (Count == _meshes.Length)
        {
            Array.Resize(ref _meshes, Count * 2);
            Array.Resize(ref _spheres, Count * 2);
            Array.Resize(ref _worlds, Count * 2);
        }
        _meshes[Count] = mesh;
        _worlds[Count] = world;
        mesh.GridChunk = this;
        mesh.GridSlot = Count;
        var s = new Vector4(centre, radius);
        _spheres[Count++] = s;
        _region.Count++;
        if (IsArea) return;
        _region.Grow(s);
        if (Count == 1)
        {
            _min = new Vector3(float.MaxValue);
            _max = new Vector3(float.MinValue);
            _boundsStale = false;
        }
        if (!_boundsStale) Grow(s);
    }

    internal void Update(int slot, Vector3 centre, float radius, in Matrix4x4 world)
    {
        var s = new Vector4(centre, radius);
        _spheres[slot] = s;
        _worlds[slot] = world;
        _region.Grow(s);
        // A member that moves inside its chunk (a conveyor's cleat, a swinging claw) only ever
        // widens the box; it is drawn in again once a member has left.
        if (!_boundsStale) Grow(s);
    }

    internal void RemoveAt(int slot)
    {
        var last = Count - 1;
        if (slot != last)
        {
            _meshes[slot] = _meshes[last];
            _spheres[slot] = _spheres[last];
            _worlds[slot] = _worlds[last];
            _meshes[slot].GridSlot = slot;
        }
        _meshes[last] = null!;
        Count--;
        _region.Count--;
        if (!IsArea) _boundsStale = true;
    }

    void Grow(Vector4 s)
    {
        var c = new Vector3(s.X, s.Y, s.Z);
        _min = Vector3.Min(_min, c - new Vector3(s.W));
        _max = Vector3.Max(_max, c + new Vector3(s.W));
    }
}

/// <summary>
/// A square of chunks with a box around every sphere its chunks were ever given: it only widens,
/// so it holds its chunks' boxes however they were drawn in since.
/// </summary>
public sealed class MeshRegion : ISquareCell
{
    Vector3 _min = new(float.MaxValue), _max = new(float.MinValue);
    readonly MeshGrid _grid;

    internal MeshRegion(MeshGrid grid, int keyX, int keyZ, bool ofLarge = false)
    {
        _grid = grid;
        KeyX = keyX;
        KeyZ = keyZ;
        OfLarge = ofLarge;
    }

    internal readonly List<MeshChunk> Chunks = new();
    internal MeshChunk? Wide;
    // Its square chunks by place, row by row along z; the wide and the areas' chunks apart.
    readonly MeshChunk?[] _cells = new MeshChunk?[MeshGrid.RegionChunks * MeshGrid.RegionChunks];
    readonly List<MeshChunk> _apart = new();

    /// <summary>The square chunk at (x, z) of this region's 8 × 8, counted from its lowest corner; null where nothing ever stood.</summary>
    public MeshChunk? Cell(int x, int z) => _cells[z * MeshGrid.RegionChunks + x];

    /// <summary>The chunks not tied to one square: the region's wide meshes and motion bounds' areas.</summary>
    public int ApartCount => _apart.Count;
    public MeshChunk Apart(int index) => _apart[index];

    internal void AddCell(MeshChunk chunk, int x, int z)
    {
        _cells[z * MeshGrid.RegionChunks + x] = chunk;
        Chunks.Add(chunk);
    }

    internal void AddApart(MeshChunk chunk)
    {
        _apart.Add(chunk);
        Chunks.Add(chunk);
    }
    /// <summary>Which square of the ground (in regions along x and z) it stands for.</summary>
    public int KeyX { get; }
    public int KeyZ { get; }
    // The large meshes' own region, kept out of the grid's reach and heights.
    internal bool OfLarge { get; }
    /// <summary>Meshes in all its chunks.</summary>
    public int Count { get; internal set; }
    public int ChunkCount => Chunks.Count;
    public MeshChunk Chunk(int index) => Chunks[index];

    public void Bounds(out Vector3 min, out Vector3 max)
    {
        min = _min;
        max = _max;
    }

    internal void Grow(Vector4 s)
    {
        var c = new Vector3(s.X, s.Y, s.Z);
        Grow(c - new Vector3(s.W), c + new Vector3(s.W));
    }

    internal void Grow(Vector3 min, Vector3 max)
    {
        var lo = Vector3.Min(_min, min);
        var hi = Vector3.Max(_max, max);
        if (lo == _min && hi == _max) return;
        _min = lo;
        _max = hi;
        _grid.Widened(this, lo, hi);
    }
}
