namespace TimberIsles.Engine.Rendering;

/// <summary>Text shown in the 3D scene at its object's position, facing the camera.</summary>
public sealed class TextLabel : Scene.Component
{
    TextChars _text = new();

    public string Text
    {
        get => _text.Text;
        set => _text.Text = value;
    }

    /// <summary>The characters shown, read without making a string (the renderer draws these).</summary>
    public ReadOnlySpan<char> Chars => _text.Chars;

    /// <summary>Shows <paramref name="chars"/>; the label keeps its own copy, reused by the next change.</summary>
    public void SetText(ReadOnlySpan<char> chars) => _text.Set(chars);

    /// <summary>Height of a line in world units.</summary>
    public float Size { get; set; } = 0.5f;
    public Color Color { get; set; } = Color.White;
    public Color Outline { get; set; } = new(0, 0, 0, 0.8f);

    protected internal override void OnActivated() => Runtime.Rendering.Register(this);
    protected internal override void OnDeactivated() => Runtime.Rendering.Unregister(this);
}
