/*
 * Checks that the pause menu and a rewarded video share the keys and the clock without getting in
 * each other's way. Each test starts the local services without their own scene, loads VideoScene
 * with a HUD and an ads manager, and plays a video through ShowRewardedAd. The two stops are
 * separate: a video sets the clock's TimeScale to 0, while the pause sets Paused and leaves
 * TimeScale at 1.
 */
using TimberIsles.Engine.Input;
using TimberIsles.Engine.Scene;
using TimberIsles.Game.Ads;
using TimberIsles.Game.Core;
using TimberIsles.Game.Forest;
using TimberIsles.Game.Menus;
using TimberIsles.Game.Services;
using TimberIsles.Game.Tests.Services;

namespace TimberIsles.Game.Tests.Menus;

/// <summary>The pause beside the video: Esc and B close a video as its button does, Start leaves it be, and the pause works after it.</summary>
public class PauseAndVideoTests : GameStatics
{
    /// <summary>
    /// Menu and Ads are null until LoadScene has called Build, so tests read them only after that.
    /// The ads are built onto the HUD root before the root joins the scene, so both arrive
    /// together.
    /// </summary>
    sealed class VideoScene(ServiceSettings settings) : ISceneBuilder
    {
        public PauseMenu? Menu { get; private set; }
        public AdsManager? Ads { get; private set; }

        public void Build(SceneGraph scene)
        {
            var hud = HudTemplate.Build(null, Array.Empty<TreesManager>());
            Ads = AdsScene.Build(scene, hud.Root, settings).Ads;
            Menu = hud.Menus.Pause;
            scene.Add(hud.Root);
        }
    }

    static void Press(LocalServicesFixture f, Key key)
    {
        f.Host.KeyDown(key);
        f.Host.Step();
        f.Host.KeyUp(key);
        f.Host.Step();
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.GamepadB)]
    public void DuringAVideoTheKeyClosesItUnpaidAndOnlyAfterwardsOpensThePause(Key close)
    {
        using var f = LocalServicesFixture.Start(new ServiceSettings { VideoSeconds = 3f }, withScene: false);
        var scene = new VideoScene(f.Services.Settings);
        f.Host.Runtime.LoadScene(scene);
        // The fixture was started without a scene, so it is handed this scene's ads manager before
        // WaitForVideo is called.
        f.Ads = scene.Ads!;
        var clock = f.Host.Runtime.Clock;
        var menu = scene.Menu!;
        var paid = 0;

        f.WaitForVideo();
        f.Ads.ShowRewardedAd(() => paid++, "test");
        Assert.True(f.Host.StepUntil(() => f.Services.VideoScreen.IsShowing && clock.TimeScale == 0f, 10));

        // Start opens no menu over a video.
        Press(f, Key.GamepadStart);
        Assert.True(f.Services.VideoScreen.IsShowing);
        Assert.False(menu.IsOpen);

        // One press must do one thing. Escape also opens the pause, so the closed menu afterwards
        // shows that the press which ended the video was not used twice.
        Press(f, close);
        Assert.False(f.Services.VideoScreen.IsShowing);
        Assert.Equal(0, paid);
        Assert.Equal(1f, clock.TimeScale);
        Assert.False(menu.IsOpen);
        Assert.False(clock.Paused);

        Press(f, Key.Escape);
        Assert.True(menu.IsOpen);
        var time = clock.TimeAsDouble;
        // A second of steps goes by and the game time stays exactly where it was.
        f.Host.StepSeconds(1);
        Assert.Equal(time, clock.TimeAsDouble);
        Press(f, Key.Escape);
        Assert.False(clock.Paused);
        Assert.Equal(1f, clock.TimeScale);
    }

    [Fact]
    public void AVideoWatchedToTheEndPaysCountsAndLeavesThePauseWorking()
    {
        using var f = LocalServicesFixture.Start(new ServiceSettings { VideoSeconds = 1f }, withScene: false);
        var scene = new VideoScene(f.Services.Settings);
        f.Host.Runtime.LoadScene(scene);
        f.Ads = scene.Ads!;
        var clock = f.Host.Runtime.Clock;
        var paid = 0;

        f.WaitForVideo();
        f.Ads.ShowRewardedAd(() => paid++, "test");
        // Longer than the video's 1 second, so it ends by itself and pays once.
        f.Host.StepSeconds(1.5);

        Assert.Equal(1, paid);
        Assert.Equal(1, Statistics.Get(Statistics.VideosWatched));
        Assert.Equal(1f, clock.TimeScale);
        Press(f, Key.GamepadStart);
        Assert.True(scene.Menu!.IsOpen);
        Assert.True(clock.Paused);
        Assert.Equal(1f, clock.TimeScale);
        Press(f, Key.GamepadStart);
        Assert.False(clock.Paused);
    }
}
