/*
 * Pins the texts shown for money and counts: Main.MoneyToString with its rank suffixes, and the
 * NumberTexts helpers for plain numbers and fractions. ShowMoney and NumberTexts write into an
 * existing text or label, and those results are compared with the string forms. Formatting depends
 * on the current culture, so the tests that format set it through CultureScope, which puts the old
 * one back on disposal.
 */
using System.Globalization;
using TimberIsles.Engine.Rendering;
using TimberIsles.Engine.Testing;
using TimberIsles.Engine.UI;
using TimberIsles.Game.Core;

namespace TimberIsles.Game.Tests.Core;

public class MoneyTextTests
{
    /// <summary>
    /// Digits past the second decimal are dropped, not rounded, and trailing zeros go: 12345 is
    /// 12.345K and shows 12.34K, 1009 shows 1K. Negative amounts get no rank at all.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "1K")]
    [InlineData(1001, "1K")]
    [InlineData(1009, "1K")]
    [InlineData(1010, "1.01K")]
    [InlineData(1050, "1.05K")]
    [InlineData(1530, "1.53K")]
    [InlineData(2500, "2.5K")]
    [InlineData(12345, "12.34K")]
    [InlineData(999999, "999.99K")]
    [InlineData(1000000, "1M")]
    [InlineData(2500000, "2.5M")]
    [InlineData(123456789, "123.45M")]
    [InlineData(999999999, "999.99M")]
    [InlineData(int.MaxValue, "2.14B")]
    [InlineData(-1500, "-1500")]
    [InlineData(int.MinValue, "-2147483648")]
    public void AmountsAreCutToTwoDecimalsWithTheirRank(int amount, string text)
    {
        using var _ = new CultureScope(CultureInfo.InvariantCulture);
        Assert.Equal(text, Main.MoneyToString(amount));
    }

    // The balance's text is asked for on every coin: the text of an unchanged amount is kept, but
    // never across a change of amount or of locale.
    [Fact]
    public void AnAmountShownAgainKeepsItsTextUntilTheAmountOrTheLocaleChanges()
    {
        string first, again, other, german, back;
        using (new CultureScope(CultureInfo.InvariantCulture))
        {
            // 1055 and 1059 both cut to 1.05K, so the very same string must come back for the
            // second; 1060 is the first amount that reads differently.
            first = Main.MoneyToString(1055);
            again = Main.MoneyToString(1059);
            other = Main.MoneyToString(1060);
        }
        // Asks for the amount last shown as 1.05K under another locale, which a text kept by
        // amount alone would answer with the wrong separator. The following line checks the way
        // back.
        using (new CultureScope(CultureInfo.GetCultureInfo("de-DE"))) german = Main.MoneyToString(1059);
        using (new CultureScope(CultureInfo.InvariantCulture)) back = Main.MoneyToString(1059);
        Assert.Equal("1.05K", first);
        Assert.Same(first, again);
        Assert.Equal("1.06K", other);
        Assert.Equal("1,05K", german);
        Assert.Equal("1.05K", back);
    }

    // The balance is written into its text's own characters; what it shows is the money text, in every locale.
    [Theory]
    [InlineData(0, "")]
    [InlineData(999, "")]
    [InlineData(1010, "")]
    [InlineData(12345, "")]
    [InlineData(999999, "")]
    [InlineData(2500000, "")]
    [InlineData(int.MaxValue, "")]
    [InlineData(-1500, "")]
    [InlineData(int.MinValue, "")]
    [InlineData(1059, "de-DE")]
    [InlineData(-1500, "de-DE")]
    [InlineData(123456789, "fr-FR")]
    public void TheWrittenMoneyTextIsTheMoneyText(int amount, string culture)
    {
        using var _ = new CultureScope(CultureInfo.GetCultureInfo(culture));
        var text = new UiText();
        Main.ShowMoney(text, amount);
        Assert.Equal(Main.MoneyToString(amount), text.Text);
        // Text and Chars are compared separately, so the string and the written characters cannot
        // drift apart.
        Assert.Equal(Main.MoneyToString(amount), text.Chars.ToString());
    }

    [Fact]
    public void ABalanceThatKeepsChangingIsShownWithoutMakingStrings()
    {
        using var _ = new CultureScope(CultureInfo.InvariantCulture);
        var text = new UiText();
        var label = new TextLabel();
        var amount = 20_000;
        void Earn()
        {
            for (var i = 0; i < 100; i++)
            {
                // A step of 13 makes every pass show a new amount, so repeating a kept text cannot
                // hide an allocation.
                amount += 13;
                Main.ShowMoney(text, amount);
                NumberTexts.Show(label, amount);
                NumberTexts.ShowFraction(label, i, amount);
            }
        }
        // A first run outside the measurement takes the one-time costs, such as growing buffers,
        // so that the measured runs can reach zero.
        Earn();
        Assert.Equal(0, Allocations.Least(Earn));
        Assert.Equal(Main.MoneyToString(amount), text.Chars.ToString());
        // ShowFraction writes last in each pass, so the label ends with i = 99 and the final
        // amount.
        Assert.Equal("99/" + amount.ToString(CultureInfo.InvariantCulture), label.Text);
    }

    /// <summary>
    /// Both numbers are shown as they are: a count above the capacity or below zero is not limited.
    /// </summary>
    [Theory]
    [InlineData(0, 20, "0/20")]
    [InlineData(3, 85, "3/85")]
    [InlineData(12345, 7, "12345/7")]
    [InlineData(-2, 30, "-2/30")]
    public void FractionsAreCountSlashCapacity(int count, int of, string shown)
    {
        using var _ = new CultureScope(CultureInfo.InvariantCulture);
        var label = new TextLabel();
        NumberTexts.ShowFraction(label, count, of);
        Assert.Equal(shown, label.Text);
    }

    /// <summary>
    /// Kept is the exclusive upper end of the range whose strings are reused. The cases sit on both
    /// sides of it and below zero; outside the range just the digits are promised, not the same
    /// instance.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(NumberTexts.Kept - 1)]
    [InlineData(NumberTexts.Kept)]
    [InlineData(123456789)]
    [InlineData(-1)]
    public void NumberTextsAreTheNumbersDigits(int n)
    {
        using var _ = new CultureScope(CultureInfo.InvariantCulture);
        Assert.Equal(n.ToString(CultureInfo.InvariantCulture), NumberTexts.Of(n));
        if (n is >= 0 and < NumberTexts.Kept) Assert.Same(NumberTexts.Of(n), NumberTexts.Of(n));
    }

    /// <summary>
    /// A whole number of thousands shows no separator in any form, so 12000 is 12K here too.
    /// </summary>
    [Fact]
    public void TheDecimalSeparatorFollowsTheLocale()
    {
        using var _ = new CultureScope(CultureInfo.GetCultureInfo("de-DE"));
        Assert.Equal("1,05K", Main.MoneyToString(1050));
        Assert.Equal("12K", Main.MoneyToString(12000));
    }

    /// <summary>
    /// Ranks 5 to 30 double a small letter and those from 31 a capital one: 30 - 5 = 25 gives z, 49
    /// - 31 = 18 gives S. The series ends at 49, and ranks beyond either end give an empty suffix.
    /// </summary>
    [Theory]
    [InlineData(-1, "")]
    [InlineData(0, "")]
    [InlineData(1, "K")]
    [InlineData(2, "M")]
    [InlineData(3, "B")]
    [InlineData(4, "T")]
    [InlineData(5, "aa")]
    [InlineData(6, "bb")]
    [InlineData(30, "zz")]
    [InlineData(31, "AA")]
    [InlineData(49, "SS")]
    [InlineData(50, "")]
    public void RankSuffixes(int rank, string suffix) => Assert.Equal(suffix, Main.GetMoneyRank(rank));

    sealed class CultureScope : IDisposable
    {
        /// <summary>
        /// Field initializers run before the constructor body, so this holds the culture from
        /// before the switch.
        /// </summary>
        readonly CultureInfo _saved = CultureInfo.CurrentCulture;
        public CultureScope(CultureInfo culture) => CultureInfo.CurrentCulture = culture;
        public void Dispose() => CultureInfo.CurrentCulture = _saved;
    }
}
