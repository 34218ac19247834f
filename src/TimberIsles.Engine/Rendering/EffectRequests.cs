using System.Numerics;

namespace TimberIsles.Engine.Rendering;

/// <summary>One visual effect asked for in a frame: a name the renderer knows, where, and a colour to tint it.</summary>
public readonly record struct EffectRequest(string Name, Vector3 Position, Color Color, float Amount);

/// <summary>
/// Visual effects the game raises as things happen (a cut, a collection, a purchase), for the
/// renderer to show; the game never draws them itself. A fixed capacity: the renderer takes them
/// each frame, and without one (headless) the queue fills and further requests are dropped, so
/// raising one never allocates.
/// </summary>
public sealed class EffectRequests
{
    public const int Capacity = 64;
    readonly EffectRequest[] _items = new EffectRequest[Capacity];

    public int Count { get; private set; }
    public EffectRequest this[int i] => _items[i];

    public void Raise(string name, Vector3 position, Color color, float amount = 1f)
    {
        if (Count == Capacity) return;
        _items[Count++] = new EffectRequest(name, position, color, amount);
    }

    public void Raise(string name, Vector3 position) => Raise(name, position, Color.White);

    public void Clear() => Count = 0;
}
