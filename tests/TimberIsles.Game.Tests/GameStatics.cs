using TimberIsles.Engine.Diagnostics;
using TimberIsles.Game.Ads;
using TimberIsles.Game.Bonuses;
using TimberIsles.Game.Core;
using TimberIsles.Game.Land;
using TimberIsles.Game.Services;
using TimberIsles.Game.Vehicle;

namespace TimberIsles.Game.Tests;

/// <summary>Base of tests that touch the game's static singletons: each test starts from a clean slate and leaves one.</summary>
public abstract class GameStatics : IDisposable
{
    readonly ILog _log = Log.Default;

    protected GameStatics() => ResetAll();

    public virtual void Dispose()
    {
        ResetAll();
        Log.Default = _log;
        GC.SuppressFinalize(this);
    }

    static void ResetAll()
    {
        GameServices.Reset();
        AdsManager.instance = null;
        AdsManager.RewardFunc = null;
        AnalyticsManager.instance = null;
        AdsManager.EstimateSawmills = Array.Empty<TimberIsles.Engine.Scene.Component?>();
        Player.instance = null;
        UiManager.instance = null;
        UiManager.MoneyAction.Clear();
        SoundManager.instance = null;
        Main.onTuningFetched.Clear();
        BonusesManager.curActiveBonus = BonusTypes.none;
        PlatformsManager.instance = null;
        BonusesManager.instance = null;
    }
}
