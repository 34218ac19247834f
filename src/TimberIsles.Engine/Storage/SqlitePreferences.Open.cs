using System.Globalization;
using Microsoft.Data.Sqlite;
using SQLitePCL;
using TimberIsles.Engine.Diagnostics;

namespace TimberIsles.Engine.Storage;

public sealed partial class SqlitePreferences
{
    /// <summary>
    /// Opens the save at <paramref name="path"/>, creating its folder and file when missing, with the
    /// default <see cref="SaveOptions"/>. See <see cref="Open(string, ILog, SaveOptions)"/>.
    /// </summary>
    /// <exception cref="SaveInUseException">Another running copy of the game holds the save.</exception>
    /// <exception cref="IOException">The folder cannot be written, or a damaged save cannot be moved aside.</exception>
    public static SqlitePreferences Open(string path, ILog log) => Open(path, log, SaveOptions.Default);

    /// <summary>
    /// Opens the save at <paramref name="path"/>, creating its folder and file when missing.
    /// Before anything is written, a save that holds keys is copied to
    /// <c>backups/save-YYYYMMDD-HHMMSS.db</c> beside it, and only the newest
    /// <see cref="SaveOptions.BackupsKept"/> backups are kept. A file that cannot be read as a save is
    /// moved aside to <c>save.db.damaged-YYYYMMDD-HHMMSS</c> (with its journal files) and never
    /// overwritten; the newest backup that passes the same checks is restored in its place, or, when
    /// none does, a fresh save is started. Either way a warning goes to <paramref name="log"/> and
    /// <see cref="OpenReport"/> tells what happened.
    /// </summary>
    /// <exception cref="SaveInUseException">Another running copy of the game holds the save.</exception>
    /// <exception cref="IOException">The folder cannot be written, or a damaged save cannot be moved aside.</exception>
    public static SqlitePreferences Open(string path, ILog log, SaveOptions options)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(options);
        options.Validate();
        path = System.IO.Path.GetFullPath(path);
        var dir = System.IO.Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir))
            Directory.CreateDirectory(dir);

        // Take the lock before looking at the file, so that a save another copy is writing is never moved.
        var saveLock = SaveLock.Acquire(path);
        try
        {
            var (connection, values, report) = Load(path, log, options);
            try
            {
                // The file now at the path may be another than the one locked: a restored backup or a fresh save.
                saveLock.HoldFile(replaced: report.MovedAsidePath is not null);
            }
            catch
            {
                connection.Dispose();
                throw;
            }
            if (!string.Equals(Pragma(connection, "journal_mode"), "wal", StringComparison.OrdinalIgnoreCase) && connection.Handle is { } handle && raw.sqlite3_db_readonly(handle, "main") == 0)
                log.Warning($"the save {path} cannot use a write-ahead journal here; every frame's commit will be slower");
            var store = new SqlitePreferences(path, connection, values, saveLock, log, options, report);
            // One write at once (the checksum, which also gives a save from before it one): a save
            // that cannot be written is known before play starts, not after.
            store.WritePending();
            return store;
        }
        catch
        {
            saveLock.Dispose();
            throw;
        }
    }

    internal static SqlitePreferences Open(string path, ILog log, Func<DateTime> clock) =>
        Open(path, log, SaveOptions.Default with { Time = new WallClock(clock) });

    /// <summary>
    /// Reads the last committed state of a save without the lock and without changing it (SQLite's
    /// own locking gives a consistent read while the game writes); null with the problem when it
    /// cannot be read.
    /// </summary>
    public static Dictionary<string, int>? ReadCommitted(string path, out string? problem)
    {
        var (connection, values, _, inspectProblem) = Inspect(path, readOnly: true);
        connection?.Dispose();
        problem = inspectProblem;
        return values;
    }

    /// <summary>Loads the save, backing it up first, or puts a backup or a fresh save in place of an unreadable one. The lock is held.</summary>
    static (SqliteConnection Connection, Dictionary<string, int> Values, SaveOpenReport Report) Load(string path, ILog log, SaveOptions options)
    {
        var now = options.Time.GetLocalNow().DateTime;
        var existed = File.Exists(path);
        if (JournalProblem(path) is { } journalProblem)
        {
            // SQLite cannot work beside it, but the save itself may still read as it was closed.
            if (existed && ReadOnlyCopy(path) is { } asItWas)
            {
                log.Warning($"the save {path} can only be read ({journalProblem}); nothing will be saved");
                return (asItWas.Connection, asItWas.Values, new SaveOpenReport { Outcome = SaveOpenOutcome.Loaded, SavePath = path, WriteBlocker = journalProblem });
            }
            throw new SaveUnavailableException(path, journalProblem);
        }
        var (connection, values, fresh, problem) = Inspect(path, readOnly: false, out var hasChecksum, out var unavailable);
        if (unavailable != 0)
        {
            if (unavailable == raw.SQLITE_CANTOPEN && existed && ReadOnlyCopy(path) is { } readable)
            {
                log.Warning($"the save {path} can only be read here ({problem}); nothing will be saved");
                return (readable.Connection, readable.Values, new SaveOpenReport { Outcome = SaveOpenOutcome.Loaded, SavePath = path });
            }
            throw new SaveUnavailableException(path, problem!);
        }
        // A save the game left empty carries the checksum of no keys. One that holds nothing without
        // it (cut to nothing, or its rows deleted) while backups of it exist has lost what they hold.
        if (connection is not null && existed && values!.Count == 0 && !hasChecksum && ListBackups(path).Count > 0)
        {
            connection.Dispose();
            connection = null;
            problem = fresh ? "it is empty (no table), though backups of it exist" : "it holds no keys, though backups of it exist";
        }
        if (connection is not null)
        {
            var backup = values!.Count > 0 ? TryBackUp(connection, path, now, log) : null;
            problem = Prepare(connection, fresh, hasChecksum ? null : values);
            if (problem is null)
            {
                if (backup is not null)
                    RemoveOldBackups(path, backup, options.BackupsKept, log);
                var outcome = values.Count > 0 ? SaveOpenOutcome.Loaded : SaveOpenOutcome.Created;
                return (connection, values, new SaveOpenReport { Outcome = outcome, SavePath = path, BackupPath = backup });
            }
            connection.Dispose();
            // The save read well: what failed is the file system, and the save stays where it is.
            throw new SaveUnavailableException(path, problem);
        }

        var movedTo = MoveAside(path, now);
        var skipped = new List<string>();
        foreach (var candidate in ListBackups(path))
        {
            var restored = TryRestore(candidate, path, out var backupProblem);
            if (restored is null)
            {
                log.Warning($"the backup {candidate} cannot be read either ({backupProblem}); it is skipped");
                skipped.Add(candidate);
                continue;
            }
            log.Warning($"the save {path} cannot be read ({problem}); it was moved to {movedTo} and the backup {candidate} was restored in its place");
            return (restored.Value.Connection, restored.Value.Values, new SaveOpenReport
            {
                Outcome = SaveOpenOutcome.Restored,
                SavePath = path,
                MovedAsidePath = movedTo,
                Problem = problem,
                RestoredFrom = candidate,
                SkippedBackups = skipped,
            });
        }

        log.Warning($"the save {path} cannot be read ({problem}); it was moved to {movedTo}; there is no good backup, so a fresh save was started");
        var (freshConnection, freshValues, _, freshProblem) = Inspect(path, readOnly: false);
        freshProblem ??= Prepare(freshConnection!, fresh: true);
        if (freshProblem is not null)
        {
            freshConnection?.Dispose();
            throw new IOException($"a fresh save cannot be started at {path}: {freshProblem}");
        }
        return (freshConnection!, freshValues!, new SaveOpenReport
        {
            Outcome = SaveOpenOutcome.StartedFresh,
            SavePath = path,
            MovedAsidePath = movedTo,
            Problem = problem,
            SkippedBackups = skipped,
        });
    }

    /// <summary>
    /// A save SQLite cannot open for writing, nor make its journal's index for (a read-only file
    /// system), read as a file nothing changes: exact when it was closed cleanly, which leaves no
    /// journal. With a journal that holds frames, reading without it would lose them: null.
    /// </summary>
    static (SqliteConnection Connection, Dictionary<string, int> Values)? ReadOnlyCopy(string path)
    {
        var journal = new FileInfo(path + "-wal");
        if (journal.Exists && journal.Length > 0)
            return null;
        var (connection, values, fresh, problem) = Inspect(path, readOnly: true, out _, out _, immutable: true);
        if (problem is not null || fresh)
        {
            connection?.Dispose();
            return null;
        }
        return (connection!, values!);
    }

    static string ImmutableConnectionString(string path) => new SqliteConnectionStringBuilder
    {
        DataSource = new Uri(path).AbsoluteUri + "?immutable=1",
        Mode = SqliteOpenMode.ReadOnly,
        Pooling = false,
    }.ToString();

    static string ConnectionString(string path, bool readOnly) => new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = readOnly ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWriteCreate,
        // A pooled connection would keep the file open after Dispose.
        Pooling = false,
    }.ToString();

    /// <summary>
    /// Opens the file and runs the read-only checks, leaving it as it was found; on any problem closes
    /// it again and says what was wrong. <c>Fresh</c> means it holds no table yet.
    /// </summary>
    static (SqliteConnection? Connection, Dictionary<string, int>? Values, bool Fresh, string? Problem) Inspect(string path, bool readOnly) =>
        Inspect(path, readOnly, out _, out _);

    /// <param name="unavailable">SQLite's error when the file could not be read for a reason that is no damage of it (the problem says which), otherwise 0.</param>
    static (SqliteConnection? Connection, Dictionary<string, int>? Values, bool Fresh, string? Problem) Inspect(string path, bool readOnly, out bool hasChecksum, out int unavailable, bool immutable = false)
    {
        hasChecksum = false;
        unavailable = 0;
        var connection = new SqliteConnection(immutable ? ImmutableConnectionString(path) : ConnectionString(path, readOnly));
        string? problem;
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        try
        {
            connection.Open();
            // Until the file has passed, closing must not fold the journal into it (SQLite does that
            // on the last close, then deletes the journal): a damaged save goes aside as it was found.
            if (!readOnly && !immutable)
                SetCheckpointOnClose(connection, false);
            // Read-only checks only: a file that is not ours must not be changed before it is moved aside.
            var fresh = false;
            problem = CheckIntegrity(connection) ?? CheckSchema(connection, out fresh);
            if (problem is null && !fresh)
            {
                var id = ApplicationId(connection);
                hasChecksum = id == SaveChecksum.ApplicationId;
                problem = id is not (0 or SaveChecksum.ApplicationId)
                    ? $"its header names another application ({id:x8})"
                    : ReadAll(connection, values, hasChecksum);
            }
            if (problem is null)
                return (connection, values, fresh, null);
        }
        catch (SqliteException e)
        {
            problem = e.Message;
            unavailable = IsDamage(e) ? 0 : e.SqliteErrorCode;
        }
        connection.Dispose();
        return (null, null, false, problem);
    }

    /// <summary>
    /// Whether SQLite's error says the file itself is bad. A full disk, a file the system will not
    /// open or write, a lock or an I/O error say nothing about the save, which must then stay where it is.
    /// </summary>
    static bool IsDamage(SqliteException e) => e.SqliteErrorCode is raw.SQLITE_CORRUPT or raw.SQLITE_NOTADB or raw.SQLITE_FORMAT or raw.SQLITE_ERROR or raw.SQLITE_MISMATCH;

    /// <summary>A journal beside the save that is a folder, a device or a link to one keeps SQLite from working; it is no damage of the save.</summary>
    static string? JournalProblem(string path)
    {
        foreach (var suffix in JournalSuffixes)
        {
            var kind = FileKind.Of(path + suffix);
            if (kind is not (FileKindOf.Missing or FileKindOf.Regular))
                return $"the file {System.IO.Path.GetFileName(path + suffix)} beside the save is {(kind == FileKindOf.Directory ? "a folder" : "a device, FIFO or socket")}: remove it and start the game again";
        }
        return null;
    }

    /// <summary>Makes an inspected file ready for the store's writes; says what went wrong, if anything.</summary>
    /// <param name="adopt">A save from before the checksum, given the mark and its checksum here; null when it has them.</param>
    static string? Prepare(SqliteConnection connection, bool fresh, IReadOnlyDictionary<string, int>? adopt = null)
    {
        try
        {
            Execute(connection, "PRAGMA journal_mode = WAL");
            Execute(connection, "PRAGMA synchronous = NORMAL");
            if (fresh)
            {
                using var transaction = connection.BeginTransaction();
                Execute(connection, CreateTableSql, transaction);
                Mark(connection, transaction, SaveChecksum.Empty);
                transaction.Commit();
            }
            else if (adopt is not null)
            {
                Adopt(connection, adopt);
            }
            SetCheckpointOnClose(connection, true);
            return null;
        }
        catch (SqliteException e)
        {
            return e.Message;
        }
    }

    /// <summary>The mark and the checksum in one transaction: a save is never marked without its checksum.</summary>
    static void Adopt(SqliteConnection connection, IReadOnlyDictionary<string, int> values)
    {
        try
        {
            using var transaction = connection.BeginTransaction();
            Mark(connection, transaction, SaveChecksum.Of(values));
            transaction.Commit();
        }
        catch (SqliteException)
        {
            // A save that cannot be written stays as it was; the store's first write says why.
        }
    }

    static void Mark(SqliteConnection connection, SqliteTransaction transaction, uint checksum)
    {
        Execute(connection, $"PRAGMA application_id = {SaveChecksum.ApplicationId}", transaction);
        Execute(connection, $"INSERT INTO {Table} (key, value) VALUES ('{SaveChecksum.Key}', {unchecked((int)checksum)}) ON CONFLICT(key) DO UPDATE SET value = excluded.value", transaction);
    }

    static void SetCheckpointOnClose(SqliteConnection connection, bool on)
    {
        var rc = raw.sqlite3_db_config(connection.Handle, raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, on ? 0 : 1, out _);
        SqliteException.ThrowExceptionForRC(rc, connection.Handle);
    }

    static string? CheckIntegrity(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA integrity_check";
        using var reader = command.ExecuteReader();
        if (!reader.Read())
            return "the integrity check gives no answer";
        var first = reader.IsDBNull(0) ? "" : reader.GetString(0);
        return first == "ok" ? null : "the integrity check fails: " + first;
    }

    /// <summary>How the game creates its table; a save whose schema is anything else is not the game's.</summary>
    const string CreateTableSql = $"CREATE TABLE {Table} (key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL) WITHOUT ROWID";

    /// <summary>
    /// Accepts an empty database (a fresh save) or one holding exactly our table as the game creates
    /// it: no other table, no index, view or trigger (which would run inside the game's own commits)
    /// and no column, default or constraint of another kind.
    /// </summary>
    static string? CheckSchema(SqliteConnection connection, out bool fresh)
    {
        fresh = false;
        var others = new List<string>();
        var ours = false;
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT type, name, sql FROM sqlite_master";
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                var type = reader.GetString(0);
                var name = reader.GetString(1);
                var sql = reader.IsDBNull(2) ? "" : reader.GetString(2);
                if (type == "table" && name == Table && sql == CreateTableSql)
                    ours = true;
                else if (type == "table" && name == Table)
                    return $"its table {Table} is not the game's ({sql})";
                else
                    others.Add($"{type} \"{name}\"");
            }
        }
        if (others.Count > 0)
            return "it holds what the game never makes: " + string.Join(", ", others);
        fresh = !ours;
        return null;
    }

    /// <param name="marked">The save says it keeps a checksum (its header's application id): then the checksum must be there.</param>
    static string? ReadAll(SqliteConnection connection, Dictionary<string, int> values, bool marked)
    {
        long? stored = null;
        using (var command = connection.CreateCommand())
        {
            command.CommandText = $"SELECT key, value, typeof(key), typeof(value) FROM {Table}";
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                if (reader.GetString(2) != "text")
                    return $"a key is stored as {reader.GetString(2)}, not as text";
                var key = reader.GetString(0);
                if (reader.GetString(3) != "integer")
                    return key == SaveChecksum.Key
                        ? "its checksum is not a number"
                        : $"the value of key \"{key}\" is stored as {reader.GetString(3)}, not as an integer";
                var value = reader.GetInt64(1);
                if (key == SaveChecksum.Key)
                {
                    stored = value;
                    continue;
                }
                if (value is < int.MinValue or > int.MaxValue)
                    return $"the value of key \"{key}\" ({value}) does not fit 32 bits";
                values[key] = (int)value;
            }
        }
        // A save written before the checksum existed has none (nor the mark); it is given both when opened.
        if (stored is null)
            return marked ? "its checksum is missing: rows were deleted or changed outside the game" : null;
        if (stored != unchecked((int)SaveChecksum.Of(values)))
            return "its keys and values do not match the checksum it was saved with: it was changed or damaged outside the game";
        return null;
    }

    static long ApplicationId(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA application_id";
        return command.ExecuteScalar() is long id ? id : 0;
    }

    static void Execute(SqliteConnection connection, string sql, SqliteTransaction? transaction = null)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    static string? Pragma(SqliteConnection connection, string name)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA " + name;
        return command.ExecuteScalar() as string;
    }

    /// <summary>
    /// Renames the save and its journal files to the first free <c>.damaged-STAMP[-N]</c> name;
    /// a rename never replaces an existing file.
    /// </summary>
    static string MoveAside(string path, DateTime now)
    {
        var stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{path}.damaged-{stamp}";
        for (var n = 2; Taken(target); n++)
            target = $"{path}.damaged-{stamp}-{n}";
        try
        {
            if (File.Exists(path))
                File.Move(path, target, overwrite: false);
            foreach (var suffix in JournalSuffixes)
            {
                if (File.Exists(path + suffix))
                    File.Move(path + suffix, target + suffix, overwrite: false);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"the save {path} cannot be read and cannot be moved aside to {target}: {e.Message}", e);
        }
        return target;

        static bool Taken(string candidate)
        {
            if (File.Exists(candidate) || Directory.Exists(candidate))
                return true;
            foreach (var suffix in JournalSuffixes)
            {
                if (File.Exists(candidate + suffix))
                    return true;
            }
            return false;
        }
    }

    internal static readonly string[] JournalSuffixes = ["-wal", "-shm", "-journal"];
}
