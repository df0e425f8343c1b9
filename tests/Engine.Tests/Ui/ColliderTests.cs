/*
 * Checks which points a collider covers and which collider comes first where several overlap. Put
 * makes a node with a sprite in the kit's current scene, each test adds a collider to it, and
 * points are then tried on the collider itself or through the world-wide queries of Physics2D.
 * Each test owns its kit and disposes it at the end.
 */
using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Render;
using Casino.Engine.Ui;

namespace Casino.Engine.Tests.Ui;

public sealed class ColliderTests
{
    /// <summary>
    /// The texture is 100 by 60 at four bytes a pixel, so the sprite reaches 50 units to each side
    /// of the node and 30 up and down.
    /// </summary>
    private static Node Put(UiKit k, string name, Vector2 at, int order = 0)
    {
        var n = new Node(name) { LocalPosition = new Vector3(at, 0) };
        var s = n.AddComponent<SpriteRenderer>();
        s.SortingOrder = order;
        s.Sprite = new Sprite(k.Host.Renderer.CreateTexture(100, 60, new byte[100 * 60 * 4], name), name);
        k.World.Scenes.Current.Add(n);
        return n;
    }

    /// <summary>
    /// The points lie one unit inside or outside the half sizes of 50 and 30.
    /// </summary>
    public static TheoryData<string, float, float, bool> BoxCases => new()
    {
        { "centre", 0, 0, true },
        { "inside the sprite's size", 49, 29, true },
        { "beyond the width", 51, 0, false },
        { "beyond the height", 0, 31, false },
    };

    [Theory]
    [MemberData(nameof(BoxCases))]
    public void A_box_without_a_size_covers_its_sprite(string name, float x, float y, bool hit)
    {
        using var k = new UiKit();
        var box = Put(k, "Card", Vector2.Zero).AddComponent<BoxCollider2D>();
        Assert.True(box.OverlapPoint(new Vector2(x, y)) == hit, name);
    }

    [Fact]
    public void Shapes_turn_and_scale_with_their_node()
    {
        using var k = new UiKit();
        var n = Put(k, "Card", new Vector2(100, 100));
        var box = n.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(100, 20);
        // Turned by 90 degrees, the 100 by 20 box reaches 50 up and down but only 10 sideways, so
        // the hit and the miss swap.
        n.LocalEulerAngles = new Vector3(0, 0, 90);
        Assert.True(box.OverlapPoint(new Vector2(100, 140)));
        Assert.False(box.OverlapPoint(new Vector2(140, 100)));

        var circle = Put(k, "Coin", new Vector2(-200, 0)).AddComponent<CircleCollider2D>();
        circle.Radius = 10;
        // The scale makes the radius 30: a point 25 from the centre hits, one 35 away misses.
        circle.Node.LocalScale = new Vector3(3, 3, 1);
        Assert.True(circle.OverlapPoint(new Vector2(-175, 0)));
        Assert.False(circle.OverlapPoint(new Vector2(-165, 0)));

        var poly = Put(k, "L", new Vector2(300, 0)).AddComponent<PolygonCollider2D>();
        poly.Points = [new(0, 0), new(40, 0), new(40, 10), new(10, 10), new(10, 40), new(0, 40)]; // an L
        Assert.True(poly.OverlapPoint(new Vector2(305, 30)));
        // Relative to the node this is (30, 30): within the shape's 40 by 40 bounds but outside
        // its outline, so a test of the bounds alone would fail.
        Assert.False(poly.OverlapPoint(new Vector2(330, 30))); // in the L's notch
    }

    [Fact]
    public void The_topmost_collider_is_the_one_with_the_highest_sorting_order()
    {
        using var k = new UiKit();
        Put(k, "Back", Vector2.Zero, order: 5).AddComponent<BoxCollider2D>();
        Put(k, "Front", new Vector2(10, 0), order: 9).AddComponent<BoxCollider2D>();
        // Shares order 5 with the first node; on a tie the one added later counts as on top.
        Put(k, "Later", new Vector2(-10, 0), order: 5).AddComponent<BoxCollider2D>();
        Assert.Equal("Front", Physics2D.OverlapPoint(k.World, Vector2.Zero)!.Node.Name);
        Assert.Equal(["Front", "Later", "Back"], Physics2D.OverlapPointAll(k.World, Vector2.Zero).Select(c => c.Node.Name));

        // The list starts with an entry so that the checks below prove the query replaces old
        // contents, even when it finds nothing.
        var reused = new List<Collider2D> { k.Host.Require("Back").GetComponent<Collider2D>()! };
        k.Host.Require("Front").SetActive(false);
        Assert.Equal("Later", Physics2D.OverlapPoint(k.World, Vector2.Zero)!.Node.Name);
        Physics2D.OverlapPointAll(k.World, Vector2.Zero, reused);
        Assert.Equal(["Later", "Back"], reused.Select(c => c.Node.Name));
        Physics2D.OverlapPointAll(k.World, new Vector2(500, 500), reused);
        Assert.Empty(reused);
        Assert.Null(Physics2D.OverlapPoint(k.World, new Vector2(500, 500)));
    }
}
