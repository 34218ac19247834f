using System.Text;
using System.Text.Json;
using TimberIsles.Engine.Diagnostics;
using TimberIsles.Engine.Storage;
using TimberIsles.Game.Core;

namespace TimberIsles.Desktop.Platform;

/// <summary>
/// The player's settings in the config folder (<c>$XDG_CONFIG_HOME/timber-isles/player-settings.json</c>,
/// by default under <c>~/.config</c>), apart from the save so that a reset or an imported save keeps
/// them. A missing file gives the defaults; a damaged one a warning and the defaults; a value out of
/// its range is brought into it.
/// </summary>
public static class PlayerSettingsFile
{
    public const string FileName = "player-settings.json";

    /// <summary>The file's place, or null when neither XDG_CONFIG_HOME nor HOME gives an absolute folder.</summary>
    public static string? DefaultPath(Func<string, string?> getEnvironmentVariable)
    {
        // The base directory rules ignore a relative XDG_CONFIG_HOME.
        var configHome = getEnvironmentVariable("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(configHome) || !Path.IsPathRooted(configHome))
        {
            var home = getEnvironmentVariable("HOME");
            if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home)) return null;
            configHome = Path.Combine(home, ".config");
        }
        return Path.Combine(configHome, SavePaths.FolderName, FileName);
    }

    /// <summary>What the player is told when the file was there but could not be read.</summary>
    public const string DamagedNotice = "Your settings could not be read, so they are back at their defaults.";

    public static PlayerSettings Load(string path, ILog log) => Load(path, log, out _);

    /// <param name="damaged">True when the file was there but gave nothing: the player is told.</param>
    public static PlayerSettings Load(string path, ILog log, out bool damaged)
    {
        damaged = false;
        if (!File.Exists(path)) return PlayerSettings.Defaults;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Warning($"the settings file {path} is damaged (not a JSON object); the settings are at their defaults");
                damaged = true;
                return PlayerSettings.Defaults;
            }
            var s = PlayerSettings.Defaults;
            foreach (var p in doc.RootElement.EnumerateObject()) s = Apply(s, p, path, log);
            return s;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            log.Warning($"the settings file {path} is damaged ({e.Message}); the settings are at their defaults");
            damaged = true;
            return PlayerSettings.Defaults;
        }
    }

    static PlayerSettings Apply(PlayerSettings s, JsonProperty p, string path, ILog log)
    {
        var v = p.Value;
        switch (p.Name)
        {
            case "volume" when v.TryGetInt32OrNull() is { } volume: return s with { Volume = volume };
            case "uiScale" when v.TryGetInt32OrNull() is { } scale: return s with { UiScale = scale };
            case "cameraDistance" when v.TryGetInt32OrNull() is { } distance: return s with { CameraDistance = distance };
            case "fullscreen" when v.ValueKind is JsonValueKind.True or JsonValueKind.False: return s with { Fullscreen = v.GetBoolean() };
            case "guide" when v.ValueKind is JsonValueKind.True or JsonValueKind.False: return s with { Guide = v.GetBoolean() };
            case "showFps" when v.ValueKind is JsonValueKind.True or JsonValueKind.False: return s with { ShowFps = v.GetBoolean() };
            case "volume" or "uiScale" or "cameraDistance" or "fullscreen" or "guide" or "showFps":
                log.Warning($"the settings file {path}: \"{p.Name}\" is not valid; it keeps its default");
                return s;
            default:
                log.Warning($"the settings file {path}: unknown setting \"{p.Name}\" ignored");
                return s;
        }
    }

    static int? TryGetInt32OrNull(this JsonElement v) =>
        v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && double.IsFinite(d)
            ? (int)Math.Clamp(Math.Round(d), int.MinValue, int.MaxValue)
            : null;

    /// <summary>The file's text for <paramref name="s"/>.</summary>
    public static string Format(PlayerSettings s)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("volume", s.Volume);
            w.WriteBoolean("fullscreen", s.Fullscreen);
            w.WriteNumber("uiScale", s.UiScale);
            w.WriteNumber("cameraDistance", s.CameraDistance);
            w.WriteBoolean("guide", s.Guide);
            w.WriteBoolean("showFps", s.ShowFps);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    /// <summary>Writes the file whole or not at all (a new file moved over the old one); false, with one warning, when it cannot.</summary>
    public static bool Save(string path, PlayerSettings s, ILog log)
    {
        var temp = path + ".new";
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllText(temp, Format(s));
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"the settings cannot be kept in {path} ({e.Message}); they hold until the game ends");
            try
            {
                File.Delete(temp);
            }
            catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException)
            {
                // Only a leftover; the next save writes over it.
            }
            return false;
        }
    }
}
