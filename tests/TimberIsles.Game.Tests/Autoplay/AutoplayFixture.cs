using TimberIsles.Autoplay;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.Storage;
using TimberIsles.Game.Services;

namespace TimberIsles.Game.Tests.Autoplay;

/// <summary>A new game played by the bot without a window, its service files in a temp folder.</summary>
public sealed class AutoplayFixture : IDisposable
{
    AutoplayFixture(string folder, MemoryPreferences prefs, AutoplaySession session)
    {
        Folder = folder;
        Prefs = prefs;
        Session = session;
    }

    public string Folder { get; }
    public MemoryPreferences Prefs { get; }
    public AutoplaySession Session { get; }
    public AutoplayBot Bot => Session.Bot;
    public PlayInvariants Invariants => Session.Invariants;

    public static AutoplayFixture Start(ISceneBuilder scene, MemoryPreferences? prefs = null, ServiceSettings? settings = null, bool drawsPicture = true)
    {
        var folder = Directory.CreateTempSubdirectory("timber-isles-autoplay-").FullName;
        prefs ??= new MemoryPreferences();
        var s = (settings ?? new ServiceSettings()) with { DataFolder = folder };
        return new AutoplayFixture(folder, prefs, AutoplayStart.Headless(scene, prefs, s, drawsPicture: drawsPicture));
    }

    /// <summary>Plays until <paramref name="done"/> or the bound; true if it came within the bound.</summary>
    public bool PlayUntil(Func<bool> done, double gameMinutes) => done() || Session.Play(gameMinutes, done);

    /// <summary>Asserts that every invariant held, naming the first failures.</summary>
    public void AssertInvariants() =>
        Assert.True(Invariants.Holding, "invariants broken:\n" + string.Join("\n", Invariants.Violations));

    public void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}
