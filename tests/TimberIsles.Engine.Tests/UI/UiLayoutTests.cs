using System.Numerics;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.Testing;
using TimberIsles.Engine.UI;

namespace TimberIsles.Engine.Tests.UI;

/// <summary>Rects laid out in 1920×1080 reference units land on the window in pixels, scaled to its size.</summary>
public class UiLayoutTests
{
    static (HeadlessHost Host, RectTransform TopLeft, RectTransform Centred) Hud(Vector2 screen)
    {
        var host = new HeadlessHost();
        host.Runtime.Input.ScreenSize = screen;
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var panel = canvas.AddChild("Panel");
        panel.AddComponent<RectTransform>().Stretch();
        var topLeft = panel.AddChild("Coins");
        var tl = topLeft.AddComponent<RectTransform>().Place(new Vector2(0, 1), new Vector2(-27, -108), new Vector2(200, 100));
        var middle = panel.AddChild("Banner");
        var mid = middle.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 120));
        host.Add(canvas);
        return (host, tl, mid);
    }

    static void Near(float expected, float actual, string what) =>
        Assert.True(MathF.Abs(expected - actual) < 0.05f, $"{what}: expected {expected}, got {actual}");

    static void NearRect(ScreenRect expected, ScreenRect actual)
    {
        Near(expected.X, actual.X, "x");
        Near(expected.Y, actual.Y, "y");
        Near(expected.Width, actual.Width, "width");
        Near(expected.Height, actual.Height, "height");
    }

    [Theory]
    // width, height, then the top-left element's and the centred element's pixel rects (y down).
    [InlineData(1920, 1080, -27, 108, 200, 100, 810, 480, 300, 120)]
    [InlineData(1280, 720, -18, 72, 133.333f, 66.667f, 540, 320, 200, 80)]
    // A squarer window: the canvas keeps the window's aspect, so corners stay at corners.
    [InlineData(1280, 1024, -21.466f, 85.865f, 159.009f, 79.504f, 520.740f, 464.298f, 238.513f, 95.405f)]
    // The smallest window: the layout stops shrinking at 0.44 pixels a unit (0.333 would follow the window).
    [InlineData(640, 360, -11.88f, 47.52f, 88f, 44f, 254f, 153.6f, 132f, 52.8f)]
    public void AnchoredElementsFollowTheWindow(float w, float h, float tlx, float tly, float tlw, float tlh, float cx, float cy, float cw, float ch)
    {
        var (host, topLeft, centred) = Hud(new Vector2(w, h));
        var ui = host.Runtime.Ui;
        NearRect(new ScreenRect(tlx, tly, tlw, tlh), ui.GetScreenRect(topLeft));
        NearRect(new ScreenRect(cx, cy, cw, ch), ui.GetScreenRect(centred));
    }

    [Fact]
    public void ScaleShrinksAnElementAndItsChildrenAboutItsPivot()
    {
        var (host, _, centred) = Hud(new Vector2(1920, 1080));
        var child = centred.GameObject.AddChild("Icon");
        var icon = child.AddComponent<RectTransform>().Place(new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(60, 60), new Vector2(0, 0.5f));
        centred.Transform.LocalScale = new Vector3(0.5f);

        var ui = host.Runtime.Ui;
        // The banner keeps its centre at the middle of the screen and halves.
        NearRect(new ScreenRect(885, 510, 150, 60), ui.GetScreenRect(centred));
        // The icon, 10 units in from the banner's left edge, moves and shrinks with it.
        NearRect(new ScreenRect(885 + 5, 540 - 15, 30, 30), ui.GetScreenRect(icon));
    }
}

/// <summary>A window shown smaller than built grows back in a small window, up to its built size and the window's height.</summary>
public class ReadableScaleTests
{
    [Theory]
    // width, height, the element's height in units, then its scale.
    [InlineData(1280, 720, 800, 0.72f)]      // large enough: as built for the screen
    [InlineData(640, 360, 800, 0.893f)]      // 0.44 px a unit at the floor: 0.393 / 0.44
    [InlineData(640, 360, 1040, 0.755f)]     // that tall it would leave the window: 0.96 × 360 / (0.44 × 1040)
    [InlineData(640, 360, 2000, 0.72f)]      // never below the scale it was built at
    [InlineData(3840, 2160, 800, 0.72f)]
    public void AWindowGrowsInASmallScreenButStaysOnIt(float w, float h, float tall, float scale)
    {
        var host = new HeadlessHost();
        host.Runtime.Input.ScreenSize = new Vector2(w, h);
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var holder = canvas.AddChild("Side");
        holder.AddComponent<RectTransform>().Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(880f, tall));
        holder.AddComponent(new ReadableScale { Scale = 0.72f, MinPixelsPerUnit = 11f / 28f });
        host.Add(canvas);
        host.Step();
        Assert.Equal(scale, holder.Transform.LocalScale.X, 3);
    }
}
