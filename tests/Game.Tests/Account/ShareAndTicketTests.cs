/*
 * Checks the texts a player shares and the way support tickets are displayed. ShareText is tested
 * from the referral link up to the message and the per-app links that carry it, and the message is
 * read back with ReferralCode to show that sender and receiver agree on the "777-" marker.
 * TicketCodes is tested as a two-way map between codes and names and as a date formatter. The code
 * under test is static, so the tests share no state except the process culture, which one of them
 * changes and restores.
 */
using System.Globalization;
using Casino.Game.Account;

namespace Casino.Game.Tests.Account;

/// <summary>The referral message and its share links, the invite text, the ticket code maps and the ticket date.</summary>
public sealed class ShareAndTicketTests
{
    /// <summary>
    /// Any "?" in the link counts as a query, even a bare one at the end, which is why the third
    /// link gets "?&amp;ref=".
    /// </summary>
    public static TheoryData<string, string> Links => new()
    {
        { "https://play.example/app", "https://play.example/app?ref=777-AB12" },
        // A link that already has a query keeps it: the code joins with "&".
        { "https://play.example/app?src=share", "https://play.example/app?src=share&ref=777-AB12" },
        { "https://play.example/?", "https://play.example/?&ref=777-AB12" },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void The_referral_link_carries_the_code_after_the_marker_whatever_query_it_had(string link, string expected)
    {
        Assert.Equal(expected, ShareText.WithReferral(link, "AB12"));
        var message = ShareText.ReferralMessage("Join me!", "AB12", link);
        // The code appears twice, but only the one in the link follows the marker. The link closes
        // the message, so the code runs to the end of the text when it is read back.
        Assert.Equal("Join me! Use Refer code: AB12\n Download the app from: \n" + expected, message);
        // What the sign-in screen later reads back from the clipboard.
        Assert.Equal("AB12", ReferralCode.FromClipboard(message));
    }

    [Fact]
    public void Every_share_link_carries_the_whole_message_escaped_in_one_query_value()
    {
        // The message holds the characters that would break a query if left raw: "&" would start a
        // new field, "#" a fragment, and "%" an escape. It also has a link with a query of its
        // own.
        const string message = "Win & play? 100% fun #1 + more\n Download: https://x.example/a?b=1&ref=777-Z9";
        (Uri Link, string Prefix, string Key)[] links =
        [
            (ShareText.WhatsApp(message), "https://api.whatsapp.com/send", "text"),
            (ShareText.TelegramWeb(message), "https://t.me/share/url", "url"),
            (ShareText.TelegramApp(message), "tg://msg", "text"),
        ];
        foreach (var (link, prefix, key) in links)
        {
            // OriginalString keeps the escapes as written, while Uri.ToString would undo some of
            // them.
            var text = link.OriginalString;
            Assert.StartsWith(prefix + "?" + key + "=", text, StringComparison.Ordinal);
            // A single piece after splitting shows that each "&" of the message was escaped.
            var only = Assert.Single(text[(text.IndexOf('?', StringComparison.Ordinal) + 1)..].Split('&'));
            // UnescapeDataString leaves "+" alone, so spaces must be written as %20 for the text
            // to come back equal.
            Assert.Equal(message, Uri.UnescapeDataString(only[(key.Length + 1)..]));
            Assert.DoesNotContain(' ', text);
            Assert.DoesNotContain('#', text);
        }

        var mail = ShareText.Mail(message);
        Assert.Equal("mailto", mail.Scheme);
        // Mail has two fields, subject then body, and a raw "&" in the message would produce a
        // third.
        var fields = mail.OriginalString[(mail.OriginalString.IndexOf('?', StringComparison.Ordinal) + 1)..].Split('&');
        Assert.Equal(["subject", "body"], fields.Select(f => f[..f.IndexOf('=', StringComparison.Ordinal)]));
        Assert.Equal([ShareText.MailSubject, message], fields.Select(f => Uri.UnescapeDataString(f[(f.IndexOf('=', StringComparison.Ordinal) + 1)..])));
    }

    /// <summary>
    /// The second row's "/n" is a slash and a letter, which becomes a real line break. A null code
    /// still leaves the space that would precede it.
    /// </summary>
    [Theory]
    [InlineData("Join my table!", "T-42", "Join my table! T-42\nPlease download the game Via: https://admin.example/")]
    [InlineData("Line one/nline two", null, "Line one\nline two \nPlease download the game Via: https://admin.example/")]
    public void The_invite_has_the_table_code_and_the_download_address_and_reads_slash_n_as_a_line_break(string message, string? code, string expected) =>
        Assert.Equal(expected, ShareText.Invite(message, code, "https://admin.example/"));

    /// <summary>
    /// Status and category use the same digits with different meanings: "1" is Processing as a
    /// status and Withdraw as a category. Codes are not trimmed, so " 1" is Unknown.
    /// </summary>
    [Fact]
    public void Ticket_codes_map_to_their_names_and_the_category_names_back_to_their_codes()
    {
        (string? Code, string Status, string Category)[] table =
        [
            ("0", "Pending", "Unknown"),
            ("1", "Processing", "Withdraw"),
            ("2", "Resolved", "Deposit"),
            ("3", "Unknown", "Others"),
            ("4", "Unknown", "Unknown"),
            (" 1", "Unknown", "Unknown"),
            ("", "Unknown", "Unknown"),
            (null, "Unknown", "Unknown"),
        ];
        foreach (var (code, status, category) in table)
            Assert.Equal((status, category), (TicketCodes.StatusName(code), TicketCodes.CategoryName(code)));

        Assert.Equal(["Withdraw", "Deposit", "Others"], TicketCodes.CategoryNames);
        foreach (var name in TicketCodes.CategoryNames)
            Assert.Equal(name, TicketCodes.CategoryName(TicketCodes.CategoryCode(name)));
        Assert.Equal(("1", "2", "3"), (TicketCodes.CategoryCode("Withdraw"), TicketCodes.CategoryCode("Deposit"), TicketCodes.CategoryCode("Others")));
        // Names must match exactly in case and spacing. "Unknown" is what CategoryName gives for
        // an unmapped code, yet it has no code of its own.
        foreach (var other in new[] { "Select Category", "withdraw", "Withdraw ", "Unknown", "", null })
            Assert.Null(TicketCodes.CategoryCode(other));
    }

    /// <summary>
    /// Only "yyyy-MM-dd HH:mm:ss" is accepted, so a "T", another field order or 30 February gives
    /// "Invalid Date". Output uses the 12-hour clock without seconds: 00:07:09 becomes 12:07 AM.
    /// The culture supplies the month name and the AM/PM form, as the lower-case "pm" of en-GB
    /// shows.
    /// </summary>
    [Theory]
    [InlineData("2024-03-05 00:07:09", "en-US", "05-Mar-24\n12:07 AM")]
    [InlineData("2024-03-05 12:00:00", "en-US", "05-Mar-24\n12:00 PM")]
    [InlineData("2024-12-31 23:59:59", "en-GB", "31-Dec-24\n11:59 pm")]
    [InlineData("2024-03-05 11:59:00", "", "05-Mar-24\n11:59 AM")]
    [InlineData("2024-03-05T00:07:09", "en-US", "Invalid Date")]
    [InlineData("05-03-2024 00:07:09", "en-US", "Invalid Date")]
    [InlineData("2024-02-30 10:00:00", "en-US", "Invalid Date")]
    [InlineData("", "en-US", "Invalid Date")]
    [InlineData(null, "en-US", "Invalid Date")]
    public void The_ticket_date_is_read_in_the_server_form_and_shown_in_the_devices_language(string? text, string culture, string expected) =>
        Assert.Equal(expected, TicketCodes.Date(text, CultureInfo.GetCultureInfo(culture)));

    [Fact]
    public void The_ticket_date_is_read_the_same_under_a_comma_decimal_process_culture()
    {
        // Restored in the finally block, so a failed assertion does not leave later tests running
        // under German settings.
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            var shown = TicketCodes.Date("2024-03-05 13:07:09", CultureInfo.CurrentCulture);
            // 13:07 shows as 01:07. The check stops there, so whatever the culture puts after the
            // time is left open.
            Assert.StartsWith("05-März-24\n01:07", shown, StringComparison.Ordinal);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }
}
