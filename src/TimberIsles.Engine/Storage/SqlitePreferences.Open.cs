using System.Globalization;
using Microsoft.Data.Sqlite;
using SQLitePCL;
using TimberIsles.Engine.Diagnostics;

namespace TimberIsles.Engine.Storage;

public sealed partial class SqlitePreferences
{
    /// <summary>
    /// Opens the save at <paramref name="path"/>, creating its folder and file when missing.
    /// A file that cannot be read as a save is moved aside to <c>save.db.damaged-YYYYMMDD-HHMMSS</c>
    /// (with its journal files), one warning naming both paths goes to <paramref name="log"/>, and a
    /// fresh save is started: the old copy is never overwritten.
    /// </summary>
    /// <exception cref="SaveInUseException">Another running copy of the game holds the save.</exception>
    /// <exception cref="IOException">The folder cannot be written, or a damaged save cannot be moved aside.</exception>
    public static SqlitePreferences Open(string path, ILog log) => Open(path, log, static () => DateTime.Now);

    internal static SqlitePreferences Open(string path, ILog log, Func<DateTime> clock)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(log);
        path = System.IO.Path.GetFullPath(path);
        var dir = System.IO.Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir))
            Directory.CreateDirectory(dir);

        // Take the lock before looking at the file, so that a save another copy is writing is never moved.
        var saveLock = SaveLock.Acquire(path);
        try
        {
            var (connection, values, problem) = TryLoad(path);
            if (connection is null)
            {
                var movedTo = MoveAside(path, clock());
                log.Warning($"the save {path} cannot be read ({problem}); it was moved to {movedTo} and a fresh save was started");
                (connection, values, problem) = TryLoad(path);
                if (connection is null)
                    throw new IOException($"a fresh save cannot be started at {path}: {problem}");
            }
            if (!string.Equals(Pragma(connection, "journal_mode"), "wal", StringComparison.OrdinalIgnoreCase))
                log.Warning($"the save {path} cannot use a write-ahead journal here; every frame's commit will be slower");
            return new SqlitePreferences(path, connection, values!, saveLock, log);
        }
        catch
        {
            saveLock.Dispose();
            throw;
        }
    }

    static string ConnectionString(string path) => new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = SqliteOpenMode.ReadWriteCreate,
        // A pooled connection would keep the file open after Dispose.
        Pooling = false,
    }.ToString();

    /// <summary>Opens and checks the file; on any problem closes it again and says what was wrong.</summary>
    static (SqliteConnection? Connection, Dictionary<string, int>? Values, string? Problem) TryLoad(string path)
    {
        var connection = new SqliteConnection(ConnectionString(path));
        string? problem;
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        try
        {
            connection.Open();
            // Until the file has passed, closing must not fold the journal into it (SQLite does that
            // on the last close, then deletes the journal): a damaged save goes aside as it was found.
            SetCheckpointOnClose(connection, false);
            // Read-only checks first: a file that is not ours must not be changed before it is moved aside.
            var fresh = false;
            problem = CheckIntegrity(connection) ?? CheckSchema(connection, out fresh);
            if (problem is null && !fresh)
                problem = ReadAll(connection, values);
            if (problem is null)
            {
                Execute(connection, "PRAGMA journal_mode = WAL");
                Execute(connection, "PRAGMA synchronous = NORMAL");
                if (fresh)
                    Execute(connection, $"CREATE TABLE {Table} (key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL) WITHOUT ROWID");
                SetCheckpointOnClose(connection, true);
                return (connection, values, null);
            }
        }
        catch (SqliteException e)
        {
            problem = e.Message;
        }
        connection.Dispose();
        return (null, null, problem);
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

    /// <summary>Accepts an empty database (a fresh save) or one holding exactly our table.</summary>
    static string? CheckSchema(SqliteConnection connection, out bool fresh)
    {
        fresh = false;
        var tables = new List<string>();
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT name FROM sqlite_master WHERE type IN ('table', 'view') AND name NOT LIKE 'sqlite!_%' ESCAPE '!'";
            using var reader = command.ExecuteReader();
            while (reader.Read())
                tables.Add(reader.GetString(0));
        }
        if (tables.Count == 0)
        {
            fresh = true;
            return null;
        }
        if (tables.Count != 1 || tables[0] != Table)
            return "it holds tables this game does not keep: " + string.Join(", ", tables);

        bool keyOk = false, valueOk = false;
        var columns = 0;
        using (var command = connection.CreateCommand())
        {
            command.CommandText = $"SELECT name, type, pk FROM pragma_table_info('{Table}')";
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                columns++;
                var name = reader.GetString(0);
                var type = reader.GetString(1);
                var pk = reader.GetInt64(2);
                if (name == "key" && type.Equals("TEXT", StringComparison.OrdinalIgnoreCase) && pk == 1)
                    keyOk = true;
                else if (name == "value" && type.Equals("INTEGER", StringComparison.OrdinalIgnoreCase) && pk == 0)
                    valueOk = true;
            }
        }
        return keyOk && valueOk && columns == 2 ? null : $"its table {Table} does not have the columns key TEXT PRIMARY KEY, value INTEGER";
    }

    static string? ReadAll(SqliteConnection connection, Dictionary<string, int> values)
    {
        using var command = connection.CreateCommand();
        command.CommandText = $"SELECT key, value, typeof(key), typeof(value) FROM {Table}";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            if (reader.GetString(2) != "text")
                return $"a key is stored as {reader.GetString(2)}, not as text";
            var key = reader.GetString(0);
            if (reader.GetString(3) != "integer")
                return $"the value of key \"{key}\" is stored as {reader.GetString(3)}, not as an integer";
            var value = reader.GetInt64(1);
            if (value is < int.MinValue or > int.MaxValue)
                return $"the value of key \"{key}\" ({value}) does not fit 32 bits";
            values[key] = (int)value;
        }
        return null;
    }

    static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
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

    static readonly string[] JournalSuffixes = ["-wal", "-shm", "-journal"];
}
