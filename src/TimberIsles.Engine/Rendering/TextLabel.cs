namespace TimberIsles.Engine.Rendering;

/// <summary>Text shown in the 3D scene at its object's position, facing the camera.</summary>
public sealed class TextLabel : Scene.Component, IRegistered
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

    /// <summary>Where labels would overlap, the higher priority keeps its place; the others move or fade.</summary>
    public int Priority { get; set; }

    /// <summary>A named sprite drawn before the last line (a coin before a price), or none.</summary>
    public string? Icon { get; set; }

    /// <summary>A smaller line above the text, kept with it as one block (a name over a price), or none.</summary>
    public string? Title { get; set; }

    /// <summary>How much of the label the renderer showed last (0 to 1): labels that yield fade rather than blink.</summary>
    public float Shown { get; set; }

    /// <summary>Which of its places the renderer last gave the label; tried first next frame so labels do not jump.</summary>
    public int Place { get; set; }

    int IRegistered.RegistryIndex { get; set; } = -1;

    protected internal override void OnActivated() => Runtime.Rendering.Register(this);
    protected internal override void OnDeactivated() => Runtime.Rendering.Unregister(this);
}
