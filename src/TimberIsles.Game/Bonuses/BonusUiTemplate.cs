using System.Numerics;
using TimberIsles.Engine.Animation;
using TimberIsles.Engine.Rendering;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.UI;
using TimberIsles.Game.Core;

namespace TimberIsles.Game.Bonuses;

/// <summary>
/// The bonus manager with its screen parts on a canvas of their own: the offer banner (a dimmed
/// backdrop holding the offer card with logo, name, description, duration or coin amount, and the
/// watch and decline buttons), the status display of the running bonus at the top of the screen,
/// and the chest's coin burst. The pickup templates are linked in too.
/// </summary>
public static class BonusUiTemplate
{
    public const int CanvasSortOrder = 20;
    public const int BurstCoins = 12;
    /// <summary>The duration line until an offer writes it (a first chest leaves it so).</summary>
    public const string DurationPlaceholder = "Right now";

    /// <summary>The logo sprite of each kind, element k for kind k.</summary>
    public static readonly string[] Logos =
    {
        "bonus-magnet", "bonus-strength", "bonus-size", "bonus-moneyChest", "bonus-treesRefresh", "bonus-sawmillBonus",
    };

    public sealed record BonusUi(
        GameObject Root,
        BonusesManager Manager,
        UiButton Watch,
        UiButton Decline,
        RectTransform Status,
        CoinBurst Burst);

    static readonly Color Ink = Color.FromHex("#3A2A1A");
    static readonly Color SoftInk = Color.FromHex("#6B5238");
    static readonly Color Shade = new(0f, 0f, 0f, 0.35f);
    static readonly Vector2 Centre = new(0.5f, 0.5f);
    static readonly Vector2 Top = new(0.5f, 1f);
    static readonly Vector2 Bottom = new(0.5f, 0f);
    static readonly Vector2 MidLeft = new(0f, 0.5f);

    /// <param name="coinTarget">Where the chest's coins fly: the interface's coin icon.</param>
    public static BonusUi Build(RectTransform? coinTarget)
    {
        var root = new GameObject("BonusesManager");
        root.AddComponent(new Canvas { SortOrder = CanvasSortOrder });
        root.AddComponent<RectTransform>().Stretch();
        var manager = root.AddComponent<BonusesManager>();
        manager.BonusLogos = Logos;
        manager.Bonuses = BonusTemplates.All();

        var (watch, decline) = Banner(root, manager);
        var status = Status(root, manager);
        var burst = Burst(root, manager, coinTarget);
        return new BonusUi(root, manager, watch, decline, status, burst);
    }

    static (UiButton Watch, UiButton Decline) Banner(GameObject root, BonusesManager manager)
    {
        // The backdrop starts clear and at scale 0, so the first offer grows and darkens from nothing.
        var backdrop = Parts.Image(root, "BonusBanner", "white", Centre, Vector2.Zero, Vector2.Zero, BonusesManager.BackdropHidden);
        var banner = backdrop.GetComponent<RectTransform>()!.Stretch();
        backdrop.GameObject.AddComponent(new UiDimmer { InsteadOfImage = true });
        banner.Transform.LocalScale = Vector3.Zero;
        manager.BonusBanner = banner;

        var card = Parts.Image(banner.GameObject, "Card", "panel", Centre, Vector2.Zero, new Vector2(780f, 800f), pivot: Centre).GameObject;
        manager.BonusBannerLogo = Parts.Image(card, "Logo", Logos[0], Top, new Vector2(0f, -36f), new Vector2(190f, 190f), pivot: Top);
        manager.BonusBannerLogo.RaycastTarget = false;
        manager.BonusBannerName = Parts.Text(card, "Name", "", Top, new Vector2(0f, -238f), new Vector2(700f, 72f), 60f, color: Ink, pivot: Top);
        manager.BonusBannerName.Bold = true;
        manager.BonusBannerDescription = Parts.Text(card, "Description", "", Top, new Vector2(0f, -316f), new Vector2(700f, 50f), 36f, color: SoftInk, pivot: Top);

        // The duration line and, for the chest, the coin line below it: an icon, then the text.
        var time = Parts.Rect(card, "Duration", Top, new Vector2(0f, -380f), new Vector2(400f, 56f), Top).GameObject;
        Parts.Image(time, "Clock", "icon-clock", MidLeft, Vector2.Zero, new Vector2(52f, 52f)).RaycastTarget = false;
        manager.BonusBannerTime = Parts.Text(time, "Text", DurationPlaceholder, MidLeft, new Vector2(66f, 0f), new Vector2(334f, 56f), 38f, TextAlign.Left, Ink);

        // Its coin icon is a child, so it hides with the text.
        manager.MoneyBonusText = Parts.Text(card, "MoneyBonusText", "", Top, new Vector2(33f, -448f), new Vector2(334f, 64f), 50f, TextAlign.Left, Ink, Top);
        manager.MoneyBonusText.Bold = true;
        Parts.Image(manager.MoneyBonusText.GameObject, "Coin", "coin", MidLeft, new Vector2(-66f, 0f), new Vector2(58f, 58f)).RaycastTarget = false;
        manager.MoneyBonusText.GameObject.SetActive(false);

        var watch = Parts.Button(card, "WatchButton", "button-video", Bottom, new Vector2(0f, 110f), new Vector2(440f, 120f), manager.ShowBonusRv, Bottom);
        Parts.Image(watch.GameObject, "Icon", "icon-video", MidLeft, new Vector2(36f, 0f), new Vector2(70f, 70f)).RaycastTarget = false;
        Parts.Text(watch.GameObject, "Label", "Get it!", Centre, new Vector2(40f, 0f), new Vector2(280f, 70f), 46f, pivot: Centre).Bold = true;
        var decline = Parts.Button(card, "DeclineButton", "white", Bottom, new Vector2(0f, 32f), new Vector2(300f, 60f), manager.DeclineBonus, Bottom);
        decline.GetComponent<UiImage>()!.Color = Color.Clear;
        Parts.Text(decline.GameObject, "Label", "No, thanks", Centre, Vector2.Zero, new Vector2(300f, 56f), 34f, color: SoftInk, pivot: Centre);

        banner.GameObject.AddComponent(new UiWindow { CloseButton = decline, DefaultFocus = watch });
        banner.GameObject.SetActive(false);
        return (watch, decline);
    }

    static RectTransform Status(GameObject root, BonusesManager manager)
    {
        var panel = Parts.Image(root, "BonusStatus", "round-rect", Top, new Vector2(0f, -24f), new Vector2(300f, 104f), Shade, Top);
        panel.RaycastTarget = false;
        manager.BonusStatusGo = panel.GameObject;
        manager.BonusStatusLogo = Parts.Image(panel.GameObject, "Logo", Logos[0], MidLeft, new Vector2(12f, 0f), new Vector2(84f, 84f));
        manager.BonusStatusLogo.RaycastTarget = false;
        Parts.Image(panel.GameObject, "Clock", "icon-clock", MidLeft, new Vector2(108f, 0f), new Vector2(44f, 44f)).RaycastTarget = false;
        manager.BonusStatusTime = Parts.Text(panel.GameObject, "Time", "", MidLeft, new Vector2(160f, 0f), new Vector2(130f, 70f), 52f, TextAlign.Left);
        manager.BonusStatusTime.Bold = true;
        panel.GameObject.SetActive(false);
        return panel.GetComponent<RectTransform>()!;
    }

    static CoinBurst Burst(GameObject root, BonusesManager manager, RectTransform? target)
    {
        var area = Parts.Rect(root, "ChestCoins", Centre, Vector2.Zero, Vector2.Zero).Stretch().GameObject;
        manager.CoinsAnim = area.AddComponent<ClipPlayer>();
        var burst = area.AddComponent<CoinBurst>();
        burst.Clip = manager.CoinsAnim;
        burst.Target = target;
        burst.Coins = new RectTransform[BurstCoins];
        for (var i = 0; i < BurstCoins; i++)
        {
            var coin = Parts.Image(area, "Coin" + i, "coin", Vector2.Zero, Vector2.Zero, new Vector2(72f, 72f), pivot: Centre);
            coin.RaycastTarget = false;
            burst.Coins[i] = coin.GetComponent<RectTransform>()!;
        }
        return burst;
    }
}
