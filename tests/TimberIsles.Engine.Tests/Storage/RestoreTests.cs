/*
 * Follows SqlitePreferences.Open through a damaged save. ThreeSessions leaves a save and two
 * backups, Damage ruins the chosen files, and a further Open must repair the situation; the tests
 * then check the values, the open report, the log lines and the files left on disk. A fake clock
 * shared by all openings in a test supplies the times in file names, so expected names can be
 * worked out by counting the minutes it was advanced.
 */
using System.Text;
using TimberIsles.Engine.Diagnostics;
using TimberIsles.Engine.Storage;

namespace TimberIsles.Engine.Tests.Storage;

/// <summary>An unreadable save is moved aside and the newest backup that can be read takes its place.</summary>
public sealed class RestoreTests : IDisposable
{
    readonly TempDir _dir = new();
    readonly FakeTime _time = new(new DateTime(2026, 3, 1, 12, 0, 0));

    public void Dispose() => _dir.Dispose();

    SqlitePreferences Open(ILog? log = null) =>
        SqlitePreferences.Open(_dir.SavePath, log ?? Log.Null, new SaveOptions { Time = _time });

    /// <summary>Three runs leaving Coins at 1, 2 and 3: the backups hold 2 (newest) and 1.</summary>
    (string Newest, string Older) ThreeSessions()
    {
        for (var coins = 1; coins <= 3; coins++)
        {
            // The clock moves before each opening so that the sessions carry different times. An
            // opening backs up the save it finds: the second run keeps Coins 1, the third keeps
            // Coins 2, and 3 is only in the save itself.
            _time.Advance(TimeSpan.FromMinutes(1));
            using var store = Open();
            store.SetInt("Coins", coins);
        }
        var backups = SqlitePreferences.ListBackups(_dir.SavePath);
        Assert.Equal(2, backups.Count);
        // The list comes newest first, and the tests lean on that order.
        return (backups[0], backups[1]);
    }

    public static TheoryData<string> Damages => new() { "garbage", "cut off", "zeroed start" };

    static void Damage(string path, string damage)
    {
        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            case "garbage":
                // Twelve characters repeated 400 times make 4800 bytes of plain text.
                File.WriteAllBytes(path, Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat("not a save; ", 400))));
                break;
            case "cut off":
                File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
                break;
            case "zeroed start":
                // The first 100 bytes are the SQLite database header; the length and all later
                // bytes stay as they were.
                Array.Clear(bytes, 0, 100);
                File.WriteAllBytes(path, bytes);
                break;
            default:
                throw new ArgumentException(damage);
        }
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void DamagedSaveIsRestoredFromTheNewestGoodBackup(string damage)
    {
        var (newest, _) = ThreeSessions();
        Damage(_dir.SavePath, damage);
        var damaged = File.ReadAllBytes(_dir.SavePath);
        var backupBytes = File.ReadAllBytes(newest);
        var log = new RecordingLog();
        // Three minutes passed in ThreeSessions, so this one makes it 12:04:00, the time in the
        // moved-aside name below.
        _time.Advance(TimeSpan.FromMinutes(1));

        using (var store = Open(log))
        {
            // The newest backup holds 2; the 3 written last was only in the damaged save.
            Assert.Equal(2, store.GetInt("Coins"));
            var report = store.OpenReport;
            Assert.Equal(SaveOpenOutcome.Restored, report.Outcome);
            Assert.Equal(newest, report.RestoredFrom);
            Assert.Equal(_dir.File("save.db.damaged-20260301-120400"), report.MovedAsidePath);
            Assert.NotNull(report.Problem);
            Assert.Empty(report.SkippedBackups);
            Assert.True(report.NeedsAttention);
            Assert.Contains(Path.GetFileName(newest), report.PlayerMessage);
            Assert.Contains("save.db.damaged-20260301-120400", report.PlayerMessage);
            // Written to the restored save so that the reopening below can show it works as an
            // ordinary one.
            store.SetInt("Coins", 7);
        }

        Assert.Equal(damaged, File.ReadAllBytes(_dir.File("save.db.damaged-20260301-120400")));
        // The backup is still there unchanged after the store wrote 7, so restoring copies it and
        // does not use it up.
        Assert.Equal(backupBytes, File.ReadAllBytes(newest));
        var (level, message) = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, level);
        // The trailing space tells the save's own path from the moved-aside path, which begins
        // with the same text.
        Assert.Contains(_dir.SavePath + " ", message);
        Assert.Contains(_dir.File("save.db.damaged-20260301-120400"), message);
        Assert.Contains(newest, message);

        _time.Advance(TimeSpan.FromMinutes(1));
        using var reopened = Open();
        Assert.Equal(SaveOpenOutcome.Loaded, reopened.OpenReport.Outcome);
        Assert.Equal(7, reopened.GetInt("Coins"));
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void DamagedNewestBackupIsSkippedForTheNextGoodOne(string damage)
    {
        var (newest, older) = ThreeSessions();
        // The save is garbage in each case; the theory's kind of damage goes to the newest backup
        // instead.
        Damage(_dir.SavePath, "garbage");
        Damage(newest, damage);
        var log = new RecordingLog();

        using var store = Open(log);

        Assert.Equal(1, store.GetInt("Coins"));
        Assert.Equal(SaveOpenOutcome.Restored, store.OpenReport.Outcome);
        Assert.Equal(older, store.OpenReport.RestoredFrom);
        // The skipped backup is named in the report but stays on disk, as the next line checks.
        Assert.Equal([newest], store.OpenReport.SkippedBackups);
        Assert.True(File.Exists(newest));
        Assert.All(log.Lines, l => Assert.Equal(LogLevel.Warning, l.Level));
        Assert.Contains(log.Lines, l => l.Message.Contains(newest + " cannot be read"));
        Assert.Contains(log.Lines, l => l.Message.Contains(older + " was restored"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WithoutAGoodBackupAFreshSaveIsStarted(bool backupsAreDamagedToo)
    {
        var (newest, older) = ThreeSessions();
        if (backupsAreDamagedToo)
        {
            Damage(newest, "cut off");
            Damage(older, "garbage");
        }
        else
        {
            Directory.Delete(Path.GetDirectoryName(newest)!, recursive: true);
        }
        Damage(_dir.SavePath, "zeroed start");
        var damaged = File.ReadAllBytes(_dir.SavePath);
        var log = new RecordingLog();

        using var store = Open(log);

        Assert.Equal(0, store.Count);
        var report = store.OpenReport;
        Assert.Equal(SaveOpenOutcome.StartedFresh, report.Outcome);
        Assert.Null(report.RestoredFrom);
        // Skipped backups are listed in the order they were tried, newest first; with the folder
        // deleted there was none to try.
        Assert.Equal(backupsAreDamagedToo ? [newest, older] : [], report.SkippedBackups);
        Assert.Contains("new game", report.PlayerMessage);
        Assert.Equal(damaged, File.ReadAllBytes(report.MovedAsidePath!));
        Assert.Contains("no good backup", log.Lines[^1].Message);
        // Unreadable backups are kept for whoever wants to look at them.
        Assert.Equal(backupsAreDamagedToo, File.Exists(newest) && File.Exists(older));
    }
}
