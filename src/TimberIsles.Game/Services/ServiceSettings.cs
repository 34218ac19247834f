using System.Text;

namespace TimberIsles.Game.Services;

/// <summary>Failures the local ad network can be told to produce, to try the game's failure paths.</summary>
public enum AdFailureMode
{
    None,
    /// <summary>Every load fails with a network error.</summary>
    LoadFailure,
    /// <summary>Every load fails because no network has an ad to serve.</summary>
    NoFill,
    /// <summary>Videos load but every show fails.</summary>
    DisplayFailure,
}

/// <summary>
/// How the outside services are set up. The desktop fills it from its command line or config file;
/// the defaults run the local stand-ins out of the box. The key and the ad unit identifiers are
/// secrets of the game's ad account: never log them (<see cref="ToString"/> masks them).
/// </summary>
public sealed record ServiceSettings
{
    /// <summary>Folder of the save, where remote-config.json is read and events.jsonl written.</summary>
    public string DataFolder { get; init; } = DefaultDataFolder();

    public string AdSdkKey { get; init; } = "";
    public string IosRewardedAdUnitId { get; init; } = "";
    public string AndroidRewardedAdUnitId { get; init; } = "";

    public AdFailureMode AdFailure { get; init; } = AdFailureMode.None;

    /// <summary>Makes the social SDK's start fail (the analytics service then never starts).</summary>
    public bool SocialInitFails { get; init; }

    /// <summary>Seconds of real time a rewarded video takes to load.</summary>
    public float VideoLoadSeconds { get; init; } = 2f;

    /// <summary>Seconds of real time a rewarded video plays before it pays.</summary>
    public float VideoSeconds { get; init; } = 5f;

    /// <summary>The game's listing page, opened by the rating prompt's rate button (an http or https address).</summary>
    public string StorePageAddress { get; init; } = "";

    /// <summary>$XDG_DATA_HOME/timber-isles, by default ~/.local/share/timber-isles (where the save lives).</summary>
    public static string DefaultDataFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = string.IsNullOrEmpty(xdg)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
            : xdg;
        return Path.Combine(root, "timber-isles");
    }

    bool PrintMembers(StringBuilder b)
    {
        b.Append("DataFolder = ").Append(DataFolder)
            .Append(", AdSdkKey = ").Append(Secret.Mask(AdSdkKey))
            .Append(", IosRewardedAdUnitId = ").Append(Secret.Mask(IosRewardedAdUnitId))
            .Append(", AndroidRewardedAdUnitId = ").Append(Secret.Mask(AndroidRewardedAdUnitId))
            .Append(", AdFailure = ").Append(AdFailure)
            .Append(", SocialInitFails = ").Append(SocialInitFails)
            .Append(", VideoLoadSeconds = ").Append(VideoLoadSeconds)
            .Append(", VideoSeconds = ").Append(VideoSeconds)
            .Append(", StorePageAddress = ").Append(StorePageAddress);
        return true;
    }
}

public static class Secret
{
    /// <summary>A key or identifier fit for a log line: only its last four characters show.</summary>
    public static string Mask(string? value)
    {
        if (string.IsNullOrEmpty(value)) return "";
        if (value.Length <= 4) return new string('*', value.Length);
        return string.Concat(new string('*', value.Length - 4), value.AsSpan(value.Length - 4));
    }
}
