namespace TimberIsles.Game.Services;

/// <summary>What happened to an ad, as the analytics service records it.</summary>
public enum AdAction
{
    Request,
    Loaded,
    Show,
    FailedShow,
    Clicked,
    RewardReceived,
}

public enum AdType
{
    RewardedVideo,
}

/// <summary>
/// The analytics service: started once by the game, it serves the remote configuration (ready
/// only after <see cref="Initialize"/>) and records ad events.
/// </summary>
public interface IAnalyticsService : IRemoteConfig
{
    bool IsInitialized { get; }
    void Initialize();
    void AdEvent(AdAction action, AdType adType, string adSdkName, string placement);
}

/// <summary>No analytics service: records nothing, its configuration never becomes ready.</summary>
public sealed class NoAnalytics : IAnalyticsService
{
    public bool IsInitialized => false;
    public bool IsReady => false;
    public void Initialize() { }
    public string GetString(string key, string defaultValue) => defaultValue;
    public void AdEvent(AdAction action, AdType adType, string adSdkName, string placement) { }
}

public static class AdEventNames
{
    /// <summary>The words the event log uses for an action.</summary>
    public static string Of(AdAction action) => action switch
    {
        AdAction.Request => "request",
        AdAction.Loaded => "loaded",
        AdAction.Show => "show",
        AdAction.FailedShow => "failed show",
        AdAction.Clicked => "clicked",
        AdAction.RewardReceived => "reward received",
        _ => throw new ArgumentOutOfRangeException(nameof(action), action, "unknown ad action"),
    };

    public static string Of(AdType type) => type switch
    {
        AdType.RewardedVideo => "rewarded video",
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "unknown ad type"),
    };
}
