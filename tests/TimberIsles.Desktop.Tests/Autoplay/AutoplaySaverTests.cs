using TimberIsles.Desktop.Autoplay;
using TimberIsles.Engine.Diagnostics;
using TimberIsles.Engine.Runtime;
using TimberIsles.Engine.Storage;

namespace TimberIsles.Desktop.Tests.Autoplay;

public sealed class AutoplaySaverTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("timber-isles-saver-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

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
            for (var i = 0; i < 60 && store.HasPendingChanges; i++) Frame(runtime, saver);
            Assert.False(store.HasPendingChanges, "a write waited more than a game second");

            store.SetInt("Coins", 6);
            store.RequestCheckpoint();
            Frame(runtime, saver);
            Assert.False(store.HasPendingChanges, "a checkpoint's write waited");

            store.SetInt("Coins", 7);
            saver.Flush();
            Assert.False(store.HasPendingChanges);
        }
        using var reopened = SqlitePreferences.Open(save, Log.Null);
        Assert.Equal(7, reopened.GetInt("Coins"));
    }
}
