using System.Numerics;
using Raylib_cs;
using TimberIsles.Desktop.Platform;

namespace TimberIsles.Desktop.UI;

/// <summary>
/// The game's icon, painted with the sprites' own painter: an island in the sea with a bundle of
/// logs and a coin. The window shows it, and the installer puts the same picture beside the desktop entry.
/// </summary>
public static class GameIcon
{
    /// <summary>The icon's width and height in pixels (the desktop entry's icon is this size).</summary>
    public const int Size = 256;

    static readonly Vector4 Sea = new(0.18f, 0.53f, 0.75f, 1f);
    static readonly Vector4 Shallows = new(0.36f, 0.72f, 0.9f, 1f);
    static readonly Vector4 Sand = new(0.95f, 0.89f, 0.69f, 1f);
    static readonly Vector4 Cliff = new(0.72f, 0.55f, 0.35f, 1f);
    static readonly Vector4 Grass = new(0.43f, 0.72f, 0.29f, 1f);
    static readonly Vector4 White = Vector4.One;

    /// <summary>Paints the icon into the square <paramref name="r"/> of the current drawing target.</summary>
    public static void Paint(Rectangle r)
    {
        var s = MathF.Min(r.Width, r.Height);
        var x = r.X + (r.Width - s) / 2;
        var y = r.Y + (r.Height - s) / 2;
        Rectangle At(float left, float top, float width, float height) => new(x + left * s, y + top * s, width * s, height * s);

        SpritePainter.Paint("round-rect", At(0.02f, 0.02f, 0.96f, 0.96f), Sea);
        SpritePainter.Paint("circle", At(0.08f, 0.36f, 0.84f, 0.52f), Shallows);
        SpritePainter.Paint("circle", At(0.14f, 0.46f, 0.72f, 0.38f), Cliff);
        SpritePainter.Paint("circle", At(0.14f, 0.41f, 0.72f, 0.36f), Sand);
        SpritePainter.Paint("circle", At(0.19f, 0.42f, 0.62f, 0.28f), Grass);
        SpritePainter.Paint("log-1", At(0.25f, 0.2f, 0.5f, 0.5f), White);
        SpritePainter.Paint("coin", At(0.64f, 0.08f, 0.26f, 0.26f), White);
    }

    /// <summary>
    /// Paints the icon off screen and reads it back as an RGBA image (the caller unloads it). Needs
    /// an open window, whose GL context does the painting.
    /// </summary>
    public static Image Render(int size = Size)
    {
        var target = Raylib.LoadRenderTexture(size, size);
        try
        {
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new Color(0, 0, 0, 0));
            Paint(new Rectangle(0, 0, size, size));
            Raylib.EndTextureMode();
            var image = Raylib.LoadImageFromTexture(target.Texture);
            // Render textures are stored bottom row first.
            Raylib.ImageFlipVertical(ref image);
            return image;
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }

    /// <summary>Sets the icon on the open window.</summary>
    public static void SetOnWindow()
    {
        var image = Render();
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    /// <summary>
    /// `--write-icon PATH`: paints the icon in a hidden window and writes it as PNG. Exit code 0 when
    /// written, 1 when there is no display or the file cannot be written.
    /// </summary>
    public static int WriteFile(string path, TextWriter output, TextWriter errors)
    {
        // Held until the window is open, as the game's own window does.
        using var probe = Display.Available(Environment.GetEnvironmentVariable) ? XDisplayProbe.Open() : null;
        if (probe is not { Opened: true })
        {
            errors.WriteLine(Display.WhyNoWindow(Environment.GetEnvironmentVariable));
            return 1;
        }
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            errors.WriteLine($"TimberIsles: the icon {path} cannot be written (the name must end in .png)");
            return 1;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(Size, Size, App.Title);
        if (!Raylib.IsWindowReady())
        {
            errors.WriteLine(Display.WhyNoWindow(Environment.GetEnvironmentVariable));
            return 1;
        }
        var image = Render();
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (!Raylib.ExportImage(image, path))
            {
                errors.WriteLine($"TimberIsles: the icon {path} cannot be written");
                return 1;
            }
            output.WriteLine($"icon written: {path} ({Size}x{Size})");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            errors.WriteLine($"TimberIsles: the icon {path} cannot be written ({e.Message})");
            return 1;
        }
        finally
        {
            Raylib.UnloadImage(image);
            Raylib.CloseWindow();
        }
    }
}
