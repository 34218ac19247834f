using System.Numerics;
using System.Runtime.CompilerServices;
using TimberIsles.Engine.Runtime;

namespace TimberIsles.Engine.Navigation;

/// <summary>How much of the way to a destination a path covers.</summary>
public enum PathStatus
{
    /// <summary>No path: the map has no walkable cell.</summary>
    Invalid,
    /// <summary>The path reaches the destination (or the walkable point nearest to it).</summary>
    Complete,
    /// <summary>The destination cannot be reached; the path ends at the reachable point nearest to it.</summary>
    Partial,
}

/// <summary>A walkable or blocked area of a <see cref="NavMap"/>; remove it with <see cref="NavMap.Remove"/>.</summary>
public sealed class NavArea
{
    internal NavArea(Vector2 center, Vector2 halfSize, float yawRadians, bool walkable)
    {
        Center = center;
        HalfSize = halfSize;
        Yaw = yawRadians;
        Walkable = walkable;
    }

    /// <summary>Centre on the ground plane (x, z).</summary>
    public Vector2 Center { get; }
    public Vector2 HalfSize { get; }
    /// <summary>Turn about +y in radians, as an object's rotation (+z turns toward +x).</summary>
    public float Yaw { get; }
    public bool Walkable { get; }
}

/// <summary>
/// A walkable grid on the ground plane (x, z): walkable rectangles with blocked footprints cut
/// out, each blocked footprint widened by <see cref="AgentRadius"/>.
/// Paths are searched with A* over 8 neighbours without cutting corners, then straightened
/// (a corner is kept only where the straight line would leave the walkable cells).
/// Heights are ignored: the map is flat and agents keep their own height.
/// </summary>
/// <remarks>
/// The grid is rebuilt lazily, at the first query after an area was added or removed; a rebuild
/// bumps <see cref="Version"/>. Queries allocate nothing once the grid has its size.
/// </remarks>
public sealed class NavMap
{
    static readonly ConditionalWeakTable<GameRuntime, NavMap> PerRuntime = new();
    const float Sqrt2 = 1.41421356f;

    readonly List<NavArea> _areas = new();
    bool _dirty;

    // The grid: cell (x, z) covers [Origin + (x, z) * CellSize, + CellSize).
    Vector2 _origin;
    int _width;
    int _height;
    bool[] _walkable = Array.Empty<bool>();
    int _walkableCount;

    // Search state, reused between searches.
    float[] _g = Array.Empty<float>();
    int[] _parent = Array.Empty<int>();
    int[] _seen = Array.Empty<int>();
    int[] _closed = Array.Empty<int>();
    int _search;
    (float F, int Cell)[] _heap = new (float, int)[256];
    int _heapCount;
    readonly List<int> _cells = new();

    public NavMap(float cellSize = 0.5f, float agentRadius = 0.3f)
    {
        if (!(cellSize > 0)) throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "cell size must be positive");
        if (!(agentRadius >= 0)) throw new ArgumentOutOfRangeException(nameof(agentRadius), agentRadius, "agent radius must not be negative");
        CellSize = cellSize;
        AgentRadius = agentRadius;
    }

    /// <summary>The map of a running game, made on first use; agents without a map of their own walk it.</summary>
    public static NavMap Of(GameRuntime runtime) => PerRuntime.GetValue(runtime, static _ => new NavMap());

    public float CellSize { get; }

    /// <summary>Clearance kept from blocked footprints.</summary>
    public float AgentRadius { get; }

    /// <summary>Bumped by every rebuild of the grid (reading it rebuilds a changed map).</summary>
    public int Version
    {
        get
        {
            EnsureBuilt();
            return _version;
        }
    }
    int _version;

    public int WalkableCellCount
    {
        get
        {
            EnsureBuilt();
            return _walkableCount;
        }
    }

    /// <summary>A walkable rectangle centred on <paramref name="center"/> (its y is ignored), <paramref name="size"/> along x and z.</summary>
    public NavArea AddWalkable(Vector3 center, Vector2 size, float yawDegrees = 0f) => Add(center, size, yawDegrees, walkable: true);

    /// <summary>A footprint that agents walk around.</summary>
    public NavArea AddBlocked(Vector3 center, Vector2 size, float yawDegrees = 0f) => Add(center, size, yawDegrees, walkable: false);

    NavArea Add(Vector3 center, Vector2 size, float yawDegrees, bool walkable)
    {
        if (!(size.X >= 0 && size.Y >= 0)) throw new ArgumentOutOfRangeException(nameof(size), size, "size must not be negative");
        var area = new NavArea(new Vector2(center.X, center.Z), size / 2f, yawDegrees * MathF.PI / 180f, walkable);
        _areas.Add(area);
        _dirty = true;
        return area;
    }

    public bool Remove(NavArea area)
    {
        if (!_areas.Remove(area)) return false;
        _dirty = true;
        return true;
    }

    public void Clear()
    {
        _areas.Clear();
        _dirty = true;
    }

    public bool IsWalkable(Vector3 point)
    {
        EnsureBuilt();
        return TryCell(point, out var cell) && _walkable[cell];
    }

    /// <summary>The walkable point nearest to <paramref name="point"/> (the point itself when it is walkable), at its height.</summary>
    public bool SamplePosition(Vector3 point, out Vector3 nearest)
    {
        EnsureBuilt();
        var cell = NearestWalkableCell(point);
        if (cell < 0)
        {
            nearest = point;
            return false;
        }
        nearest = ClosestPointInCell(cell, point);
        return true;
    }

    /// <summary>
    /// Fills <paramref name="corners"/> with the straightened path from <paramref name="origin"/> to
    /// <paramref name="target"/>: the start, the turning points and the end, all at the start's height.
    /// Ends that are not walkable are moved to the nearest walkable point.
    /// </summary>
    public PathStatus FindPath(Vector3 origin, Vector3 target, List<Vector3> corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        corners.Clear();
        EnsureBuilt();
        var startCell = NearestWalkableCell(origin);
        var goalCell = NearestWalkableCell(target);
        if (startCell < 0 || goalCell < 0) return PathStatus.Invalid;

        var y = origin.Y;
        var start = ClosestPointInCell(startCell, origin) with { Y = y };
        var goal = ClosestPointInCell(goalCell, target) with { Y = y };
        var reached = Search(startCell, goalCell);
        var status = reached == goalCell ? PathStatus.Complete : PathStatus.Partial;
        if (status == PathStatus.Partial) goal = CellCenter(reached, y);

        // Cells from the start to the end of the search.
        _cells.Clear();
        for (var c = reached; c != startCell; c = _parent[c]) _cells.Add(c);
        _cells.Reverse();

        corners.Add(origin);
        if (Vector3.DistanceSquared(start, origin) > 1e-8f) corners.Add(start);
        Straighten(corners, goal, y);
        return status;
    }

    /// <summary>Length of a polyline on the ground plane.</summary>
    public static float Length(List<Vector3> corners)
    {
        var sum = 0f;
        for (var i = 1; i < corners.Count; i++) sum += Flat(corners[i] - corners[i - 1]).Length();
        return sum;
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    void EnsureBuilt()
    {
        if (!_dirty) return;
        _dirty = false;
        Rebuild();
    }

    void Rebuild()
    {
        _version++;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var a in _areas)
        {
            if (!a.Walkable) continue;
            Bounds(a, 0f, out var amin, out var amax);
            min = Vector2.Min(min, amin);
            max = Vector2.Max(max, amax);
        }
        if (min.X > max.X)
        {
            _width = _height = 0;
            _walkableCount = 0;
            return;
        }
        _origin = min;
        _width = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / CellSize));
        _height = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / CellSize));
        var n = _width * _height;
        if (_walkable.Length < n)
        {
            _walkable = new bool[n];
            _g = new float[n];
            _parent = new int[n];
            _seen = new int[n];
            _closed = new int[n];
            _search = 0;
        }
        else
        {
            Array.Clear(_walkable, 0, n);
        }

        // Walkable areas first, then every blocked footprint (widened) cuts cells out again.
        foreach (var a in _areas)
            if (a.Walkable) Rasterize(a, 0f, true);
        foreach (var a in _areas)
            if (!a.Walkable) Rasterize(a, AgentRadius, false);

        _walkableCount = 0;
        for (var i = 0; i < n; i++)
            if (_walkable[i]) _walkableCount++;
    }

    static void Bounds(NavArea a, float grow, out Vector2 min, out Vector2 max)
    {
        var c = MathF.Cos(a.Yaw);
        var s = MathF.Sin(a.Yaw);
        var h = a.HalfSize + new Vector2(grow);
        var ext = new Vector2(MathF.Abs(c) * h.X + MathF.Abs(s) * h.Y, MathF.Abs(s) * h.X + MathF.Abs(c) * h.Y);
        min = a.Center - ext;
        max = a.Center + ext;
    }

    /// <summary>Sets every cell whose centre lies in the area (grown by <paramref name="grow"/>).</summary>
    void Rasterize(NavArea a, float grow, bool value)
    {
        Bounds(a, grow, out var min, out var max);
        var x0 = Math.Max(0, (int)MathF.Floor((min.X - _origin.X) / CellSize));
        var z0 = Math.Max(0, (int)MathF.Floor((min.Y - _origin.Y) / CellSize));
        var x1 = Math.Min(_width - 1, (int)MathF.Floor((max.X - _origin.X) / CellSize));
        var z1 = Math.Min(_height - 1, (int)MathF.Floor((max.Y - _origin.Y) / CellSize));
        // Local axes of an object turned by the yaw about +y: x = (cos, -sin), z = (sin, cos).
        var c = MathF.Cos(a.Yaw);
        var s = MathF.Sin(a.Yaw);
        var h = a.HalfSize + new Vector2(grow);
        const float Eps = 1e-4f;
        for (var z = z0; z <= z1; z++)
            for (var x = x0; x <= x1; x++)
            {
                var p = _origin + new Vector2((x + 0.5f) * CellSize, (z + 0.5f) * CellSize) - a.Center;
                var lx = p.X * c - p.Y * s;
                var lz = p.X * s + p.Y * c;
                if (MathF.Abs(lx) <= h.X + Eps && MathF.Abs(lz) <= h.Y + Eps) _walkable[z * _width + x] = value;
            }
    }

    bool TryCell(Vector3 p, out int cell)
    {
        var x = (int)MathF.Floor((p.X - _origin.X) / CellSize);
        var z = (int)MathF.Floor((p.Z - _origin.Y) / CellSize);
        if (x < 0 || z < 0 || x >= _width || z >= _height)
        {
            cell = -1;
            return false;
        }
        cell = z * _width + x;
        return true;
    }

    Vector3 CellCenter(int cell, float y) =>
        new(_origin.X + (cell % _width + 0.5f) * CellSize, y, _origin.Y + (cell / _width + 0.5f) * CellSize);

    /// <summary>The point of a cell's square nearest to <paramref name="p"/> (a hair inside it), or p itself when it lies in the cell.</summary>
    Vector3 ClosestPointInCell(int cell, Vector3 p)
    {
        if (TryCell(p, out var own) && own == cell) return p;
        var inset = CellSize * 0.01f;
        var x0 = _origin.X + cell % _width * CellSize;
        var z0 = _origin.Y + cell / _width * CellSize;
        return new Vector3(Math.Clamp(p.X, x0 + inset, x0 + CellSize - inset), p.Y, Math.Clamp(p.Z, z0 + inset, z0 + CellSize - inset));
    }

    /// <summary>The walkable cell nearest to a point, searched in growing rings; -1 when there is none.</summary>
    int NearestWalkableCell(Vector3 p)
    {
        if (_walkableCount == 0) return -1;
        if (TryCell(p, out var own) && _walkable[own]) return own;

        var cx = Math.Clamp((int)MathF.Floor((p.X - _origin.X) / CellSize), 0, _width - 1);
        var cz = Math.Clamp((int)MathF.Floor((p.Z - _origin.Y) / CellSize), 0, _height - 1);
        var best = -1;
        var bestDist = float.MaxValue;
        var maxRing = Math.Max(_width, _height);
        for (var r = 0; r <= maxRing; r++)
        {
            // Cells of ring r are at least (r - 1) cells from the clamped point, which is no farther from them than p.
            var bound = (r - 1) * CellSize;
            if (best >= 0 && bound * bound > bestDist) break;
            for (var z = cz - r; z <= cz + r; z++)
            {
                if (z < 0 || z >= _height) continue;
                var edgeRow = z == cz - r || z == cz + r;
                var step = edgeRow ? 1 : 2 * r;
                for (var x = cx - r; x <= cx + r; x += Math.Max(step, 1))
                {
                    if (x < 0 || x >= _width) continue;
                    var cell = z * _width + x;
                    if (!_walkable[cell]) continue;
                    var d = Vector2.DistanceSquared(Flat(ClosestPointInCell(cell, p)), Flat(p));
                    if (d < bestDist)
                    {
                        bestDist = d;
                        best = cell;
                    }
                }
            }
        }
        return best;
    }

    /// <summary>A* from one cell toward another; returns the goal, or the reached cell nearest to it.</summary>
    int Search(int start, int goal)
    {
        if (++_search == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _search = 1;
        }
        var s = _search;
        var gx = goal % _width;
        var gz = goal / _width;
        _heapCount = 0;
        _g[start] = 0;
        _parent[start] = start;
        _seen[start] = s;
        Push(Heuristic(start, gx, gz), start);
        var best = start;
        var bestH = Heuristic(start, gx, gz);

        while (_heapCount > 0)
        {
            var cell = Pop();
            if (_closed[cell] == s) continue;
            _closed[cell] = s;
            if (cell == goal) return goal;
            var h = Heuristic(cell, gx, gz);
            if (h < bestH)
            {
                bestH = h;
                best = cell;
            }

            var x = cell % _width;
            var z = cell / _width;
            var left = x > 0 && _walkable[cell - 1];
            var right = x < _width - 1 && _walkable[cell + 1];
            var down = z > 0 && _walkable[cell - _width];
            var up = z < _height - 1 && _walkable[cell + _width];
            var g = _g[cell];
            if (left) Relax(cell, cell - 1, g + 1f, gx, gz, s);
            if (right) Relax(cell, cell + 1, g + 1f, gx, gz, s);
            if (down) Relax(cell, cell - _width, g + 1f, gx, gz, s);
            if (up) Relax(cell, cell + _width, g + 1f, gx, gz, s);
            // Diagonals only where both sides are open: no cutting corners.
            if (left && down && _walkable[cell - _width - 1]) Relax(cell, cell - _width - 1, g + Sqrt2, gx, gz, s);
            if (right && down && _walkable[cell - _width + 1]) Relax(cell, cell - _width + 1, g + Sqrt2, gx, gz, s);
            if (left && up && _walkable[cell + _width - 1]) Relax(cell, cell + _width - 1, g + Sqrt2, gx, gz, s);
            if (right && up && _walkable[cell + _width + 1]) Relax(cell, cell + _width + 1, g + Sqrt2, gx, gz, s);
        }
        return best;
    }

    void Relax(int from, int to, float g, int gx, int gz, int s)
    {
        if (_closed[to] == s) return;
        if (_seen[to] == s && _g[to] <= g) return;
        _seen[to] = s;
        _g[to] = g;
        _parent[to] = from;
        Push(g + Heuristic(to, gx, gz), to);
    }

    // Octile distance, a thousandth too long: among paths of equal length the search then runs
    // along one instead of opening them all (paths stay within 0.1 % of the shortest).
    float Heuristic(int cell, int gx, int gz)
    {
        var dx = Math.Abs(cell % _width - gx);
        var dz = Math.Abs(cell / _width - gz);
        return 1.001f * (dx > dz ? dx + (Sqrt2 - 1f) * dz : dz + (Sqrt2 - 1f) * dx);
    }

    void Push(float f, int cell)
    {
        if (_heapCount == _heap.Length) Array.Resize(ref _heap, _heap.Length * 2);
        var i = _heapCount++;
        while (i > 0)
        {
            var parent = (i - 1) / 2;
            if (_heap[parent].F <= f) break;
            _heap[i] = _heap[parent];
            i = parent;
        }
        _heap[i] = (f, cell);
    }

    int Pop()
    {
        var top = _heap[0].Cell;
        var last = _heap[--_heapCount];
        var i = 0;
        while (true)
        {
            var child = 2 * i + 1;
            if (child >= _heapCount) break;
            if (child + 1 < _heapCount && _heap[child + 1].F < _heap[child].F) child++;
            if (_heap[child].F >= last.F) break;
            _heap[i] = _heap[child];
            i = child;
        }
        if (_heapCount > 0) _heap[i] = last;
        return top;
    }

    /// <summary>Adds the corners of the path through <see cref="_cells"/> to <paramref name="goal"/>, skipping every point the line of sight passes.</summary>
    void Straighten(List<Vector3> corners, Vector3 goal, float y)
    {
        var anchor = corners[^1];
        var count = _cells.Count + 1;
        Vector3 Point(int i) => i < _cells.Count ? CellCenter(_cells[i], y) : goal;
        var previous = anchor;
        for (var i = 0; i < count; i++)
        {
            var p = Point(i);
            if (i > 0 && !LineOfSight(anchor, p))
            {
                corners.Add(previous);
                anchor = previous;
            }
            previous = p;
        }
        if (Vector3.DistanceSquared(corners[^1], goal) > 1e-8f) corners.Add(goal);
    }

    /// <summary>True when the segment crosses only walkable cells (both cells at a corner it passes through).</summary>
    bool LineOfSight(Vector3 a, Vector3 b)
    {
        var ax = (a.X - _origin.X) / CellSize;
        var az = (a.Z - _origin.Y) / CellSize;
        var bx = (b.X - _origin.X) / CellSize;
        var bz = (b.Z - _origin.Y) / CellSize;
        var x = (int)MathF.Floor(ax);
        var z = (int)MathF.Floor(az);
        var endX = (int)MathF.Floor(bx);
        var endZ = (int)MathF.Floor(bz);
        var dx = bx - ax;
        var dz = bz - az;
        var stepX = Math.Sign(dx);
        var stepZ = Math.Sign(dz);
        var tDeltaX = stepX != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        var tDeltaZ = stepZ != 0 ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        var tMaxX = stepX > 0 ? (x + 1 - ax) * tDeltaX : stepX < 0 ? (ax - x) * tDeltaX : float.PositiveInfinity;
        var tMaxZ = stepZ > 0 ? (z + 1 - az) * tDeltaZ : stepZ < 0 ? (az - z) * tDeltaZ : float.PositiveInfinity;
        if (!Open(x, z)) return false;
        var guard = Math.Abs(endX - x) + Math.Abs(endZ - z) + 2;
        while ((x != endX || z != endZ) && guard-- > 0)
        {
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-6f)
            {
                // Through a corner: the two cells beside it must be open too.
                if (!Open(x + stepX, z) || !Open(x, z + stepZ)) return false;
                x += stepX;
                z += stepZ;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ)
            {
                x += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                z += stepZ;
                tMaxZ += tDeltaZ;
            }
            if (!Open(x, z)) return false;
        }
        return true;
    }

    bool Open(int x, int z) => x >= 0 && z >= 0 && x < _width && z < _height && _walkable[z * _width + x];
}
