/*
 * Drives the kit's progress bars in a window rig and checks both the amount they hold and what
 * they draw. Components are built and changed inside Rig.Run, and Rig.Step then runs a frame so
 * that the pictures catch up with the amount before they are read. The first test covers the
 * shared rules for the amount on a plain PSlider; the others cover how the simple, two-part and
 * segmented bars turn an amount into fills, a pointer position or active nodes.
 */
using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Render;
using Casino.Engine.Ui;
using Pelk;

namespace Casino.Game.Tests.Kit;

public sealed class ProgressBarTests : IDisposable
{
    private readonly WindowRig _w = new();

    public void Dispose() => _w.Dispose();

    private TweenRig Rig => _w.Rig;

    /// <summary>
    /// An amount outside the range is clamped before it is compared with the old one, so "set 1.5,
    /// set 1" raises one event: the second call changes nothing. NaN is ignored, as clamping would
    /// not stop it from sticking.
    /// </summary>
    [Theory]
    // start (set quietly), then calls "set x", "add x" or "quiet x" | amount after each, events raised
    [InlineData(0f, "set 1.5, set 1", "1, 1", "1")]
    [InlineData(0.5f, "add 0.3, add 0.3, add -2", "0.8, 1, 0", "0.8, 1, 0")]
    [InlineData(0f, "quiet 0.7, set 0.7, set 0.2", "0.7, 0.7, 0.2", "0.2")]
    [InlineData(0.4f, "set -1, add -0.5, quiet 3", "0, 0, 1", "0")]
    [InlineData(0.4f, "set NaN, add NaN, quiet NaN", "0.4, 0.4, 0.4", "")]
    [InlineData(0.25f, "set 0.25, add 0", "0.25, 0.25", "")]
    public void The_amount_stays_between_0_and_1_and_only_a_change_made_aloud_is_told(float start, string calls, string amounts, string events)
    {
        var bar = Rig.Run(() => _w.Canvas.AddComponent<PSlider>());
        var told = new List<float>();
        // The start value is set before the listener is added, so the list holds only what the
        // calls themselves raise.
        bar.SetValueWithoutNotify(start);
        bar.OnValueChanged.AddListener(told.Add);
        var after = new List<float>();
        foreach (var call in calls.Split(", "))
        {
            var parts = call.Split(' ');
            float x = float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
            switch (parts[0])
            {
                case "set": bar.SetFillAmount(x); break;
                case "add": bar.AddAmount(x); break;
                default: bar.SetValueWithoutNotify(x); break;
            }
            after.Add(bar.FillAmount);
        }
        Assert.Equal(Floats(amounts), after);
        Assert.Equal(Floats(events), told);
    }

    /// <summary>
    /// An empty list needs its own case: splitting "" gives one empty string, which float.Parse
    /// rejects. The invariant culture keeps the dot as decimal sign on any machine.
    /// </summary>
    private static List<float> Floats(string list) => list.Length == 0
        ? []
        : list.Split(", ").Select(s => float.Parse(s, System.Globalization.CultureInfo.InvariantCulture)).ToList();

    /// <summary>
    /// With leftSize 0.6 the amount is shared 0.6 to 0.4 between the two images: 0.5 gives 0.5·0.6
    /// = 0.3 on the left and 0.5·0.4 = 0.2 on the right. The pointer follows the whole amount,
    /// clamped to 0.1–0.9.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0.1f)]
    [InlineData(0.5f, 0.3f, 0.2f, 0.5f)]
    [InlineData(0.05f, 0.03f, 0.02f, 0.1f)] // the pointer is held at its least
    [InlineData(1f, 0.6f, 0.4f, 0.9f)]       // and at its most
    public void Each_frame_the_bars_show_their_amount(float amount, float leftFill, float rightFill, float pointerAt)
    {
        var (simple, fill, progress, left, right, pointer) = Rig.Run(() =>
        {
            var simpleNode = UiFactory.Node(_w.Canvas, "Simple", new Vector2(500, 40));
            var fillImage = UiFactory.Image(simpleNode, "Fill", new Vector2(500, 40), ColorF.White);
            fillImage.Type = ImageType.Filled;
            var s = simpleNode.AddComponent<SimpleSlider>();
            s.fillImage = fillImage;

            var bar = UiFactory.Node(_w.Canvas, "Progress", new Vector2(1000, 40), new Vector2(0, 200));
            var p = bar.AddComponent<ProgressSlider>();
            // The two images meet without a gap: the left one spans −500 to 100 and the right one
            // 100 to 500, which is the 60/40 split of the 1000 wide bar.
            p.left = UiFactory.Image(bar, "Left", new Vector2(600, 40), ColorF.White, new Vector2(-200, 0));
            p.right = UiFactory.Image(bar, "Right", new Vector2(400, 40), ColorF.White, new Vector2(300, 0));
            p.leftSize = 0.6f;
            p.minPointerAmount = 0.1f;
            p.maxPointerAmount = 0.9f;
            p.pointer = UiFactory.Node(bar, "Pointer", new Vector2(20, 60), new Vector2(0, 30));
            return (s, fillImage, p, p.left, p.right, p.pointer);
        });
        Rig.Run(() =>
        {
            simple.SetFillAmount(amount);
            progress.SetFillAmount(amount);
        });
        // The fills and the pointer are read after a frame has run, not straight after
        // SetFillAmount.
        Rig.Step();
        Assert.Equal(amount, fill.FillAmount, 4);
        Assert.Equal(leftFill, left.FillAmount, 4);
        Assert.Equal(rightFill, right.FillAmount, 4);
        var (barMin, barSize) = progress.Node.Rect!.WorldRect;
        // The pointer's share is measured from the left edge of the bar in world units, so the
        // check holds wherever the canvas places the bar.
        Assert.Equal(barMin.X + barSize.X * pointerAt, pointer.Position.X, 2);
        Assert.Equal(30, pointer.LocalPosition.Y, 2); // it rides along the bar only
    }

    /// <summary>
    /// A segment counts as soon as its tenth is begun: 0.11 · 10 = 1.1 lets 0 and 1 through, so two
    /// show, while exactly 0.1 shows one.
    /// </summary>
    [Theory]
    // amount | segments shown (i shows when i < amount × 10)
    [InlineData(0f, 0)]
    [InlineData(0.01f, 1)]
    [InlineData(0.1f, 1)]
    [InlineData(0.11f, 2)]
    [InlineData(0.55f, 6)]
    [InlineData(0.9f, 9)]
    [InlineData(1f, 10)]
    public void The_segment_bar_shows_a_segment_per_tenth_begun(float amount, int shown)
    {
        var bar = Rig.Run(() =>
        {
            var node = UiFactory.Node(_w.Canvas, "Segments", new Vector2(1000, 40));
            var b = node.AddComponent<ProgressBarSlider>();
            for (int i = 0; i < 10; i++) b.full.Add(UiFactory.Image(node, "Segment" + i, new Vector2(90, 40), ColorF.White).Node);
            return b;
        });
        Rig.Run(() => bar.SetFillAmount(amount));
        Rig.Step();
        Assert.Equal(shown, bar.fullCount);
        // Checks which segments are on as well as how many: they must fill from index 0 without
        // holes.
        Assert.Equal(Enumerable.Range(0, 10).Select(i => i < shown), bar.full.Select(n => n.ActiveSelf));
    }
}
