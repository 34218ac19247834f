using TimberIsles.Engine.Diagnostics;
using TimberIsles.Engine.Runtime;
using TimberIsles.Engine.Scene;
using TimberIsles.Game.Services;

namespace TimberIsles.Game.Ads;

/// <summary>
/// Starts the reporting services: the social SDK first and, once it is up, the analytics service
/// (whose remote configuration the tuning routines wait for). Pauses the game while the social
/// SDK covers it.
/// </summary>
public sealed class AnalyticsManager : Component
{
    public static AnalyticsManager? instance;

    /// <summary>Forgets the last game's analytics front (before a game is built).</summary>
    public static void ResetStatics() => instance = null;

    // The social SDK keeps the hide callback of the first start for the whole run, also after this
    // object went with a reloaded scene, so the callback holds on to the runtime itself.
    GameRuntime? _runtime;

    protected override void OnCreated()
    {
        instance = this;
        _runtime = Runtime;
        Log.Default.Info("Analytics manager: start-up begun");
        var social = GameServices.Social;
        if (social.IsInitialized) social.ActivateApp();
        else social.Init(InitCallback, OnHideGame);
        Log.Default.Info("Analytics manager: social SDK started or activated");
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The social SDK's start is complete (or failed).</summary>
    public void InitCallback()
    {
        var social = GameServices.Social;
        if (social.IsInitialized)
        {
            social.ActivateApp();
            GameServices.Analytics.Initialize();
        }
        else
        {
            Log.Default.Warning("Analytics manager: the social SDK failed to initialise; analytics not started");
        }
    }

    /// <summary>The social SDK covers the game with a screen of its own, or gives it back.</summary>
    public void OnHideGame(bool isGameShown)
    {
        if (_runtime == null) return;
        _runtime.Clock.TimeScale = isGameShown ? 1f : 0f;
    }
}
