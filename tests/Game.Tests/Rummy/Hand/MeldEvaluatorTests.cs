/*
 * Checks how MeldEvaluator classifies, scores and counts the groups of a rummy hand. Two data
 * tables drive the theories: one puts a single group through each variant, the other puts a whole
 * hand through and checks the totals and whether it may be declared. The remaining tests keep one
 * evaluator across calls, to show that its ticks follow the latest hand and that repeated calls
 * allocate nothing, and check that a seventh group is refused. Hands are written as text, with
 * cards parted by spaces and groups by bars, and Parse turns them into lists.
 */
using Casino.Game.Rummy.Hand;

namespace Casino.Game.Tests.Rummy.Hand;

public class MeldEvaluatorTests
{
    // 0 is the wild rank when the wild card is a printed joker: then only "jkr1"/"jkr2" are jokers
    private const int PrintedJokerWild = 0;

    /// <summary>
    /// The expected kinds, labels and counts carry no variant column, so each row must hold for all
    /// three. A rule that differs by variant would need its own rows.
    /// </summary>
    private static readonly RummyVariant[] Variants = [RummyVariant.Point, RummyVariant.Pool, RummyVariant.Deal];

    /// <summary>
    /// Columns are the cards, the wild rank, the expected kind and the exact label; a valid label
    /// has no space before its points, "Invalid (n)" has one. Points add up the cards that are not
    /// jokers: bl_a to bl_7 gives 10+2+3+4+5+6+7 = 37. Wild-rank cards score nothing even where
    /// they keep a run pure, so rp_5 rp_6 rp_7 with wild 6 gives 5+7 = 12. In rs_9 rs_10 rs_a with
    /// three jokers, the jokers stand for jack, queen and king, and the score is 9+10+10 = 29.
    /// </summary>
    public static TheoryData<string, int, MeldKind, string> Groups() => new()
    {
        // ace low, ace high, and a long run from the ace
        { "rp_a rp_2 rp_3", PrintedJokerWild, MeldKind.PureSequence, "Pure Sequence(15)" },
        { "rp_q rp_k rp_a", PrintedJokerWild, MeldKind.PureSequence, "Pure Sequence(30)" },
        { "bl_a bl_2 bl_3 bl_4 bl_5 bl_6 bl_7", PrintedJokerWild, MeldKind.PureSequence, "Pure Sequence(37)" },
        { "bl_a bl_2 bl_3 bl_4 bl_5 bl_6", PrintedJokerWild, MeldKind.PureSequence, "Pure Sequence(30)" },
        { "RP_A Rp_2 rP_3", PrintedJokerWild, MeldKind.PureSequence, "Pure Sequence(15)" },
        // never round the corner
        { "rp_k rp_a rp_2", PrintedJokerWild, MeldKind.Invalid, "Invalid (22)" },
        { "rp_k rp_a rp_2 jkr1", PrintedJokerWild, MeldKind.Invalid, "Invalid (22)" },
        // gaps filled by jokers, the ace low or high
        { "rs_a rs_3 jkr1", PrintedJokerWild, MeldKind.ImpureSequence, "Impure Sequence(13)" },
        { "rs_q rs_a jkr1", PrintedJokerWild, MeldKind.ImpureSequence, "Impure Sequence(20)" },
        { "rs_9 rs_a jkr1", PrintedJokerWild, MeldKind.Invalid, "Invalid (19)" },
        { "rs_9 rs_10 rs_a jkr1 jkr2 bp_5", 5, MeldKind.ImpureSequence, "Impure Sequence(29)" },
        { "rs_a rs_2 rs_3 rs_7 jkr1 jkr2 bl_5", 5, MeldKind.ImpureSequence, "Impure Sequence(22)" },
        { "rs_a rs_2 rs_3 rs_8 jkr1 jkr2 bl_5", 5, MeldKind.Invalid, "Invalid (23)" },
        // wild-rank cards: in their own suit and place they keep the run pure
        { "rp_5 rp_6 rp_7", 6, MeldKind.PureSequence, "Pure Sequence(12)" },
        { "rp_4 rp_5 rp_6 rp_7", 7, MeldKind.PureSequence, "Pure Sequence(15)" },
        { "rp_6 rp_7 rp_8 rp_9", 7, MeldKind.PureSequence, "Pure Sequence(23)" },
        { "rp_5 bl_6 rp_7", 6, MeldKind.ImpureSequence, "Impure Sequence(12)" },
        { "rp_5 bl_6 rp_7", PrintedJokerWild, MeldKind.Invalid, "Invalid (18)" },
        { "rp_4 rp_5 rp_6 jkr1", PrintedJokerWild, MeldKind.ImpureSequence, "Impure Sequence(15)" },
        { "rp_5 rp_6 jkr1 jkr2", PrintedJokerWild, MeldKind.ImpureSequence, "Impure Sequence(11)" },
        { "rp_5 jkr1 bl_9", 9, MeldKind.ImpureSequence, "Impure Sequence(5)" },
        { "jkr1 jkr2 bl_6", 6, MeldKind.Invalid, "Invalid (0)" },
        { "rp_5 rp_6", PrintedJokerWild, MeldKind.Invalid, "Invalid (11)" },
        { "rp_5 rp_7 rp_6 rp_5", PrintedJokerWild, MeldKind.Invalid, "Invalid (23)" },
        // sets: every suit once, a joker counting as one more suit
        { "rp_8 bl_8 rs_8", PrintedJokerWild, MeldKind.Set, "Set(24)" },
        { "rp_8 bl_8 rs_8 bp_8 jkr1", PrintedJokerWild, MeldKind.Set, "Set(32)" },
        { "rp_8 bl_8 rs_3", 3, MeldKind.Set, "Set(16)" },
        { "rp_8 rp_8 bl_8", PrintedJokerWild, MeldKind.Invalid, "Invalid (24)" },
        { "rp_8 bl_8 jkr1 jkr2", PrintedJokerWild, MeldKind.Invalid, "Invalid (16)" },
        { "rp_8 bl_8", PrintedJokerWild, MeldKind.Invalid, "Invalid (16)" },
        { "rp_8 bl_8 rs_9", PrintedJokerWild, MeldKind.Invalid, "Invalid (25)" },
        // points: ace 10, court cards 10, a joker nothing
        { "rp_a bl_k rs_5 jkr1", PrintedJokerWild, MeldKind.Invalid, "Invalid (25)" },
        { "rp_k bl_q rs_j bp_9 bl_2", PrintedJokerWild, MeldKind.Invalid, "Invalid (41)" },
    };

    [Theory]
    [MemberData(nameof(Groups))]
    public void Each_group_is_labelled_with_its_kind_and_points_in_every_variant(string cards, int wildRank, MeldKind kind, string label)
    {
        // The number of names is also the expected card count, so each row must part its cards
        // with exactly one space.
        var names = cards.Split(' ');
        foreach (var variant in Variants)
        {
            // alone in the hand, a valid group never makes the hand declarable, so its label keeps its points
            var result = new MeldEvaluator().Evaluate([names], wildRank, variant);
            // Only one group is passed in, so its result sits in the first slot.
            var group = result.Groups[0];
            // The variant is paired with the value on both sides, so a failure inside the loop
            // shows which variant broke.
            Assert.Equal((variant, kind), (variant, group.Kind));
            Assert.Equal((variant, label), (variant, group.Label));
            Assert.Equal(names.Length, group.Cards);
            // Cards of a valid group count in full, jokers included, while an invalid group adds
            // none: rs_a rs_3 jkr1 counts 3 and rp_8 bl_8 counts 0.
            Assert.Equal(kind == MeldKind.Invalid ? 0 : names.Length, result.numofmatchcards);
            Assert.False(result.isValid);
        }
    }

    /// <summary>
    /// Columns are the hand, whether it is declarable, the labels of all six slots, the valid
    /// groups, the cards in them and the groups that hold cards. In the first row three valid
    /// groups of three cards give 3 and 9, and the invalid fourth raises the last count to 4. Its
    /// label keeps its points, 10+2+5 = 17, although the valid labels drop theirs.
    /// </summary>
    public static TheoryData<string, bool, string, int, int, int> Hands() => new()
    {
        // pure + impure declares whatever else is held: valid labels lose their points
        { "rp_a rp_2 rp_3 | rs_q rs_a jkr1 | rp_8 bl_8 rs_8 | rp_k bl_2 rs_5", true,
          "Pure Sequence|Impure Sequence|Set|Invalid (17)|Invalid (0)|Invalid (0)", 3, 9, 4 },
        { "rp_a rp_2 rp_3 | bl_9 bl_10 bl_j", true, "Pure Sequence|Pure Sequence|Invalid (0)|Invalid (0)|Invalid (0)|Invalid (0)", 2, 6, 2 },
        // one pure sequence, a set and the rest invalid: not declarable, points stay
        { "rp_a rp_2 rp_3 | rp_8 bl_8 rs_8 | rp_k bl_2 rs_5 bp_9", false,
          "Pure Sequence(15)|Set(24)|Invalid (26)|Invalid (0)|Invalid (0)|Invalid (0)", 2, 6, 3 },
        // impure sequences alone never declare
        { "rs_q rs_a jkr1 | rp_5 rp_6 jkr2", false,
          "Impure Sequence(20)|Impure Sequence(11)|Invalid (0)|Invalid (0)|Invalid (0)|Invalid (0)", 2, 6, 2 },
    };

    [Theory]
    [MemberData(nameof(Hands))]
    public void The_hand_is_declarable_with_two_pure_or_one_pure_and_one_impure_sequence(
        string hand, bool declarable, string labels, int valid, int validCards, int nonEmpty)
    {
        // The hand is parsed once and the same lists go to every variant, so an evaluation that
        // changed its input would disturb the next one.
        var groups = Parse(hand);
        foreach (var variant in Variants)
        {
            var result = new MeldEvaluator().Evaluate(groups, PrintedJokerWild, variant);
            // Slots beyond the groups passed in are read too and must say "Invalid (0)", which is
            // why each expected text lists six labels.
            var got = new string[MeldEvaluation.GroupCount];
            for (int k = 0; k < got.Length; k++) got[k] = result.Groups[k].Label;
            Assert.Equal((variant, labels), (variant, string.Join('|', got)));
            Assert.Equal((variant, declarable, valid, validCards, nonEmpty),
                (variant, result.isValid, result.numofmatch, result.numofmatchcards, result.numoflist));
            // The score tick asks only that every group holding cards is valid, which is not the
            // same as being declarable. The first hand may be declared but has 3 valid groups of
            // 4, so no tick; the last has 2 of 2 and gets the tick though it may not be declared.
            Assert.Equal(valid == nonEmpty, result.ScoreTick);
        }
    }

    [Fact]
    public void The_ticks_follow_the_latest_evaluation_so_a_broken_sequence_turns_its_tick_off()
    {
        // One evaluator serves all three hands on purpose: a fresh one for each would hide a tick
        // or count left over from the previous call.
        var evaluator = new MeldEvaluator();
        // The last two numbers expected here are zero-based group positions: the pure run is group
        // 0 and the impure run group 1. The pair of bl_4 is invalid, which keeps the score tick
        // off.
        var melded = evaluator.Evaluate(Parse("rp_a rp_2 rp_3 | rs_q rs_a jkr1 | bl_4 bl_4"), PrintedJokerWild, RummyVariant.Point);
        Assert.Equal((true, true, false, 1, 1, 0, 1), (melded.PureSequenceTick, melded.SequenceTick, melded.ScoreTick,
            melded.numberofpuresequence, melded.numberofimpuresequence, melded.puresequenceint, melded.sequencelist));

        // the joker leaves the impure run and the pure run loses its three
        var broken = evaluator.Evaluate(Parse("rp_a rp_2 | rs_q rs_a | bl_4 bl_4 rp_3 jkr1"), PrintedJokerWild, RummyVariant.Point);
        // With no run left, the counts fall back to 0 and both positions to -1, so position 0
        // can't be mistaken for "none".
        Assert.Equal((false, false, false, 0, 0, -1, -1), (broken.PureSequenceTick, broken.SequenceTick, broken.ScoreTick,
            broken.numberofpuresequence, broken.numberofimpuresequence, broken.puresequenceint, broken.sequencelist));

        // Both runs are pure here, and the sequence tick stays off: it answers to impure runs and
        // isn't lit by a second pure one.
        var whole = evaluator.Evaluate(Parse("rp_a rp_2 rp_3 | rs_q rs_k rs_a"), PrintedJokerWild, RummyVariant.Point);
        Assert.Equal((true, false, true, 2, 6), (whole.PureSequenceTick, whole.SequenceTick, whole.ScoreTick, whole.numofmatch, whole.numofmatchcards));
    }

    [Fact]
    public void More_than_six_groups_are_refused()
    {
        // Each group holds one card, so the number of groups, one above the limit, is what must
        // cause the refusal.
        var seven = Parse("rp_a | rp_2 | rp_3 | rp_4 | rp_5 | rp_6 | rp_7");
        Assert.Throws<ArgumentException>(() => new MeldEvaluator().Evaluate(seven, PrintedJokerWild, RummyVariant.Deal));
    }

    [Fact]
    public void A_warm_evaluation_allocates_nothing()
    {
        // two 14-card hands in six groups, evaluated in turn so every label changes on each call
        var declarable = Parse("rp_a rp_2 rp_3 | rs_q rs_a jkr1 | bl_8 rp_8 rs_8 | bp_4 bp_5 bp_6 bp_7 | bl_k | rs_2");
        var messy = Parse("rp_a rp_2 | rs_q rs_9 jkr1 rs_2 | bl_8 rp_8 rp_8 | bp_4 bp_6 bp_7 | bl_k rs_k jkr2 | bp_5");
        var evaluator = new MeldEvaluator();
        int checksum = 0;
        // These rounds come before the measurement so that one-time costs, such as buffers or
        // labels built on first use, aren't counted. Their results still go into the checksum.
        for (int i = 0; i < 100; i++) checksum += Run();

        // The counter covers the current thread only, so Run has to do its work synchronously on
        // this thread for the difference to mean anything.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10_000; i++) checksum += Run();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The limit is exactly zero: one small object per call would already show up as at least
        // 20,000 allocations over the 10,000 rounds.
        Assert.Equal(0, allocated);
        // four valid groups in the first hand (the wild 2 keeps A-2-3 pure), two in the second
        Assert.Equal(10_100 * (4 + 2), checksum);

        // Evaluates both hands and returns their valid groups, 4 + 2 = 6. The numbers are read at
        // once, before the next call on the shared evaluator can replace the result.
        int Run()
        {
            int a = evaluator.Evaluate(declarable, 2, RummyVariant.Pool).numofmatch;
            int b = evaluator.Evaluate(messy, 2, RummyVariant.Pool).numofmatch;
            return a + b;
        }
    }

    /// <summary>
    /// Splits on bars first and then on spaces: "rp_a rp_2 | bl_k" becomes two groups, of two cards
    /// and one. An empty stretch between bars gives an empty group, not a missing one, so later
    /// groups keep their positions.
    /// </summary>
    private static IReadOnlyList<string>[] Parse(string hand)
    {
        var groups = hand.Split('|', StringSplitOptions.TrimEntries);
        var result = new IReadOnlyList<string>[groups.Length];
        for (int k = 0; k < groups.Length; k++) result[k] = groups[k].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return result;
    }
}
