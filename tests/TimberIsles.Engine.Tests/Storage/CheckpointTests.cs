/*
 * Runs a real store on a temporary save under a fake clock, and after each commit reads the save
 * file by itself to see whether the value has got that far. A commit alone leaves it out of that
 * file; a checkpoint, requested or due after 30 seconds, brings it in. Time moves only when a test
 * advances it, so the interval can be tested right at its edge.
 */
using Microsoft.Data.Sqlite;
using TimberIsles.Engine.Diagnostics;
using TimberIsles.Engine.Storage;

namespace TimberIsles.Engine.Tests.Storage;

/// <summary>When committed writes are also forced into the save file itself, to outlast a power cut.</summary>
public sealed class CheckpointTests : IDisposable
{
    readonly TempDir _dir = new();
    readonly FakeTime _time = new(new DateTime(2026, 3, 1, 12, 0, 0));

    public void Dispose() => _dir.Dispose();

    SqlitePreferences Open(ILog? log = null) =>
        SqlitePreferences.Open(_dir.SavePath, log ?? Log.Null, new SaveOptions { Time = _time, CheckpointInterval = TimeSpan.FromSeconds(30) });

    /// <summary>
    /// Null means the key is missing from the save file itself, even if the store has committed it.
    /// </summary>
    long? InSaveFileAlone(string key) => SaveFiles.ReadAlone(_dir.SavePath).TryGetValue(key, out var value) ? value : null;

    [Fact]
    public void RequestedCheckpointRunsAtTheEndOfThatFramesCommit()
    {
        using var store = Open();
        store.SetInt("Coins", 5);
        store.Commit();
        Assert.Null(InSaveFileAlone("Coins"));

        store.SetInt("OpenedPlatforms", 1);
        // The game asks through the interface it holds.
        ((IPreferences)store).RequestCheckpoint();
        Assert.True(store.IsCheckpointRequested);
        Assert.Null(InSaveFileAlone("OpenedPlatforms"));

        store.Commit();
        Assert.False(store.IsCheckpointRequested);
        Assert.Equal(1, InSaveFileAlone("OpenedPlatforms"));
        // Coins was committed a frame before the request, so the checkpoint carries earlier
        // commits along with its own.
        Assert.Equal(5, InSaveFileAlone("Coins"));
    }

    [Fact]
    public void CommittedWritesReachTheSaveFileWithinTheIntervalCountedFromTheLastCheckpoint()
    {
        using var store = Open();
        store.SetInt("Coins", 1);
        store.Commit();
        // 29.9 seconds is too early; the next 0.1 makes exactly 30, which already counts as due.
        _time.Advance(TimeSpan.FromSeconds(29.9));
        store.Commit();
        Assert.Null(InSaveFileAlone("Coins"));

        _time.Advance(TimeSpan.FromSeconds(0.1));
        store.Commit();
        Assert.Equal(1, InSaveFileAlone("Coins"));

        _time.Advance(TimeSpan.FromSeconds(5));
        store.SetInt("Coins", 2);
        store.Commit();
        // The new value is 24.9 seconds old here, but the last checkpoint is 5 + 24.9 = 29.9
        // seconds back. The next 0.1 makes it due, though the write itself has waited only 25
        // seconds.
        _time.Advance(TimeSpan.FromSeconds(24.9));
        store.Commit();
        Assert.Equal(1, InSaveFileAlone("Coins"));

        _time.Advance(TimeSpan.FromSeconds(0.1));
        store.Commit();
        Assert.Equal(2, InSaveFileAlone("Coins"));
    }

    [Fact]
    public void RequestOutlivesAFailedCommitAndRunsWithTheCommitThatSucceeds()
    {
        using var store = Open();
        using var other = new SqliteConnection($"Data Source={_dir.SavePath};Pooling=False");
        other.Open();
        // Without its table the store's next write fails, which leaves both the change and the
        // request waiting.
        Run(other, "DROP TABLE preferences");

        store.SetInt("CarPurchased2", 1);
        store.RequestCheckpoint();
        store.Commit();
        Assert.True(store.HasPendingChanges);
        Assert.True(store.IsCheckpointRequested);

        Run(other, "CREATE TABLE preferences (key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL) WITHOUT ROWID");
        // A failed write waits its retry interval.
        store.Commit();
        Assert.True(store.HasPendingChanges);
        _time.Advance(SaveOptions.Default.RetryInterval);
        store.Commit();
        Assert.False(store.IsCheckpointRequested);
        Assert.Equal(1, InSaveFileAlone("CarPurchased2"));
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-1, 3)]
    [InlineData(30, 0)]
    public void NonsenseOptionsAreRefusedBeforeTheSaveIsTouched(int intervalSeconds, int backupsKept)
    {
        var options = new SaveOptions { CheckpointInterval = TimeSpan.FromSeconds(intervalSeconds), BackupsKept = backupsKept };
        Assert.Throws<ArgumentOutOfRangeException>(() => SqlitePreferences.Open(_dir.SavePath, Log.Null, options));
        // The missing file shows that the options are checked before anything is created.
        Assert.False(File.Exists(_dir.SavePath));
    }

    static void Run(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
