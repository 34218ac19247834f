namespace TimberIsles.Engine.Storage;

/// <summary>The saved game: a persistent map from text keys to 32-bit integers.</summary>
public interface IPreferences
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();
}
