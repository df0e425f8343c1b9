/*
 * Tests the store's wallet ledger directly, without a host or HTTP. Deposits, wins, bonuses, bets,
 * withdrawals and refunds are written as signed rows, each belonging to one part of a user's
 * wallet, and the balance must equal their sum. The tests make users with NewUser, move money
 * through the store's methods, then compare the returned balance with GetBalance and GetLedger.
 * Others cover parallel bets, a failure just before commit, and raw SQL that goes around the
 * store's methods.
 */
using Casino.Sandbox.Store;
using Microsoft.Data.Sqlite;

namespace Casino.Sandbox.Tests.Store;

public sealed class WalletLedgerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so every one starts with its
    /// own empty store.
    /// </summary>
    private readonly SandboxStore _store = SandboxStore.OpenInMemory();

    public void Dispose() => _store.Dispose();

    /// <summary>
    /// The mobile number is random because numbers must be unique; should two clash, the assert
    /// fails here and not later in the test.
    /// </summary>
    private long NewUser()
    {
        Assert.True(_store.TryCreateUser("Player", "9" + Random.Shared.NextInt64(100_000_000, 999_999_999), null, out var id));
        return id;
    }

    [Fact]
    public void Balance_is_the_sum_of_the_ledger_per_part()
    {
        var user = NewUser();
        var other = NewUser();
        _store.Deposit(user, 100m, "dep-1");
        _store.CreditWin(user, 25.50m, "round-1");
        _store.CreditBonus(user, 10m);
        _store.Deposit(other, 999m);

        Assert.True(_store.TryDebitBet(user, 30m, "bet-1", out var afterFirst));
        Assert.True(_store.TryDebitBet(user, 80m, "bet-2", out var afterSecond));

        Assert.Equal(new WalletBalance(70m, 25.50m, 10m), afterFirst);
        // 70 left in the unutilized part, the other 10 from the winnings.
        Assert.Equal(new WalletBalance(0m, 15.50m, 10m), afterSecond);
        Assert.Equal(25.50m, afterSecond.Total);
        Assert.Equal(afterSecond, _store.GetBalance(user));
        // A bet that draws on two parts writes one negative row for each, both under the same
        // reference: bet-2 becomes -70 and -10. Rows come back in the order they were written.
        Assert.Equal(
            [
                (LedgerKind.Deposit, WalletPocket.Unutilized, 100m, "dep-1"),
                (LedgerKind.Win, WalletPocket.Winning, 25.50m, "round-1"),
                (LedgerKind.Bonus, WalletPocket.Bonus, 10m, null),
                (LedgerKind.Bet, WalletPocket.Unutilized, -30m, "bet-1"),
                (LedgerKind.Bet, WalletPocket.Unutilized, -70m, "bet-2"),
                (LedgerKind.Bet, WalletPocket.Winning, -10m, "bet-2"),
            ],
            _store.GetLedger(user).Select(e => (e.Kind, e.Pocket, e.Amount, e.Reference)));
        Assert.Equal(_store.GetLedger(user).Sum(e => e.Amount), _store.GetBalance(user).Total);
        Assert.Equal(new WalletBalance(999m, 0m, 0m), _store.GetBalance(other));
    }

    [Fact]
    public void Bet_takes_the_bonus_last_and_a_bet_not_covered_writes_nothing()
    {
        var user = NewUser();
        _store.CreditWin(user, 5m);
        _store.CreditBonus(user, 10m);

        // The parts hold 5 + 10 = 15, so the bet is one cent too high. The out value is then the
        // unchanged balance.
        Assert.False(_store.TryDebitBet(user, 15.01m, "too-much", out var refused));
        Assert.Equal(new WalletBalance(0m, 5m, 10m), refused);
        Assert.Equal(2, _store.GetLedger(user).Count);

        // 5 comes from the winnings and the remaining 7 from the bonus, which leaves 3.
        Assert.True(_store.TryDebitBet(user, 12m, "fits", out var balance));
        Assert.Equal(new WalletBalance(0m, 0m, 3m), balance);
    }

    [Fact]
    public void Withdrawal_comes_from_winnings_only()
    {
        var user = NewUser();
        _store.Deposit(user, 100m);
        _store.CreditWin(user, 20m);

        // One cent above the winnings is refused although the wallet holds 120 in total, as the
        // deposit of 100 does not count.
        Assert.False(_store.TryWithdraw(user, 20.01m, "w-1", out _));
        Assert.True(_store.TryWithdraw(user, 20m, "w-2", out var balance));
        Assert.Equal(new WalletBalance(100m, 0m, 0m), balance);
    }

    [Fact]
    public void Refund_gives_each_part_back_once()
    {
        var user = NewUser();
        _store.Deposit(user, 50m);
        _store.CreditWin(user, 50m);
        // bet-9 takes 50 unutilized and 20 from the winnings, and bet-10 takes 10 more winnings,
        // so 0 and 20 are left. Refunding bet-9 gives 50 and 20 + 20 = 40, while bet-10 stays
        // paid.
        Assert.True(_store.TryDebitBet(user, 70m, "bet-9", out _));
        Assert.True(_store.TryDebitBet(user, 10m, "bet-10", out _));

        var refunded = _store.RefundBet(user, "bet-9");
        var again = _store.RefundBet(user, "bet-9");
        var nothing = _store.RefundBet(user, "no-such-bet");

        Assert.Equal(new WalletBalance(50m, 40m, 0m), refunded);
        Assert.Equal(refunded, again);
        Assert.Equal(refunded, nothing);
        // One refund row for each part bet-9 drew on. Neither the repeated call nor the unknown
        // reference adds a row or throws.
        Assert.Equal(2, _store.GetLedger(user).Count(e => e.Kind == LedgerKind.Refund));
    }

    /// <summary>
    /// Amounts are passed as text because an attribute argument cannot be a decimal. The last one
    /// is positive and whole, and is refused for its size.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("-1")]
    [InlineData("0.001")]
    [InlineData("1.005")]
    [InlineData("10000000000000001")]
    public void Amount_must_be_positive_with_at_most_two_decimals(string text)
    {
        var amount = decimal.Parse(text, System.Globalization.CultureInfo.InvariantCulture);
        var user = NewUser();

        // ThrowsAny also accepts types derived from ArgumentException, which Throws would reject.
        Assert.ThrowsAny<ArgumentException>(() => _store.Deposit(user, amount));
        Assert.ThrowsAny<ArgumentException>(() => _store.TryDebitBet(user, amount, null, out _));
        Assert.Empty(_store.GetLedger(user));
    }

    [Fact]
    public void Money_for_a_user_who_does_not_exist_is_refused()
    {
        // Writing for an unknown user throws, but reading the balance gives an empty one.
        Assert.Throws<ArgumentException>(() => _store.Deposit(424242, 1m));
        Assert.Equal(WalletBalance.Empty, _store.GetBalance(424242));
    }

    [Fact]
    public void Parallel_bets_never_overdraw()
    {
        var user = NewUser();
        _store.Deposit(user, 60m);
        _store.CreditBonus(user, 40m);

        var accepted = 0;
        // 400 bets of 1 compete for 60 + 40 = 100, so exactly 100 may succeed. The counter needs
        // Interlocked because the loop body runs on several threads.
        Parallel.For(0, 400, new ParallelOptions { MaxDegreeOfParallelism = 16 }, i =>
        {
            if (_store.TryDebitBet(user, 1m, "bet-" + i, out var balance))
                Interlocked.Increment(ref accepted);
            // Checked for refused bets too, since the balance is set either way.
            Assert.True(balance.Unutilized >= 0 && balance.Winning >= 0 && balance.Bonus >= 0);
        });

        Assert.Equal(100, accepted);
        Assert.Equal(WalletBalance.Empty, _store.GetBalance(user));
        Assert.Equal(0m, _store.GetLedger(user).Sum(e => e.Amount));
    }

    [Fact]
    public void Failure_before_commit_leaves_no_trace_and_the_store_goes_on()
    {
        var user = NewUser();
        _store.Deposit(user, 10m);
        // Runs after the ledger rows are written but before they are committed, so throwing here
        // must roll them back.
        _store.BeforeLedgerCommit = () => throw new IOException("power cut");

        Assert.Throws<IOException>(() => _store.TryDebitBet(user, 4m, "lost", out _));
        Assert.Throws<IOException>(() => _store.CreditWin(user, 100m));

        // Has to be cleared before the last bet, which would otherwise fail in the same way.
        _store.BeforeLedgerCommit = null;
        Assert.Equal(new WalletBalance(10m, 0m, 0m), _store.GetBalance(user));
        Assert.Single(_store.GetLedger(user));
        Assert.True(_store.TryDebitBet(user, 4m, "kept", out var balance));
        Assert.Equal(6m, balance.Total);
    }

    /// <summary>
    /// These statements bypass the store's own checks, so the database must refuse them itself. The
    /// deposit of 10 is 1000 cents, which makes -1001 one cent too much. The last two rows use a
    /// kind that is not known and a user that does not exist.
    /// </summary>
    [Theory]
    [InlineData("UPDATE wallet_ledger SET amount_cents = 1000000;")]
    [InlineData("DELETE FROM wallet_ledger;")]
    [InlineData("INSERT INTO wallet_ledger (user_id, kind, pocket, amount_cents, created_at) VALUES ($user, 'bet', 'unutilized', -1001, 'now');")]
    [InlineData("INSERT INTO wallet_ledger (user_id, kind, pocket, amount_cents, created_at) VALUES ($user, 'gift', 'unutilized', 5, 'now');")]
    [InlineData("INSERT INTO wallet_ledger (user_id, kind, pocket, amount_cents, created_at) VALUES (987654, 'deposit', 'unutilized', 5, 'now');")]
    public void Database_itself_refuses_edits_overdraws_and_unknown_kinds(string sql)
    {
        var user = NewUser();
        _store.Deposit(user, 10m);

        using (var connection = _store.Connect())
        using (var command = connection.CreateCommand())
        {
            command.CommandText = sql;
            command.Parameters.AddWithValue("$user", user);
            Assert.Throws<SqliteException>(() => command.ExecuteNonQuery());
        }

        Assert.Equal(new WalletBalance(10m, 0m, 0m), _store.GetBalance(user));
    }

    [Fact]
    public void Formatting_is_invariant_with_two_decimals()
    {
        var previous = Thread.CurrentThread.CurrentCulture;
        // German formatting writes a decimal comma, so code that followed the thread's culture
        // would give "1234,50".
        Thread.CurrentThread.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            Assert.Equal("1234.50", WalletBalance.Format(1234.5m));
            Assert.Equal("0.00", WalletBalance.Format(0m));
            Assert.Equal("0.07", WalletBalance.Format(0.07m));
        }
        finally
        {
            // Restored even when an assert fails, as the thread may go on to run other tests.
            Thread.CurrentThread.CurrentCulture = previous;
        }
    }
}
