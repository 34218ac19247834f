namespace TimberIsles.Game.Services;

/// <summary>
/// The outside services the game talks to. The host (desktop or a test) sets them before the
/// scene loads; the defaults do nothing and never become ready.
/// </summary>
public static class GameServices
{
    public static IRemoteConfig RemoteConfig { get; set; } = new NeverReadyRemoteConfig();
    public static IStorePage StorePage { get; set; } = new NoStorePage();
    public static IHaptics Haptics { get; set; } = new NoHaptics();

    /// <summary>Tester features (the test button, the developer panel) are shown only with this on.</summary>
    public static bool DeveloperMode { get; set; }

    /// <summary>Back to the defaults (between tests).</summary>
    public static void Reset()
    {
        RemoteConfig = new NeverReadyRemoteConfig();
        StorePage = new NoStorePage();
        Haptics = new NoHaptics();
        DeveloperMode = false;
    }
}
