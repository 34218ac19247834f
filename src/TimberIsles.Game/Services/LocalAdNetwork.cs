/*
 * Simulates rewarded videos in-process: an ad unit goes from a load countdown to the ready set and
 * then to the single slot on screen. Loads are accepted only once the callback posted by
 * InitializeSdk has run; Tick then counts them down and FinishLoad settles the outcome.
 * ShowRewardedAd uses up a ready video and hands over to the screen, whose callbacks bring control
 * back here. Apart from initialisation, state changes at once and its event follows when the queue
 * runs, so a handler can meet state newer than its event.
 */
namespace TimberIsles.Game.Services;

/// <summary>
/// The desktop's ad network. A video is ready a short while (real time) after it was asked for;
/// showing it puts <see cref="RewardedVideoScreen"/> over the game. Watching to the end raises
/// the reward event and then the hidden event; closing early raises only the hidden event.
/// <see cref="ServiceSettings.AdFailure"/> forces load failures, no fill or display failures.
/// Events are posted to the main-thread queue, never raised inside a call.
/// </summary>
public sealed class LocalAdNetwork : IAdMediation
{
    public const string NetworkName = "Local test network";

    // What a watched video is worth to the network, in dollars; only the reports see it.
    const double RevenuePerVideo = 0.012;

    readonly MainThreadQueue _mainThread;
    readonly ServiceSettings _settings;
    readonly RewardedVideoScreen _screen;
    /// <summary>
    /// Holds at most one entry per ad unit, and a unit is never here and in the ready set at once.
    /// </summary>
    readonly List<PendingLoad> _loading = new(2);
    readonly HashSet<string> _ready = new(StringComparer.Ordinal);
    readonly AdInfo _info = new(NetworkName, RevenuePerVideo);
    readonly AdReward _reward = new("Reward", 1);
    bool _initializing;
    /// <summary>
    /// The ad unit on screen, or null; set by ShowRewardedAd and cleared by EndShow.
    /// </summary>
    string? _showing;

    struct PendingLoad
    {
        public string AdUnitId;
        public float Remaining;
    }

    public LocalAdNetwork(MainThreadQueue mainThread, ServiceSettings settings, RewardedVideoScreen screen)
    {
        _mainThread = mainThread;
        _settings = settings;
        _screen = screen;
        // Assigned, not added: another network built on the same screen would replace these
        // callbacks.
        _screen.Finished = OnVideoFinished;
        _screen.ClosedEarly = OnVideoClosedEarly;
        _screen.Clicked = OnVideoClicked;
    }

    public bool IsInitialized { get; private set; }
    public bool HasSdkKey { get; private set; }
    public bool IsShowing => _showing != null;

    public event Action? Initialized;
    public event Action<string, AdInfo>? RewardedAdLoaded;
    public event Action<string, AdError>? RewardedAdLoadFailed;
    public event Action<string, AdInfo>? RewardedAdDisplayed;
    public event Action<string, AdError, AdInfo>? RewardedAdDisplayFailed;
    public event Action<string, AdInfo>? RewardedAdClicked;
    public event Action<string, AdInfo>? RewardedAdHidden;
    public event Action<string, AdInfo>? RewardedAdRevenuePaid;
    public event Action<string, AdReward, AdInfo>? RewardedAdReceivedReward;

    // The local network serves any key: there is no account behind it.
    public void SetSdkKey(string sdkKey) => HasSdkKey = !string.IsNullOrEmpty(sdkKey);

    public void InitializeSdk()
    {
        // The second flag covers the gap until the queue runs, so two calls in a row raise
        // Initialized once.
        if (IsInitialized || _initializing) return;
        _initializing = true;
        _mainThread.Post(() =>
        {
            _initializing = false;
            IsInitialized = true;
            Initialized?.Invoke();
        });
    }

    public void LoadRewardedAd(string adUnitId)
    {
        if (!IsInitialized)
        {
            PostLoadFailed(adUnitId, "The ad SDK is not initialised");
            return;
        }
        // A unit already loaded or loading is left alone: no second event, and its countdown does
        // not restart.
        if (_ready.Contains(adUnitId)) return;
        foreach (var l in _loading)
            if (l.AdUnitId == adUnitId) return;
        _loading.Add(new PendingLoad { AdUnitId = adUnitId, Remaining = _settings.VideoLoadSeconds });
    }

    /// <summary>
    /// While a video is on screen no unit is ready, though other loaded units stay in the set for
    /// later.
    /// </summary>
    public bool IsRewardedAdReady(string adUnitId) => IsInitialized && _showing == null && _ready.Contains(adUnitId);

    public void ShowRewardedAd(string adUnitId)
    {
        if (_showing != null)
        {
            PostDisplayFailed(adUnitId, "Another video is on screen");
            return;
        }
        // Remove both tests and consumes, so the forced failure below also costs the loaded video.
        // The check above comes first so that a refused show keeps it.
        if (!_ready.Remove(adUnitId))
        {
            PostDisplayFailed(adUnitId, "No video is loaded for this ad unit");
            return;
        }
        if (_settings.AdFailure == AdFailureMode.DisplayFailure)
        {
            PostDisplayFailed(adUnitId, "The video could not be shown (forced by the settings)");
            return;
        }
        _showing = adUnitId;
        _screen.Show(_reward, _settings.VideoSeconds);
        // Revenue is reported at the start of the display, so a video closed early has paid too.
        _mainThread.Post(() =>
        {
            RewardedAdDisplayed?.Invoke(adUnitId, _info);
            RewardedAdRevenuePaid?.Invoke(adUnitId, _info);
        });
    }

    /// <summary>Advances the loads by real time; called every frame on the main thread.</summary>
    public void Tick(float unscaledDeltaTime)
    {
        // Runs backwards because RemoveAt shifts only entries already visited.
        for (var i = _loading.Count - 1; i >= 0; i--)
        {
            var l = _loading[i];
            l.Remaining -= unscaledDeltaTime;
            if (l.Remaining > 0f)
            {
                // The entry is a struct copy, so the reduced time must be written back. With 0.05
                // s left and ticks of 0.02 s, the third tick finishes the load.
                _loading[i] = l;
                continue;
            }
            _loading.RemoveAt(i);
            FinishLoad(l.AdUnitId);
        }
    }

    void FinishLoad(string adUnitId)
    {
        // The mode is read when the countdown ends. A failed unit is in neither collection, so it
        // can be requested again; DisplayFailure loads normally and fails only when shown.
        switch (_settings.AdFailure)
        {
            case AdFailureMode.LoadFailure:
                PostLoadFailed(adUnitId, "The video could not be loaded: network error (forced by the settings)");
                return;
            case AdFailureMode.NoFill:
                PostLoadFailed(adUnitId, "No fill");
                return;
        }
        _ready.Add(adUnitId);
        _mainThread.Post(() => RewardedAdLoaded?.Invoke(adUnitId, _info));
    }

    void OnVideoFinished()
    {
        var unit = EndShow();
        // One posted action keeps the reward ahead of the hidden event.
        _mainThread.Post(() =>
        {
            RewardedAdReceivedReward?.Invoke(unit, _reward, _info);
            RewardedAdHidden?.Invoke(unit, _info);
        });
    }

    void OnVideoClosedEarly()
    {
        var unit = EndShow();
        _mainThread.Post(() => RewardedAdHidden?.Invoke(unit, _info));
    }

    void OnVideoClicked()
    {
        // The unit is captured now, as the video may have ended before the queue runs.
        if (_showing is { } unit) _mainThread.Post(() => RewardedAdClicked?.Invoke(unit, _info));
    }

    string EndShow()
    {
        var unit = _showing ?? "";
        // Cleared before the hidden event is posted, so its handlers can already show another
        // loaded unit.
        _showing = null;
        _screen.Hide();
        return unit;
    }

    void PostLoadFailed(string adUnitId, string message)
    {
        var error = new AdError(message);
        _mainThread.Post(() => RewardedAdLoadFailed?.Invoke(adUnitId, error));
    }

    void PostDisplayFailed(string adUnitId, string message)
    {
        var error = new AdError(message);
        _mainThread.Post(() => RewardedAdDisplayFailed?.Invoke(adUnitId, error, _info));
    }
}
