/*
 * Opens a game window for a name such as "cars" and tells whether it could be asked for. Some
 * windows are reached through the game's static instances and others by searching the scene's
 * components, so the scene must exist before Open is called. The command line checks its names
 * against the list kept here.
 */
using TimberIsles.Engine.Runtime;
using TimberIsles.Game.Ads;
using TimberIsles.Game.Bonuses;
using TimberIsles.Game.Core;
using TimberIsles.Game.Menus;
using TimberIsles.Game.Shops;

namespace TimberIsles.Desktop.Demo;

/// <summary>Opens one of the game's windows by name, as the player would reach it, for screenshots of each.</summary>
public static class WindowShow
{
    /// <summary>
    /// Each name needs a case in Open, and the option parser refuses a name that is not listed, so
    /// change both together.
    /// </summary>
    public static readonly string[] Names = ["settings", "upgrades", "cars", "bonus", "video", "rate", "pause", "pause-settings", "statistics", "controls"];

    /// <summary>Opens the window; false when the scene has nothing of that name.</summary>
    public static bool Open(GameRuntime runtime, string name)
    {
        switch (name)
        {
            case "settings":
                if (UiManager.instance == null) return false;
                UiManager.instance.ShowHideSettings();
                return true;
            case "rate":
                // One test covers both a missing manager and a manager without a rate window.
                if (UiManager.instance?.RateWindow == null) return false;
                UiManager.instance.RateWindow.SetActive(true);
                return true;
            case "upgrades":
            case "cars":
                var found = false;
                runtime.Scene.ForEachComponent(c =>
                {
                    // The callback cannot end the walk, so after the first match the remaining
                    // visits return at once and only one window opens.
                    if (found) return;
                    if (name == "upgrades" && c is UpgradesWindow w) { w.ShowWindow(); found = true; }
                    else if (name == "cars" && c is CarsShop s) { s.ShowWindow(); found = true; }
                });
                return found;
            case "bonus":
                if (BonusesManager.instance == null) return false;
                BonusesManager.instance.ShowBonusWindow(BonusTypes.magnet);
                return true;
            case "video":
                // False also when the ads manager exists but has no rewarded ad ready.
                if (AdsManager.instance == null || !AdsManager.instance.IsRewardedAdReady()) return false;
                AdsManager.instance.ShowRewardedAd(() => { }, "Money offer");
                return true;
            case "pause":
            case "pause-settings":
            case "statistics":
            case "controls":
                // A page as the menu opens it: over the pause panel.
                PauseMenu? menu = null;
                // Keeps the first PauseMenu met: the cast gives null for other components, which
                // leaves menu unset.
                runtime.Scene.ForEachComponent(c => menu ??= c as PauseMenu);
                if (menu == null) return false;
                menu.Open();
                // The menu is opened first and the page second; plain "pause" matches none of
                // these names and stays on the menu itself.
                if (name == "pause-settings") menu.ShowSettings();
                else if (name == "statistics") menu.ShowStatistics();
                else if (name == "controls") menu.ShowControls();
                return true;
            default:
                return false;
        }
    }
}
