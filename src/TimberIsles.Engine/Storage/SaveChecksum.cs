namespace TimberIsles.Engine.Storage;

/// <summary>
/// The checksum a save keeps of its own keys and values, so that damage SQLite does not see (a byte
/// changed in place, rows gone, a file cut short on a page boundary) is found when the save is read.
/// It is a sum of one hash per key and value, so a write updates it by taking the old pair out and
/// putting the new one in: nothing is rehashed but the key that changed.
/// </summary>
internal static class SaveChecksum
{
    /// <summary>
    /// The row that holds the checksum, beside the game's keys in the same table (so that its update
    /// shares the page the commit writes anyway). No game key starts with a control character.
    /// </summary>
    public const string Key = "\u0001checksum";

    /// <summary>
    /// The header's application id of a save that keeps the checksum ("TIsv"), set once when the save
    /// is made or first opened by a version that keeps it: then the checksum row must be there, so
    /// that damage to that row itself is found too.
    /// </summary>
    public const long ApplicationId = 0x5449_7376;

    /// <summary>The checksum of a save without keys; not 0, so that a zeroed row never passes for an empty save.</summary>
    public const uint Empty = 0x5449_4C31;

    /// <summary>What one key holding one value adds to the sum.</summary>
    public static uint Of(string key, int value) => Of(KeyPart(key), value);

    /// <summary>The key's share of <see cref="Of(string, int)"/>, so that a write that takes one pair out and puts another in hashes its key once.</summary>
    public static ulong KeyPart(string key)
    {
        // FNV-1a over the key's UTF-16 code units and a separator; the value follows in Of.
        var hash = 14695981039346656037UL;
        foreach (var c in key)
            hash = unchecked((hash ^ c) * 1099511628211UL);
        return unchecked((hash ^ 0x1_0000UL) * 1099511628211UL);
    }

    /// <summary>What a key, given by its <see cref="KeyPart"/>, holding one value adds to the sum.</summary>
    public static uint Of(ulong keyPart, int value)
    {
        // The value goes on with the FNV-1a, then a final mix so that a one-bit change reaches every
        // bit of the 32 that are kept.
        var hash = unchecked((keyPart ^ (uint)value) * 1099511628211UL);
        hash ^= hash >> 33;
        hash = unchecked(hash * 0xff51afd7ed558ccdUL);
        hash ^= hash >> 33;
        hash = unchecked(hash * 0xc4ceb9fe1a85ec53UL);
        hash ^= hash >> 33;
        return (uint)hash;
    }

    /// <summary>The checksum of a whole save.</summary>
    public static uint Of(IReadOnlyDictionary<string, int> values)
    {
        var sum = Empty;
        foreach (var (key, value) in values)
            sum = unchecked(sum + Of(key, value));
        return sum;
    }
}
