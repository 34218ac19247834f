namespace TimberIsles.Game.Services;

/// <summary>
/// The desktop's social SDK: its start completes on the next frame (or fails, when the settings say
/// so), and activations and app events go to the event log.
/// </summary>
public sealed class LocalSocialSdk : ISocialSdk
{
    readonly MainThreadQueue _mainThread;
    readonly EventLog _events;
    readonly bool _initFails;
    Action<bool>? _onHideGame;
    bool _starting;

    public LocalSocialSdk(MainThreadQueue mainThread, EventLog events, bool initFails)
    {
        _mainThread = mainThread;
        _events = events;
        _initFails = initFails;
    }

    public bool IsInitialized { get; private set; }

    public void Init(Action onInitComplete, Action<bool> onHideGame)
    {
        ArgumentNullException.ThrowIfNull(onInitComplete);
        ArgumentNullException.ThrowIfNull(onHideGame);
        _onHideGame = onHideGame;
        if (IsInitialized || _starting)
        {
            _mainThread.Post(onInitComplete);
            return;
        }
        _starting = true;
        _mainThread.Post(() =>
        {
            _starting = false;
            IsInitialized = !_initFails;
            _events.Write("social", IsInitialized ? "init" : "init failed");
            onInitComplete();
        });
    }

    public void ActivateApp() => _events.Write("social", "activate app");

    public void LogAppEvent(string eventName, double? valueToSum, IReadOnlyDictionary<string, object>? parameters)
    {
        _events.Write("social", "app event", w =>
        {
            w.WriteString("name", eventName);
            if (valueToSum is { } v) w.WriteNumber("valueToSum", v);
            else w.WriteNull("valueToSum");
            EventLog.WriteParameters(w, "parameters", parameters);
        });
    }

    /// <summary>
    /// Covers the game with a screen of the SDK's own (false) or gives it back (true), as the real
    /// SDK does for its dialogs; the hide callback hears of it on the next frame.
    /// </summary>
    public void SetGameShown(bool shown)
    {
        _mainThread.Post(() => _onHideGame?.Invoke(shown));
    }
}
