namespace TimberIsles.Engine.Storage;

/// <summary>
/// The persistent preferences store: a map from text keys to 32-bit integers that outlives the
/// program. Main thread only. Reads answer from memory.
/// </summary>
public interface IPreferences
{
    /// <summary>The value stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none.</summary>
    int GetInt(string key, int defaultValue = 0);

    /// <summary>Changes with every value set to something new, deleted or wiped: a reader can tell that nothing changed since it last looked.</summary>
    int Revision { get; }

    void SetInt(string key, int value);

    bool HasKey(string key);

    /// <summary>Removes one key; a key that is absent is left absent.</summary>
    void DeleteKey(string key);

    /// <summary>Removes every key.</summary>
    void DeleteAll();

    /// <summary>
    /// Asks that everything written so far survive a power cut too, from the end of this frame on
    /// (for a moment that matters: something bought or unlocked). A store with no disk does nothing.
    /// </summary>
    void RequestCheckpoint()
    {
    }
}
