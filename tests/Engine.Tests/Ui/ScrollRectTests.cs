/*
 * Checks a vertical scroll list from pointer input to content position: dragging, the wheel,
 * gliding after release, and clicks on masked rows. Each test starts from List, which builds the
 * rows and runs one step so that layout has sized the content before anything is measured. Content
 * position grows from 0 at the top to content height minus viewport height at the bottom, 404 for
 * ten rows, while the normalised position runs the other way, from 1 to 0.
 */
using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Ui;

namespace Casino.Engine.Tests.Ui;

public sealed class ScrollRectTests
{
    // A 400x300 list at the origin; the viewport is inset 8 (284 high); 10 rows of 60, spacing 8, padding 8: content 688 high.
    private static (UiKit Kit, ScrollRect Scroll, Node Content, List<Button> Rows) List(int rows = 10)
    {
        // The kit is handed to the caller, who has to dispose it; the tests do so through a using
        // variable.
        var k = new UiKit();
        var scroll = UiFactory.ScrollList(k.Canvas, "List", new Vector2(400, 300), out var content);
        var buttons = new List<Button>();
        for (int i = 0; i < rows; i++)
        {
            var b = UiFactory.Button(content, "Row" + i, "Row " + i, new Vector2(100, 60));
            // The expected content height depends on this preferred height, so changing it changes
            // the 688 used in the tests.
            b.Node.AddComponent<LayoutElement>().PreferredHeight = 60;
            buttons.Add(b);
        }
        k.Host.Step();
        return (k, scroll, content, buttons);
    }

    [Fact]
    public void Dragging_moves_the_content_and_it_stays_clamped()
    {
        var (k, scroll, content, _) = List();
        using var _k = k;
        // Without this the content could glide on after release and the exact positions below
        // would not hold.
        scroll.Inertia = false;
        Assert.Equal(8 + 600 + 72 + 8, content.Rect!.Size.Y);
        k.Host.DragBetween(new Vector2(0, -100), new Vector2(0, 100), steps: 8);
        // the drag starts after the first 25-unit step passed the threshold
        Assert.Equal(175, content.Rect.AnchoredPosition.Y, 2);

        // The pointer now travels 240 down. Even with the first 30-unit step lost to the
        // threshold, 210 is more than the 175 scrolled so far, so the clamp at 0 is reached.
        k.Host.DragBetween(new Vector2(0, 100), new Vector2(0, -140), steps: 8);
        Assert.Equal(0, content.Rect.AnchoredPosition.Y, 2); // not past the top

        // Three drags of 280 lose at most one 70-unit step each, so they ask for 630 or more, well
        // past the 404 available.
        k.Host.DragBetween(new Vector2(0, -140), new Vector2(0, 140), steps: 4);
        k.Host.DragBetween(new Vector2(0, -140), new Vector2(0, 140), steps: 4);
        k.Host.DragBetween(new Vector2(0, -140), new Vector2(0, 140), steps: 4);
        Assert.Equal(688 - 284, content.Rect.AnchoredPosition.Y, 2); // not past the bottom
        Assert.Equal(0, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void The_wheel_scrolls_by_the_sensitivity_and_normalised_position_reads_and_writes()
    {
        var (k, scroll, content, _) = List();
        using var _k = k;
        k.Host.Scroll("List", -1);
        Assert.Equal(80, content.Rect!.AnchoredPosition.Y, 2);
        // Two notches would move 160 back from 80, so this also checks the clamp at the top.
        k.Host.Scroll("List", 2);
        Assert.Equal(0, content.Rect.AnchoredPosition.Y, 2);
        Assert.Equal(1, scroll.VerticalNormalizedPosition, 3);

        scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal((688 - 284) / 2f, content.Rect.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void After_a_fling_the_content_glides_on_and_slows_to_a_stop()
    {
        // Thirty rows make 2048 units of content, a range of 1764, so the glide cannot be cut
        // short by the end of the list.
        var (k, scroll, content, _) = List(30);
        using var _k = k;
        k.Host.DragBetween(new Vector2(0, -120), new Vector2(0, 120), steps: 4);
        float released = content.Rect!.AnchoredPosition.Y;
        Assert.True(scroll.Velocity.Y > 0);
        k.Host.StepSeconds(0.5f);
        float later = content.Rect.AnchoredPosition.Y;
        Assert.True(later > released + 20, $"kept moving: {released} -> {later}");
        k.Host.StepSeconds(5);
        // The velocity has to reach exactly zero, so a decay that only approaches zero would fail
        // here.
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void Rows_scroll_under_the_mask_a_drag_on_a_row_is_no_click_and_a_tap_is()
    {
        var (k, _, content, rows) = List();
        using var _k = k;
        int clicks0 = 0, clicks9 = 0;
        rows[0].OnClick.AddListener(() => clicks0++);
        rows[9].OnClick.AddListener(() => clicks9++);

        // row 9 lies below the viewport: a tap where it is drawn outside the mask does nothing
        var row9 = HostCenter(rows[9].Node);
        // Its centre is at 104 - 9 * 68 = -508: below the list's edge at -150 but still on the
        // canvas, so only the mask can keep the tap away.
        Assert.True(row9.Y < -150);
        k.Host.TapAt(row9);
        Assert.Equal(0, clicks9);

        // Both ends are computed before the drag begins, so the row moving with the pointer does
        // not shift the target.
        k.Host.DragBetween(HostCenter(rows[0].Node), HostCenter(rows[0].Node) + new Vector2(0, 100));
        Assert.Equal(0, clicks0);

        content.Rect!.AnchoredPosition = new Vector2(0, 10000);
        // The clamp brings the offset back to 404, which puts row 9 at -104, inside the viewport's
        // -142..142.
        k.Host.Step(); // clamped back to the end: row 9 is now in view
        k.Host.Tap("Row9");
        Assert.Equal(1, clicks9);
    }

    private static Vector2 HostCenter(Node n) => Casino.Engine.Hosts.HeadlessHost.CenterOf(n);
}
