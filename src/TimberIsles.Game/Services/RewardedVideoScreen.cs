/*
 * Plays a timed full-screen overlay in place of a video ad and reports how it ended through
 * callbacks. Build creates the object tree once, hidden, and fills the fields the other methods
 * rely on; Show then resets the clock and the texts and activates the tree. Each frame OnFrame
 * adds real time and Animate redraws from the elapsed time alone. A showing ends through Finished
 * when the time is up or through ClosedEarly from Close, and the shared _ended flag keeps the two
 * from both being raised. Neither ending hides the overlay: the owner calls Hide.
 */
using System.Globalization;
using System.Numerics;
using TimberIsles.Engine.Rendering;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.UI;

namespace TimberIsles.Game.Services;

/// <summary>
/// The local ad network's "video": a full-screen overlay above every other canvas with a little
/// animated picture, the reward, a countdown in real time (the game is paused beneath it) and a
/// close button. Clicking the picture counts as a click on the ad; Escape (as the top window) closes like the button.
/// </summary>
public sealed class RewardedVideoScreen : Component
{
    /// <summary>Above every game canvas.</summary>
    public const int SortOrder = 10_000;

    const float PictureWidth = 1000f;
    const float PictureHeight = 560f;
    const float BarWidth = 900f;
    const float BezelWidth = 22f;
    const float GroundHeight = 110f;
    /// <summary>
    /// The lowest point of a coin's bounce, measured from the bottom of the picture; Animate adds 0
    /// to 70 to it.
    /// </summary>
    const float CoinHeight = 250f;

    UiText _reward = null!;
    UiText _countdown = null!;
    RectTransform _barFill = null!;
    RectTransform _log = null!;
    RectTransform _sun = null!;
    readonly RectTransform[] _coins = new RectTransform[3];
    /// <summary>
    /// Indexed by the whole seconds left, with the final message at 0. Show fills it before calling
    /// Animate, which needs at least one entry: Math.Clamp throws when its upper bound is below its
    /// lower one.
    /// </summary>
    string[] _countdownTexts = Array.Empty<string>();
    float _length;
    float _elapsed;
    /// <summary>
    /// Index of the text now on screen, so that the label is written when the second changes and
    /// not on every frame.
    /// </summary>
    int _shownSecond;
    /// <summary>
    /// Set before Finished or ClosedEarly is invoked, and the invoke is the last step of its
    /// method, so a callback may call Show again without its fresh state being overwritten.
    /// </summary>
    bool _ended;

    public Action? Finished { get; set; }
    public Action? ClosedEarly { get; set; }
    /// <summary>
    /// Can be raised several times in one showing, and does not stop the countdown.
    /// </summary>
    public Action? Clicked { get; set; }

    public UiButton CloseButton { get; private set; } = null!;
    public UiButton PictureButton { get; private set; } = null!;
    /// <summary>
    /// Stays true after the video has ended, until Hide is called.
    /// </summary>
    public bool IsShowing => GameObject.ActiveSelf;
    public string RewardText => _reward.Text;
    public string CountdownText => _countdown.Text;

    /// <summary>Builds the overlay (hidden) under <paramref name="parent"/>.</summary>
    public static RewardedVideoScreen Build(GameObject parent)
    {
        var root = parent.AddChild("Rewarded video");
        root.AddComponent(new Canvas { SortOrder = SortOrder });
        root.AddComponent<RectTransform>().Stretch();
        var screen = root.AddComponent<RewardedVideoScreen>();

        var backdrop = Image(root, "Backdrop", "white", new Color(0.03f, 0.04f, 0.06f, 0.95f));
        backdrop.GetComponent<RectTransform>()!.Stretch();
        backdrop.GetComponent<UiImage>()!.RaycastTarget = true; // the paused game beneath takes no taps

        var center = new Vector2(0.5f, 0.5f);
        var title = Text(root, "Title", "Rewarded video", 44f);
        title.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(1200, 70), new Vector2(0.5f, 1f));

        // A framed screen: the bezel catches the click, the picture inside it clips what moves.
        var picture = Image(root, "Picture", "screen-bezel", Color.White);
        picture.GetComponent<RectTransform>()!.Place(center, new Vector2(0, 60), new Vector2(PictureWidth, PictureHeight), center);
        picture.GetComponent<UiImage>()!.RaycastTarget = true;
        screen.PictureButton = picture.AddComponent<UiButton>();
        screen.PictureButton.AddClickHandler(screen.OnPictureClicked);
        var view = Image(picture, "Screen", "white", new Color(0.45f, 0.72f, 0.95f));
        view.GetComponent<RectTransform>()!.Stretch(BezelWidth);
        view.AddComponent<UiMask>();

        screen._sun = Image(view, "Sun", "circle", new Color(1f, 0.86f, 0.3f)).GetComponent<RectTransform>()!
            .Place(new Vector2(1f, 1f), new Vector2(-140, -110), new Vector2(120, 120), center);
        Image(view, "Hill", "circle", new Color(0.36f, 0.66f, 0.3f)).GetComponent<RectTransform>()!
            .Place(new Vector2(0.32f, 0f), new Vector2(0, GroundHeight), new Vector2(640, 300), center);
        Image(view, "Ground", "white", new Color(0.3f, 0.55f, 0.25f)).GetComponent<RectTransform>()!
            .Place(new Vector2(0.5f, 0f), new Vector2(0, 0), new Vector2(PictureWidth, GroundHeight), new Vector2(0.5f, 0f));
        screen._log = Image(view, "Log", "round-rect", new Color(0.55f, 0.35f, 0.18f)).GetComponent<RectTransform>()!
            .Place(new Vector2(0.5f, 0f), new Vector2(0, GroundHeight + 28), new Vector2(220, 56), center);
        // The three coins stand at x = -160, 0 and 160 around the middle; Animate changes only
        // their height.
        for (var i = 0; i < screen._coins.Length; i++)
        {
            screen._coins[i] = Image(view, "Coin", "coin", Color.White).GetComponent<RectTransform>()!
                .Place(new Vector2(0.5f, 0f), new Vector2(-160 + 160 * i, CoinHeight), new Vector2(70, 70), center);
        }

        screen._reward = Text(root, "Reward", "", 40f).GetComponent<UiText>()!;
        screen._reward.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0, 200), new Vector2(1200, 60), center);
        screen._countdown = Text(root, "Countdown", "", 36f).GetComponent<UiText>()!;
        screen._countdown.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0, 140), new Vector2(1200, 50), center);

        var bar = Image(root, "Progress", "round-rect", new Color(1f, 1f, 1f, 0.2f));
        bar.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0, 90), new Vector2(BarWidth, 18), center);
        // The pivot is on the left edge and the width starts at 0, so widening the fill makes it
        // grow to the right.
        screen._barFill = Image(bar, "Fill", "round-rect", new Color(1f, 0.8f, 0.2f)).GetComponent<RectTransform>()!
            .Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(0, 18), new Vector2(0f, 0.5f));

        var close = Image(root, "Close", "icon-close", Color.White);
        close.GetComponent<RectTransform>()!.Place(new Vector2(1f, 1f), new Vector2(-50, -50), new Vector2(90, 90), new Vector2(1f, 1f));
        close.GetComponent<UiImage>()!.RaycastTarget = true;
        screen.CloseButton = close.AddComponent<UiButton>();
        screen.CloseButton.AddClickHandler(screen.Close);
        // Esc and the gamepad's B close the video as its button does.
        root.AddComponent(new UiWindow { CloseButton = screen.CloseButton, Modal = true });
        screen.PictureButton.Focusable = false;

        root.SetActive(false);
        return screen;
    }

    /// <summary>
    /// Raycasts are off by default so that decoration does not take clicks from what lies beneath;
    /// the backdrop, the picture and the close button turn them on again.
    /// </summary>
    static GameObject Image(GameObject parent, string name, string sprite, Color color)
    {
        var go = parent.AddChild(name);
        go.AddComponent<RectTransform>();
        go.AddComponent(new UiImage { Sprite = sprite, Color = color, RaycastTarget = false });
        return go;
    }

    static GameObject Text(GameObject parent, string name, string text, float size)
    {
        var go = parent.AddChild(name);
        go.AddComponent<RectTransform>();
        go.AddComponent(new UiText { Text = text, FontSize = size, Color = Color.White });
        return go;
    }

    /// <summary>Starts the video: it pays after <paramref name="seconds"/> of real time unless closed first.</summary>
    public void Show(AdReward reward, float seconds)
    {
        // A negative length counts as 0: the bar is full at once and the next OnFrame raises
        // Finished.
        _length = MathF.Max(0f, seconds);
        _elapsed = 0f;
        _ended = false;
        _reward.Text = string.Create(CultureInfo.InvariantCulture, $"Watch to the end for: {reward.Label} x{reward.Amount}");
        // Rounds up so that a part second has its own text: 2.5 s gives whole = 3 and four
        // entries, and the countdown starts at "Reward in 3 s".
        var whole = (int)MathF.Ceiling(_length);
        _countdownTexts = new string[whole + 1];
        _countdownTexts[0] = "Reward earned";
        for (var s = 1; s <= whole; s++) _countdownTexts[s] = string.Create(CultureInfo.InvariantCulture, $"Reward in {s} s");
        // Matches no index, so the Animate call below writes the label even if the last showing
        // stopped on the same second.
        _shownSecond = -1;
        GameObject.SetActive(true);
        // Draws the starting state now, or the previous showing's bar and coins would remain until
        // the next frame.
        Animate();
    }

    /// <summary>
    /// Raises no callback, so hiding a video that is still running reports neither an end nor an
    /// early close.
    /// </summary>
    public void Hide() => GameObject.SetActive(false);

    /// <summary>Closes the video; before its end that forfeits the reward.</summary>
    public void Close()
    {
        if (_ended || !IsShowing) return;
        _ended = true;
        ClosedEarly?.Invoke();
    }

    void OnPictureClicked()
    {
        if (!_ended) Clicked?.Invoke();
    }

    protected override void OnFrame()
    {
        if (_ended) return;
        _elapsed += Time.UnscaledDeltaTime;
        // Runs before the end test so that the bar is full and the final text is shown by the time
        // Finished is raised.
        Animate();
        if (_elapsed < _length) return;
        _ended = true;
        Finished?.Invoke();
    }

    void Animate()
    {
        // With a length of 5, 0.2 s elapsed gives ceiling(4.8) = 5 and 4 s gives 1. A late frame
        // that overshoots the end is held at 0.
        var remaining = Math.Clamp((int)MathF.Ceiling(_length - _elapsed), 0, _countdownTexts.Length - 1);
        if (remaining != _shownSecond)
        {
            _shownSecond = remaining;
            _countdown.Text = _countdownTexts[remaining];
        }
        // A zero length would divide 0 by 0, so it counts as complete.
        var progress = _length > 0f ? Math.Clamp(_elapsed / _length, 0f, 1f) : 1f;
        _barFill.SizeDelta = new Vector2(BarWidth * progress, _barFill.SizeDelta.Y);

        var t = _elapsed;
        var span = PictureWidth + 220f;
        // The log crosses 1220 units, from -610 to 610, in about 4.7 s. Half the picture (500)
        // plus half the log (110) is 610, so the jump back happens out of sight.
        _log.AnchoredPosition = new Vector2(-span / 2 + (t * 260f) % span, _log.AnchoredPosition.Y);
        var pulse = 1f + 0.08f * MathF.Sin(t * 3f);
        _sun.Transform.LocalScale = new Vector3(pulse, pulse, 1f);
        for (var i = 0; i < _coins.Length; i++)
        {
            var c = _coins[i];
            // The absolute sine makes the coins bounce off their lowest height instead of swinging
            // through it; the 0.9 step per coin keeps them out of phase.
            c.AnchoredPosition = new Vector2(c.AnchoredPosition.X, CoinHeight + 70f * MathF.Abs(MathF.Sin(t * 4f + i * 0.9f)));
        }
    }
}
