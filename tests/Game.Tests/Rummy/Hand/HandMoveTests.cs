/*
 * Covers how cards enter and leave a rummy hand: draws, discards, finishing, declaring and the
 * turn timeout, on the point, pool and deal tables. A test deals 13 cards, usually adds a
 * fourteenth with rig.Draw, then taps or drags; what the hand sends is collected in order in
 * Session.Sent. The tests play the server themselves by calling DiscardAfterONResponse or
 * MoveCardBack. Slides and timers advance as the host is stepped, so positions are read only after
 * enough time has been stepped.
 */
using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Ui;
using Casino.Game.Rummy.Hand;

namespace Casino.Game.Tests.Rummy.Hand;

public sealed class HandMoveTests
{
    // every group valid: two pure sequences and an impure one (rs_7 is the wild card)
    private const string Declarable = "rp_3 rp_4 rp_5 bl_9 bl_10 bl_j rs_2 rs_7 rs_4 bp_10 bp_j bp_q bp_k";

    // every group a sequence but none pure (bp_7 wild): 13 cards in valid groups, still not declarable
    private const string NoPureSequence = "rp_3 rp_5 rp_7 bl_9 bl_7 bl_j rs_2 rs_4 rs_7 bp_10 bp_q bp_k bp_7";

    [Fact]
    public void The_closed_deck_sends_one_draw_and_the_drawn_card_joins_the_hand()
    {
        using var rig = new HandRig();
        rig.Deal(HandRig.MixedDeal);
        rig.MyTurn();
        rig.TapPile(rig.Hand.placeholder);
        // The second tap falls while placeholderclicked is still set, so it sends nothing. The
        // flag clears after about a second, hence the 1.1 s below.
        rig.TapPile(rig.Hand.placeholder);
        Assert.Equal(["get-card"], rig.Session.Sent);
        Assert.True(rig.Hand.placeholderclicked);
        rig.Host.StepSeconds(1.1f);
        Assert.False(rig.Hand.placeholderclicked);

        // Stands for the server's answer. askedCard has to be set before the call, which takes the
        // new card's name from it; "BP_5" becomes "bp_5" in the hand.
        rig.Session.askedCard = "BP_5";
        rig.Host.Invoke(() => rig.Hand.InatntiateSingleCard(RummyHand.ClosedDeckName));
        rig.Host.StepSeconds(0.7f);
        // five groups in use: the card joins the fifth
        Assert.Equal("rp_3 rp_4 rp_5 | bl_9 bl_10 bl_j | rs_2 rs_4 rs_7 | bp_2 bp_q bp_k | jkr1 bp_5", rig.Groups);
        var drawn = rig.Hand.drawnard!;
        // Index 13 is the fourteenth place, the end of the row.
        Assert.Equal(rig.Hand.cardPositions[13].LocalPosition, drawn.LocalPosition);
        Assert.Same(drawn, rig.Hand.getcardfromserver);

        // a second draw with 14 cards only warns
        rig.Hand.getcard = true;
        rig.TapPile(rig.Hand.discardholder);
        Assert.Equal(HandVariant.Already14, rig.Parts.Warning.Value);
        Assert.Equal(["get-card"], rig.Session.Sent);
    }

    [Fact]
    public void Out_of_turn_or_during_a_declaration_a_draw_only_asks_to_wait()
    {
        using var rig = new HandRig(RummyVariant.Pool);
        rig.Deal(HandRig.MixedDeal);
        // A draw is allowed here but the turn is not ours, so the tap is refused. After MyTurn it
        // is the session's declare flag that refuses it.
        rig.Hand.getcard = true;
        rig.TapPile(rig.Hand.placeholder);
        Assert.Equal(HandVariant.PleaseWait, rig.Parts.Warning.Value);
        rig.MyTurn();
        rig.Session.declare = true;
        rig.TapPile(rig.Hand.placeholder);
        Assert.Equal(HandVariant.PleaseWait, rig.Parts.Warning.Value);
        Assert.Empty(rig.Session.Sent);
    }

    /// <summary>
    /// The rows cover a printed joker, a card of the wild rank in another suit, and the wild card
    /// itself in the server's upper-case form.
    /// </summary>
    [Theory]
    [InlineData(RummyVariant.Point, "jkr2")]
    [InlineData(RummyVariant.Pool, "bl_7")]
    [InlineData(RummyVariant.Deal, "RS_7")]
    public void A_joker_on_the_open_pile_is_refused_and_a_plain_card_is_asked_for(RummyVariant variant, string joker)
    {
        using var rig = new HandRig(variant);
        rig.Deal(HandRig.MixedDeal);
        var glows = Glows(rig);
        rig.MyTurn();
        rig.Host.Invoke(() => rig.Parts.ShowOpenCard(joker));
        rig.TapPile(rig.Hand.discardholder);
        Assert.Equal(HandVariant.JokerPick, rig.Toasts[^1]);
        Assert.Empty(rig.Session.Sent);
        // The refused tap does not use up the draw, so another card can still be taken in this
        // turn.
        Assert.True(rig.Hand.getcard);

        rig.Host.Invoke(() => rig.Parts.ShowOpenCard("bp_9"));
        rig.TapPile(rig.Hand.discardholder);
        Assert.Equal(["get-drop-card"], rig.Session.Sent);
        // the pool and deal tables move the player's glow hints from the deck to where the card goes next
        var expected = variant switch
        {
            RummyVariant.Point => (true, false, false),
            RummyVariant.Pool => (false, true, true),
            _ => (false, true, false),
        };
        // The order here is deck, finish desk, pile. The point table leaves the glows as Glows set
        // them, the pool table lights finish desk and pile, and the deal table only the finish
        // desk.
        Assert.Equal(expected, (glows.Deck.ActiveSelf, glows.Finish.ActiveSelf, glows.Pile.ActiveSelf));

        rig.Session.askedCard = "bp_9";
        rig.Host.Invoke(() => rig.Hand.InatntiateSingleCard(RummyHand.OpenPileName));
        rig.Host.StepSeconds(0.7f);
        Assert.Equal("bp_9", rig.Hand.drawnard!.GetComponent<Card>()!.name);
    }

    /// <summary>
    /// Starts with only the deck's glow on, as when a draw is due. The nodes join the scene as host
    /// work and are then handed to the hand's own fields.
    /// </summary>
    private static (Node Deck, Node Pile, Node Finish) Glows(HandRig rig)
    {
        var deck = new Node("placeholderglow");
        var pile = new Node("discardglow");
        var finish = new Node("finishdeskglow");
        pile.SetActive(false);
        finish.SetActive(false);
        rig.Host.Invoke(() =>
        {
            foreach (var n in new[] { deck, pile, finish }) rig.World.Scenes.Current.Add(n);
        });
        rig.Hand.placeholderglow = deck;
        rig.Hand.discardglow = pile;
        rig.Hand.finishdeskglow = finish;
        return (deck, pile, finish);
    }

    [Fact]
    public void An_accepted_discard_leaves_the_hand_and_a_refused_one_comes_back_with_the_message()
    {
        using var rig = new HandRig();
        rig.Deal(HandRig.MixedDeal);
        // Draw goes through a real draw, so "get-card" heads Sent and the hand holds 14 cards.
        var drawn = rig.Draw("bp_5");
        var home = drawn.LocalPosition;
        rig.DragCardTo("bp_5", rig.Canvas(rig.Hand.discardholder));
        Assert.Equal(["get-card", "drop-card BP_5"], rig.Session.Sent);
        Assert.Equal("BP_5", rig.Session.Idropped);
        // The card is hidden, not destroyed: discardCard keeps it until the server answers, since
        // a refusal has to bring it back.
        Assert.False(drawn.ActiveSelf);
        Assert.Same(drawn, rig.Hand.discardCard);

        // refused: the session slides it back and shows the server's message
        rig.Host.Invoke(() =>
        {
            // The way home was recorded when the drag began. The slide takes 0.5 s, so the test
            // waits 0.6 s before comparing positions.
            rig.Hand.MoveCardBack(rig.Hand.discardCard, rig.Hand.draggedCardOriginalPosition, 0.5f);
            rig.Hand.showtoastmessage("Not your turn");
        });
        rig.Host.StepSeconds(0.6f);
        Assert.True(drawn.ActiveSelf);
        Assert.Equal(home, drawn.LocalPosition);
        Assert.Equal(14, rig.Hand.spawnedCards.Count);
        Assert.Equal("Not your turn", rig.Toasts[^1]);

        // by the discard button, then accepted
        rig.TapCard("bp_5");
        Assert.True(rig.Parts.DiscardButton.Node.ActiveSelf);
        rig.Host.Tap("HandUi/DiscardButton");
        Assert.Equal("drop-card BP_5", rig.Session.Sent[^1]);
        // The accepted answer is what takes the card out for good: it leaves the list, its node is
        // destroyed, and uplist and the button are cleared.
        rig.Host.Invoke(() => rig.Hand.DiscardAfterONResponse(rig.Hand.discardCard, RummyHand.OpenPileName));
        rig.Host.Step(2);
        Assert.Equal(13, rig.Hand.spawnedCards.Count);
        Assert.False(drawn.IsAlive());
        Assert.Empty(rig.Hand.uplist);
        Assert.False(rig.Parts.DiscardButton.Node.ActiveSelf);
        Assert.Equal("rp_3 rp_4 rp_5 | bl_9 bl_10 bl_j | rs_2 rs_4 rs_7 | bp_2 bp_q bp_k | jkr1", rig.Groups);
        // the piles rest for 2.5 s so a second draw cannot follow at once
        Assert.False(rig.Hand.placeholder.GetComponent<BoxCollider2D>()!.Enabled);
        rig.Host.StepSeconds(2.6f);
        Assert.True(rig.Hand.placeholder.GetComponent<BoxCollider2D>()!.Enabled);
    }

    [Fact]
    public void A_discard_with_13_cards_is_refused_here()
    {
        using var rig = new HandRig();
        rig.Deal(HandRig.MixedDeal);
        // Makes it the player's turn without a draw, so the hand still holds 13 cards. The discard
        // would leave 12, and the hand refuses it before anything is sent.
        rig.Hand.ischaal = true;
        var card = rig.CardNamed("bp_k");
        var home = card.LocalPosition;
        rig.DragCardTo("bp_k", rig.Canvas(rig.Hand.discardholder));
        Assert.Equal(HandVariant.DiscardWith13, rig.Parts.Warning.Value);
        rig.Host.StepSeconds(0.6f);
        Assert.Equal(home, card.LocalPosition);
        Assert.Empty(rig.Session.Sent);
    }

    [Theory]
    [InlineData(RummyVariant.Point)]
    [InlineData(RummyVariant.Pool)]
    [InlineData(RummyVariant.Deal)]
    public void A_valid_finish_sends_the_card_then_the_declaration(RummyVariant variant)
    {
        using var rig = new HandRig(variant);
        rig.Deal(Declarable);
        // The groups hold 3 + 3 + 3 + 4 cards, with rs_7 standing for rs_3. The drawn rp_9 stays
        // outside them, so finishing with it leaves all 13 valid.
        Assert.Equal(13, rig.Hand.numofmatchcards);
        rig.Draw("rp_9");
        rig.DragCardTo("rp_9", rig.Canvas(rig.Hand.finishholder));
        Assert.True(rig.Hand.finished);
        Assert.True(rig.Parts.FinishDialog.ActiveSelf);
        Assert.Equal(rig.Hand.finishholder.LocalPosition, rig.Hand.finishdeskcard!.LocalPosition);

        rig.Host.Tap("HandUi/DeclareDialog/Yes");
        // Yes sends only the card. The declaration waits for the server to accept that card, which
        // the DiscardAfterONResponse call below plays; sent earlier, it would reach the server
        // ahead of the answer.
        Assert.Equal(["get-card", "drop-card RP_9"], rig.Session.Sent);
        Assert.True(rig.Hand.isdeclared);
        Assert.False(rig.Parts.FinishDialog.ActiveSelf);
        rig.Host.Invoke(() => rig.Hand.DiscardAfterONResponse(rig.Hand.finishdeskcard, RummyHand.FinishDeskName));
        rig.Host.Step();
        Assert.Equal(["get-card", "drop-card RP_9", "declare"], rig.Session.Sent);
    }

    [Fact]
    public void The_finish_is_withdrawn_with_no_and_a_printed_joker_cannot_finish()
    {
        using var rig = new HandRig();
        rig.Deal(Declarable);
        var drawn = rig.Draw("jkr2");
        var home = drawn.LocalPosition;
        rig.DragCardTo("jkr2", rig.Canvas(rig.Hand.finishholder));
        // No undoes the whole finish: the flag, the card on the desk, its place and its scale. The
        // same card can then be dragged to the desk again.
        rig.Host.Tap("HandUi/DeclareDialog/No");
        rig.Host.StepSeconds(0.6f);
        Assert.False(rig.Hand.finished);
        Assert.Null(rig.Hand.finishdeskcard);
        Assert.Equal(home, drawn.LocalPosition);
        Assert.Equal(Vector3.One, drawn.LocalScale);

        rig.DragCardTo("jkr2", rig.Canvas(rig.Hand.finishholder));
        rig.Host.Tap("HandUi/DeclareDialog/Yes");
        // The joker is refused only at Yes, after the dialog has opened, so Sent still holds
        // nothing but the draw.
        Assert.Equal(HandVariant.Point.JokerFinishText, rig.Toasts[^1]);
        Assert.Equal(["get-card"], rig.Session.Sent);
        rig.Host.StepSeconds(0.6f);
        Assert.Equal(home, drawn.LocalPosition);
    }

    [Theory]
    [InlineData(RummyVariant.Point)]
    [InlineData(RummyVariant.Pool)]
    [InlineData(RummyVariant.Deal)]
    public void Only_the_point_finish_dialog_offers_the_wrong_declaration_which_sends_the_card_as_confirmed_and_closes(RummyVariant variant)
    {
        using var rig = new HandRig(variant);
        rig.Deal(HandRig.MixedDeal);
        rig.Draw("rp_9");
        rig.DragCardTo("rp_9", rig.Canvas(rig.Hand.finishholder));
        Assert.True(rig.Parts.FinishDialog.ActiveSelf);
        // The pool and deal tables have neither the field nor the node, and for them the test ends
        // here.
        if (variant != RummyVariant.Point)
        {
            Assert.Null(rig.Parts.FinishWrongYes);
            Assert.Null(rig.Parts.FinishDialog.FindChild("WrongYes"));
            return;
        }
        Assert.True(rig.Host.IsVisible("HandUi/DeclareDialog/WrongYes"));
        rig.Host.Tap("HandUi/DeclareDialog/WrongYes");
        Assert.Equal(["get-card", "drop-card RP_9"], rig.Session.Sent);
        // This button sets the wrong-declaration flag along with isdeclared and leaves finished
        // false. That is why the accepted card is followed by "wrong-declare" and not "declare".
        Assert.True(rig.Hand.isdeclared && rig.Hand.wrongdecralre);
        Assert.False(rig.Hand.finished);
        Assert.False(rig.Parts.FinishDialog.ActiveSelf);
        rig.Host.Invoke(() => rig.Hand.DiscardAfterONResponse(rig.Hand.finishdeskcard, RummyHand.FinishDeskName));
        rig.Host.Step();
        Assert.Equal(["get-card", "drop-card RP_9", "wrong-declare"], rig.Session.Sent);
    }

    [Fact]
    public void On_the_point_table_an_invalid_hand_goes_out_as_a_wrong_declaration()
    {
        using var rig = new HandRig(RummyVariant.Point);
        rig.Deal(HandRig.MixedDeal);
        rig.Draw("rp_9");
        rig.DragCardTo("rp_9", rig.Canvas(rig.Hand.finishholder));
        // This is the ordinary Yes. With MixedDeal only 9 of 13 cards are in valid groups, but the
        // point table lets the card go out and declares wrongly once it is accepted.
        rig.Host.Tap("HandUi/DeclareDialog/Yes");
        Assert.Equal(["get-card", "drop-card RP_9"], rig.Session.Sent);
        rig.Host.Invoke(() => rig.Hand.DiscardAfterONResponse(rig.Hand.finishdeskcard, RummyHand.FinishDeskName));
        rig.Host.Step();
        Assert.Equal(["get-card", "drop-card RP_9", "wrong-declare"], rig.Session.Sent);
    }

    [Fact]
    public void On_the_point_table_the_finish_card_is_judged_out_of_its_group()
    {
        // bl_j finishes out of bl_9 bl_10 bl_j: the two left behind are no group, whatever the rest
        using var rig = new HandRig(RummyVariant.Point);
        rig.Deal(Declarable);
        // bl_q would extend the bl sequence, but it lands in a group of its own. Taking bl_j away
        // therefore leaves bl_9 bl_10, two cards that do not count as a group.
        rig.Draw("bl_q");
        Assert.Equal("rp_3 rp_4 rp_5 | bl_9 bl_10 bl_j | rs_2 rs_4 rs_7 | bp_10 bp_j bp_q bp_k | bl_q", rig.Groups);
        rig.DragCardTo("bl_j", rig.Canvas(rig.Hand.finishholder));
        rig.Host.Tap("HandUi/DeclareDialog/Yes");
        rig.Host.Invoke(() => rig.Hand.DiscardAfterONResponse(rig.Hand.finishdeskcard, RummyHand.FinishDeskName));
        rig.Host.Step();
        Assert.Equal(["get-card", "drop-card BL_J", "wrong-declare"], rig.Session.Sent);
    }

    /// <summary>
    /// The texts are compared letter for letter, and the two tables do not share the same wording.
    /// </summary>
    [Theory]
    [InlineData(RummyVariant.Pool, "Wrong Declare, Please declare only after all the groups are valid")]
    [InlineData(RummyVariant.Deal, "Wrong Declare, Please declare ony after all the groups are valid")]
    public void On_pool_and_deal_invalid_groups_are_refused_at_the_dialog_and_nothing_is_sent(RummyVariant variant, string text)
    {
        using var rig = new HandRig(variant);
        rig.Deal(HandRig.MixedDeal);
        var drawn = rig.Draw("rp_9");
        var home = drawn.LocalPosition;
        rig.DragCardTo("rp_9", rig.Canvas(rig.Hand.finishholder));
        rig.Host.Tap("HandUi/DeclareDialog/Yes");
        Assert.Equal(text, rig.Parts.Warning.Value);
        // Unlike on the point table, the check comes before the card is sent, so the hand keeps 14
        // cards and the finish card slides home.
        Assert.Equal(["get-card"], rig.Session.Sent);
        Assert.False(rig.Hand.isdeclared);
        rig.Host.StepSeconds(0.6f);
        Assert.Equal(home, drawn.LocalPosition);
    }

    [Theory]
    [InlineData(RummyVariant.Pool)]
    [InlineData(RummyVariant.Deal)]
    public void On_pool_and_deal_an_accepted_finish_without_a_pure_sequence_is_refused_here(RummyVariant variant)
    {
        using var rig = new HandRig(variant);
        // With rank 7 wild, rp_7 stands for rp_4, bl_7 for bl_10, rs_7 for rs_3 and bp_7 for bp_j.
        // All 13 cards match, yet each group needs a wild card, so isvaliddeclare is false.
        rig.Deal(NoPureSequence, wild: "bp_7");
        Assert.Equal(13, rig.Hand.numofmatchcards);
        Assert.False(rig.Hand.isvaliddeclare());
        rig.Draw("rp_9");
        rig.DragCardTo("rp_9", rig.Canvas(rig.Hand.finishholder));
        // The dialog lets this hand through because every group is valid. The missing pure
        // sequence is noticed only after the card is accepted, and then neither form of
        // declaration is sent.
        rig.Host.Tap("HandUi/DeclareDialog/Yes");
        Assert.Equal(["get-card", "drop-card RP_9"], rig.Session.Sent);
        rig.Host.Invoke(() => rig.Hand.DiscardAfterONResponse(rig.Hand.finishdeskcard, RummyHand.FinishDeskName));
        rig.Host.Step();
        Assert.Equal(HandVariant.WrongDeclareRefused, rig.Toasts[^1]);
        Assert.Equal(["get-card", "drop-card RP_9"], rig.Session.Sent);
        Assert.False(rig.Hand.isdeclared);
        Assert.False(rig.Hand.finished);
    }

    [Fact]
    public void With_13_cards_the_finish_desk_only_warns_in_the_tables_own_words()
    {
        // Each round builds and disposes its own rig. The variant is part of the compared pair so
        // that a failure names the table.
        foreach (var variant in new[] { RummyVariant.Point, RummyVariant.Pool, RummyVariant.Deal })
        {
            using var rig = new HandRig(variant);
            rig.Deal(HandRig.MixedDeal);
            rig.DragCardTo("bp_k", rig.Canvas(rig.Hand.finishholder));
            Assert.Equal((variant, HandVariant.Of(variant).FinishWith13Text), (variant, rig.Parts.Warning.Value));
            Assert.False(rig.Hand.finished);
        }
        // Holds the point and pool texts to their own wording, so merging them into one would fail
        // here.
        Assert.Contains("Finsish", HandVariant.Point.FinishWith13Text);
        Assert.Contains("Finish the game", HandVariant.Pool.FinishWith13Text);
    }

    [Fact]
    public void The_turn_timeout_drops_the_drawn_card_without_sending_anything()
    {
        using var rig = new HandRig(RummyVariant.Deal);
        rig.Deal(HandRig.MixedDeal);
        var drawn = rig.Draw("bp_5");
        // The timeout removes the card on this side alone: it is gone and noted in Idropped, but
        // Sent still shows just the draw.
        rig.Host.Invoke(() => rig.Hand.AutoDiscardCard(rig.Hand.drawnard));
        rig.Host.Step();
        Assert.Equal(13, rig.Hand.spawnedCards.Count);
        Assert.False(drawn.IsAlive());
        Assert.Equal("BP_5", rig.Session.Idropped);
        Assert.Equal(["get-card"], rig.Session.Sent);
        // no card: only a log line
        rig.Host.Invoke(() => rig.Hand.AutoDiscardCard(null));
        Assert.Contains(rig.Game.Infos, l => l.Contains("RES_Check + Dicard card is empty", StringComparison.Ordinal));
        Assert.DoesNotContain(rig.Toasts, t => t.Contains("RES_Check", StringComparison.Ordinal));
    }

    [Fact]
    public void A_pending_discard_blocks_the_timeout_drop_and_comes_back_after_ten_seconds_without_an_answer()
    {
        using var rig = new HandRig(RummyVariant.Pool);
        rig.Deal(HandRig.MixedDeal);
        var drawn = rig.Draw("bp_5");
        var other = rig.CardNamed("bl_9");
        var home = other.LocalPosition;
        // The card thrown is not the drawn one, so the test can tell the pending card from the one
        // that the timeout would drop.
        rig.DragCardTo("bl_9", rig.Canvas(rig.Hand.discardholder));
        Assert.Equal("drop-card BL_9", rig.Session.Sent[^1]);
        Assert.False(other.ActiveSelf);

        // the turn runs out before the answer: the drawn card stays, nothing else leaves
        rig.Host.Invoke(() => rig.Hand.AutoDiscardCard(rig.Hand.drawnard));
        rig.Host.Step();
        Assert.True(drawn.IsAlive());
        // The hidden card still counts while its answer is open, so the hand holds 14.
        Assert.Equal(14, rig.Hand.spawnedCards.Count);

        // 9 s and then 1.5 s more lie on either side of the ten-second limit: still hidden before
        // it, back in place after it.
        rig.Host.StepSeconds(9);
        Assert.False(other.ActiveSelf);
        rig.Host.StepSeconds(1.5f);
        Assert.True(other.ActiveSelf);
        Assert.Equal(home, other.LocalPosition);
        Assert.False(rig.Hand.discardpending);
        // a late answer still takes the card out
        rig.Host.Invoke(() => rig.Hand.DiscardAfterONResponse(rig.Hand.discardCard, RummyHand.OpenPileName));
        rig.Host.Step();
        Assert.Equal(13, rig.Hand.spawnedCards.Count);
    }
}

public sealed class HandBoundDiscardTests
{
    /// <summary>
    /// Columns are the table, the cards held, the message expected and the cards left. With 14
    /// cards each table loses one, and only pool and deal send it; with 13 the call changes
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(RummyVariant.Point, 14, "", 13)]
    [InlineData(RummyVariant.Pool, 14, "drop-card BP_5", 13)]
    [InlineData(RummyVariant.Deal, 14, "drop-card BP_5", 13)]
    [InlineData(RummyVariant.Pool, 13, "", 13)]
    public void The_scene_bound_discard_slides_the_card_away_and_only_pool_and_deal_send_it(RummyVariant variant, int held, string sent, int after)
    {
        using var rig = new HandRig(variant);
        rig.Deal(HandRig.MixedDeal);
        var card = held == 14 ? rig.Draw("bp_5") : rig.CardNamed("bp_k");
        // Drops the "get-card" that Draw recorded, so the comparison sees only what autochaal
        // sends.
        rig.Session.Sent.Clear();
        rig.Host.Invoke(() => rig.Hand.autochaal(card));
        rig.Host.StepSeconds(0.6f);
        Assert.Equal(sent, string.Join(",", rig.Session.Sent));
        Assert.Equal(after, rig.Hand.spawnedCards.Count);
        // The card is destroyed exactly when the hand held 14.
        Assert.Equal(held == 14, !card.IsAlive());
    }
}

public sealed class HandTurnEndTests
{
    [Fact]
    public void With_six_groups_in_use_the_drawn_card_joins_the_sixth()
    {
        using var rig = new HandRig();
        rig.Deal(HandRig.MixedDeal);
        // Lifting two cards and pressing the group button moves them into a new group. bp_2 stays
        // behind alone, so the five groups become six and the drawn rs_9 goes to the last.
        rig.TapCard("bp_q");
        rig.TapCard("bp_k");
        rig.Host.Tap("HandUi/GroupButton");
        rig.Draw("rs_9");
        Assert.Equal("rp_3 rp_4 rp_5 | bl_9 bl_10 bl_j | rs_2 rs_4 rs_7 | bp_2 | jkr1 | bp_q bp_k rs_9", rig.Groups);
        // bp_k, last of its group before, is now covered in the sixth group: touched on its uncovered half
        rig.TapCard("bp_k");
        // Only bp_k is lifted: grouping emptied the earlier selection, and the tap did not hit
        // rs_9, which overlaps it.
        Assert.Equal(["bp_k"], rig.Hand.uplist.Select(c => c.GetComponent<Card>()!.name));
    }

    [Fact]
    public void A_turn_ending_with_the_finish_dialog_open_returns_the_card_then_drops_the_drawn_one()
    {
        using var rig = new HandRig(RummyVariant.Pool);
        rig.Deal(HandRig.MixedDeal);
        var drawn = rig.Draw("rs_9");
        var finishCard = rig.CardNamed("bp_k");
        var home = finishCard.LocalPosition;
        // An old card goes to the finish desk while the drawn rs_9 stays in the hand, so the two
        // can be followed apart.
        rig.DragCardTo("bp_k", rig.Canvas(rig.Hand.finishholder));
        Assert.True(rig.Parts.FinishDialog.ActiveSelf);

        // what the turn timer does when the time is up
        rig.Host.Invoke(rig.Hand.finishno);
        Assert.False(rig.Parts.FinishDialog.ActiveSelf);
        // Gives the finish card time to slide home before the drawn card is dropped.
        rig.Host.StepSeconds(0.5f);
        rig.Host.Invoke(() => rig.Hand.AutoDiscardCard(rig.Hand.drawnard));
        rig.Host.Step();
        Assert.Equal(home, finishCard.LocalPosition);
        Assert.False(drawn.IsAlive());
        // The finish card is back and only the drawn one is lost. Sent shows that neither a
        // discard nor a declaration went out.
        Assert.Equal(13, rig.Hand.spawnedCards.Count);
        Assert.Equal(["get-card"], rig.Session.Sent);
    }
}
