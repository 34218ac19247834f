using System.Globalization;
using TimberIsles.Engine.Rendering;
using TimberIsles.Engine.UI;

namespace TimberIsles.Game.Core;

/// <summary>
/// The texts of small whole numbers, each made once: counters that tick by one (coins landing on
/// a pile, logs on the back) then show a number without composing a new string every time.
/// </summary>
public static class NumberTexts
{
    /// <summary>Numbers from 0 up to this (exclusive) are kept; the digits of a non-negative number are the same in every locale.</summary>
    public const int Kept = 10_000;

    static readonly string?[] Texts = new string?[Kept];

    public static string Of(int n) =>
        (uint)n < Kept ? Texts[n] ??= n.ToString(CultureInfo.InvariantCulture) : n.ToString(CultureInfo.CurrentCulture);

    // Enough for two 32-bit numbers and the separator between them, with room to spare.
    const int Room = 48;

    /// <summary>Writes <paramref name="n"/> as <see cref="Of"/> shows it; returns the characters written.</summary>
    public static int Write(int n, Span<char> to)
    {
        n.TryFormat(to, out var written, default, (uint)n < Kept ? CultureInfo.InvariantCulture : CultureInfo.CurrentCulture);
        return written;
    }

    /// <summary>
    /// Writes "<paramref name="count"/>/<paramref name="of"/>" (e.g. 3/20) in the current culture, as
    /// the load counters show it; returns the characters written.
    /// </summary>
    public static int WriteFraction(int count, int of, Span<char> to)
    {
        var culture = CultureInfo.CurrentCulture;
        count.TryFormat(to, out var a, default, culture);
        to[a++] = '/';
        of.TryFormat(to[a..], out var b, default, culture);
        return a + b;
    }

    // Counters change while the game runs: these write into the text's own characters, making no string.
    public static void Show(UiText text, int n)
    {
        Span<char> chars = stackalloc char[Room];
        text.SetText(chars[..Write(n, chars)]);
    }

    public static void Show(TextLabel label, int n)
    {
        Span<char> chars = stackalloc char[Room];
        label.SetText(chars[..Write(n, chars)]);
    }

    public static void ShowFraction(TextLabel label, int count, int of)
    {
        Span<char> chars = stackalloc char[Room];
        label.SetText(chars[..WriteFraction(count, of, chars)]);
    }
}
