using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace TimberIsles.Engine.Diagnostics;

/// <summary>
/// Writes <c>yyyy-MM-dd HH:mm:ss.fff LEVEL message</c> lines (local time) to a console writer
/// (stderr) and, when it can be opened, to a log file. Every line is flushed at once so that the
/// lines before a crash are kept.
/// </summary>
/// <remarks>
/// The file is never written through a symbolic link: whoever can plant one in the log's folder
/// could otherwise make the game append to any file the player can write.
/// </remarks>
public sealed partial class Log : ILog, IDisposable
{
    /// <summary>A log file larger than this at start-up is moved to <c>.1</c> (the older ones one further) and a new one begun.</summary>
    public const long MaxFileBytesAtStart = 1024 * 1024;

    /// <summary>How many older log files are kept: <c>.1</c> (the newest) to <c>.3</c>.</summary>
    public const int KeptOldFiles = 3;

    /// <summary>The log the engine writes to when nobody hands it another; the host replaces it at start-up.</summary>
    public static ILog Default { get; set; } = new Log(Console.Error);

    /// <summary>A log that drops every line (for tests and tools).</summary>
    public static ILog Null { get; } = new NullLog();

    readonly object _gate = new();
    readonly TextWriter? _console;
    StreamWriter? _file;

    /// <param name="console">Where every line goes besides the file; usually <see cref="Console.Error"/>; null for none.</param>
    /// <param name="filePath">The log file, appended to; its folder is created. Null for no file. A file that
    /// cannot be opened is reported once on <paramref name="console"/> and the log goes on without it.</param>
    /// <param name="minimumLevel">Lines below this level are dropped.</param>
    public Log(TextWriter? console, string? filePath = null, LogLevel minimumLevel = LogLevel.Info)
    {
        _console = console;
        MinimumLevel = minimumLevel;
        if (filePath is null)
            return;
        try
        {
            _file = OpenFile(filePath);
            FilePath = filePath;
        }
        catch (SymbolicLinkException)
        {
            WriteConsole(Format(LogLevel.Warning, $"the log file {filePath} is a symbolic link, which is not followed; logging to stderr only"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            WriteConsole(Format(LogLevel.Warning, $"the log file {filePath} cannot be opened ({e.Message}); logging to stderr only"));
        }
    }

    /// <summary>A log to stderr and to <paramref name="filePath"/>.</summary>
    public static Log ToStderrAndFile(string filePath, LogLevel minimumLevel = LogLevel.Info) =>
        new(Console.Error, filePath, minimumLevel);

    public LogLevel MinimumLevel { get; set; }

    /// <summary>The log file being written, or null when there is none (not asked for, or it failed).</summary>
    public string? FilePath { get; private set; }

    public bool IsEnabled(LogLevel level) => level >= MinimumLevel;

    public void Write(LogLevel level, string message)
    {
        if (!IsEnabled(level))
            return;
        var line = Format(level, message);
        lock (_gate)
        {
            WriteConsole(line);
            if (_file is null)
                return;
            try
            {
                _file.WriteLine(line);
            }
            catch (IOException e)
            {
                // A full disk must not take the game down with it; say so once and carry on without the file.
                var path = FilePath;
                CloseFile();
                WriteConsole(Format(LogLevel.Warning, $"the log file {path} cannot be written ({e.Message}); logging to stderr only"));
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
            CloseFile();
    }

    static StreamWriter OpenFile(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir))
            Directory.CreateDirectory(dir);
        var current = new FileInfo(path);
        if (current.LinkTarget != null)
            throw new SymbolicLinkException();
        if (current.Exists && current.Length > MaxFileBytesAtStart)
            Rotate(path);
        var stream = OpenForAppend(path);
        return new StreamWriter(stream) { AutoFlush = true };
    }

    /// <summary>
    /// The file becomes <c>.1</c>, each older one moves one number up, and the oldest kept one is
    /// dropped. Renames move links themselves, never what they point to.
    /// </summary>
    static void Rotate(string path)
    {
        File.Delete(OldFile(path, KeptOldFiles));
        for (var n = KeptOldFiles - 1; n >= 1; n--)
        {
            var from = OldFile(path, n);
            if (File.Exists(from) || new FileInfo(from).LinkTarget != null)
                File.Move(from, OldFile(path, n + 1));
        }
        File.Move(path, OldFile(path, 1));
    }

    /// <summary>The <paramref name="n"/>th older log file (1 is the newest).</summary>
    public static string OldFile(string path, int n) => path + "." + n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Opens a file to append to, made if missing, never through a symbolic link: on Linux the
    /// open itself refuses one, so a link planted after a caller's own check is refused too.
    /// </summary>
    public static FileStream OpenForAppend(string path)
    {
        if (NoFollowFlag() is not { } noFollow)
            return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        // open(2) with O_NOFOLLOW: a link planted between the check above and this call is refused too.
        const int writeOnly = 0x1, create = 0x40, append = 0x400, closeOnExec = 0x80000;
        var fd = open(path, writeOnly | create | append | closeOnExec | noFollow, 0b110_100_100);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            const int tooManyLinks = 40; // ELOOP: the last part of the path is a link
            if (errno == tooManyLinks)
                throw new SymbolicLinkException();
            throw new IOException(Marshal.GetPInvokeErrorMessage(errno));
        }
        var stream = new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Write);
        stream.Seek(0, SeekOrigin.End);
        return stream;
    }

    /// <summary>O_NOFOLLOW where its value is known (Linux on x86 and Arm differ); null elsewhere.</summary>
    static int? NoFollowFlag()
    {
        if (!OperatingSystem.IsLinux())
            return null;
        return RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.X64 or Architecture.X86 => 0x20000,
            Architecture.Arm64 or Architecture.Arm => 0x8000,
            _ => null,
        };
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags, int mode);

    sealed class SymbolicLinkException : IOException;

    void CloseFile()
    {
        try
        {
            _file?.Dispose();
        }
        catch (IOException)
        {
            // The last flush failed; the line was already reported on the console.
        }
        _file = null;
        FilePath = null;
    }

    void WriteConsole(string line)
    {
        if (_console is null)
            return;
        _console.WriteLine(line);
        _console.Flush();
    }

    static string Format(LogLevel level, string message) =>
        DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture) + " " + LevelName(level) + " " + message;

    static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Debug => "DEBUG",
        LogLevel.Info => "INFO",
        LogLevel.Warning => "WARNING",
        LogLevel.Error => "ERROR",
        _ => level.ToString().ToUpperInvariant(),
    };

    sealed class NullLog : ILog
    {
        public bool IsEnabled(LogLevel level) => false;

        public void Write(LogLevel level, string message)
        {
        }
    }
}
