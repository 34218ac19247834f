using TimberIsles.Engine.Scene;

namespace TimberIsles.Game.Shops;

/// <summary>The upgrade building: entering its zone opens the windows attached to it.</summary>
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
}
