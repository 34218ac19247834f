using System.Numerics;
using Raylib_cs;

namespace TimberIsles.Desktop.UI;

/// <summary>
/// A small page that says why the game cannot start (its save in use by another copy, a full disk,
/// a save that cannot be read) until the player closes it. Started from a desktop menu, nobody sees
/// what goes to stderr: without it a second click on the game's icon would seem to do nothing.
/// </summary>
public static class StartupProblem
{
    public const string Heading = "Timber Isles cannot start";
    public const string CloseText = "Close";

    static readonly Color Water = new(92, 184, 230, 255);
    static readonly Color Panel = new(255, 246, 229, 255);
    static readonly Color Outline = new(107, 68, 35, 255);
    static readonly Color Button = new(88, 194, 58, 255);

    /// <summary>
    /// Shows <paramref name="message"/> in the open window until it is closed, Esc or Enter is
    /// pressed or Close is clicked; with <paramref name="frames"/> set, for that many frames at most.
    /// Gives the last frame to <paramref name="lastFrame"/> (a screenshot) before it is shown.
    /// </summary>
    public static void Show(FontSet fonts, string message, int? frames = null, Action? lastFrame = null)
    {
        ArgumentNullException.ThrowIfNull(fonts);
        for (var frame = 1; !Raylib.WindowShouldClose(); frame++)
        {
            var last = frames is { } n && frame >= n;
            var close = Layout(Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), out var panel, out var scale);
            var hover = Raylib.CheckCollisionPointRec(Raylib.GetMousePosition(), close);
            if (Raylib.IsKeyPressed(KeyboardKey.Escape) || Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter) ||
                (hover && Raylib.IsMouseButtonReleased(MouseButton.Left)))
                break;

            Raylib.BeginDrawing();
            Raylib.ClearBackground(Water);
            Raylib.DrawRectangleRounded(panel, 0.08f, 8, Panel);
            Raylib.DrawRectangleRoundedLinesEx(panel, 0.08f, 8, 3f * scale, Outline);
            var headingSize = 40f * scale;
            var w = fonts.Bold.Measure(Heading, headingSize);
            fonts.Bold.Draw(Heading, new Vector2(panel.X + (panel.Width - w) / 2f, panel.Y + 36f * scale), headingSize, Outline);
            var y = panel.Y + 110f * scale;
            var textSize = 28f * scale;
            foreach (var line in Wrap(fonts.Regular, message, textSize, panel.Width - 80f * scale))
            {
                fonts.Regular.Draw(line, new Vector2(panel.X + 40f * scale, y), textSize, Outline);
                y += textSize * 1.3f;
            }
            Raylib.DrawRectangleRounded(close, 0.4f, 8, hover ? new Color(104, 214, 72, 255) : Button);
            Raylib.DrawRectangleRoundedLinesEx(close, 0.4f, 8, 2f * scale, Outline);
            var captionSize = 30f * scale;
            var cw = fonts.Bold.Measure(CloseText, captionSize);
            fonts.Bold.Draw(CloseText, new Vector2(close.X + (close.Width - cw) / 2f, close.Y + (close.Height - captionSize) / 2f), captionSize, Color.White);
            if (last) lastFrame?.Invoke();
            Raylib.EndDrawing();
            if (last) break;
        }
    }

    // The panel in the middle of the window, sized to it; returns the Close button's rectangle.
    static Rectangle Layout(int width, int height, out Rectangle panel, out float scale)
    {
        scale = Math.Clamp(MathF.Min(width / 1280f, height / 720f), 0.5f, 2f);
        var pw = MathF.Min(width - 40f, 900f * scale);
        var ph = MathF.Min(height - 40f, 440f * scale);
        panel = new Rectangle((width - pw) / 2f, (height - ph) / 2f, pw, ph);
        var bw = 220f * scale;
        var bh = 70f * scale;
        return new Rectangle(panel.X + (pw - bw) / 2f, panel.Y + ph - bh - 30f * scale, bw, bh);
    }

    /// <summary>The words of <paramref name="text"/> in lines no wider than <paramref name="width"/> (a longer word has a line of its own).</summary>
    public static List<string> Wrap(TextFace face, string text, float size, float width)
    {
        ArgumentNullException.ThrowIfNull(face);
        return Wrap(text, width, s => face.Measure(s, size));
    }

    internal static List<string> Wrap(string text, float width, Func<string, float> measure)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var whole in (text ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var word = whole;
            // A word wider than a line (a long path) is cut where the line ends.
            while (measure(word) > width && word.Length > 1)
            {
                if (line.Length > 0)
                {
                    lines.Add(line);
                    line = "";
                }
                var fits = 1;
                while (fits < word.Length - 1 && measure(word[..(fits + 1)]) <= width) fits++;
                lines.Add(word[..fits]);
                word = word[fits..];
            }
            var tried = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && measure(tried) > width)
            {
                lines.Add(line);
                line = word;
            }
            else
            {
                line = tried;
            }
        }
        if (line.Length > 0) lines.Add(line);
        return lines;
    }
}
