/*
 * Guards against garbage per frame by running 200 endless tweens of five kinds and measuring the
 * bytes allocated while frames advance. Setup and a warm-up come first, so their allocations stay
 * out of the measurement. The counter covers the calling thread only.
 */
using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Tweens;

namespace Casino.Engine.Tests.Tweens;

using Tweens = Casino.Engine.Tweens.Tweens;

[Collection(TweenCollection.Name)]
public class TweenAllocationTests : TweenFixture
{
    /// <summary>The bytes this thread allocated over 100 frames.</summary>
    private long Window()
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        Step(100);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void Two_hundred_running_tweens_allocate_nothing_per_frame()
    {
        Host.Invoke(() =>
        {
            var root = AddNode("root");
            float sink = 0;
            for (int i = 0; i < 200; i++)
            {
                var node = root.AddChild(new Node("n" + i));
                // Gives 40 nodes to each kind, covering the loop types, callbacks, a getter and
                // setter tween, sequences and closed paths.
                switch (i % 5)
                {
                    case 0: node.DOLocalMove(new Vector3(i, 1, 0), 0.7f).SetLoops(-1, LoopType.Yoyo); break;
                    case 1: node.DOScale(2f, 0.3f).SetEase(Ease.OutBack).SetLoops(-1, LoopType.Restart).OnStepComplete(() => sink++); break;
                    case 2:
                        // Declared inside the loop, so the closures of each pass capture a
                        // variable of their own.
                        float v = 0;
                        Tweens.To(() => v, x => v = x, 1f, 0.4f).SetTarget(node).SetLoops(-1, LoopType.Incremental).OnUpdate(() => sink += v);
                        break;
                    case 3:
                        Tweens.Sequence()
                            .Append(node.DOLocalMoveX(3, 0.2f))
                            .Join(node.DOLocalRotate(new Vector3(0, 0, 90), 0.2f))
                            .AppendCallback(() => sink++)
                            .Append(node.DOLocalMoveY(3, 0.2f).SetEase(Ease.InOutElastic))
                            .SetLoops(-1, LoopType.Yoyo);
                        break;
                    default:
                        node.DOLocalPath([new Vector3(1, 0, 0), new Vector3(1, 1, 0)], 0.5f, closed: true)
                            .SetLoops(-1).OnWaypointChange(w => sink += w);
                        break;
                }
            }
            Step(60); // warm up: every kind has started, looped and compiled its paths
            // Each sequence counts once, without its nested tweens, which is why the total is 200.
            Assert.Equal(200, Tweens.TotalPlaying);

            // Every tween loops within a window, so an allocation of theirs shows in each window; a
            // one-off of the runtime's on this thread (recompilation, type loading) does not repeat.
            long allocated = Window();
            // Measured again only if the first window was not zero; a real allocation per frame or
            // loop appears in the second one too.
            if (allocated != 0) allocated = Window();

            Assert.Equal(0, allocated);
            // Confirms that no tween ended during the measurement, and the sink that callbacks
            // really ran; idle tweens would allocate nothing as well.
            Assert.Equal(200, Tweens.TotalPlaying);
            Assert.True(sink > 0);
        });
    }
}
