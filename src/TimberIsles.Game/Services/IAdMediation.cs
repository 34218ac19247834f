namespace TimberIsles.Game.Services;

/// <summary>What the ad network tells about the ad it served.</summary>
public sealed record AdInfo(string NetworkName, double Revenue);

/// <summary>Why a load or a display failed.</summary>
public sealed record AdError(string Message);

/// <summary>The reward the ad network grants for a watched video (the game pays its own reward instead).</summary>
public sealed record AdReward(string Label, int Amount);

/// <summary>
/// The ad mediation SDK, rewarded videos only. Every event is raised on the game's main thread,
/// never inside the call that caused it (a frame hook delivers them), so handlers may be
/// subscribed right after the call.
/// </summary>
public interface IAdMediation
{
    bool IsInitialized { get; }
    void SetSdkKey(string sdkKey);
    void InitializeSdk();
    event Action? Initialized;

    void LoadRewardedAd(string adUnitId);
    bool IsRewardedAdReady(string adUnitId);
    void ShowRewardedAd(string adUnitId);

    event Action<string, AdInfo>? RewardedAdLoaded;
    event Action<string, AdError>? RewardedAdLoadFailed;
    event Action<string, AdInfo>? RewardedAdDisplayed;
    event Action<string, AdError, AdInfo>? RewardedAdDisplayFailed;
    event Action<string, AdInfo>? RewardedAdClicked;
    event Action<string, AdInfo>? RewardedAdHidden;
    event Action<string, AdInfo>? RewardedAdRevenuePaid;
    event Action<string, AdReward, AdInfo>? RewardedAdReceivedReward;
}

/// <summary>No ad network: never initialises, so no video is ever ready.</summary>
public sealed class NoAdMediation : IAdMediation
{
    public bool IsInitialized => false;
    public void SetSdkKey(string sdkKey) { }
    public void InitializeSdk() { }
    public void LoadRewardedAd(string adUnitId) { }
    public bool IsRewardedAdReady(string adUnitId) => false;
    public void ShowRewardedAd(string adUnitId) { }

    // Never raised.
    public event Action? Initialized { add { } remove { } }
    public event Action<string, AdInfo>? RewardedAdLoaded { add { } remove { } }
    public event Action<string, AdError>? RewardedAdLoadFailed { add { } remove { } }
    public event Action<string, AdInfo>? RewardedAdDisplayed { add { } remove { } }
    public event Action<string, AdError, AdInfo>? RewardedAdDisplayFailed { add { } remove { } }
    public event Action<string, AdInfo>? RewardedAdClicked { add { } remove { } }
    public event Action<string, AdInfo>? RewardedAdHidden { add { } remove { } }
    public event Action<string, AdInfo>? RewardedAdRevenuePaid { add { } remove { } }
    public event Action<string, AdReward, AdInfo>? RewardedAdReceivedReward { add { } remove { } }
}
