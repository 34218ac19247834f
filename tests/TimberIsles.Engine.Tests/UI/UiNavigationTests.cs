/*
 * Builds canvases, windows, buttons and sliders in code, feeds keys, stick and pointer to a
 * headless host, and checks what has the focus, what was clicked and what steering is left for the
 * game. Buttons write their object names to a shared click log, so "WB" is button B of the grid
 * named W. A hidden focus takes one key press to appear before another can move it, which is why
 * many tests begin with an extra press. Input takes effect when the host steps a frame, so it is
 * set before a step and checked after.
 */
using System.Numerics;
using TimberIsles.Engine.Input;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.Testing;
using TimberIsles.Engine.UI;

namespace TimberIsles.Engine.Tests.UI;

/// <summary>Windows, the keyboard and gamepad focus, sliders and the hover, through the real frame loop.</summary>
public class UiNavigationTests
{
    readonly HeadlessHost _host = new();
    readonly List<string> _clicked = new();

    UiSystem Ui => _host.Runtime.Ui;

    /// <summary>
    /// The canvas is returned without being added to the host, so the caller can build its children
    /// first and choose when it enters the scene.
    /// </summary>
    static GameObject Canvas(string name, int sortOrder)
    {
        var go = new GameObject(name);
        go.AddComponent<Canvas>().SortOrder = sortOrder;
        go.AddComponent<RectTransform>().Stretch();
        return go;
    }

    /// <summary>
    /// Anchor and pivot are both the middle, so the position is the button's centre measured from
    /// the parent's centre, with Y up. At (300, 0) under a stretched parent on a 1920-wide screen
    /// at scale 1, the centre is at pixel 960 + 300 = 1260.
    /// </summary>
    UiButton Button(GameObject parent, string name, Vector2 at, Vector2? size = null)
    {
        var go = parent.AddChild(name);
        go.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), at, size ?? new Vector2(200, 100), new Vector2(0.5f, 0.5f));
        go.AddComponent<UiImage>();
        var b = go.AddComponent<UiButton>();
        b.AddClickHandler(() => _clicked.Add(name));
        return b;
    }

    /// <summary>A window of a 2×2 grid of buttons (A B over C D) and a close button at the top right.</summary>
    (GameObject Root, UiWindow Window, Dictionary<string, UiButton> Buttons) Grid(GameObject canvas, string name, bool modal = true)
    {
        var root = canvas.AddChild(name);
        root.AddComponent<RectTransform>().Stretch();
        var buttons = new Dictionary<string, UiButton>
        {
            ["A"] = Button(root, name + "A", new Vector2(-150, 100)),
            ["B"] = Button(root, name + "B", new Vector2(150, 100)),
            ["C"] = Button(root, name + "C", new Vector2(-150, -100)),
            ["D"] = Button(root, name + "D", new Vector2(150, -100)),
            ["Close"] = Button(root, name + "Close", new Vector2(400, 300)),
        };
        var window = root.AddComponent(new UiWindow { CloseButton = buttons["Close"], DefaultFocus = buttons["A"], Modal = modal });
        // The window itself holds just a reference to its close button; hiding comes from this
        // handler. Button has already added the logging one, so a close both appears in the log
        // and deactivates the root.
        buttons["Close"].AddClickHandler(() => root.SetActive(false));
        return (root, window, buttons);
    }

    /// <summary>
    /// One frame down and one frame up: the key is not held long enough to repeat, and the next
    /// press of the same key counts as new.
    /// </summary>
    void Press(Key key)
    {
        _host.KeyDown(key);
        _host.Step();
        _host.KeyUp(key);
        _host.Step();
    }

    /// <summary>
    /// Starting on A at (-150, 100), Down then Right goes through C to D. In the last row Right
    /// reaches B at (150, 100), and the remaining Up and Right must get to Close at (400, 300),
    /// which lies diagonally from it.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.Right }, "A", "B")]
    [InlineData(new[] { Key.Down }, "A", "C")]
    [InlineData(new[] { Key.Down, Key.Right }, "A", "D")]
    [InlineData(new[] { Key.Right, Key.Left }, "A", "A")]
    // Nothing further that way: the focus stays.
    [InlineData(new[] { Key.Left }, "A", "A")]
    [InlineData(new[] { Key.DpadDown, Key.DpadRight }, "A", "D")]
    [InlineData(new[] { Key.Right, Key.Up, Key.Right }, "A", "Close")]
    public void ArrowsAndTheDpadMoveTheFocusToTheNearestButtonThatWay(Key[] keys, string start, string end)
    {
        var canvas = Canvas("Canvas", 0);
        var (_, _, buttons) = Grid(canvas, "W");
        _host.Add(canvas);
        // The first press only shows the focus where it is.
        Press(Key.Down);
        Assert.True(Ui.FocusVisible);
        Assert.Same(buttons[start], Ui.Focused);

        foreach (var k in keys) Press(k);

        Assert.Same(buttons[end], Ui.Focused);
        Assert.Empty(_clicked);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.GamepadA)]
    public void EnterOrAPressesTheFocusedButtonOnceTheFocusShows(Key submit)
    {
        var canvas = Canvas("Canvas", 0);
        Grid(canvas, "W");
        _host.Add(canvas);

        // This first press shows the focus on A without clicking. Right can then move it to B at
        // once, so the second submit logs WB and not WA.
        Press(submit);
        Assert.Empty(_clicked);
        Press(Key.Right);
        Press(submit);

        Assert.Equal(["WB"], _clicked);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.GamepadB)]
    public void EscOrBClicksTheCloseButtonOfTheTopWindowOnly(Key cancel)
    {
        var low = Canvas("Low", 0);
        var high = Canvas("High", 10);
        var (lowRoot, _, _) = Grid(low, "Low");
        var (highRoot, _, _) = Grid(high, "High");
        // Added last, but on the lower canvas: the higher canvas is on top.
        _host.Add(high);
        _host.Add(low);
        Assert.Same(highRoot.GetComponent<UiWindow>(), Ui.TopWindow);

        // No navigation key came before this, so cancelling works while the focus is still hidden.
        Press(cancel);
        Assert.Equal(["HighClose"], _clicked);
        Assert.False(highRoot.ActiveSelf);
        Assert.True(lowRoot.ActiveSelf);

        // The upper window is inactive by now, which makes the lower one the top window and the
        // target of the same key.
        Press(cancel);
        Assert.Equal(["HighClose", "LowClose"], _clicked);
        Assert.Null(Ui.TopWindow);
    }

    [Fact]
    public void OnOneCanvasTheLastOpenedWindowIsOnTopAndAClosedButtonIsNotPressed()
    {
        var canvas = Canvas("Canvas", 0);
        var (first, _, _) = Grid(canvas, "First");
        var (second, secondWindow, secondButtons) = Grid(canvas, "Second");
        _host.Add(canvas);
        // Both windows are closed and then opened again one by one, so that the order of opening
        // is set here and not left to the order of building.
        second.SetActive(false);
        first.SetActive(false);
        first.SetActive(true);
        second.SetActive(true);
        Assert.Same(secondWindow, Ui.TopWindow);

        // Cancel goes through the close button, so a button that cannot be used also keeps its
        // window open.
        secondButtons["Close"].Interactable = false;
        Press(Key.Escape);
        Assert.Empty(_clicked);
        Assert.True(second.ActiveSelf);
    }

    [Fact]
    public void EscAndStartWithNoWindowOpenAskForTheMenuAndStartClosesOnlyAMenu()
    {
        var canvas = Canvas("Canvas", 0);
        var (menu, menuWindow, _) = Grid(canvas, "Menu");
        // This flag sets the menu apart from the shop: the menu key closes a window that has it
        // and leaves one without it alone.
        menuWindow.ClosesOnMenuKey = true;
        var (shop, _, _) = Grid(canvas, "Shop");
        _host.Add(canvas);
        menu.SetActive(false);
        shop.SetActive(false);
        var asked = 0;
        Ui.MenuKeyHandler = () =>
        {
            asked++;
            menu.SetActive(true);
        };

        // With nothing open, Escape asks for the menu and the handler opens it. Start then closes
        // it, and Start again asks a second time, so the count is 2.
        Press(Key.Escape);
        Assert.Equal(1, asked);
        Press(Key.GamepadStart);
        Assert.False(menu.ActiveSelf);
        Press(Key.GamepadStart);
        Assert.Equal(2, asked);
        // Escape closes the menu by its close button, leaving no window open before the shop is
        // tried.
        Press(Key.Escape);

        shop.SetActive(true);
        Press(Key.GamepadStart);
        Assert.True(shop.ActiveSelf);
        // The open shop absorbs Start: it neither closes nor lets the menu be asked for, so the
        // count stays at 2.
        Assert.Equal(2, asked);
    }

    [Fact]
    public void AShopMetOnTheWayLeavesTheStickToTheSteeringUntilAMenuKeyIsUsed()
    {
        var canvas = Canvas("Canvas", 0);
        var (_, _, buttons) = Grid(canvas, "Shop", modal: false);
        _host.Add(canvas);
        var input = _host.Runtime.Input;

        // The window is open but not modal and no menu key has been used, so three frames of stick
        // go to steering and do not show the focus.
        _host.SetStick(new Vector2(0, -1));
        _host.Step(3);
        Assert.Equal(new Vector2(0, -1), input.MoveAxes());
        Assert.False(Ui.FocusVisible);

        // The stick is let go before the D-pad press, so the push after it is a new one that can
        // move the focus from A to C.
        _host.SetStick(Vector2.Zero);
        Press(Key.DpadDown);
        _host.SetStick(new Vector2(0, -1));
        _host.Step();
        // The same push that steered before now reads as zero, because the window has taken the
        // stick over.
        Assert.Equal(Vector2.Zero, input.MoveAxes());
        Assert.Same(buttons["C"], Ui.Focused);
    }

    [Fact]
    public void AModalWindowTakesTheStickAndArrowsAtOnceWhileWasdStillSteer()
    {
        var canvas = Canvas("Canvas", 0);
        var (root, _, buttons) = Grid(canvas, "Menu");
        _host.Add(canvas);
        var input = _host.Runtime.Input;

        _host.SetStick(new Vector2(1, 0));
        _host.KeyDown(Key.W);
        _host.Step();
        // The stick's X is missing and just W's Y remains: the modal window took the stick while W
        // still steers.
        Assert.Equal(new Vector2(0, 1), input.MoveAxes());
        // The first push showed the focus on A. Returning to the middle for a frame makes the next
        // push a new one, which moves to B.
        _host.SetStick(Vector2.Zero);
        _host.KeyUp(Key.W);
        _host.Step();
        _host.SetStick(new Vector2(1, 0));
        _host.Step();
        Assert.Same(buttons["B"], Ui.Focused);

        root.SetActive(false);
        _host.Step();
        // The stick was never let go, so steering gets it back as soon as the window is gone,
        // without a new push.
        Assert.Equal(new Vector2(1, 0), input.MoveAxes());
    }

    [Fact]
    public void PanelsBesideBuildingsTakeTabAndTheDpadButLeaveEscTheArrowsAndTheStick()
    {
        var canvas = Canvas("Canvas", 0);
        // The buttons sit 110 units either side of the given centre, which puts the four at -610,
        // -390, 390 and 610, in one row across both panels.
        UiWindow Panel(string name, float x)
        {
            var root = canvas.AddChild(name);
            root.AddComponent<RectTransform>().Stretch();
            Button(root, name + "Left", new Vector2(x - 110, 0));
            Button(root, name + "Right", new Vector2(x + 110, 0));
            // Neither modal nor taking cancel: such a panel can be walked with Tab and the D-pad
            // while the game goes on, and Escape passes it by.
            return root.AddComponent(new UiWindow { TakesCancel = false });
        }
        Panel("West", -500);
        var east = Panel("East", 500);
        _host.Add(canvas);
        var input = _host.Runtime.Input;
        var menu = 0;
        Ui.MenuKeyHandler = () => menu++;

        _host.KeyDown(Key.Right);
        _host.SetStick(new Vector2(0, 1));
        _host.Step();
        // Arrow and stick add up to (1, 1), which is cut to length 1, so using both devices gives
        // no faster diagonal.
        Assert.Equal(new Vector2(1, 1) / MathF.Sqrt(2), input.MoveAxes());
        _host.KeyUp(Key.Right);
        _host.SetStick(Vector2.Zero);
        _host.Step();
        Assert.False(Ui.FocusVisible);

        // Tab shows the focus, then walks through the buttons of both panels.
        Press(Key.Tab);
        // The first Tab shows the focus on WestLeft, the second moves to WestRight and the third
        // crosses to EastLeft in the other panel.
        Press(Key.Tab);
        Press(Key.Tab);
        Assert.Equal("EastLeft", ((UiButton)Ui.Focused!).Name);
        Press(Key.DpadRight);
        Press(Key.Enter);
        Assert.Equal(["EastRight"], _clicked);

        Press(Key.Escape);
        // Both panels are still open, yet Escape reaches the menu handler because they do not take
        // cancel.
        Assert.Equal(1, menu);
        // A panel that hides takes its buttons with it.
        east.Enabled = false;
        _host.Step();
        // The focus was on a button of the hidden panel, so it must move to the one still open;
        // which of its two buttons gets it is left free.
        Assert.StartsWith("West", ((UiButton)Ui.Focused!).Name);
    }

    [Fact]
    public void ClosingTheLastWindowOverAPanelByEscOrItsButtonLeavesThePanelWithoutAVisibleFocus()
    {
        var canvas = Canvas("Canvas", 0);
        var panel = canvas.AddChild("Panel");
        panel.AddComponent<RectTransform>().Stretch();
        Button(panel, "PanelBuy", new Vector2(-500, 0));
        panel.AddComponent(new UiWindow { TakesCancel = false });
        var (shop, _, _) = Grid(canvas, "Shop", modal: false);
        _host.Add(canvas);
        var menu = 0;
        Ui.MenuKeyHandler = () => menu++;
        _host.Step();

        // The shop takes cancel although it is not modal, so this press closes it and must not
        // also ask for the menu.
        Press(Key.Escape);
        Assert.False(shop.ActiveSelf);
        Assert.Equal(0, menu);
        Assert.False(Ui.FocusVisible);
        // Enter then only shows the focus; it buys nothing.
        Press(Key.Enter);
        Assert.DoesNotContain("PanelBuy", _clicked);

        // A menu used by the keys and closed by its own button leaves the focus hidden too.
        var (menu2, _, menuButtons) = Grid(canvas, "Menu");
        _host.Step();
        Press(Key.Down);
        Assert.True(Ui.FocusVisible);
        // Click is called directly, so the focus has to be hidden because the window closed and
        // not because of the key that closed it.
        menuButtons["Close"].Click();
        _host.Step();
        Assert.False(menu2.ActiveSelf);
        Assert.False(Ui.FocusVisible);
    }

    [Fact]
    public void AHeldStickRepeatsAfterADelayInRealTime()
    {
        var canvas = Canvas("Canvas", 0);
        var root = canvas.AddChild("List");
        root.AddComponent<RectTransform>().Stretch();
        var rows = new UiButton[6];
        for (var i = 0; i < rows.Length; i++) rows[i] = Button(root, "Row" + i, new Vector2(0, 400 - 150 * i));
        root.AddComponent(new UiWindow { Modal = true });
        _host.Add(canvas);
        // Game time stands still from here on, so the repeats below can come only from real time.
        _host.Runtime.Clock.TimeScale = 0f;

        Press(Key.Down);
        _host.SetStick(new Vector2(0, -1));
        _host.Step();
        Assert.Same(rows[1], Ui.Focused);
        // Stops just short of the delay, where the single move made by the first push must still
        // be the only one.
        _host.StepSeconds(UiSystem.RepeatDelaySeconds - 0.05);
        Assert.Same(rows[1], Ui.Focused);
        // Goes past the end of the delay by one repeat interval: the first repeat reaches row 2
        // when the delay ends and the second reaches row 3.
        _host.StepSeconds(0.05 + UiSystem.RepeatSeconds);
        Assert.Same(rows[3], Ui.Focused);
    }

    [Fact]
    public void TheFocusComesBackToWhereItWasWhenAPageAboveCloses()
    {
        var canvas = Canvas("Canvas", 0);
        var (_, _, menuButtons) = Grid(canvas, "Menu");
        var (page, _, _) = Grid(canvas, "Page");
        _host.Add(canvas);
        page.SetActive(false);
        Press(Key.Down);
        // The first Down shows the focus on A, the second moves it to C. C is not the default, so
        // coming back to it later cannot be mistaken for a fresh start.
        Press(Key.Down);
        Assert.Same(menuButtons["C"], Ui.Focused);

        page.SetActive(true);
        _host.Step();
        Assert.NotSame(menuButtons["C"], Ui.Focused);
        // A single press has to close the page and bring the focus back, with no further key
        // needed to restore it.
        Press(Key.Escape);
        Assert.Same(menuButtons["C"], Ui.Focused);
    }

    static UiSlider Slider(GameObject parent, float min, float max, float step, float value)
    {
        var go = parent.AddChild("Slider");
        // 400 reference units wide in the middle of a 1920-wide screen: x from 760 to 1160 pixels.
        go.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 60), new Vector2(0.5f, 0.5f));
        go.AddComponent<UiImage>();
        return go.AddComponent(new UiSlider { Min = min, Max = max, Step = step, Value = value });
    }

    /// <summary>
    /// The value follows the pointer's share of the width: at 866 it is (866 - 760) / 400 × 100 =
    /// 26.5, which snaps to 25. At 2000 it would be 310 and is held at 100.
    /// </summary>
    [Theory]
    [InlineData(760f, 0f)]
    [InlineData(1160f, 100f)]
    [InlineData(960f, 50f)]
    // Snapped to the step of 5.
    [InlineData(866f, 25f)]
    // A drag beyond the ends stops at them.
    [InlineData(2000f, 100f)]
    public void ThePointerSetsTheSliderWhereItPressesAndTheSettledValueIsReportedOnRelease(float x, float expected)
    {
        var canvas = Canvas("Canvas", 0);
        var slider = Slider(canvas, 0, 100, 5, 10);
        var changes = new List<float>();
        var committed = new List<float>();
        slider.Changed = changes.Add;
        slider.Committed = committed.Add;
        _host.Add(canvas);

        // The press lands at 60 on the scale, away from both the starting 10 and the expected
        // values, so the result has to come from the drag.
        _host.PointerDown(new Vector2(1000, 540));
        _host.Step();
        _host.PointerMove(new Vector2(x, 540));
        _host.Step();
        // While the pointer is held the value may change many times, but nothing is committed
        // until release. A listener that saves can therefore use Committed and run once per drag.
        Assert.Empty(committed);
        _host.PointerUp();
        _host.Step();

        Assert.Equal(expected, slider.Value);
        Assert.Equal(expected, changes[^1]);
        Assert.Equal([expected], committed);
    }

    [Fact]
    public void LeftAndRightStepAFocusedSliderWithinItsEndsAndUpAndDownLeaveIt()
    {
        var canvas = Canvas("Canvas", 0);
        var root = canvas.AddChild("Page");
        root.AddComponent<RectTransform>().Stretch();
        // One step of 5 from 145 reaches the end at 150, so at most one of the three presses to
        // the right can change the value.
        var slider = Slider(root, 75, 150, 5, 145);
        var below = Button(root, "Below", new Vector2(0, -200));
        root.AddComponent(new UiWindow { DefaultFocus = slider, Modal = true });
        var committed = new List<float>();
        slider.Committed = committed.Add;
        _host.Add(canvas);

        Press(Key.Right);
        Press(Key.Right);
        Press(Key.Right);
        Assert.Equal(150f, slider.Value);
        Press(Key.Left);
        Assert.Equal(145f, slider.Value);
        // A press against the end changes nothing and commits nothing, so 150 appears once.
        Assert.Equal([150f, 145f], committed);

        Press(Key.Down);
        Assert.Same(below, Ui.Focused);
    }

    [Fact]
    public void AHoveringMouseLightsTheButtonUnderItAndNothingWhenCoveredOrGone()
    {
        var canvas = Canvas("Canvas", 0);
        var button = Button(canvas, "Button", Vector2.Zero);
        var cover = Canvas("Cover", 5);
        var coverImage = cover.AddChild("Cover image");
        // The button covers x from 860 to 1060 and the cover from 1000 to 1040. The pointer at 960
        // or 900 is over the button alone, and at 1020 it is over both.
        coverImage.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(60, 0), new Vector2(40, 40), new Vector2(0.5f, 0.5f));
        coverImage.AddComponent<UiImage>();
        _host.Add(canvas);
        _host.Add(cover);

        _host.PointerMove(new Vector2(960, 540));
        _host.Step();
        // The pointer is over the button, but PointerHovers is not set yet, so its position alone
        // must not light anything, as with a finger.
        Assert.False(button.IsHovered);

        _host.Runtime.Input.PointerHovers = true;
        _host.Step();
        Assert.True(button.IsHovered);
        // The cover over the button's right side takes the pointer there.
        _host.PointerMove(new Vector2(960 + 60, 540));
        _host.Step();
        Assert.False(button.IsHovered);
        _host.PointerMove(new Vector2(960 - 60, 540));
        _host.Step();
        Assert.True(button.IsHovered);
        _host.PointerMove(new Vector2(10, 10));
        _host.Step();
        Assert.False(button.IsHovered);
    }

    [Fact]
    public void ACanvasInsideAnotherIsHitInItsOwnOrder()
    {
        var outer = Canvas("Outer", 0);
        var inner = outer.AddChild("Inner");
        inner.AddComponent<Canvas>().SortOrder = 50;
        inner.AddComponent<RectTransform>().Stretch();
        Button(inner, "Inner button", Vector2.Zero);
        // Later in the outer canvas's tree, but on the lower canvas.
        Button(outer, "Outer button", Vector2.Zero);
        _host.Add(outer);

        // The list is filled topmost first. Both buttons cover the same spot, so their order here
        // depends on the canvases: 50 comes before 0, although the outer button is later in the
        // tree.
        var hits = new List<RectTransform>();
        Ui.Raycast(new Vector2(960, 540), hits);

        Assert.Equal(["Inner button", "Outer button"], hits.Select(h => h.GameObject.Name));
    }

    [Fact]
    public void TheInterfaceSizeScalesLayoutAndHitsTogether()
    {
        var canvas = Canvas("Canvas", 0);
        var button = Button(canvas, "Button", new Vector2(300, 0));
        _host.Add(canvas);
        Ui.Scale = 1.5f;

        var rect = Ui.GetScreenRect(button.GetComponent<RectTransform>()!);
        Assert.Equal(300f, rect.Width, 3);
        Assert.Equal(960f + 450f, rect.Center.X, 3);
        // The scaled button spans x from 1260 to 1560 and the tap is at 1410. At scale 1 it would
        // end at 1360, so hit testing on the unscaled layout would miss.
        _host.Tap(rect.Center);
        Assert.Equal(["Button"], _clicked);

        // Values that are too large are held at the upper limit of 2 rather than refused.
        Ui.Scale = 9f;
        Assert.Equal(2f, Ui.Scale);
    }

    [Fact]
    public void ACanvasThatMustFitKeepsItsPageOnTheScreenAtAnySize()
    {
        var menus = Canvas("Menus", 5);
        // FitHeight is in reference units and limits the scale of this canvas so that 1000 units
        // still fit the window's height.
        menus.GetComponent<Canvas>()!.FitHeight = 1000f;
        var page = Button(menus, "Page", Vector2.Zero, new Vector2(800, 1000));
        _host.Add(menus);
        var rt = page.GetComponent<RectTransform>()!;

        Ui.Scale = 0.75f;
        Assert.Equal(750f, Ui.GetScreenRect(rt).Height, 3);
        // At 1.5 the page would be 1500 pixels tall in a 1080-pixel window, so this canvas stops
        // at 1.08. The page then fills the height exactly, with its top at 0, while at 0.75 the
        // limit did not matter.
        Ui.Scale = 1.5f;
        var r = Ui.GetScreenRect(rt);
        Assert.Equal(1080f, r.Height, 3);
        Assert.Equal(0f, r.Y, 3);
        // Five pixels from the top edge is inside the page only if hit testing uses the same
        // limited scale as the layout.
        _host.Tap(new Vector2(960, 5));
        Assert.Equal(["Page"], _clicked);
    }
}
