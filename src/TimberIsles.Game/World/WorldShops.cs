using System.Numerics;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.UI;
using TimberIsles.Game.Bonuses;
using TimberIsles.Game.Core;
using TimberIsles.Game.DevTools;
using TimberIsles.Game.Services;
using TimberIsles.Game.Shops;

namespace TimberIsles.Game.World;

/// <summary>
/// The shops of a layout: the upgrade building on its island with the windows it opens, the
/// bonuses with their banner and status display, and (in developer mode) the developer panel.
/// </summary>
public static class WorldShops
{
    public sealed record Shops(GameObject? Building, ShopWindowsTemplate.Windows Windows, BonusUiTemplate.BonusUi Bonuses, CheatTemplate.Panel? Cheat)
    {
        /// <summary>Adds the screen parts; the building is on its island already.</summary>
        public void AddTo(SceneGraph scene)
        {
            scene.Add(Windows.Canvas);
            scene.Add(Bonuses.Root);
            if (Cheat != null) scene.Add(Cheat.Root);
        }
    }

    /// <summary>Builds the parts, detached; the building goes onto its island's object.</summary>
    public static Shops Build(WorldLayout layout, WorldTemplates templates, GameObject[] platforms, HudTemplate.Hud hud)
    {
        var windows = ShopWindowsTemplate.Build();
        GameObject? building = null;
        if (layout.UpgradeBuilding is { } entry)
        {
            var upgrades = Array.IndexOf(entry.Windows, "Upgrades") >= 0 ? windows.Upgrades : null;
            var cars = Array.IndexOf(entry.Windows, "Cars") >= 0 ? windows.Cars : null;
            building = templates.UpgradeBuildings[entry.Template](new Vector3(entry.At[0], 0f, entry.At[1]), entry.Yaw, upgrades, cars);
            building.Transform.SetParent(platforms[entry.Platform].Transform, keepWorldPose: false);
        }
        var bonuses = BonusUiTemplate.Build(hud.Ui.CoinsIcon);
        CheatTemplate.Panel? cheat = null;
        if (GameServices.DeveloperMode)
        {
            var joystick = hud.Joystick;
            cheat = CheatTemplate.Build(ShopsScene.Hideable(hud, bonuses.Status),
                joystick.Background?.GetComponent<UiImage>(), joystick.Handle?.GetComponent<UiImage>());
        }
        return new Shops(building, windows, bonuses, cheat);
    }
}
