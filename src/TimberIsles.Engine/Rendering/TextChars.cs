namespace TimberIsles.Engine.Rendering;

/// <summary>
/// The characters of a shown text: either a string given whole, or characters written into a
/// buffer kept from one change to the next, so a counter that changes often makes no strings.
/// The string of written characters is made only when someone asks for it.
/// </summary>
internal struct TextChars
{
    // Room for a counter's usual text, made with the text: most counters first change well into the game.
    const int Room = 16;

    string? _text;
    char[]? _buffer;
    int _length;

    public TextChars()
    {
        _text = "";
        _buffer = new char[Room];
    }

    public string Text
    {
        get => _text ??= new string(_buffer!, 0, _length);
        set
        {
            _text = value ?? "";
            _length = 0;
        }
    }

    public readonly ReadOnlySpan<char> Chars => _text != null ? _text.AsSpan() : _buffer.AsSpan(0, _length);

    public void Set(ReadOnlySpan<char> chars)
    {
        if (Chars.SequenceEqual(chars)) return;
        if (_buffer == null || _buffer.Length < chars.Length) _buffer = new char[Math.Max(chars.Length, Room)];
        chars.CopyTo(_buffer);
        _length = chars.Length;
        _text = null;
    }
}
