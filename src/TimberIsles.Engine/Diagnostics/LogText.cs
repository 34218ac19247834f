namespace TimberIsles.Engine.Diagnostics;

/// <summary>Outside text made fit for one log line: a value from a file may be any length.</summary>
public static class LogText
{
    public const int DefaultMax = 80;

    /// <summary>The text itself when short, else its first characters and how long it was.</summary>
    public static string Cut(string? text, int max = DefaultMax)
    {
        if (text is null) return "";
        if (text.Length <= max) return text;
        return string.Concat(text.AsSpan(0, max), $"... ({text.Length:N0} characters)");
    }
}
