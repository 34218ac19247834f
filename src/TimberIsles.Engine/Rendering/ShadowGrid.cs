using System.Numerics;
using TimberIsles.Engine.Scene;

namespace TimberIsles.Engine.Rendering;

/// <summary>
/// The active ground shadows sorted into square chunks of the ground, each with its disc cached
/// from its transform (taken up again only when the transform moved, or its radius or ground
/// changed), so that culling looks at the chunks under the view and not at every shadow of the
/// world. Shadows wider than a chunk are kept apart in <see cref="Large"/>.
/// </summary>
public sealed class ShadowGrid
{
    /// <summary>Side of a chunk in world units.</summary>
    public const float ChunkSize = 16f;

    // A dense index of the chunks by place, while the world's chunks span no more cells than this.
    const int MaxIndexCells = 1 << 18;

    readonly SquareCells<ShadowChunk> _chunks = new(ChunkSize, MaxIndexCells);
    readonly List<ShadowWatch> _moved = new();

    public ShadowGrid() => Large = new ShadowChunk(this, int.MinValue, int.MinValue);

    /// <summary>Shadows wider than a chunk: looked at one by one.</summary>
    public ShadowChunk Large { get; }
    public int ChunkCount => _chunks.Count;
    public ShadowChunk Chunk(int index) => _chunks[index];

    /// <summary>Every shadow the grid holds.</summary>
    public int Count { get; private set; }

    /// <summary>The lowest and highest ground any shadow falls on.</summary>
    public float MinY { get; private set; } = float.MaxValue;
    public float MaxY { get; private set; } = float.MinValue;

    /// <summary>The widest disc the grid was ever given: how far a chunk's discs can reach out of its square.</summary>
    public float MaxRadius { get; private set; }

    /// <summary>Brings the discs of the shadows that moved or changed since the last call up to date.</summary>
    public void Refresh()
    {
        for (var i = 0; i < _moved.Count; i++)
        {
            var watch = _moved[i];
            watch.Queued = false;
            foreach (var s in watch.Shadows) Place(s);
        }
        _moved.Clear();
    }

    /// <summary>
    /// Puts into <paramref name="into"/> the chunks whose square, widened by <paramref name="reach"/>,
    /// meets the rectangle of the ground plane from <paramref name="min"/> to <paramref name="max"/> (x, z).
    /// </summary>
    public void ChunksOver(Vector2 min, Vector2 max, float reach, List<ShadowChunk> into) => _chunks.Over(min, max, reach, into);

    internal void Add(GroundShadow shadow)
    {
        var t = shadow.Transform;
        if (t.ShadowObserver is not ShadowWatch watch || watch.Grid != this)
        {
            watch = new ShadowWatch(this);
            t.ShadowObserver = watch;
        }
        if (!watch.Shadows.Contains(shadow)) watch.Shadows.Add(shadow);
        shadow.GridWatch = watch;
        Count++;
        Place(shadow);
    }

    internal void Remove(GroundShadow shadow)
    {
        shadow.GridWatch?.Shadows.Remove(shadow);
        shadow.GridWatch = null;
        if (shadow.GridChunk != null)
        {
            shadow.GridChunk.RemoveAt(shadow.GridSlot);
            Count--;
        }
        shadow.GridChunk = null;
    }

    /// <summary>The shadow's radius or ground changed: taken up with the next refresh, as a move would be.</summary>
    internal void Changed(GroundShadow shadow)
    {
        if (shadow.GridWatch is { Queued: false } watch) Queue(watch);
    }

    void Queue(ShadowWatch watch)
    {
        watch.Queued = true;
        _moved.Add(watch);
    }

    void Place(GroundShadow shadow)
    {
        // The disc at full size: rising only ever shrinks it.
        var world = shadow.Transform.WorldMatrix;
        var radius = shadow.Radius * MathF.Sqrt(world.M11 * world.M11 + world.M12 * world.M12 + world.M13 * world.M13);
        var centre = new Vector3(world.M41, shadow.GroundHeight, world.M43);
        MinY = MathF.Min(MinY, centre.Y);
        MaxY = MathF.Max(MaxY, centre.Y);
        var current = shadow.GridChunk;
        ShadowChunk chunk;
        if (radius > ChunkSize) chunk = Large;
        else
        {
            MaxRadius = MathF.Max(MaxRadius, radius);
            chunk = current != null && current != Large && current.Holds(centre) ? current : ChunkOf(centre);
        }
        if (current != chunk)
        {
            current?.RemoveAt(shadow.GridSlot);
            chunk.Append(shadow, centre, radius);
        }
        else
        {
            chunk.Update(shadow.GridSlot, centre, radius);
        }
    }

    ShadowChunk ChunkOf(Vector3 centre)
    {
        var x = _chunks.KeyOf(centre.X);
        var z = _chunks.KeyOf(centre.Z);
        if (!_chunks.TryGet(x, z, out var chunk)) _chunks.Add(chunk = new ShadowChunk(this, x, z));
        return chunk;
    }

    /// <summary>The shadows on one transform; the transform tells it when it moves, and it queues itself once.</summary>
    internal sealed class ShadowWatch(ShadowGrid grid) : ITransformObserver
    {
        public readonly ShadowGrid Grid = grid;
        public readonly List<GroundShadow> Shadows = new(1);
        public bool Queued;

        public void VersionRaised(Transform transform)
        {
            if (Queued || Shadows.Count == 0) return;
            Grid.Queue(this);
        }
    }
}

/// <summary>The shadows of one square of the ground, with their cached discs and a box around them all.</summary>
public sealed class ShadowChunk : ISquareCell
{
    GroundShadow[] _shadows = new GroundShadow[8];
    Vector4[] _discs = new Vector4[8];
    Vector3 _min, _max;
    bool _boundsStale;
    readonly float _x0, _z0;

    internal ShadowChunk(ShadowGrid grid, int keyX, int keyZ)
    {
        KeyX = keyX;
        KeyZ = keyZ;
        _x0 = keyX * ShadowGrid.ChunkSize;
        _z0 = keyZ * ShadowGrid.ChunkSize;
    }

    public int KeyX { get; }
    public int KeyZ { get; }
    public int Count { get; private set; }
    public GroundShadow Shadow(int i) => _shadows[i];

    /// <summary>Centre on its ground (x, y, z) and radius at full size (w) of the i-th shadow's disc.</summary>
    public Vector4 Disc(int i) => _discs[i];

    internal bool Holds(Vector3 p) =>
        p.X >= _x0 && p.X < _x0 + ShadowGrid.ChunkSize && p.Z >= _z0 && p.Z < _z0 + ShadowGrid.ChunkSize;

    /// <summary>Corners of a box around every member's disc (flat: the box has the grounds' heights).</summary>
    public void Bounds(out Vector3 min, out Vector3 max)
    {
        if (_boundsStale)
        {
            _boundsStale = false;
            _min = new Vector3(float.MaxValue);
            _max = new Vector3(float.MinValue);
            for (var i = 0; i < Count; i++) Grow(_discs[i]);
        }
        min = _min;
        max = _max;
    }

    internal void Append(GroundShadow shadow, Vector3 centre, float radius)
    {
        if (Count == _shadows.Length)
        {
            Array.Resize(ref _shadows, Count * 2);
            Array.Resize(ref _discs, Count * 2);
        }
        _shadows[Count] = shadow;
        shadow.GridChunk = this;
        shadow.GridSlot = Count;
        var d = new Vector4(centre, radius);
        _discs[Count++] = d;
        if (Count == 1)
        {
            _min = new Vector3(float.MaxValue);
            _max = new Vector3(float.MinValue);
            _boundsStale = false;
        }
        if (!_boundsStale) Grow(d);
    }

    internal void Update(int slot, Vector3 centre, float radius)
    {
        var d = new Vector4(centre, radius);
        _discs[slot] = d;
        if (!_boundsStale) Grow(d);
    }

    internal void RemoveAt(int slot)
    {
        var last = Count - 1;
        if (slot != last)
        {
            _shadows[slot] = _shadows[last];
            _discs[slot] = _discs[last];
            _shadows[slot].GridSlot = slot;
        }
        _shadows[last] = null!;
        Count--;
        _boundsStale = true;
    }

    void Grow(Vector4 d)
    {
        _min = Vector3.Min(_min, new Vector3(d.X - d.W, d.Y, d.Z - d.W));
        _max = Vector3.Max(_max, new Vector3(d.X + d.W, d.Y, d.Z + d.W));
    }
}
