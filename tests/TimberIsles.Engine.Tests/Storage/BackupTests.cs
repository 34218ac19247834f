/*
 * Tests the copy of the save that SqlitePreferences makes when it opens one that holds keys. Each
 * test has its own temporary folder and a fake clock that supplies the time in the backup names,
 * so exact names can be expected. Session stands for one run: it moves the clock on by a minute,
 * opens the store, which makes the backup, and then writes a value. A backup therefore holds what
 * the run before left behind.
 */
using TimberIsles.Engine.Diagnostics;
using TimberIsles.Engine.Storage;

namespace TimberIsles.Engine.Tests.Storage;

/// <summary>Every start copies the save into the backups folder beside it and keeps the newest three.</summary>
public sealed class BackupTests : IDisposable
{
    readonly TempDir _dir = new();
    readonly FakeTime _time = new(new DateTime(2026, 3, 1, 12, 0, 0));

    public void Dispose() => _dir.Dispose();

    string Backups => Path.Combine(_dir.Path, "backups");

    SqlitePreferences Open(ILog? log = null) =>
        SqlitePreferences.Open(_dir.SavePath, log ?? Log.Null, new SaveOptions { Time = _time });

    /// <summary>One run of the game, a minute after the last, that finds the save and leaves Coins at <paramref name="coins"/>.</summary>
    SaveOpenReport Session(int coins)
    {
        _time.Advance(TimeSpan.FromMinutes(1));
        using var store = Open();
        // No commit is called; disposing the store on return is enough to save the value.
        store.SetInt("Coins", coins);
        return store.OpenReport;
    }

    /// <summary>
    /// ListBackups gives the newest first, and the expected arrays rely on that order.
    /// </summary>
    string[] BackupNames() => SqlitePreferences.ListBackups(_dir.SavePath).Select(Path.GetFileName).ToArray()!;

    [Fact]
    public void StartBacksUpTheSaveAsItWasBeforeAnythingIsWritten()
    {
        Session(coins: 10);
        // The clock has not moved since Session, so this start is also at 12:01:00. The name is
        // still free, because Session found no save and made no backup.
        using (var store = Open())
        {
            Assert.Equal(SaveOpenOutcome.Loaded, store.OpenReport.Outcome);
            Assert.Equal(Path.Combine(Backups, "save-20260301-120100.db"), store.OpenReport.BackupPath);
            store.SetInt("Coins", 11);
            store.SetInt("Upg_Speed", 2);
            store.Checkpoint();
        }

        var backup = Path.Combine(Backups, "save-20260301-120100.db");
        Assert.Equal(new Dictionary<string, long> { ["Coins"] = 10 }, SaveFiles.Read(backup));
        // A backup is one self-contained file.
        Assert.Equal([backup], Directory.GetFiles(Backups));
    }

    [Fact]
    public void OnlyTheNewestThreeBackupsAreKept()
    {
        for (var coins = 1; coins <= 6; coins++)
            Session(coins);

        // Session k backed up what session k-1 left; the first found nothing to back up.
        Assert.Equal(["save-20260301-120600.db", "save-20260301-120500.db", "save-20260301-120400.db"], BackupNames());
        // The newest backup, from session 6 at 12:06, holds the 5 that session 5 left.
        Assert.Equal([5L, 4L, 3L], SqlitePreferences.ListBackups(_dir.SavePath).Select(b => SaveFiles.Read(b)["Coins"]));
    }

    [Fact]
    public void TheBackupJustMadeIsKeptWhenTheClockWasSetBackAndStrangersAreLeftAlone()
    {
        Session(coins: 1);
        Session(coins: 2);
        // The first session had nothing to back up, so there is just the one from the second.
        var made = SqlitePreferences.ListBackups(_dir.SavePath).Single();
        foreach (var future in new[] { "save-20270101-000000.db", "save-20270102-000000.db", "save-20270103-000000.db" })
            File.Copy(made, Path.Combine(Backups, future));
        File.WriteAllText(Path.Combine(Backups, "notes.txt"), "mine");
        File.WriteAllText(Path.Combine(Backups, "save-old.db"), "mine too");
        // Leaves three backups dated later than the clock, so the next one is the oldest by name
        // as soon as it is made.
        File.Delete(made);

        var report = Session(coins: 3);

        Assert.Equal(Path.Combine(Backups, "save-20260301-120300.db"), report.BackupPath);
        // Of the four, the oldest other backup is dropped and not the new one. The two files
        // without a timestamp in their names are neither counted nor deleted.
        Assert.Equal(["save-20270103-000000.db", "save-20270102-000000.db", "save-20260301-120300.db"], BackupNames());
        Assert.True(File.Exists(Path.Combine(Backups, "notes.txt")));
        Assert.True(File.Exists(Path.Combine(Backups, "save-old.db")));
    }

    [Fact]
    public void StartsWithinOneSecondGetNumberedBackupsThatCountAsNewer()
    {
        Session(coins: 1);
        // Four starts at 12:01:00 take the plain name, then -2, -3 and -4, and the plain one is
        // dropped. Ordinal order of the file names would mislead here: '-' sorts before '.', which
        // would make the plain name look newest.
        for (var coins = 2; coins <= 5; coins++)
        {
            using var store = Open();
            store.SetInt("Coins", coins);
        }

        Assert.Equal(["save-20260301-120100-4.db", "save-20260301-120100-3.db", "save-20260301-120100-2.db"], BackupNames());
        // The fourth start backed up the 4 that the third one wrote.
        Assert.Equal(4, SaveFiles.Read(SqlitePreferences.ListBackups(_dir.SavePath)[0])["Coins"]);
    }

    /// <summary>
    /// The test compares against these strings; "no file" needs no branch there, since a new folder
    /// is already that case.
    /// </summary>
    public static TheoryData<string> EmptySaves => new() { "no file", "an empty file", "a save whose keys were all deleted" };

    [Theory]
    [MemberData(nameof(EmptySaves))]
    public void NothingIsBackedUpFromASaveThatHoldsNoKeys(string save)
    {
        if (save == "an empty file")
            File.WriteAllBytes(_dir.SavePath, []);
        if (save == "a save whose keys were all deleted")
        {
            Session(coins: 4);
            using var store = Open();
            store.DeleteAll();
            // Opening the store above backed up the 4 coins. That copy is removed so that the
            // final check sees only what the last open does.
            Directory.Delete(Backups, recursive: true);
        }

        using var opened = Open();
        Assert.Equal(SaveOpenOutcome.Created, opened.OpenReport.Outcome);
        Assert.Null(opened.OpenReport.BackupPath);
        Assert.Empty(SqlitePreferences.ListBackups(_dir.SavePath));
    }

    [Fact]
    public void ABackupThatCannotBeWrittenIsAWarningAndTheGameGoesOn()
    {
        // This run makes no backup and so no folder, which leaves the name free for a file.
        Session(coins: 8);
        // A file where the folder should be.
        File.WriteAllText(Backups, "in the way");
        var log = new RecordingLog();

        using (var store = Open(log))
        {
            Assert.Equal(SaveOpenOutcome.Loaded, store.OpenReport.Outcome);
            Assert.Null(store.OpenReport.BackupPath);
            Assert.Equal(8, store.GetInt("Coins"));
            store.SetInt("Coins", 9);
        }

        var (level, message) = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, level);
        Assert.Contains(_dir.SavePath, message);
        Assert.Equal("in the way", File.ReadAllText(Backups));
        using var reopened = Open();
        Assert.Equal(9, reopened.GetInt("Coins"));
    }
}
