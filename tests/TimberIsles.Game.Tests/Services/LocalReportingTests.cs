/*
 * Checks what the local services write to the event log, how the remote configuration file reaches
 * the ad pacing, what a failed social start holds back, and how secrets are masked when printed.
 * Tests step the fixture's host and read the JSON lines back from its folder. The starts form a
 * chain: social comes first, analytics follows it, and configuration becomes readable once
 * analytics has started. Until then, or if the chain breaks, readers get the default they passed
 * in.
 */
using System.Globalization;
using System.Text.Json;
using TimberIsles.Game.Ads;
using TimberIsles.Game.Services;

namespace TimberIsles.Game.Tests.Services;

public class EventLogTests : GameStatics
{
    [Fact]
    public void A_watched_video_leaves_json_lines_with_a_utc_time_and_their_fields()
    {
        using var f = LocalServicesFixture.Start(new ServiceSettings { VideoSeconds = 1f });
        f.WaitForVideo();
        f.Ads.ShowRewardedAd(() => { }, "Money offer");
        // 1.5 s outlasts the 1 s video, so it pays and closes. The wait that follows adds the
        // second load, whose two lines end the expected list.
        f.Host.StepSeconds(1.5);
        f.WaitForVideo();

        var lines = f.EventLines();
        foreach (var line in lines)
        {
            var time = line.GetProperty("time").GetString()!;
            // RoundtripKind keeps the zone written in the text. A plain parse would convert a UTC
            // stamp to local time, and the check on Kind would fail.
            var parsed = DateTime.Parse(time, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
            Assert.Equal(DateTimeKind.Utc, parsed.Kind);
            Assert.Contains(line.GetProperty("service").GetString(), new[] { "analytics", "social" });
        }
        var events = lines.Select(Describe).ToList();
        // The list is exact in order and length, so an extra or moved report breaks it. Each ad
        // step gives an analytics line and then a social one, except revenue, which goes to social
        // alone.
        Assert.Equal(new[]
        {
            "social init", "social activate app", "analytics start",
            "analytics loaded MAX", "social RV Loaded=Local test network",
            "analytics request MAX", "social RV Request=Money offer",
            "analytics show MAX", "social RV Show=Money offer",
            "social RV Revenue=0.012",
            "analytics reward received MAX", "social RV Watched=Money offer",
            "analytics loaded MAX", "social RV Loaded=Local test network",
        }, events);

        var request = lines.First(l => l.GetProperty("event").GetString() == "ad event");
        Assert.Equal("rewarded video", request.GetProperty("adType").GetString());
        // The field is present with a JSON null when there is no value; GetProperty would throw if
        // it were left out.
        Assert.Equal(JsonValueKind.Null, lines.First(l => l.GetProperty("event").GetString() == "app event").GetProperty("valueToSum").ValueKind);
    }

    [Fact]
    public void The_ad_unit_and_the_key_never_appear_in_the_event_log()
    {
        using var f = LocalServicesFixture.Start(new ServiceSettings { VideoSeconds = 0.5f });
        f.WaitForVideo();
        f.Ads.ShowRewardedAd(() => { }, "Money offer");
        f.Host.StepSeconds(1);

        // Searches the raw text and not chosen fields, so a leak in any property is caught.
        var text = File.ReadAllText(f.EventLogPath);
        Assert.DoesNotContain(LocalServicesFixture.Unit, text);
        Assert.DoesNotContain(LocalServicesFixture.SdkKey, text);
        var placement = f.EventLines().First(l => l.GetProperty("event").GetString() == "ad event").GetProperty("placement").GetString();
        // The unit has 16 characters: 12 become stars and the last four remain.
        Assert.Equal("************6789", placement);
    }

    [Fact]
    public void An_unwritable_log_is_reported_once_and_the_game_runs_on()
    {
        var file = Path.GetTempFileName();
        try
        {
            var log = new RecordingLog();
            // The path runs through an ordinary file as if it were a folder, so it cannot be
            // created and the write must fail.
            var events = new EventLog(Path.Combine(file, "inside-a-file"), log);
            events.Write("social", "activate app");
            events.Write("social", "activate app");
            // Two failed writes leave one line, so a broken disk cannot flood the log, and neither
            // write throws into the caller.
            Assert.Single(log.Lines);
            Assert.Contains("cannot write", log.Lines[0]);
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>
    /// Shortens a log line to one comparable text: a revenue event named RV with 0.012 becomes
    /// "social RV Revenue=0.012". Numbers use the invariant culture, so the decimal point does not
    /// depend on the machine. Single makes an app event with no parameter or several throw.
    /// </summary>
    static string Describe(JsonElement e)
    {
        var service = e.GetProperty("service").GetString();
        var ev = e.GetProperty("event").GetString();
        if (ev == "ad event") return $"{service} {e.GetProperty("action").GetString()} {e.GetProperty("adSdkName").GetString()}";
        if (ev == "app event")
        {
            var p = e.GetProperty("parameters").EnumerateObject().Single();
            var value = p.Value.ValueKind == JsonValueKind.Number
                ? p.Value.GetDouble().ToString(CultureInfo.InvariantCulture)
                : p.Value.GetString();
            return $"{service} {e.GetProperty("name").GetString()} {p.Name}={value}";
        }
        return $"{service} {ev}";
    }
}

public class RemoteConfigFileTests : GameStatics
{
    [Fact]
    public void The_file_beside_the_save_tunes_the_pacing_once_analytics_has_started()
    {
        using var f = LocalServicesFixture.Start(remoteConfig: """{ "AdsDelay": "45", "EarnRatio": "2,4,6,8,10,12" }""");
        Assert.False(GameServices.RemoteConfig.IsReady);
        // The file already holds 45, but before the first frame the caller's default is returned.
        Assert.Equal("d", GameServices.RemoteConfig.GetString("AdsDelay", "d"));

        f.Host.Step(2);

        Assert.True(GameServices.RemoteConfig.IsReady);
        // One object serves as both analytics and configuration, which is why readiness follows
        // the analytics start.
        Assert.Same(f.Services.Analytics, GameServices.RemoteConfig);
        Assert.Equal("2,4,6,8,10,12", GameServices.RemoteConfig.GetString("EarnRatio", "1,3,7,10,15,20"));
        Assert.Equal(45, f.Ads.AdsDelay);
    }

    [Fact]
    public void A_missing_file_means_no_keys()
    {
        using var f = LocalServicesFixture.Start();
        // Stores a value unlike the default of 30, so the check below can tell which of the two
        // won.
        f.Host.Runtime.Prefs.SetInt("AdsDelay", 50);
        f.Host.Step(2);

        Assert.True(GameServices.RemoteConfig.IsReady);
        Assert.Equal("1,3,7,10,15,20", GameServices.RemoteConfig.GetString("EarnRatio", "1,3,7,10,15,20"));
        Assert.Equal(30, f.Ads.AdsDelay); // the remote default replaces the stored value
        // A missing file is a normal case and logs nothing, unlike a malformed one.
        Assert.DoesNotContain(f.Log.Lines, l => l.Contains("Remote configuration"));
    }

    /// <summary>
    /// The rows include an unclosed object, an array at the top level, and a good key beside one of
    /// the wrong kind. That last row shows the file is taken whole or not at all: AdsDelay is lost
    /// because EarnRatio is an array.
    /// </summary>
    [Theory]
    [InlineData("{ \"AdsDelay\": \"45\"")]
    [InlineData("[\"AdsDelay\", \"45\"]")]
    [InlineData("{ \"AdsDelay\": \"45\", \"EarnRatio\": [1, 2] }")]
    [InlineData("")]
    public void A_malformed_file_gives_one_clear_line_and_no_keys(string content)
    {
        using var f = LocalServicesFixture.Start(remoteConfig: content);
        f.Host.Step(2);

        Assert.True(GameServices.RemoteConfig.IsReady);
        Assert.Equal("none", GameServices.RemoteConfig.GetString("AdsDelay", "none"));
        // Exactly one line may mention the problem, and it has to name the file so that it can be
        // found.
        var line = Assert.Single(f.Log.Lines, l => l.Contains("Remote configuration"));
        Assert.Contains(LocalAnalytics.RemoteConfigFileName, line);
    }

    [Fact]
    public void A_bare_number_counts_as_its_digits()
    {
        using var f = LocalServicesFixture.Start(remoteConfig: """{ "AdsDelay": 45 }""");
        f.Host.Step(2);
        Assert.Equal(45, f.Ads.AdsDelay);
    }
}

public class LocalSocialSdkTests : GameStatics
{
    [Fact]
    public void A_forced_social_failure_keeps_analytics_and_its_configuration_down()
    {
        using var f = LocalServicesFixture.Start(new ServiceSettings { SocialInitFails = true }, remoteConfig: """{ "AdsDelay": "45" }""");
        // Ten frames are well beyond the two a normal start gets in these tests, so a late start
        // would be seen.
        f.Host.Step(10);

        Assert.False(f.Services.Social.IsInitialized);
        Assert.False(f.Services.Analytics.IsInitialized);
        Assert.False(GameServices.RemoteConfig.IsReady);
        // The file says 45, but it is never consulted without analytics, so the default interval
        // stays.
        Assert.Equal(30, f.Ads.AdsDelay);
        Assert.Contains(f.Log.Lines, l => l.Contains("failed to initialise"));
        Assert.Contains(f.EventLines(), e => e.GetProperty("event").GetString() == "init failed");
    }

    [Fact]
    public void Hiding_the_game_stops_it_on_the_next_frame()
    {
        using var f = LocalServicesFixture.Start();
        f.Host.Step();
        // The change is only noted here; the time scale follows in the next step, in both
        // directions.
        f.Services.Social.SetGameShown(false);
        f.Host.Step();
        Assert.Equal(0f, f.Host.Runtime.Clock.TimeScale);
        f.Services.Social.SetGameShown(true);
        f.Host.Step();
        Assert.Equal(1f, f.Host.Runtime.Clock.TimeScale);
    }

    [Fact]
    public void The_services_survive_a_scene_reload()
    {
        // The managers are added by the scene's own builder instead of the fixture, so that they
        // belong to the scene being reloaded.
        using var f = LocalServicesFixture.Start(withScene: false);
        f.Host.Runtime.LoadScene(new TimberIsles.Game.Tests.Ads.SceneBuilder(_ =>
        {
            f.Host.Add("Analytics", new AnalyticsManager());
            f.Host.Add("Ads", new AdsManager());
        }));
        f.Host.Step(2);
        f.Host.Runtime.ReloadScene();
        f.Host.Step(2);
        Assert.False(f.Services.Host.IsDestroyed);
        Assert.True(AdsManager.instance!.IsActiveAndEnabled);
        // The start is logged once across both loads: the reloaded analytics manager finds the
        // service running and must not start it again.
        Assert.Single(f.EventLines(), e => e.GetProperty("service").GetString() == "analytics" && e.GetProperty("event").GetString() == "start");
    }
}

public class ServiceSettingsTests
{
    [Fact]
    public void Printing_the_settings_masks_the_key_and_the_ad_units()
    {
        var s = new ServiceSettings { AdSdkKey = "secret-sdk-key-1234", IosRewardedAdUnitId = "aaaabbbbccccdddd", AndroidRewardedAdUnitId = "1111222233334444" };
        var text = s.ToString();
        Assert.DoesNotContain("secret-sdk-key", text);
        Assert.DoesNotContain("aaaabbbbcccc", text);
        Assert.DoesNotContain("111122223333", text);
        // The key has 19 characters, so 15 stars stand before the last four. The length stays
        // visible.
        Assert.Contains("***************1234", text);
    }

    /// <summary>
    /// The masked text is as long as the value. Four or more characters keep their last four, while
    /// a shorter one such as "abc" turns wholly into stars, so that it is not shown in full.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("abc", "***")]
    [InlineData("0123456789abcdef", "************cdef")]
    public void Masking_keeps_only_the_last_four(string value, string masked) => Assert.Equal(masked, Secret.Mask(value));
}
