/*
 * Plays the money offer through the local ad network, from the HUD tap to the coins. OfferScene
 * builds the HUD, one sawmill, the ads objects and the vehicle, and can be built again by a
 * reload. WatchMoneyOffer then waits for a video, opens the window, watches to the end and lets
 * the payout arrive.
 */
using System.Numerics;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.UI;
using TimberIsles.Game.Ads;
using TimberIsles.Game.Core;
using TimberIsles.Game.Services;
using TimberIsles.Game.Tests.Services;
using TimberIsles.Game.Vehicle;

namespace TimberIsles.Game.Tests.Ads;

/// <summary>The money offer end to end: the local ad network's video, the vehicle, the coin balance.</summary>
public class AdsSceneTests : GameStatics
{
    sealed class OfferScene(ServiceSettings settings) : ISceneBuilder
    {
        public AdsScene.Parts? Parts { get; private set; }
        public int Builds { get; private set; }

        public void Build(SceneGraph scene)
        {
            Builds++;
            var hud = new GameObject("Hud");
            hud.AddComponent<Canvas>();
            hud.AddComponent<RectTransform>().Stretch();
            var sawmill = new GameObject("Sawmill 0");
            sawmill.AddComponent<SawmillStandIn>();
            // Set on every build, because the static list would otherwise still point at the
            // sawmill of the scene that was unloaded.
            AdsManager.EstimateSawmills = new Component?[] { sawmill.GetComponent<SawmillStandIn>() };
            Parts = AdsScene.Build(scene, hud, settings);
            scene.Add(hud);
            scene.Add(sawmill);
            scene.Add(VehicleTemplate.Build(Vector3.Zero).GameObject);
        }
    }

    static void Tap(LocalServicesFixture f, UiButton button) => f.Tap(button);

    static void WatchMoneyOffer(LocalServicesFixture f, MoneyOfferParts offer)
    {
        f.WaitForVideo();
        Tap(f, offer.HudButton);
        // Lets the banner finish growing before the watch button is tapped.
        f.Host.StepSeconds(MoneyOffer.OpenSeconds);
        Tap(f, offer.WatchButton);
        Assert.True(f.Host.StepUntil(() => f.Services.VideoScreen.IsShowing, 10));
        f.Host.StepSeconds(f.Services.Settings.VideoSeconds + 0.1);
        // The coins arrive only after the coin burst, so the end of the video is not yet the
        // moment to check the balance.
        f.Host.StepSeconds(1);
    }

    [Fact]
    public void A_watched_money_offer_video_pays_15_coins_for_one_first_level_sawmill()
    {
        using var f = LocalServicesFixture.Start(new ServiceSettings { VideoSeconds = 3f }, withScene: false);
        var scene = new OfferScene(f.Services.Settings);
        f.Host.Runtime.LoadScene(scene);
        // The fixture starts without its own scene, so it is given the front that this scene
        // built.
        f.Ads = scene.Parts!.Ads;

        WatchMoneyOffer(f, scene.Parts.MoneyOffer);

        // The estimate for this sawmill is 1 + 25 = 26, and 60 percent of it, 15.6, is cut to 15.
        Assert.Equal(15, UiManager.Coins);
        Assert.False(scene.Parts.MoneyOffer.Window.ActiveSelf);
        Assert.Equal(1f, f.Host.Runtime.Clock.TimeScale);
    }

    [Fact]
    public void After_a_scene_reload_the_surviving_front_serves_the_new_scene_offer()
    {
        using var f = LocalServicesFixture.Start(new ServiceSettings { VideoSeconds = 1f }, withScene: false);
        var scene = new OfferScene(f.Services.Settings);
        f.Host.Runtime.LoadScene(scene);
        // Kept before the reload, because the second build replaces Parts.
        var front = scene.Parts!.Ads;
        f.Ads = front;
        f.WaitForVideo();

        f.Host.Runtime.ReloadScene();
        f.Host.Step(2);
        Assert.Equal(2, scene.Builds);
        Assert.Same(front, AdsManager.instance);

        // Parts is read again here, so the taps go to the new scene's window while the old front
        // shows the video.
        WatchMoneyOffer(f, scene.Parts.MoneyOffer);
        Assert.Equal(15, UiManager.Coins);
        Assert.False(scene.Parts.MoneyOffer.Window.ActiveSelf);
    }
}
