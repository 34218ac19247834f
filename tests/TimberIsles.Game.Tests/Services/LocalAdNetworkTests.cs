using TimberIsles.Engine.Testing;
using TimberIsles.Engine.UI;
using TimberIsles.Game.Ads;
using TimberIsles.Game.Services;

namespace TimberIsles.Game.Tests.Services;

public class LocalAdNetworkTests : GameStatics
{
    [Fact]
    public void A_video_is_ready_a_short_while_after_the_sdk_starts()
    {
        // The load takes 2 s from start-up, so the checks at 1.9 s and 2.1 s leave a tenth of a
        // second on either side.
        using var f = LocalServicesFixture.Start(new ServiceSettings { VideoLoadSeconds = 2f });
        Assert.False(f.Services.AdNetwork.IsInitialized);
        f.Host.Step();
        Assert.True(f.Services.AdNetwork.IsInitialized);
        Assert.Contains("AdsInitialized", f.Log.Lines);

        f.Host.StepSeconds(1.9);
        Assert.False(f.Ads.IsRewardedAdReady());
        f.Host.StepSeconds(0.2);
        Assert.True(f.Ads.IsRewardedAdReady());
    }

    [Fact]
    public void Events_reach_their_handlers_in_a_frame_not_inside_the_call()
    {
        // Without the scene the test makes the SDK calls itself, so the list holds just the events
        // those calls cause.
        using var f = LocalServicesFixture.Start(withScene: false);
        var sdk = f.Services.AdNetwork;
        var raised = new List<string>();
        sdk.Initialized += () => raised.Add("initialised");
        sdk.RewardedAdLoaded += (unit, _) => raised.Add("loaded " + unit);

        sdk.InitializeSdk();
        // Still empty straight after the call: handlers run in a later frame, so a caller can
        // finish its own work before they do.
        Assert.Empty(raised);
        f.Host.Step();
        Assert.Equal(new[] { "initialised" }, raised);

        sdk.LoadRewardedAd("u1");
        f.Host.StepSeconds(2.1);
        Assert.Equal(new[] { "initialised", "loaded u1" }, raised);
    }

    [Fact]
    public void Watching_to_the_end_pays_once_and_gives_the_game_back()
    {
        using var f = LocalServicesFixture.Start(new ServiceSettings { VideoSeconds = 5f });
        f.WaitForVideo();
        var paid = 0;
        f.Ads.ShowRewardedAd(() => paid++, "Money offer");
        f.Host.Step();

        var screen = f.Services.VideoScreen;
        Assert.True(screen.IsShowing);
        Assert.Equal(0f, f.Host.Runtime.Clock.TimeScale);
        Assert.Equal(0f, f.Host.Runtime.Audio.GlobalVolume);
        Assert.Equal("Reward in 5 s", screen.CountdownText);

        // The countdown runs on real time although the game is paused.
        f.Host.StepSeconds(2.5);
        // The countdown rounds up: after 2.5 of 5 seconds about 2.5 are left, shown as 3.
        Assert.Equal("Reward in 3 s", screen.CountdownText);
        Assert.Equal(0, paid);
        // Brings the total to 5.1 s, just past the end of the video.
        f.Host.StepSeconds(2.6);

        Assert.Equal(1, paid);
        Assert.False(screen.IsShowing);
        Assert.Equal(1f, f.Host.Runtime.Clock.TimeScale);
        Assert.Equal(1f, f.Host.Runtime.Audio.GlobalVolume);
        // The callback is held in a static field; once cleared, it cannot be paid a second time by
        // the next video.
        Assert.Null(AdsManager.RewardFunc);
        f.WaitForVideo(); // the close asked for the next one
        Assert.Equal(1, paid);
    }

    [Fact]
    public void Closing_early_pays_nothing_and_gives_the_game_back()
    {
        using var f = LocalServicesFixture.Start();
        f.WaitForVideo();
        var paid = false;
        f.Ads.ShowRewardedAd(() => paid = true, "TreesRefresh");
        f.Host.StepSeconds(1);
        Assert.Equal(0f, f.Host.Runtime.Clock.TimeScale);

        f.Tap(f.Services.VideoScreen.CloseButton);
        // Far longer than the rest of the video, so a reward that was merely delayed would show
        // up, and the next video has time to load.
        f.Host.StepSeconds(10);

        Assert.False(paid);
        Assert.False(f.Services.VideoScreen.IsShowing);
        Assert.Equal(1f, f.Host.Runtime.Clock.TimeScale);
        Assert.True(f.Ads.IsRewardedAdReady());
    }

    [Fact]
    public void The_video_covers_the_game_so_its_buttons_take_no_taps()
    {
        using var f = LocalServicesFixture.Start();
        var gameCanvas = new TimberIsles.Engine.Scene.GameObject("Hud");
        gameCanvas.AddComponent(new Canvas { SortOrder = 100 });
        gameCanvas.AddComponent<RectTransform>().Stretch();
        var buttonObject = gameCanvas.AddChild("Big button");
        // The button fills the whole canvas, so its centre certainly lies under the video.
        buttonObject.AddComponent<RectTransform>().Stretch();
        buttonObject.AddComponent<UiImage>();
        var button = buttonObject.AddComponent<UiButton>();
        var pressed = 0;
        button.AddClickHandler(() => pressed++);
        f.Host.Add(gameCanvas);
        f.WaitForVideo();

        f.Ads.ShowRewardedAd(() => { }, "Money offer");
        f.Host.Step();
        // The tap goes to a point on the screen, not to the button directly, so whatever lies on
        // top there receives it.
        f.Host.Tap(f.CenterOf(button));
        Assert.Equal(0, pressed);

        f.Tap(f.Services.VideoScreen.CloseButton);
        f.Host.Step();
        f.Host.Tap(f.CenterOf(button));
        // The same tap works once the video is closed, which proves that the video, not a badly
        // built button, blocked the first one.
        Assert.Equal(1, pressed);
    }

    [Theory]
    [InlineData(AdFailureMode.LoadFailure, "network error")]
    [InlineData(AdFailureMode.NoFill, "No fill")]
    public void Forced_load_failures_are_reported_and_retried(AdFailureMode mode, string message)
    {
        using var f = LocalServicesFixture.Start(new ServiceSettings { AdFailure = mode, VideoLoadSeconds = 2f });
        f.Host.StepSeconds(10);

        Assert.False(f.Ads.IsRewardedAdReady());
        // Keeps only app events that carry a "Load error" parameter, so other logged events do not
        // disturb the count.
        var errors = f.EventLines().Where(e => e.GetProperty("event").GetString() == "app event"
            && e.GetProperty("parameters").TryGetProperty("Load error", out _)).ToList();
        // One load every 2 s of loading plus 1 s of waiting: the first at 2 s, then at 5 s and 8 s.
        Assert.Equal(3, errors.Count);
        Assert.Contains(message, errors[0].GetProperty("parameters").GetProperty("Load error").GetString());
    }

    [Fact]
    public void A_forced_display_failure_shows_nothing_pays_nothing_and_loads_again()
    {
        using var f = LocalServicesFixture.Start(new ServiceSettings { AdFailure = AdFailureMode.DisplayFailure });
        // Loading still succeeds in this mode; the failure comes only when the video is to be
        // shown.
        f.WaitForVideo();
        var paid = false;
        f.Ads.ShowRewardedAd(() => paid = true, "SawmillUpgrade");
        f.Host.Step();

        Assert.False(f.Services.VideoScreen.IsShowing);
        Assert.Equal(1f, f.Host.Runtime.Clock.TimeScale);
        Assert.False(paid);
        Assert.Contains(f.EventLines(), e => e.GetProperty("event").GetString() == "ad event"
            && e.GetProperty("action").GetString() == "failed show" && e.GetProperty("adSdkName").GetString() == "Max");
        // A second wait that succeeds means another video was loaded after the failed one.
        f.WaitForVideo();
    }

    [Fact]
    public void The_picture_draws_only_inside_its_screen_and_clear_of_the_captions()
    {
        using var f = LocalServicesFixture.Start();
        f.WaitForVideo();
        f.Ads.ShowRewardedAd(() => { }, "Money offer");
        var ui = f.Host.Runtime.Ui;
        var picture = f.Services.VideoScreen.PictureButton.GameObject;
        var images = new List<UiImage>();
        // The lists are gathered once, but the rectangles are read anew in the loop because the
        // picture moves.
        picture.GetComponentsInChildren(images);
        var texts = new List<UiText>();
        f.Services.VideoScreen.GameObject.GetComponentsInChildren(texts);
        // Despite the counter's name, the four samples are half a second apart and cover about the
        // first two seconds of the video.
        for (var second = 0; second < 4; second++)
        {
            f.Host.StepSeconds(0.5);
            var frame = ui.GetScreenRect(picture.GetComponent<RectTransform>()!);
            foreach (var image in images)
            {
                // The picture's own image is the bezel; it is the frame the others are measured
                // against and needs no mask.
                if (image.GameObject == picture) continue;
                // What moves in the picture is cut at the screen's edge, and the screen lies within the bezel.
                var mask = image.GameObject.GetComponentInParent<UiMask>();
                Assert.True(mask != null, $"{image.GameObject.Name} is drawn unclipped");
                Assert.True(Inside(ui.GetScreenRect(mask.GetComponent<RectTransform>()!), frame), "the screen leaves its bezel");
            }
            foreach (var text in texts)
            {
                var r = ui.GetScreenRect(text.GetComponent<RectTransform>()!);
                // Two rectangles overlap when their spans cross both in x and in y. The
                // comparisons are strict, so touching is allowed: a caption starting at y 300 is
                // clear of a picture from 100 to 300.
                Assert.False(r.X < frame.X + frame.Width && frame.X < r.X + r.Width && r.Y < frame.Y + frame.Height && frame.Y < r.Y + r.Height,
                    $"the caption {text.GameObject.Name} lies on the picture");
            }
        }
    }

    /// <summary>
    /// Shared edges count as inside, so a screen exactly as large as its bezel passes.
    /// </summary>
    static bool Inside(ScreenRect inner, ScreenRect outer) =>
        inner.X >= outer.X && inner.Y >= outer.Y && inner.X + inner.Width <= outer.X + outer.Width && inner.Y + inner.Height <= outer.Y + outer.Height;

    [Fact]
    public void A_click_on_the_picture_is_reported()
    {
        using var f = LocalServicesFixture.Start();
        f.WaitForVideo();
        f.Ads.ShowRewardedAd(() => { }, "Money offer");
        f.Host.Step();
        f.Tap(f.Services.VideoScreen.PictureButton);
        f.Host.Step();

        Assert.Contains(f.EventLines(), e => e.GetProperty("event").GetString() == "ad event" && e.GetProperty("action").GetString() == "clicked");
        // A click is only reported; it must not close the video.
        Assert.True(f.Services.VideoScreen.IsShowing);
    }

    [Fact]
    public void Steady_play_and_a_playing_video_allocate_nothing_per_frame()
    {
        // The video has to outlast the measured frames, or its closing and the next load would be
        // counted as well; the last assertion checks that it did.
        using var f = LocalServicesFixture.Start(new ServiceSettings { VideoSeconds = 30f });
        f.WaitForVideo();
        // Frames run before measuring keep one-time start-up work out of the count; the two frames
        // after the show call do the same for opening the screen.
        f.Host.Step(60);
        Assert.Equal(0, Allocations.Least(() => f.Host.Step(300)));

        f.Ads.ShowRewardedAd(() => { }, "Money offer");
        f.Host.Step(2);
        Assert.Equal(0, Allocations.Least(() => f.Host.Step(300)));
        Assert.True(f.Services.VideoScreen.IsShowing);
    }
}
