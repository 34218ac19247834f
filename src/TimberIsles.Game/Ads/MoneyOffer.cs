using System.Numerics;
using TimberIsles.Engine.Animation;
using TimberIsles.Engine.Rendering;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.Tweening;
using TimberIsles.Engine.UI;
using TimberIsles.Game.Core;

namespace TimberIsles.Game.Ads;

/// <summary>What <see cref="MoneyOffer.Build"/> made, for the scene and for tests.</summary>
public sealed record MoneyOfferParts(
    UiButton HudButton,
    GameObject Window,
    GameObject Banner,
    UiButton WatchButton,
    UiButton CloseButton,
    UiText MoneyOfferText,
    ClipPlayer CoinsAnim);

/// <summary>
/// The money offer's scene part: a HUD button that opens the offer window, the window with its
/// watch and close buttons bound to the ad front, and the coin animation of the payout.
/// </summary>
public static class MoneyOffer
{
    public const float OpenSeconds = WindowTweens.Seconds;

    /// <summary>Builds the HUD button and the (hidden) window under <paramref name="canvas"/> and links them to <paramref name="ads"/>.</summary>
    public static MoneyOfferParts Build(GameObject canvas, AdsManager ads)
    {
        var center = new Vector2(0.5f, 0.5f);

        var hud = Image(canvas, "Money offer button", "icon-money", Color.White, raycast: true);
        hud.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0.5f), new Vector2(-64, 0), new Vector2(150, 150), new Vector2(1f, 0.5f));
        Image(hud, "Video badge", "icon-video", Color.White).GetComponent<RectTransform>()!
            .Place(new Vector2(1f, 0f), new Vector2(0, -10), new Vector2(64, 64), center);
        var hudButton = hud.AddComponent<UiButton>();

        var window = canvas.AddChild("Money offer window");
        window.AddComponent<RectTransform>().Stretch();
        // The dimmed backdrop also keeps taps off the game behind the window.
        window.AddComponent(new UiImage { Sprite = "white", Color = new Color(0f, 0f, 0f, 0.55f) });
        window.AddComponent(new UiDimmer { InsteadOfImage = true });

        var banner = Image(window, "Banner", "panel", Color.White, raycast: true);
        banner.GetComponent<RectTransform>()!.Place(center, Vector2.Zero, new Vector2(820, 580), center);

        Text(banner, "Title", "Free coins", 60f, bold: true).GetComponent<RectTransform>()!
            .Place(new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(700, 80), new Vector2(0.5f, 1f));
        Image(banner, "Coins", "coin", Color.White).GetComponent<RectTransform>()!
            .Place(center, new Vector2(0, 70), new Vector2(170, 170), center);
        var offerText = Text(banner, "Offer", "Watch a short video for a pile of coins!", 34f).GetComponent<UiText>()!;
        offerText.GetComponent<RectTransform>()!.Place(center, new Vector2(0, -60), new Vector2(720, 60), center);

        var watch = Image(banner, "Watch button", "button-video", Color.White, raycast: true);
        watch.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0, 50), new Vector2(420, 120), new Vector2(0.5f, 0f));
        Image(watch, "Icon", "icon-video", Color.White).GetComponent<RectTransform>()!
            .Place(new Vector2(0f, 0.5f), new Vector2(40, 0), new Vector2(70, 70), new Vector2(0f, 0.5f));
        Text(watch, "Label", "Watch", 44f, bold: true).GetComponent<RectTransform>()!
            .Place(center, new Vector2(40, 0), new Vector2(260, 70), center);
        var watchButton = watch.AddComponent<UiButton>();

        var close = Image(banner, "Close button", "icon-close", Color.White, raycast: true);
        close.GetComponent<RectTransform>()!.Place(new Vector2(1f, 1f), new Vector2(-20, -20), new Vector2(80, 80), new Vector2(1f, 1f));
        var closeButton = close.AddComponent<UiButton>();

        // Outside the window: the window is hidden when the coins burst out.
        var burst = Image(canvas, "Money offer coins", "coin", Color.White);
        burst.GetComponent<RectTransform>()!.Place(center, Vector2.Zero, new Vector2(220, 220), center);
        var coinsAnim = burst.AddComponent<ClipPlayer>();
        burst.Transform.LocalScale = Vector3.Zero;
        burst.AddComponent<CoinBurstLook>();

        window.AddComponent(new UiWindow { CloseButton = closeButton, DefaultFocus = watchButton });
        window.SetActive(false);

        ads.MoneyOfferWindow = window;
        ads.MoneyOfferText = offerText;
        ads.CoinsAnim = coinsAnim;
        hudButton.AddClickHandler(() => Open(window, banner.Transform));
        watchButton.AddClickHandler(ads.ShowBonusRv);
        closeButton.AddClickHandler(ads.CloseMoneyOfferWindow);

        return new MoneyOfferParts(hudButton, window, banner, watchButton, closeButton, offerText, coinsAnim);
    }

    /// <summary>Shows the window, its banner growing from nothing as every window of the game opens.</summary>
    public static void Open(GameObject window, Transform banner)
    {
        window.SetActive(true);
        WindowTweens.Open(banner.GameObject.GetComponent<RectTransform>());
    }

    static GameObject Image(GameObject parent, string name, string sprite, Color color, bool raycast = false)
    {
        var go = parent.AddChild(name);
        go.AddComponent<RectTransform>();
        go.AddComponent(new UiImage { Sprite = sprite, Color = color, RaycastTarget = raycast });
        return go;
    }

    static GameObject Text(GameObject parent, string name, string text, float size, bool bold = false)
    {
        var go = parent.AddChild(name);
        go.AddComponent<RectTransform>();
        go.AddComponent(new UiText { Text = text, FontSize = size, Bold = bold, Color = new Color(0.2f, 0.13f, 0.07f) });
        return go;
    }
}

/// <summary>Shows the burst coin only while its clip plays: it swells and fades back to nothing.</summary>
sealed class CoinBurstLook : Component
{
    ClipPlayer? _clip;

    protected override void OnFirstFrame() => _clip = GetComponent<ClipPlayer>();

    protected override void OnFrame()
    {
        if (_clip == null) return;
        var scale = _clip.IsPlaying ? 1.25f * MathF.Sin(MathF.PI * _clip.Progress) : 0f;
        if (Transform.LocalScale.X != scale) Transform.LocalScale = new Vector3(scale, scale, scale);
    }
}
