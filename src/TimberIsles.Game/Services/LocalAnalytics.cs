using System.Text.Json;
using TimberIsles.Engine.Diagnostics;
using TimberIsles.Engine.Storage;

namespace TimberIsles.Game.Services;

/// <summary>
/// The desktop's analytics service. Its remote configuration is the file remote-config.json in
/// the data folder, a JSON object of keys to texts ({"AdsDelay": "45", "EarnRatio": "1,3,7,10,15,20"}),
/// read when the service starts; a missing file means no keys. Ad events go to the event log.
/// </summary>
public sealed class LocalAnalytics : IAnalyticsService
{
    public const string RemoteConfigFileName = "remote-config.json";

    /// <summary>Far more than a configuration of short texts needs; a larger file is refused whole.</summary>
    public const int MaxRemoteConfigBytes = 256 * 1024;

    readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    readonly EventLog _events;
    readonly ILog _log;

    public LocalAnalytics(string dataFolder, EventLog events, ILog log)
    {
        RemoteConfigPath = Path.Combine(dataFolder, RemoteConfigFileName);
        _events = events;
        _log = log;
    }

    public string RemoteConfigPath { get; }
    public bool IsInitialized { get; private set; }

    /// <summary>The configuration is fetched by the start, so it is ready from then on.</summary>
    public bool IsReady => IsInitialized;

    public void Initialize()
    {
        if (IsInitialized) return;
        LoadRemoteConfig();
        IsInitialized = true;
        _events.Write("analytics", "start");
    }

    public string GetString(string key, string defaultValue) =>
        _values.TryGetValue(key, out var value) ? value : defaultValue;

    public void AdEvent(AdAction action, AdType adType, string adSdkName, string placement)
    {
        _events.Write("analytics", "ad event", w =>
        {
            w.WriteString("action", AdEventNames.Of(action));
            w.WriteString("adType", AdEventNames.Of(adType));
            w.WriteString("adSdkName", adSdkName);
            // The placement is the ad unit identifier: it stays out of readable files.
            w.WriteString("placement", Secret.Mask(placement));
        });
    }

    void LoadRemoteConfig()
    {
        _values.Clear();
        if (!File.Exists(RemoteConfigPath) && !Directory.Exists(RemoteConfigPath)) return;
        var bytes = SmallTextFile.Read(RemoteConfigPath, MaxRemoteConfigBytes, out var problem);
        if (bytes == null)
        {
            _log.Warning($"Remote configuration: {RemoteConfigPath} cannot be read ({problem}); no remote values are used");
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new JsonException("the file must hold one JSON object of keys to texts");
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                values[p.Name] = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString()!,
                    // A bare number is what a tester means by its digits.
                    JsonValueKind.Number => p.Value.GetRawText(),
                    _ => throw new JsonException($"the value of \"{LogText.Cut(p.Name)}\" is not a text"),
                };
            }
            foreach (var (k, v) in values) _values[k] = v;
        }
        catch (JsonException ex)
        {
            _log.Warning($"Remote configuration: {RemoteConfigPath} cannot be read ({ex.Message}); no remote values are used");
        }
    }
}
