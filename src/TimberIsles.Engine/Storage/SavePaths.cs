namespace TimberIsles.Engine.Storage;

/// <summary>Where the save and the log live by default.</summary>
public static class SavePaths
{
    public const string FolderName = "timber-isles";
    public const string SaveFileName = "save.db";
    public const string LogFileName = "timber-isles.log";

    /// <summary><c>$XDG_DATA_HOME/timber-isles/save.db</c>, by default <c>~/.local/share/timber-isles/save.db</c>.</summary>
    public static string DefaultSavePath() => DefaultSavePath(Environment.GetEnvironmentVariable);

    /// <param name="getEnvironmentVariable">Reads one environment variable (null when unset).</param>
    /// <exception cref="InvalidOperationException">Neither variable gives a usable folder.</exception>
    public static string DefaultSavePath(Func<string, string?> getEnvironmentVariable)
    {
        // The base directory rules ignore a relative XDG_DATA_HOME.
        var dataHome = getEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(dataHome) || !Path.IsPathRooted(dataHome))
        {
            var home = getEnvironmentVariable("HOME");
            if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home))
                throw new InvalidOperationException("no folder for the save: neither XDG_DATA_HOME nor HOME is set to an absolute path; give the save path explicitly");
            dataHome = Path.Combine(home, ".local", "share");
        }
        return Path.Combine(dataHome, FolderName, SaveFileName);
    }

    /// <summary>The log file in the save's folder.</summary>
    public static string LogPathBeside(string savePath) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(savePath)) ?? ".", LogFileName);
}
