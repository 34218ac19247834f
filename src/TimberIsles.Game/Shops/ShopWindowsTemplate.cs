/*
 * Builds the object tree of the two shop windows and wires their buttons to the components that
 * run them. Build makes the canvas, then UpgradesPanel and CarsPanel each add a full-screen
 * window, a scaled holder at one side and a banner with its rows, and hide the window once it is
 * complete. The tables of rows and cars supply looks and texts only; buying, choosing and
 * refreshing are done by UpgradesWindow and CarsShop, which receive references to the parts made
 * here. The returned Windows record gives callers the components and buttons without searching the
 * tree.
 */
using System.Numerics;
using TimberIsles.Engine.Rendering;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.UI;
using TimberIsles.Game.Core;

namespace TimberIsles.Game.Shops;

/// <summary>
/// The two shop windows of the upgrade building on a canvas of their own, side by side: the
/// upgrades window (three rows) on the left, the car shop (five cars) on the right. Both start hidden.
/// Each stands against its own side of the screen at a reduced size, so the middle, where the
/// camera keeps the vehicle, stays in sight while they are open.
/// </summary>
public static class ShopWindowsTemplate
{
    /// <summary>
    /// Far below RewardedVideoScreen.SortOrder (10,000), so a rewarded video covers the shops.
    /// </summary>
    public const int CanvasSortOrder = 10;
    public const string NormalSprite = "button-normal";
    public const string DisabledSprite = "button-disabled";
    /// <summary>The size of the shown windows against their built size.</summary>
    public const float PanelScale = 0.72f;
    /// <summary>The gap between a window and its side of the screen.</summary>
    public const float SideMargin = 16f;
    /// <summary>The fewest pixels a unit of a window: its smallest lines (28 units) at 11 pixels.</summary>
    public const float MinPixelsPerUnit = 11f / 28f;
    public const string MaxSprite = "button-max";

    /// <summary>
    /// The button arrays are indexed differently: UpgradeBuyButtons by upgrade number, 1 to 3, with
    /// index 0 left null; ChooseButtons by car number from 0; CarBuyButtons by car number minus 1,
    /// as car 0 has no buy button.
    /// </summary>
    public sealed record Windows(
        GameObject Canvas,
        UpgradesWindow Upgrades,
        UiButton[] UpgradeBuyButtons,
        UiButton UpgradesClose,
        CarsShop Cars,
        UiButton[] ChooseButtons,
        UiButton[] CarBuyButtons,
        UiButton CarsClose);

    /// <summary>The look of one car in the shop list: its paint (as on its model), name, what sets it apart, and its mark.</summary>
    readonly record struct CarCard(string Paint, string Name, string Trait, CarMark Mark);

    /// <summary>
    /// Each value but None makes CarIcon add one extra shape, so a new value needs a branch there
    /// to be seen.
    /// </summary>
    enum CarMark { None, Wing, Rails, Exhaust, ThirdSaw }

    /// <summary>
    /// The position in this table is the car number handed to SelectCar and Buy, so reordering it
    /// would put names on the wrong cars. A further car also needs a price in CarsShop.Prices and a
    /// wider loop in CarsShop.UpdateWindow, which stops at 4. The traits are only text here.
    /// </summary>
    static readonly CarCard[] Cars =
    {
        new("#F2A23A", "Work truck", "Where every forest starts", CarMark.None),
        new("#D63A3A", "Racer", "Drives 15% faster", CarMark.Wing),
        new("#3A7BD5", "Hauler", "Carries 20% more logs", CarMark.Rails),
        new("#3FA34D", "Tractor", "Saws 20% stronger", CarMark.Exhaust),
        new("#8A4FD8", "Triple saw", "A third blade in front", CarMark.ThirdSaw),
    };

    /// <summary>
    /// Upgrades are numbered from 1, so entry 0 is a blank that the row loop skips.
    /// </summary>
    static readonly (string Icon, string Title)[] Rows =
    {
        ("", ""),
        ("log-1", "Backpack"),
        ("arrow-up", "Speed"),
        ("bonus-size", "Saw power"),
    };

    static readonly Color Ink = Color.FromHex("#3A2A1A");
    static readonly Color SoftInk = Color.FromHex("#6B5238");
    static readonly Color RowShade = new(0.55f, 0.4f, 0.25f, 0.18f);
    /// <summary>
    /// These are fractions of the parent's size, with (0, 0) at the bottom left. Most parts use the
    /// same point as anchor and pivot, so an offset is the gap between matching edges.
    /// </summary>
    static readonly Vector2 Centre = new(0.5f, 0.5f);
    static readonly Vector2 Top = new(0.5f, 1f);
    static readonly Vector2 TopRight = new(1f, 1f);
    static readonly Vector2 MidLeft = new(0f, 0.5f);
    static readonly Vector2 MidRight = new(1f, 0.5f);

    /// <summary>
    /// Each call makes a new, separate canvas. The canvas itself stays active; only the two windows
    /// on it start inactive.
    /// </summary>
    public static Windows Build()
    {
        var canvas = new GameObject("ShopWindows");
        canvas.AddComponent(new Canvas { SortOrder = CanvasSortOrder });
        canvas.AddComponent<RectTransform>().Stretch();

        var (upgrades, upgradeBuy, upgradesClose) = UpgradesPanel(canvas);
        var (cars, choose, carBuy, carsClose) = CarsPanel(canvas);
        return new Windows(canvas, upgrades, upgradeBuy, upgradesClose, cars, choose, carBuy, carsClose);
    }

    /// <summary>
    /// The window is returned active; the panel method that asked for it hides it after adding the
    /// content.
    /// </summary>
    static GameObject Window(GameObject canvas, string name)
    {
        var window = Parts.Child(canvas, name);
        window.AddComponent<RectTransform>().Stretch();
        window.AddComponent<UiDimmer>();
        return window;
    }

    // A holder against one side of the screen, scaled about that side; the banner opens inside it.
    static GameObject Side(GameObject window, Vector2 size, bool left)
    {
        // With the anchor also used as pivot, scaling leaves the outer edge at the margin and
        // moves only the inner one. At 0.72 an 880-unit panel is 633.6 wide and reaches from 16 to
        // 649.6 units from its side.
        var anchor = left ? MidLeft : MidRight;
        var holder = Parts.Rect(window, "Side", anchor, new Vector2(left ? SideMargin : -SideMargin, 0f), size, anchor);
        // The reduced size is set on the holder because the banner inside is what WindowTweens
        // opens and closes; the two scales multiply and don't overwrite each other.
        holder.Transform.LocalScale = new Vector3(PanelScale, PanelScale, 1f);
        // In a small window the panel grows back toward its built size, so its 28-unit lines stay at 11 pixels.
        holder.GameObject.AddComponent(new ReadableScale { Scale = PanelScale, MinPixelsPerUnit = MinPixelsPerUnit });
        return holder.GameObject;
    }

    static (UpgradesWindow, UiButton[], UiButton) UpgradesPanel(GameObject canvas)
    {
        var window = Window(canvas, "UpgradesWindow");
        var upgrades = window.AddComponent<UpgradesWindow>();
        upgrades.NormalBut = NormalSprite;
        upgrades.DisabledBut = DisabledSprite;
        upgrades.MaxBut = MaxSprite;

        var banner = Parts.Rect(Side(window, new Vector2(880f, 800f), left: true), "Banner", Centre, Vector2.Zero, new Vector2(880f, 800f), Centre);
        upgrades.UpgradeBanner = banner;
        // The zero size is only a placeholder: Stretch on the next line makes the background fill
        // the banner.
        upgrades.BG = Parts.Image(banner.GameObject, "Background", "panel", Centre, Vector2.Zero, Vector2.Zero);
        upgrades.BG.GetComponent<RectTransform>()!.Stretch();
        Parts.Text(banner.GameObject, "Title", "Upgrades", Top, new Vector2(0f, -40f), new Vector2(700f, 80f), 62f, color: Ink, pivot: Top).Bold = true;
        var close = Parts.Button(banner.GameObject, "CloseButton", "icon-close", TopRight, new Vector2(-22f, -22f), new Vector2(80f, 80f), upgrades.CloseBut);

        // Four slots for three upgrades, so that the upgrade number is the index; slot 0 stays
        // null, and loops over these arrays must start at 1.
        upgrades.LevelText = new UiText[4];
        upgrades.IncreaseText = new UiText[4];
        upgrades.PriceText = new UiText[4];
        upgrades.BuyButton = new UiImage[4];
        var buy = new UiButton[4];
        for (var k = 1; k <= 3; k++)
        {
            // The row tops lie 150, 355 and 560 units below the banner's top. Rows 185 high leave
            // gaps of 20, and the last ends at 745 of 800; a fourth row would not fit without a
            // taller banner.
            var row = Parts.Image(banner.GameObject, "Row" + k, "round-rect", Top, new Vector2(0f, -150f - 205f * (k - 1)), new Vector2(800f, 185f),
                RowShade, pivot: Top).GameObject;
            Parts.Image(row, "Icon", Rows[k].Icon, MidLeft, new Vector2(24f, 0f), new Vector2(120f, 120f)).RaycastTarget = false;
            Parts.Text(row, "Name", Rows[k].Title, MidLeft, new Vector2(170f, 50f), new Vector2(330f, 56f), 44f, TextAlign.Left, Ink).Bold = true;
            // Level, increase and price are created empty, and UpgradesWindow holds the references
            // needed to fill them in.
            upgrades.LevelText[k] = Parts.Text(row, "Level", "", MidLeft, new Vector2(170f, 0f), new Vector2(330f, 44f), 34f, TextAlign.Left, Ink);
            upgrades.IncreaseText[k] = Parts.Text(row, "Increase", "", MidLeft, new Vector2(170f, -46f), new Vector2(330f, 40f), 28f, TextAlign.Left, SoftInk);

            // The click handler needs its own copy. A for loop has one shared variable, so
            // capturing k would make every button call Buy(4) once the loop had ended.
            var ind = k;
            var button = Parts.Button(row, "BuyButton", NormalSprite, MidRight, new Vector2(-24f, 0f), new Vector2(250f, 110f), () => upgrades.Buy(ind));
            upgrades.BuyButton[k] = button.GetComponent<UiImage>()!;
            // Takes no raycasts, so a tap on the coin still reaches the button under it.
            Parts.Image(button.GameObject, "Coin", "coin", MidLeft, new Vector2(18f, 0f), new Vector2(60f, 60f)).RaycastTarget = false;
            upgrades.PriceText[k] = Parts.Text(button.GameObject, "Price", "", MidRight, new Vector2(-18f, 0f), new Vector2(160f, 70f), 44f, TextAlign.Center);
            upgrades.PriceText[k].Bold = true;
            buy[k] = button;
        }

        // Ties the window to its close button, so that Escape or the gamepad's B goes through the
        // same CloseBut as a click.
        window.AddComponent(new UiWindow { CloseButton = close });
        window.SetActive(false);
        return (upgrades, buy, close);
    }

    static (CarsShop, UiButton[], UiButton[], UiButton) CarsPanel(GameObject canvas)
    {
        var window = Window(canvas, "CarsShop");
        var shop = window.AddComponent<CarsShop>();
        shop.NormalBut = NormalSprite;
        shop.DisabledBut = DisabledSprite;

        // Holder and banner have the same size, so the centred banner covers its holder exactly;
        // change both sizes together. It is taller than the upgrades banner to hold five rows.
        var banner = Parts.Rect(Side(window, new Vector2(880f, 1040f), left: false), "Banner", Centre, Vector2.Zero, new Vector2(880f, 1040f), Centre);
        shop.UpgradeBanner = banner;
        Parts.Image(banner.GameObject, "Background", "panel", Centre, Vector2.Zero, Vector2.Zero).GetComponent<RectTransform>()!.Stretch();
        Parts.Text(banner.GameObject, "Title", "Cars", Top, new Vector2(0f, -40f), new Vector2(700f, 80f), 62f, color: Ink, pivot: Top).Bold = true;
        Parts.Text(banner.GameObject, "Hint", "Tap a car you own to drive it", Top, new Vector2(0f, -112f), new Vector2(700f, 44f), 30f, color: SoftInk, pivot: Top);
        var close = Parts.Button(banner.GameObject, "CloseButton", "icon-close", TopRight, new Vector2(-22f, -22f), new Vector2(80f, 80f), shop.CloseBut);

        var choose = new UiButton[Cars.Length];
        // One fewer than the cars, since car 0 is owned from the start and cannot be bought.
        var buy = new UiButton[Cars.Length - 1];
        shop.BuyButtons = new UiImage[Cars.Length - 1];
        // FramePosition gives the row centres, from -250 for car 0 to -890 for car 4. Rows 146
        // high at steps of 160 leave gaps of 14, and the last ends at 963 of 1040.
        for (var c = 0; c < Cars.Length; c++)
        {
            // A copy for the two click handlers below, which would otherwise share the loop's c
            // and see its final value, 5.
            var car = c;
            var card = Cars[c];
            // The rows stand where the selection frame goes for each car.
            var rowButton = Parts.Button(banner.GameObject, "Car" + c, "round-rect", Top, CarsShop.FramePosition(c), new Vector2(800f, 146f),
                () => shop.SelectCar(car), pivot: Centre);
            rowButton.GetComponent<UiImage>()!.Color = RowShade;
            var row = rowButton.GameObject;
            CarIcon(row, card);
            Parts.Text(row, "Name", card.Name, MidLeft, new Vector2(230f, 24f), new Vector2(330f, 56f), 42f, TextAlign.Left, Ink).Bold = true;
            Parts.Text(row, "Trait", card.Trait, MidLeft, new Vector2(230f, -28f), new Vector2(290f, 40f), 28f, TextAlign.Left, SoftInk);
            choose[c] = rowButton;
            // Car 0's row is complete at this point; going on would index the price and button
            // arrays at -1.
            if (c == 0) continue;

            var button = Parts.Button(row, "BuyButton", NormalSprite, MidRight, new Vector2(-20f, 0f), new Vector2(250f, 104f), () => shop.Buy(car));
            Parts.Image(button.GameObject, "Coin", "coin", MidLeft, new Vector2(16f, 0f), new Vector2(58f, 58f)).RaycastTarget = false;
            // The price is turned into text once, here, while Buy and UpdateWindow read
            // CarsShop.Prices each time. Prices must therefore have their final values before this
            // runs, or label and charge would differ.
            var price = Parts.Text(button.GameObject, "Price", Main.MoneyToString(shop.Prices[c - 1]), MidRight, new Vector2(-16f, 0f), new Vector2(160f, 66f), 42f);
            price.Bold = true;
            // Index c - 1 is what CarsShop.UpdateWindow expects when it hides the buttons of owned
            // cars and sets the sprite by the balance.
            shop.BuyButtons[c - 1] = button.GetComponent<UiImage>()!;
            buy[c - 1] = button;
        }

        // At 816 by 160 the frame stands out 8 units at the sides and 7 above and below an 800 by
        // 146 row. It starts on car 0, and UpdateWindow moves it to the chosen car whenever the
        // shop opens or a car is selected.
        var frame = Parts.Image(banner.GameObject, "SelectFrame", "frame-select", Top, CarsShop.FramePosition(0), new Vector2(816f, 160f), pivot: Centre);
        // The frame lies over a whole row and would otherwise take the taps meant for its buttons.
        frame.RaycastTarget = false;
        shop.SelectFrame = frame.GetComponent<RectTransform>();

        window.AddComponent(new UiWindow { CloseButton = close });
        // Done last, when the shop has all its references; CarsShop.ShowWindow activates the
        // window again.
        window.SetActive(false);
        return (shop, choose, buy, close);
    }

    // A side view of the car from flat shapes in its model's paint: body, cab, window, wheels, saw.
    static void CarIcon(GameObject row, CarCard card)
    {
        var paint = Color.FromHex(card.Paint);
        // The paint at 70% brightness, so that rails and wing stand out from the body but keep the
        // car's colour.
        var dark = new Color(paint.R * 0.7f, paint.G * 0.7f, paint.B * 0.7f);
        var icon = Parts.Rect(row, "Icon", MidLeft, new Vector2(20f, 0f), new Vector2(190f, 120f)).GameObject;
        var bottom = new Vector2(0.5f, 0f);
        // Positions run from the bottom middle of the icon to the centre of the shape: a wheel 40
        // high at y 22 spans 2 to 42.
        void Shape(string name, string sprite, Vector2 at, Vector2 size, Color color) =>
            Parts.Image(icon, name, sprite, bottom, at, size, color, Centre).RaycastTarget = false;

        // The rails and the exhaust come before body and cab, which cover their lower ends. The
        // rails span y 49 to 83 and the body reaches 62, so about 21 units show.
        if (card.Mark == CarMark.Rails) Shape("Rails", "round-rect", new Vector2(-38f, 66f), new Vector2(84f, 34f), dark);
        if (card.Mark == CarMark.Exhaust) Shape("Exhaust", "round-rect", new Vector2(6f, 86f), new Vector2(12f, 40f), Color.FromHex("#6B737C"));
        if (card.Mark == CarMark.Wing) Shape("Wing", "round-rect", new Vector2(-70f, 72f), new Vector2(40f, 12f), dark);
        Shape("Body", "round-rect", new Vector2(-6f, 42f), new Vector2(150f, 40f), paint);
        Shape("Cab", "round-rect", new Vector2(28f, 74f), new Vector2(56f, 40f), paint);
        Shape("Window", "round-rect", new Vector2(34f, 76f), new Vector2(34f, 22f), Color.FromHex("#9ED8F0"));
        Shape("RearWheel", "circle", new Vector2(-46f, 22f), new Vector2(40f, 40f), Color.FromHex("#2B2B2E"));
        Shape("FrontWheel", "circle", new Vector2(38f, 22f), new Vector2(40f, 40f), Color.FromHex("#2B2B2E"));
        Shape("Saw", "circle", new Vector2(82f, 40f), new Vector2(46f, 46f), Color.FromHex("#C9D1D9"));
        // Added after the main saw and overlapping its top: this blade starts at y 53, while the
        // main one reaches 63.
        if (card.Mark == CarMark.ThirdSaw) Shape("ThirdSaw", "circle", new Vector2(84f, 70f), new Vector2(34f, 34f), Color.FromHex("#C9D1D9"));
    }
}
