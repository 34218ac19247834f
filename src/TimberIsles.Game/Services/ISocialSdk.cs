namespace TimberIsles.Game.Services;

/// <summary>
/// The social SDK: records app activations and app events. Its callbacks run on the game's main
/// thread, after the call that started them.
/// </summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }

    /// <summary>
    /// Starts the SDK. <paramref name="onInitComplete"/> runs once it is done (check
    /// <see cref="IsInitialized"/>: it also runs when the start failed); <paramref name="onHideGame"/>
    /// runs with false when the SDK covers the game with a screen of its own and with true when it gives it back.
    /// </summary>
    void Init(Action onInitComplete, Action<bool> onHideGame);

    void ActivateApp();

    /// <summary>An app event; parameter values are texts or double-precision numbers.</summary>
    void LogAppEvent(string eventName, double? valueToSum, IReadOnlyDictionary<string, object>? parameters);
}

/// <summary>No social SDK: it never completes its start.</summary>
public sealed class NoSocialSdk : ISocialSdk
{
    public bool IsInitialized => false;
    public void Init(Action onInitComplete, Action<bool> onHideGame) { }
    public void ActivateApp() { }
    public void LogAppEvent(string eventName, double? valueToSum, IReadOnlyDictionary<string, object>? parameters) { }
}
