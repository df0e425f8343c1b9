/*
 * Checks a game that deals cards in turn to two piles until one has the joker's rank. Rules.Deal
 * is run over many seeds and its results are held against the dealing rules, while Rules.Returned
 * and Rules.Script are fed fixed values. The result "0" stands for the pile that gets the first
 * card and "1" for the other, and the payout and script tests rely on the same two codes.
 */
using Casino.Sandbox.Timed;

namespace Casino.Sandbox.Tests.Timed;

public sealed class AndarBaharRulesTests
{
    private static readonly AndarBaharRules Rules = (AndarBaharRules)AndarBaharRules.Game.Rules;

    [Fact]
    public void Every_deal_runs_alternately_until_the_jokers_rank_and_fits_the_tables_places()
    {
        var lengths = new HashSet<int>();
        for (var seed = 0; seed < 2000; seed++)
        {
            var outcome = Rules.Deal(new Random(seed));
            var joker = outcome.Field("main_card");
            var cards = outcome.Cards;

            Assert.Contains(joker, AndarBaharRules.Deck);
            Assert.InRange(cards.Count, 1, AndarBaharRules.MaxDeal);
            Assert.All(cards, c => Assert.Contains(c, AndarBaharRules.Deck));
            // The joker is out of the deck once shown, so it must differ from the dealt cards as
            // these differ from each other.
            Assert.Equal(cards.Count + 1, cards.Append(joker).Distinct().Count());
            // Only the last card matches, and the pile it fell on wins.
            Assert.Equal(AndarBaharRules.RankOf(joker), AndarBaharRules.RankOf(cards[^1]));
            Assert.DoesNotContain(cards.SkipLast(1), c => AndarBaharRules.RankOf(c) == AndarBaharRules.RankOf(joker));
            // The first card falls on pile 0 and the piles alternate, so an odd count ends there:
            // 3 cards go 0, 1, 0.
            Assert.Equal(cards.Count % 2 == 1 ? "0" : "1", outcome.Winning);
            lengths.Add(cards.Count);
        }
        // Both piles win, by short and long deals alike.
        Assert.Contains(1, lengths);
        Assert.Contains(2, lengths);
        // The longest deal is rare, which is why the loop needs so many seeds; with far fewer this
        // line could fail although the rules are right.
        Assert.Contains(AndarBaharRules.MaxDeal, lengths);
        // Outcomes are compared by the contents of their cards and fields, so two separate objects
        // from seed 7 count as equal.
        Assert.Equal(Rules.Deal(new Random(7)), Rules.Deal(new Random(7)), (a, b) => a.Cards.SequenceEqual(b.Cards) && a.Fields.SequenceEqual(b.Fields));
    }

    [Theory]
    // winning, bet, what 10 brings back
    [InlineData("0", "0", "19")]
    [InlineData("0", "1", "0")]
    [InlineData("1", "1", "20")]
    [InlineData("1", "0", "0")]
    [InlineData("2", "0", "0")]
    [InlineData("0", "2", "0")]
    public void Each_pile_pays_only_when_it_takes_the_match(string winning, string bet, string returned)
    {
        // No cards are needed, because the payout reads the result alone. Pile 0 brings back 1.9
        // times the stake and pile 1 twice; an unknown result or bet code brings back 0.
        var outcome = new TimedOutcome([], new Dictionary<string, string> { ["winning"] = winning });

        Assert.Equal(decimal.Parse(returned, System.Globalization.CultureInfo.InvariantCulture), Rules.Returned(bet, 10m, outcome));
    }

    [Theory]
    // cards, winning given, winning made (null: refused)
    [InlineData("bl3,rs4,BPK", "", "0")]
    [InlineData("BL3,RS4", "", "1")]
    [InlineData("BL3", "1", "1")]
    [InlineData("", "", null)]
    [InlineData("BL3,RS4,BL5,RS6,BL7,RS8,BL9,RS10,BLJ,RSQ,BLK,RSA,BL2,RS3,BL4,RS5,BL6,RS7", "", null)]
    [InlineData("BL3,THISCARDTEXTISFARTOOLONG", "", null)]
    public void A_script_deals_its_cards_and_names_the_pile_of_the_last_unless_told(string cards, string winning, string? made)
    {
        // A result that is given beats the count: BL3 alone would make "0", yet with "1" given it
        // stays "1". An empty one is worked out from the number of cards. No cards, eighteen cards
        // or an overlong card text are refused.
        var outcome = Rules.Script(new Dictionary<string, string> { ["cards"] = cards, ["winning"] = winning }, out var reason);

        if (made is null)
        {
            Assert.Null(outcome);
            Assert.NotEmpty(reason);
            return;
        }
        Assert.Equal(made, outcome!.Winning);
        Assert.Equal(cards.ToUpperInvariant().Split(','), outcome.Cards);
    }
}
