using TimberIsles.Engine.Runtime;
using TimberIsles.Engine.Storage;

namespace TimberIsles.Desktop.Autoplay;

/// <summary>
/// Commits the save of a headless run once per game second instead of every frame: the store keeps
/// pending writes in memory until then, so nothing is lost but the last second to a kill. A frame
/// that asked for a checkpoint (something bought or opened) commits at once, and so does the end.
/// </summary>
public sealed class AutoplaySaver
{
    /// <summary>Game seconds between two commits at most.</summary>
    public const double CommitEvery = 1.0;

    readonly SqlitePreferences _store;
    readonly GameRuntime _runtime;
    double _lastCommit;

    public AutoplaySaver(SqlitePreferences store, GameRuntime runtime)
    {
        _store = store;
        _runtime = runtime;
        _lastCommit = runtime.Clock.TimeAsDouble;
    }

    /// <summary>After each frame.</summary>
    public void AfterFrame()
    {
        var now = _runtime.Clock.TimeAsDouble;
        if (!_store.IsCheckpointRequested && now - _lastCommit < CommitEvery && now >= _lastCommit) return;
        _lastCommit = now;
        _store.Commit();
    }

    /// <summary>At the end of the run.</summary>
    public void Flush()
    {
        _lastCommit = _runtime.Clock.TimeAsDouble;
        _store.Commit();
    }
}
