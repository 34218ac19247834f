using TimberIsles.Engine.Diagnostics;
using TimberIsles.Engine.Runtime;
using TimberIsles.Engine.Scene;

namespace TimberIsles.Game.Services;

/// <summary>Delivers the services' events on the main thread and advances them on real time, every frame.</summary>
public sealed class ServiceHost : Component
{
    public MainThreadQueue MainThread { get; set; } = new();
    public LocalAdNetwork? AdNetwork { get; set; }

    protected override void OnFrame()
    {
        AdNetwork?.Tick(Time.UnscaledDeltaTime);
        MainThread.Drain();
    }
}

/// <summary>
/// The desktop stand-ins of the outside services, wired into <see cref="GameServices"/>. Their host
/// object survives scene loads, as the services outlive the scene.
/// </summary>
public sealed class LocalServices
{
    LocalServices(ServiceSettings settings, EventLog events, LocalAdNetwork ads, LocalAnalytics analytics,
        LocalSocialSdk social, RewardedVideoScreen videoScreen, GameObject host)
    {
        Settings = settings;
        Events = events;
        AdNetwork = ads;
        Analytics = analytics;
        Social = social;
        VideoScreen = videoScreen;
        Host = host;
    }

    public ServiceSettings Settings { get; }
    public EventLog Events { get; }
    public LocalAdNetwork AdNetwork { get; }
    public LocalAnalytics Analytics { get; }
    public LocalSocialSdk Social { get; }
    public RewardedVideoScreen VideoScreen { get; }
    public GameObject Host { get; }

    /// <summary>Creates the stand-ins in <paramref name="runtime"/>'s scene and makes them the game's services; call before the scene loads.</summary>
    public static LocalServices Install(GameRuntime runtime, ServiceSettings settings, ILog? log = null)
    {
        log ??= Log.Default;
        var mainThread = new MainThreadQueue();
        var events = new EventLog(settings.DataFolder, log);

        var root = new GameObject("Local services") { SurvivesSceneLoad = true };
        var host = root.AddComponent<ServiceHost>();
        var screen = RewardedVideoScreen.Build(root);
        var ads = new LocalAdNetwork(mainThread, settings, screen);
        host.MainThread = mainThread;
        host.AdNetwork = ads;
        runtime.Scene.Add(root);

        var analytics = new LocalAnalytics(settings.DataFolder, events, log);
        var social = new LocalSocialSdk(mainThread, events, settings.SocialInitFails);

        GameServices.Settings = settings;
        GameServices.AdMediation = ads;
        GameServices.Analytics = analytics;
        GameServices.Social = social;
        return new LocalServices(settings, events, ads, analytics, social, screen, root);
    }
}
