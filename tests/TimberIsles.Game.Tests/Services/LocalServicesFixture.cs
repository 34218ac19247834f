/*
 * Sets up a headless game with the local services installed, a recording log and a fresh temp
 * folder for the files they write. Start builds everything but steps no frame, so a test can still
 * add objects or files before the services begin. The helpers then step, tap and read the event
 * log through the same host and folder, and Dispose removes the folder.
 */
using System.Numerics;
using System.Text.Json;
using TimberIsles.Engine.Testing;
using TimberIsles.Engine.UI;
using TimberIsles.Game.Ads;
using TimberIsles.Game.Services;

namespace TimberIsles.Game.Tests.Services;

/// <summary>The local stand-ins in a headless scene with the ad front and the analytics start-up, writing into a temp folder.</summary>
public sealed class LocalServicesFixture : IDisposable
{
    public const string Unit = "0a1b2c3d4e5f6789";
    public const string SdkKey = "local-key-0001";

    public HeadlessHost Host { get; } = new();
    public RecordingLog Log { get; } = new();
    public string Folder { get; } = Directory.CreateTempSubdirectory("timber-isles-services-").FullName;
    public LocalServices Services { get; private set; } = null!;
    public AdsManager Ads { get; set; } = null!;

    public static LocalServicesFixture Start(ServiceSettings? settings = null, string? remoteConfig = null, bool withScene = true)
    {
        var f = new LocalServicesFixture();
        // The default log is static, so code that logs through it reaches this fixture's Lines as
        // well.
        TimberIsles.Engine.Diagnostics.Log.Default = f.Log;
        if (remoteConfig != null) File.WriteAllText(Path.Combine(f.Folder, LocalAnalytics.RemoteConfigFileName), remoteConfig);
        // These three replace whatever the caller's settings hold, so output stays in the temp
        // folder and tests can search for known ids. Other settings pass through.
        var s = (settings ?? new ServiceSettings()) with
        {
            DataFolder = f.Folder,
            AdSdkKey = SdkKey,
            AndroidRewardedAdUnitId = Unit,
        };
        f.Services = LocalServices.Install(f.Host.Runtime, s, f.Log);
        // Without the scene, Ads stays null and WaitForVideo cannot be used.
        if (withScene)
        {
            f.Host.Add("Analytics", new AnalyticsManager());
            var ads = new AdsManager();
            // Applied before the component joins the scene, so the settings are in place when its
            // start-up runs.
            ads.ApplySettings(s);
            f.Ads = f.Host.Add("Ads", ads).GetComponent<AdsManager>()!;
        }
        return f;
    }

    public string EventLogPath => Path.Combine(Folder, EventLog.FileName);

    public List<JsonElement> EventLines()
    {
        // No file yet means no events yet, not an error.
        if (!File.Exists(EventLogPath)) return new();
        // Clone detaches each element from the document it was parsed from, so it can outlive it.
        return File.ReadAllLines(EventLogPath).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    /// <summary>Steps until the ad front holds a loaded video (at most a few seconds).</summary>
    public void WaitForVideo() => Assert.True(Host.StepUntil(() => Ads.IsRewardedAdReady(), 600), "no video became ready");

    public void Tap(UiButton button) => Host.Tap(Host.Runtime.Ui.GetScreenRect(button.GetComponent<RectTransform>()!).Center);

    public Vector2 CenterOf(UiButton button) => Host.Runtime.Ui.GetScreenRect(button.GetComponent<RectTransform>()!).Center;

    public void Dispose()
    {
        // A file still held open must not fail a test that has passed, so I/O errors are dropped;
        // other exceptions still surface.
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}
