/*
 * Checks that SaveNotices tells the player about the save twice over: as text on the writer it is
 * given and as a notice in the runtime's list. Both tests run a SqlitePreferences on a real
 * database in a temporary folder and damage that database from outside the store. ManualTime takes
 * the place of the clock, so retry waits pass without sleeping.
 */
using Microsoft.Data.Sqlite;
using TimberIsles.Desktop.Platform;
using TimberIsles.Engine.Diagnostics;
using TimberIsles.Engine.Runtime;
using TimberIsles.Engine.Storage;
using TimberIsles.Engine.UI;

namespace TimberIsles.Desktop.Tests.Platform;

/// <summary>What the player is told about the save, in the window and on stderr.</summary>
public sealed class SaveNoticesTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("timber-isles-notices-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    string SavePath => Path.Combine(_folder, "save.db");

    [Fact]
    public void ARestoredSaveIsToldOnStderrAndStaysInTheWindowUntilDismissed()
    {
        using (var store = SqlitePreferences.Open(SavePath, Log.Null))
            store.SetInt("Coins", 4);
        using (SqlitePreferences.Open(SavePath, Log.Null))
        {
            // A second start, so that a backup exists.
        }
        File.WriteAllBytes(SavePath, []);
        var errors = new StringWriter();

        using var reopened = SqlitePreferences.Open(SavePath, Log.Null);
        // Declared after the store, so it is disposed first, while the store is still open.
        using var notices = new SaveNotices(reopened, errors);
        var runtime = new GameRuntime(reopened);
        // The restore took place inside Open, before any list was attached, so the news must be
        // kept until this call to be shown.
        notices.ShowOn(runtime.Notices);

        Assert.Contains("restored from the backup", errors.ToString());
        var shown = Assert.Single(runtime.Notices.Shown);
        Assert.True(shown.StaysUntilDismissed);
        Assert.Contains("restored from the backup", shown.Text);
    }

    [Fact]
    public void WritesThatFailAreToldAtOnceAndTheNewsThatTheyWorkAgainReplacesIt()
    {
        var time = new ManualTime();
        using var store = SqlitePreferences.Open(SavePath, Log.Null, new SaveOptions { Time = time });
        var errors = new StringWriter();
        using var notices = new SaveNotices(store, errors);
        var runtime = new GameRuntime(store);
        notices.ShowOn(runtime.Notices);
        // Without its table the file is still a valid database, but a write to it fails.
        Sql("DROP TABLE preferences");

        store.SetInt("Coins", 1);
        store.Commit();
        var problem = Assert.Single(runtime.Notices.Shown);
        Assert.Equal(NoticeKind.Problem, problem.Kind);
        Assert.True(problem.StaysUntilDismissed);
        Assert.Contains("Your progress cannot be saved", errors.ToString());

        Sql("CREATE TABLE preferences (key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL) WITHOUT ROWID");
        time.Advance(SaveOptions.Default.RetryInterval);
        store.Commit();
        // One write that works is not enough for the good news; the clock must also pass
        // RecoveryQuiet retry intervals before the next commit.
        time.Advance(SaveOptions.Default.RetryInterval * SqlitePreferences.RecoveryQuiet);
        store.Commit();
        var back = Assert.Single(runtime.Notices.Shown);
        Assert.Equal(NoticeKind.Info, back.Kind);
        Assert.False(back.StaysUntilDismissed);
        Assert.Contains("saved again", errors.ToString());
    }

    void Sql(string sql)
    {
        // Without pooling, disposing closes the file at once; a pooled connection could keep it
        // open past the test.
        using var connection = new SqliteConnection($"Data Source={SavePath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    sealed class ManualTime : TimeProvider
    {
        long _ticks;
        /// <summary>
        /// One timestamp unit equals one TimeSpan tick, so Advance can add ticks unconverted: two
        /// seconds add 20,000,000.
        /// </summary>
        public override long TimestampFrequency => TimeSpan.TicksPerSecond;
        public override long GetTimestamp() => _ticks;
        public void Advance(TimeSpan by) => _ticks += by.Ticks;
    }
}
