using System.Numerics;

namespace TimberIsles.Engine.UI;

/// <summary>
/// Screen-UI layout of an object, in reference units of its canvas (1920×1080, y up, origin at the
/// bottom left): anchors relative to the parent rect, a pivot, a position of the pivot from the
/// anchors, and a size added to the anchors' span. The object's local scale scales it about its pivot.
/// </summary>
public sealed class RectTransform : Scene.Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Sets both anchors to one point.</summary>
    public void Anchor(Vector2 point)
    {
        AnchorMin = point;
        AnchorMax = point;
    }

    /// <summary>Anchors and pivot on a point of the parent (0,0 bottom left .. 1,1 top right), at an offset, of a size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        Anchor(anchor);
        Pivot = pivot ?? anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Stretches over the whole parent with a margin.</summary>
    public RectTransform Stretch(float margin = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2 * margin, -2 * margin);
        return this;
    }

    public RectTransform? ParentRect => GameObject.Transform.Parent?.GameObject.GetComponent<RectTransform>();
}
