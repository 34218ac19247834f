/*
 * Drives AdsManager through a scripted ad SDK and checks what it calls, reports and pays, and what
 * it does to time scale and volume. A test moves the manager on by raising SDK events or stepping
 * the host, then reads the recorders on AdsFixture. The full path is initialise, load, show,
 * displayed, reward, hidden, and the tests cut it short or repeat parts of it. The live instance
 * and the pending RewardFunc are static, so the test classes derive from GameStatics to start from
 * reset statics. SceneBuilder and ShowAndDisplayOn serve the tests that reload a scene.
 */
using TimberIsles.Engine.Scene;
using TimberIsles.Game.Ads;
using TimberIsles.Game.Services;
using TimberIsles.Game.Tests.Services;
using static TimberIsles.Game.Tests.Ads.AdsFixture;

namespace TimberIsles.Game.Tests.Ads;

public class AdsManagerStartTests : GameStatics
{
    [Fact]
    public void First_frame_starts_the_sdk_with_the_key_and_its_initialisation_loads_the_first_video()
    {
        var f = new AdsFixture();
        var ads = f.AddAdsManager();
        // The instance is set as soon as the component is added, while SDK calls wait for the
        // first frame.
        Assert.Same(ads, AdsManager.instance);
        Assert.Equal(Unit, ads.RewardedAdUnitId);
        Assert.Empty(f.Sdk.Calls);

        f.Host.Step();
        Assert.Equal(new[] { "Ads manager start" }, f.Log.Lines);
        // The exact list fixes the order, key before initialise, and shows that no load is sent
        // yet.
        Assert.Equal(new[] { "set key", "initialise" }, f.Sdk.Calls);
        Assert.Equal(SdkKey, f.Sdk.SdkKey);

        // Loading hangs on this event and not on the initialise call, so the load becomes the last
        // recorded call only now.
        f.Sdk.RaiseInitialized();
        Assert.Equal(new[] { "Ads manager start", "AdsInitialized" }, f.Log.Lines);
        Assert.Equal("load " + Unit, f.Sdk.Calls[^1]);
        Assert.Equal(8, f.Sdk.SubscribedHandlers);
    }

    [Fact]
    public void Key_and_unit_identifiers_never_reach_the_debug_log()
    {
        var f = Started();
        // Show, load failure and reward each handle the unit identifier, which makes them the
        // steps where it could slip into a log line.
        f.ShowAndDisplay(() => { }, "Money offer");
        f.Sdk.RaiseLoadFailed(Unit, "no fill");
        f.Sdk.RaiseReward(Unit);
        Assert.DoesNotContain(f.Log.Lines, l => l.Contains(SdkKey) || l.Contains(Unit) || l.Contains(IosUnit));
    }

    [Fact]
    public void A_second_ad_front_removes_itself_before_it_starts()
    {
        var f = Started();
        var second = f.AddAdsManager();
        // The step gives the duplicate its chance to start; a second start line or more than 8
        // handlers would show that it did.
        f.Host.Step();

        Assert.Same(f.Ads, AdsManager.instance);
        Assert.True(second.GameObject.IsDestroyed);
        Assert.Single(f.Log.Lines, "Ads manager start");
        Assert.Equal(8, f.Sdk.SubscribedHandlers);
    }

    /// <summary>
    /// With dontDestroyOnLoad the first front outlives the reload, so the copy built by the second
    /// run of the delegate is the duplicate and has to go.
    /// </summary>
    [Fact]
    public void A_front_that_survives_loads_keeps_its_videos_and_the_reloaded_copy_goes()
    {
        var f = new AdsFixture();
        var builds = 0;
        AdsManager? last = null;
        f.Host.Runtime.LoadScene(new SceneBuilder(scene =>
        {
            builds++;
            // Overwritten by each build, so after the reload it holds the second copy, while first
            // still holds the survivor.
            last = f.AddAdsManager(dontDestroyOnLoad: true);
        }));
        var first = AdsManager.instance!;
        f.Host.Step();
        f.Sdk.RaiseInitialized();

        f.Host.Runtime.ReloadScene();
        f.Host.Step(2);

        Assert.Equal(2, builds);
        Assert.Same(first, AdsManager.instance);
        Assert.False(first.GameObject.IsDestroyed);
        Assert.True(last!.GameObject.IsDestroyed);
        Assert.Equal(8, f.Sdk.SubscribedHandlers);
    }

    /// <summary>
    /// Without dontDestroyOnLoad the old front dies with its scene. The new one meets an SDK that
    /// is already initialised, so it must ask for a video without waiting for another initialised
    /// event.
    /// </summary>
    [Fact]
    public void A_front_built_by_a_reloaded_scene_takes_over_the_initialised_sdk()
    {
        var f = new AdsFixture();
        f.Host.Runtime.LoadScene(new SceneBuilder(_ => f.AddAdsManager()));
        f.Host.Step();
        f.Sdk.RaiseInitialized();
        var first = AdsManager.instance!;

        f.Host.Runtime.ReloadScene();
        f.Host.Step(2);
        var second = AdsManager.instance!;
        Assert.NotSame(first, second);
        Assert.True(first.GameObject.IsDestroyed);
        // Only the live front listens, and it asked for a video of its own.
        Assert.Equal(8, f.Sdk.SubscribedHandlers);
        // One load came from the first front on the initialised event and one from the second
        // front when it started.
        Assert.Equal(2, f.Sdk.LoadCount(Unit));

        // The reward must be paid exactly once here; a handler left behind by the destroyed front
        // could act on the same event.
        f.Sdk.RaiseLoaded(Unit);
        var paid = 0;
        f.ShowAndDisplayOn(second, () => paid++);
        f.Sdk.RaiseReward(Unit);
        Assert.Equal(1, paid);
        Assert.Equal(1f, f.TimeScale);
    }

    [Fact]
    public void Without_an_initialisation_no_video_is_asked_for_or_shown()
    {
        var f = Started(initialise: false);
        var paid = false;
        f.Ads.ShowRewardedAd(() => paid = true, "TreesRefresh");
        Assert.False(f.Ads.IsRewardedAdReady());
        // Looks at call prefixes because set key and initialise are legitimately in the list.
        Assert.DoesNotContain(f.Sdk.Calls, c => c.StartsWith("load", StringComparison.Ordinal) || c.StartsWith("show", StringComparison.Ordinal));
        Assert.False(paid);
    }
}

public class AdsManagerReportTests : GameStatics
{
    /// <summary>
    /// Columns are the occasion, the expected analytics action, its SDK name, the social parameter
    /// key and its value. A null action means that no analytics report is expected, only the social
    /// event. The SDK name is compared exactly, so "Max" on a failed display differs from "MAX"
    /// elsewhere.
    /// </summary>
    public static TheoryData<string, AdAction?, string?, string, object> Occasions => new()
    {
        { "request", AdAction.Request, "MAX", "Request", "Money offer" },
        { "loaded", AdAction.Loaded, "MAX", "Loaded", "Test network" },
        { "load failed", null, null, "Load error", "no fill" },
        { "displayed", AdAction.Show, "MAX", "Show", "Money offer" },
        { "display failed", AdAction.FailedShow, "Max", "Display error", "cannot play" },
        { "clicked", AdAction.Clicked, "MAX", "Clicked", "Test network" },
        { "revenue paid", null, null, "Revenue", 0.0375 },
        { "reward", AdAction.RewardReceived, "MAX", "Watched", "Money offer" },
    };

    [Theory]
    [MemberData(nameof(Occasions))]
    public void Every_occasion_sends_its_reports(string occasion, AdAction? action, string? sdkName, string key, object value)
    {
        var f = Started();
        // Later occasions report the name of the current reward, so a request has to set it first.
        // Its own reports are then cleared, or the single-item checks below would count two.
        if (occasion != "request")
        {
            f.Ads.ShowRewardedAd(() => { }, "Money offer");
            f.ClearReports();
        }
        // There is no default case: a misspelt occasion raises nothing and fails at the single
        // social event check.
        switch (occasion)
        {
            case "request": f.Ads.ShowRewardedAd(() => { }, "Money offer"); break;
            case "loaded": f.Sdk.RaiseLoaded(Unit); break;
            case "load failed": f.Sdk.RaiseLoadFailed(Unit, "no fill"); break;
            case "displayed": f.Sdk.RaiseDisplayed(Unit); break;
            case "display failed": f.Sdk.RaiseDisplayFailed(Unit, "cannot play"); break;
            case "clicked": f.Sdk.RaiseClicked(Unit); break;
            case "revenue paid": f.Sdk.RaiseRevenuePaid(Unit); break;
            case "reward": f.Sdk.RaiseReward(Unit); break;
        }

        if (action == null) Assert.Empty(f.Analytics.Reports);
        else Assert.Equal(new AdReport(action.Value, AdType.RewardedVideo, sdkName!, Unit), Assert.Single(f.Analytics.Reports));

        // Each occasion sends one social event named RV with one parameter. For "revenue paid"
        // that is Revenue = 0.0375, a number, where the other rows carry text.
        var social = Assert.Single(f.Social.Events);
        Assert.Equal("RV", social.Name);
        Assert.Null(social.ValueToSum);
        var entry = Assert.Single(social.Parameters);
        Assert.Equal(key, entry.Key);
        Assert.Equal(value, entry.Value);
    }

    [Fact]
    public void A_closed_video_reports_nothing()
    {
        var f = Started();
        f.ShowAndDisplay(() => { });
        f.ClearReports();
        // Hidden is the one ad event raised in these tests that has no row in Occasions, because
        // it sends no report.
        f.Sdk.RaiseHidden(Unit);
        Assert.Empty(f.Analytics.Reports);
        Assert.Empty(f.Social.Events);
    }
}

public class AdsManagerRewardTests : GameStatics
{
    [Fact]
    public void Without_a_ready_video_a_request_changes_and_sends_nothing()
    {
        var f = Started(loaded: false);
        RvRewardFunc pending = () => { };
        // A callback from an earlier request is put in place so the test can see that readiness is
        // checked before anything is overwritten.
        AdsManager.RewardFunc = pending;
        f.Ads.CurRewardName = "SawmillUpgrade";

        f.Ads.ShowRewardedAd(() => { }, "Money offer");

        Assert.Same(pending, AdsManager.RewardFunc);
        Assert.Equal("SawmillUpgrade", f.Ads.CurRewardName);
        Assert.DoesNotContain(f.Sdk.Calls, c => c.StartsWith("show", StringComparison.Ordinal));
        Assert.Empty(f.Analytics.Reports);
        Assert.Empty(f.Social.Events);
    }

    [Fact]
    public void A_displayed_video_pauses_and_its_reward_pays_once_and_resumes()
    {
        var f = Started();
        var paid = 0;
        // Any non-zero value would do; it lets the reset to 0 on reward show up.
        f.Ads.adDelay = 12f;
        f.ShowAndDisplay(() => paid++);
        // The displayed event stops time and sound; the callback has to wait for the reward event.
        Assert.Equal(0f, f.TimeScale);
        Assert.Equal(0f, f.Volume);
        Assert.Equal(0, paid);

        f.Sdk.RaiseReward(Unit);
        Assert.Equal(1, paid);
        // Clearing the callback is what keeps a later event from paying a second time.
        Assert.Null(AdsManager.RewardFunc);
        Assert.Equal(0f, f.Ads.adDelay);
        Assert.Equal(1f, f.TimeScale);
        Assert.Equal(1f, f.Volume);

        // The close that follows resumes again and asks for the next video; it pays nothing more.
        var loadsBefore = f.Sdk.LoadCount(Unit);
        // The reward has already set the scale to 1, so it is moved away to make the second resume
        // visible.
        f.TimeScale = 0.5f;
        f.Sdk.RaiseHidden(Unit);
        Assert.Equal(1, paid);
        Assert.Equal(1f, f.TimeScale);
        Assert.Equal(loadsBefore + 1, f.Sdk.LoadCount(Unit));
    }

    [Fact]
    public void Of_two_requests_before_a_reward_only_the_second_callback_runs()
    {
        var f = Started();
        var calls = new List<string>();
        f.Ads.ShowRewardedAd(() => calls.Add("first"), "TreesRefresh");
        // Announces a loaded video again so that the second request passes the readiness check.
        f.Sdk.RaiseLoaded(Unit);
        f.Ads.ShowRewardedAd(() => calls.Add("second"), "Bonus RV magnet");
        Assert.Equal("Bonus RV magnet", f.Ads.CurRewardName);

        // The pending callback is one slot and not a queue, so the second request replaced the
        // first and "first" is never added.
        f.Sdk.RaiseReward(Unit);
        Assert.Equal(new[] { "second" }, calls);
    }

    [Fact]
    public void A_video_closed_early_pays_nothing_resumes_and_asks_for_the_next()
    {
        var f = Started();
        var paid = false;
        f.ShowAndDisplay(() => paid = true);
        // Counted after the display, so the increase of one below belongs to the close alone.
        var loadsBefore = f.Sdk.LoadCount(Unit);

        f.Sdk.RaiseHidden(Unit);

        Assert.False(paid);
        Assert.Equal(1f, f.TimeScale);
        Assert.Equal(1f, f.Volume);
        Assert.Equal(loadsBefore + 1, f.Sdk.LoadCount(Unit));
        Assert.NotNull(AdsManager.RewardFunc); // still pending until a later request replaces it
    }

    [Fact]
    public void A_display_failure_resumes_reloads_and_reports_without_paying()
    {
        var f = Started();
        var paid = false;
        f.Ads.ShowRewardedAd(() => paid = true, "SawmillUpgrade");
        // No displayed event comes before this failure, so the paused state is set by hand;
        // otherwise the resume would have nothing to change.
        f.TimeScale = 0f;
        f.Volume = 0f;
        var loadsBefore = f.Sdk.LoadCount(Unit);
        f.ClearReports();

        f.Sdk.RaiseDisplayFailed(Unit, "cannot play");

        Assert.False(paid);
        Assert.Equal(1f, f.TimeScale);
        Assert.Equal(1f, f.Volume);
        Assert.Equal(loadsBefore + 1, f.Sdk.LoadCount(Unit));
        Assert.Equal(AdAction.FailedShow, Assert.Single(f.Analytics.Reports).Action);
        Assert.Equal("cannot play", Assert.Single(f.Social.Events).Parameters["Display error"]);
    }

    /// <summary>
    /// The end of a video sets the scale to 1 and does not restore the earlier value: 2.5 becomes 0
    /// on display, then 1 for each of the three endings.
    /// </summary>
    [Theory]
    [InlineData("hidden")]
    [InlineData("display failed")]
    [InlineData("reward")]
    public void A_tester_game_speed_gives_way_to_1_when_the_video_ends(string end)
    {
        var f = Started();
        f.TimeScale = 2.5f;
        f.ShowAndDisplay(() => { });
        switch (end)
        {
            case "hidden": f.Sdk.RaiseHidden(Unit); break;
            case "display failed": f.Sdk.RaiseDisplayFailed(Unit, "x"); break;
            case "reward": f.Sdk.RaiseReward(Unit); break;
        }
        Assert.Equal(1f, f.TimeScale);
    }

    [Fact]
    public void A_load_failure_asks_again_after_one_second_of_game_time()
    {
        var f = Started(loaded: false);
        var loads = f.Sdk.LoadCount(Unit);
        f.Sdk.RaiseLoadFailed(Unit, "no fill");

        // Paused game time does not count.
        f.TimeScale = 0f;
        // Three seconds of stepping at time scale 0 add no game time, so the one-second wait has
        // not begun to run down.
        f.Host.StepSeconds(3);
        Assert.Equal(loads, f.Sdk.LoadCount(Unit));

        f.TimeScale = 1f;
        // The wait ends on the 60th step: 59 steps are not enough and one more sends the load.
        f.Host.Step(59);
        Assert.Equal(loads, f.Sdk.LoadCount(Unit));
        f.Host.Step();
        Assert.Equal(loads + 1, f.Sdk.LoadCount(Unit));

        // As often as it fails.
        f.Sdk.RaiseLoadFailed(Unit, "no fill");
        // A second failure starts a fresh wait of the same 60 steps, so the delay does not grow
        // and retries do not stop after one.
        f.Host.Step(60);
        Assert.Equal(loads + 2, f.Sdk.LoadCount(Unit));
    }
}

static class AdsFixtureExtensions
{
    /// <summary>
    /// Takes the front as an argument so a test can drive the one it read from AdsManager.instance
    /// after a reload. A request alone does not bring the displayed event, so it is raised here.
    /// </summary>
    public static void ShowAndDisplayOn(this AdsFixture f, AdsManager ads, RvRewardFunc reward)
    {
        ads.ShowRewardedAd(reward, "Money offer");
        f.Sdk.RaiseDisplayed(Unit);
    }
}

/// <summary>A scene built by a delegate, so a test can reload it.</summary>
public sealed class SceneBuilder(Action<SceneGraph> build) : ISceneBuilder
{
    /// <summary>
    /// Runs the same delegate on each load, so variables captured by the test, such as a build
    /// counter, carry over from one build to the next.
    /// </summary>
    public void Build(SceneGraph scene) => build(scene);
}
