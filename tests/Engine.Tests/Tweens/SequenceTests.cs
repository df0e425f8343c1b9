/*
 * Tests sequences, which place tweens, gaps and callbacks on one timeline and drive them as a
 * single tween. The tests build a sequence, advance it with Step at 60 steps a second, and check
 * node values, counters or an event log stamped with the frame number. Together they fix the order
 * of callbacks, the moment a nested tween reads its start value, who controls nested tweens, and
 * how loops, delays, errors and destroyed nodes are handled.
 */
using System.Numerics;
using Casino.Engine.Tweens;

namespace Casino.Engine.Tests.Tweens;

using Tweens = Casino.Engine.Tweens.Tweens;

[Collection(TweenCollection.Name)]
public class SequenceTests : TweenFixture
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the list starts empty and frame stamps of
    /// different tests do not mix.
    /// </summary>
    private readonly List<string> _events = [];

    private void Mark(string what) => _events.Add($"{what}@{Host.Clock.FrameCount}");

    /// <summary>
    /// Generic so that the caller gets its own tween type back and can go on chaining. It sets both
    /// callbacks on the tween it is given.
    /// </summary>
    private T Watch<T>(T tween, string name) where T : Tween =>
        tween.OnStart(() => Mark(name + " start")).OnComplete(() => Mark(name + " end"));

    [Fact]
    public void Append_join_insert_intervals_and_callbacks_run_in_timeline_order()
    {
        Host.Invoke(() =>
        {
            var a = AddNode("a");
            var b = AddNode("b");
            var c = AddNode("c");
            // Join starts with the item appended last, while Append goes to the end of the
            // timeline. Insert takes an absolute time, to which the tween's own delay is added:
            // 0.25 + 0.25 = 0.5 for C.
            var seq = Tweens.Sequence()
                .Append(Watch(a.DOLocalMoveX(1, 1f), "A"))         // 0 .. 1
                .Join(Watch(b.DOScale(2f, 0.5f), "B"))             // 0 .. 0.5
                .AppendInterval(0.5f)                              // 1 .. 1.5
                .AppendCallback(() => Mark("call"))                // 1.5
                .Append(Watch(a.DOLocalMoveY(1, 1f), "D"))         // 1.5 .. 2.5
                .Insert(0.25f, Watch(c.DOLocalMoveX(1, 0.5f).SetDelay(0.25f), "C")) // starts at 0.5, ends at 1
                .InsertCallback(2f, () => Mark("at 2"));
            Watch(seq, "seq");

            Assert.Equal(2.5f, seq.Duration);
            // Runs 50 steps past the end, so an event fired twice or late would show up in the
            // list.
            Step(200);
            Assert.Equal(
                ["seq start@1", "A start@1", "B start@1", "B end@30", "C start@30", "A end@60", "C end@60",
                 "call@90", "D start@90", "at 2@120", "D end@150", "seq end@150"],
                _events);
            Assert.Equal(new Vector3(1, 1, 0), a.LocalPosition);
            Assert.Equal(new Vector3(2), b.LocalScale);
        });
    }

    [Fact]
    public void Nested_tweens_take_their_start_when_reached_so_moves_of_one_property_chain()
    {
        Host.Invoke(() =>
        {
            var node = AddNode();
            var first = node.DOLocalMoveX(5, 1f).SetEase(Ease.Linear);
            var second = node.DOLocalMoveX(10, 1f).SetEase(Ease.Linear);
            Tweens.Sequence().Append(first).Append(second);

            Step(90);
            // The second move reads its start when the first has finished. Had it read 0 at
            // creation, step 90 would give 5 and not 5 + 5 * 0.5 = 7.5.
            Assert.Equal(5f, second.StartValue);
            Assert.Equal(7.5f, node.LocalPosition.X, 1e-3f);
        });
    }

    [Fact]
    public void Nested_tweens_belong_to_the_sequence_and_follow_only_it()
    {
        Host.Invoke(() =>
        {
            var node = AddNode();
            var inner = node.DOLocalMoveX(10, 1f).SetEase(Ease.Linear);
            var seq = Tweens.Sequence().Append(inner).SetTarget("popup");

            Assert.Same(seq, inner.OwnerSequence);
            // A nested tween is no longer counted by itself; only the sequence is.
            Assert.Equal(1, Tweens.TotalPlaying);
            Step(30);
            // Both calls must have no effect, since the sequence owns the tween: after 45 steps X
            // is still 7.5.
            inner.Pause();
            inner.Kill();
            Assert.Equal(0, node.DOKill()); // kill by target looks at top-level tweens only
            Step(15);
            Assert.Equal(7.5f, node.LocalPosition.X, 1e-3f);

            seq.Pause();
            Step(30);
            Assert.Equal(7.5f, node.LocalPosition.X, 1e-3f);
            Assert.False(inner.IsPlaying);
            seq.Play();
            // Killing by the target set on the sequence also ends the nested tween, which then
            // stops where it is.
            Tweens.Kill("popup");
            Assert.False(inner.IsActive);
            Step(30);
            Assert.Equal(7.5f, node.LocalPosition.X, 1e-3f);
        });
    }

    [Fact]
    public void Restart_loops_replay_callbacks_and_nested_tweens_from_their_start()
    {
        Host.Invoke(() =>
        {
            var node = AddNode();
            int calls = 0, innerEnds = 0, steps = 0, ends = 0;
            var seq = Tweens.Sequence()
                .AppendCallback(() => calls++)
                .Append(node.DOLocalMoveX(5, 0.5f).SetEase(Ease.Linear).OnComplete(() => innerEnds++))
                .Append(node.DOLocalMoveX(10, 0.5f).SetEase(Ease.Linear))
                .SetLoops(2)
                .OnStepComplete(() => steps++)
                .OnComplete(() => ends++);

            // Step 75 is 0.25 s into the second pass. The first move starts again from 0, not from
            // the 10 where the first pass ended, so X is 2.5.
            Step(75); // a quarter into the second loop
            Assert.Equal(2.5f, node.LocalPosition.X, 1e-3f);
            // The leading callback has run in both passes, but the first move and the whole
            // timeline have each finished only once.
            Assert.Equal((2, 1, 1), (calls, innerEnds, steps));
            Step(45);
            Assert.Equal(10f, node.LocalPosition.X);
            Assert.Equal((2, 2, 2, 1), (calls, innerEnds, steps, ends));
            Assert.False(seq.IsActive);
        });
    }

    [Fact]
    public void A_yoyo_sequence_plays_back_over_its_items_and_ends_at_the_start()
    {
        Host.Invoke(() =>
        {
            var node = AddNode();
            node.LocalPosition = new Vector3(1, 0, 0);
            Tweens.Sequence()
                .Append(node.DOLocalMoveX(5, 0.5f).SetEase(Ease.Linear))
                .Append(node.DOLocalMoveX(10, 0.5f).SetEase(Ease.Linear))
                .InsertCallback(0.75f, () => Mark("mid"))
                .SetLoops(2, LoopType.Yoyo);

            // 30 steps back from the end is 0.5 s on the timeline, the border between the two
            // moves, where X is 5.
            Step(90); // 0.5 s back from the end
            Assert.Equal(5f, node.LocalPosition.X, 1e-3f);
            Step(30);
            Assert.Equal(1f, node.LocalPosition.X);
            // The callback at 0.75 s fires in both directions: at step 45 going forward, and at 60
            // + 15 = 75 coming back.
            Assert.Equal(["mid@45", "mid@75"], _events);
        });
    }

    [Fact]
    public void Prepend_interval_delays_everything_and_an_empty_sequence_completes_at_once()
    {
        Host.Invoke(() =>
        {
            var node = AddNode();
            // Prepending pushes what is already there to the right. The callback is prepended
            // last, so it comes before the gap and fires on the first frame.
            var seq = Tweens.Sequence().Append(node.DOLocalMoveX(1, 0.5f)).PrependInterval(0.5f).PrependCallback(() => Mark("first"));
            Assert.Equal(1f, seq.Duration);
            Step(29);
            Assert.Equal(0f, node.LocalPosition.X);
            Assert.Equal(["first@1"], _events);
            Step(1);
            Step(30);
            Assert.Equal(1f, node.LocalPosition.X);

            bool done = false;
            // An empty sequence still needs one step to complete; the callback does not run inside
            // the call that sets it.
            Tweens.Sequence().OnComplete(() => done = true);
            Step(1);
            Assert.True(done);
        });
    }

    [Fact]
    public void Sequences_nest_and_a_sequence_is_closed_once_started()
    {
        Host.Invoke(() =>
        {
            var node = AddNode();
            var inner = Tweens.Sequence()
                .Append(node.DOLocalMoveX(1, 0.5f).SetEase(Ease.Linear))
                .Append(node.DOLocalMoveY(1, 0.5f).SetEase(Ease.Linear));
            // The inner sequence fills 0.5 to 1.5 s of the outer one, so X finishes at step 60,
            // and Y and the callback at step 90.
            var outer = Tweens.Sequence().AppendInterval(0.5f).Append(inner).AppendCallback(() => Mark("done"));

            Step(60);
            Assert.Equal(1f, node.LocalPosition.X);
            Assert.Equal(0f, node.LocalPosition.Y, 1e-5f); // the second move starts on this frame
            Step(30);
            Assert.Equal(new Vector3(1, 1, 0), node.LocalPosition);
            Assert.Equal(["done@90"], _events);

            var started = Tweens.Sequence();
            // One step starts the sequence, and from then on its timeline may not be changed.
            Step(1);
            Assert.Throws<InvalidOperationException>(() => started.Append(node.DOScale(2f, 1f)));
            var owned = node.DOScale(2f, 1f);
            Tweens.Sequence().Append(owned);
            // A tween can have one owner only, and a sequence may not contain itself.
            Assert.Throws<InvalidOperationException>(() => Tweens.Sequence().Append(owned));
            var seq = Tweens.Sequence();
            Assert.Throws<InvalidOperationException>(() => seq.Append(seq));
            Assert.False(outer.IsActive);
        });
    }

    [Fact]
    public void A_nested_tween_on_a_destroyed_node_is_skipped_and_a_failing_one_ends_alone()
    {
        Host.Invoke(() =>
        {
            var gone = AddNode("gone");
            var stays = AddNode("stays");
            bool goneEnded = false;
            Tweens.Sequence()
                .Append(gone.DOLocalMoveX(1, 0.5f).OnComplete(() => goneEnded = true))
                .Join(stays.DOLocalMoveX(1, 0.25f).OnComplete(() => throw new InvalidOperationException("nested boom")))
                .Append(stays.DOLocalMoveY(1, 0.5f))
                .OnComplete(() => Mark("seq end"));

            Step(10);
            gone.Destroy();
            Step(60);
            Assert.False(goneEnded);
            Assert.Equal(1f, stays.LocalPosition.Y);
            Assert.Equal(["seq end@60"], _events);
            Assert.Single(Log.Errors, e => e.StartsWith("error in tween ", StringComparison.Ordinal) && e.Contains("nested boom", StringComparison.Ordinal));
        });
    }

    [Fact]
    public void A_realtime_sequence_with_a_delay_ignores_the_time_scale_and_its_ease_warps_the_timeline()
    {
        Host.Invoke(() =>
        {
            var node = AddNode();
            Tweens.Sequence()
                .Append(node.DOLocalMoveX(10, 1f).SetEase(Ease.Linear))
                .SetEase(Ease.InQuad)
                .SetDelay(0.5f)
                .SetUpdate(true);
            // With scaled time stopped, only the realtime setting lets the sequence advance.
            Host.Clock.TimeScale = 0;
            Step(60);
            // 30 steps go to the delay and 30 to the timeline. InQuad turns the half into 0.25, so
            // the linear move stands at 2.5.
            Assert.Equal(10 * Eases.Evaluate(Ease.InQuad, 0.5f), node.LocalPosition.X, 1e-3f);
            Step(30);
            Assert.Equal(10f, node.LocalPosition.X);
        });
    }
}
