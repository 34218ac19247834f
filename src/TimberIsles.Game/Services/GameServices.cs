namespace TimberIsles.Game.Services;

/// <summary>
/// The outside services the game talks to. The host (desktop or a test) sets them before the
/// scene loads; the defaults do nothing and never become ready.
/// </summary>
public static class GameServices
{
    static IAnalyticsService _analytics = new NoAnalytics();

    public static IRemoteConfig RemoteConfig { get; set; } = new NeverReadyRemoteConfig();
    public static IStorePage StorePage { get; set; } = new NoStorePage();
    public static IHaptics Haptics { get; set; } = new NoHaptics();

    /// <summary>The ad mediation SDK (rewarded videos).</summary>
    public static IAdMediation AdMediation { get; set; } = new NoAdMediation();

    /// <summary>The analytics service; setting it also makes it <see cref="RemoteConfig"/>, whose configuration it serves.</summary>
    public static IAnalyticsService Analytics
    {
        get => _analytics;
        set
        {
            _analytics = value;
            RemoteConfig = value;
        }
    }

    /// <summary>The social SDK (app activations and app events).</summary>
    public static ISocialSdk Social { get; set; } = new NoSocialSdk();

    /// <summary>The settings the services were set up with; the scene reads the ad key and unit identifiers here.</summary>
    public static ServiceSettings Settings { get; set; } = new();

    /// <summary>Tester features (the test button, the developer panel) are shown only with this on.</summary>
    public static bool DeveloperMode { get; set; }

    /// <summary>Back to the defaults (before a game is built).</summary>
    public static void ResetStatics()
    {
        RemoteConfig = new NeverReadyRemoteConfig();
        StorePage = new NoStorePage();
        Haptics = new NoHaptics();
        AdMediation = new NoAdMediation();
        _analytics = new NoAnalytics();
        Social = new NoSocialSdk();
        Settings = new ServiceSettings();
        DeveloperMode = false;
    }
}
