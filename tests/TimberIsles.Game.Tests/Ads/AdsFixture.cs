/*
 * Sets up what the ad tests share: a headless host, fake ad, analytics and social services, and a
 * recording log. The constructor installs the fakes in static slots, so the fixture made last is
 * the one in effect. Started then adds the manager and brings it to the state a test wants.
 */
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.Testing;
using TimberIsles.Game.Ads;
using TimberIsles.Game.Services;
using TimberIsles.Game.Tests.Services;

namespace TimberIsles.Game.Tests.Ads;

/// <summary>A scene with one ad front over fake services, started and (by default) holding a ready video.</summary>
public sealed class AdsFixture
{
    public const string Unit = "0123456789abcdef";
    public const string IosUnit = "fedcba9876543210";
    public const string SdkKey = "test-sdk-key";

    public HeadlessHost Host { get; } = new();
    public FakeAdMediation Sdk { get; } = new();
    public FakeAnalytics Analytics { get; } = new();
    public FakeSocial Social { get; } = new();
    public RecordingLog Log { get; } = new();
    /// <summary>
    /// Set by Started alone. After a plain constructor call it stays null, and the test keeps what
    /// AddAdsManager returns.
    /// </summary>
    public AdsManager Ads { get; private set; } = null!;

    public AdsFixture()
    {
        GameServices.AdMediation = Sdk;
        GameServices.Analytics = Analytics;
        GameServices.Social = Social;
        TimberIsles.Engine.Diagnostics.Log.Default = Log;
    }

    public static AdsFixture Started(bool initialise = true, bool loaded = true)
    {
        var f = new AdsFixture();
        f.Ads = f.AddAdsManager();
        // The manager starts the SDK in its first frame, so this step comes before the SDK's
        // answers are raised.
        f.Host.Step();
        if (initialise) f.Sdk.RaiseInitialized();
        if (initialise && loaded) f.Sdk.RaiseLoaded(Unit);
        // Drops the reports of the start-up, so tests count their own. SDK calls and log lines
        // stay.
        f.ClearReports();
        return f;
    }

    public AdsManager AddAdsManager(bool dontDestroyOnLoad = false)
    {
        var go = new GameObject("Ads");
        var ads = go.AddComponent(new AdsManager
        {
            AdSdkKey = SdkKey,
            IOS_RewardedAdUnitId = IosUnit,
            Android_RewardedAdUnitId = Unit,
            DontDestroyThisOnLoad = dontDestroyOnLoad,
        });
        Host.Add(go);
        return ads;
    }

    public void ClearReports()
    {
        Analytics.Reports.Clear();
        Social.Events.Clear();
    }

    public float TimeScale
    {
        get => Host.Runtime.Clock.TimeScale;
        set => Host.Runtime.Clock.TimeScale = value;
    }

    public float Volume
    {
        get => Host.Runtime.Audio.GlobalVolume;
        set => Host.Runtime.Audio.GlobalVolume = value;
    }

    /// <summary>A request that the SDK then displays: the game is paused as during a video.</summary>
    public void ShowAndDisplay(RvRewardFunc reward, string rewardName = "Money offer")
    {
        // The request must come first, with a video ready: it stores the reward, and the display
        // that follows pauses the game.
        Ads.ShowRewardedAd(reward, rewardName);
        Sdk.RaiseDisplayed(Unit);
    }
}
