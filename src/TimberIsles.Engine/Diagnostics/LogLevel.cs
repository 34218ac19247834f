namespace TimberIsles.Engine.Diagnostics;

/// <summary>How much a log line matters; lines below a log's minimum level are dropped.</summary>
public enum LogLevel
{
    Debug,
    Info,
    Warning,
    Error,
}
