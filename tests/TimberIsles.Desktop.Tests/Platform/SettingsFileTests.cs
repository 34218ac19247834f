/*
 * Checks how SettingsFile.Load reads service settings from a folder and what it falls back to.
 * Each test works in its own temporary folder, writes a file there through the Load helper if it
 * needs one, and collects log lines in a Lines object. Faulty input must leave the defaults in
 * place and be explained in the log rather than throw.
 */
using TimberIsles.Desktop.Platform;
using TimberIsles.Engine.Diagnostics;
using TimberIsles.Game.Services;

namespace TimberIsles.Desktop.Tests.Platform;

public sealed class SettingsFileTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("ti-settings-").FullName;

    /// <summary>
    /// xunit calls this after each test case, so the folder and any settings file in it go even
    /// when an assertion fails.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    sealed class Lines : ILog
    {
        public readonly List<string> Written = new();
        public bool IsEnabled(LogLevel level) => true;
        public void Write(LogLevel level, string message) => Written.Add(message);
    }

    /// <summary>
    /// Null json writes no file, which is how a test asks for the case of a missing file.
    /// </summary>
    ServiceSettings Load(string? json, Lines log)
    {
        if (json != null) File.WriteAllText(Path.Combine(_dir, SettingsFile.FileName), json);
        return SettingsFile.Load(_dir, log);
    }

    [Fact]
    public void NoFileGivesTheDefaultsInTheSaveFolder()
    {
        var log = new Lines();
        var s = Load(null, log);
        Assert.Equal(_dir, s.DataFolder);
        Assert.Equal(AdFailureMode.None, s.AdFailure);
        // A missing file is normal, so it must not cause a warning.
        Assert.Empty(log.Written);
    }

    [Fact]
    public void GoodValuesAreTaken()
    {
        var s = Load("""
            { "adSdkKey": "k-123456", "storePageAddress": "https://example.org/timber",
              "adFailure": "noFill", "socialInitFails": true, "videoSeconds": 3 }
            """, new Lines());
        Assert.Equal("k-123456", s.AdSdkKey);
        Assert.Equal("https://example.org/timber", s.StorePageAddress);
        Assert.Equal(AdFailureMode.NoFill, s.AdFailure);
        Assert.True(s.SocialInitFails);
        Assert.Equal(3f, s.VideoSeconds);
    }

    [Theory]
    [InlineData("{ not json", "cannot be read")]
    [InlineData("[1, 2]", "not a JSON object")]
    [InlineData("""{ "adFailure": "sometimes" }""", "\"adFailure\" is not valid")]
    [InlineData("""{ "videoSeconds": -4 }""", "\"videoSeconds\" is not valid")]
    [InlineData("""{ "colour": "red" }""", "unknown setting \"colour\"")]
    public void BadFilesAndValuesKeepTheDefaultsWithAClearLine(string json, string expected)
    {
        var log = new Lines();
        var s = Load(json, log);
        Assert.Equal(AdFailureMode.None, s.AdFailure);
        // Takes the default from a fresh ServiceSettings, so changing that default does not break
        // this test.
        Assert.Equal(new ServiceSettings { DataFolder = _dir }.VideoSeconds, s.VideoSeconds);
        Assert.Contains(log.Written, l => l.Contains(expected));
    }

    [Fact]
    public void ABadKeyIsNeverWrittenToTheLog()
    {
        var log = new Lines();
        // The key is a number where a string belongs, so it is refused; the message about it must
        // not quote the value.
        Load("""{ "adSdkKey": 12345678 }""", log);
        Assert.DoesNotContain(log.Written, l => l.Contains("12345678"));
    }
}
