using TimberIsles.Engine.Scene;
using TimberIsles.Engine.Storage;
using TimberIsles.Engine.Testing;

namespace TimberIsles.Game.Tests.Support;

/// <summary>Base of the game's tests: clean statics (see <see cref="GameStatics"/>) and small store and host helpers.</summary>
public abstract class GameTest : GameStatics
{
    /// <summary>A runtime with an empty scene over <paramref name="prefs"/> (a fresh store by default).</summary>
    protected static HeadlessHost Host(MemoryPreferences? prefs = null, ISceneBuilder? builder = null) =>
        new(builder, prefs ?? new MemoryPreferences());

    protected static MemoryPreferences Store(params (string Key, int Value)[] values)
    {
        var prefs = new MemoryPreferences();
        foreach (var (key, value) in values) prefs.SetInt(key, value);
        return prefs;
    }
}
