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
/// The shops, bonuses and developer panel part of a scene, for the scene builder to add in one
/// call: the upgrade building with its zone and its two windows, the bonus manager with its
/// banner, status display and pickups, and, in developer mode only, the developer panel.
/// </summary>
public static class ShopsScene
{
    /// <summary>
    /// Where the upgrade building stands on the start island: at its west edge, its door facing
    /// the middle, between the heaps of logs and clear of the groves to the south and the garden
    /// to the north.
    /// </summary>
    public static readonly Vector3 BuildingPosition = new(-12f, 0f, 1.5f);
    public const float BuildingYaw = -90f;

    public sealed record Parts(
        ShopWindowsTemplate.Windows Windows,
        UpgradeBuildingTemplate.Building Building,
        BonusUiTemplate.BonusUi Bonuses,
        CheatTemplate.Panel? Cheat);

    /// <summary>Adds the parts to <paramref name="scene"/>; <paramref name="hud"/> gives the coin icon, the interface elements and the joystick.</summary>
    public static Parts Build(SceneGraph scene, HudTemplate.Hud hud)
    {
        var windows = ShopWindowsTemplate.Build();
        var building = UpgradeBuildingTemplate.Build(BuildingPosition, BuildingYaw, windows.Upgrades, windows.Cars);
        var bonuses = BonusUiTemplate.Build(hud.Ui.CoinsIcon);
        CheatTemplate.Panel? cheat = null;
        if (GameServices.DeveloperMode)
        {
            var joystick = hud.Joystick;
            cheat = CheatTemplate.Build(Hideable(hud, bonuses.Status),
                joystick.Background?.GetComponent<UiImage>(), joystick.Handle?.GetComponent<UiImage>());
        }

        scene.Add(windows.Canvas);
        scene.Add(building.Root);
        scene.Add(bonuses.Root);
        if (cheat != null) scene.Add(cheat.Root);
        return new Parts(windows, building, bonuses, cheat);
    }

    // Everything the interface shows over the game, but not the joystick's area, which steers.
    internal static RectTransform[] Hideable(HudTemplate.Hud hud, RectTransform bonusStatus)
    {
        var list = new List<RectTransform>();
        var root = hud.Root.Transform;
        for (var i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i).GameObject;
            if (child == hud.Joystick.GameObject) continue;
            var rt = child.GetComponent<RectTransform>();
            if (rt != null) list.Add(rt);
        }
        list.Add(bonusStatus);
        return list.ToArray();
    }
}
