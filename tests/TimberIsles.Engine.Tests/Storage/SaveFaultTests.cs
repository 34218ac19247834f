/*
 * Plays a store on a temporary save, harms the file, its neighbours or its file system from
 * outside, then opens it again and compares outcome, message and values with what was saved.
 * PlayTwice leaves a backup that differs from the save in one value, so a restore can be told from
 * a plain load. Damage then applies one named harm through Cut, Patch or Sql, which work on a save
 * that no store has open. The fake clock is shared by the stores a test opens through Open, and
 * retries wait on it.
 */
using System.Diagnostics;
using System.Text;
using Microsoft.Data.Sqlite;
using TimberIsles.Engine.Diagnostics;
using TimberIsles.Engine.Storage;

namespace TimberIsles.Engine.Tests.Storage;

/// <summary>
/// Faults a hostile user or a failing disk can give a save, each through the real store: damage
/// SQLite does not see is found and the newest good backup restored; a save in use is refused
/// however it is reached; a save that cannot be written is said at once, and a full disk loses
/// nothing once space comes back.
/// </summary>
public sealed class SaveFaultTests : IDisposable
{
    readonly TempDir _dir = new();
    readonly FakeTime _time = new(new DateTime(2026, 3, 1, 12, 0, 0));

    public void Dispose() => _dir.Dispose();

    SqlitePreferences Open(string? path = null, ILog? log = null) =>
        SqlitePreferences.Open(path ?? _dir.SavePath, log ?? Log.Null, new SaveOptions { Time = _time });

    // What the backup holds: the save as the second start found it.
    static readonly Dictionary<string, int> BackedUp = new() { ["Alpha"] = 1, ["Coins"] = 500, ["Mike"] = 1000, ["Zulu"] = 3 };

    /// <summary>A save played twice: its backup holds <see cref="BackedUp"/>, the save itself 600 coins.</summary>
    void PlayTwice()
    {
        // No commit is called: closing the store writes the values.
        using (var first = Open())
        {
            foreach (var (k, v) in BackedUp)
                first.SetInt(k, v);
        }
        _time.Advance(TimeSpan.FromMinutes(1));
        // The backup is of the save as this start found it, so it keeps 500 coins while the save
        // goes on to 600. Reading 500 later therefore proves that the backup was used.
        using (var second = Open())
            second.SetInt("Coins", 600);
        _time.Advance(TimeSpan.FromMinutes(1));
    }

    /// <summary>
    /// Each name needs its own case in Damage; an unknown one ends in the ArgumentException there.
    /// </summary>
    public static TheoryData<string> Damages => new()
    {
        "cut to 0 bytes",
        "cut to 1 byte",
        "its rows deleted",
        "a byte of a key changed",
        "a byte of a value changed",
        "its last byte cut off",
        "a trigger planted",
        "an index planted",
        "a constraint planted",
    };

    void Damage(string damage)
    {
        var path = _dir.SavePath;
        switch (damage)
        {
            case "cut to 0 bytes":
                // SQLite takes a file of no length for a new, empty database, so it reports no
                // error here and the store has to notice the loss itself.
                Cut(path, 0);
                break;
            case "cut to 1 byte":
                Cut(path, 1);
                break;
            case "its rows deleted":
                // What remains is a valid database with an empty table. It must be told apart from
                // a save emptied through DeleteAll, which is to stay empty.
                Sql("DELETE FROM preferences");
                break;
            case "a byte of a key changed":
                // "Mike" becomes "Mika": still in key order, so SQLite's own check passes.
                Patch(path, "Mike"u8.ToArray(), 3, (byte)'a');
                break;
            // Offset 5 skips the four letters and the 03, so E8 becomes E9 and the value reads
            // 1001, as believable as the 1000 that was saved.
            case "a byte of a value changed":
                // 1000 is stored as the two bytes 03 E8 after its key.
                Patch(path, [.. "Mike"u8, 0x03, 0xE8], 5, 0xE9);
                break;
            case "its last byte cut off":
                // The length is checked first because SetLength would take more than one byte off
                // a longer file, and would pad a shorter one.
                Assert.Equal(8192, new FileInfo(path).Length);
                Cut(path, 8191);
                break;
            case "a trigger planted":
                // If this trigger survived, updating one row would delete the others; the test
                // changes Mike after the restore and then looks for all four keys.
                Sql("CREATE TRIGGER keep_one AFTER UPDATE ON preferences BEGIN DELETE FROM preferences WHERE key <> NEW.key; END");
                break;
            case "an index planted":
                // The rows stay as they were; only the schema differs from the one the game makes.
                Sql("CREATE INDEX by_value ON preferences (value)");
                break;
            case "a constraint planted":
                // The rows are copied unchanged and all pass the new check, so only the table's
                // definition differs. The old table has to go before the new one can take its
                // name.
                Sql("CREATE TABLE p2 (key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL CHECK (value < 100000)) WITHOUT ROWID",
                    "INSERT INTO p2 SELECT key, value FROM preferences",
                    "DROP TABLE preferences",
                    "ALTER TABLE p2 RENAME TO preferences");
                break;
            default:
                throw new ArgumentException(damage);
        }
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void DamageIsFoundAndTheNewestGoodBackupRestoredWithAMessage(string damage)
    {
        PlayTwice();
        Damage(damage);
        // Kept to prove later that the damaged file was set aside byte for byte.
        var damaged = File.ReadAllBytes(_dir.SavePath);

        using (var store = Open())
        {
            var report = store.OpenReport;
            Assert.Equal(SaveOpenOutcome.Restored, report.Outcome);
            Assert.Equal(SqlitePreferences.ListBackups(_dir.SavePath)[0], report.RestoredFrom);
            // BackedUp has 500 coins; the 600 of the last session is lost with the damaged file.
            StoreAsserts.Holds(store, BackedUp, BackedUp.Keys);
            Assert.Contains("restored from the backup", report.PlayerMessage);
            // The restored save is the game's own: a change commits whole, nothing planted runs.
            store.SetInt("Mike", 1001);
            store.Commit();
        }
        // Journal files set aside with the save share its prefix, so they are filtered out before
        // exactly one match is demanded.
        Assert.Equal(damaged, File.ReadAllBytes(Assert.Single(_dir.FilesStartingWith("save.db.damaged-"), f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal))));
        using var reopened = Open();
        Assert.Equal(SaveOpenOutcome.Loaded, reopened.OpenReport.Outcome);
        StoreAsserts.Holds(reopened, new Dictionary<string, int>(BackedUp) { ["Mike"] = 1001 }, BackedUp.Keys);
    }

    [Fact]
    public void NoOneByteChangeAnywhereInTheSaveLoadsOtherData()
    {
        var keys = new Dictionary<string, int>(StringComparer.Ordinal);
        // The numbered ratio keys repeat every six rounds and the last value wins: EarnRatio-1 is
        // set to 0, 6, 12 and finally 18. That makes 20 + 6 + 20 = 46 keys.
        for (var i = 0; i < 20; i++)
        {
            keys["CoinsInStorage" + i] = 1000 + 37 * i;
            keys["EarnRatio-" + (i % 6 + 1)] = i;
            keys[$"Platform {i} Active"] = i % 2;
        }
        using (var store = Open())
        {
            foreach (var (k, v) in keys)
                store.SetInt(k, v);
        }
        // Read after the store has closed, so that the file holds all the values without a
        // journal.
        var original = File.ReadAllBytes(_dir.SavePath);
        var caught = 0;
        var tried = 0;
        // Each byte of the file's header and every ninth byte after it, each changed on its own in a
        // fresh copy (all 8,192 were tried once: none loaded other data).
        for (var at = 0; at < original.Length; at += at < 100 ? 1 : 9)
        {
            // A new folder for each byte means there is no backup and no leftover from the byte
            // before, so each result comes from this one change.
            using var copy = new TempDir();
            var path = copy.SavePath;
            var bytes = (byte[])original.Clone();
            // XOR with a value other than zero changes any byte, so no round tests an intact file.
            bytes[at] ^= 0x5A;
            File.WriteAllBytes(path, bytes);
            tried++;
            using var store = SqlitePreferences.Open(path, Log.Null, new SaveOptions { Time = _time });
            if (store.OpenReport.Outcome != SaveOpenOutcome.Loaded)
            {
                caught++;
                continue;
            }
            // Loaded: then what it holds is what was saved (the byte was in unused space or a header field SQLite does not need).
            Assert.True(store.Count == keys.Count && keys.All(kv => store.GetInt(kv.Key, kv.Value + 1) == kv.Value), $"byte {at} changed: the save loaded other data");
        }
        // Without this the test would also pass if every changed copy loaded with the right values
        // and nothing was ever caught.
        Assert.True(caught > 0 && tried > 0);
    }

    [Fact]
    public void ASaveFromBeforeTheChecksumIsAdoptedAndThenGuarded()
    {
        // Plain SQL makes the table and rows alone, with no checksum; the rows equal BackedUp so
        // that the same comparison serves.
        Sql("CREATE TABLE preferences (key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL) WITHOUT ROWID",
            "INSERT INTO preferences VALUES ('Alpha', 1), ('Coins', 500), ('Mike', 1000), ('Zulu', 3)");

        using (var store = Open())
        {
            Assert.Equal(SaveOpenOutcome.Loaded, store.OpenReport.Outcome);
            StoreAsserts.Holds(store, BackedUp, BackedUp.Keys);
        }
        // Adopted: a change made in place from now on is caught.
        Patch(_dir.SavePath, [.. "Mike"u8, 0x03, 0xE8], 5, 0xE9);
        using var reopened = Open();
        // The adopting session is the only one before the change, so the backup restored here must
        // come from it.
        Assert.Equal(SaveOpenOutcome.Restored, reopened.OpenReport.Outcome);
        Assert.Equal(1000, reopened.GetInt("Mike"));
    }

    [Fact]
    public void ASaveTheGameItselfEmptiedOpensEmptyDespiteItsBackups()
    {
        PlayTwice();
        // The table ends as empty as in the "its rows deleted" damage, but here the store did it,
        // so the next start accepts it and restores nothing.
        using (var store = Open())
            store.DeleteAll();
        using var reopened = Open();
        Assert.Equal(SaveOpenOutcome.Created, reopened.OpenReport.Outcome);
        Assert.Equal(0, reopened.Count);
        Assert.Null(reopened.OpenReport.PlayerMessage);
    }

    [Theory]
    [InlineData("symbolic link")]
    [InlineData("hard link")]
    public void ASecondGameReachingTheSaveThroughALinkIsRefused(string how)
    {
        using var first = Open();
        first.SetInt("Coins", 7);
        first.Commit();
        // The link has another name, so comparing paths as text would not reveal the shared save.
        // A hard link does not even have a target to follow: both names are equal entries for one
        // file.
        var link = _dir.File("other-name.db");
        if (how == "symbolic link")
            File.CreateSymbolicLink(link, _dir.SavePath);
        else
            Run("ln", _dir.SavePath, link);

        Assert.Throws<SaveInUseException>(() => Open(link));

        // The refused start must leave the first game able to write, and must not have set its
        // save aside as damaged.
        first.SetInt("Coins", 8);
        first.Commit();
        Assert.False(first.HasPendingChanges);
        Assert.Empty(_dir.FilesStartingWith("save.db.damaged-"));
    }

    [Fact]
    public void AJournalFileThatIsAFolderLeavesTheSaveAsItWasReadableAndSaidAtOnceNotToBeSaved()
    {
        using (var store = Open())
            store.SetInt("Coins", 9);
        var before = File.ReadAllBytes(_dir.SavePath);
        // SQLite keeps the shared index of its write-ahead journal under this name, and a folder
        // there cannot be opened as a file.
        Directory.CreateDirectory(_dir.SavePath + "-shm");

        using (var store = Open())
        {
            Assert.Equal(9, store.GetInt("Coins"));
            Assert.True(store.Health.Failing);
            Assert.Contains("save.db-shm beside the save is a folder", store.Health.PlayerMessage);
            store.SetInt("Coins", 10);
            store.Commit();
            // The change stays in memory only and goes when the store closes, which is why the
            // last opening finds 9 again.
            Assert.True(store.HasPendingChanges);
        }

        Assert.Equal(before, File.ReadAllBytes(_dir.SavePath));
        Assert.Empty(_dir.FilesStartingWith("save.db.damaged-"));
        Directory.Delete(_dir.SavePath + "-shm");
        using var reopened = Open();
        Assert.Equal(9, reopened.GetInt("Coins"));
    }

    [Fact]
    public void AJournalFileThatIsAFolderBesideAJournalWithFramesStopsTheStartAndMovesNothing()
    {
        // Closed by hand further down, because the copies must be taken while the store is open
        // and its last commit is still in the journal.
        var store = Open();
        store.SetInt("Coins", 9);
        store.Commit();
        // Copied while the game holds it: the journal has frames the save file alone lacks.
        using var copy = new TempDir();
        var path = copy.File("save.db");
        File.Copy(_dir.SavePath, path);
        File.Copy(_dir.SavePath + "-wal", path + "-wal");
        store.Dispose();
        // In the test before, the save file was complete and could be read alone. Here that would
        // silently show the state before the last commit, so the start has to be refused.
        Directory.CreateDirectory(path + "-shm");

        var refused = Assert.Throws<SaveUnavailableException>(() => Open(path));

        Assert.Contains("save.db-shm beside the save is a folder", refused.Message);
        Assert.Empty(copy.FilesStartingWith("save.db.damaged-"));
    }

    [FileSystemFact]
    public void ASaveOnAReadOnlyFileSystemIsReadAndSaidAtOnceNotToBeSaved()
    {
        using var fs = new SmallFileSystem("1m");
        var path = fs.File("save.db");
        using (var store = Open(path))
            store.SetInt("Coins", 5);
        // The store is closed by now, so its value is on the disk before writing is forbidden.
        fs.Remount("ro");

        var log = new RecordingLog();
        using (var store = Open(path, log))
        {
            Assert.Equal(5, store.GetInt("Coins"));
            Assert.Equal(SaveWriteProblem.ReadOnly, store.Health.Problem);
            Assert.Contains("cannot be saved", store.Health.PlayerMessage);
            store.SetInt("Coins", 6);
            store.Commit();
            Assert.True(store.HasPendingChanges);
            // The game plays on with the new value although it cannot be written.
            Assert.Equal(6, store.GetInt("Coins"));
        }
        // Checked once the store is closed, when the waiting change has no later commit left to
        // save it.
        Assert.Contains(log.At(LogLevel.Error), l => l.Message.Contains("are lost", StringComparison.Ordinal));
        fs.Remount("rw");
    }

    [FileSystemFact]
    public void AnImmutableSaveFileIsReadAndSaidAtOnceNotToBeSaved()
    {
        using (var store = Open())
            store.SetInt("Coins", 5);
        // The immutable flag stops even root from writing, renaming or deleting the file, which
        // plain file permissions would not.
        Run("chattr", "+i", _dir.SavePath);
        try
        {
            using var store = Open();
            Assert.Equal(5, store.GetInt("Coins"));
            Assert.True(store.Health.Failing);
        }
        finally
        {
            // Has to run even when an assertion fails, or the flag would keep the temporary folder
            // from being deleted.
            Run("chattr", "-i", _dir.SavePath);
        }
    }

    [FileSystemFact]
    public void ADiskFullInPlayKeepsEveryChangeRetriesCalmlyAndWritesAllOnceThereIsSpace()
    {
        using var fs = new SmallFileSystem("1m");
        var path = fs.File("save.db");
        var told = new List<SaveHealth>();
        var log = new RecordingLog();
        var expected = new Dictionary<string, int>(StringComparer.Ordinal);
        using (var store = Open(path, log))
        {
            // Subscribed after the opening, so the list holds only what is reported during play.
            store.HealthChanged += told.Add;
            store.SetInt("Coins", 1);
            store.Commit();
            fs.Fill();

            // Enough new keys to need pages the disk no longer has.
            for (var i = 0; i < 5000; i++)
                store.SetInt("Building-a house of many rooms by the long pier " + i, i);
            // This write fails, and the changes must all stay pending.
            store.Commit();
            Assert.True(store.HasPendingChanges);
            Assert.Equal([SaveWriteProblem.DiskFull], told.Select(h => h.Problem));
            Assert.Contains("disk is full", told[0].PlayerMessage);

            // Not tried again in every frame, and said once.
            for (var frame = 0; frame < 60; frame++)
            {
                store.SetInt("Coins", 2 + frame);
                _time.Advance(TimeSpan.FromSeconds(1.0 / 60));
                store.Commit();
            }
            // One line covers the first failure and the 60 frames after it, about one second of
            // play. The last frame sets Coins to 2 + 59 = 61, the number looked for at the end.
            Assert.Single(log.At(LogLevel.Error));

            File.Delete(fs.File("filler"));
            _time.Advance(SaveOptions.Default.RetryInterval);
            store.Commit();
            Assert.False(store.HasPendingChanges);
            // Everything is written; the player hears so once writes have kept working a while.
            Assert.Equal([SaveWriteProblem.DiskFull], told.Select(h => h.Problem));
            _time.Advance(SaveOptions.Default.RetryInterval * SqlitePreferences.RecoveryQuiet);
            // Nothing is left to write, but the store still needs this call to report that the
            // trouble is over.
            store.Commit();
            Assert.Equal([SaveWriteProblem.DiskFull, SaveWriteProblem.None], told.Select(h => h.Problem));
            foreach (var key in Keys())
                expected[key] = store.GetInt(key);
        }
        using var reopened = Open(path);
        Assert.Equal(SaveOpenOutcome.Loaded, reopened.OpenReport.Outcome);
        // The expected values were read from the store itself, so this fixed number guards against
        // a store that was wrong both in memory and on disk.
        Assert.Equal(61, reopened.GetInt("Coins"));
        StoreAsserts.Holds(reopened, expected, expected.Keys);
    }

    /// <summary>
    /// The text must match the keys set in the disk-full test letter for letter.
    /// </summary>
    static IEnumerable<string> Keys()
    {
        yield return "Coins";
        for (var i = 0; i < 5000; i++)
            yield return "Building-a house of many rooms by the long pier " + i;
    }

    void Sql(params string[] statements)
    {
        // Without pooling the file is really closed on dispose; a pooled connection would keep it
        // open while the store starts.
        using var connection = new SqliteConnection($"Data Source={_dir.SavePath};Pooling=False");
        connection.Open();
        foreach (var sql in statements)
        {
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            command.ExecuteNonQuery();
        }
    }

    static void Cut(string path, long length)
    {
        using var file = new FileStream(path, FileMode.Open);
        file.SetLength(length);
    }

    /// <summary>Sets the byte at <paramref name="offset"/> within the only place <paramref name="pattern"/> is found.</summary>
    static void Patch(string path, byte[] pattern, int offset, byte value)
    {
        var bytes = File.ReadAllBytes(path);
        var at = bytes.AsSpan().IndexOf(pattern);
        Assert.True(at >= 0, $"{Encoding.ASCII.GetString(pattern)} is not in the file");
        // The search resumes one byte on, so overlapping matches count too. With two matches, the
        // change could land in a stale copy and leave the live row intact.
        Assert.True(bytes.AsSpan(at + 1).IndexOf(pattern) < 0, "found twice");
        bytes[at + offset] = value;
        File.WriteAllBytes(path, bytes);
    }

    static void Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true };
        foreach (var a in args)
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Read to the end before waiting: a program that fills the error pipe would block, and
        // waiting first would then never finish.
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"{program}: {error}");
    }
}
