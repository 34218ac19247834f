using TimberIsles.Engine.Scene;
using TimberIsles.Game.Services;

namespace TimberIsles.Game.Ads;

/// <summary>The ads and analytics part of a scene, for the scene builder to add in one call.</summary>
public static class AdsScene
{
    public sealed record Parts(AnalyticsManager Analytics, AdsManager Ads, MoneyOfferParts MoneyOffer);

    /// <summary>
    /// Adds the analytics start-up and the ad front (configured from <paramref name="settings"/>,
    /// kept through scene loads) to <paramref name="scene"/>, and the money offer's HUD button and
    /// window under <paramref name="hudCanvas"/>. Call before the canvas goes live.
    /// </summary>
    public static Parts Build(SceneGraph scene, GameObject hudCanvas, ServiceSettings settings)
    {
        var analyticsObject = new GameObject("AnalyticsManager");
        var analytics = analyticsObject.AddComponent<AnalyticsManager>();

        var adsObject = new GameObject("AdsManager");
        var ads = adsObject.AddComponent(new AdsManager { DontDestroyThisOnLoad = true });
        ads.ApplySettings(settings);

        var offer = MoneyOffer.Build(hudCanvas, ads);
        scene.Add(analyticsObject);
        scene.Add(adsObject);
        return new Parts(analytics, ads, offer);
    }
}
