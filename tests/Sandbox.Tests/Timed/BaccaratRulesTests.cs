/*
 * Checks the drawing rules, the payouts and the card layout of baccarat. Scripted coups arrive in
 * deal order and come back in the screen's fixed places, where an empty text fills the player's
 * third place if only the banker drew. BankerDraws is tested by itself, and Rules.Returned is
 * given outcomes built by hand. Random deals are judged by adding up the places again with Total
 * and comparing the sums with the result.
 */
using System.Globalization;
using Casino.Sandbox.Timed;

namespace Casino.Sandbox.Tests.Timed;

public sealed class BaccaratRulesTests
{
    private static readonly BaccaratRules Rules = (BaccaratRules)BaccaratRules.Game.Rules;

    /// <summary>
    /// Totals keep only their last digit. In the fourth row the player has 2 + 3 = 5 and draws an
    /// 8, which makes 13 and so 3; the banker's king and 3 also make 3, hence the tie "2".
    /// </summary>
    [Theory]
    // cards in deal order; the screen's places (player 1, banker 1, player 2, banker 2, player 3, banker 3); winning; pairs
    [InlineData("RP_4,BP_5,BL_4,RS_4", "RP_4,BP_5,BL_4,RS_4", "1", "1", "0")] // naturals: 8 against 9, nobody draws
    [InlineData("RP_8,RS_8,BL_K,BP_10", "RP_8,RS_8,BL_K,BP_10", "2", "0", "0")] // two natural eights tie
    [InlineData("RP_3,BP_2,BL_3,RS_2,BL_5", "RP_3,BP_2,BL_3,RS_2,,BL_5", "1", "1", "1")] // player stands on 6, banker draws on 4
    [InlineData("RP_2,RS_K,BL_3,RS_3,BP_8", "RP_2,RS_K,BL_3,RS_3,BP_8", "2", "0", "0")] // banker 3 stands on the player's third 8
    [InlineData("RP_A,RS_5,BL_2,RS_J,BP_4,BL_9", "RP_A,RS_5,BL_2,RS_J,BP_4,BL_9", "0", "0", "0")] // banker 5 draws on a 4: 7 beats 4
    [InlineData("RP_K,BP_Q,BL_6,RS_7", "RP_K,BP_Q,BL_6,RS_7", "1", "0", "0")] // 6 and 7 both stand
    public void A_coup_follows_the_tableau_and_lays_its_cards_in_the_screens_places(string cards, string places, string winning, string playerPair, string bankerPair)
    {
        var outcome = Rules.Script(new Dictionary<string, string> { ["cards"] = cards }, out var reason);

        Assert.True(outcome is not null, reason);
        // Split keeps empty entries, so the double comma in the third row stands for the player's
        // missing third card and keeps the banker's card in the sixth place.
        Assert.Equal(places.Split(','), outcome.Cards);
        Assert.Equal(winning, outcome.Winning);
        Assert.Equal(playerPair, outcome.Field("player_pair"));
        Assert.Equal(bankerPair, outcome.Field("banker_pair"));
    }

    [Theory]
    [InlineData("RP_3,BP_2,BL_3,RS_2")] // the banker's 4 must draw
    [InlineData("RP_4,BP_5,BL_4,RS_4,BL_2")] // a natural draws nothing more
    [InlineData("RP_4,RP_4,BL_4,RS_4")] // one card twice
    [InlineData("RP_4,XX_5,BL_4,RS_4")] // no such card
    [InlineData("")]
    public void A_script_that_is_no_coup_is_refused_with_a_reason(string cards)
    {
        // The number of cards must be just what the drawing rules call for: a coup that stops too
        // early is refused like one that goes on too long.
        Assert.Null(Rules.Script(new Dictionary<string, string> { ["cards"] = cards }, out var reason));
        Assert.NotEmpty(reason);
    }

    /// <summary>
    /// The -1 is turned into null before the call. With no third card the banker draws on 5 and
    /// stands on 6; otherwise the player's card decides, so a banker's 3 stands against an 8 but
    /// draws against a 9.
    /// </summary>
    [Theory]
    // banker's total, player's third card (-1: the player stood), draws
    [InlineData(5, -1, true)]
    [InlineData(6, -1, false)]
    [InlineData(2, 8, true)]
    [InlineData(3, 8, false)]
    [InlineData(3, 9, true)]
    [InlineData(4, 1, false)]
    [InlineData(4, 2, true)]
    [InlineData(5, 3, false)]
    [InlineData(5, 7, true)]
    [InlineData(6, 5, false)]
    [InlineData(6, 6, true)]
    [InlineData(7, 6, false)]
    public void The_banker_draws_by_the_tableau(int banker, int playerThird, bool draws) =>
        Assert.Equal(draws, BaccaratRules.BankerDraws(banker, playerThird < 0 ? null : playerThird));

    /// <summary>
    /// Player returns 2 times the stake, banker 1.95, tie 9 and a pair 12. Pairs pay apart from the
    /// winner: the player's pair brings back 120 in a coup the banker won.
    /// </summary>
    [Theory]
    // winning, player pair, banker pair, bet, what 10 brings back
    [InlineData("0", "0", "0", "0", "20")]
    [InlineData("1", "0", "0", "1", "19.5")]
    [InlineData("0", "0", "0", "1", "0")]
    [InlineData("2", "0", "0", "2", "90")]
    [InlineData("2", "0", "0", "0", "10")] // a tie gives the sides their stakes back
    [InlineData("2", "0", "0", "1", "10")]
    [InlineData("1", "1", "0", "3", "120")]
    [InlineData("1", "1", "0", "4", "0")]
    [InlineData("0", "0", "1", "4", "120")]
    [InlineData("9", "0", "0", "7", "0")]
    public void Each_bet_pays_on_its_own_result(string winning, string playerPair, string bankerPair, string bet, string returned)
    {
        var outcome = new TimedOutcome([], new Dictionary<string, string> { ["winning"] = winning, ["player_pair"] = playerPair, ["banker_pair"] = bankerPair });

        Assert.Equal(decimal.Parse(returned, CultureInfo.InvariantCulture), Rules.Returned(bet, 10m, outcome));
    }

    [Fact]
    public void Deals_four_to_six_distinct_cards_whose_result_agrees_with_their_totals_and_the_same_for_the_same_seed()
    {
        var counts = new HashSet<int>();
        for (var seed = 0; seed < 500; seed++)
        {
            var outcome = Rules.Deal(new Random(seed));
            var cards = outcome.Cards;
            // This counts places, not cards: a coup in which only the banker drew has five cards
            // but six places. Five places mean that only the player drew.
            counts.Add(cards.Count);
            Assert.InRange(cards.Count, 4, 6);
            var dealt = cards.Where(c => c.Length > 0).ToList();
            Assert.Equal(dealt.Count, dealt.Distinct().Count());
            Assert.All(dealt, c => Assert.Contains(c, RedBlackRules.Deck));
            // Even indexes belong to the player and odd ones to the banker. The player's third
            // place is tested for text because it can be there and empty; the sixth exists only
            // when the banker has drawn.
            var player = new[] { cards[0], cards[2] }.Concat(cards.Count > 4 && cards[4].Length > 0 ? [cards[4]] : []);
            var banker = new[] { cards[1], cards[3] }.Concat(cards.Count > 5 ? [cards[5]] : []);
            int p = BaccaratRules.Total(player), b = BaccaratRules.Total(banker);
            Assert.Equal(p > b ? "0" : b > p ? "1" : "2", outcome.Winning);
            Assert.Equal(cards, Rules.Deal(new Random(seed)).Cards);
        }
        // The seeds must reach all three layouts, or the checks on the third cards would pass
        // without having seen one.
        Assert.Equal([4, 5, 6], counts.Order());
    }
}
