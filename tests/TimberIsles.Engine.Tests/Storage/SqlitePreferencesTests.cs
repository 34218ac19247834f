/*
 * Runs SqlitePreferences against a real save file in a temp folder and checks what the open store
 * answers, what lies on disk and what a reopen finds. Two theories feed it data: one plays short
 * text scripts through Play and compares the store with ParseExpected, the other tries awkward key
 * texts. The remaining tests cover the journal file, checkpoints, dispose, a second open and a
 * failing commit. A store has to be disposed before the same path is opened again, because a
 * second open of a live save throws; that is why many stores sit in a using block that ends before
 * the reopen.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;
using TimberIsles.Engine.Diagnostics;
using TimberIsles.Engine.Storage;

namespace TimberIsles.Engine.Tests.Storage;

/// <summary>The SQLite store across frames, closes and reopens.</summary>
public sealed class SqlitePreferencesTests : IDisposable
{
    /// <summary>
    /// StoreAsserts.Holds looks for each of these keys, present or absent. A script that left a key
    /// outside this list would be noticed only by the count.
    /// </summary>
    static readonly string[] Universe = ["a", "b", "c", "d"];

    /// <summary>
    /// xunit builds a new instance of the class for each test case, so each starts in an empty
    /// folder with no save.
    /// </summary>
    readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    SqlitePreferences Open(ILog? log = null) => SqlitePreferences.Open(_dir.SavePath, log ?? Log.Null);

    /// <summary>
    /// Frames are separated by '|', writes by ';': "set KEY VALUE", "del KEY", "all" (delete all).
    /// Every frame but the last ends with a commit; the last one is left for dispose to write.
    /// </summary>
    [Theory]
    [InlineData("set a 1 | set a 2", "a=2")]
    [InlineData("set a 1; set a 2", "a=2")]
    [InlineData("set a 1 | set a 1", "a=1")]
    [InlineData("set a 1; set b 2 | del a", "b=2")]
    [InlineData("set a 1; del a", "")]
    [InlineData("set a 1 | del a; set a 3", "a=3")]
    [InlineData("del a | set b 1", "b=1")]
    [InlineData("set a 1; set b 2 | all", "")]
    [InlineData("set a 1; set b 2 | all; set c 3", "c=3")]
    [InlineData("set a 1 | all; set a 1", "a=1")]
    [InlineData("set a 1 | set b 2; all; set c 5; del c; set d 4", "d=4")]
    [InlineData("set a 1 | all | set b 2", "b=2")]
    [InlineData("set a 1; set b 2; set c 3 | del b | all; set a 9; set b 8 | del a", "b=8")]
    public void WritesSurviveDisposeAndReopen(string frames, string expected)
    {
        var want = ParseExpected(expected);
        using (var store = Open())
        {
            // Four frames, as in the last script, give commits after the first three; the fourth
            // stays pending.
            var list = frames.Split('|');
            for (var i = 0; i < list.Length; i++)
            {
                Play(store, list[i]);
                if (i < list.Length - 1)
                    store.Commit();
            }
            // The last frame is still uncommitted here, so reads and Count have to include pending
            // writes.
            StoreAsserts.Holds(store, want, Universe);
        }
        using (var reopened = Open())
            StoreAsserts.Holds(reopened, want, Universe);
        // A second round trip reads what the first reopen left.
        using (var again = Open())
            StoreAsserts.Holds(again, want, Universe);
    }

    [Theory]
    [InlineData("")]
    [InlineData("Platform 0 Active")]
    [InlineData("Building-house by the pier")]
    [InlineData("'; DROP TABLE preferences; --")]
    [InlineData("Ключ-ünïcødé-🌲")]
    [InlineData("tab\tand\nnewline")]
    public void AnyKeyTextRoundTrips(string key)
    {
        using (var store = Open())
        {
            // No commit follows: closing the store is what has to write both keys.
            store.SetInt(key, 42);
            store.SetInt("neighbour", 7);
        }
        using var reopened = Open();
        Assert.Equal(42, reopened.GetInt(key));
        Assert.Equal(7, reopened.GetInt("neighbour"));
        // Exactly two rows means the odd key neither merged with its neighbour nor was dropped,
        // and that quotes in it were stored as text and not run as SQL.
        Assert.Equal(2, reopened.Count);
    }

    [Fact]
    public void FrameThatChangesNothingWritesNothing()
    {
        using var store = Open();
        store.SetInt("a", 1);
        store.Commit();
        var wal = new FileInfo(_dir.SavePath + "-wal");
        // FileInfo keeps the length it has read, so each later reading needs a Refresh first, or
        // the comparison would be with the same old number.
        var length = wal.Length;

        store.Commit();
        // The value equals the committed one and the key deleted next was never there, so neither
        // call may mark the store as changed.
        store.SetInt("a", 1);
        store.DeleteKey("never written");
        Assert.False(store.HasPendingChanges);
        store.Commit();
        wal.Refresh();
        Assert.Equal(length, wal.Length);

        store.SetInt("a", 2);
        Assert.True(store.HasPendingChanges);
        store.Commit();
        wal.Refresh();
        Assert.True(wal.Length > length);
        Assert.False(store.HasPendingChanges);
    }

    [Fact]
    public void AfterCheckpointTheSaveFileAloneHoldsEveryWrite()
    {
        using var store = Open();
        store.SetInt("Coins", 250);
        store.SetInt("OpenedPlatforms", 4);
        // Nothing was committed before this call, so Checkpoint must write the pending values as
        // well as move them out of the journal into the main file.
        store.Checkpoint();

        // Copy the main file without its journal, as a power cut would leave it at worst.
        using var copyDir = new TempDir();
        // The copy goes to another folder so that SQLite finds no journal beside it and has only
        // the main file to read.
        File.Copy(_dir.SavePath, copyDir.SavePath);
        using var copy = SqlitePreferences.Open(copyDir.SavePath, Log.Null);
        Assert.Equal(250, copy.GetInt("Coins"));
        Assert.Equal(4, copy.GetInt("OpenedPlatforms"));
    }

    [Fact]
    public void DisposeTwiceIsSafeAndWritesAfterItAreRefused()
    {
        var store = Open();
        store.SetInt("Coins", 3);
        store.Dispose();
        // The second call must do nothing. The reopen below finds 3, written by the first Dispose
        // without a Commit.
        store.Dispose();
        Assert.Throws<ObjectDisposedException>(() => store.SetInt("Coins", 4));
        Assert.Throws<ObjectDisposedException>(() => store.GetInt("Coins"));
        Assert.Throws<ObjectDisposedException>(() => store.Commit());
        using var reopened = Open();
        Assert.Equal(3, reopened.GetInt("Coins"));
    }

    [Fact]
    public void SecondOpenOfTheSameSaveIsRefusedAndTheFirstGoesOn()
    {
        var log = new RecordingLog();
        using (var first = Open(log))
        {
            first.SetInt("Coins", 10);
            first.Commit();

            // The refusal also holds within one process, although the message speaks of another
            // running copy.
            var refused = Assert.Throws<SaveInUseException>(() => Open(log));
            Assert.Equal($"the save {_dir.SavePath} is in use by another running copy of the game", refused.Message);
            Assert.Equal(_dir.SavePath, refused.SavePath);

            first.SetInt("Coins", 11);
        }
        // A refused open must not take the locked save for a damaged one: no file is set aside and
        // nothing is logged.
        Assert.Empty(_dir.FilesStartingWith("save.db.damaged"));
        Assert.Empty(log.Lines);
        using var reopened = Open();
        Assert.Equal(11, reopened.GetInt("Coins"));
    }

    [Fact]
    public void FailedCommitKeepsTheChangesAndWritesThemWhenTheSaveRecovers()
    {
        var log = new RecordingLog();
        // This clock moves only through Advance, so the test decides when a retry is due.
        var time = new FakeTime(new DateTime(2026, 3, 1, 12, 0, 0));
        using (var store = SqlitePreferences.Open(_dir.SavePath, log, new SaveOptions { Time = time }))
        {
            using var other = new SqliteConnection($"Data Source={_dir.SavePath};Pooling=False");
            other.Open();
            // A plain connection goes round the store's check for a save in use and takes the
            // table away, which makes the next commit fail.
            Run(other, "DROP TABLE preferences");

            store.SetInt("Coins", 77);
            store.Commit();
            store.SetInt("Coins", 78);
            store.Commit();
            Assert.True(store.HasPendingChanges);
            Assert.Equal(78, store.GetInt("Coins"));
            // Two commits without the table leave one error line, and the later value, 78, is the
            // one kept.
            var error = Assert.Single(log.At(LogLevel.Error));
            Assert.Contains(_dir.SavePath, error.Message);

            Run(other, "CREATE TABLE preferences (key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL) WITHOUT ROWID");
            Assert.True(store.Health.Failing);
            // Tried again at a calm rate, not in every frame.
            store.Commit();
            // The table is back, but no time has passed since the failed attempt, so this commit
            // leaves the change pending.
            Assert.True(store.HasPendingChanges);
            time.Advance(SaveOptions.Default.RetryInterval);
            store.Commit();
            Assert.False(store.HasPendingChanges);
            // Writing again is not enough to count as healthy: the clock moves on by RecoveryQuiet
            // retry intervals before the next commit is expected to clear Failing.
            time.Advance(SaveOptions.Default.RetryInterval * SqlitePreferences.RecoveryQuiet);
            store.Commit();
            Assert.False(store.Health.Failing);
            Assert.Single(log.At(LogLevel.Info));
        }
        using var reopened = Open();
        Assert.Equal(78, reopened.GetInt("Coins"));
    }

    [Fact]
    public void OpenCreatesTheSaveFolder()
    {
        var path = Path.Combine(_dir.Path, "deeper", "timber-isles", "save.db");
        using (var store = SqlitePreferences.Open(path, Log.Null))
            store.SetInt("Coins", 1);
        Assert.True(File.Exists(path));
        using var reopened = SqlitePreferences.Open(path, Log.Null);
        Assert.Equal(1, reopened.GetInt("Coins"));
    }

    /// <summary>
    /// Plays one frame's writes in order and leaves the commit to the caller. Parts are split at
    /// single spaces, so "set a 1" gives the verb, the key and the number, while a doubled space
    /// inside would shift them.
    /// </summary>
    static void Play(SqlitePreferences store, string frame)
    {
        foreach (var raw in frame.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var parts = raw.Split(' ');
            switch (parts[0])
            {
                case "set":
                    store.SetInt(parts[1], int.Parse(parts[2], CultureInfo.InvariantCulture));
                    break;
                case "del":
                    store.DeleteKey(parts[1]);
                    break;
                case "all":
                    store.DeleteAll();
                    break;
                default:
                    // A misspelt verb stops the test instead of being passed over.
                    throw new ArgumentException($"unknown write '{raw}'");
            }
        }
    }

    /// <summary>
    /// Turns "a=1,b=2" into two entries. An empty text gives an empty dictionary because empty
    /// pieces are dropped; otherwise kv[1] would be out of range. Spaces are not trimmed and would
    /// become part of the key.
    /// </summary>
    static Dictionary<string, int> ParseExpected(string expected)
    {
        var result = new Dictionary<string, int>();
        foreach (var pair in expected.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var kv = pair.Split('=');
            result[kv[0]] = int.Parse(kv[1], CultureInfo.InvariantCulture);
        }
        return result;
    }

    static void Run(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
