/*
 * Plays a dealt rummy hand through simulated touches and checks how cards regroup, which controls
 * appear and which sequence ticks light up. Each test builds its own HandRig, deals MixedDeal,
 * then drags, taps or presses step by step through the headless host. Results are read from the
 * live hand, mostly as the rig's Groups string, where "|" parts the non-empty groups. The deal
 * must come first, since it runs until the hand can be played and cards are found by name among
 * those spawned.
 */
using System.Numerics;
using Casino.Engine.Hosts;
using Casino.Engine.Render;
using Casino.Engine.Ui;
using Casino.Game.Rummy.Hand;

namespace Casino.Game.Tests.Rummy.Hand;

public sealed class HandRegroupTests
{
    public static TheoryData<RummyVariant> Variants => new() { RummyVariant.Point, RummyVariant.Pool, RummyVariant.Deal };

    /// <summary>
    /// Runs once per table variant, so the drop rule has to hold on all three.
    /// </summary>
    [Theory]
    [MemberData(nameof(Variants))]
    public void A_card_dropped_on_another_card_goes_in_right_after_it(RummyVariant variant)
    {
        using var rig = new HandRig(variant);
        rig.Deal(HandRig.MixedDeal);
        // the first card of a group is touched on its uncovered left half
        rig.Host.Drag("Main Camera/bp_k", HeadlessHost.CenterOf(rig.CardNamed("rp_3")));
        Assert.Equal("rp_3 bp_k rp_4 rp_5 | bl_9 bl_10 bl_j | rs_2 rs_4 rs_7 | bp_2 bp_q | jkr1", rig.Groups);
        // The label adds up the broken group: 3 + 10 for the king + 4 + 5 = 22.
        Assert.Equal("Invalid (22)", rig.Hand.textcavas[0].Label);
        Assert.False(rig.Hand.isDragging);
        Assert.All(rig.Hand.spawnedCards, c => Assert.True(c.GetComponent<BoxCollider2D>()!.Enabled));
    }

    [Theory]
    [MemberData(nameof(Variants))]
    public void A_card_dropped_on_the_new_group_target_starts_a_group_of_its_own(RummyVariant variant)
    {
        using var rig = new HandRig(variant);
        rig.Deal(HandRig.MixedDeal);
        var last = rig.Hand.spawnedCards[^1];
        // The target lies two world units right of the last card, converted because drags take
        // canvas points. It is worked out beforehand, as the new-group node exists only during a
        // drag.
        var target = rig.Parts.Camera.WorldToCanvas(new Vector2(last.LocalPosition.X + 2.0f, last.LocalPosition.Y));
        rig.DragCardTo("rs_2", target);
        Assert.Equal("rp_3 rp_4 rp_5 | bl_9 bl_10 bl_j | rs_4 rs_7 | bp_2 bp_q bp_k | jkr1 | rs_2", rig.Groups);
        Assert.Null(rig.Host.FindNode(RummyHand.NewGroupName));
        // Five dealt groups plus the new one give six visible labels; rs_4 and rs_7 keep the third
        // group alive.
        Assert.Equal(6, rig.Hand.textcavas.Count(p => p.Node.ActiveSelf));
    }

    [Theory]
    [MemberData(nameof(Variants))]
    public void A_card_released_over_nothing_slides_back_to_its_place(RummyVariant variant)
    {
        using var rig = new HandRig(variant);
        rig.Deal(HandRig.MixedDeal);
        var card = rig.CardNamed("bl_10");
        var home = card.LocalPosition;
        rig.DragCardTo("bl_10", new Vector2(0, 420));
        // The return is animated, so time has to pass before the position can equal home exactly.
        rig.Host.StepSeconds(0.6f);
        Assert.Equal(home, card.LocalPosition);
        Assert.Equal("rp_3 rp_4 rp_5 | bl_9 bl_10 bl_j | rs_2 rs_4 rs_7 | bp_2 bp_q bp_k | jkr1", rig.Groups);
        Assert.True(card.GetComponent<BoxCollider2D>()!.Enabled);
    }

    [Fact]
    public void The_dragged_card_is_drawn_above_the_hand_while_it_follows_the_touch()
    {
        using var rig = new HandRig(RummyVariant.Pool);
        rig.Deal(HandRig.MixedDeal);
        var card = rig.CardNamed("rp_4");
        var start = HeadlessHost.CenterOf(card);
        var from = card.Position;
        rig.Host.MovePointer(start);
        rig.Host.Input.Press();
        // Press and move get a frame each, so the hand sees the touch land on the card before it
        // travels.
        rig.Host.Step();
        // Input.MoveTo takes window coordinates, unlike Host.MovePointer above, hence the
        // conversion from canvas.
        rig.Host.Input.MoveTo(rig.Host.Viewport.CanvasToWindow(start + new Vector2(300, 200)));
        rig.Host.Step();
        Assert.True(rig.Hand.isDragging);
        Assert.Equal(20, card.GetComponent<SpriteRenderer>()!.SortingOrder);
        // the pool table puts the card under the touch at once, keeping where it was taken
        Assert.Equal(from.X + 300, card.Position.X, 1);
        Assert.Equal(from.Y + 200, card.Position.Y, 1);
        Assert.NotNull(rig.Host.FindNode(RummyHand.NewGroupName));
        rig.Host.Input.Release();
        rig.Host.Step();
    }

    [Fact]
    public void Selecting_shows_the_discard_button_for_one_card_and_the_group_button_for_two_to_four()
    {
        using var rig = new HandRig();
        rig.Deal(HandRig.MixedDeal);
        rig.Hand.ischaal = true;
        var discard = rig.Parts.DiscardButton.Node;
        var group = rig.Parts.GroupButton.Node;
        string[] order = ["rp_3", "bl_9", "rs_2", "bp_2", "bl_10"];
        (bool Discard, bool Group)[] expected = [(true, false), (false, true), (false, true), (false, true), (false, false)];
        for (int i = 0; i < order.Length; i++)
        {
            rig.TapCard(order[i]);
            // The index sits on both sides of the comparison so that a failure tells which tap
            // broke the rule.
            Assert.Equal((i, expected[i]), (i, (discard.ActiveSelf, group.ActiveSelf)));
            Assert.Equal(RummyHand.Lifted, rig.CardNamed(order[i]).GetComponent<SpriteRenderer>()!.Color);
        }
        // the same rule on the way down
        rig.TapCard("bl_10");
        rig.Host.Step();
        Assert.True(group.ActiveSelf);
        Assert.Equal(ColorF.White, rig.CardNamed("bl_10").GetComponent<SpriteRenderer>()!.Color);
        Assert.False(rig.CardNamed("bl_10").GetComponent<Card>()!.cardup);
        // Four cards are still up here; lowering these three leaves only rp_3, which brings back
        // the discard button.
        foreach (var name in new[] { "bp_2", "rs_2", "bl_9" }) rig.TapCard(name);
        rig.Host.Step();
        Assert.Equal((true, false), (discard.ActiveSelf, group.ActiveSelf));
        Assert.Equal(["rp_3"], rig.Hand.uplist.Select(c => c.GetComponent<Card>()!.name));
    }

    [Fact]
    public void The_group_button_makes_a_sixth_group_in_selection_order_and_then_warns()
    {
        using var rig = new HandRig();
        rig.Deal(HandRig.MixedDeal);
        rig.TapCard("bp_k");
        rig.TapCard("bl_9");
        rig.Host.Tap("HandUi/GroupButton");
        // bp_k comes before bl_9 because it was tapped first, not because of its place in the
        // hand. Both source groups keep two cards, so five groups become six.
        Assert.Equal("rp_3 rp_4 rp_5 | bl_10 bl_j | rs_2 rs_4 rs_7 | bp_2 bp_q | jkr1 | bp_k bl_9", rig.Groups);
        Assert.False(rig.Parts.GroupButton.Node.ActiveSelf);
        Assert.Empty(rig.Hand.uplist);
        Assert.All(rig.Hand.spawnedCards, c => Assert.False(c.GetComponent<Card>()!.cardup));

        // six groups: no new-group target while dragging, and the button refuses a seventh
        var card = rig.CardNamed("rp_4");
        rig.Host.MovePointer(HeadlessHost.CenterOf(card));
        rig.Host.Input.Press();
        rig.Host.Step();
        rig.Host.Input.MoveTo(rig.Host.Viewport.CanvasToWindow(new Vector2(0, 300)));
        rig.Host.Step(3);
        Assert.True(rig.Hand.isDragging);
        Assert.Null(rig.Host.FindNode(RummyHand.NewGroupName));
        rig.Host.Input.Release();
        // Lets the released card settle before the next taps, which aim at where the cards are at
        // that moment.
        rig.Host.StepSeconds(0.6f);

        rig.TapCard("rp_3");
        rig.TapCard("rs_2");
        rig.Host.Tap("HandUi/GroupButton");
        Assert.Equal(HandVariant.SixGroups, rig.Parts.Warning.Value);
        Assert.True(rig.Parts.Warning.Node.ActiveSelf);
        // The refused grouping must leave the hand exactly as it was, including rp_4, which was
        // dragged and let go in between.
        Assert.Equal("rp_3 rp_4 rp_5 | bl_10 bl_j | rs_2 rs_4 rs_7 | bp_2 bp_q | jkr1 | bp_k bl_9", rig.Groups);
        // The warning hides by itself, so the clock is run past two seconds.
        rig.Host.StepSeconds(2.1f);
        Assert.False(rig.Parts.Warning.Node.ActiveSelf);
    }

    [Fact]
    public void A_stray_new_group_target_goes_each_frame_on_the_point_table_only()
    {
        foreach (var (variant, removed) in new[] { (RummyVariant.Point, true), (RummyVariant.Pool, false) })
        {
            using var rig = new HandRig(variant);
            rig.Deal(HandRig.MixedDeal);
            // Plants the target by hand, with no drag under way, to get a leftover that normal
            // play would not show here.
            rig.Host.Invoke(() =>
            {
                rig.Hand.newGroupTarget = rig.Hand.GroupcardPrefab!();
                rig.Hand.worldRoot.AddChild(rig.Hand.newGroupTarget);
                rig.Hand.newgroup = true;
            });
            rig.Host.Step(2);
            // Pairing the result with the variant makes a failure name the table it happened on.
            Assert.Equal((variant, removed), (variant, rig.Hand.newGroupTarget == null));
        }
    }
}

public sealed class HandTickTests
{
    [Fact]
    public void Breaking_a_sequence_turns_its_tick_off_and_mending_it_turns_it_back_on()
    {
        using var rig = new HandRig(RummyVariant.Deal);
        rig.Deal(HandRig.MixedDeal);
        // At the start rs_2 rs_4 rs_7 counts as a sequence, with the wild rs_7 filling in for the
        // 3.
        Assert.True(rig.Hand.sequencetick!.ActiveSelf);
        var last = rig.Hand.spawnedCards[^1];
        var target = rig.Parts.Camera.WorldToCanvas(new System.Numerics.Vector2(last.LocalPosition.X + 2.0f, last.LocalPosition.Y));
        rig.DragCardTo("rs_4", target);
        Assert.Equal("rp_3 rp_4 rp_5 | bl_9 bl_10 bl_j | rs_2 rs_7 | bp_2 bp_q bp_k | jkr1 | rs_4", rig.Groups);
        Assert.False(rig.Hand.sequencetick.ActiveSelf);
        // The pure tick rests on rp_3 rp_4 rp_5 and bl_9 bl_10 bl_j, which the move does not
        // touch.
        Assert.True(rig.Hand.puresequecetick!.ActiveSelf);
        // two pure sequences still make the hand declarable
        Assert.True(rig.Hand.isvaliddeclare());
        // Only rs_2 adds points; the wild rs_7 beside it counts zero.
        Assert.Equal("Invalid (2)", rig.Hand.textcavas[2].Label);

        // A card dropped on another lands right after it, so rs_4 returns between rs_2 and rs_7
        // and its one-card group disappears.
        rig.Host.Drag("Main Camera/rs_4", Casino.Engine.Hosts.HeadlessHost.CenterOf(rig.CardNamed("rs_2")));
        Assert.Equal("rp_3 rp_4 rp_5 | bl_9 bl_10 bl_j | rs_2 rs_4 rs_7 | bp_2 bp_q bp_k | jkr1", rig.Groups);
        Assert.True(rig.Hand.sequencetick.ActiveSelf);
        Assert.Equal("Pure Sequence", rig.Hand.textcavas[0].Label);
    }
}
