using System.Numerics;

namespace TimberIsles.Desktop.Rendering;

/// <summary>
/// Places world labels on the screen so that none covers another or the screen UI. A label that
/// stood somewhere last frame keeps that place while it stays free (labels taken by priority, nearer
/// first among equals), so a label does not hop between two spots as its anchor or the camera creeps;
/// then the others, in the same order, take the first free one of a few places around their anchor
/// (their own spot, then one and two steps above, below, right and left). A label with no free place
/// gets none and its renderer fades it out. Fixed arrays: a frame allocates nothing.
/// </summary>
public sealed class LabelLayout
{
    public const int MaxLabels = 256;
    public const int MaxReserved = 128;
    /// <summary>The places a label may take, as steps of its own size away from its anchor (0 is on it).</summary>
    public const int PlaceCount = 9;
    const float Gap = 2f;

    readonly Vector4[] _reserved = new Vector4[MaxReserved];
    readonly Vector2[] _centre = new Vector2[MaxLabels];
    readonly Vector2[] _size = new Vector2[MaxLabels];
    readonly float[] _key = new float[MaxLabels];
    readonly int[] _last = new int[MaxLabels];
    readonly int[] _place = new int[MaxLabels];
    readonly int[] _order = new int[MaxLabels];
    readonly Vector4[] _placed = new Vector4[MaxLabels];
    int _reservedCount;
    int _count;
    Vector2 _screen;

    public int Count => _count;

    /// <summary>Starts a frame: no labels, no reserved areas, on a screen of this size.</summary>
    public void Begin(Vector2 screen)
    {
        _screen = screen;
        _count = 0;
        _reservedCount = 0;
    }

    /// <summary>An area no label may cover (a HUD panel, a button); past the capacity, areas are ignored.</summary>
    public void Reserve(float x, float y, float width, float height)
    {
        if (_reservedCount == MaxReserved || width <= 0f || height <= 0f) return;
        _reserved[_reservedCount++] = new Vector4(x, y, x + width, y + height);
    }

    /// <summary>
    /// A label centred on <paramref name="centre"/> that stood at <paramref name="lastPlace"/> last frame
    /// (−1 when it was not shown); returns its index, or −1 past the capacity.
    /// </summary>
    public int Add(Vector2 centre, Vector2 size, int priority, float depth, int lastPlace)
    {
        if (_count == MaxLabels) return -1;
        var i = _count++;
        _centre[i] = centre;
        _size[i] = size;
        // Higher priority first; among equals the nearer.
        _key[i] = -priority * 1e6f + Math.Clamp(depth, 0f, 1e5f);
        _last[i] = lastPlace;
        _place[i] = -1;
        return i;
    }

    /// <summary>The place label <paramref name="i"/> got in <see cref="Solve"/>, or −1 for none.</summary>
    public int PlaceOf(int i) => _place[i];

    /// <summary>Where the centre of label <paramref name="i"/> lands in place <paramref name="place"/>.</summary>
    public Vector2 CentreAt(int i, int place) => _centre[i] + Offset(place, _size[i]);

    /// <summary>Places 1 to 4 are a step above, below, right and left; 5 to 8 two steps.</summary>
    public static Vector2 Offset(int place, Vector2 size)
    {
        if (place <= 0) return Vector2.Zero;
        var steps = 1 + (place - 1) / 4;
        var across = size.X * 0.5f + Gap + size.Y * 0.5f;
        return ((place - 1) % 4) switch
        {
            0 => new Vector2(0f, -(size.Y + Gap) * steps),
            1 => new Vector2(0f, (size.Y + Gap) * steps),
            2 => new Vector2(across * steps, 0f),
            _ => new Vector2(-across * steps, 0f),
        };
    }

    public void Solve()
    {
        for (var i = 0; i < _count; i++) _order[i] = i;
        // Insertion sort: a few dozen labels, mostly in last frame's order already.
        for (var i = 1; i < _count; i++)
        {
            var o = _order[i];
            var k = _key[o];
            var j = i - 1;
            while (j >= 0 && _key[_order[j]] > k)
            {
                _order[j + 1] = _order[j];
                j--;
            }
            _order[j + 1] = o;
        }
        var placed = 0;
        // First, every label that is showing holds its place if nothing more important took it.
        for (var n = 0; n < _count; n++)
        {
            var i = _order[n];
            var last = _last[i];
            if (last < 0 || last >= PlaceCount || !Free(i, last, placed)) continue;
            _place[i] = last;
            _placed[placed++] = Box(i, last);
        }
        for (var n = 0; n < _count; n++)
        {
            var i = _order[n];
            if (_place[i] >= 0) continue;
            for (var p = 0; p < PlaceCount; p++)
            {
                if (!Free(i, p, placed)) continue;
                _place[i] = p;
                _placed[placed++] = Box(i, p);
                break;
            }
        }
    }

    /// <summary>Whether label <paramref name="i"/> in <paramref name="place"/> stays off every reserved area.</summary>
    public bool ClearOfReserved(int i, int place)
    {
        var b = Box(i, place);
        for (var r = 0; r < _reservedCount; r++)
            if (Overlap(b, _reserved[r])) return false;
        return true;
    }

    Vector4 Box(int i, int place)
    {
        var c = CentreAt(i, place);
        var h = _size[i] * 0.5f;
        return new Vector4(c.X - h.X, c.Y - h.Y, c.X + h.X, c.Y + h.Y);
    }

    bool Free(int i, int place, int placed)
    {
        var b = Box(i, place);
        // A place that leaves the screen is no place; the anchor's own spot may stand half off it.
        if (place != 0 && (b.X < 0f || b.Y < 0f || b.Z > _screen.X || b.W > _screen.Y)) return false;
        for (var r = 0; r < _reservedCount; r++)
            if (Overlap(b, _reserved[r])) return false;
        for (var p = 0; p < placed; p++)
            if (Overlap(b, _placed[p])) return false;
        return true;
    }

    static bool Overlap(Vector4 a, Vector4 b) => a.X < b.Z && b.X < a.Z && a.Y < b.W && b.Y < a.W;
}
