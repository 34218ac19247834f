using TimberIsles.Engine.Runtime;
using TimberIsles.Engine.Storage;

namespace TimberIsles.Desktop.Autoplay;

/// <summary>
/// Commits the save of a headless run once per game second instead of every frame: the store keeps
/// pending writes in memory until then, so nothing is lost but the last second to a kill. A frame
/// that asked for a checkpoint (something bought or opened) commits at once, and so does the end.
/// With marks, each commit that writes something is bracketed by two lines on the marks writer,
/// "save: commit N begin DIGEST" before and "save: commit N end DIGEST" after, each flushed at once:
/// whoever kills the run knows the save holds the last ended commit, or the one begun after it.
/// </summary>
public sealed class AutoplaySaver
{
    /// <summary>Game seconds between two commits at most.</summary>
    public const double CommitEvery = 1.0;

    readonly SqlitePreferences _store;
    readonly GameRuntime _runtime;
    readonly TextWriter? _marks;
    double _lastCommit;
    long _commits;

    public AutoplaySaver(SqlitePreferences store, GameRuntime runtime, TextWriter? marks = null)
    {
        _store = store;
        _runtime = runtime;
        _marks = marks;
        _lastCommit = runtime.Clock.TimeAsDouble;
    }

    /// <summary>Commits that wrote something and were marked.</summary>
    public long MarkedCommits => _commits;

    /// <summary>After each frame.</summary>
    public void AfterFrame()
    {
        var now = _runtime.Clock.TimeAsDouble;
        if (!_store.IsCheckpointRequested && now - _lastCommit < CommitEvery && now >= _lastCommit) return;
        _lastCommit = now;
        Commit();
    }

    /// <summary>At the end of the run.</summary>
    public void Flush()
    {
        _lastCommit = _runtime.Clock.TimeAsDouble;
        Commit();
    }

    void Commit()
    {
        // A failed write waiting for its retry is no new attempt to mark.
        if (_marks == null || !_store.HasPendingChanges || _store.IsWaitingToRetry)
        {
            _store.Commit();
            return;
        }
        var n = _commits + 1;
        var digest = SaveDigest.Format(_store.Digest());
        Mark(n, "begin", digest);
        _store.Commit();
        // A failed write stays pending and is tried again: that commit has not ended.
        if (_store.HasPendingChanges) return;
        _commits = n;
        Mark(n, "end", digest);
    }

    void Mark(long n, string what, string digest)
    {
        _marks!.Write("save: commit ");
        _marks.Write(n);
        _marks.Write(' ');
        _marks.Write(what);
        _marks.Write(' ');
        _marks.WriteLine(digest);
        _marks.Flush();
    }
}
