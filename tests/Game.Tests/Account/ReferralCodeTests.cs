using Casino.Game.Account;

namespace Casino.Game.Tests.Account;

public sealed class ReferralCodeTests
{
    public static TheoryData<string?, string?> Cases => new()
    {
        { "777-ABC12", "ABC12" },
        { "Join me at the tables! Sign up with my referral code 777-ab-9Z and win", "ab-9Z" },
        { "get-the-app 777-Q1", "Q1" },            // an earlier hyphen is not the marker's
        { "777-AB\tCD", "AB" },                    // up to the first blank of any kind
        { "777-AB\nnext line", "AB" },
        { "777-" + new string('x', 32), new string('x', 32) },
        { "777-" + new string('x', 33), null },    // longer than any code
        { "777-abc$def", null },                   // not a code: nothing is taken
        { "777-ÄBC", null },
        { "777-", null },
        { "777- ABC", null },
        { "no invitation here", null },
        { "", null },
        { null, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_code_after_the_marker_is_taken_only_when_it_is_a_plain_code(string? clipboard, string? expected) =>
        Assert.Equal(expected, ReferralCode.FromClipboard(clipboard));
}
