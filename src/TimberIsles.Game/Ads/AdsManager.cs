using System.Globalization;
using TimberIsles.Engine.Diagnostics;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.Timing;
using TimberIsles.Game.Core;
using TimberIsles.Game.Services;

namespace TimberIsles.Game.Ads;

/// <summary>A reward callback of the rewarded-video front.</summary>
public delegate void RvRewardFunc();

/// <summary>
/// The game's single front to the ad mediation SDK: rewarded videos that pause the game and pay
/// through a callback, the ad pacing timer, and the reports of every rewarded-video event.
/// </summary>
public sealed partial class AdsManager : Component
{
    const string AdSdkName = "MAX";
    // The display-failure report has always spelt the SDK this way; the dashboards count it so.
    const string AdSdkNameOfFailedShow = "Max";
    const string SocialEventName = "RV";

    public static AdsManager? instance;

    /// <summary>Scene (from the settings): identifies the game to the ad SDK. Never log it.</summary>
    public string AdSdkKey = "";
    /// <summary>Configuration: the rewarded ad units of the two phone systems; the game uses the second.</summary>
    public string IOS_RewardedAdUnitId = "";
    public string Android_RewardedAdUnitId = "";
    /// <summary>The ad unit in use, named by every rewarded-video call and report.</summary>
    public string RewardedAdUnitId = "";
    /// <summary>The pending reward callback; null when none is pending.</summary>
    public static RvRewardFunc? RewardFunc;

    /// <summary>Forgets the last game's ad front, pending reward and estimate (before a game is built).</summary>
    public static void ResetStatics()
    {
        instance = null;
        RewardFunc = null;
        EstimateSawmills = Array.Empty<Component?>();
    }

    public string CurRewardName = "";
    /// <summary>Scene: keeps the ad front (a root object) through scene loads.</summary>
    public bool DontDestroyThisOnLoad;
    /// <summary>The pacing timer in game seconds; the bonus spawner reads it.</summary>
    public float adDelay;

    Action? _adsInit;
    Action? _loadRewardedAd;
    Action<string, AdInfo>? _onLoaded;
    Action<string, AdError>? _onLoadFailed;
    Action<string, AdInfo>? _onDisplayed;
    Action<string, AdError, AdInfo>? _onDisplayFailed;
    Action<string, AdInfo>? _onClicked;
    Action<string, AdInfo>? _onDismissed;
    Action<string, AdInfo>? _onRevenuePaid;
    Action<string, AdReward, AdInfo>? _onReceivedReward;
    IAdMediation? _initSubscribedTo;
    IAdMediation? _rewardedSubscribedTo;

    /// <summary>The pacing interval in seconds (preference "AdsDelay").</summary>
    public int AdsDelay
    {
        get => Runtime.Prefs.GetInt(SaveKeys.AdsDelay, SaveKeys.DefaultAdsDelay);
        set => Runtime.Prefs.SetInt(SaveKeys.AdsDelay, value);
    }

    /// <summary>Takes the ad key and unit identifiers from the settings; call while building the scene.</summary>
    public void ApplySettings(ServiceSettings settings)
    {
        AdSdkKey = settings.AdSdkKey;
        IOS_RewardedAdUnitId = settings.IosRewardedAdUnitId;
        Android_RewardedAdUnitId = settings.AndroidRewardedAdUnitId;
    }

    protected override void OnCreated()
    {
        if (instance == null || instance.GameObject.IsDestroyed)
        {
            instance = this;
        }
        else
        {
            // A second ad front (brought by a reloaded scene) removes itself before it starts.
            Enabled = false;
            GameObject.Destroy();
            return;
        }
        if (DontDestroyThisOnLoad) GameObject.SurvivesSceneLoad = true;
        RewardedAdUnitId = Android_RewardedAdUnitId;
    }

    protected override void OnFirstFrame()
    {
        Log("Ads manager start");
        var sdk = GameServices.AdMediation;
        if (!sdk.IsInitialized)
        {
            sdk.SetSdkKey(AdSdkKey);
            sdk.InitializeSdk();
            _adsInit ??= AdsInit;
            sdk.Initialized += _adsInit;
            _initSubscribedTo = sdk;
        }
        else
        {
            // The SDK outlived an earlier ad front (a reloaded scene): it will not announce itself
            // again, so this front takes its videos over now.
            InitializeRewardedAds();
        }
        StartSequence(RemoteTuning());
    }

    protected override void OnFrame()
    {
        adDelay += Time.DeltaTime;
        if (adDelay >= (float)AdsDelay && GameServices.AdMediation.IsInitialized) adDelay = 0f;
    }

    protected override void OnDestroyed()
    {
        // The SDK outlives the scene; it must not call into a destroyed front.
        if (_initSubscribedTo != null) _initSubscribedTo.Initialized -= _adsInit;
        _initSubscribedTo = null;
        UnsubscribeRewarded();
        if (instance == this) instance = null;
    }

    void AdsInit()
    {
        Log("AdsInitialized");
        InitializeRewardedAds();
    }

    void InitializeRewardedAds()
    {
        var sdk = GameServices.AdMediation;
        if (_rewardedSubscribedTo != sdk)
        {
            UnsubscribeRewarded();
            _onLoaded ??= OnRewardedAdLoadedEvent;
            _onLoadFailed ??= OnRewardedAdFailedEvent;
            _onDisplayed ??= OnRewardedAdDisplayedEvent;
            _onDisplayFailed ??= OnRewardedAdFailedToDisplayEvent;
            _onClicked ??= OnRewardedAdClickedEvent;
            _onDismissed ??= OnRewardedAdDismissedEvent;
            _onRevenuePaid ??= OnRewardedAdRevenuePaidEvent;
            _onReceivedReward ??= OnRewardedAdReceivedRewardEvent;
            sdk.RewardedAdLoaded += _onLoaded;
            sdk.RewardedAdLoadFailed += _onLoadFailed;
            sdk.RewardedAdDisplayed += _onDisplayed;
            sdk.RewardedAdDisplayFailed += _onDisplayFailed;
            sdk.RewardedAdClicked += _onClicked;
            sdk.RewardedAdHidden += _onDismissed;
            sdk.RewardedAdRevenuePaid += _onRevenuePaid;
            sdk.RewardedAdReceivedReward += _onReceivedReward;
            _rewardedSubscribedTo = sdk;
        }
        LoadRewardedAd();
    }

    void UnsubscribeRewarded()
    {
        var sdk = _rewardedSubscribedTo;
        if (sdk == null) return;
        sdk.RewardedAdLoaded -= _onLoaded;
        sdk.RewardedAdLoadFailed -= _onLoadFailed;
        sdk.RewardedAdDisplayed -= _onDisplayed;
        sdk.RewardedAdDisplayFailed -= _onDisplayFailed;
        sdk.RewardedAdClicked -= _onClicked;
        sdk.RewardedAdHidden -= _onDismissed;
        sdk.RewardedAdRevenuePaid -= _onRevenuePaid;
        sdk.RewardedAdReceivedReward -= _onReceivedReward;
        _rewardedSubscribedTo = null;
    }

    IEnumerator<Wait> RemoteTuning()
    {
        while (!GameServices.RemoteConfig.IsReady) yield return Wait.Frame;
        // The remote value has the saved key's name.
        var text = GameServices.RemoteConfig.GetString(SaveKeys.AdsDelay, SaveKeys.DefaultAdsDelay.ToString(CultureInfo.InvariantCulture));
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seconds))
        {
            Engine.Diagnostics.Log.Default.Warning($"the remote pacing interval '{Engine.Diagnostics.LogText.Cut(text)}' is not a whole number of seconds; {SaveKeys.DefaultAdsDelay} is used");
            seconds = SaveKeys.DefaultAdsDelay;
        }
        AdsDelay = seconds;
    }

    /// <summary>The remote pacing interval: a decimal whole number, or 30 when it is not one.</summary>
    public static int ParseAdsDelay(string? text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seconds) ? seconds : SaveKeys.DefaultAdsDelay;

    /// <summary>Shows a rewarded video if one is ready; <paramref name="rewardFunc"/> runs once if it pays.</summary>
    public void ShowRewardedAd(RvRewardFunc rewardFunc, string rewardName)
    {
        var sdk = GameServices.AdMediation;
        if (!sdk.IsRewardedAdReady(RewardedAdUnitId)) return;
        CurRewardName = rewardName;
        RewardFunc = rewardFunc;
        sdk.ShowRewardedAd(RewardedAdUnitId);
        AdEvent(AdAction.Request, AdSdkName);
        SocialEvent("Request", CurRewardName);
    }

    public bool IsRewardedAdReady() => GameServices.AdMediation.IsRewardedAdReady(RewardedAdUnitId);

    public void LoadRewardedAd() => GameServices.AdMediation.LoadRewardedAd(RewardedAdUnitId);

    /// <summary>The pacing step: resets the timer once it has reached the interval.</summary>
    public void TryShowInterstitial()
    {
        if (adDelay >= (float)AdsDelay) adDelay = 0f;
    }

    public static void ResetAdsTimer()
    {
        if (instance != null) instance.adDelay = 0f;
    }

    public void PauseGame()
    {
        Runtime.Audio.GlobalVolume = 0f;
        Time.TimeScale = 0f;
    }

    public void ContinueGame()
    {
        Runtime.Audio.GlobalVolume = 1f;
        Time.TimeScale = 1f;
    }

    void OnRewardedAdLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        AdEvent(AdAction.Loaded, AdSdkName);
        SocialEvent("Loaded", adInfo.NetworkName);
    }

    void OnRewardedAdFailedEvent(string adUnitId, AdError errorInfo)
    {
        _loadRewardedAd ??= LoadRewardedAd;
        Schedule(1f, _loadRewardedAd);
        SocialEvent("Load error", errorInfo.Message);
    }

    void OnRewardedAdDisplayedEvent(string adUnitId, AdInfo adInfo)
    {
        AdEvent(AdAction.Show, AdSdkName);
        SocialEvent("Show", CurRewardName);
        PauseGame();
    }

    void OnRewardedAdFailedToDisplayEvent(string adUnitId, AdError errorInfo, AdInfo adInfo)
    {
        LoadRewardedAd();
        ContinueGame();
        AdEvent(AdAction.FailedShow, AdSdkNameOfFailedShow);
        SocialEvent("Display error", errorInfo.Message);
    }

    void OnRewardedAdClickedEvent(string adUnitId, AdInfo adInfo)
    {
        AdEvent(AdAction.Clicked, AdSdkName);
        SocialEvent("Clicked", adInfo.NetworkName);
    }

    void OnRewardedAdDismissedEvent(string adUnitId, AdInfo adInfo)
    {
        LoadRewardedAd();
        ContinueGame();
    }

    void OnRewardedAdRevenuePaidEvent(string adUnitId, AdInfo adInfo)
    {
        SocialEvent("Revenue", adInfo.Revenue);
    }

    void OnRewardedAdReceivedRewardEvent(string adUnitId, AdReward reward, AdInfo adInfo)
    {
        Statistics.Add(Statistics.VideosWatched);
        if (RewardFunc != null) RewardFunc();
        RewardFunc = null;
        ResetAdsTimer();
        ContinueGame();
        AdEvent(AdAction.RewardReceived, AdSdkName);
        SocialEvent("Watched", CurRewardName);
    }

    void AdEvent(AdAction action, string adSdkName) =>
        GameServices.Analytics.AdEvent(action, AdType.RewardedVideo, adSdkName, RewardedAdUnitId);

    static void SocialEvent(string key, object value) =>
        GameServices.Social.LogAppEvent(SocialEventName, null, new Dictionary<string, object>(1) { [key] = value });

    static void Log(string line) => Engine.Diagnostics.Log.Default.Info(line);
}
