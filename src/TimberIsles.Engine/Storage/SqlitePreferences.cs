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
/// killed; <see cref="Checkpoint"/> also forces it to the disk for moments that matter.
/// Main thread only.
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

    bool _commitFailing;
    bool _disposed;

    SqlitePreferences(string path, SqliteConnection connection, Dictionary<string, int> values, SaveLock saveLock, ILog log)
    {
        Path = path;
        _connection = connection;
        _db = connection.Handle ?? throw new InvalidOperationException("the save connection is not open");
        _values = values;
        _lock = saveLock;
        _log = log;
        _begin = Prepare("BEGIN IMMEDIATE");
        _commit = Prepare("COMMIT");
        _rollback = Prepare("ROLLBACK");
        _upsert = Prepare($"INSERT INTO {Table} (key, value) VALUES (?1, ?2) ON CONFLICT(key) DO UPDATE SET value = excluded.value");
        _delete = Prepare($"DELETE FROM {Table} WHERE key = ?1");
        _wipe = Prepare($"DELETE FROM {Table}");
    }

    /// <summary>The full path of the save file.</summary>
    public string Path { get; }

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

    public void SetInt(string key, int value)
    {
        ThrowIfDisposed();
        ArgumentNullException.ThrowIfNull(key);
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_values, key, out var existed);
        if (existed && slot == value)
            return;
        slot = value;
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
        if (!_values.Remove(key))
            return;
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
        _pendingSets.Clear();
        _pendingDeletes.Clear();
        _pendingWipe = true;
    }

    /// <summary>
    /// Writes every pending change in one transaction; does nothing when nothing changed. When the
    /// write fails (a full disk, say) the changes stay pending and in memory, one error line is
    /// logged, and the next call tries again: <see cref="HasPendingChanges"/> stays true.
    /// </summary>
    public void Commit()
    {
        ThrowIfDisposed();
        if (!HasPendingChanges)
            return;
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
            Step(_commit);
        }
        catch (SqliteException e)
        {
            if (raw.sqlite3_get_autocommit(_db) == 0)
            {
                raw.sqlite3_step(_rollback);
                raw.sqlite3_reset(_rollback);
            }
            if (!_commitFailing)
                _log.Error($"the save {Path} cannot be written ({e.Message}); the changes are kept and written again at the end of the next frame");
            _commitFailing = true;
            return;
        }
        _pendingWipe = false;
        _pendingSets.Clear();
        _pendingDeletes.Clear();
        if (_commitFailing)
        {
            _commitFailing = false;
            _log.Info($"the save {Path} is written again");
        }
    }

    /// <summary>
    /// Commits, then copies the journal into the save file with full syncs, so that what was
    /// written survives a power cut as well. Slow (disk syncs): for the moments that matter.
    /// </summary>
    public void Checkpoint()
    {
        Commit();
        if (HasPendingChanges)
            return;
        try
        {
            using var command = _connection.CreateCommand();
            command.CommandText = "PRAGMA synchronous = FULL; PRAGMA wal_checkpoint(FULL); PRAGMA synchronous = NORMAL;";
            command.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            _log.Error($"the save {Path} cannot be checkpointed ({e.Message})");
        }
    }

    /// <summary>Commits what is pending, closes the file and lets another copy of the game open it. Safe twice.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        Commit();
        if (HasPendingChanges)
            _log.Error($"the last changes to the save {Path} are lost: they could not be written before closing");
        _disposed = true;
        _begin.Dispose();
        _commit.Dispose();
        _rollback.Dispose();
        _upsert.Dispose();
        _delete.Dispose();
        _wipe.Dispose();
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
