/*
 * Carries cards into and out of the hand during a turn: draw, discard, finish and turn timeout. A
 * request checks the card count, 13 to draw and 14 to discard or finish, and goes to the session;
 * DiscardAfterONResponse or MoveCardBack then settles a discard. While one waits, discardpending
 * and discardCard identify it and a timer can bring it back. A finish takes two steps: Finishyes
 * or Finishwrongyes sets isdeclared and sends the card as a drop, then DiscardAfterONResponse
 * chooses the declaration from the evaluation of the remaining cards.
 */
using System.Collections;
using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Diagnostics;
using Casino.Engine.Render;
using Casino.Engine.Tweens;
using Casino.Engine.Ui;
using Casino.Game.Ui.Audio;

namespace Casino.Game.Rummy.Hand;

// Draw, discard, finish and declare: every move goes out through the session, and the hand changes
// for good only when the session reports the server's answer.
public partial class RummyHand
{
    /// <summary>
    /// A card hidden by a waiting discard, or lying on the finish desk, still counts, because it
    /// stays in spawnedCards meanwhile.
    /// </summary>
    private int HandCount => spawnedCards.Count;

    // ---- draw ---------------------------------------------------------------------------------

    private void DrawRequest(Node pile)
    {
        if (!getcard) return;
        // The request uses up getcard before anything else is checked, so a repeated touch returns
        // at the test above until getcard is set again.
        getcard = false;
        if (!ischaal || session?.declare == true)
        {
            ShowWarning(HandVariant.PleaseWait);
            return;
        }
        // A draw needs exactly 13 cards: 14 or more brings the warning, fewer ends silently.
        if (HandCount != 13)
        {
            if (HandCount >= 14) ShowWarning(HandVariant.Already14);
            return;
        }
        if (pile == placeholder)
        {
            placeholderclicked = true;
            // Cancelling the earlier timer gives each click its full second before the flag is
            // cleared.
            CancelInvoke(nameof(ClearPlaceholderClicked));
            Invoke(ClearPlaceholderClicked, 1, nameof(ClearPlaceholderClicked));
            session?.API_CALL_get_card();
        }
        else
        {
            var top = OpenCardName();
            // An open card of the wild rank or a printed joker may not be picked up. No request
            // goes out, and getcard is set again so that the player can still draw from the closed
            // pile.
            if (top.Length > 0 && (GetCardRankname(top) == wildcardrank || top is "jkr1" or "jkr2"))
            {
                ShowToast(HandVariant.JokerPick, 3);
                getcard = true;
                return;
            }
            session?.API_CALL_get_drop_card();
        }
        switch (Variant.DrawGlows)
        {
            case DrawGlows.FinishAndPile:
                placeholderglow?.SetActive(false);
                finishdeskglow?.SetActive(true);
                discardglow?.SetActive(true);
                break;
            case DrawGlows.FinishOnly:
                placeholderglow?.SetActive(false);
                finishdeskglow?.SetActive(true);
                break;
        }
    }

    private void ClearPlaceholderClicked() => placeholderclicked = false;

    /// <summary>The open pile's top card (its second child), "(Clone)" removed, trimmed, lower case; "" when none.</summary>
    public string OpenCardName()
    {
        if (discardholder.ChildCount < 2) return "";
        var n = discardholder.GetChild(1).Name.Replace(Card.CloneSuffix, "", StringComparison.Ordinal);
        return n.Trim().ToLowerInvariant();
    }

    /// <summary>Adds the card the last draw brought, from the named pile, to the hand.</summary>
    public void InatntiateSingleCard(string pileName) => StartRoutine(AddDrawnCard(pileName));

    private IEnumerator AddDrawnCard(string pileName)
    {
        // The wait of one frame comes before askedCard is read, so the name is the one the session
        // holds on the next frame.
        yield return null;
        var name = (session?.askedCard ?? "").ToLowerInvariant();
        // The drawn name is lowered first because the match with the deck's object names is exact.
        var template = deck.Find(t => t.Name == name);
        if (template == null)
        {
            Log.Warning($"The drawn card '{name}' has no picture in the deck; the hand stays as it is.");
            yield break;
        }
        // Any pile name other than OpenPileName makes the card start from the closed pile.
        var pile = pileName == OpenPileName ? discardholder : placeholder;
        var card = CopyCard(template, pile.LocalPosition);
        getcardfromserver = card;
        drawnard = card;
        List<Node> group;
        // A sixth group already in use takes the drawn card; otherwise an empty group is asked
        // for, with list5 as the fallback.
        if (list6.Count > 0) group = list6;
        else group = FirstEmptyGroup(4) ?? list5;
        group.Add(card);
        spawnedCards.Add(card);
        // The new card is left out of the layout so that it stays at its pile and can slide from
        // there to its slot over 0.5 s.
        Layout(except: card);
        if (SlotOf(card) is { } slot)
        {
            if (Variant.DrawSound) AudioManager._instance?.ButtonClick();
            card.DOLocalMove(slot, 0.5f);
        }
        CheckAfterEveryMove();
    }

    // ---- discard ------------------------------------------------------------------------------

    private bool DropOnOpenPile(Node card)
    {
        // True means the card was handed to DiscardCard. With 14 cards out of turn the drop is
        // turned down without a warning.
        if (HandCount >= 14 && ischaal)
        {
            DiscardCard(card);
            return true;
        }
        if (HandCount < 14) ShowWarning(HandVariant.DiscardWith13);
        return false;
    }

    /// <summary>The discard button: the first selected card goes to the open pile.</summary>
    public void clickeddiscard()
    {
        // Exactly one card must be selected; with 14 cards and two selected, nothing is sent and
        // the selection stays.
        if (HandCount >= 14 && ischaal && uplist.Count == 1)
        {
            // The starting place is stored because DiscardCard slides the card back to it when
            // another discard is still waiting.
            draggedCardOriginalPosition = uplist[0].LocalPosition;
            DiscardCard(uplist[0]);
            return;
        }
        if (HandCount < 14)
        {
            ShowWarning(HandVariant.DiscardWith13);
            cardsdown();
            dicardcardbutton?.SetActive(false);
        }
    }

    /// <summary>Sends the card as the discard and hides it until the answer comes.</summary>
    public void DiscardCard(Node card)
    {
        // Only one discard waits at a time, since discardCard and the timer can describe just one
        // card.
        if (discardpending)
        {
            Log.Info("A discard is already waiting for its answer; this one is not sent.");
            MoveCardBack(card, draggedCardOriginalPosition, 0.5f);
            return;
        }
        discardCard = card;
        var name = card.GetComponent<Card>()?.name.ToUpperInvariant() ?? "";
        // Without a name there is nothing to send, so the card is removed locally and no answer is
        // awaited.
        if (name.Length == 0)
        {
            Log.Error("The card to discard has no name; it is taken out of the hand.");
            RemoveFromHand(card);
            card.Destroy();
            Layout();
            return;
        }
        if (session != null) session.Idropped = name;
        // The flag is set before the call so that an answer, however soon it comes, finds the
        // discard marked as waiting.
        discardpending = true;
        session?.API_CALL_drop_card(name);
        card.SetActive(false);
        if (Variant.HidesMoveGlows) HideMoveGlows();
        // Restarting the timer gives this discard the full discardAnswerTimeout, with nothing left
        // over from an earlier one.
        CancelInvoke(nameof(DiscardUnanswered));
        Invoke(DiscardUnanswered, discardAnswerTimeout, nameof(DiscardUnanswered));
    }

    private void HideMoveGlows()
    {
        discardglow?.SetActive(false);
        finishdeskglow?.SetActive(false);
    }

    // without an answer the card would stay hidden for good: it comes back into the hand
    private void DiscardUnanswered()
    {
        if (!discardpending) return;
        discardpending = false;
        Log.Warning("The discard got no answer in time; its card is back in the hand.");
        var card = discardCard;
        // The card may have been destroyed or taken out of the hand during the wait; only one
        // still in the hand is shown and made touchable again.
        if (card.IsAlive() && spawnedCards.Contains(card!))
        {
            card!.SetActive(true);
            card.GetComponent<BoxCollider2D>()!.Enabled = true;
        }
        foreach (var c in spawnedCards) if (c.IsAlive()) c.SetActive(true);
        PutOnSlots();
    }

    private void EndPending(Node? card)
    {
        // Only the waiting card ends the wait; news about another card leaves the flag and the
        // timer running.
        if (card == null || card != discardCard) return;
        discardpending = false;
        CancelInvoke(nameof(DiscardUnanswered));
    }

    /// <summary>The server took the discard (or, once declared, the finish card) onto the named pile.</summary>
    public void DiscardAfterONResponse(Node? card, string target)
    {
        if (card == null || !card.IsAlive()) return;
        EndPending(card);
        // Both piles ignore touches for 2.5 s while the hand settles; a further lock restarts that
        // time.
        placeholder.GetComponent<BoxCollider2D>()!.Enabled = false;
        discardholder.GetComponent<BoxCollider2D>()!.Enabled = false;
        CancelInvoke(nameof(PilesTouchable));
        Invoke(PilesTouchable, 2.5f, nameof(PilesTouchable));

        var onto = target == FinishDeskName ? finishholder : discardholder;
        card.LocalPosition = onto.LocalPosition;
        // The card leaves the hand before Layout and CheckAfterEveryMove, so the slots and the
        // counts are those of the remaining cards.
        RemoveFromHand(card);
        card.GetComponent<SpriteRenderer>()!.Color = ColorF.White;
        if (card.GetComponent<Card>() is { } c) c.Enabled = false;
        // During a declaration the card is kept on the desk, as the outcome below decides what
        // becomes of it.
        if (!isdeclared) card.Destroy();

        Layout();
        cardsdown();
        dicardcardbutton?.SetActive(false);
        CheckAfterEveryMove();
        if (!isdeclared) return;

        // the finish card is out of the hand now: the other 13 must all lie in valid groups
        var result = _lastResult;
        // For example, a pure run of 4, an impure run of 3 and two sets of 3 give 13 and are
        // declared. If one set is broken the count is 10: the point table sends a wrong
        // declaration, the pool and deal tables refuse it here.
        if (result.numofmatchcards is 13 or 14 && isvaliddeclare())
        {
            session?.API_CALL_declare();
        }
        else if (Variant.SendsWrongDeclare)
        {
            session?.API_CALL_Wrongdeclare();
        }
        else
        {
            // Clearing isdeclared makes the next accepted discard an ordinary one again. The card
            // has already left the hand, so it is destroyed and not returned.
            isdeclared = false;
            finished = false;
            card.LocalPosition = discardholder.LocalPosition;
            card.Destroy();
            finishdeskcard = null;
            ShowToast(HandVariant.WrongDeclareRefused, 3);
        }
    }

    private void PilesTouchable()
    {
        placeholder.GetComponent<BoxCollider2D>()!.Enabled = true;
        discardholder.GetComponent<BoxCollider2D>()!.Enabled = true;
    }

    /// <summary>Slides a card back to a place (a refused discard, a drop on nothing) and puts the hand back on its slots.</summary>
    public void MoveCardBack(Node? card, Vector3 target, float seconds)
    {
        if (card == null || !card.IsAlive()) return;
        // A refused discard comes back through here, so its wait ends and the timeout cannot act
        // on it later.
        EndPending(card);
        card.GetComponent<BoxCollider2D>()!.Enabled = true;
        card.SetActive(true);
        if (draggedCard == card) draggedCard = null;
        card.DOLocalMove(target, seconds).OnComplete(() =>
        {
            // The card can be destroyed while it slides, so it is checked again when the slide
            // ends.
            if (!card.IsAlive()) return;
            card.SetActive(true);
            // A card that was selected loses its mark, its place in uplist and its tint, so that
            // it does not return still selected.
            if (card.GetComponent<Card>() is { cardup: true } c)
            {
                uplist.Remove(card);
                c.cardup = false;
                card.GetComponent<SpriteRenderer>()!.Color = ColorF.White;
                cardsdown();
            }
            foreach (var other in spawnedCards) if (other.IsAlive()) other.SetActive(true);
            PutOnSlots();
        });
    }

    // ---- finish -------------------------------------------------------------------------------

    private bool DropOnFinishDesk(Node card)
    {
        if (HandCount < 14)
        {
            ShowWarning(Variant.FinishWith13Text);
            return false;
        }
        // The card only moves to the desk here; it stays in its group and in spawnedCards until
        // the dialog is answered, and its old place is kept for finishno.
        finished = true;
        card.LocalPosition = finishholder.LocalPosition;
        finishdeskcard = card;
        finishdeskcardogpos = draggedCardOriginalPosition;
        // 1.2 / 1.5 makes 0.8 of the size in the hand; finishno sets it back to 1.
        card.LocalScale = new Vector3(DeskScale, DeskScale, 1);
        draggedCard = null;
        declaredialogue?.SetActive(true);
        return true;
    }

    // The finish desk shows the card a little smaller than in the hand (1.2 against the hand's 1.5).
    private const float DeskScale = 1.2f / 1.5f;

    /// <summary>The finish is withdrawn: the card goes back to where it came from.</summary>
    public void finishno()
    {
        finished = false;
        var card = finishdeskcard;
        declaredialogue?.SetActive(false);
        // The reference is cleared before the slide starts, so the dialog's handlers no longer
        // find a card on the desk.
        finishdeskcard = null;
        if (!card.IsAlive()) return;
        card!.LocalScale = Vector3.One;
        MoveCardBack(card, finishdeskcardogpos, 0.5f);
    }

    /// <summary>The finish dialog's yes.</summary>
    public void Finishyes()
    {
        var card = finishdeskcard;
        if (!card.IsAlive()) return;
        var own = card!.GetComponent<Card>()!.name;
        // The last evaluation still includes the desk card: 14 means it lies in a valid group
        // itself, 13 that it is the odd one out.
        if (Variant.ChecksGroupsAtFinish && _lastResult.numofmatchcards is not (13 or 14))
        {
            ShowWarning(Variant.WrongDeclareText);
            finishno();
            return;
        }
        // Only printed jokers are refused; a card of the wild rank may be used to finish.
        if (own is "jkr1" or "jkr2")
        {
            ShowToast(Variant.JokerFinishText, 3);
            finishno();
            return;
        }
        if (Variant.ChecksGroupsAtFinish)
        {
            // The card leaves its group now, so panels and slots show the other cards, but it
            // stays in spawnedCards until the drop is answered.
            GroupOf(card)?.Remove(card);
            CheckAfterEveryMove();
            HideMoveGlows();
            Layout();
            card.GetComponent<Card>()!.Enabled = false;
            CheckAfterEveryMove();
        }
        // With this flag set, the answer to the drop below leads DiscardAfterONResponse on to the
        // declaration.
        isdeclared = true;
        session?.API_CALL_drop_card(own.ToUpperInvariant());
        finished = false;
        declaredialogue?.SetActive(false);
    }

    /// <summary>The point table's confirmation of a wrong declaration.</summary>
    public void Finishwrongyes()
    {
        var card = finishdeskcard;
        if (!card.IsAlive()) return;
        isdeclared = true;
        wrongdecralre = true;
        // Only the drop goes out here, with no check of the groups; the kind of declaration is
        // chosen from the evaluation once the drop is answered.
        session?.API_CALL_drop_card(card!.GetComponent<Card>()!.name.ToUpperInvariant());
        finished = false;
    }

    // ---- turn timeout -------------------------------------------------------------------------

    /// <summary>The turn ran out holding 14 cards: the drawn card leaves the hand without a discard being sent.</summary>
    public void AutoDiscardCard(Node? card)
    {
        if (card == null || !card.IsAlive())
        {
            Log.Info("RES_Check + Dicard card is empty");
            return;
        }
        if (discardpending)
        {
            // the discard already sent takes the hand to 13 cards: no second card leaves it
            Log.Info("The turn ran out while a discard waits for its answer; nothing more is dropped.");
            return;
        }
        // The drawn card is still being dragged: the drag ends first, so nothing goes on following
        // a card about to be destroyed, and the piles are not locked.
        if (isDragging && getcardfromserver == draggedCard)
        {
            StopDrag();
            RemoveFromHand(card);
            card.Destroy();
            Layout();
            return;
        }
        placeholder.GetComponent<BoxCollider2D>()!.Enabled = false;
        discardholder.GetComponent<BoxCollider2D>()!.Enabled = false;
        CancelInvoke(nameof(PilesTouchable));
        Invoke(PilesTouchable, 2.5f, nameof(PilesTouchable));
        card.LocalPosition = discardholder.LocalPosition;
        RemoveFromHand(card);
        card.GetComponent<SpriteRenderer>()!.Color = ColorF.White;
        // The name is recorded as the last discard although no drop call is made here.
        if (session != null) session.Idropped = card.GetComponent<Card>()!.name.ToUpperInvariant();
        Layout();
        StopDrag();
        card.SetActive(false);
        card.Destroy();
        CheckAfterEveryMove();
        if (Variant.HidesMoveGlows) HideMoveGlows();
        // StopDrag removes a new-group target only when a drag was under way; the deal hand
        // removes it in either case.
        if (Variant.Kind == RummyVariant.Deal) RemoveNewGroup();
    }

    /// <summary>
    /// A discard the scene may bind: the card slides onto the open pile. The point hand only moves it
    /// locally; the pool and deal hands (with 14 cards) send it as the discard first.
    /// </summary>
    public void autochaal(Node? card)
    {
        if (card == null || !card.IsAlive()) return;
        if (Variant.Kind != RummyVariant.Point)
        {
            // The pool and deal hands ignore the call below 14 cards, whereas the point hand has
            // no such limit.
            if (HandCount < 14) return;
            StopDrag();
            placeholder.GetComponent<BoxCollider2D>()!.Enabled = false;
            discardholder.GetComponent<BoxCollider2D>()!.Enabled = false;
            CancelInvoke(nameof(PilesTouchable));
            Invoke(PilesTouchable, 2.5f, nameof(PilesTouchable));
            if (Variant.Kind == RummyVariant.Pool) card.GetComponent<SpriteRenderer>()!.Color = ColorF.White;
            var name = card.GetComponent<Card>()?.name.ToUpperInvariant() ?? "";
            if (name.Length == 0)
            {
                if (Variant.Kind == RummyVariant.Pool) Log.Error("Card name is null or empty.");
                return;
            }
            if (session != null) session.Idropped = name;
            session?.API_CALL_drop_card(name);
            HideMoveGlows();
        }
        // The card leaves the hand at once and only its picture goes on sliding; it is destroyed
        // when it reaches the pile.
        RemoveFromHand(card);
        card.DOLocalMove(discardholder.LocalPosition, 0.5f).OnComplete(() =>
        {
            if (card.IsAlive()) card.Destroy();
        });
        Layout(except: card);
        cardsdown();
        dicardcardbutton?.SetActive(false);
        groupButton?.SetActive(false);
        CheckAfterEveryMove();
    }

    private void StopDrag()
    {
        if (!isDragging) return;
        isDragging = false;
        _follow = default;
        // The collider is switched back on before the reference is dropped, or the card could no
        // longer be touched.
        if (draggedCard.IsAlive()) draggedCard!.GetComponent<BoxCollider2D>()!.Enabled = true;
        draggedCard = null;
        RemoveNewGroup();
    }

    /// <summary>Point table: an open popup blocks the hand.</summary>
    public void DropPopupOpen(bool open) => canplay = !open;
}
