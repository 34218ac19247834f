/*
 * Tests what SqlitePreferences does with a save it cannot use: the file is renamed with "damaged"
 * and the time, its journal files go along, one warning is logged and an empty store opens in its
 * place. MakeDamaged produces the kinds of damage, from plain garbage to valid databases with
 * unusable contents, and one theory runs the same checks on them all. Further tests pass in a
 * clock so that the new names can be spelled out. An empty file is the contrast: it counts as a
 * new save and stays put.
 */
using System.Text;
using Microsoft.Data.Sqlite;
using TimberIsles.Engine.Diagnostics;
using TimberIsles.Engine.Storage;

namespace TimberIsles.Engine.Tests.Storage;

/// <summary>A save that cannot be read is moved aside, never overwritten, and the game starts fresh.</summary>
public sealed class DamagedSaveTests : IDisposable
{
    /// <summary>
    /// The table shape the store accepts, so the cases built on it are damaged by their values
    /// alone.
    /// </summary>
    const string OurTable = "CREATE TABLE preferences (key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL) WITHOUT ROWID";

    readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Each string must have its case in MakeDamaged, which throws on one it does not know.
    /// </summary>
    public static TheoryData<string> Damages => new()
    {
        "garbage bytes",
        "another program's database",
        "value column of the wrong type",
        "a value stored as text",
        "a value beyond 32 bits",
        "cut off halfway",
    };

    void MakeDamaged(string damage)
    {
        var path = _dir.SavePath;
        switch (damage)
        {
            case "garbage bytes":
                File.WriteAllBytes(path, Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat("not a save at all; ", 300))));
                break;
            case "another program's database":
                // A healthy SQLite file, but without a preferences table.
                Sql("CREATE TABLE scores (name TEXT, points INTEGER)", "INSERT INTO scores VALUES ('ann', 3)");
                break;
            case "value column of the wrong type":
                Sql("CREATE TABLE preferences (key TEXT PRIMARY KEY, value TEXT)", "INSERT INTO preferences VALUES ('Coins', '12')");
                break;
            case "a value stored as text":
                // SQLite keeps text that is no number as text even in an INTEGER column, so this
                // insert succeeds. The good Sound row beside it shows that one bad value condemns
                // the whole save.
                Sql(OurTable, "INSERT INTO preferences VALUES ('Sound', 1)", "INSERT INTO preferences VALUES ('Coins', 'lots')");
                break;
            case "a value beyond 32 bits":
                // Fits SQLite's 64-bit integers but not an int, which ends at 2147483647.
                Sql(OurTable, "INSERT INTO preferences VALUES ('Coins', 5000000000)");
                break;
            case "cut off halfway":
                using (var store = SqlitePreferences.Open(path, Log.Null))
                {
                    // Enough rows to spread over many pages, so that the half left after the cut
                    // still starts with a valid header.
                    for (var i = 0; i < 3000; i++)
                        store.SetInt("CoinsInStorage" + i, i);
                }
                using (var file = new FileStream(path, FileMode.Open))
                    file.SetLength(file.Length / 2);
                break;
            default:
                throw new ArgumentException(damage);
        }
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void DamagedSaveIsMovedAsideWithALogLineAndAFreshSaveWorks(string damage)
    {
        MakeDamaged(damage);
        var original = File.ReadAllBytes(_dir.SavePath);
        var log = new RecordingLog();

        using (var store = SqlitePreferences.Open(_dir.SavePath, log))
        {
            // Nothing is salvaged, not even readable rows, so a lookup falls back to the default
            // it was given.
            Assert.Equal(0, store.Count);
            Assert.Equal(1, store.GetInt("Upg_Speed", 1));
            store.SetInt("Coins", 9);
        }

        var moved = Assert.Single(MovedSaves());
        // The closing $ also rules out a numbered name, as there is no clash here.
        Assert.Matches(@"save\.db\.damaged-\d{8}-\d{6}$", moved);
        Assert.Equal(original, File.ReadAllBytes(moved));
        var (level, message) = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, level);
        // The moved file's path begins with the save's path, so the space is needed to prove that
        // the save is named on its own.
        Assert.Contains(_dir.SavePath + " ", message);
        Assert.Contains(moved, message);

        // The fresh save opens as a normal one: the same log still has its single line, and no
        // second file is moved.
        using var reopened = SqlitePreferences.Open(_dir.SavePath, log);
        Assert.Equal(9, reopened.GetInt("Coins"));
        Assert.Single(log.Lines);
        Assert.Single(MovedSaves());
    }

    [Fact]
    public void JournalFilesGoAsideWithTheSave()
    {
        File.WriteAllText(_dir.SavePath, "garbage");
        File.WriteAllText(_dir.SavePath + "-wal", "wal garbage");
        File.WriteAllText(_dir.SavePath + "-shm", "shm garbage");
        var log = new RecordingLog();
        SqlitePreferences.Open(_dir.SavePath, log, () => new DateTime(2026, 12, 23, 1, 6, 9)).Dispose();

        var moved = _dir.File("save.db.damaged-20261223-010609");
        Assert.Equal("garbage", File.ReadAllText(moved));
        // SQLite finds a journal by the database's name plus "-wal", so the suffix has to follow
        // the new name for the two to stay a pair.
        Assert.Equal("wal garbage", File.ReadAllText(moved + "-wal"));
        // The shared-memory index is SQLite's own scratch, rebuilt on every open; it only follows along.
        Assert.True(File.Exists(moved + "-shm"));
        Assert.Contains(moved, Assert.Single(log.Lines).Message);
    }

    [Fact]
    public void DamagedSaveAndItsLiveJournalGoAsideUntouched()
    {
        // A save whose last frames are still in the journal, and whose main file was then cut short.
        var keptMain = _dir.File("kept.db");
        using (var store = SqlitePreferences.Open(_dir.SavePath, Log.Null))
        {
            for (var i = 0; i < 3000; i++)
                store.SetInt("CoinsInStorage" + i, i);
            // Puts the 3000 rows into the main file, so that the Coins written next are in the
            // journal only.
            store.Checkpoint();
            store.SetInt("Coins", 31);
            store.Commit();
            // Copied while the store is open, since closing it would move the journal's contents
            // into the main file.
            File.Copy(_dir.SavePath, keptMain);
            File.Copy(_dir.SavePath + "-wal", keptMain + "-wal");
        }
        // Puts the copied pair back in place of the cleanly closed save; only the main file is
        // then cut.
        File.Copy(keptMain, _dir.SavePath, overwrite: true);
        File.Copy(keptMain + "-wal", _dir.SavePath + "-wal", overwrite: true);
        using (var file = new FileStream(_dir.SavePath, FileMode.Open))
            file.SetLength(file.Length / 2);
        var main = File.ReadAllBytes(_dir.SavePath);
        var journal = File.ReadAllBytes(_dir.SavePath + "-wal");

        // Opening a database with a live journal can make SQLite write to both files, so both are
        // compared with the bytes read just before.
        SqlitePreferences.Open(_dir.SavePath, Log.Null, () => new DateTime(2026, 12, 23, 1, 6, 9)).Dispose();

        var moved = _dir.File("save.db.damaged-20261223-010609");
        Assert.Equal(main, File.ReadAllBytes(moved));
        Assert.Equal(journal, File.ReadAllBytes(moved + "-wal"));
    }

    [Fact]
    public void TwoDamagedSavesInTheSameSecondAreBothKept()
    {
        // Both opens get the same second, so the second file needs the suffix -2 to leave the
        // first one alone.
        var clock = () => new DateTime(2026, 1, 2, 3, 4, 5);
        File.WriteAllText(_dir.SavePath, "first garbage");
        SqlitePreferences.Open(_dir.SavePath, Log.Null, clock).Dispose();
        File.WriteAllText(_dir.SavePath, "second garbage");
        SqlitePreferences.Open(_dir.SavePath, Log.Null, clock).Dispose();

        Assert.Equal("first garbage", File.ReadAllText(_dir.File("save.db.damaged-20260102-030405")));
        Assert.Equal("second garbage", File.ReadAllText(_dir.File("save.db.damaged-20260102-030405-2")));
    }

    [Fact]
    public void EmptyFileIsAFreshSaveAndStaysWhereItIs()
    {
        File.WriteAllBytes(_dir.SavePath, []);
        var log = new RecordingLog();
        using (var store = SqlitePreferences.Open(_dir.SavePath, log))
            store.SetInt("Coins", 5);
        Assert.Empty(MovedSaves());
        Assert.Empty(log.Lines);
        using var reopened = SqlitePreferences.Open(_dir.SavePath, log);
        Assert.Equal(5, reopened.GetInt("Coins"));
    }

    /// <summary>The moved-aside saves, without the journal files that went with them.</summary>
    string[] MovedSaves() => _dir.FilesStartingWith("save.db.damaged-")
        .Where(f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal) && !f.EndsWith("-journal", StringComparison.Ordinal))
        .ToArray();

    /// <summary>
    /// Writes through a plain connection, which creates the file if needed and accepts contents the
    /// store would refuse. Without pooling, disposing it closes the file, so no handle is left open
    /// when the save is read or moved.
    /// </summary>
    void Sql(params string[] statements)
    {
        using var connection = new SqliteConnection($"Data Source={_dir.SavePath};Pooling=False");
        connection.Open();
        foreach (var sql in statements)
        {
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            command.ExecuteNonQuery();
        }
    }
}
