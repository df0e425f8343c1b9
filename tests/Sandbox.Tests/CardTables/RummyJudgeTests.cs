using Casino.Sandbox.CardTables.Rummy;

namespace Casino.Sandbox.Tests.CardTables;

public sealed class RummyJudgeTests
{
    public static TheoryData<string, string, bool, int> Hands => new()
    {
        // A pure run, an impure run with a printed joker, two sets: declarable.
        { "RP_A,RP_2,RP_3, BL_5,BL_6,JKR1, RS_9,BL_9,BP_9, RP_K,BL_K,RS_K,BP_K", "RS_4", true, 0 },
        // Ace high closes a run (Q K A); the wild-rank card (7) fills the second run's gap.
        { "BP_Q,BP_K,BP_A, RS_2,RS_3,BL_7, RP_8,BL_8,RS_8, RP_5,BL_5,RS_5,BP_5", "RP_7", true, 0 },
        // A wild-rank card played as itself keeps its run pure: RP_6 with wild rank 6.
        { "RP_5,RP_6,RP_7, BL_10,BL_J,JKR2, RS_2,BL_2,BP_2, RS_Q,BL_Q,BP_Q,RP_Q", "BL_6", true, 0 },
        // Two sets and an impure run but no pure run: every card counts (capped at 80).
        { "BL_5,BL_6,JKR1, RS_9,BL_9,BP_9, RP_K,BL_K,RS_K, RP_2,BP_4,RS_7,BP_J", "RS_3", false, 80 },
        // One pure run only: everything else counts: 9+9+9 + 10+10 + 2+4+7+10+10 = 80, capped.
        { "RP_A,RP_2,RP_3, RS_9,BL_9,BP_9, RP_K,BL_K, RS_2,BL_4,RS_7,BP_J,BL_Q", "RS_3", false, 80 },
        // Two pure runs (BL_4 joins BL_5, BL_6 and the joker) and a set: the deadwood left is 2 + 3 + 10.
        { "RP_A,RP_2,RP_3, BL_5,BL_6,JKR1, RS_9,BL_9,BP_9, RS_2,BL_4,BP_3,RS_K", "RS_8", false, 15 },
        // The same with kings wild: RS_K is a joker and the deadwood left is only RS_2.
        { "RP_A,RP_2,RP_3, BL_5,BL_6,JKR1, RS_9,BL_9,BP_9, RS_2,BL_4,BP_3,RS_K", "RS_K", false, 2 },
        // No wrap around: K A 2 is no run. One pure run (BL_4 to BL_7) alone: all 83 points but its 22 count.
        { "RP_K,RP_A,RP_2, BL_5,BL_6,BL_7, RS_9,BL_9,BP_9, RP_4,BL_4,RS_4,BP_4", "RS_3", false, 61 },
    };

    [Theory]
    [MemberData(nameof(Hands))]
    public void Judges_the_hand_by_its_cards(string cards, string wild, bool valid, int points)
    {
        var hand = cards.Split(',', StringSplitOptions.TrimEntries);
        var verdict = RummyJudge.Judge(hand, RummyCards.WildRank(wild));
        Assert.Equal(valid, verdict.Valid);
        Assert.Equal(points, verdict.Points);
        // Whatever the grouping shown, it holds exactly the hand's cards.
        Assert.Equal(hand.OrderBy(c => c), verdict.Groups.SelectMany(g => g).OrderBy(c => c));
    }

    [Fact]
    public void Two_decks_and_two_jokers_make_106_cards_each_ordinary_card_twice()
    {
        var deck = RummyCards.TwoDecks();
        Assert.Equal(106, deck.Count);
        Assert.All(deck.GroupBy(c => c), g => Assert.Equal(g.Key.StartsWith("JKR", StringComparison.Ordinal) ? 1 : 2, g.Count()));
        Assert.All(deck, c => Assert.NotNull(RummyCards.Parse(c.ToLowerInvariant())));
    }
}
