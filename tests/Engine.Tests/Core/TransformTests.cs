/*
 * Checks how node transforms and UI rects are worked out: anchors and pivots inside a parent,
 * scale and rotation passed down, local and anchored positions kept in step, and lookup by name or
 * path. Every test builds its own small node tree and reads the results straight away, with no
 * host and no frames.
 */
using System.Numerics;
using Casino.Engine.Core;

namespace Casino.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// The expected values put the origin at the canvas centre, so it spans x from -960 to 960 and
    /// y from -540 to 540.
    /// </summary>
    private static Node Canvas()
    {
        var root = Node.Ui("Canvas");
        root.Rect!.SizeDelta = new Vector2(1920, 1080);
        return root;
    }

    /// <summary>
    /// For "top left corner" the anchor is (-960, 540); the offset moves the pivot to (-940, 530),
    /// and with the pivot at the top a height of 80 puts yMin at 450. Where anchors are apart,
    /// sizeDelta is added to the stretched span: 1920 - 40 = 1880.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, float, float, float, float> Layouts => new()
    {
        // name, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> world xMin, yMin, width, height
        { "centred", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 100), -100, -50, 200, 100 },
        { "top left corner", new(0, 1), new(0, 1), new(0, 1), new(20, -10), new(300, 80), -940, 450, 300, 80 },
        { "stretched with margins", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-40, -20), -940, -530, 1880, 1060 },
        { "bottom strip", Vector2.Zero, new(1, 0), new(0.5f, 0), new(0, 30), new(0, 120), -960, -510, 1920, 120 },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Anchors_and_pivot_place_the_rect_inside_its_parent(string name, Vector2 aMin, Vector2 aMax, Vector2 pivot,
        Vector2 pos, Vector2 size, float x, float y, float w, float h)
    {
        var child = Node.Ui(name, Canvas());
        var r = child.Rect!;
        r.AnchorMin = aMin;
        r.AnchorMax = aMax;
        r.Pivot = pivot;
        r.AnchoredPosition = pos;
        r.SizeDelta = size;
        var (min, sz) = r.WorldRect;
        Assert.Equal(new Vector2(x, y), min);
        Assert.Equal(new Vector2(w, h), sz);
    }

    [Fact]
    public void Scale_and_rotation_of_a_parent_carry_to_children_and_world_position_round_trips()
    {
        var parent = new Node("p") { LocalPosition = new Vector3(100, 0, 0), LocalScale = new Vector3(2, 2, 1) };
        parent.LocalEulerAngles = new Vector3(0, 0, 90);
        var child = parent.AddChild(new Node("c") { LocalPosition = new Vector3(10, 0, 0) });

        // Scaling turns the local (10, 0) into (20, 0), the 90° turn makes it (0, 20), and the
        // parent's position moves it to (100, 20).
        var world = child.Position;
        Assert.Equal(100, world.X, 3);
        Assert.Equal(20, world.Y, 3);
        Assert.Equal(new Vector3(2, 2, 1), child.LossyScale);

        child.Position = new Vector3(50, 50, 0);
        Assert.Equal(50, child.Position.X, 3);
        Assert.Equal(50, child.Position.Y, 3);

        var other = new Node("o");
        // The new parent has no scale of its own, so the child must take on the scale of 2 for its
        // world scale to stay as it was.
        child.SetParent(other, worldPositionStays: true);
        Assert.Equal(50, child.Position.X, 3);
        Assert.Equal(new Vector3(2, 2, 1), child.LossyScale);
    }

    [Fact]
    public void Moving_a_ui_node_by_local_position_updates_its_anchored_position()
    {
        var child = Node.Ui("c", Canvas());
        child.Rect!.Anchor(new Vector2(0, 0), new Vector2(10, 10), new Vector2(50, 50));
        child.LocalPosition = new Vector3(-900, -500, 0);
        // The anchor corner is at (-960, -540), so a local position of (-900, -500) lies (60, 40)
        // from it.
        Assert.Equal(new Vector2(60, 40), child.Rect.AnchoredPosition);
        Assert.Equal(new Vector3(-900, -500, 0), child.LocalPosition);
    }

    [Fact]
    public void Find_sees_inactive_descendants_and_paths_follow_names()
    {
        var root = new Node("root");
        var panel = root.AddChild(new Node("Panel"));
        panel.SetActive(false);
        panel.AddChild(new Node("Title"));
        Assert.Same(panel.Children[0], root.Find("Title"));
        Assert.Same(panel.Children[0], root.FindChild("Panel/Title"));
        // FindChild follows a path from the direct children, whereas Find searches by name at any
        // depth.
        Assert.Null(root.FindChild("Title"));
        Assert.Equal("root/Panel/Title", root.Find("Title")!.Path);
        // The panel is a descendant of root, so this would close a loop in the tree.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(panel));
    }
}
