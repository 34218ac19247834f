using System.Globalization;

namespace TimberIsles.Engine.Diagnostics;

/// <summary>
/// Writes <c>HH:mm:ss.fff LEVEL message</c> lines to a console writer (stderr) and, when it can be
/// opened, to a log file. Every line is flushed at once so that the lines before a crash are kept.
/// </summary>
public sealed class Log : ILog, IDisposable
{
    /// <summary>A log file larger than this at start-up is kept as one older copy and a new one begun.</summary>
    public const long MaxFileBytesAtStart = 1024 * 1024;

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
        var old = new FileInfo(path);
        if (old.Exists && old.Length > MaxFileBytesAtStart)
            File.Move(path, path + ".old", overwrite: true);
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        return new StreamWriter(stream) { AutoFlush = true };
    }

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
        DateTime.Now.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture) + " " + LevelName(level) + " " + message;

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
