using Raylib_cs;

namespace TimberIsles.Desktop.Diagnostics;

/// <summary>How varied a picture is: how many colours it has and how much of it the commonest one covers.</summary>
public readonly record struct PixelSummary(int Width, int Height, int DistinctColours, double CommonestShare)
{
    /// <summary>A real frame of the game has many colours and no colour covering nearly all of it.</summary>
    public bool LooksDrawn => Width > 0 && Height > 0 && DistinctColours >= 16 && CommonestShare <= 0.9;

    public static PixelSummary Of(ReadOnlySpan<uint> rgba, int width, int height)
    {
        var counts = new Dictionary<uint, int>();
        var best = 0;
        foreach (var p in rgba)
        {
            counts.TryGetValue(p, out var n);
            counts[p] = ++n;
            if (n > best) best = n;
        }
        return new PixelSummary(width, height, counts.Count, rgba.Length == 0 ? 1.0 : best / (double)rgba.Length);
    }
}

/// <summary>The CI's check of a screenshot: it exists, decodes, and is not one flat colour.</summary>
public static unsafe class PngCheck
{
    public static int Run(string path)
    {
        if (!File.Exists(path))
        {
            Console.Error.WriteLine($"png check: {path} does not exist");
            return 1;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Raylib.LoadImage(path);
        if (image.Data == null || image.Width <= 0 || image.Height <= 0)
        {
            Console.Error.WriteLine($"png check: {path} is not a readable picture");
            return 1;
        }
        var colours = Raylib.LoadImageColors(image);
        try
        {
            var pixels = new ReadOnlySpan<uint>(colours, image.Width * image.Height);
            var s = PixelSummary.Of(pixels, image.Width, image.Height);
            var verdict = s.LooksDrawn ? "ok" : "FLAT";
            Console.WriteLine($"png check {verdict}: {path} {s.Width}x{s.Height}, {s.DistinctColours} colours, commonest covers {s.CommonestShare:P0}");
            return s.LooksDrawn ? 0 : 1;
        }
        finally
        {
            Raylib.UnloadImageColors(colours);
            Raylib.UnloadImage(image);
        }
    }
}
