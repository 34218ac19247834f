using System.Text;
using TimberIsles.Game.Services;

namespace TimberIsles.Game.Tests.Services;

/// <summary>
/// The files beside the save that the game reads or writes for its stand-in services: a remote
/// configuration of any size or encoding harms nothing and floods no log, and the event log never
/// writes through a link and never grows without end.
/// </summary>
public class OutsideFilesTests : GameStatics
{
    public static TheoryData<string, byte[], int> RemoteConfigs => new()
    {
        // What the file holds, and the pacing interval the game then uses.
        { "too long for a configuration", Encoding.UTF8.GetBytes($"{{ \"AdsDelay\": \"45\", \"EarnRatio\": \"{new string('7', LocalAnalytics.MaxRemoteConfigBytes)}\" }}"), 30 },
        { "a long value that is no number", Encoding.UTF8.GetBytes($"{{ \"AdsDelay\": \"{new string('x', 100_000)}\" }}"), 30 },
        { "a byte that is no UTF-8", [.. "{ \"AdsDelay\": \"4"u8, 0xFF, .. "5\" }"u8], 30 },
        { "a byte order mark", [0xEF, 0xBB, 0xBF, .. "{ \"AdsDelay\": \"45\" }"u8], 45 },
    };

    [Theory]
    [MemberData(nameof(RemoteConfigs))]
    public void ARemoteConfigurationOfAnySizeOrEncodingGivesAtMostOneShortLine(string what, byte[] bytes, int adsDelay)
    {
        using var again = LocalServicesFixture.Start();
        File.WriteAllBytes(Path.Combine(again.Folder, LocalAnalytics.RemoteConfigFileName), bytes);
        again.Host.Step(3);

        Assert.Equal(adsDelay, again.Ads.AdsDelay);
        var remote = again.Log.Lines.Where(l => l.Contains("remote", StringComparison.OrdinalIgnoreCase)).ToArray();
        Assert.True(remote.Length <= 1, what + ": " + string.Join(" | ", remote));
        Assert.All(again.Log.Lines, l => Assert.True(l.Length < 400, $"{what}: a line of {l.Length} characters"));
    }

    [Fact]
    public void AnEventLogThatIsASymbolicLinkIsNotWrittenThrough()
    {
        var folder = Directory.CreateTempSubdirectory("timber-isles-events-").FullName;
        try
        {
            var target = Path.Combine(folder, "somewhere-else.txt");
            File.WriteAllText(target, "mine\n");
            File.CreateSymbolicLink(Path.Combine(folder, EventLog.FileName), target);
            var log = new RecordingLog();
            var events = new EventLog(folder, log);

            events.Write("social", "activate app");
            events.Write("social", "activate app");

            Assert.Equal("mine\n", File.ReadAllText(target));
            Assert.Contains("symbolic link", Assert.Single(log.Lines));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void AFullEventLogBecomesTheOldOneAndANewOneStarts()
    {
        var folder = Directory.CreateTempSubdirectory("timber-isles-events-").FullName;
        try
        {
            var events = new EventLog(folder, new RecordingLog());
            var name = new string('e', 10_000);
            // Two and a half files' worth.
            var lines = (int)(2.5 * EventLog.MaxBytes / name.Length);
            for (var i = 0; i < lines; i++)
                events.Write("social", name + i);

            Assert.Equal([EventLog.FileName, EventLog.FileName + ".1"], Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
            Assert.True(new FileInfo(events.Path).Length <= EventLog.MaxBytes);
            Assert.True(new FileInfo(events.OldPath).Length <= EventLog.MaxBytes);
            Assert.EndsWith(name + (lines - 1) + "\"}", File.ReadLines(events.Path).Last());
            // The old file is the one just before: nothing between the two is missing.
            var first = File.ReadLines(events.Path).First();
            var lastOld = File.ReadLines(events.OldPath).Last();
            Assert.Equal(Number(lastOld) + 1, Number(first));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }

        static int Number(string line) => int.Parse(line[(line.LastIndexOf('e') + 1)..line.LastIndexOf('"')], System.Globalization.CultureInfo.InvariantCulture);
    }
}
