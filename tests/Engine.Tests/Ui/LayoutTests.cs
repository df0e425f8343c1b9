/*
 * Checks where row, column, grid and fitted-content layouts place and size their children, by
 * running the layout and reading back world rects. A typical test takes a 400x600 box from
 * Container, fills it through Child, runs a frame with Step and compares Min and Size with numbers
 * worked out by hand. Setup and changes have to come before the Step that is meant to apply them;
 * only the forced rebuild does without one. Y grows upwards, so Min is the lower left corner and a
 * column runs towards smaller y.
 */
using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Render;
using Casino.Engine.Ui;

namespace Casino.Engine.Tests.Ui;

public sealed class LayoutTests
{
    // A 400x600 container centred on the canvas: x -200..200, y -300..300; padding l10 r20 t30 b40.
    private static (UiKit Kit, Node Box) Container()
    {
        // The caller owns the returned kit and disposes it with a using of its own, since the box
        // has to outlive this method.
        var k = new UiKit();
        var box = UiFactory.Node(k.Canvas, "Box", new Vector2(400, 600));
        return (k, box);
    }

    private static Node Child(Node parent, string name, float w = 100, float h = 50, float? prefH = null)
    {
        var n = UiFactory.Node(parent, name, new Vector2(w, h));
        // Without prefH the child gets no LayoutElement. With it, a group that controls heights
        // sizes the child to that value in place of h.
        if (prefH != null) n.AddComponent<LayoutElement>().PreferredHeight = prefH.Value;
        return n;
    }

    /// <summary>A row or column group with the container's padding and 5 units between children.</summary>
    private static T Padded<T>(Node box) where T : HorizontalOrVerticalLayoutGroup, new()
    {
        var g = box.AddComponent<T>();
        g.Padding = new Padding(10, 20, 30, 40);
        g.Spacing = 5;
        return g;
    }

    /// <summary>
    /// Both helpers need a node that has a rect, and they show a change only after the layout has
    /// run again.
    /// </summary>
    private static Vector2 Min(Node n) => n.Rect!.WorldRect.Min;
    private static Vector2 Size(Node n) => n.Rect!.WorldRect.Size;

    /// <summary>
    /// The padding leaves x -190..180 and y -260..270. Three children of 50 with two gaps of 5 make
    /// a block 160 high. Centred, it has 530 - 160 = 370 to spare, so its top is at 270 - 185 = 85
    /// and A's lower edge at 35. At the lower right C rests on -260, B on -205 and A on -150.
    /// </summary>
    public static TheoryData<string, TextAnchor, float, float, float, float> VerticalCases => new()
    {
        // name, alignment, expected min of child 0 (x, y), of child 1 (x, y)
        { "upper left", TextAnchor.UpperLeft, -190, 220, -190, 165 },
        { "middle center", TextAnchor.MiddleCenter, -55, 35, -55, -20 },
        { "lower right", TextAnchor.LowerRight, 80, -150, 80, -205 },
    };

    [Theory]
    [MemberData(nameof(VerticalCases))]
    public void Vertical_group_stacks_from_the_top_and_aligns_the_block(string name, TextAnchor align, float x0, float y0, float x1, float y1)
    {
        var (k, box) = Container();
        using var _ = k;
        var g = Padded<VerticalLayoutGroup>(box);
        g.ChildAlignment = align;
        var a = Child(box, "A");
        var b = Child(box, "B");
        // C is not asserted, but it lengthens the block and so moves A and B in the centred and
        // lower cases.
        Child(box, "C");
        k.Host.Step();
        Assert.True(Min(a) == new Vector2(x0, y0), $"{name}: A at {Min(a)}");
        Assert.True(Min(b) == new Vector2(x1, y1), $"{name}: B at {Min(b)}");
        Assert.Equal(new Vector2(100, 50), Size(a));
    }

    /// <summary>
    /// The row is 3 * 100 + 2 * 5 = 310 wide in a space of 370, which leaves 60. Centred it starts
    /// at -190 + 30 = -160, right-aligned at -190 + 60 = -130. Vertically the centred row has (530
    /// - 50) / 2 = 240 above it, so its lower edge is 270 - 240 - 50 = -20.
    /// </summary>
    public static TheoryData<string, TextAnchor, float, float, float, float> HorizontalCases => new()
    {
        { "upper left", TextAnchor.UpperLeft, -190, 220, -85, 220 },
        { "middle center", TextAnchor.MiddleCenter, -160, -20, -55, -20 },
        { "lower right", TextAnchor.LowerRight, -130, -260, -25, -260 },
    };

    [Theory]
    [MemberData(nameof(HorizontalCases))]
    public void Horizontal_group_lines_children_up_from_the_left(string name, TextAnchor align, float x0, float y0, float x1, float y1)
    {
        var (k, box) = Container();
        using var _ = k;
        var g = Padded<HorizontalLayoutGroup>(box);
        g.ChildAlignment = align;
        var a = Child(box, "A");
        var b = Child(box, "B");
        Child(box, "C");
        k.Host.Step();
        Assert.True(Min(a) == new Vector2(x0, y0), $"{name}: A at {Min(a)}");
        Assert.True(Min(b) == new Vector2(x1, y1), $"{name}: B at {Min(b)}");
    }

    [Fact]
    public void Controlled_sizes_follow_preferred_sizes_and_expand_shares_the_rest()
    {
        var (k, box) = Container();
        using var _ = k;
        var g = Padded<VerticalLayoutGroup>(box);
        // With both sizes controlled, the 100x50 from Child no longer counts: the width expands to
        // 400 - 10 - 20 = 370 and the height comes from the LayoutElement.
        g.ChildControlWidth = true;
        g.ChildControlHeight = true;
        g.ChildForceExpandWidth = true;
        var a = Child(box, "A", prefH: 40);
        var b = Child(box, "B", prefH: 60);
        k.Host.Step();
        Assert.Equal(new Vector2(370, 40), Size(a));
        Assert.Equal(new Vector2(370, 60), Size(b));
        Assert.Equal(new Vector2(-190, 300 - 30 - 40), Min(a));
        Assert.Equal(300 - 30 - 40 - 5 - 60, Min(b).Y);

        // force-expanded heights share the free space: (530 - 5 - 100) / 2 extra each
        g.ChildForceExpandHeight = true;
        k.Host.Step();
        Assert.Equal(40 + 212.5f, Size(a).Y, 3);
        Assert.Equal(60 + 212.5f, Size(b).Y, 3);
    }

    [Fact]
    public void Text_children_are_sized_to_their_measured_text()
    {
        var (k, box) = Container();
        using var _ = k;
        var g = box.AddComponent<HorizontalLayoutGroup>();
        g.ChildControlWidth = true;
        g.ChildControlHeight = true;
        var t = UiFactory.Text(box, "Label", "Hello", new Vector2(10, 10), fontSize: 20);
        // Wrapping is off so that the narrow starting width of 10 cannot break the word; five
        // characters and one line are what the expected size counts.
        t.Wrap = false;
        k.Host.Step();
        // the headless metric: half the size per character, 1.2 sizes per line
        Assert.Equal(new Vector2(50, 24), Size(t.Node));
    }

    [Fact]
    public void Reverse_arrangement_puts_the_last_child_first()
    {
        var (k, box) = Container();
        using var _ = k;
        var g = box.AddComponent<HorizontalLayoutGroup>();
        // There is no padding or spacing here, so B starts on the box's left edge and A follows
        // one child width of 100 later.
        g.ReverseArrangement = true;
        var a = Child(box, "A");
        var b = Child(box, "B");
        k.Host.Step();
        Assert.Equal(-200, Min(b).X);
        Assert.Equal(-100, Min(a).X);
    }

    /// <summary>
    /// Three cells need 3 * 100 + 2 * 10 = 320 of the 400 units and a fourth would need 430, so the
    /// flexible grid wraps after three. The second row's lower edge is 300 - 50 - 5 - 50 = 195.
    /// From the upper right, cell 0 takes the right column of the 210 wide block, which itself
    /// still starts at -200, hence -90.
    /// </summary>
    public static TheoryData<string, GridLayoutGroup.ConstraintMode, GridLayoutGroup.Corner, GridLayoutGroup.Axis, int, float, float> GridCases => new()
    {
        // 5 cells of 100x50, spacing 10x5 in the 400x600 box; which cell index lands where (min x, min y)
        { "flexible fills 3 per row", GridLayoutGroup.ConstraintMode.Flexible, GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal, 3, -200, 195 },
        { "flexible third cell", GridLayoutGroup.ConstraintMode.Flexible, GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal, 2, 20, 250 },
        { "two columns", GridLayoutGroup.ConstraintMode.FixedColumnCount, GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal, 2, -200, 195 },
        { "from the upper right", GridLayoutGroup.ConstraintMode.FixedColumnCount, GridLayoutGroup.Corner.UpperRight, GridLayoutGroup.Axis.Horizontal, 0, -90, 250 },
        { "columns first", GridLayoutGroup.ConstraintMode.FixedRowCount, GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Vertical, 3, -90, 195 },
    };

    [Theory]
    [MemberData(nameof(GridCases))]
    public void Grid_places_cells_by_constraint_corner_and_axis(string name, GridLayoutGroup.ConstraintMode mode, GridLayoutGroup.Corner corner,
        GridLayoutGroup.Axis axis, int index, float x, float y)
    {
        var (k, box) = Container();
        using var _ = k;
        var g = box.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(100, 50);
        g.Spacing = new Vector2(10, 5);
        g.Constraint = mode;
        // Set for all cases, yet the flexible ones still fit three per row, so the count matters
        // only to the fixed modes.
        g.ConstraintCount = 2;
        g.StartCorner = corner;
        g.StartAxis = axis;
        // The cells start at 10x10, so the size check below can pass only if the grid has applied
        // CellSize.
        var cells = Enumerable.Range(0, 5).Select(i => Child(box, "Cell" + i, 10, 10)).ToList();
        k.Host.Step();
        Assert.True(Min(cells[index]) == new Vector2(x, y), $"{name}: cell {index} at {Min(cells[index])}");
        Assert.Equal(new Vector2(100, 50), Size(cells[index]));
    }

    [Fact]
    public void Content_size_fitter_grows_scroll_content_with_its_rows()
    {
        using var k = new UiKit();
        var content = UiFactory.Node(k.Canvas, "Content", new Vector2(300, 10));
        var g = content.AddComponent<VerticalLayoutGroup>();
        g.Padding = Padding.All(10);
        g.Spacing = 5;
        // The fitter replaces the starting height of 10 with padding, rows and gaps: 20 + 3 * 50 +
        // 2 * 5 = 180. A fourth row adds 55, giving 235.
        content.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (int i = 0; i < 3; i++) Child(content, "Row" + i, prefH: 50);
        k.Host.Step();
        Assert.Equal(20 + 150 + 10, content.Rect!.Size.Y);

        Child(content, "Row3", prefH: 50);
        k.Host.Step();
        Assert.Equal(20 + 200 + 15, content.Rect.Size.Y);
    }

    [Fact]
    public void Layout_reruns_only_when_something_changed()
    {
        var (k, box) = Container();
        using var _ = k;
        box.AddComponent<VerticalLayoutGroup>().Spacing = 10;
        var a = Child(box, "A");
        var b = Child(box, "B", prefH: 50);
        var c = Child(box, "C");
        k.Host.Step();
        // The versions serve as a change counter: if idle frames rewrote the rects, the numbers
        // would move even though the positions stayed equal.
        int va = a.RectVersion, vc = c.RectVersion;
        k.Host.Step(5);
        Assert.Equal(va, a.RectVersion);
        Assert.Equal(vc, c.RectVersion);

        // a hidden child leaves no gap
        float cTop = Min(c).Y;
        // C moves up by B's height of 50 plus one gap of 10.
        b.SetActive(false);
        k.Host.Step();
        Assert.Equal(cTop + 60, Min(c).Y);

        // a resized child moves the ones after it
        b.SetActive(true);
        k.Host.Step();
        // The group does not control heights, so this size counts and B's preferred height of 50
        // does not hold it back. B grows by 100 and pushes C down by as much.
        b.Rect!.SizeDelta = new Vector2(100, 150);
        k.Host.Step();
        Assert.Equal(cTop - 100, Min(c).Y);
    }

    [Fact]
    public void Force_rebuild_lays_out_at_once_without_a_frame()
    {
        var (k, box) = Container();
        using var _ = k;
        box.AddComponent<HorizontalLayoutGroup>().Spacing = 20;
        Child(box, "A");
        var b = Child(box, "B");
        // No Step has run yet, so B's place, one width of 100 plus the gap of 20 from the left
        // edge, can come only from this call.
        LayoutSystem.ForceRebuildLayoutImmediate(box);
        Assert.Equal(-200 + 120, Min(b).X);
    }
}
