namespace TimberIsles.Game.Core;

/// <summary>Diagnostic lines for developers; the player never sees them.</summary>
public static class DebugLog
{
    /// <summary>Where lines go; the desktop may point it at its log file.</summary>
    public static Action<string> Sink { get; set; } = static line => Console.Error.WriteLine(line);

    public static void Write(string line) => Sink(line);
}
