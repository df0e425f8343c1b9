/*
 * Pins how the head and tail table shortens money, text in and text out: FormatNumber for an
 * amount, WalletLine for the stored wallet.
 */
using Casino.Game.Tables.Reveal.HeadTail;

namespace Casino.Game.Tests.Tables;

public sealed class HeadTailFormatTests
{
    /// <summary>
    /// 9999 rounds up but keeps its decimal as 10.0k, and text that is no number comes back
    /// unchanged.
    /// </summary>
    [Theory]
    // text, shown
    [InlineData("999", "999")]
    [InlineData("1000", "1.0k")]
    [InlineData("1500", "1.5k")]
    [InlineData("9999", "10.0k")]
    [InlineData("10000", "10k")]
    [InlineData("12345", "12.3k")]
    [InlineData("15050", "15.1k")]
    [InlineData("25000", "25k")]
    [InlineData("2500", "2.5k")]
    [InlineData("999.50", "999.50")]
    [InlineData("", "")]
    [InlineData("lots", "lots")]
    public void Amounts_from_a_thousand_read_in_thousands_with_k(string text, string shown) =>
        Assert.Equal(shown, HTManager.FormatNumber(text));

    /// <summary>
    /// The limit itself is not shortened: 10000.00 stays whole and one hundredth more reads 10k.
    /// </summary>
    [Theory]
    [InlineData("990.00", "990.00")]
    [InlineData("10000", "10000")]
    [InlineData("10000.00", "10000.00")]
    [InlineData("10000.01", "10k")]
    [InlineData("15050.00", "15.1k")]
    [InlineData("oops", "oops")]
    public void The_wallet_is_abbreviated_only_above_ten_thousand(string stored, string shown) =>
        Assert.Equal(shown, HTManager.WalletLine(stored));
}
