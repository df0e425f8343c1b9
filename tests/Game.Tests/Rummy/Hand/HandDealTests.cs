/*
 * Checks how a dealt hand is sorted, spaced, marked and labelled. The first test activates the
 * hand itself to watch the deal run; the others call rig.Deal and look at the finished result.
 * rig.Groups gives the cards by their own names with " | " between groups, and positions are in
 * world units.
 */
using Casino.Engine.Ui;
using Casino.Game.Rummy.Hand;

namespace Casino.Game.Tests.Rummy.Hand;

public sealed class HandDealTests
{
    [Fact]
    public void A_deal_sorts_into_suit_groups_shows_the_wild_card_and_marks_every_joker()
    {
        using var rig = new HandRig();
        // The cards and the wild card are set before the hand is activated, because activating it
        // starts the deal.
        rig.Session.Dealt.AddRange(HandRig.MixedDeal);
        rig.Session.joker = "RS_7";
        rig.Host.Invoke(() => rig.Hand.Node.SetActive(true));
        var hand = rig.Hand;
        // face down from the spawn point while dealing
        Assert.True(rig.Host.RunUntil(() => hand.spawnedCards.Count == 13, 5));
        Assert.All(hand.spawnedCards, c => Assert.Equal("Card_Back", c.GetComponent<SpriteRenderer>()!.Sprite!.Name));
        Assert.False(hand.canplay);
        // canplay turns true when the deal is done; the extra half second lets the cards settle
        // before positions are read.
        Assert.True(rig.Host.RunUntil(() => hand.canplay, 10));
        rig.Host.StepSeconds(0.5f);

        // Cards rise by rank inside a group, with j, q and k above 10. The printed joker has no
        // suit and makes a group of its own at the end.
        Assert.Equal("rp_3 rp_4 rp_5 | bl_9 bl_10 bl_j | rs_2 rs_4 rs_7 | bp_2 bp_q bp_k | jkr1", rig.Groups);
        Assert.Equal(13, hand.spawnedCards.Count);
        // the wild card lies at its place, marked, untouchable
        Assert.NotNull(hand.wildcard);
        Assert.Equal("rs_7", hand.wildcard!.Name);
        Assert.Equal(7, hand.wildcardrank);
        Assert.Equal(hand.wildcardlocation.LocalPosition, hand.wildcard.LocalPosition);
        Assert.False(hand.wildcard.GetComponent<BoxCollider2D>()!.Enabled);
        Assert.NotNull(hand.wildcard.FindChild("JokerMarker"));
        // every 7 and the printed joker read "joker" and carry the marker; their own names stay
        foreach (var own in new[] { "rs_7", "jkr1" })
        {
            var card = rig.CardNamed(own);
            Assert.Equal("joker", card.Name);
            Assert.NotNull(card.FindChild("JokerMarker"));
        }
        Assert.Equal("rp_3", rig.CardNamed("rp_3").Name);
        Assert.Null(rig.CardNamed("rp_3").FindChild("JokerMarker"));

        // slots step by half a card; every group boundary opens one more card's width
        var xs = hand.spawnedCards.Select(c => c.LocalPosition.X).ToArray();
        // Thirteen cards give twelve steps. A step is 0.5 inside a group and 0.5 + 1.0 = 1.5 where
        // a group ends, after cards 3, 6, 9 and 12. Rounding hides float error.
        var steps = xs.Zip(xs.Skip(1), (a, b) => MathF.Round(b - a, 3)).ToArray();
        Assert.Equal([0.5f, 0.5f, 1.5f, 0.5f, 0.5f, 1.5f, 0.5f, 0.5f, 1.5f, 0.5f, 0.5f, 1.5f], steps);
        // drawn left to right; faces up
        Assert.Equal(Enumerable.Range(1, 13), hand.spawnedCards.Select(c => c.GetComponent<SpriteRenderer>()!.SortingOrder));
        Assert.All(hand.spawnedCards, c => Assert.Equal(c.GetComponent<Card>()!.name, c.GetComponent<SpriteRenderer>()!.Sprite!.Name));
        Assert.True(rig.Parts.DropButton.Node.ActiveSelf);
    }

    [Fact]
    public void Panels_label_each_group_and_the_ticks_follow_the_evaluation()
    {
        using var rig = new HandRig();
        rig.Deal(HandRig.MixedDeal);
        var hand = rig.Hand;

        var shown = hand.textcavas.Where(p => p.Node.ActiveSelf).ToList();
        Assert.Equal(5, shown.Count);
        // pure + impure: the hand could be declared, so valid groups lose their points
        Assert.Equal(["Pure Sequence", "Pure Sequence", "Impure Sequence", "Invalid (22)", "Invalid (0)"], shown.Select(p => p.Label));
        // The third group, rs_2 rs_4 rs_7, is valid because the wild rs_7 stands for rs_3. The
        // fourth costs 2 + 10 + 10 = 22 points, and a lone printed joker costs 0.
        Assert.Equal([true, true, true, false, false], shown.Select(p => p.active));
        Assert.True(hand.puresequecetick!.ActiveSelf);
        Assert.True(hand.sequencetick!.ActiveSelf);
        Assert.False(hand.scoretick!.ActiveSelf);
        // Three valid groups of three cards each.
        Assert.Equal(9, hand.numofmatchcards);

        // each panel spans its group's cards, under them
        var first = shown[0];
        var cards = hand.list1;
        // Panels are sized in canvas units and cards in world units, so the width is divided by
        // this factor before comparing.
        float u = rig.Parts.Camera.UnitsPerWorldUnit;
        var width = first.Node.Rect!.SizeDelta.X / u;
        // Card positions are centres, so half a card sticks out at either end and one full card
        // width is added.
        Assert.Equal(cards[^1].LocalPosition.X - cards[0].LocalPosition.X + RummyHand.CardSize.X, width, 2);
        var centre = rig.Parts.Camera.CanvasToWorld(first.Node.Rect.AnchoredPosition);
        Assert.Equal((cards[0].LocalPosition.X + cards[^1].LocalPosition.X) / 2, centre.X, 2);
        Assert.Equal(RummyHand.PanelHeight, centre.Y, 2);
    }

    [Fact]
    public void A_hand_without_a_suit_compacts_and_names_without_a_picture_are_skipped()
    {
        using var rig = new HandRig(RummyVariant.Pool);
        // Eight names, one without a picture, leave seven cards. The two bp_4 stay two separate
        // cards.
        rig.Deal("rp_2 rs_9 rp_k bp_4 rs_3 nosuchcard rp_7 bp_4");
        Assert.Equal("rp_2 rp_7 rp_k | rs_3 rs_9 | bp_4 bp_4", rig.Groups);
        // Index 3 is rs_3, the first card after the three rp cards: three slot steps plus one
        // group gap from the first slot.
        var xs = rig.Hand.spawnedCards.Select(c => c.LocalPosition.X).ToArray();
        // rs is the second group: one gap, none for the missing bl
        Assert.Equal(RummyHandLayout.FirstSlotX + 3 * RummyHandLayout.SlotStep + RummyHand.GroupGap, xs[3], 3);
    }

    [Fact]
    public void A_second_card_list_never_overflows_the_row()
    {
        using var rig = new HandRig(RummyVariant.Deal);
        // Offers 26 cards; the hand stops at SlotCount and reports no error.
        rig.Deal(HandRig.MixedDeal.Concat(HandRig.MixedDeal));
        Assert.Equal(RummyHand.SlotCount, rig.Hand.spawnedCards.Count);
        Assert.DoesNotContain(rig.Game.Errors, _ => true);
    }
}
