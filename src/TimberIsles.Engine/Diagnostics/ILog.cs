namespace TimberIsles.Engine.Diagnostics;

/// <summary>The debug log. Lines are for developers and testers; the player never sees them.</summary>
public interface ILog
{
    /// <summary>True when lines of this level are kept; check it before building an expensive message.</summary>
    bool IsEnabled(LogLevel level);

    /// <summary>Writes one line (when the level is enabled).</summary>
    void Write(LogLevel level, string message);
}

/// <summary>Shorthands for <see cref="ILog.Write"/>.</summary>
public static class LogExtensions
{
    public static void Debug(this ILog log, string message) => log.Write(LogLevel.Debug, message);

    public static void Info(this ILog log, string message) => log.Write(LogLevel.Info, message);

    public static void Warning(this ILog log, string message) => log.Write(LogLevel.Warning, message);

    public static void Error(this ILog log, string message) => log.Write(LogLevel.Error, message);
}
