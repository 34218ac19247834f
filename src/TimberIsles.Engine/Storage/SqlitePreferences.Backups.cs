using System.Globalization;
using Microsoft.Data.Sqlite;
using TimberIsles.Engine.Diagnostics;

namespace TimberIsles.Engine.Storage;

public sealed partial class SqlitePreferences
{
    /// <summary>The folder beside the save that holds its backups.</summary>
    public const string BackupsFolderName = "backups";

    /// <summary>The backups folder of the save at <paramref name="savePath"/>.</summary>
    public static string BackupsFolderFor(string savePath) =>
        System.IO.Path.Combine(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(savePath)) ?? ".", BackupsFolderName);

    /// <summary>The backups of the save at <paramref name="savePath"/>, newest first (by the stamp in their names).</summary>
    public static IReadOnlyList<string> ListBackups(string savePath)
    {
        var folder = BackupsFolderFor(savePath);
        if (!Directory.Exists(folder))
            return [];
        var (stem, extension) = BackupNameParts(savePath);
        var found = new List<(string Path, string Stamp, int Number)>();
        foreach (var file in Directory.EnumerateFiles(folder))
        {
            if (ParseBackupName(System.IO.Path.GetFileName(file), stem, extension) is { } parsed)
                found.Add((file, parsed.Stamp, parsed.Number));
        }
        found.Sort(static (a, b) =>
        {
            var byStamp = string.CompareOrdinal(b.Stamp, a.Stamp);
            return byStamp != 0 ? byStamp : b.Number.CompareTo(a.Number);
        });
        var result = new string[found.Count];
        for (var i = 0; i < result.Length; i++)
            result[i] = found[i].Path;
        return result;
    }

    static (string Stem, string Extension) BackupNameParts(string savePath)
    {
        var name = System.IO.Path.GetFileName(savePath);
        var extension = System.IO.Path.GetExtension(name);
        return (name[..^extension.Length], extension);
    }

    /// <summary>Reads <c>STEM-YYYYMMDD-HHMMSS[-N]EXT</c>; anything else in the folder is not ours and is left alone.</summary>
    static (string Stamp, int Number)? ParseBackupName(string name, string stem, string extension)
    {
        const int stampLength = 15;
        if (!name.StartsWith(stem + "-", StringComparison.Ordinal) || !name.EndsWith(extension, StringComparison.Ordinal))
            return null;
        var middle = name.AsSpan(stem.Length + 1, name.Length - stem.Length - 1 - extension.Length);
        if (middle.Length < stampLength || middle[8] != '-'
            || !DateTime.TryParseExact(middle[..stampLength], "yyyyMMdd-HHmmss", CultureInfo.InvariantCulture, DateTimeStyles.None, out _))
            return null;
        var rest = middle[stampLength..];
        if (rest.IsEmpty)
            return (middle[..stampLength].ToString(), 1);
        if (rest.Length < 2 || rest[0] != '-' || rest[1] == '0' || !int.TryParse(rest[1..], NumberStyles.None, CultureInfo.InvariantCulture, out var number))
            return null;
        return (middle[..stampLength].ToString(), number);
    }

    /// <summary>
    /// Copies the open save into a new backup with SQLite's backup API (a consistent copy, journal
    /// included) and returns its path; a failure is a warning only, as the game can still be played.
    /// </summary>
    static string? TryBackUp(SqliteConnection source, string savePath, DateTime now, ILog log)
    {
        var folder = BackupsFolderFor(savePath);
        var (stem, extension) = BackupNameParts(savePath);
        var stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = System.IO.Path.Combine(folder, $"{stem}-{stamp}{extension}");
        for (var n = 2; File.Exists(target) || Directory.Exists(target); n++)
            target = System.IO.Path.Combine(folder, $"{stem}-{stamp}-{n}{extension}");
        // Written under a name no backup has and renamed when complete, so a cut-off copy is never taken for a backup.
        var partial = System.IO.Path.Combine(folder, stem + extension + ".partial");
        try
        {
            Directory.CreateDirectory(folder);
            DeleteQuietly(partial);
            CopyDatabase(source, partial);
            File.Move(partial, target, overwrite: false);
            return target;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            DeleteQuietly(partial);
            log.Warning($"the save {savePath} cannot be backed up to {target} ({e.Message}); the game goes on without a new backup");
            return null;
        }
    }

    /// <summary>Writes a self-contained copy of <paramref name="source"/> (no journal beside it) to a new file.</summary>
    static void CopyDatabase(SqliteConnection source, string destinationPath)
    {
        using var destination = new SqliteConnection(ConnectionString(destinationPath, readOnly: false));
        destination.Open();
        source.BackupDatabase(destination);
        // The copy takes the source's WAL mode; a rollback journal leaves it as one file.
        Execute(destination, "PRAGMA journal_mode = DELETE");
    }

    /// <summary>Deletes the oldest backups so that <paramref name="kept"/> remain; never the one just made.</summary>
    static void RemoveOldBackups(string savePath, string justMade, int kept, ILog log)
    {
        var left = kept - 1;
        foreach (var backup in ListBackups(savePath))
        {
            if (string.Equals(backup, justMade, StringComparison.Ordinal))
                continue;
            if (left > 0)
            {
                left--;
                continue;
            }
            try
            {
                File.Delete(backup);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warning($"the old backup {backup} cannot be deleted ({e.Message})");
            }
        }
    }

    /// <summary>
    /// Checks a backup the way a save is checked and, when it passes, copies it to
    /// <paramref name="savePath"/> (where nothing is now) and opens that: the backup itself stays as it is.
    /// </summary>
    static (SqliteConnection Connection, Dictionary<string, int> Values)? TryRestore(string backupPath, string savePath, out string? problem)
    {
        var (source, _, _, checkProblem) = Inspect(backupPath, readOnly: true);
        if (source is null)
        {
            problem = checkProblem;
            return null;
        }
        try
        {
            using (source)
                CopyDatabase(source, savePath);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            DeleteWithJournals(savePath);
            problem = "it cannot be copied: " + e.Message;
            return null;
        }
        var (connection, values, fresh, loadProblem) = Inspect(savePath, readOnly: false, out var marked, out _);
        loadProblem ??= Prepare(connection!, fresh, marked ? null : values);
        if (loadProblem is null)
        {
            problem = null;
            return (connection!, values!);
        }
        connection?.Dispose();
        DeleteWithJournals(savePath);
        problem = "its copy cannot be opened: " + loadProblem;
        return null;
    }

    static void DeleteWithJournals(string path)
    {
        DeleteQuietly(path);
        foreach (var suffix in JournalSuffixes)
            DeleteQuietly(path + suffix);
    }

    static void DeleteQuietly(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover that is not a backup by name does no harm.
        }
    }

    /// <summary>A time source for the older tests that hand in a wall clock only.</summary>
    sealed class WallClock(Func<DateTime> now) : TimeProvider
    {
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

        public override DateTimeOffset GetUtcNow() => new(DateTime.SpecifyKind(now(), DateTimeKind.Unspecified), TimeSpan.Zero);
    }
}
