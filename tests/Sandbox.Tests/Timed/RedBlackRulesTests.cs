/*
 * Tests the red and black table's rules as plain calls, with no sandbox running. ColourOf and
 * RuleOf judge a hand by its colour majority and its class; Deal must always agree with them,
 * while Script uses such judgement only where the script leaves a value open. Returned is tested
 * on outcomes made by hand, since it needs just the two judged values.
 */
using Casino.Sandbox.Timed;

namespace Casino.Sandbox.Tests.Timed;

public sealed class RedBlackRulesTests
{
    private static readonly RedBlackRules Rules = (RedBlackRules)RedBlackRules.Game.Rules;

    /// <summary>
    /// RP and RS cards count towards colour "1", BP and BL towards "2", and two of three decide.
    /// The rule is the highest class that fits: RP_Q, RP_K, RP_A is both one suit and a run, so it
    /// gives "5" and not "3" or "4".
    /// </summary>
    [Theory]
    // cards, colour, rule
    [InlineData("RP_7,RS_7,BL_7", "1", "6")] // set beats everything
    [InlineData("BL_A,BL_2,BL_3", "2", "5")] // pure sequence, ace low
    [InlineData("RP_Q,RP_K,RP_A", "1", "5")] // pure sequence, ace high
    [InlineData("RP_9,BL_10,RS_J", "1", "4")] // sequence of mixed suits
    [InlineData("BP_K,RS_A,BL_2", "2", "1")] // K-A-2 does not run
    [InlineData("RS_2,RS_9,RS_K", "1", "3")] // colour
    [InlineData("BP_5,RP_5,BL_J", "2", "2")] // pair; two black cards make it black
    [InlineData("BP_5,RP_8,BL_J", "2", "1")] // nothing
    [InlineData("RP_2,BL_3,BP_5", "2", "1")] // one red card is not red
    public void A_hand_is_judged_by_its_colour_majority_and_its_best_class(string cards, string colour, string rule)
    {
        var hand = cards.Split(',');

        Assert.Equal(colour, RedBlackRules.ColourOf(hand));
        Assert.Equal(rule, RedBlackRules.RuleOf(hand));
    }

    /// <summary>
    /// Bets "1" and "2" look at the colour; bets "3" to "7" look at the rule one below their own
    /// code, so "3" pays on rule "2" and "7" on rule "6". Rule "1", a hand of nothing, has no bet.
    /// Amounts include the stake.
    /// </summary>
    [Theory]
    // winning, winning_rule, bet code, what 10 brings back
    [InlineData("1", "1", "1", "20")]
    [InlineData("1", "1", "2", "0")]
    [InlineData("2", "1", "2", "20")]
    [InlineData("2", "2", "3", "30")]
    [InlineData("1", "3", "4", "60")]
    [InlineData("1", "4", "5", "80")]
    [InlineData("1", "5", "6", "210")]
    [InlineData("1", "6", "7", "260")]
    // Only the named rule pays: a pure sequence is no colour or sequence win.
    [InlineData("1", "5", "4", "0")]
    [InlineData("1", "5", "5", "0")]
    // Values the rules never give pay nothing.
    [InlineData("3", "9", "1", "0")]
    [InlineData("3", "9", "3", "0")]
    public void Each_bet_code_pays_on_its_own_result_only(string winning, string rule, string bet, string returned)
    {
        // Built without cards, so pairs of values that no real hand could give, such as "3" with
        // "9", can be tested too.
        var outcome = new TimedOutcome([], new Dictionary<string, string> { ["winning"] = winning, ["winning_rule"] = rule });

        Assert.Equal(decimal.Parse(returned, System.Globalization.CultureInfo.InvariantCulture), Rules.Returned(bet, 10m, outcome));
    }

    [Fact]
    public void Deals_three_distinct_deck_cards_judged_by_the_rules_and_the_same_for_the_same_seed()
    {
        for (var seed = 0; seed < 500; seed++)
        {
            var outcome = Rules.Deal(new Random(seed));

            Assert.Equal(3, outcome.Cards.Distinct().Count());
            Assert.All(outcome.Cards, c => Assert.Contains(c, RedBlackRules.Deck));
            Assert.Equal(RedBlackRules.ColourOf(outcome.Cards), outcome.Winning);
            Assert.Equal(RedBlackRules.RuleOf(outcome.Cards), outcome.Field("winning_rule"));
            // A second Random with the same seed must give the same cards in the same order.
            Assert.Equal(outcome.Cards, Rules.Deal(new Random(seed)).Cards);
        }
        Assert.Equal(52, RedBlackRules.Deck.Distinct().Count());
    }

    /// <summary>
    /// Cards are trimmed and put in upper case. A named value overrides the judged one and the
    /// other is still judged: winning "2" on a red hand gives "2" with rule "5". Cards that are no
    /// real hand need both values named, so XX_1 with only a winner is refused.
    /// </summary>
    [Theory]
    // cards, winning, winning_rule, accepted, cards dealt, winning, rule
    [InlineData("rp_q, rp_k ,RP_A", "", "", true, "RP_Q,RP_K,RP_A", "1", "5")]
    [InlineData("RP_Q,RP_K,RP_A", "2", "", true, "RP_Q,RP_K,RP_A", "2", "5")]
    [InlineData("XX_1,RP_A,BL_2", "1", "9", true, "XX_1,RP_A,BL_2", "1", "9")]
    [InlineData("RP_A,BL_2", "2", "1", true, "RP_A,BL_2", "2", "1")]
    [InlineData("XX_1,RP_A,BL_2", "1", "", false, "", "", "")]
    [InlineData("RP_A,RP_A,BL_2", "", "", false, "", "", "")]
    [InlineData("RP_A,BL_2,BL_3", "one two", "", false, "", "", "")]
    public void A_scripted_round_takes_given_values_and_judges_only_a_real_hand(
        string cards, string winning, string rule, bool accepted, string dealt, string expectedWinning, string expectedRule)
    {
        var outcome = Rules.Script(new Dictionary<string, string> { ["cards"] = cards, ["winning"] = winning, ["winning_rule"] = rule }, out var reason);

        Assert.Equal(accepted, outcome is not null);
        if (outcome is null)
        {
            Assert.NotEmpty(reason);
            // Refused rows have empty expectations, so there is nothing further to compare.
            return;
        }
        Assert.Equal(dealt.Split(','), outcome.Cards);
        Assert.Equal(expectedWinning, outcome.Winning);
        Assert.Equal(expectedRule, outcome.Field("winning_rule"));
    }
}
