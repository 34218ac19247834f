using System.Numerics;

namespace TimberIsles.Engine.Rendering;

/// <summary>A cell of a square grid on the ground plane, known by its whole-number place (x, z).</summary>
internal interface ISquareCell
{
    int KeyX { get; }
    int KeyZ { get; }
}

/// <summary>
/// The cells of a square grid on the ground plane that hold something, found by their place or by
/// the rectangle of ground they lie under. A dense index over the places in use answers the
/// rectangle without looking at the others; it is made anew only when a cell outside it appears,
/// and given up for a world spread wider than <c>maxIndexCells</c> places.
/// </summary>
internal sealed class SquareCells<T> where T : class, ISquareCell
{
    readonly float _size;
    readonly int _maxIndexCells;
    readonly Dictionary<long, T> _at = new();
    readonly List<T> _cells = new();
    T?[] _index = Array.Empty<T?>();
    int _indexX0, _indexZ0, _indexW, _indexH;
    int _keyMinX = int.MaxValue, _keyMinZ = int.MaxValue, _keyMaxX = int.MinValue, _keyMaxZ = int.MinValue;
    bool _indexStale;

    public SquareCells(float size, int maxIndexCells)
    {
        _size = size;
        _maxIndexCells = maxIndexCells;
    }

    public int Count => _cells.Count;
    public T this[int index] => _cells[index];

    /// <summary>The place along one axis of the cell that holds <paramref name="v"/>.</summary>
    public int KeyOf(float v)
    {
        var k = MathF.Floor(v / _size);
        return k <= int.MinValue / 2 ? int.MinValue / 2 : k >= int.MaxValue / 2 ? int.MaxValue / 2 : (int)k;
    }

    public bool TryGet(int x, int z, out T cell) => _at.TryGetValue(Key(x, z), out cell!);

    /// <summary>Adds a cell at a place that holds none yet.</summary>
    public void Add(T cell)
    {
        int x = cell.KeyX, z = cell.KeyZ;
        _at.Add(Key(x, z), cell);
        _cells.Add(cell);
        _keyMinX = Math.Min(_keyMinX, x);
        _keyMinZ = Math.Min(_keyMinZ, z);
        _keyMaxX = Math.Max(_keyMaxX, x);
        _keyMaxZ = Math.Max(_keyMaxZ, z);
        // Inside the index as it stands, the cell takes its place; only a wider world makes it anew.
        if (!_indexStale && _index.Length > 0 && x >= _indexX0 && x < _indexX0 + _indexW && z >= _indexZ0 && z < _indexZ0 + _indexH)
            _index[(z - _indexZ0) * _indexW + x - _indexX0] = cell;
        else
            _indexStale = true;
    }

    /// <summary>
    /// Puts into <paramref name="into"/> every cell whose square, widened by <paramref name="reach"/>,
    /// meets the rectangle of the ground plane from <paramref name="min"/> to <paramref name="max"/> (x, z).
    /// Others are not looked at.
    /// </summary>
    public void Over(Vector2 min, Vector2 max, float reach, List<T> into)
    {
        into.Clear();
        if (_cells.Count == 0 || !(min.X <= max.X && min.Y <= max.Y)) return;
        var x0 = Math.Max(KeyOf(min.X - reach), _keyMinX);
        var x1 = Math.Min(KeyOf(max.X + reach), _keyMaxX);
        var z0 = Math.Max(KeyOf(min.Y - reach), _keyMinZ);
        var z1 = Math.Min(KeyOf(max.Y + reach), _keyMaxZ);
        if (x0 > x1 || z0 > z1) return;
        if (_indexStale) Reindex();
        if (_index.Length == 0 || (long)(x1 - x0 + 1) * (z1 - z0 + 1) > _cells.Count)
        {
            // A view wider than the world, or a world too spread out to index: the list is as quick.
            foreach (var c in _cells)
                if (c.KeyX >= x0 && c.KeyX <= x1 && c.KeyZ >= z0 && c.KeyZ <= z1) into.Add(c);
            return;
        }
        for (var z = z0; z <= z1; z++)
        {
            var row = (z - _indexZ0) * _indexW - _indexX0;
            for (var x = x0; x <= x1; x++)
            {
                var c = _index[row + x];
                if (c != null) into.Add(c);
            }
        }
    }

    static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    void Reindex()
    {
        _indexStale = false;
        var w = (long)_keyMaxX - _keyMinX + 1;
        var h = (long)_keyMaxZ - _keyMinZ + 1;
        if (w * h > _maxIndexCells)
        {
            _index = Array.Empty<T?>();
            return;
        }
        _indexX0 = _keyMinX;
        _indexZ0 = _keyMinZ;
        _indexW = (int)w;
        _indexH = (int)h;
        _index = new T?[_indexW * _indexH];
        foreach (var c in _cells) _index[(c.KeyZ - _indexZ0) * _indexW + c.KeyX - _indexX0] = c;
    }
}
