/*
 * Checks the rules of a game that sets a main card against one card for andar and one for bahar.
 * Fixed cards go in through Rules.Script, and the texts made from them are compared with the
 * expected ones; Rules.Returned then shows what a stake brings back on such an outcome. Random
 * deals are checked for their form only, since their cards are not known beforehand. The tests
 * share one Rules instance, taken from the game's own definition.
 */
using Casino.Sandbox.Timed;

namespace Casino.Sandbox.Tests.Timed;

public sealed class AndarBaharPlusRulesTests
{
    private static readonly AndarBaharPlusRules Rules = (AndarBaharPlusRules)AndarBaharPlusRules.Game.Rules;

    [Theory]
    // main, andar, bahar, winning, red/black, shape, rank, group
    [InlineData("BL10", "RS4", "RP10", "bahar-btn", "red-cards", "heart", "10", "8tok")] // neither black: the higher rank
    [InlineData("BL10", "BP2", "RP10", "anadr-btn", "red-cards", "heart", "10", "8tok")] // only andar's is black
    [InlineData("RP2", "RS9", "BLA", "anadr-btn", "black-cards", "spade", "a", "ato6")]
    [InlineData("RP2", "BL9", "BPA", "bahar-btn", "black-cards", "club", "a", "ato6")] // both black: the ace is high
    [InlineData("BP3", "BL7", "RS7", "anadr-btn", "red-cards", "diamond", "7", "7ranks")]
    [InlineData("BP3", "RS7", "RP7", "anadr-btn", "red-cards", "heart", "7", "7ranks")] // a tie goes to andar
    public void The_cards_make_the_five_winning_texts(string main, string andar, string bahar, string winning, string colour, string shape, string rank, string group)
    {
        var outcome = Rules.Script(new Dictionary<string, string> { ["main_card"] = main, ["cards"] = andar + "," + bahar }, out _)!;

        Assert.Equal([andar, bahar], outcome.Cards);
        Assert.Equal((winning, colour, shape, rank, group),
            (outcome.Winning, outcome.Field("winning_red_black"), outcome.Field("winning_shape"), outcome.Field("winning_ak"), outcome.Field("winning_up_down")));
        Assert.Equal(main, outcome.Field("main_card"));
    }

    [Theory]
    // bet code, what 10 brings back on BL10 / RS4 / RP10 (bahar, red, heart, 10, 8-K)
    [InlineData("1", "20")]
    [InlineData("0", "0")]
    [InlineData("15", "20")]
    [InlineData("16", "0")]
    [InlineData("17", "40")]
    [InlineData("18", "0")]
    [InlineData("10", "120")]
    [InlineData("9", "0")]
    [InlineData("14", "0")]
    [InlineData("23", "20")]
    [InlineData("22", "0")]
    [InlineData("21", "0")]
    public void Every_side_bet_pays_on_its_own_text(string bet, string returned)
    {
        // RP10 is a heart of rank 10, so 10 on code 17 brings back 40 and on code 10 brings back
        // 120. A code whose text did not come returns 0, not the stake.
        var outcome = Rules.Script(new Dictionary<string, string> { ["main_card"] = "BL10", ["cards"] = "RS4,RP10" }, out _)!;

        Assert.Contains(bet, Rules.BetCodes);
        Assert.Equal(decimal.Parse(returned, System.Globalization.CultureInfo.InvariantCulture), Rules.Returned(bet, 10m, outcome));
    }

    [Fact]
    public void Deals_three_distinct_cards_and_refuses_scripts_that_are_not()
    {
        for (var seed = 0; seed < 300; seed++)
        {
            var outcome = Rules.Deal(new Random(seed));
            Assert.Equal(2, outcome.Cards.Count);
            Assert.Equal(3, outcome.Cards.Append(outcome.Field("main_card")).Distinct().Count());
            // The rank text is what follows the two suit letters, in lower case: RP10 gives 10 and
            // BLA gives a.
            Assert.Equal(outcome.Cards[^1][2..].ToLowerInvariant(), outcome.Field("winning_ak"));
        }
        Assert.Equal(24, Rules.BetCodes.Count);
        // Refused in turn: one card too few, the main card dealt a second time, a card text that
        // does not exist, one card too many.
        foreach (var (main, cards) in new[] { ("BL10", "RS4"), ("BL10", "RS4,BL10"), ("XX1", "RS4,RP10"), ("BL10", "RS4,RP10,BP2") })
            Assert.Null(Rules.Script(new Dictionary<string, string> { ["main_card"] = main, ["cards"] = cards }, out _));
    }
}
