using System.Globalization;

namespace TimberIsles.Engine.Storage;

/// <summary>
/// A short fingerprint of a whole save (every key and value, in key order): two saves with the same
/// digest hold the same state. Fault runs print it for each commit and compare the file with it.
/// </summary>
public static class SaveDigest
{
    const ulong Offset = 14695981039346656037UL;
    const ulong Prime = 1099511628211UL;

    /// <summary>FNV-1a (64 bits) over the keys in ordinal order, each with its value.</summary>
    public static ulong Of(IReadOnlyDictionary<string, int> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        var keys = new string[values.Count];
        var i = 0;
        foreach (var key in values.Keys)
            keys[i++] = key;
        Array.Sort(keys, StringComparer.Ordinal);
        var hash = Offset;
        foreach (var key in keys)
        {
            foreach (var c in key)
                hash = Mix(Mix(hash, (byte)c), (byte)(c >> 8));
            // A separator no key holds keeps ("a1", 2) apart from ("a", 12).
            hash = Mix(Mix(hash, 0xff), 0xff);
            var value = unchecked((uint)values[key]);
            for (var b = 0; b < 4; b++)
                hash = Mix(hash, (byte)(value >> (8 * b)));
        }
        return hash;
    }

    /// <summary>The digest as 16 hexadecimal digits.</summary>
    public static string Format(ulong digest) => digest.ToString("x16", CultureInfo.InvariantCulture);

    static ulong Mix(ulong hash, byte b) => unchecked((hash ^ b) * Prime);
}
