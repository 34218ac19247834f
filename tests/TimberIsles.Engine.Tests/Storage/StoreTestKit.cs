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

/// <summary>Real time moved by hand: the monotonic clock and the wall clock (in UTC, the local zone) go together.</summary>
public sealed class FakeTime(DateTime start) : TimeProvider
{
    DateTime _now = start;
    long _elapsedTicks;

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp() => _elapsedTicks;

    public override DateTimeOffset GetUtcNow() => new(_now, TimeSpan.Zero);

    public void Advance(TimeSpan by)
    {
        _elapsedTicks += by.Ticks;
        _now += by;
    }

    /// <summary>Sets the wall clock alone, as a user changing the system time would.</summary>
    public void SetWallClock(DateTime now) => _now = now;
}

static class SaveFiles
{
    /// <summary>
    /// The keys a database file holds on its own, read from a copy without its journal (as a power
    /// cut can leave it) and without the store's checks; empty when it holds no table.
    /// </summary>
    public static Dictionary<string, long> ReadAlone(string path)
    {
        using var copyDir = new TempDir();
        var copy = copyDir.File("copy.db");
        File.Copy(path, copy);
        return Read(copy);
    }

    /// <summary>The keys of a database file, read as they are.</summary>
    public static Dictionary<string, long> Read(string path)
    {
        var result = new Dictionary<string, long>(StringComparer.Ordinal);
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT count(*) FROM sqlite_master WHERE name = 'preferences'";
        if ((long)command.ExecuteScalar()! == 0)
            return result;
        // The store's own checksum row is no key of the game.
        command.CommandText = "SELECT key, value FROM preferences WHERE key <> char(1) || 'checksum'";
        using var reader = command.ExecuteReader();
        while (reader.Read())
            result[reader.GetString(0)] = reader.GetInt64(1);
        return result;
    }
}
