using TimberIsles.Game.Ads;
using TimberIsles.Game.Bonuses;
using TimberIsles.Game.Land;
using TimberIsles.Game.Services;
using TimberIsles.Game.Vehicle;

namespace TimberIsles.Game.Core;

/// <summary>
/// The game's static singletons and handler lists. Some survive scene loads on purpose, so a second
/// game in the same process (the bot's runs, one after another) must forget the first one's first.
/// </summary>
public static class GameSingletons
{
    public static void Forget()
    {
        GameServices.Reset();
        PlayerSettings.Reset();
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
