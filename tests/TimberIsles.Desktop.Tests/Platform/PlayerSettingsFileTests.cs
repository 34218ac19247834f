/*
 * Saves and loads the player's settings in a temporary folder and checks the values, the damaged
 * flag and the warnings. Loading gives usable settings in each case here: missing or damaged files
 * lead to the defaults, and single bad values are put right or replaced.
 */
using TimberIsles.Desktop.Platform;
using TimberIsles.Engine.Diagnostics;
using TimberIsles.Game.Core;

namespace TimberIsles.Desktop.Tests.Platform;

public sealed class PlayerSettingsFileTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("ti-player-settings-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Keeps each message whatever its level, so tests can count warnings and search their text.
    /// </summary>
    sealed class Lines : ILog
    {
        public readonly List<string> Written = new();
        public bool IsEnabled(LogLevel level) => true;
        public void Write(LogLevel level, string message) => Written.Add(message);
    }

    /// <summary>
    /// The timber-isles folder does not exist at first: Save has to make it, and tests that write
    /// the file by hand make it themselves.
    /// </summary>
    string PathIn => System.IO.Path.Combine(_dir, "timber-isles", PlayerSettingsFile.FileName);

    [Fact]
    public void SettingsKeptAreReadBackTheSameAndAMissingFileGivesTheDefaults()
    {
        var log = new Lines();
        // A missing file is no damage: it gives the shared Defaults object itself, with no
        // warning.
        Assert.Same(PlayerSettings.Defaults, PlayerSettingsFile.Load(PathIn, log, out var damaged));
        Assert.False(damaged);

        var s = new PlayerSettings { Volume = 35, Fullscreen = true, UiScale = 125, CameraDistance = 140, Guide = false, ShowFps = true };
        Assert.True(PlayerSettingsFile.Save(PathIn, s, log));

        Assert.Equal(s, PlayerSettingsFile.Load(PathIn, log));
        Assert.Empty(log.Written);
        // After a save that worked, no file with the .new ending may be left beside the settings.
        Assert.False(File.Exists(PathIn + ".new"));
    }

    /// <summary>
    /// Cut-off JSON, JSON that is not an object, an empty file and plain garbage are all treated
    /// alike, and the warning must name the path.
    /// </summary>
    [Theory]
    [InlineData("{ \"volume\": 4")]
    [InlineData("[1, 2]")]
    [InlineData("")]
    [InlineData("\u0000\u0001garbage")]
    public void ADamagedFileGivesAWarningAndTheDefaults(string text)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(PathIn)!);
        File.WriteAllText(PathIn, text);
        var log = new Lines();

        Assert.Equal(PlayerSettings.Defaults, PlayerSettingsFile.Load(PathIn, log, out var damaged));
        Assert.True(damaged);
        Assert.Contains(log.Written, l => l.Contains("damaged") && l.Contains(PathIn));
    }

    /// <summary>
    /// 250, 10 and 999 become 100, 75 and 160 without a warning, and 42.6 is rounded to 43. In the
    /// second row the word for volume and the unknown colour make the two warnings, while 130 is
    /// still taken. Values left out get their default of 100.
    /// </summary>
    [Theory]
    // Out of range: brought into it.
    [InlineData("{ \"volume\": 250, \"uiScale\": 10, \"cameraDistance\": 999 }", 100, 75, 160, 0)]
    // Of the wrong kind or unknown: its default, one warning each; the rest is taken.
    [InlineData("{ \"volume\": \"loud\", \"uiScale\": 130, \"colour\": 3 }", 100, 130, 100, 2)]
    [InlineData("{ \"volume\": 42.6 }", 43, 100, 100, 0)]
    public void ValuesAreKeptInTheirRanges(string json, int volume, int uiScale, int camera, int warnings)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(PathIn)!);
        File.WriteAllText(PathIn, json);
        var log = new Lines();

        var s = PlayerSettingsFile.Load(PathIn, log);

        Assert.Equal((volume, uiScale, camera), (s.Volume, s.UiScale, s.CameraDistance));
        Assert.Equal(warnings, log.Written.Count);
    }

    /// <summary>
    /// An absolute XDG_CONFIG_HOME wins, otherwise .config under HOME is used. With neither there
    /// is no path at all, and callers get null.
    /// </summary>
    [Theory]
    [InlineData("/cfg", "/home/p", "/cfg/timber-isles/player-settings.json")]
    [InlineData(null, "/home/p", "/home/p/.config/timber-isles/player-settings.json")]
    // A relative config home is ignored, as the base directory rules say.
    [InlineData("cfg", "/home/p", "/home/p/.config/timber-isles/player-settings.json")]
    [InlineData(null, null, null)]
    public void TheFileLivesInTheConfigFolder(string? configHome, string? home, string? expected)
    {
        string? Env(string name) => name switch { "XDG_CONFIG_HOME" => configHome, "HOME" => home, _ => null };
        Assert.Equal(expected, PlayerSettingsFile.DefaultPath(Env));
    }
}
