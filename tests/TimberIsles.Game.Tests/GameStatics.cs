using TimberIsles.Game.Ads;
using TimberIsles.Game.Services;

namespace TimberIsles.Game.Tests;

/// <summary>Base of tests that touch the game's static singletons: each test starts from a clean slate and leaves one.</summary>
public abstract class GameStatics : IDisposable
{
    protected GameStatics() => ResetAll();

    public virtual void Dispose()
    {
        ResetAll();
        GC.SuppressFinalize(this);
    }

    static void ResetAll()
    {
        GameServices.Reset();
        AdsManager.instance = null;
        AdsManager.RewardFunc = null;
        AnalyticsManager.instance = null;
    }
}
