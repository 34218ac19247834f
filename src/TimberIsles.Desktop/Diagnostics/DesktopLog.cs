namespace TimberIsles.Desktop.Diagnostics;

/// <summary>Diagnostic lines of the desktop host, on standard error.</summary>
public static class DesktopLog
{
    public static void Write(string message) => Console.Error.WriteLine($"timber-isles: {message}");
}
