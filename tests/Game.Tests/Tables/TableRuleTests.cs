/*
 * Checks the rules a table applies to chips, result codes, popup texts and bet areas by calling
 * static members directly, with no scene, link or backend. Each theory row is one full case: the
 * inputs first, then the expected values that the test method compares. The tests share only
 * constant data, so they need no set-up and no order.
 */
using Casino.Game.Tables.CardDeal.RedBlack;
using Casino.Game.Tables.Kit;

namespace Casino.Game.Tests.Tables;

public sealed class TableRuleTests
{
    private static readonly string[] Chips4 = ["10", "50", "100", "500"];

    /// <summary>
    /// With a wallet of 45 and chip 100 selected, only chip 10 is covered, so the selection falls
    /// back to index 0 with stake "10". With a wallet of 5 no chip is covered, yet the first stays
    /// interactable and selected with stake "0". Closed betting disables the whole row, keeps the
    /// selection and gives a null stake.
    /// </summary>
    public static TheoryData<string, string[], int, bool, bool[], int, string?> ChipCases => new()
    {
        // wallet, chips, selected, betting open -> interactable, selected, stake
        { "45", Chips4, 2, true, [true, false, false, false], 0, "10" },
        { "5", ["10", "50"], 0, true, [true, false], 0, "0" },
        { "8", ["10", "50"], 0, true, [true, false], 0, "0" },
        { "12", ["10", "50"], 0, true, [true, false], 0, "10" },
        // A stake equal to the wallet is affordable.
        { "100", Chips4, 2, true, [true, true, true, false], 2, "100" },
        { "100.00", Chips4, 3, true, [true, true, true, false], 2, "100" },
        // The selected chip's own value decides, not an assumed first chip of 10.
        { "30", ["25", "50"], 0, true, [true, false], 0, "25" },
        { "20", ["25", "50"], 0, true, [true, false], 0, "0" },
        { "99999", Chips4, 1, false, [false, false, false, false], 1, null },
    };

    [Theory]
    [MemberData(nameof(ChipCases))]
    public void Chips_follow_the_wallet_and_the_betting_window(string wallet, string[] chips, int selected, bool open, bool[] enabled, int chosen, string? stake)
    {
        // The third argument is the chips' present state, one entry per chip. It starts all false
        // here, so a true in the result comes from the decision itself.
        var decision = ChipSync.Decide(wallet, chips, new bool[chips.Length], selected, open);

        Assert.NotNull(decision);
        Assert.Equal(enabled, decision.Value.Interactable);
        Assert.Equal(chosen, decision.Value.Selected);
        Assert.Equal(stake, decision.Value.BetAmount);
    }

    [Fact]
    public void A_wallet_that_is_no_number_changes_nothing_and_an_unnamed_chip_keeps_its_state()
    {
        Assert.Null(ChipSync.Decide("ten", Chips4, new bool[4], 0, true));
        // "gift" has no value to compare with the wallet, so its true is carried over, while 10
        // and 50 turn true because 60 covers them.
        var d = ChipSync.Decide("60", ["10", "gift", "50"], [false, true, false], 0, true)!.Value;
        Assert.Equal([true, true, true], d.Interactable);
    }

    /// <summary>
    /// 102 wins even with an amount of 0, while 103 wins only with a positive amount and the flag
    /// set. The other codes give None, even with an amount of 50. Amounts are doubles because
    /// attribute arguments cannot be decimal.
    /// </summary>
    [Theory]
    [InlineData(102, 0, true, BetOutcome.Won)]
    [InlineData(103, 12.5, true, BetOutcome.Won)]
    [InlineData(103, 12.5, false, BetOutcome.Lost)]
    [InlineData(103, 0, true, BetOutcome.Lost)]
    [InlineData(101, 50, true, BetOutcome.None)]
    [InlineData(500, 0, true, BetOutcome.None)]
    public void Result_codes_name_the_outcome(int code, double win, bool paysOn103, BetOutcome expected) =>
        Assert.Equal(expected, ResultCodes.Interpret(code, (decimal)win, paysOn103));

    [Fact]
    public void Popup_lines_write_amounts_without_trailing_zeros()
    {
        // A decimal keeps its scale, so 190.00m would print its zeros by default; the literals
        // carry them to prove they are trimmed.
        Assert.Equal("Congratulation!! You Won : 190", ResultCodes.WinLine(190.00m));
        Assert.Equal("Better Luck Next Time, You Lost : 12.5", ResultCodes.LossLine(12.50m));
    }

    [Fact]
    public void Each_red_and_black_area_has_its_own_code_and_one_index_for_landing_and_counting()
    {
        Assert.Equal(["1", "2", "3", "4", "5", "6", "7"], RBManager.Areas.Select(a => a.Code));
        Assert.Equal([0, 1, 2, 3, 4, 5, 6], RBManager.Areas.Select(a => a.Area));
        Assert.Equal(4, RBManager.Sequence.Area);
        Assert.Equal(5, RBManager.PureSequence.Area);
        Assert.Equal([WalletRule.CoversChip], RBManager.Areas.Where(a => a.Rule != WalletRule.None).Select(a => a.Rule));
        // Compares references, so the list must hold the very object that Colour exposes, not an
        // equal copy.
        Assert.Same(RBManager.Colour, RBManager.Areas.Single(a => a.Rule == WalletRule.CoversChip));
    }

    /// <summary>
    /// A rule is matched to the area index, not to the code: "4" gives area 4, whose code is "5".
    /// Only 2 to 6 are accepted.
    /// </summary>
    [Theory]
    [InlineData("2", 2)]
    [InlineData("3", 3)]
    [InlineData("4", 4)]
    [InlineData("5", 5)]
    [InlineData("6", 6)]
    [InlineData("1", -1)]
    [InlineData("7", -1)]
    [InlineData("", -1)]
    [InlineData(null, -1)]
    public void A_winning_rule_names_its_area_or_none(string? rule, int area) => Assert.Equal(area, RBManager.RuleArea(rule));

    /// <summary>
    /// Digits are joined across the letters between them, no digits give 0, and a number above
    /// 2147483647 is capped there.
    /// </summary>
    [Theory]
    [InlineData("coin_500(Clone)", 500)]
    [InlineData("coin", 0)]
    [InlineData("a1b2c3", 123)]
    [InlineData("99999999999", int.MaxValue)]
    public void Digits_of_a_name(string text, int value) => Assert.Equal(value, GameBetUtil.GetIntegerFromString(text));
}
