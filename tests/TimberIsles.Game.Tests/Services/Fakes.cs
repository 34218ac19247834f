/*
 * Doubles for logging, ads, analytics and the social SDK that a test steers by hand and then
 * inspects. Calls from the code under test are only recorded; callbacks run when the test raises
 * an event or completes a start, synchronously inside the test's own call. The ad double keeps
 * readiness in a set of unit ids, which a loaded event fills and a show empties. The analytics and
 * social doubles can write to one order list, if a test gives both the same instance, so the
 * sequence of starts can be checked across them.
 */
using TimberIsles.Engine.Diagnostics;
using TimberIsles.Game.Services;

namespace TimberIsles.Game.Tests.Services;

/// <summary>Remembers every line, so a test can look for the diagnostic it expects.</summary>
public sealed class RecordingLog : ILog
{
    public List<string> Lines { get; } = new();
    public bool IsEnabled(LogLevel level) => true;
    public void Write(LogLevel level, string message) => Lines.Add(message);
}

/// <summary>An ad SDK driven by the test: it records the calls and raises the events when told.</summary>
public sealed class FakeAdMediation : IAdMediation
{
    public List<string> Calls { get; } = new();
    public HashSet<string> Ready { get; } = new();
    public string? SdkKey { get; private set; }
    public bool IsInitialized { get; set; }
    /// <summary>
    /// Matches the whole recorded text, so it depends on the "load " prefix written by
    /// LoadRewardedAd, and "u1" does not count loads of "u10".
    /// </summary>
    public int LoadCount(string unit) => Calls.Count(c => c == "load " + unit);

    public void SetSdkKey(string sdkKey)
    {
        SdkKey = sdkKey;
        Calls.Add("set key");
    }

    public void InitializeSdk() => Calls.Add("initialise");
    public void LoadRewardedAd(string adUnitId) => Calls.Add("load " + adUnitId);
    public bool IsRewardedAdReady(string adUnitId) => Ready.Contains(adUnitId);

    /// <summary>
    /// A show uses up the loaded ad: the unit stays unready until RaiseLoaded adds it again. No
    /// event follows by itself, so the test must raise displayed, reward and hidden in the order it
    /// wants.
    /// </summary>
    public void ShowRewardedAd(string adUnitId)
    {
        Calls.Add("show " + adUnitId);
        Ready.Remove(adUnitId);
    }

    public event Action? Initialized;
    public event Action<string, AdInfo>? RewardedAdLoaded;
    public event Action<string, AdError>? RewardedAdLoadFailed;
    public event Action<string, AdInfo>? RewardedAdDisplayed;
    public event Action<string, AdError, AdInfo>? RewardedAdDisplayFailed;
    public event Action<string, AdInfo>? RewardedAdClicked;
    public event Action<string, AdInfo>? RewardedAdHidden;
    public event Action<string, AdInfo>? RewardedAdRevenuePaid;
    public event Action<string, AdReward, AdInfo>? RewardedAdReceivedReward;

    /// <summary>
    /// Sums the handlers of the eight rewarded events, leaving out Initialized. An event without
    /// subscribers is null and counts as 0, and a handler added twice counts twice, which exposes a
    /// doubled subscription.
    /// </summary>
    public int SubscribedHandlers =>
        (RewardedAdLoaded?.GetInvocationList().Length ?? 0) + (RewardedAdLoadFailed?.GetInvocationList().Length ?? 0)
        + (RewardedAdDisplayed?.GetInvocationList().Length ?? 0) + (RewardedAdDisplayFailed?.GetInvocationList().Length ?? 0)
        + (RewardedAdClicked?.GetInvocationList().Length ?? 0) + (RewardedAdHidden?.GetInvocationList().Length ?? 0)
        + (RewardedAdRevenuePaid?.GetInvocationList().Length ?? 0) + (RewardedAdReceivedReward?.GetInvocationList().Length ?? 0);

    public static readonly AdInfo Info = new("Test network", 0.0375);

    /// <summary>
    /// The flag is set before the event so that a handler reading IsInitialized already sees true.
    /// </summary>
    public void RaiseInitialized()
    {
        IsInitialized = true;
        Initialized?.Invoke();
    }

    /// <summary>
    /// The unit becomes ready before the handlers run, so one that asks IsRewardedAdReady at once
    /// gets true.
    /// </summary>
    public void RaiseLoaded(string unit)
    {
        Ready.Add(unit);
        RewardedAdLoaded?.Invoke(unit, Info);
    }

    public void RaiseLoadFailed(string unit, string message) => RewardedAdLoadFailed?.Invoke(unit, new AdError(message));
    public void RaiseDisplayed(string unit) => RewardedAdDisplayed?.Invoke(unit, Info);
    public void RaiseDisplayFailed(string unit, string message) => RewardedAdDisplayFailed?.Invoke(unit, new AdError(message), Info);
    public void RaiseClicked(string unit) => RewardedAdClicked?.Invoke(unit, Info);
    public void RaiseHidden(string unit) => RewardedAdHidden?.Invoke(unit, Info);
    public void RaiseRevenuePaid(string unit) => RewardedAdRevenuePaid?.Invoke(unit, Info);
    public void RaiseReward(string unit) => RewardedAdReceivedReward?.Invoke(unit, new AdReward("coins", 1), Info);
}

public sealed record AdReport(AdAction Action, AdType Type, string SdkName, string Placement);

/// <summary>An analytics service whose configuration the test fills and whose reports it reads.</summary>
public sealed class FakeAnalytics : IAnalyticsService
{
    public List<AdReport> Reports { get; } = new();
    public Dictionary<string, string> Values { get; } = new();
    public int Initializations { get; private set; }
    /// <summary>
    /// Null by default, in which case Initialize only counts.
    /// </summary>
    public List<string>? Order { get; set; }
    public bool IsInitialized => Initializations > 0;
    /// <summary>
    /// Makes configuration readable while Initializations stays at 0, so readiness can be tested
    /// apart from the start.
    /// </summary>
    public bool ReadyWithoutStart { get; set; }
    public bool IsReady => IsInitialized || ReadyWithoutStart;

    public void Initialize()
    {
        Initializations++;
        Order?.Add("analytics initialise");
    }

    /// <summary>
    /// Before readiness the default wins even over a key that Values holds.
    /// </summary>
    public string GetString(string key, string defaultValue) => IsReady && Values.TryGetValue(key, out var v) ? v : defaultValue;
    public void AdEvent(AdAction action, AdType adType, string adSdkName, string placement) => Reports.Add(new AdReport(action, adType, adSdkName, placement));
}

public sealed record AppEvent(string Name, double? ValueToSum, IReadOnlyDictionary<string, object> Parameters);

/// <summary>A social SDK whose start the test completes by hand.</summary>
public sealed class FakeSocial : ISocialSdk
{
    public List<AppEvent> Events { get; } = new();
    /// <summary>
    /// Starts as a private list; assign the list used by the analytics double to get one sequence
    /// for both.
    /// </summary>
    public List<string> Order { get; set; } = new();
    public bool IsInitialized { get; set; }
    public int InitCalls { get; private set; }
    public int Activations { get; private set; }
    public Action? InitComplete { get; private set; }
    public Action<bool>? HideGame { get; private set; }

    /// <summary>
    /// Keeps the callbacks without running them, and a second call replaces the first pair.
    /// CompleteInit and HideGame let the test run them later.
    /// </summary>
    public void Init(Action onInitComplete, Action<bool> onHideGame)
    {
        InitCalls++;
        Order.Add("social init");
        InitComplete = onInitComplete;
        HideGame = onHideGame;
    }

    public void ActivateApp()
    {
        Activations++;
        Order.Add("social activate");
    }

    /// <summary>
    /// Missing parameters become an empty dictionary, so assertions need no null check. A
    /// dictionary that is passed in is kept by reference, not copied.
    /// </summary>
    public void LogAppEvent(string eventName, double? valueToSum, IReadOnlyDictionary<string, object>? parameters) =>
        Events.Add(new AppEvent(eventName, valueToSum, parameters ?? new Dictionary<string, object>()));

    /// <summary>Completes the start as the SDK would, successfully or not.</summary>
    public void CompleteInit(bool success)
    {
        // The callback takes no argument, so the result has to be in IsInitialized before it runs.
        // Init must have been called first, or InitComplete is still null and the call throws.
        IsInitialized = success;
        InitComplete!();
    }
}
