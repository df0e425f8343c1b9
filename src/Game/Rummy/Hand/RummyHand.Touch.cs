/*
 * Turns pointer input into changes of the hand's grouping, selection and requests to draw, discard
 * or finish. HandleTouch runs once a frame at the end of Update: it starts a drag through Press,
 * moves the card through DragFrame and ends with Release, which either puts the card in a new
 * group or hands over to FinishDrag. The groups in lists decide the order of the cards, and Layout
 * rebuilds spawnedCards and the slots from them, so a regrouping must edit lists first and then
 * call Layout. The selection lives in uplist together with each card's cardup flag, and the two
 * buttons follow its count.
 */
using System.Collections;
using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Input;
using Casino.Engine.Platform;
using Casino.Engine.Render;
using Casino.Engine.Tweens;
using Casino.Engine.Ui;

namespace Casino.Game.Rummy.Hand;

// Touch: presses are point tests over the active hit boxes (the topmost wins); a press on a card
// starts a drag, a release without movement is a tap that selects or unselects.
public partial class RummyHand
{
    public const string NewGroupName = "New_Group";
    public const string ClosedDeckName = "placeholderCard";
    public const string OpenPileName = "Discard_Area";
    public const string FinishDeskName = "FinishDesk";

    private Vector2 PointerCanvas()
    {
        var world = World!;
        var input = world.Service<IInputSource>();
        return world.Service<IScreen>().ViewportFor(world).WindowToCanvas(input.PointerPosition);
    }

    private Node? HitAt(Vector2 canvas) => Physics2D.OverlapPoint(World!, canvas)?.Node;

    private void HandleTouch()
    {
        var world = World!;
        var input = world.GetService<IInputSource>();
        if (input == null) return;
        if (input.WasPressed() && !isDragging)
        {
            var at = PointerCanvas();
            // a button or dialog over the table takes the press
            if (!UiRaycaster.Raycast(world, at, includeColliders: false).IsValid) Press(at);
        }
        if (!isDragging) return;
        var pointer = PointerCanvas();
        DragFrame(pointer);
        // The button being up also ends the drag, so a release that was not reported in this frame
        // cannot leave a card stuck to the pointer.
        if (input.WasReleased() || !input.IsDown()) Release(pointer);
    }

    private void Press(Vector2 canvas)
    {
        var hit = HitAt(canvas);
        if (hit == null) return;
        if (hit == placeholder || hit == discardholder)
        {
            DrawRequest(hit);
            return;
        }
        // Only cards of the hand can be dragged; the wild card is a separate copy outside
        // spawnedCards.
        if (!spawnedCards.Contains(hit)) return;
        isDragging = true;
        draggedCard = hit;
        discardholder.GetComponent<BoxCollider2D>()?.SetEnabled(true);
        draggedCardOriginalPosition = hit.LocalPosition;
        var p = camera.CanvasToWorld(canvas);
        // Keeps the grabbed point under the pointer: a card at x 3.0 pressed at x 3.2 gets offset
        // -0.2, so a pointer at 5.2 puts it at 5.0.
        cardOffset = hit.LocalPosition - new Vector3(p, hit.LocalPosition.Z);
        // With its own box off, the hit test at release finds what lies under the card instead of
        // the card itself. Each way of ending the drag has to turn the box on again.
        hit.GetComponent<BoxCollider2D>()!.Enabled = false;
    }

    private void DragFrame(Vector2 canvas)
    {
        var card = draggedCard;
        if (!card.IsAlive()) { isDragging = false; return; }
        // Layout packs the non-empty groups to the front, so an empty list6 means a group is still
        // free. The newgroup flag limits this to one target per drag; without a prefab it stays
        // false and nothing is shown.
        if (!newgroup && list6.Count == 0 && spawnedCards.Count > 0)
        {
            var last = spawnedCards[^1];
            newGroupTarget = GroupcardPrefab?.Invoke();
            if (newGroupTarget != null)
            {
                newGroupTarget.Name = NewGroupName;
                worldRoot.AddChild(newGroupTarget);
                newGroupTarget.LocalPosition = last.LocalPosition + new Vector3(2.0f, 0, 0);
                newgroup = true;
            }
        }
        // Set again on each drag frame because Update has just given the card its hand order, at
        // most 14 for a full row, and 20 draws it above those.
        card!.GetComponent<SpriteRenderer>()!.SortingOrder = 20;
        var p = camera.CanvasToWorld(canvas);
        var goal = new Vector3(p, card.LocalPosition.Z) + cardOffset;
        if (Variant.EasesDrag)
        {
            // a new goal stops the move under way and starts a 0.1 s out-sine move from where the card is
            if (goal != _follow.Goal || !_follow.Running)
                _follow = new FollowMove(card.LocalPosition, goal, 0, true);
            // Half way, at 0.05 s, t is 0.5 and the sine gives about 0.71, so the card has covered
            // 71% of the way.
            var t = Math.Min(1f, (_follow.Elapsed += Clock.DeltaTime) / 0.1f);
            card.LocalPosition = Vector3.Lerp(_follow.From, _follow.Goal, MathF.Sin(t * MathF.PI / 2));
        }
        else
        {
            card.LocalPosition = goal;
        }
    }

    private FollowMove _follow;

    private struct FollowMove(Vector3 from, Vector3 goal, float elapsed, bool running)
    {
        public Vector3 From = from;
        public Vector3 Goal = goal;
        public float Elapsed = elapsed;
        public bool Running = running;
    }

    private void Release(Vector2 canvas)
    {
        var card = draggedCard!;
        isDragging = false;
        // The default has Running false, so the next drag starts a fresh move even if its goal
        // equals the old one.
        _follow = default;
        var hit = HitAt(canvas);
        // The null test matters: with no target shown and nothing hit, both sides would be null
        // and compare equal.
        if (hit != null && hit == newGroupTarget)
        {
            var target = FirstEmptyGroup(6);
            if (target != null)
            {
                GroupOf(card)?.Remove(card);
                target.Add(card);
                spawnedCards.Remove(card);
                spawnedCards.Add(card);
            }
            card.GetComponent<BoxCollider2D>()!.Enabled = true;
            Layout();
            CheckAfterEveryMove();
            cardsdown();
            RemoveNewGroup();
            draggedCard = null;
            return;
        }
        RemoveNewGroup();
        FinishDrag(card, hit);
    }

    private void RemoveNewGroup()
    {
        if (newGroupTarget.IsAlive()) newGroupTarget!.Destroy();
        newGroupTarget = null;
        newgroup = false;
    }

    private void FinishDrag(Node card, Node? hit)
    {
        card.GetComponent<SpriteRenderer>()!.SortingOrder = 1;
        // The threshold is a distance of 0.00001 units, which absorbs float rounding from adding
        // and subtracting the offset, so a still press counts as a tap.
        bool moved = Vector3.DistanceSquared(card.LocalPosition, draggedCardOriginalPosition) >= 1e-10f;
        if (!moved)
        {
            card.GetComponent<BoxCollider2D>()!.Enabled = true;
            draggedCard = null;
            Toggle(card);
            return;
        }
        if (hit == discardholder)
        {
            if (DropOnOpenPile(card)) return;
        }
        else if (hit == finishholder)
        {
            if (DropOnFinishDesk(card)) return;
        }
        else if (hit != null && hit != card && spawnedCards.Contains(hit))
        {
            GroupOf(card)?.Remove(card);
            spawnedCards.Remove(card);
            var group = GroupOf(hit)!;
            // The index is taken after the card was removed, so moves within one group come out
            // right: dropping A on B in A, B, C leaves B, C, then gives B, A, C.
            group.Insert(group.IndexOf(hit) + 1, card);
            spawnedCards.Insert(spawnedCards.IndexOf(hit) + 1, card);
            card.GetComponent<BoxCollider2D>()!.Enabled = true;
            draggedCard = null;
            Layout();
            CheckAfterEveryMove();
            return;
        }
        // Reached when nothing useful was hit, or when the pile or desk drop returned false.
        MoveCardBack(card, draggedCardOriginalPosition, 0.5f);
    }

    private List<Node>? FirstEmptyGroup(int among)
    {
        for (int k = 0; k < among; k++) if (lists[k].Count == 0) return lists[k];
        return null;
    }

    // ---- selection ---------------------------------------------------------------------------

    private void Toggle(Node card)
    {
        var c = card.GetComponent<Card>()!;
        if (!c.cardup) Select(card, c);
        else Unselect(card, c);
    }

    private void Select(Node card, Card c)
    {
        card.GetComponent<SpriteRenderer>()!.Color = Lifted;
        c.cardup = true;
        uplist.Add(card);
        ShowDiscardButtonByRule();
        StartRoutine(GroupButtonNextFrame());
    }

    private void Unselect(Node card, Card c)
    {
        uplist.Remove(card);
        ShowDiscardButtonByRule();
        StartRoutine(UnselectNextFrame(card, c));
    }

    private void ShowDiscardButtonByRule() =>
        dicardcardbutton?.SetActive(uplist.Count == 1 && ischaal);

    private IEnumerator GroupButtonNextFrame()
    {
        yield return null;
        ShowGroupButtonByRule();
    }

    private IEnumerator UnselectNextFrame(Node card, Card c)
    {
        yield return null;
        // The card may have been destroyed during the frame waited.
        if (!card.IsAlive()) yield break;
        card.GetComponent<SpriteRenderer>()!.Color = ColorF.White;
        c.cardup = false;
        card.GetComponent<BoxCollider2D>()!.Enabled = true;
        ShowGroupButtonByRule();
    }

    /// <summary>The group button shows exactly while 2 to 4 cards are selected.</summary>
    private void ShowGroupButtonByRule() => groupButton?.SetActive(uplist.Count is >= 2 and <= 4);

    /// <summary>Clears the selection and puts the hand back on its slots.</summary>
    public void cardsdown()
    {
        foreach (var card in uplist)
        {
            if (!card.IsAlive()) continue;
            card.GetComponent<SpriteRenderer>()!.Color = ColorF.White;
            card.GetComponent<Card>()!.cardup = false;
        }
        uplist.Clear();
        PutOnSlots();
    }

    /// <summary>The group button: the selected cards become a new group, in the order they were selected.</summary>
    public void clickedgroupbutton()
    {
        if (list6.Count > 0)
        {
            ShowWarning(HandVariant.SixGroups);
            cardsdown();
            groupButton?.SetActive(false);
            return;
        }
        // Cannot be null here: list6 is empty, so the search finds a group at the latest there.
        var target = FirstEmptyGroup(6)!;
        var chosen = uplist.Where(c => c.IsAlive()).ToList();
        foreach (var card in chosen)
        {
            target.Add(card);
            spawnedCards.Remove(card);
            spawnedCards.Add(card);
        }
        foreach (var card in chosen)
        {
            var c = card.GetComponent<Card>()!;
            c.cardup = false;
            card.GetComponent<SpriteRenderer>()!.Color = ColorF.White;
            foreach (var g in lists)
            {
                // The target already holds the card and must be skipped, or the card would be lost
                // from it. With groups A, B, C and D, E, choosing B then D ends as A, C, then E,
                // then B, D.
                if (g == target || !g.Contains(card)) continue;
                g.Remove(card);
                break;
            }
        }
        Layout();
        CheckAfterEveryMove();
        uplist.Clear();
        groupButton?.SetActive(false);
    }
}

internal static class ColliderExtensions
{
    /// <summary>
    /// A method form of the assignment, so that Press can apply it through ?. when the pile has no
    /// box.
    /// </summary>
    public static void SetEnabled(this Collider2D box, bool on) => box.Enabled = on;
}
