using TimberIsles.Game.Ads;
using TimberIsles.Game.Bonuses;
using TimberIsles.Game.Core;
using TimberIsles.Game.DevTools;
using TimberIsles.Game.Guide;
using TimberIsles.Game.Land;
using TimberIsles.Game.Services;
using TimberIsles.Game.Vehicle;

namespace TimberIsles.Game.World;

/// <summary>
/// What whoever builds a game does first. Some statics survive scene loads on purpose (the ad
/// front, the handlers of the balance), so a second game in the same process (the bot's runs, the
/// tests) must forget the first one's. Each class that keeps a static puts it back itself; a test
/// sets every static of this assembly and checks that this puts back them all.
/// </summary>
public static class NewGame
{
    public static void ResetStatics()
    {
        GameServices.ResetStatics();
        PlayerSettings.Reset();
        GameRandom.ResetStatics();
        Main.ResetStatics();
        UiManager.ResetStatics();
        SoundManager.ResetStatics();
        AdsManager.ResetStatics();
        AnalyticsManager.ResetStatics();
        BonusesManager.ResetStatics();
        PlatformsManager.ResetStatics();
        Player.ResetStatics();
        CheatWindow.ResetStatics();
        GuideBoard.ResetStatics();
    }
}
