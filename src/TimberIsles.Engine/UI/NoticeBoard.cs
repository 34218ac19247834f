using System.Numerics;
using TimberIsles.Engine.Rendering;
using TimberIsles.Engine.Scene;

namespace TimberIsles.Engine.UI;

public enum NoticeKind
{
    /// <summary>Good to know; fades by itself.</summary>
    Info,

    /// <summary>Something went wrong and was dealt with (a save restored from a backup).</summary>
    Warning,

    /// <summary>Something is wrong now and the player must know (progress cannot be saved).</summary>
    Problem,
}

/// <summary>One message on the board.</summary>
public sealed class Notice
{
    internal Notice(string text, NoticeKind kind, float seconds, string? key)
    {
        Text = text;
        Kind = kind;
        SecondsLeft = seconds;
        Key = key;
    }

    public string Text { get; }
    public NoticeKind Kind { get; }

    /// <summary>A notice posted with the same key replaces this one (a state that changes, not a new event).</summary>
    public string? Key { get; }

    /// <summary>Unscaled seconds until it is gone by itself; infinite for one the player must dismiss.</summary>
    public float SecondsLeft { get; internal set; }

    public bool StaysUntilDismissed => float.IsPositiveInfinity(SecondsLeft);

    internal GameObject? View { get; set; }
}

/// <summary>
/// Short messages to the player in the window, newest at the bottom of a stack under the top edge.
/// Each has a close button; a timed one fades by itself on the unscaled clock, so a paused game
/// still lets it go. The stack lives on its own canvas above every other and survives scene loads.
/// </summary>
public sealed class NoticeBoard
{
    /// <summary>How long a notice stays by default, in unscaled seconds.</summary>
    public const float DefaultSeconds = 10f;

    /// <summary>At most this many are shown; a new one pushes out the oldest.</summary>
    public const int Capacity = 3;

    /// <summary>The last part of a timed notice's life, in which it fades out.</summary>
    public const float FadeSeconds = 0.6f;

    /// <summary>Above every canvas of the game.</summary>
    public const int CanvasSortOrder = 10_000;

    const int WrapColumns = 52;
    const float Width = 1160f;
    const float LineHeight = 46f;
    const float Padding = 22f;
    const float Gap = 14f;
    /// <summary>Kept free at each side of a canvas narrower than a notice.</summary>
    const float EdgeMargin = 24f;
    const float NarrowestWidth = 480f;

    /// <summary>Where the stack starts under the top edge when the game asks nothing else: below a row of corner panels.</summary>
    public const float DefaultTop = 128f;

    float _top = DefaultTop;

    /// <summary>
    /// How far under the top edge (canvas units) the stack starts: the game moves it down to keep
    /// clear of what it shows up there.
    /// </summary>
    public float Top
    {
        get => _top;
        set
        {
            var top = float.IsFinite(value) ? Math.Max(0f, value) : DefaultTop;
            if (top == _top) return;
            _top = top;
            Layout();
        }
    }

    static readonly Color InfoTint = Color.White;
    static readonly Color WarningTint = new(1f, 0.9f, 0.72f);
    static readonly Color ProblemTint = new(1f, 0.78f, 0.74f);
    static readonly Color TextColor = Color.FromHex("#3A2A1A");

    readonly Func<SceneGraph> _scene;
    readonly List<Notice> _shown = new();
    GameObject? _canvas;
    float _builtWidth;

    internal NoticeBoard(Func<SceneGraph> scene) => _scene = scene;

    /// <summary>Sprite names the desktop draws for a notice's panel and its close button.</summary>
    public string PanelSprite { get; set; } = "panel";
    public string CloseSprite { get; set; } = "icon-close";

    /// <summary>The notices on screen, oldest first.</summary>
    public IReadOnlyList<Notice> Shown => _shown;

    /// <summary>Raised when a notice is posted or goes (by itself or dismissed).</summary>
    public event Action? Changed;

    /// <summary>
    /// Shows <paramref name="text"/>. <paramref name="seconds"/> of <see cref="float.PositiveInfinity"/>
    /// keeps it until the player dismisses it. With a <paramref name="key"/>, a notice of that key
    /// already shown is replaced; the same text already shown is not shown twice.
    /// </summary>
    public Notice Post(string text, NoticeKind kind = NoticeKind.Info, float seconds = DefaultSeconds, string? key = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(text);
        if (!(seconds > 0f)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a notice must stay for some time");
        for (var i = _shown.Count - 1; i >= 0; i--)
        {
            var old = _shown[i];
            var sameKey = key != null && old.Key == key;
            if (!sameKey && !(old.Text == text && old.Kind == kind)) continue;
            if (old.Text == text && old.Kind == kind && old.Key == key)
            {
                // Said again: it only stays longer.
                old.SecondsLeft = seconds;
                SetAlpha(old, 1f);
                return old;
            }
            Remove(i);
        }
        while (_shown.Count >= Capacity) Remove(OldestToDrop());
        var notice = new Notice(text, kind, seconds, key);
        _shown.Add(notice);
        Build(notice);
        Layout();
        Changed?.Invoke();
        return notice;
    }

    /// <summary>Takes a notice off the board, as its close button does.</summary>
    public void Dismiss(Notice notice)
    {
        var i = _shown.IndexOf(notice);
        if (i < 0) return;
        Remove(i);
        Layout();
        Changed?.Invoke();
    }

    /// <summary>Takes the notice of this key off the board, if one is shown.</summary>
    public bool Dismiss(string key)
    {
        for (var i = 0; i < _shown.Count; i++)
        {
            if (_shown[i].Key != key) continue;
            Dismiss(_shown[i]);
            return true;
        }
        return false;
    }

    internal void Update(float unscaledDeltaTime)
    {
        if (_shown.Count == 0) return;
        // A window made narrower, or a larger interface size, would push the stack past the screen's sides.
        if (MathF.Abs(PanelWidth() - _builtWidth) > 1f) Rebuild();
        var removed = false;
        for (var i = _shown.Count - 1; i >= 0; i--)
        {
            var n = _shown[i];
            if (n.StaysUntilDismissed) continue;
            n.SecondsLeft -= unscaledDeltaTime;
            if (n.SecondsLeft <= 0f)
            {
                Remove(i);
                removed = true;
            }
            else if (n.SecondsLeft < FadeSeconds)
            {
                SetAlpha(n, n.SecondsLeft / FadeSeconds);
            }
        }
        if (!removed) return;
        Layout();
        Changed?.Invoke();
    }

    // Timed notices go before ones the player must dismiss.
    int OldestToDrop()
    {
        for (var i = 0; i < _shown.Count; i++)
            if (!_shown[i].StaysUntilDismissed) return i;
        return 0;
    }

    void Remove(int index)
    {
        var n = _shown[index];
        _shown.RemoveAt(index);
        if (n.View is { IsDestroyed: false } view) view.Destroy();
        n.View = null;
    }

    GameObject Canvas()
    {
        if (_canvas is { IsDestroyed: false }) return _canvas;
        var root = new GameObject("Notices") { SurvivesSceneLoad = true };
        root.AddComponent<Canvas>().SortOrder = CanvasSortOrder;
        root.AddComponent<RectTransform>().Stretch();
        _canvas = _scene().Add(root);
        return _canvas;
    }

    /// <summary>The notice's width in canvas units: its own, or what the canvas leaves free.</summary>
    float PanelWidth()
    {
        var canvasWidth = _scene().Runtime.Ui.CanvasSize.X;
        return Math.Clamp(canvasWidth - 2 * EdgeMargin, NarrowestWidth, Width);
    }

    void Rebuild()
    {
        for (var i = 0; i < _shown.Count; i++)
        {
            var n = _shown[i];
            if (n.View is { IsDestroyed: false } view) view.Destroy();
            Build(n);
        }
        Layout();
    }

    void Build(Notice notice)
    {
        var width = PanelWidth();
        _builtWidth = width;
        var text = Wrap(notice.Text, (int)(WrapColumns * width / Width));
        var lines = 1;
        foreach (var c in text) if (c == '\n') lines++;
        var height = lines * LineHeight + 2 * Padding;

        var top = new Vector2(0.5f, 1f);
        var panel = Canvas().AddChild("Notice");
        panel.AddComponent<RectTransform>().Place(top, Vector2.Zero, new Vector2(width, height));
        var image = panel.AddComponent<UiImage>();
        image.Sprite = PanelSprite;
        image.Color = notice.Kind switch
        {
            NoticeKind.Warning => WarningTint,
            NoticeKind.Problem => ProblemTint,
            _ => InfoTint,
        };

        var label = panel.AddChild("Text");
        label.AddComponent<RectTransform>().Place(new Vector2(0f, 0.5f), new Vector2(Padding + 8f, 0f),
            new Vector2(width - 2 * Padding - 90f, height - 2 * Padding));
        var t = label.AddComponent<UiText>();
        t.Text = text;
        t.FontSize = LineHeight * 0.9f;
        t.Align = TextAlign.Left;
        t.Color = TextColor;

        var close = panel.AddChild("Close");
        close.AddComponent<RectTransform>().Place(new Vector2(1f, 0.5f), new Vector2(-Padding, 0f), new Vector2(64f, 64f));
        close.AddComponent<UiImage>().Sprite = CloseSprite;
        var button = close.AddComponent<UiButton>();
        button.AddClickHandler(() => Dismiss(notice));
        // A window of its own: Esc or B dismisses the newest notice, the focus reaches its button.
        panel.AddComponent(new UiWindow { CloseButton = button });
        notice.View = panel;
    }

    void Layout()
    {
        var y = -_top;
        for (var i = 0; i < _shown.Count; i++)
        {
            var view = _shown[i].View;
            if (view == null) continue;
            var rt = view.GetComponent<RectTransform>()!;
            rt.AnchoredPosition = new Vector2(0f, y);
            y -= rt.SizeDelta.Y + Gap;
        }
    }

    static void SetAlpha(Notice n, float alpha)
    {
        if (n.View == null) return;
        var image = n.View.GetComponent<UiImage>()!;
        image.Color = image.Color with { A = alpha };
        var t = n.View.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (child.GetComponent<UiText>() is { } text) text.Color = text.Color with { A = alpha };
            if (child.GetComponent<UiImage>() is { } icon) icon.Color = icon.Color with { A = alpha };
        }
    }

    /// <summary>Breaks a text into lines of at most <paramref name="columns"/> characters at spaces (a longer word stays whole).</summary>
    public static string Wrap(string text, int columns)
    {
        var words = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var sb = new System.Text.StringBuilder(text.Length + 8);
        var lineLength = 0;
        foreach (var word in words)
        {
            if (lineLength > 0 && lineLength + 1 + word.Length > columns)
            {
                sb.Append('\n');
                lineLength = 0;
            }
            else if (lineLength > 0)
            {
                sb.Append(' ');
                lineLength++;
            }
            sb.Append(word);
            lineLength += word.Length;
        }
        return sb.ToString();
    }
}
