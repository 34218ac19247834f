namespace TimberIsles.Game.Services;

/// <summary>The debug log: diagnostic lines for developers and testers, never shown to the player.</summary>
public interface IDebugLog
{
    void Write(string line);
}

/// <summary>Writes to standard error until the host routes the lines to its log file.</summary>
public sealed class ConsoleDebugLog : IDebugLog
{
    public void Write(string line) => Console.Error.WriteLine(line);
}
