using System.Globalization;

namespace Casino.Sandbox.Store;

/// <summary>The three parts of a wallet; the total is their sum.</summary>
public enum WalletPocket
{
    /// <summary>Deposited, not yet played.</summary>
    Unutilized,

    /// <summary>Won, withdrawable.</summary>
    Winning,

    /// <summary>Given as a bonus.</summary>
    Bonus,
}

/// <summary>Why a ledger row was written.</summary>
public enum LedgerKind
{
    Deposit,
    Bet,
    Win,
    Bonus,
    Refund,
    Withdrawal,
}

/// <summary>A user's balance at one moment, derived from the ledger.</summary>
public sealed record WalletBalance(decimal Unutilized, decimal Winning, decimal Bonus)
{
    public static WalletBalance Empty { get; } = new(0m, 0m, 0m);

    public decimal Total => Unutilized + Winning + Bonus;

    public decimal this[WalletPocket pocket] => pocket switch
    {
        WalletPocket.Unutilized => Unutilized,
        WalletPocket.Winning => Winning,
        WalletPocket.Bonus => Bonus,
        _ => throw new ArgumentOutOfRangeException(nameof(pocket)),
    };

    /// <summary>An amount as the wire writes it: invariant culture, two decimals ("123.45").</summary>
    public static string Format(decimal amount) => amount.ToString("0.00", CultureInfo.InvariantCulture);
}

/// <summary>One row of the wallet ledger; <see cref="Amount"/> is negative for a debit.</summary>
public sealed record LedgerEntry(
    long Id, long UserId, LedgerKind Kind, WalletPocket Pocket, decimal Amount, string? Reference, DateTimeOffset CreatedAt);

public sealed record StoredUser(long Id, string Name, string Mobile, bool HasPassword, DateTimeOffset CreatedAt);

/// <summary>What a (user id, session token) pair is worth.</summary>
public enum SessionCheck
{
    /// <summary>The token is the user's current session.</summary>
    Valid,

    /// <summary>There is no user with that id.</summary>
    NoSuchUser,

    /// <summary>The user exists, but the token is not their current session (never issued, revoked or replaced).</summary>
    NotCurrent,
}
