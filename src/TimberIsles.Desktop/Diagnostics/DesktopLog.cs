using TimberIsles.Desktop.CommandLine;
using TimberIsles.Engine.Diagnostics;
using TimberIsles.Engine.Storage;

namespace TimberIsles.Desktop.Diagnostics;

/// <summary>The desktop host's logs: the debug log beside the save, at the level the command line asks for.</summary>
public static class DesktopLog
{
    /// <summary>Playing in a window keeps info lines and up unless the command line says otherwise.</summary>
    public const LogLevel WindowDefault = LogLevel.Info;

    /// <summary>
    /// A headless run keeps warnings and errors only unless told otherwise: at hundreds of game
    /// seconds per second, info lines would flood the terminal and the file.
    /// </summary>
    public const LogLevel HeadlessDefault = LogLevel.Warning;

    /// <summary>The log for a run on the save at <paramref name="savePath"/>: <paramref name="console"/> and the log file beside the save.</summary>
    public static Log Open(string savePath, DesktopOptions options, TextWriter console, LogLevel defaultLevel) =>
        new(console, SavePaths.LogPathBeside(savePath), options.LogLevel ?? defaultLevel);

    /// <summary>A line of the host itself, before any log is open, on standard error.</summary>
    public static void Write(string message) => Console.Error.WriteLine($"timber-isles: {message}");
}
