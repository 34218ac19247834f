/*
 * Checks how AnalyticsManager chains the start of two services and how it stops the game's clock
 * when the social SDK hides the game. Creating the manager starts the social SDK; only its
 * successful completion activates the app and then initialises analytics, which makes the remote
 * config ready. The tests drive this by hand through fakes placed in the static GameServices,
 * calling CompleteInit and HideGame where the real SDK would call back.
 */
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.Testing;
using TimberIsles.Game.Ads;
using TimberIsles.Game.Services;
using TimberIsles.Game.Tests.Services;

namespace TimberIsles.Game.Tests.Ads;

public class AnalyticsManagerTests : GameStatics
{
    readonly HeadlessHost _host = new();
    readonly FakeSocial _social = new();
    readonly FakeAnalytics _analytics = new();
    readonly RecordingLog _log = new();

    /// <summary>
    /// The fakes must be in GameServices before Create runs, since creation starts the social SDK
    /// at once. Both write to one Order list, so a test can assert the sequence across the two
    /// services.
    /// </summary>
    public AnalyticsManagerTests()
    {
        _analytics.Order = _social.Order;
        GameServices.Social = _social;
        GameServices.Analytics = _analytics;
        TimberIsles.Engine.Diagnostics.Log.Default = _log;
    }

    AnalyticsManager Create() => _host.Add("Analytics", new AnalyticsManager()).GetComponent<AnalyticsManager>()!;

    [Fact]
    public void Creation_starts_the_social_sdk_and_its_completion_activates_then_starts_analytics()
    {
        var manager = Create();
        Assert.Same(manager, AnalyticsManager.instance);
        Assert.Equal(new[] { "social init" }, _social.Order);
        Assert.Equal(2, _log.Lines.Count);
        Assert.False(GameServices.RemoteConfig.IsReady);

        _social.CompleteInit(success: true);

        Assert.Equal(new[] { "social init", "social activate", "analytics initialise" }, _social.Order);
        Assert.True(GameServices.RemoteConfig.IsReady);
    }

    [Fact]
    public void A_failed_social_start_leaves_analytics_unstarted_and_the_tuning_waiting()
    {
        // The stored delay is 40 and the remote one 10, so a final 40 shows that the remote value
        // was not applied after the failed start.
        _host.Runtime.Prefs.SetInt("AdsDelay", 40);
        _analytics.Values["AdsDelay"] = "10";
        Create();
        var ads = _host.Add("Ads", new AdsManager()).GetComponent<AdsManager>()!;

        _social.CompleteInit(success: false);
        _host.Step(120);

        Assert.Equal(0, _analytics.Initializations);
        Assert.Equal(0, _social.Activations);
        Assert.Contains(_log.Lines, l => l.Contains("failed to initialise"));
        Assert.Equal(40, ads.AdsDelay);
    }

    [Fact]
    public void A_second_creation_after_a_start_only_activates_the_app_again()
    {
        Create();
        _social.CompleteInit(success: true);
        // Clearing the list leaves only what the second creation does; the counters checked below
        // are not cleared, so a 1 there means no second start.
        _social.Order.Clear();

        var second = Create();

        Assert.Same(second, AnalyticsManager.instance);
        Assert.Equal(new[] { "social activate" }, _social.Order);
        Assert.Equal(1, _social.InitCalls);
        Assert.Equal(1, _analytics.Initializations);
    }

    [Fact]
    public void The_game_stops_while_the_social_sdk_hides_it_and_runs_at_1_when_shown()
    {
        Create();
        _social.CompleteInit(success: true);
        // A scale other than 1 shows that coming back sets 1 and does not restore the earlier 2.5.
        // The volume of 0.7 must pass through untouched.
        _host.Runtime.Clock.TimeScale = 2.5f;
        _host.Runtime.Audio.GlobalVolume = 0.7f;

        _social.HideGame!(false);
        Assert.Equal(0f, _host.Runtime.Clock.TimeScale);
        _social.HideGame!(true);
        Assert.Equal(1f, _host.Runtime.Clock.TimeScale);
        Assert.Equal(0.7f, _host.Runtime.Audio.GlobalVolume);
    }

    [Fact]
    public void The_hide_callback_still_works_after_the_scene_that_made_it_was_reloaded()
    {
        // The builder calls Create again on reload, and a second creation does not start the SDK
        // again, so the callback from the first start has to keep working.
        _host.Runtime.LoadScene(new SceneBuilder(_ => Create()));
        _social.CompleteInit(success: true);
        _host.Runtime.ReloadScene();
        _host.Step();

        _social.HideGame!(false);
        Assert.Equal(0f, _host.Runtime.Clock.TimeScale);
        _social.HideGame!(true);
        Assert.Equal(1f, _host.Runtime.Clock.TimeScale);
    }
}
