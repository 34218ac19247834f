using System.Numerics;

namespace TimberIsles.Desktop.UI;

/// <summary>
/// The screen rectangles the UI drew in a frame (min x, min y, max x, max y), kept for the world
/// labels to stay clear of. A fixed capacity: past it, areas are dropped.
/// </summary>
public sealed class ScreenAreas
{
    public const int Capacity = 128;
    readonly Vector4[] _areas = new Vector4[Capacity];

    public int Count { get; private set; }
    public Vector4 this[int i] => _areas[i];

    public void Clear() => Count = 0;

    public void Add(float x, float y, float width, float height)
    {
        if (Count == Capacity || width <= 0f || height <= 0f) return;
        _areas[Count++] = new Vector4(x, y, x + width, y + height);
    }
}
