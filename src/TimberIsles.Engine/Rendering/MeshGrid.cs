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
/// Meshes too large for a chunk (water, the ground under everything) are kept apart in <see cref="Large"/>.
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

    readonly Dictionary<long, MeshChunk> _chunkAt = new();
    readonly List<MeshChunk> _chunks = new();
    readonly Dictionary<long, MeshRegion> _regionAt = new();
    readonly List<MeshRegion> _regions = new();
    readonly MeshChunk _large = new(int.MinValue, int.MinValue, new MeshRegion());
    readonly List<MeshWatch> _moved = new();

    public int ChunkCount => _chunks.Count;
    public MeshChunk Chunk(int index) => _chunks[index];
    public int RegionCount => _regions.Count;
    public MeshRegion Region(int index) => _regions[index];
    /// <summary>Meshes whose sphere is wider than a chunk: tested one by one.</summary>
    public MeshChunk Large => _large;

    /// <summary>Brings the spheres and chunks of the meshes that moved since the last call up to date.</summary>
    public void Refresh()
    {
        for (var i = 0; i < _moved.Count; i++)
        {
            var watch = _moved[i];
            watch.Queued = false;
            // The parts of a robot share the sphere of its bound: worked out once for them all.
            MotionBound? shared = null;
            Vector3 centre = default;
            var radius = 0f;
            foreach (var m in watch.Meshes)
            {
                var bound = m.BoundSource;
                if (bound == null || m.ClipSource != null)
                {
                    Place(m);
                    continue;
                }
                if (bound != shared)
                {
                    shared = bound;
                    BoundOf(bound, out centre, out radius);
                }
                Place(m, centre, radius);
            }
        }
        _moved.Clear();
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
        if (!watch.Meshes.Contains(mesh)) watch.Meshes.Add(mesh);
        mesh.GridWatch = watch;
        Place(mesh);
    }

    internal static void Remove(MeshRenderer mesh)
    {
        mesh.GridWatch?.Meshes.Remove(mesh);
        mesh.GridWatch = null;
        mesh.GridChunk?.RemoveAt(mesh.GridSlot);
        mesh.GridChunk = null;
    }

    void Queue(MeshWatch watch)
    {
        watch.Queued = true;
        _moved.Add(watch);
    }

    void Place(MeshRenderer mesh)
    {
        Bound(mesh, out var centre, out var radius);
        Place(mesh, centre, radius);
    }

    void Place(MeshRenderer mesh, Vector3 centre, float radius)
    {
        var current = mesh.GridChunk;
        var chunk = radius > ChunkSize ? _large : current != null && current.Holds(centre) ? current : ChunkOf(centre);
        if (current != chunk)
        {
            mesh.GridChunk?.RemoveAt(mesh.GridSlot);
            chunk.Append(mesh, centre, radius);
        }
        else
        {
            chunk.Update(mesh.GridSlot, centre, radius);
        }
    }

    MeshChunk ChunkOf(Vector3 centre)
    {
        var x = (int)MathF.Floor(centre.X / ChunkSize);
        var z = (int)MathF.Floor(centre.Z / ChunkSize);
        var key = ((long)x << 32) | (uint)z;
        if (!_chunkAt.TryGetValue(key, out var chunk))
        {
            var rx = (int)MathF.Floor(x / (float)RegionChunks);
            var rz = (int)MathF.Floor(z / (float)RegionChunks);
            var regionKey = ((long)rx << 32) | (uint)rz;
            if (!_regionAt.TryGetValue(regionKey, out var region))
            {
                region = new MeshRegion();
                _regionAt.Add(regionKey, region);
                _regions.Add(region);
            }
            chunk = new MeshChunk(x, z, region);
            region.Chunks.Add(chunk);
            _chunkAt.Add(key, chunk);
            _chunks.Add(chunk);
        }
        return chunk;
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
        radius = MaxAxis(bw) * bound.Radius;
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

        public void VersionRaised(Transform transform)
        {
            if (Queued || Meshes.Count == 0) return;
            Grid.Queue(this);
        }
    }
}

/// <summary>The meshes of one square of the ground, with their cached spheres and a box around them all.</summary>
public sealed class MeshChunk
{
    MeshRenderer[] _meshes = new MeshRenderer[16];
    Vector4[] _spheres = new Vector4[16];
    Vector3 _min, _max;
    bool _boundsStale;

    readonly float _x0, _z0;
    readonly MeshRegion _region;

    internal MeshChunk(int x, int z, MeshRegion region)
    {
        _x0 = x * MeshGrid.ChunkSize;
        _z0 = z * MeshGrid.ChunkSize;
        _region = region;
    }

    /// <summary>True when a point lies on this chunk's square of the ground.</summary>
    internal bool Holds(Vector3 p) =>
        p.X >= _x0 && p.X < _x0 + MeshGrid.ChunkSize && p.Z >= _z0 && p.Z < _z0 + MeshGrid.ChunkSize;
    public int Count { get; private set; }
    public MeshRenderer Mesh(int i) => _meshes[i];
    /// <summary>Centre (x, y, z) and radius (w) of a sphere the i-th mesh stays inside.</summary>
    public Vector4 Sphere(int i) => _spheres[i];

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

    internal void Append(MeshRenderer mesh, Vector3 centre, float radius)
    {
        if (Count == _meshes.Length)
        {
            Array.Resize(ref _meshes, Count * 2);
            Array.Resize(ref _spheres, Count * 2);
        }
        _meshes[Count] = mesh;
        mesh.GridChunk = this;
        mesh.GridSlot = Count;
        var s = new Vector4(centre, radius);
        _spheres[Count++] = s;
        _region.Count++;
        _region.Grow(s);
        if (Count == 1)
        {
            _min = new Vector3(float.MaxValue);
            _max = new Vector3(float.MinValue);
            _boundsStale = false;
        }
        if (!_boundsStale) Grow(s);
    }

    internal void Update(int slot, Vector3 centre, float radius)
    {
        var s = new Vector4(centre, radius);
        _spheres[slot] = s;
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
            _meshes[slot].GridSlot = slot;
        }
        _meshes[last] = null!;
        Count--;
        _region.Count--;
        _boundsStale = true;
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
public sealed class MeshRegion
{
    Vector3 _min = new(float.MaxValue), _max = new(float.MinValue);

    internal readonly List<MeshChunk> Chunks = new();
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
        _min = Vector3.Min(_min, c - new Vector3(s.W));
        _max = Vector3.Max(_max, c + new Vector3(s.W));
    }
}
