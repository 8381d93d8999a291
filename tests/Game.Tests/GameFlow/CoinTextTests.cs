/*
 * Pins down the text Bank.CoinCountToString makes of a coin count: where the K, M and B suffixes
 * begin, how two decimals round, and which culture supplies the signs. Each test sets the current
 * culture through a CultureScope, which puts the earlier one back when the test ends.
 */
using System.Globalization;
using Popforge.Game;
using Xunit;

namespace Popforge.Game.Tests.GameFlow;

public sealed class CoinTextTests
{
    /// <summary>
    /// The limits are exclusive: 1,000 stays plain and 1,001 becomes "1.00K". Rounding does not
    /// move an amount to the next suffix, so 999,999 / 1,000 = 999.999 gives "1000.00K".
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(-250, "-250")]
    [InlineData(999, "999")]
    [InlineData(1_000, "1000")]
    [InlineData(1_001, "1.00K")]
    [InlineData(1_500, "1.50K")]
    [InlineData(54_321, "54.32K")]
    [InlineData(999_999, "1000.00K")]
    [InlineData(1_000_000, "1000.00K")]
    [InlineData(1_000_001, "1.00M")]
    [InlineData(2_345_678, "2.35M")]
    [InlineData(1_000_000_000, "1000.00M")]
    [InlineData(1_000_000_001, "1.00B")]
    [InlineData(int.MaxValue, "2.15B")]
    public void CompactAmounts(int count, string text)
    {
        using var _ = new CultureScope("en-US");
        Assert.Equal(text, Bank.CoinCountToString(count));
    }

    /// <summary>
    /// Only the separator follows the culture; the suffix letters stay the same.
    /// </summary>
    [Theory]
    [InlineData("de-DE", 1_500, "1,50K")]
    [InlineData("fr-FR", 2_345_678, "2,35M")]
    [InlineData("en-GB", 54_321, "54.32K")]
    public void TheDecimalSeparatorIsThePlayersOwn(string culture, int count, string text)
    {
        using var _ = new CultureScope(culture);
        Assert.Equal(text, Bank.CoinCountToString(count));
    }

    [Theory]
    [InlineData(1_500)]
    [InlineData(-250)]
    [InlineData(2_345_678)]
    public void ACultureWithLongSignsGetsItsWholeText(int count)
    {
        // Signs far longer than the label's own buffer: the text must still come out whole.
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        // InvariantCulture itself is read-only; the clone can be changed.
        culture.NumberFormat.NumberDecimalSeparator = new string('.', 90);
        culture.NumberFormat.NegativeSign = new string('-', 90);
        using var _ = new CultureScope(culture);
        // With 1,500 this is "1", ninety points and "50K", 94 characters. The negative count takes
        // the last branch and tests the long minus sign.
        string expected = count > 1_000_000 ? (count / 1_000_000f).ToString("F2", culture) + "M"
            : count > 1_000 ? (count / 1_000f).ToString("F2", culture) + "K"
            : count.ToString(culture);
        Assert.Equal(expected, Bank.CoinCountToString(count));
    }

    private sealed class CultureScope : IDisposable
    {
        /// <summary>
        /// Field initializers run before the constructor body, so this holds the culture from
        /// before the switch.
        /// </summary>
        private readonly CultureInfo before = CultureInfo.CurrentCulture;

        public CultureScope(string name) => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);

        public CultureScope(CultureInfo culture) => CultureInfo.CurrentCulture = culture;

        public void Dispose() => CultureInfo.CurrentCulture = before;
    }
}
