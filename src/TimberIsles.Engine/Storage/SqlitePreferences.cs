using System.Runtime.InteropServices;
using Microsoft.Data.Sqlite;
using SQLitePCL;
using TimberIsles.Engine.Diagnostics;

namespace TimberIsles.Engine.Storage;

/// <summary>
/// The preferences store kept in an SQLite file. Every row is loaded into memory when the store is
/// opened and reads answer from there. Writes change memory at once and are remembered as pending;
/// <see cref="Commit"/> (called at the end of every frame) writes them in one transaction.
/// The journal is a WAL with synchronous=NORMAL: a committed frame survives the process being
/// killed. A checkpoint with full syncs, which makes it survive a power cut as well, runs at the end
/// of the commit of a frame that asked for one (<see cref="RequestCheckpoint"/>), at least every
/// <see cref="SaveOptions.CheckpointInterval"/> while there are writes it has not covered, and on
/// <see cref="Dispose"/>. Main thread only.
/// </summary>
public sealed partial class SqlitePreferences : IPreferences, IDisposable
{
    const string Table = "preferences";

    readonly Dictionary<string, int> _values;
    readonly Dictionary<string, int> _pendingSets = new(StringComparer.Ordinal);
    readonly HashSet<string> _pendingDeletes = new(StringComparer.Ordinal);
    bool _pendingWipe;

    readonly SqliteConnection _connection;
    readonly sqlite3 _db;
    readonly SaveLock _lock;
    readonly ILog _log;

    // The commit path talks to SQLite through prepared statements bound in place, so that the frame
    // that writes a coin does not allocate.
    readonly sqlite3_stmt _begin;
    readonly sqlite3_stmt _commit;
    readonly sqlite3_stmt _rollback;
    readonly sqlite3_stmt _upsert;
    readonly sqlite3_stmt _delete;
    readonly sqlite3_stmt _wipe;
    readonly sqlite3_stmt _checkpoint;
    readonly sqlite3_stmt _truncate;

    readonly TimeProvider _time;
    readonly TimeSpan _checkpointInterval;
    long _lastCheckpoint;
    // True while the save file alone may lack committed writes; a journal left by an earlier run counts.
    bool _unsynced = true;
    bool _checkpointRequested;

    bool _commitFailing;
    bool _checkpointFailing;
    bool _disposed;

    // The checksum of what _values holds, kept up to date by every write and committed with it.
    uint _checksum;
    readonly TimeSpan _retryInterval;
    long _retryAt;
    // When writes worked again after failing.
    long _writingSince;

    SqlitePreferences(string path, SqliteConnection connection, Dictionary<string, int> values, SaveLock saveLock, ILog log, SaveOptions options, SaveOpenReport report)
    {
        Path = path;
        OpenReport = report;
        _time = options.Time;
        _checkpointInterval = options.CheckpointInterval;
        _retryInterval = options.RetryInterval;
        _lastCheckpoint = _time.GetTimestamp();
        _connection = connection;
        _db = connection.Handle ?? throw new InvalidOperationException("the save connection is not open");
        _values = values;
        _checksum = SaveChecksum.Of(values);
        _lock = saveLock;
        _log = log;
        _begin = Prepare("BEGIN IMMEDIATE");
        _commit = Prepare("COMMIT");
        _rollback = Prepare("ROLLBACK");
        _upsert = Prepare($"INSERT INTO {Table} (key, value) VALUES (?1, ?2) ON CONFLICT(key) DO UPDATE SET value = excluded.value");
        _delete = Prepare($"DELETE FROM {Table} WHERE key = ?1");
        _wipe = Prepare($"DELETE FROM {Table}");
        // Under synchronous=NORMAL a checkpoint syncs the journal before it copies and the save
        // file after: what it covers survives a power cut.
        _checkpoint = Prepare("PRAGMA wal_checkpoint(FULL)");
        _truncate = Prepare("PRAGMA wal_checkpoint(TRUNCATE)");
    }

    /// <summary>The full path of the save file.</summary>
    public string Path { get; }

    /// <summary>What opening did: loaded, created, restored from a backup or started fresh, with the files involved.</summary>
    public SaveOpenReport OpenReport { get; }

    /// <summary>How many keys the store holds.</summary>
    public int Count
    {
        get
        {
            ThrowIfDisposed();
            return _values.Count;
        }
    }

    /// <summary>True when something was written since the last successful <see cref="Commit"/>.</summary>
    public bool HasPendingChanges => _pendingWipe || _pendingSets.Count > 0 || _pendingDeletes.Count > 0;

    public int GetInt(string key, int defaultValue = 0)
    {
        ThrowIfDisposed();
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out var value) ? value : defaultValue;
    }

    public int Revision { get; private set; }

    public void SetInt(string key, int value)
    {
        ThrowIfDisposed();
        ArgumentNullException.ThrowIfNull(key);
        if (key == SaveChecksum.Key)
            throw new ArgumentException("that key is the save's own", nameof(key));
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_values, key, out var existed);
        if (existed && slot == value)
            return;
        var keyPart = SaveChecksum.KeyPart(key);
        if (existed)
            _checksum = unchecked(_checksum - SaveChecksum.Of(keyPart, slot));
        _checksum = unchecked(_checksum + SaveChecksum.Of(keyPart, value));
        slot = value;
        Revision++;
        if (_pendingDeletes.Count > 0)
            _pendingDeletes.Remove(key);
        _pendingSets[key] = value;
    }

    public bool HasKey(string key)
    {
        ThrowIfDisposed();
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ThrowIfDisposed();
        ArgumentNullException.ThrowIfNull(key);
        if (!_values.Remove(key, out var old))
            return;
        _checksum = unchecked(_checksum - SaveChecksum.Of(key, old));
        Revision++;
        _pendingSets.Remove(key);
        // After a pending wipe the row is not on disk any more.
        if (!_pendingWipe)
            _pendingDeletes.Add(key);
    }

    public void DeleteAll()
    {
        ThrowIfDisposed();
        if (_values.Count == 0)
            return;
        _values.Clear();
        _checksum = SaveChecksum.Empty;
        Revision++;
        _pendingSets.Clear();
        _pendingDeletes.Clear();
        _pendingWipe = true;
    }

    /// <summary>True while a requested checkpoint has not run yet.</summary>
    public bool IsCheckpointRequested => _checkpointRequested;

    /// <summary>
    /// Asks for a checkpoint with full syncs at the end of this frame's <see cref="Commit"/>, for a
    /// moment the player must not lose to a power cut (something bought or opened). Cheap to call.
    /// </summary>
    public void RequestCheckpoint()
    {
        ThrowIfDisposed();
        _checkpointRequested = true;
    }

    /// <summary>Whether writes reach the disk now; see <see cref="HealthChanged"/>.</summary>
    public SaveHealth Health { get; private set; } = SaveHealth.Writing;

    /// <summary>Raised on the main thread, in a commit, when writes start failing, fail for another reason, or work again.</summary>
    public event Action<SaveHealth>? HealthChanged;

    /// <summary>True while a failed write waits for its next try: a <see cref="Commit"/> now does nothing.</summary>
    public bool IsWaitingToRetry => _commitFailing && _time.GetTimestamp() < _retryAt;

    /// <summary>
    /// Writes every pending change in one transaction; does nothing when nothing changed. When the
    /// write fails (a full disk, say) the changes stay pending and in memory, one error line is
    /// logged, <see cref="Health"/> says why, and a later call tries again, no sooner than
    /// <see cref="SaveOptions.RetryInterval"/> after the failure and after a checkpoint that lets the
    /// journal start over: <see cref="HasPendingChanges"/> stays true until then. Once writes work
    /// again each commit also empties the journal into the save file (on a disk that just ran full,
    /// a growing journal would fill it again), and <see cref="Health"/> says so after
    /// <see cref="RecoveryQuiet"/> retry intervals without a failure: a disk at its limit fails
    /// now and then, and the player is not told every time.
    /// Then runs the checkpoint when one was requested or the interval has passed. Called once per
    /// frame; allocates nothing.
    /// </summary>
    public void Commit()
    {
        ThrowIfDisposed();
        if (HasPendingChanges)
        {
            if (IsWaitingToRetry)
                return;
            if (_commitFailing)
                TruncateJournal();
            if (!WritePending())
                return;
        }
        if (Health.Failing && !_commitFailing)
            Recover();
        if (_checkpointRequested || (_unsynced && _time.GetElapsedTime(_lastCheckpoint) >= _checkpointInterval))
            RunCheckpoint();
    }

    /// <summary>Retry intervals without a failed write before the store says it writes again.</summary>
    public const int RecoveryQuiet = 3;

    void Recover()
    {
        if (_unsynced)
            TruncateJournal();
        if (_time.GetElapsedTime(_writingSince) < _retryInterval * RecoveryQuiet)
            return;
        _log.Info($"the save {Path} is written again");
        SetHealth(SaveHealth.Writing);
    }

    bool WritePending()
    {
        try
        {
            Step(_begin);
            if (_pendingWipe)
                Step(_wipe);
            foreach (var key in _pendingDeletes)
            {
                BindKey(_delete, key);
                Step(_delete);
            }
            foreach (var (key, value) in _pendingSets)
            {
                BindKey(_upsert, key);
                Check(raw.sqlite3_bind_int(_upsert, 2, value));
                Step(_upsert);
            }
            BindKey(_upsert, SaveChecksum.Key);
            Check(raw.sqlite3_bind_int(_upsert, 2, unchecked((int)_checksum)));
            Step(_upsert);
            Step(_commit);
        }
        catch (SqliteException e)
        {
            if (raw.sqlite3_get_autocommit(_db) == 0)
            {
                raw.sqlite3_step(_rollback);
                raw.sqlite3_reset(_rollback);
            }
            _retryAt = _time.GetTimestamp() + (long)(_retryInterval.TotalSeconds * _time.TimestampFrequency);
            var health = OpenReport.WriteBlocker is { } blocker ? new SaveHealth { Problem = SaveWriteProblem.Other, Detail = blocker } : HealthOf(e);
            if (health.Problem != Health.Problem)
            {
                _log.Error($"the save {Path} cannot be written ({e.Message}); the changes are kept and written again in {_retryInterval.TotalSeconds:0.#} s");
                SetHealth(health);
            }
            _commitFailing = true;
            return false;
        }
        _pendingWipe = false;
        _pendingSets.Clear();
        _pendingDeletes.Clear();
        _unsynced = true;
        if (_commitFailing)
        {
            _commitFailing = false;
            _writingSince = _time.GetTimestamp();
        }
        return true;
    }

    static SaveHealth HealthOf(SqliteException e) => new()
    {
        Problem = e.SqliteErrorCode switch
        {
            raw.SQLITE_FULL => SaveWriteProblem.DiskFull,
            raw.SQLITE_READONLY or raw.SQLITE_PERM => SaveWriteProblem.ReadOnly,
            _ => SaveWriteProblem.Other,
        },
        Detail = $"the save file cannot be written ({e.Message.TrimEnd('.')})",
    };

    void SetHealth(SaveHealth health)
    {
        Health = health;
        HealthChanged?.Invoke(health);
    }

    /// <summary>
    /// Copies the journal into the save file and empties it before a write that failed is tried
    /// again: on a full disk, the journal's space is what the next commit needs.
    /// </summary>
    void TruncateJournal()
    {
        var rc = raw.sqlite3_step(_truncate);
        var busy = rc == raw.SQLITE_ROW ? raw.sqlite3_column_int(_truncate, 0) : 1;
        raw.sqlite3_reset(_truncate);
        // What it covered now survives a power cut; failing says nothing new: the commit's own error is what counts.
        if (busy == 0)
            _unsynced = false;
    }

    /// <summary>
    /// Commits, then copies the journal into the save file with full syncs, so that what was
    /// written survives a power cut as well. Slow (disk syncs): for the moments that matter;
    /// in a frame, prefer <see cref="RequestCheckpoint"/>.
    /// </summary>
    public void Checkpoint()
    {
        ThrowIfDisposed();
        if (HasPendingChanges && !WritePending())
        {
            // The last chance before closing, whatever the retry interval: a full disk often has
            // room once the journal is emptied into the save file.
            TruncateJournal();
            if (!WritePending())
                return;
        }
        RunCheckpoint();
    }

    void RunCheckpoint()
    {
        _checkpointRequested = false;
        // A failed checkpoint is tried again after another interval, not in every frame.
        _lastCheckpoint = _time.GetTimestamp();
        if (!_unsynced)
            return;
        var rc = raw.sqlite3_step(_checkpoint);
        // The row is (busy, journal frames, frames copied); busy means it could not finish.
        var busy = rc == raw.SQLITE_ROW ? raw.sqlite3_column_int(_checkpoint, 0) : 0;
        raw.sqlite3_reset(_checkpoint);
        if (rc == raw.SQLITE_ROW && busy == 0)
        {
            _unsynced = false;
            if (_checkpointFailing)
            {
                _checkpointFailing = false;
                _log.Info($"the save {Path} is checkpointed again");
            }
            return;
        }
        if (!_checkpointFailing)
        {
            var why = rc == raw.SQLITE_ROW ? "the journal is busy" : raw.sqlite3_errmsg(_db).utf8_to_string();
            _log.Error($"the save {Path} cannot be checkpointed ({why}); its last writes survive the game being killed but not yet a power cut");
        }
        _checkpointFailing = true;
    }

    /// <summary>The <see cref="SaveDigest"/> of what the store holds now (pending writes included). Allocates.</summary>
    public ulong Digest()
    {
        ThrowIfDisposed();
        return SaveDigest.Of(_values);
    }

    /// <summary>A copy of every key and value the store holds now.</summary>
    internal Dictionary<string, int> CopyValues()
    {
        ThrowIfDisposed();
        return new Dictionary<string, int>(_values, StringComparer.Ordinal);
    }

    /// <summary>
    /// Replaces every key with <paramref name="values"/> in one transaction and checkpoints; when
    /// that fails, the save and the store are as they were.
    /// </summary>
    /// <exception cref="SaveTransferException">The save cannot be written.</exception>
    internal void ReplaceAll(IReadOnlyDictionary<string, int> values)
    {
        ThrowIfDisposed();
        Commit();
        if (HasPendingChanges)
            throw new SaveTransferException($"the save {Path} cannot be written, so it was not replaced");
        try
        {
            using var transaction = _connection.BeginTransaction();
            using (var wipe = _connection.CreateCommand())
            {
                wipe.Transaction = transaction;
                wipe.CommandText = $"DELETE FROM {Table}";
                wipe.ExecuteNonQuery();
            }
            using (var insert = _connection.CreateCommand())
            {
                insert.Transaction = transaction;
                insert.CommandText = $"INSERT INTO {Table} (key, value) VALUES ($key, $value)";
                var key = insert.Parameters.Add("$key", SqliteType.Text);
                var value = insert.Parameters.Add("$value", SqliteType.Integer);
                foreach (var (k, v) in values)
                {
                    key.Value = k;
                    value.Value = v;
                    insert.ExecuteNonQuery();
                }
                key.Value = SaveChecksum.Key;
                value.Value = unchecked((int)SaveChecksum.Of(values));
                insert.ExecuteNonQuery();
            }
            transaction.Commit();
        }
        catch (SqliteException e)
        {
            throw new SaveTransferException($"the save {Path} cannot be written ({e.Message}), so it was not replaced", inner: e);
        }
        _values.Clear();
        foreach (var (k, v) in values)
            _values[k] = v;
        _checksum = SaveChecksum.Of(_values);
        Revision++;
        _unsynced = true;
        RunCheckpoint();
    }

    /// <summary>
    /// Commits what is pending, checkpoints with full syncs, closes the file and lets another copy of
    /// the game open it. Safe twice.
    /// </summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        Checkpoint();
        if (HasPendingChanges)
            _log.Error($"the last changes to the save {Path} are lost: they could not be written before closing");
        _disposed = true;
        _begin.Dispose();
        _commit.Dispose();
        _rollback.Dispose();
        _upsert.Dispose();
        _delete.Dispose();
        _wipe.Dispose();
        _checkpoint.Dispose();
        _truncate.Dispose();
        _connection.Dispose();
        _lock.Dispose();
    }

    sqlite3_stmt Prepare(string sql)
    {
        Check(raw.sqlite3_prepare_v2(_db, sql, out var statement));
        return statement;
    }

    void BindKey(sqlite3_stmt statement, string key)
    {
        // An empty span would bind NULL, not ''.
        Check(key.Length == 0
            ? raw.sqlite3_bind_text(statement, 1, string.Empty)
            : raw.sqlite3_bind_text16(statement, 1, key.AsSpan()));
    }

    void Step(sqlite3_stmt statement)
    {
        var rc = raw.sqlite3_step(statement);
        if (rc == raw.SQLITE_DONE)
        {
            raw.sqlite3_reset(statement);
            return;
        }
        var error = new SqliteException(raw.sqlite3_errmsg(_db).utf8_to_string(), rc, raw.sqlite3_extended_errcode(_db));
        raw.sqlite3_reset(statement);
        throw error;
    }

    void Check(int rc)
    {
        if (rc != raw.SQLITE_OK)
            SqliteException.ThrowExceptionForRC(rc, _db);
    }

    void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);
}
