/*
 * Starts the real game as a child process with --write-icon and judges it from outside, by its
 * exit code, its error text and the file it leaves. One test loads the picture back and checks
 * size, colours and transparency; the other takes the display away and expects a clear refusal.
 * Each test gets its own temporary folder, removed in Dispose.
 */
using Raylib_cs;
using TimberIsles.Desktop.Diagnostics;
using TimberIsles.Desktop.Platform;
using TimberIsles.Desktop.UI;

namespace TimberIsles.Desktop.Tests.UI;

public sealed unsafe class GameIconTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("timber-isles-icon-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void TheGameWritesItsIconAsAPictureOnARoundedSquare()
    {
        // The icons folder does not exist yet, so the game has to create it.
        var path = Path.Combine(_folder, "icons", "timber-isles.png");
        var r = ChildProcess.RunGameWithDisplay("--write-icon", path);
        // Painting needs a window; a machine with neither a display nor Xvfb cannot show the icon at all.
        if (r == null) return;
        Assert.True(r.ExitCode == 0, r.Errors);

        var image = Raylib.LoadImage(path);
        var colours = Raylib.LoadImageColors(image);
        try
        {
            Assert.Equal((GameIcon.Size, GameIcon.Size), (image.Width, image.Height));
            // Copied to an array because a span cannot be captured by the lambda below.
            var pixels = new ReadOnlySpan<Color>(colours, image.Width * image.Height).ToArray();
            var summary = PixelSummary.Of(new ReadOnlySpan<uint>(colours, pixels.Length), image.Width, image.Height);
            Assert.True(summary.DistinctColours >= 8 && summary.CommonestShare < 0.6, $"{summary}");
            // Corners outside the rounded square are see-through; the island in the middle is not.
            const int last = GameIcon.Size - 1;
            Assert.All(new[] { pixels[0], pixels[last], pixels[last * GameIcon.Size], pixels[^1] }, c => Assert.Equal(0, c.A));
            Assert.Equal(255, pixels[GameIcon.Size / 2 * GameIcon.Size + GameIcon.Size / 2].A);
        }
        finally
        {
            // Raylib allocated both outside the garbage collector, so they are released here even
            // when an assertion fails.
            Raylib.UnloadImageColors(colours);
            Raylib.UnloadImage(image);
        }
    }

    [Theory]
    [InlineData(null, Display.NoDisplayMessage)]
    [InlineData("wayland-0", Display.WaylandWithoutXMessage)]
    public void WithoutADisplayTheIconCannotBeWrittenAndTheGameSaysWhy(string? wayland, string message)
    {
        var path = Path.Combine(_folder, "timber-isles.png");
        // DISPLAY is null in both rows; only the Wayland value differs, and it decides which
        // message is expected.
        var r = ChildProcess.Run(ChildProcess.Game, ["--write-icon", path],
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = wayland });

        Assert.Equal(1, r.ExitCode);
        Assert.Equal(message, r.Errors.Trim());
        Assert.False(File.Exists(path));
    }
}
