using System.Numerics;
using TimberIsles.Engine.Physics;
using TimberIsles.Engine.Rendering;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.UI;
using TimberIsles.Game.Core;
using TimberIsles.Game.Forest;
using TimberIsles.Game.Land;
using TimberIsles.Game.Robots;
using TimberIsles.Game.Shops;

namespace TimberIsles.Game.Guide;

/// <summary>
/// The guide's line at the top of the screen, under the windows and over the rest of the interface,
/// and its pointer, on a canvas above the windows so that it can show a button inside one; nothing
/// on them takes a press.
/// </summary>
public static class GuideTemplate
{
    public const int CanvasSortOrder = 30;
    /// <summary>Under every window: at a small window a side window reaches up to the line, and covers it rather than be covered.</summary>
    public const int LineSortOrder = ShopWindowsTemplate.CanvasSortOrder - 1;
    public const string PointerSprite = "guide-arrow";
    static readonly Color Shade = new(0.12f, 0.09f, 0.05f, 0.72f);
    static readonly Vector2 Top = new(0.5f, 1f);
    static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static GuideBoard Build(GameObject[] platforms, Tree[] trees, RobotsGarage[] garages, UpgradeHouse? workshop, RectTransform? bonusWatch)
    {
        var root = new GameObject("Guide");
        root.AddComponent(new Canvas { SortOrder = CanvasSortOrder });
        root.AddComponent<RectTransform>().Stretch();
        var board = root.AddComponent<GuideBoard>();

        var panel = Parts.Image(root, "GoalPanel", "round-rect", Top, new Vector2(0f, -GuideBoard.PanelTop), new Vector2(GuideBoard.PanelWidth, GuideBoard.PanelHeight), Shade, Top);
        panel.RaycastTarget = false;
        panel.GameObject.AddComponent(new Canvas { SortOrder = LineSortOrder });
        var line = Parts.Text(panel.GameObject, "GoalLine", "", Centre, Vector2.Zero, new Vector2(960f, 64f), 38f, pivot: Centre);
        line.Bold = true;
        board.Panel = panel.GetComponent<RectTransform>();
        board.Line = line;
        panel.GameObject.SetActive(false);

        var pointer = Parts.Image(root, "Pointer", PointerSprite, Vector2.Zero, Vector2.Zero, new Vector2(84f, 96f), pivot: Centre);
        pointer.RaycastTarget = false;
        pointer.GameObject.SetActive(false);
        board.Pointer = pointer.GetComponent<RectTransform>();
        board.PointerImage = pointer;

        board.Platforms = platforms;
        board.Trees = trees;
        board.Garages = garages;
        board.GarageZones = new Trigger?[garages.Length];
        for (var i = 0; i < garages.Length; i++) board.GarageZones[i] = garages[i].GetComponentInChildren<Trigger>(includeInactive: true);
        board.Workshop = workshop;
        board.WorkshopZone = workshop?.GetComponentInChildren<Trigger>(includeInactive: true);
        board.BonusWatch = bonusWatch;
        return board;
    }
}
