using System.Reflection;

namespace TimberIsles.Desktop.CommandLine;

/// <summary>What `--version` prints: the version and the commit the build came from.</summary>
public static class VersionText
{
    /// <summary>
    /// Reads an informational version as the build stamps it, <c>VERSION+COMMIT</c> (the commit is
    /// added when the build runs in a git clone).
    /// </summary>
    public static string Of(string? informationalVersion)
    {
        var text = string.IsNullOrWhiteSpace(informationalVersion) ? "unknown" : informationalVersion.Trim();
        var plus = text.IndexOf('+');
        if (plus < 0 || plus == text.Length - 1)
            return $"Timber Isles {text.TrimEnd('+')} (commit unknown: built outside a git clone)";
        return $"Timber Isles {text[..plus]} (commit {text[(plus + 1)..]})";
    }

    /// <summary>This build's text.</summary>
    public static string Current() =>
        Of(typeof(VersionText).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion);
}
