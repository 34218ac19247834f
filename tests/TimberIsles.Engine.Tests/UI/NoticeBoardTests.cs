/*
 * Posts notices on a headless host and checks both the board's list and the interface objects that
 * show it. Host starts each test with a scene of one object, which also gives a reload something
 * to build. CloseButton leads from a notice to its view by looking for its text on the Notices
 * canvas, so notices looked up in one test need different texts. From that button the tests climb
 * to its parent, the panel, to read its colour or rectangle.
 */
using System.Numerics;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.Testing;
using TimberIsles.Engine.UI;

namespace TimberIsles.Engine.Tests.UI;

/// <summary>Messages to the player: they stack, fade on the unscaled clock, close by their button, and outlive scene loads.</summary>
public class NoticeBoardTests
{
    sealed class EmptyScene : ISceneBuilder
    {
        public void Build(SceneGraph scene) => scene.Add(new GameObject("Ground"));
    }

    static HeadlessHost Host() => new(new EmptyScene());

    /// <summary>
    /// The view is found by content because a notice gives no link to it here. The notice must
    /// still be on the board, or the assertion fails before the search.
    /// </summary>
    static UiButton CloseButton(Notice n, HeadlessHost host)
    {
        var board = host.Runtime.Notices;
        Assert.Contains(n, board.Shown);
        var canvas = host.Scene.Find("Notices")!;
        for (var i = 0; i < canvas.Transform.ChildCount; i++)
        {
            var view = canvas.Transform.GetChild(i).GameObject;
            // Destroyed views are passed over first, so their components are not read. The shown
            // text may hold line breaks from wrapping, which are turned back into spaces before
            // comparing.
            if (view.IsDestroyed || view.GetComponentInChildren<UiText>()!.Text.Replace('\n', ' ') != n.Text) continue;
            return view.GetComponentInChildren<UiButton>()!;
        }
        throw new InvalidOperationException($"no view for '{n.Text}'");
    }

    [Fact]
    public void ATimedNoticeFadesAndGoesOnTheUnscaledClockEvenWhenGameTimeStands()
    {
        var host = Host();
        host.Runtime.Clock.TimeScale = 0f;
        var n = host.Runtime.Notices.Post("Saved.", seconds: 2f);
        // At 1.6 s of 2 s the fade must have begun but not ended, hence an alpha strictly between
        // 0 and 1; the 0.5 s further on passes the end at 2.1 s.
        host.StepSeconds(1.6);
        var image = CloseButton(n, host).GameObject.Transform.Parent!.GameObject.GetComponent<UiImage>()!;
        Assert.InRange(image.Color.A, 0.01f, 0.99f);
        host.StepSeconds(0.5);
        Assert.Empty(host.Runtime.Notices.Shown);
    }

    [Fact]
    public void TheCloseButtonDismissesANoticeThatWouldStayAndThePressDoesNotReachWhatIsBelow()
    {
        var host = Host();
        // A full-screen target below, as the game's joystick area is.
        var below = new GameObject("Below");
        below.AddComponent<Canvas>();
        below.AddComponent<RectTransform>().Stretch();
        below.AddComponent<UiImage>();
        var pressedBelow = below.AddComponent<UiButton>();
        var belowClicks = 0;
        pressedBelow.AddClickHandler(() => belowClicks++);
        host.Add(below);

        var n = host.Runtime.Notices.Post("Progress cannot be saved.", NoticeKind.Problem, float.PositiveInfinity);
        host.StepSeconds(60);
        Assert.Contains(n, host.Runtime.Notices.Shown);

        var close = CloseButton(n, host);
        // The tap goes through the pointer and hit testing rather than calling Click, so the
        // full-screen button below would count it if the notice let it through.
        host.Tap(host.Runtime.Ui.GetScreenRect(close.GetComponent<RectTransform>()!).Center);
        Assert.Empty(host.Runtime.Notices.Shown);
        Assert.Equal(0, belowClicks);
    }

    [Fact]
    public void EscOrBDismissesTheNewestNoticeAndTheFocusReachesItsButton()
    {
        var host = Host();
        var board = host.Runtime.Notices;
        var older = board.Post("The save was restored from a backup.", NoticeKind.Warning, float.PositiveInfinity);
        var newer = board.Post("Progress cannot be saved.", NoticeKind.Problem, float.PositiveInfinity);
        var menuAsked = 0;
        host.Runtime.Ui.MenuKeyHandler = () => menuAsked++;
        // Key down and key up each get a frame, so two presses of the same key are seen as two.
        void Press(Input.Key key)
        {
            host.KeyDown(key);
            host.Step();
            host.KeyUp(key);
            host.Step();
        }

        // The notice takes this Escape: the newer one closes, the older stays, and the menu
        // handler is not called.
        Press(Input.Key.Escape);
        Assert.Equal([older], board.Shown);
        // The focus moves on to the next notice's close button, and A presses it.
        Assert.Same(CloseButton(older, host), host.Runtime.Ui.Focused);
        Press(Input.Key.GamepadA);
        Assert.Empty(board.Shown);
        Assert.Equal(0, menuAsked);
        Assert.DoesNotContain(newer, board.Shown);

        // With the board empty the same key reaches the menu handler, so the zero above came from
        // the notices.
        Press(Input.Key.Escape);
        Assert.Equal(1, menuAsked);
    }

    [Fact]
    public void AKeyReplacesItsNoticeTheSameTextIsNotShownTwiceAndTheStackIsBounded()
    {
        var host = Host();
        var board = host.Runtime.Notices;
        board.Post("Disk full: retrying.", NoticeKind.Problem, float.PositiveInfinity, key: "save");
        // The shared key makes this take the place of the failure message, so a problem that is
        // over does not stay beside the news of its recovery.
        board.Post("Saved again.", NoticeKind.Info, key: "save");
        Assert.Equal(["Saved again."], board.Shown.Select(s => s.Text));

        board.Post("Saved again.", NoticeKind.Info, key: "save");
        Assert.Single(board.Shown);

        var keep = board.Post("Must read this.", NoticeKind.Problem, float.PositiveInfinity);
        // The indices run from 0 to Capacity + 1, which overfills the board even without the
        // earlier notices. The kept notice is older than all this news and must survive, so making
        // room is not simply dropping the oldest.
        for (var i = 0; i < NoticeBoard.Capacity + 2; i++) board.Post($"News {i}");
        Assert.Equal(NoticeBoard.Capacity, board.Shown.Count);
        Assert.Contains(keep, board.Shown);
        Assert.Equal($"News {NoticeBoard.Capacity + 1}", board.Shown[^1].Text);
    }

    [Fact]
    public void NoticesOutliveASceneReloadAndStackDownwardWithoutOverlapping()
    {
        var host = Host();
        var board = host.Runtime.Notices;
        var a = board.Post("The saved game could not be read and was restored from a backup made at the last start.", NoticeKind.Warning, float.PositiveInfinity);
        var b = board.Post("Another thing.");
        host.Runtime.ReloadScene();
        host.Step(2);

        Assert.Equal([a, b], board.Shown);
        var ui = host.Runtime.Ui;
        var first = ui.GetScreenRect(CloseButton(a, host).GameObject.Transform.Parent!.GameObject.GetComponent<RectTransform>()!);
        var second = ui.GetScreenRect(CloseButton(b, host).GameObject.Transform.Parent!.GameObject.GetComponent<RectTransform>()!);
        // Screen Y grows downward, so the second panel's top must lie at or below the first one's
        // bottom, whatever height the long text gave it.
        Assert.True(second.Y >= first.Y + first.Height, $"{second} overlaps {first}");
    }

    [Theory]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1024, 768, 1.5f)]
    [InlineData(640, 360, 1.5f)]
    [InlineData(800, 1280, 1f)]
    public void ANoticeStaysInsideTheScreenWhateverItsWidthAndTheInterfaceSize(float width, float height, float scale)
    {
        var host = Host();
        var n = host.Runtime.Notices.Post("The saved game could not be read and was restored from the backup made at the last start.");
        // The notice is laid out once at the default size before the window and scale change, so
        // the test covers adapting a notice already shown; the second step lets the new layout
        // take effect.
        host.Step();
        host.Runtime.Input.ScreenSize = new Vector2(width, height);
        host.Runtime.Ui.Scale = scale;
        host.Step();

        var panel = CloseButton(n, host).GameObject.Transform.Parent!.GameObject;
        var rect = host.Runtime.Ui.GetScreenRect(panel.GetComponent<RectTransform>()!);
        Assert.InRange(rect.X, 0f, width);
        Assert.InRange(rect.X + rect.Width, 0f, width);
        Assert.Equal(n.Text, panel.GetComponentInChildren<UiText>()!.Text.Replace('\n', ' '));
    }

    /// <summary>
    /// The limit is inclusive: "one two" is exactly 7 characters and stays on one line. A word
    /// longer than the limit is not split but gets its own line, and runs of spaces shrink to one,
    /// with none left at the ends.
    /// </summary>
    [Theory]
    [InlineData("short", 10, "short")]
    [InlineData("one two three", 7, "one two\nthree")]
    [InlineData("a verylongword b", 4, "a\nverylongword\nb")]
    [InlineData("  spaced   out  ", 40, "spaced out")]
    public void WrapBreaksAtSpaces(string text, int columns, string expected) =>
        Assert.Equal(expected, NoticeBoard.Wrap(text, columns));
}
