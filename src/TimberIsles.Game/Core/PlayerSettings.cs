namespace TimberIsles.Game.Core;

/// <summary>
/// The player's own settings, kept outside the save (a reset or an imported save keeps them):
/// effects volume, fullscreen, interface size, camera distance, the guide, the frame counter.
/// Every value is kept within its range; the sound switch of the save stays the mute.
/// </summary>
public sealed record PlayerSettings
{
    public const int MinUiScale = 75;
    public const int MaxUiScale = 150;
    public const int MinCameraDistance = 60;
    public const int MaxCameraDistance = 160;

    /// <summary>What a fresh install and a damaged file give.</summary>
    public static readonly PlayerSettings Defaults = new();

    /// <summary>Effects volume in per cent, 0 to 100.</summary>
    public int Volume { get; init => field = Math.Clamp(value, 0, 100); } = 100;
    public bool Fullscreen { get; init; }
    /// <summary>Size of the interface in per cent, 75 to 150.</summary>
    public int UiScale { get; init => field = Math.Clamp(value, MinUiScale, MaxUiScale); } = 100;
    /// <summary>The camera's distance from the vehicle in per cent of the driving rules' offset.</summary>
    public int CameraDistance { get; init => field = Math.Clamp(value, MinCameraDistance, MaxCameraDistance); } = 100;
    public bool Guide { get; init; } = true;
    public bool ShowFps { get; init; }

    /// <summary>The settings in use.</summary>
    public static PlayerSettings Current { get; private set; } = Defaults;

    /// <summary>Raised after <see cref="Current"/> changed by the player (the desktop keeps and applies them).</summary>
    public static event Action<PlayerSettings>? Changed;

    /// <summary>Takes settings read at start; raises nothing (nothing was changed by the player).</summary>
    public static void Use(PlayerSettings settings) => Current = settings;

    /// <summary>The player changed something.</summary>
    public static void Change(PlayerSettings settings)
    {
        if (settings == Current) return;
        Current = settings;
        Changed?.Invoke(settings);
    }

    /// <summary>Back to the defaults with no listener (a new game in the same process).</summary>
    public static void Reset()
    {
        Current = Defaults;
        Changed = null;
    }
}
