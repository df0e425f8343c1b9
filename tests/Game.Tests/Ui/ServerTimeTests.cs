/*
 * Pins down how a server time stamp is turned into display text. Valid stamps run under several
 * cultures and must give the same text from both methods; other input must be refused by
 * TryDisplay and returned unchanged by DisplayOrRaw.
 */
using System.Globalization;
using Casino.Game.Ui;

namespace Casino.Game.Tests.Ui;

public sealed class ServerTimeTests
{
    /// <summary>
    /// Crosses six stamps with four cultures, giving 24 rows. The stamps cover the edges of the
    /// 12-hour clock: 00:07 is 12:07 AM and 12:00 is PM. Seconds are dropped, not rounded, so
    /// 11:59:59 stays 11:59.
    /// </summary>
    public static TheoryData<string, string, string> Stamps()
    {
        (string Stamp, string Shown)[] cases =
        [
            ("2024-03-05 00:07:09", "05-Mar-24\n12:07 AM"),
            ("2024-03-05 12:00:00", "05-Mar-24\n12:00 PM"),
            ("2024-03-05 11:59:59", "05-Mar-24\n11:59 AM"),
            ("2024-03-05 13:45:00", "05-Mar-24\n01:45 PM"),
            ("2023-12-31 23:59:59", "31-Dec-23\n11:59 PM"),
            ("2009-01-09 09:05:00", "09-Jan-09\n09:05 AM"),
        ];
        var data = new TheoryData<string, string, string>();
        // A comma-decimal German culture, and cultures with other calendars and digits.
        foreach (var culture in new[] { "de-DE", "fa-IR", "ar-SA", "th-TH" })
            foreach (var (stamp, shown) in cases)
                data.Add(stamp, shown, culture);
        return data;
    }

    [Theory]
    [MemberData(nameof(Stamps))]
    public void A_server_time_shows_as_day_month_year_over_the_12_hour_time_in_any_culture(string stamp, string shown, string culture)
    {
        var before = (CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture);
        // Formatting that used the current culture would show here: the Thai calendar, for one,
        // writes 2024 as 2567.
        CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            Assert.True(ServerTime.TryDisplay(stamp, out var text));
            Assert.Equal(shown, text);
            Assert.Equal(shown, ServerTime.DisplayOrRaw(stamp));
        }
        finally
        {
            (CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture) = before;
        }
    }

    /// <summary>
    /// The format is exact: a missing time, a T separator, day-first order, month 13, hour 24 or a
    /// leading space is enough for refusal.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("2024-03-05")]
    [InlineData("2024-03-05T00:07:09")]
    [InlineData("05-03-2024 00:07:09")]
    [InlineData("2024-13-05 00:07:09")]
    [InlineData("2024-03-05 24:00:00")]
    [InlineData(" 2024-03-05 00:07:09")]
    [InlineData("yesterday")]
    public void Anything_else_is_not_a_server_time_and_shows_as_it_came(string text)
    {
        Assert.False(ServerTime.TryDisplay(text, out _));
        Assert.Equal(text, ServerTime.DisplayOrRaw(text));
    }
}
