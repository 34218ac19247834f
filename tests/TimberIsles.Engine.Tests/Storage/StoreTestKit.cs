using TimberIsles.Engine.Diagnostics;
using TimberIsles.Engine.Storage;

namespace TimberIsles.Engine.Tests.Storage;

/// <summary>A fresh folder under the system temp folder, deleted with everything in it.</summary>
public sealed class TempDir : IDisposable
{
    public TempDir()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "timber-isles-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string SavePath => File("save.db");

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>The files in the folder whose names start with <paramref name="prefix"/>, sorted.</summary>
    public string[] FilesStartingWith(string prefix)
    {
        var files = Directory.GetFiles(Path, prefix + "*");
        Array.Sort(files, StringComparer.Ordinal);
        return files;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // A child process may still be going away; the temp folder is the system's to clean.
        }
    }
}

/// <summary>A log that keeps its lines for asserts.</summary>
public sealed class RecordingLog : ILog
{
    public List<(LogLevel Level, string Message)> Lines { get; } = [];

    public bool IsEnabled(LogLevel level) => true;

    public void Write(LogLevel level, string message) => Lines.Add((level, message));

    public (LogLevel Level, string Message)[] At(LogLevel level) => Lines.Where(l => l.Level == level).ToArray();
}

static class StoreAsserts
{
    /// <summary>Asserts that the store holds exactly <paramref name="expected"/> (checked against every key in <paramref name="universe"/>).</summary>
    public static void Holds(SqlitePreferences store, IReadOnlyDictionary<string, int> expected, IEnumerable<string> universe)
    {
        foreach (var key in universe)
        {
            if (expected.TryGetValue(key, out var value))
            {
                Assert.True(store.HasKey(key), $"key {key} is missing");
                Assert.Equal(value, store.GetInt(key, -999));
            }
            else
            {
                Assert.False(store.HasKey(key), $"key {key} should be gone");
            }
        }
        Assert.Equal(expected.Count, store.Count);
    }
}
