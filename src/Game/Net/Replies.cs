using System.Globalization;

namespace Casino.Game.Net;

/// <summary>What every reply carries: <c>code</c> (200 = success) and <c>message</c>.</summary>
public class ReplyEnvelope
{
    public int code;
    public string? message;
}

/// <summary>The reply of the wallet refresh "api/User/wallet"; the amounts are decimal text.</summary>
public class Wallet : ReplyEnvelope
{
    /// <summary>Total balance; on code 200 it is stored under the preference "wallet".</summary>
    public string? wallet;
    /// <summary>The withdrawable winnings part.</summary>
    public string? winning_wallet;
    /// <summary>The deposited, not yet played part.</summary>
    public string? unutilized_wallet;
    /// <summary>The bonus part.</summary>
    public string? bonus_wallet;

    /// <summary>
    /// True for a plain decimal number ("1234.50", "-3", "0"): the only kind of balance a refresh
    /// may store. Empty text, words, exponents and grouped digits ("1,000.00") are not.
    /// </summary>
    public static bool IsAmount(string? text) =>
        !string.IsNullOrWhiteSpace(text)
        && decimal.TryParse(text.Trim(), NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out _);
}

/// <summary>Reads only whether the reply has a code; everything else in it is skipped.</summary>
internal sealed class CodeProbe
{
    public int? code { get; set; }
}
