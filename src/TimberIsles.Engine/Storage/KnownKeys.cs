namespace TimberIsles.Engine.Storage;

/// <summary>
/// The shapes of the keys a game keeps, given as data: exact keys, a prefix and a suffix around a
/// decimal number (<c>"Slot" 3 ""</c>, <c>"Row " 12 " Done"</c>), and a prefix followed by any text.
/// Numbers are written as a program writes them: digits only, no sign, no leading zero.
/// Used to check a save file before it is imported.
/// </summary>
public sealed class KnownKeys
{
    readonly HashSet<string> _exact = new(StringComparer.Ordinal);
    readonly List<(string Prefix, string Suffix)> _numbered = [];
    readonly List<string> _anyText = [];

    /// <summary>Adds keys that are known exactly as written.</summary>
    public KnownKeys Exact(params string[] keys)
    {
        foreach (var key in keys)
        {
            ArgumentNullException.ThrowIfNull(key);
            _exact.Add(key);
        }
        return this;
    }

    /// <summary>Adds the keys <paramref name="prefix"/> + a number from 0 to <see cref="int.MaxValue"/> + <paramref name="suffix"/>.</summary>
    public KnownKeys Numbered(string prefix, string suffix = "")
    {
        ArgumentNullException.ThrowIfNull(prefix);
        ArgumentNullException.ThrowIfNull(suffix);
        _numbered.Add((prefix, suffix));
        return this;
    }

    /// <summary>Adds the keys <paramref name="prefix"/> + any text of at least one character.</summary>
    public KnownKeys WithAnyText(string prefix)
    {
        ArgumentNullException.ThrowIfNull(prefix);
        _anyText.Add(prefix);
        return this;
    }

    public bool Contains(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_exact.Contains(key))
            return true;
        foreach (var (prefix, suffix) in _numbered)
        {
            if (key.Length > prefix.Length + suffix.Length
                && key.StartsWith(prefix, StringComparison.Ordinal)
                && key.EndsWith(suffix, StringComparison.Ordinal)
                && IsNumber(key.AsSpan(prefix.Length, key.Length - prefix.Length - suffix.Length)))
                return true;
        }
        foreach (var prefix in _anyText)
        {
            if (key.Length > prefix.Length && key.StartsWith(prefix, StringComparison.Ordinal))
                return true;
        }
        return false;
    }

    static bool IsNumber(ReadOnlySpan<char> text)
    {
        if (text.Length > 10 || (text.Length > 1 && text[0] == '0'))
            return false;
        long value = 0;
        foreach (var c in text)
        {
            if (c is < '0' or > '9')
                return false;
            value = value * 10 + (c - '0');
        }
        return value <= int.MaxValue;
    }
}
