/*
 * Checks when the autoplay saver commits preference writes to the SQLite save, and what it writes
 * to an optional marks log. Each test opens a store in its own temporary folder, ties a runtime
 * and a saver to it, then writes values and steps frames by hand. Time is therefore game time, a
 * sixtieth of a second per frame. Results are read from the store's pending flag, the marks text
 * and the save file itself.
 */
using TimberIsles.Desktop.Autoplay;
using TimberIsles.Engine.Diagnostics;
using TimberIsles.Engine.Runtime;
using TimberIsles.Engine.Storage;

namespace TimberIsles.Desktop.Tests.Autoplay;

public sealed class AutoplaySaverTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no two tests share this folder.
    /// </summary>
    readonly string _folder = Directory.CreateTempSubdirectory("timber-isles-saver-").FullName;

    public void Dispose()
    {
        // A file still held open makes the delete throw; the folder is then left behind rather
        // than failing a test that passed.
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Steps the runtime first, since the saver acts on the state after a frame.
    /// </summary>
    static void Frame(GameRuntime runtime, AutoplaySaver saver)
    {
        runtime.Frame(1f / 60f);
        saver.AfterFrame();
    }

    [Fact]
    public void WritesAreCommittedWithinAGameSecondAtOnceForACheckpointAndAtTheEnd()
    {
        var save = Path.Combine(_folder, "save.db");
        using (var store = SqlitePreferences.Open(save, Log.Null))
        {
            var runtime = new GameRuntime(store);
            var saver = new AutoplaySaver(store, runtime);

            store.SetInt("Coins", 5);
            Frame(runtime, saver);
            Assert.True(store.HasPendingChanges, "a plain write waits for the game second");
            // Ends at the first frame that commits; with the frame above, the write gets at most
            // 61 frames, just over one game second.
            for (var i = 0; i < 60 && store.HasPendingChanges; i++) Frame(runtime, saver);
            Assert.False(store.HasPendingChanges, "a write waited more than a game second");

            store.SetInt("Coins", 6);
            store.RequestCheckpoint();
            Frame(runtime, saver);
            Assert.False(store.HasPendingChanges, "a checkpoint's write waited");

            store.SetInt("Coins", 7);
            // No frame runs after this write, so the flush alone has to commit it.
            saver.Flush();
            Assert.False(store.HasPendingChanges);
        }
        // Opened after the first store is disposed, so the 7 comes from the file and not from
        // memory.
        using var reopened = SqlitePreferences.Open(save, Log.Null);
        Assert.Equal(7, reopened.GetInt("Coins"));
    }

    [Fact]
    public void EachMarkedCommitEndsWithTheDigestOfWhatTheFileThenHolds()
    {
        var save = Path.Combine(_folder, "marked.db");
        var marks = new StringWriter();
        using var store = SqlitePreferences.Open(save, Log.Null);
        var runtime = new GameRuntime(store);
        var saver = new AutoplaySaver(store, runtime, marks);
        for (var second = 1; second <= 3; second++)
        {
            store.SetInt("Coins", second * 10);
            store.SetInt("Level" + second, second);
            // 61 sixtieths pass a full second, and both writes above must land in one commit: two
            // more lines a round, so 2, 4, then 6.
            for (var i = 0; i < 61; i++) Frame(runtime, saver);

            var lines = marks.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(2 * second, lines.Length);
            // Cuts the last 17 characters, a space and a 16-character digest, leaving for example
            // "save: commit 1 begin".
            Assert.Equal($"save: commit {second} begin", lines[^2][..^17]);
            var end = lines[^1].Split(' ');
            Assert.Equal([$"{second}", "end"], end[2..4]);
            // Split at spaces, field 4 is the digest: begin and end must agree, and both must
            // match the one computed from the file below.
            Assert.Equal(lines[^2].Split(' ')[4], end[4]);
            var onDisk = SqlitePreferences.ReadCommitted(save, out _)!;
            Assert.Equal(SaveDigest.Format(SaveDigest.Of(onDisk)), end[4]);
        }
        // Seconds that write nothing are not marked.
        var before = marks.ToString();
        for (var i = 0; i < 120; i++) Frame(runtime, saver);
        Assert.Equal(before, marks.ToString());
    }

    [Fact]
    public void ACommitThatKeepsFailingIsMarkedBegunOnlyWhenItIsTriedAgain()
    {
        var save = Path.Combine(_folder, "failing.db");
        var marks = new StringWriter();
        using var store = SqlitePreferences.Open(save, Log.Null);
        var runtime = new GameRuntime(store);
        var saver = new AutoplaySaver(store, runtime, marks);
        // A save another program has made unwritable under the game.
        using (var other = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={save};Pooling=False"))
        {
            other.Open();
            // With its table gone, each later commit to this save fails while the store stays
            // open.
            using var drop = other.CreateCommand();
            drop.CommandText = "DROP TABLE preferences";
            drop.ExecuteNonQuery();
        }

        // Many game seconds within far less than the retry interval of real time.
        for (var second = 1; second <= 20; second++)
        {
            store.SetInt("Coins", second);
            for (var i = 0; i < 60; i++) Frame(runtime, saver);
        }

        Assert.True(store.HasPendingChanges);
        // The spaces around the word pick out begin lines, which carry a digest after it; two
        // allows the first try and one retry.
        var begun = marks.ToString().Split('\n').Count(l => l.Contains(" begin ", StringComparison.Ordinal));
        Assert.True(begun <= 2, $"a failing commit was marked begun {begun} times");
    }
}
