/*
 * Checks the text shown for a wallet balance, which comes from the given value or from the stored
 * "wallet" preference. A table of cases is crossed with cultures, and each row sets the preference
 * and culture before asking for the text.
 */
using System.Globalization;
using Casino.Game.Tests.Support;
using Casino.Game.Ui;

namespace Casino.Game.Tests.Ui;

public sealed class WalletFormatTests : IDisposable
{
    private readonly GameWorld _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Halves round away from zero, so -1.005 gives -1.01, and -0.001 loses its sign. A null wallet
    /// falls back to the stored value, but 7.1 wins over a stored 250.5. Text that is no number,
    /// such as "12,5", shows as 0.00.
    /// </summary>
    private static readonly (string? Wallet, string? Stored, string Shown)[] Cases =
    [
        ("12.345", null, "12.35"),
        ("12.344", null, "12.34"),
        ("2.5", null, "2.50"),
        ("0.005", null, "0.01"),
        ("-1.005", null, "-1.01"),
        ("100", null, "100.00"),
        ("1234567.891", null, "1234567.89"),
        ("1e3", null, "1000.00"),
        ("-0.001", null, "0.00"),
        ("abc", null, "0.00"),
        ("12,5", null, "0.00"),
        ("", "250.5", "250.50"),
        (null, "99.999", "100.00"),
        ("", null, "0.00"),
        ("", "not a number", "0.00"),
        ("7.1", "250.5", "7.10"),
    ];

    public static TheoryData<string?, string?, string, string> CasesInCultures()
    {
        var data = new TheoryData<string?, string?, string, string>();
        foreach (var culture in new[] { "de-DE", "" })
            foreach (var (wallet, stored, shown) in Cases)
                data.Add(wallet, stored, shown, culture);
        return data;
    }

    [Theory]
    [MemberData(nameof(CasesInCultures))]
    public void A_balance_shows_with_two_decimals_half_away_from_zero_whatever_the_culture(string? wallet, string? stored, string shown, string culture)
    {
        // A null here leaves the preference unset.
        if (stored != null) _game.Prefs.SetString("wallet", stored);
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            Assert.Equal(shown, _game.Host.Invoke(() => CommonUtil.GetFormattedWallet(wallet)));
        }
        finally
        {
            // Restored even when the assertion fails, so later tests on this thread keep their
            // culture.
            CultureInfo.CurrentCulture = before;
        }
    }
}
