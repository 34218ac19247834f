using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace TimberIsles.Desktop.UI;

/// <summary>
/// The fonts the screen draws with: a regular and a bold face found through fontconfig, or raylib's
/// built-in font when none is found. Glyphs are looked up in managed tables and drawn as textured
/// quads, so drawing a string allocates nothing.
/// </summary>
public sealed unsafe class FontSet : IDisposable
{
    /// <summary>Pixel size of the glyph atlas; smaller text is drawn from its mipmaps.</summary>
    const int AtlasSize = 64;
    /// <summary>Raylib's padding around each glyph in the atlas.</summary>
    const int GlyphPadding = 4;

    /// <summary>A face rasterised on the CPU and waiting to be uploaded: everything but the texture.</summary>
    public sealed class Prepared
    {
        internal string Pattern = "";
        internal string? Path;
        internal GlyphInfo* Glyphs;
        internal Rectangle* Recs;
        internal int Count;
        internal Image Atlas;
    }

    /// <summary>
    /// Finds and rasterises both faces on worker threads (no GL involved), so that it overlaps the
    /// opening of the save and the window.
    /// </summary>
    public static Task<Prepared[]> PrepareAsync() =>
        Task.WhenAll(Task.Run(() => Rasterise("sans")), Task.Run(() => Rasterise("sans:bold")));

    public FontSet(Prepared[] faces, Action<string> log)
    {
        Regular = Upload(faces[0], log);
        Bold = Upload(faces[1], log);
    }

    public TextFace Regular { get; }
    public TextFace Bold { get; }

    public TextFace For(bool bold) => bold ? Bold : Regular;

    /// <summary>ASCII, Latin-1 and the few signs the game's texts use.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x2713, 0x2715, 0x2605, 0x25B6]);
        return list.ToArray();
    }

    static Prepared Rasterise(string pattern)
    {
        var p = new Prepared { Pattern = pattern, Path = FindFontFile(pattern) };
        if (p.Path == null) return p;
        byte[] data;
        try
        {
            data = File.ReadAllBytes(p.Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return p;
        }
        var codepoints = Codepoints();
        fixed (byte* d = data)
        fixed (int* cp = codepoints)
        {
            p.Glyphs = Raylib.LoadFontData(d, data.Length, AtlasSize, cp, codepoints.Length, FontType.Default);
            if (p.Glyphs == null) return p;
            p.Count = codepoints.Length;
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(p.Glyphs, &recs, p.Count, AtlasSize, GlyphPadding, 0);
            // Mipmaps made here on the CPU: software GL takes far longer to make them on upload.
            if (atlas.Data != null) Raylib.ImageMipmaps(&atlas);
            p.Atlas = atlas;
            p.Recs = recs;
        }
        return p;
    }

    static TextFace Upload(Prepared p, Action<string> log)
    {
        if (p.Path == null)
        {
            log($"no font found for '{p.Pattern}' through fontconfig; using the built-in font");
        }
        else if (p.Glyphs == null || p.Atlas.Data == null)
        {
            log($"font {p.Path} could not be read; using the built-in font");
        }
        else
        {
            var texture = Raylib.LoadTextureFromImage(p.Atlas);
            Raylib.UnloadImage(p.Atlas);
            if (texture.Id != 0)
            {
                Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
                var font = new Font
                {
                    BaseSize = AtlasSize,
                    GlyphCount = p.Count,
                    GlyphPadding = GlyphPadding,
                    Texture = texture,
                    Recs = p.Recs,
                    Glyphs = p.Glyphs,
                };
                return new TextFace(font, owned: true);
            }
            log($"font {p.Path} could not be uploaded; using the built-in font");
        }
        return new TextFace(Raylib.GetFontDefault(), owned: false);
    }

    /// <summary>The file fontconfig picks for a pattern, or null when fontconfig is missing or finds nothing.</summary>
    static string? FindFontFile(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p == null) return null;
            var output = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(3000)) return null;
            return p.ExitCode == 0 && output.Length > 0 && File.Exists(output) && IsTrueType(output) ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    static bool IsTrueType(string path) =>
        path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);

    public void Dispose()
    {
        Regular.Dispose();
        Bold.Dispose();
    }
}

/// <summary>One loaded font with its glyph metrics copied into managed arrays.</summary>
public sealed unsafe class TextFace : IDisposable
{
    const int DirectLimit = 0x2800;

    readonly Font _font;
    readonly bool _owned;
    readonly short[] _direct = new short[DirectLimit];
    readonly Rectangle[] _src;
    readonly Vector2[] _offset;
    readonly float[] _advance;
    readonly int _fallback;
    bool _disposed;

    internal TextFace(Font font, bool owned)
    {
        _font = font;
        _owned = owned;
        Array.Fill(_direct, (short)-1);
        var n = font.GlyphCount;
        _src = new Rectangle[n];
        _offset = new Vector2[n];
        _advance = new float[n];
        var pad = font.GlyphPadding;
        for (var i = 0; i < n; i++)
        {
            var g = font.Glyphs[i];
            var r = font.Recs[i];
            if (g.Value >= 0 && g.Value < DirectLimit && _direct[g.Value] < 0) _direct[g.Value] = (short)i;
            _src[i] = new Rectangle(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
            _offset[i] = new Vector2(g.OffsetX - pad, g.OffsetY - pad);
            _advance[i] = g.AdvanceX != 0 ? g.AdvanceX : r.Width;
        }
        _fallback = Index('?');
        if (_fallback < 0) _fallback = 0;
        // The built-in font is tiny and needs raylib's own letter spacing.
        Spacing = owned ? 0f : 1f;
    }

    /// <summary>Extra space between letters, in units of the atlas size.</summary>
    float Spacing { get; }

    int Index(int codepoint) => codepoint >= 0 && codepoint < DirectLimit ? _direct[codepoint] : -1;

    int Glyph(char c)
    {
        var i = Index(c);
        return i >= 0 ? i : _fallback;
    }

    /// <summary>Width of one line of text drawn with a line height of <paramref name="size"/> pixels.</summary>
    public float Measure(ReadOnlySpan<char> text, float size)
    {
        var k = size / _font.BaseSize;
        var w = 0f;
        for (var i = 0; i < text.Length; i++) w += (_advance[Glyph(text[i])] + Spacing) * k;
        return text.Length > 0 ? w - Spacing * k : 0f;
    }

    /// <summary>Draws one line with its top-left corner at <paramref name="position"/>.</summary>
    public void Draw(ReadOnlySpan<char> text, Vector2 position, float size, Raylib_cs.Color tint)
    {
        if (tint.A == 0) return;
        var k = size / _font.BaseSize;
        var x = position.X;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            var g = Glyph(c);
            if (c != ' ' && c != '\t')
            {
                var src = _src[g];
                var dst = new Rectangle(x + _offset[g].X * k, position.Y + _offset[g].Y * k, src.Width * k, src.Height * k);
                Raylib.DrawTexturePro(_font.Texture, src, dst, Vector2.Zero, 0f, tint);
            }
            x += (_advance[g] + Spacing) * k;
        }
    }

    /// <summary>Draws a line with a ring of copies in the outline colour behind it.</summary>
    public void DrawOutlined(ReadOnlySpan<char> text, Vector2 position, float size, Raylib_cs.Color tint, Raylib_cs.Color outline, float thickness)
    {
        if (outline.A > 0 && thickness > 0.1f)
        {
            for (var i = 0; i < 8; i++)
            {
                var a = i * MathF.PI / 4f;
                Draw(text, position + new Vector2(MathF.Cos(a), MathF.Sin(a)) * thickness, size, outline);
            }
        }
        Draw(text, position, size, tint);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_owned) Raylib.UnloadFont(_font);
    }
}
