/*
 * Measures where the guide's goal line and pointer stand in the running interface. Each test
 * builds a GuideWorld, sets the screen size on its live host, puts the interface into the awkward
 * state and steps the host before reading anything. The first test compares screen rectangles for
 * overlap; the second compares canvas sort orders, since there the overlap is wanted.
 */
using System.Numerics;
using TimberIsles.Engine.UI;
using TimberIsles.Game.Core;
using TimberIsles.Game.Tests.World;

namespace TimberIsles.Game.Tests.Guide;

/// <summary>Where the goal line stands on screens of every size and at every interface size.</summary>
public sealed class GuideLineLayoutTests : WorldTest
{
    /// <summary>
    /// Screen width, screen height and interface scale. Two sizes come at two scales each, so the
    /// failure messages carry the scale to tell such cases apart.
    /// </summary>
    public static TheoryData<int, int, float> Screens => new()
    {
        { 1920, 1080, 1f },
        { 1280, 720, 1.5f },
        { 1024, 768, 1f },
        { 1024, 768, 1.5f },
        { 480, 270, 1.5f },
        { 480, 270, 0.75f },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void TheGoalLineStaysOnTheScreenClearOfTheCoinsTheSettingsButtonTheLogCountersAndANotice(int width, int height, float uiScale)
    {
        var world = new GuideWorld();
        var host = world.Host;
        host.Runtime.Input.ScreenSize = new Vector2(width, height);
        host.Runtime.Ui.Scale = uiScale;
        // Every log type's counter row shown, as late in the game.
        foreach (var row in UiManager.instance!.LogsCountersRt) row.GameObject.SetActive(true);
        UiManager.instance.LogsCountUpdate();
        host.Runtime.Notices.Post("Your saved game could not be read, so a new game was started.", NoticeKind.Problem, float.PositiveInfinity);
        host.Step(2);
        // A hidden panel would make the position checks below meaningless, so the line must be
        // showing first.
        Assert.True(world.Board.Panel!.GameObject.ActiveInHierarchy);

        var ui = host.Runtime.Ui;
        var line = ui.GetScreenRect(world.Board.Panel);
        // Edges count as inside: on a 480 wide screen a line ending exactly at 480 still passes.
        Assert.True(line.X >= 0f && line.Y >= 0f && line.X + line.Width <= width && line.Y + line.Height <= height, $"goal line at {line} on {width}x{height}");
        // For the coins it is the parent of the text that must stay clear, not just the text's own
        // rectangle.
        var corners = new List<RectTransform>
        {
            UiManager.instance.CoinsText!.GetComponent<RectTransform>()!.ParentRect!,
            host.Scene.Find("SettingsButton")!.GetComponent<RectTransform>()!,
            host.Scene.Find("Notice")!.GetComponent<RectTransform>()!,
        };
        corners.AddRange(UiManager.instance.LogsCountersRt);
        foreach (var rt in corners)
        {
            var other = ui.GetScreenRect(rt);
            // Two rectangles are apart when, on either axis, one ends at or before the start of
            // the other. Touching is allowed: a line from 100 to 300 is clear of a button starting
            // at 300.
            var apart = line.X + line.Width <= other.X || other.X + other.Width <= line.X
                || line.Y + line.Height <= other.Y || other.Y + other.Height <= line.Y;
            Assert.True(apart, $"goal line {line} over {rt.GameObject.Name} {other} on {width}x{height} at {uiScale}");
        }
        // The pointer keeps below the line.
        var pointer = ui.GetScreenRect(world.Board.Pointer!);
        // Y grows downward here, so below means at or past the line's bottom edge. A pointer that
        // is switched off passes wherever its rectangle lies.
        Assert.True(pointer.Y >= line.Y + line.Height || !world.Board.Pointer!.GameObject.ActiveSelf, $"pointer {pointer} over the goal line {line}");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(480, 270)]
    public void AShopWindowCoversTheGoalLineWhileThePointerStaysOverTheWindow(int width, int height)
    {
        var world = new GuideWorld();
        var host = world.Host;
        host.Runtime.Input.ScreenSize = new Vector2(width, height);
        var cars = host.Scene.Find("UpgradeHouse")!.GetComponent<TimberIsles.Game.Shops.UpgradeHouse>()!.CarsShopWindow!;
        cars.ShowWindow();
        host.StepSeconds(1);
        Assert.True(cars.IsOpen);

        // At the smallest window the side window reaches the line: the window is drawn over it, not under.
        int Order(RectTransform rt) => UiSystem.CanvasOf(rt)!.SortOrder;
        var window = cars.UpgradeBanner!;
        // The higher sort order is drawn on top, so the order from back to front must be line,
        // window, pointer.
        Assert.True(Order(world.Board.Panel!) < Order(window), $"line {Order(world.Board.Panel!)} over window {Order(window)}");
        Assert.True(Order(world.Board.Pointer!) > Order(window), "the pointer must show buttons inside windows");
        if (width == 480)
        {
            var ui = host.Runtime.Ui;
            var line = ui.GetScreenRect(world.Board.Panel!);
            var panel = ui.GetScreenRect(window);
            // Guards the test itself: if the two rectangles stopped meeting at this size, the
            // order check above would no longer cover a real overlap.
            Assert.False(line.X + line.Width <= panel.X || panel.Y >= line.Y + line.Height, $"line {line} and window {panel} no longer meet: the case is gone");
        }
    }
}
