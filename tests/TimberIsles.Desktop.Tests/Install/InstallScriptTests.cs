/*
 * Runs the install script with bash in a child process whose HOME lies in a temporary folder, then
 * looks at the files it made or left alone. The constructor prepares an empty home and a dist
 * folder holding a small shell script as the game and a few bytes as its icon. Each case starts
 * from a fresh pair of folders, so an install never meets the remains of another case.
 */
namespace TimberIsles.Desktop.Tests.Install;

/// <summary>scripts/install.sh run into a home folder of its own, with a stand-in for the published file.</summary>
public sealed class InstallScriptTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("timber-isles-install-").FullName;
    readonly string _home;
    readonly string _dist;

    public InstallScriptTests()
    {
        // A space in the home folder: the desktop entry's Exec must quote it.
        _home = Path.Combine(_folder, "the player's home");
        _dist = Path.Combine(_folder, "dist");
        Directory.CreateDirectory(_home);
        Directory.CreateDirectory(_dist);
        // Prints its argument count, which lets a test see both that the desktop entry starts this
        // file and that it passes nothing along.
        File.WriteAllText(Path.Combine(_dist, "timber-isles"), "#!/bin/sh\necho \"the game started with $# arguments\"\n");
        // The icon is only copied and compared byte for byte, so it need not be a picture that can
        // be shown.
        File.WriteAllBytes(Path.Combine(_dist, "timber-isles.png"), [0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3]);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// HOME points into the temporary folder on every run, which keeps the script out of the home
    /// of whoever runs the tests.
    /// </summary>
    ProcessResult Install(string? dataHome, params string[] args) =>
        ChildProcess.Run("bash", new[] { Path.Combine(ChildProcess.RepositoryRoot, "scripts", "install.sh") }.Concat(args),
            new Dictionary<string, string?> { ["HOME"] = _home, ["XDG_DATA_HOME"] = dataHome });

    /// <summary>
    /// An unset or relative data home falls back to .local/share. Attribute values must be
    /// constants, so HOME in the third row is a mark that the test replaces with the real path.
    /// </summary>
    [Theory]
    [InlineData(null, ".local/share")]
    [InlineData("relative/data", ".local/share")]
    [InlineData("HOME/my data", "my data")]
    public void InstallPutsTheGameItsEntryAndItsIconInTheHomeAndUninstallTakesThemAway(string? dataHome, string dataUnderHome)
    {
        var data = Path.Combine(_home, dataUnderHome);
        // The game goes to .local/bin whatever the data home is; only the entry and the icon move
        // with it.
        var game = Path.Combine(_home, ".local", "bin", "timber-isles");
        var entry = Path.Combine(data, "applications", "timber-isles.desktop");
        var icon = Path.Combine(data, "icons", "hicolor", "256x256", "apps", "timber-isles.png");
        var save = Path.Combine(data, "timber-isles", "save.db");

        var r = Install(dataHome?.Replace("HOME", _home), "--from", _dist);

        Assert.True(r.ExitCode == 0, r.Output + r.Errors);
        Assert.Equal(File.ReadAllBytes(Path.Combine(_dist, "timber-isles")), File.ReadAllBytes(game));
        // The file in dist was written without the execute bit, so the script has to set it.
        if (!OperatingSystem.IsWindows()) Assert.True(File.GetUnixFileMode(game).HasFlag(UnixFileMode.UserExecute));
        Assert.Equal(File.ReadAllBytes(Path.Combine(_dist, "timber-isles.png")), File.ReadAllBytes(icon));
        var lines = File.ReadAllLines(entry);
        Assert.Equal("[Desktop Entry]", lines[0]);
        Assert.Contains("Type=Application", lines);
        Assert.Contains("Name=Timber Isles", lines);
        Assert.Contains("Icon=timber-isles", lines);
        Assert.Contains($"StartupWMClass={App.Title}", lines);
        Assert.Contains($"Exec=\"{game}\"", lines);
        if (ChildProcess.OnPath("desktop-file-validate"))
        {
            var valid = ChildProcess.Run("desktop-file-validate", [entry]);
            Assert.True(valid.ExitCode == 0 && valid.Output.Length == 0, valid.Output + valid.Errors);
        }
        // What the entry starts is the installed game.
        var exec = lines.Single(l => l.StartsWith("Exec=", StringComparison.Ordinal))["Exec=\"".Length..^1];
        // The text between the quotes must start as it stands, although the path has a space and
        // an apostrophe in it.
        Assert.Equal("the game started with 0 arguments", ChildProcess.Run(exec, []).Output.Trim());

        // Written between install and uninstall, in the same data folder as the entry and the
        // icon, to show that removing the game keeps the player's progress.
        Directory.CreateDirectory(Path.GetDirectoryName(save)!);
        File.WriteAllText(save, "progress");
        r = Install(dataHome?.Replace("HOME", _home), "--uninstall");

        Assert.True(r.ExitCode == 0, r.Output + r.Errors);
        Assert.False(File.Exists(game));
        Assert.False(File.Exists(entry));
        Assert.False(File.Exists(icon));
        Assert.Equal("progress", File.ReadAllText(save));
    }

    [Fact]
    public void WithNothingPublishedNothingIsInstalled()
    {
        var r = Install(null, "--from", Path.Combine(_folder, "nothing here"));

        Assert.Equal(1, r.ExitCode);
        Assert.Contains("run scripts/publish.sh first", r.Errors);
        // Not even an empty folder may be there, so the script has to look for the published file
        // before it makes anything.
        Assert.Empty(Directory.EnumerateFileSystemEntries(_home));
    }

    /// <summary>
    /// An unknown option and a --from without its folder both end with 2, which sets wrong usage
    /// apart from the 1 for a missing build. The usage may come on either stream.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--from")]
    public void ABadOptionPrintsTheUsageAndChangesNothing(string option)
    {
        var r = Install(null, option);

        Assert.Equal(2, r.ExitCode);
        Assert.Contains("usage: scripts/install.sh", r.Errors + r.Output);
        Assert.Empty(Directory.EnumerateFileSystemEntries(_home));
    }
}
