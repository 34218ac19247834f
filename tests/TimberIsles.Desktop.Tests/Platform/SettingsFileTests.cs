/*
 * Checks how SettingsFile.Load turns a JSON file in the save folder into ServiceSettings. Each
 * test puts a file there, or none, loads it and looks at both the settings and the log lines. Bad
 * input has to end in default values and a line that names the problem, never in an exception.
 */
using TimberIsles.Desktop.Platform;
using TimberIsles.Engine.Diagnostics;
using TimberIsles.Game.Services;

namespace TimberIsles.Desktop.Tests.Platform;

public sealed class SettingsFileTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("ti-settings-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Reports each level as enabled, so a test that expects an empty log also catches debug
    /// chatter.
    /// </summary>
    sealed class Lines : ILog
    {
        public readonly List<string> Written = new();
        public bool IsEnabled(LogLevel level) => true;
        public void Write(LogLevel level, string message) => Written.Add(message);
    }

    /// <summary>
    /// A null json writes no file at all, which is a different case from a file without content.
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

    /// <summary>
    /// The first two cases spoil the whole file, the others a single entry; each row pairs the text
    /// with a fragment that some log line must hold.
    /// </summary>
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
        // Compared with a fresh instance, so the test holds even if the default length changes.
        Assert.Equal(new ServiceSettings { DataFolder = _dir }.VideoSeconds, s.VideoSeconds);
        Assert.Contains(log.Written, l => l.Contains(expected));
    }

    [Fact]
    public void ABadKeyIsNeverWrittenToTheLog()
    {
        var log = new Lines();
        // The key is a number where text is expected, so it is refused, and the complaint must not
        // quote it.
        Load("""{ "adSdkKey": 12345678 }""", log);
        Assert.DoesNotContain(log.Written, l => l.Contains("12345678"));
    }

    /// <summary>
    /// Raw bytes, because writing a string would always give valid UTF-8. 0xFF occurs nowhere in
    /// UTF-8, and 0xC3 needs a continuation byte, which 0x28 is not. The last row wraps MaxBytes
    /// zero bytes in 26 bytes of JSON, so it is over the limit by 26. A null warning means the file
    /// must be accepted.
    /// </summary>
    public static TheoryData<string, byte[], string?> OddFiles => new()
    {
        // A byte that is no UTF-8 in a key, and in a value: a warning and the defaults, no crash.
        { "a bad byte in a key", [.. "{ \"store"u8, 0xFF, .. "PageAddress\": \"https://example.org\" }"u8], "is not UTF-8 text" },
        { "a bad byte in a value", [.. "{ \"storePageAddress\": \"https://exa"u8, 0xC3, 0x28, .. "mple.org\" }"u8], "is not UTF-8 text" },
        { "a byte order mark", [0xEF, 0xBB, 0xBF, .. "{ \"storePageAddress\": \"https://example.org\" }"u8], null },
        { "too long for a settings file", [.. "{ \"storePageAddress\": \""u8, .. new byte[SettingsFile.MaxBytes], .. "\" }"u8], "more than the 65,536 such a file may be" },
    };

    [Theory]
    [MemberData(nameof(OddFiles))]
    public void AFileThatIsNotSmallUtf8TextKeepsTheDefaultsWithAWarningAndAByteOrderMarkIsAccepted(string what, byte[] bytes, string? warning)
    {
        File.WriteAllBytes(Path.Combine(_dir, SettingsFile.FileName), bytes);
        var log = new Lines();

        var s = SettingsFile.Load(_dir, log);

        if (warning == null)
        {
            Assert.Equal("https://example.org", s.StorePageAddress);
            Assert.Empty(log.Written);
            return;
        }
        Assert.Equal("", s.StorePageAddress);
        var line = Assert.Single(log.Written);
        // Both fragments must stand in the same line; the row's name only labels a failure.
        Assert.True(line.Contains(warning) && line.Contains("keep their defaults"), what + ": " + line);
    }

    [Fact]
    public void ASettingsFileThatIsAFifoIsNotWaitedFor()
    {
        var fifo = Path.Combine(_dir, SettingsFile.FileName);
        // Opening a fifo to read blocks until a writer comes, and none does here, so Load would
        // hang if it opened the path like an ordinary file. Waiting for mkfifo to exit makes sure
        // the fifo exists before Load looks.
        using (var mk = System.Diagnostics.Process.Start("mkfifo", fifo)) mk.WaitForExit();
        var log = new Lines();

        var s = SettingsFile.Load(_dir, log);

        Assert.Equal("", s.StorePageAddress);
        Assert.Contains("is not a regular file", Assert.Single(log.Written));
    }
}
