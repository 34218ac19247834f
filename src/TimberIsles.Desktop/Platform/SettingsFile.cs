/*
 * Builds the service settings for a data folder by laying the values of an optional JSON file over
 * the defaults. Load reads and parses the file, then hands its properties one at a time to Apply,
 * which returns a changed copy or the same settings. A file that cannot be read or parsed costs
 * all its values, a bad property only itself, and both are logged as warnings.
 */
using System.Text.Json;
using TimberIsles.Engine.Diagnostics;
using TimberIsles.Engine.Storage;
using TimberIsles.Game.Services;

namespace TimberIsles.Desktop.Platform;

/// <summary>
/// Optional settings.json beside the save: the ad account's key and unit ids, the store page
/// address, and testers' switches for the local services. Anything it gets wrong is logged and
/// left at its default; the game always starts.
/// </summary>
public static class SettingsFile
{
    public const string FileName = "settings.json";

    /// <summary>Far more than any settings file needs.</summary>
    public const int MaxBytes = 64 * 1024;

    public static ServiceSettings Load(string dataFolder, ILog log)
    {
        // No case in Apply sets DataFolder, so the file cannot redirect it.
        var settings = new ServiceSettings { DataFolder = dataFolder };
        var path = Path.Combine(dataFolder, FileName);
        // No file is normal and gives no warning; a directory of that name goes on to the read
        // instead of passing as absent.
        if (!File.Exists(path) && !Directory.Exists(path)) return settings;
        var bytes = SmallTextFile.Read(path, MaxBytes, out var problem);
        if (bytes == null)
        {
            log.Warning($"{path} cannot be read ({problem}); the settings keep their defaults");
            return settings;
        }
        try
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Warning($"{path} is not a JSON object; the settings keep their defaults");
                return settings;
            }
            // Each result feeds the next call, so when a name occurs twice the later valid value
            // wins.
            foreach (var p in doc.RootElement.EnumerateObject())
                settings = Apply(settings, p, path, log);
        }
        catch (JsonException e)
        {
            // Parse goes through the whole text before the loop starts, so a syntax error near the
            // end still leaves no setting half applied.
            log.Warning($"{path} cannot be read ({e.Message}); the settings keep their defaults");
        }
        return settings;
    }

    static ServiceSettings Apply(ServiceSettings s, JsonProperty p, string path, ILog log)
    {
        var v = p.Value;
        switch (p.Name)
        {
            case "adSdkKey" when v.ValueKind == JsonValueKind.String: return s with { AdSdkKey = v.GetString()! };
            case "iosRewardedAdUnitId" when v.ValueKind == JsonValueKind.String: return s with { IosRewardedAdUnitId = v.GetString()! };
            case "androidRewardedAdUnitId" when v.ValueKind == JsonValueKind.String: return s with { AndroidRewardedAdUnitId = v.GetString()! };
            case "storePageAddress" when v.ValueKind == JsonValueKind.String: return s with { StorePageAddress = v.GetString()! };
            case "socialInitFails" when v.ValueKind is JsonValueKind.True or JsonValueKind.False: return s with { SocialInitFails = v.GetBoolean() };
            case "adFailure" when v.ValueKind == JsonValueKind.String && Enum.TryParse<AdFailureMode>(v.GetString(), ignoreCase: true, out var mode):
                return s with { AdFailure = mode };
            // Out-of-range numbers are refused, not clamped: 0.5 is taken, while 0.4 fails the
            // guard and falls to the warning below.
            case "videoSeconds" when v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var secs) && secs is >= 0.5 and <= 120:
                return s with { VideoSeconds = (float)secs };
            case "videoLoadSeconds" when v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var load) && load is >= 0 and <= 60:
                return s with { VideoLoadSeconds = (float)load };
            // Reached when a known name failed its guard above. A new setting needs its name here
            // too, or a bad value would be reported as an unknown setting.
            case "adSdkKey" or "iosRewardedAdUnitId" or "androidRewardedAdUnitId" or "storePageAddress" or "socialInitFails" or "adFailure" or "videoSeconds" or "videoLoadSeconds":
                // The value is not shown: for the key and unit ids it is a secret.
                log.Warning($"{path}: the value of \"{p.Name}\" is not valid; it keeps its default");
                return s;
            default:
                log.Warning($"{path}: unknown setting \"{LogText.Cut(p.Name)}\" ignored");
                return s;
        }
    }
}
