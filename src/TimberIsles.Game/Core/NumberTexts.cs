using System.Globalization;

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
}
