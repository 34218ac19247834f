using TimberIsles.Engine.Scene;

namespace TimberIsles.Game.Shops;

/// <summary>The upgrade building: entering its zone opens the windows attached to it, leaving it closes them.</summary>
public sealed class UpgradeHouse : Component
{
    /// <summary>Scene: the upgrades window, or none.</summary>
    public UpgradesWindow? UpgradesWindow;
    /// <summary>Scene: the car shop, or none.</summary>
    public CarsShop? CarsShopWindow;

    /// <summary>Bound to the enter event of the building's zone.</summary>
    public void ShowWindow()
    {
        UpgradesWindow?.ShowWindow();
        CarsShopWindow?.ShowWindow();
    }

    /// <summary>
    /// Bound to the leave event of the building's zone: a player who drives off the pad is done
    /// shopping and must see where the vehicle goes. Each open window closes as its close button
    /// would.
    /// </summary>
    public void HideWindows()
    {
        if (UpgradesWindow is { IsOpen: true }) UpgradesWindow.CloseBut();
        if (CarsShopWindow is { IsOpen: true }) CarsShopWindow.CloseBut();
    }
}
