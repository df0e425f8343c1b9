/*
 * Checks how an orthographic camera maps world units onto the canvas, and that positions,
 * colliders and drawn sprites agree on that mapping. WorldWithCard builds a camera node with a
 * card below it and steps one frame, after which the tests compare canvas positions with
 * hand-computed ones. The scale is 540 canvas units divided by the view size.
 */
using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Hosts;
using Casino.Engine.Render;
using Casino.Engine.Ui;

namespace Casino.Engine.Tests.Ui;

public sealed class OrthographicCameraTests
{
    private static (OrthographicCamera Camera, Node Card) WorldWithCard(UiKit k, Vector2 cardAt, float size, Vector2 center)
    {
        var root = new Node("Main Camera");
        var camera = root.AddComponent<OrthographicCamera>();
        camera.OrthographicSize = size;
        camera.Center = center;
        k.World.Scenes.Current.Add(root);
        var card = new Node("Card") { LocalPosition = new Vector3(cardAt, 0) };
        // The card hangs below the camera's node, so its local position is in world units while
        // its Position reads in canvas units.
        root.AddChild(card);
        var sprite = card.AddComponent<SpriteRenderer>();
        sprite.Sprite = new Sprite(k.Host.Renderer.CreateTexture(200, 282, new byte[200 * 282 * 4], "card"), "card");
        sprite.Size = new Vector2(1, 1.41f);
        var box = card.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(0.5f, 1.41f);
        box.Offset = new Vector2(-0.25f, 0);
        k.Host.Step();
        return (camera, card);
    }

    /// <summary>
    /// Size 5 gives 540 / 5 = 108 units, so world x 1 lands on 108. Size 4.5 gives 120, so -2 lands
    /// on -240. A point at the view's centre lands on 0.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float> Views => new()
    {
        // size, centre x, centre y, world x, world y -> canvas x (canvas y follows the same scale)
        { 5, 0, 0, 1, 2, 108 },
        { 4.5f, 0, 0, -2, 1, -240 },
        { 5, 3, -1, 3, -1, 0 },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void World_units_map_onto_the_canvas_by_the_view_size_and_centre(float size, float cx, float cy, float wx, float wy, float canvasX)
    {
        using var k = new UiKit();
        var (camera, card) = WorldWithCard(k, new Vector2(wx, wy), size, new Vector2(cx, cy));
        float u = 540f / size;
        Assert.Equal(u, camera.UnitsPerWorldUnit, 3);
        Assert.Equal(canvasX, card.Position.X, 2);
        Assert.Equal((wy - cy) * u, card.Position.Y, 2);
        Assert.Equal(new Vector2(canvasX, (wy - cy) * u), camera.WorldToCanvas(new Vector2(wx, wy)));
        var back = camera.CanvasToWorld(new Vector2(card.Position.X, card.Position.Y));
        Assert.Equal(wx, back.X, 3);
        Assert.Equal(wy, back.Y, 3);
    }

    [Fact]
    public void Hit_boxes_and_drawn_bounds_follow_the_camera_and_taps_land_on_the_box()
    {
        using var k = new UiKit();
        var (camera, card) = WorldWithCard(k, new Vector2(1, 0), 5, Vector2.Zero);
        // the box is the card's left half: world x 0.5 to 1.0
        Assert.NotNull(Physics2D.OverlapPoint(k.World, camera.WorldToCanvas(new Vector2(0.6f, 0.6f))));
        // World x 1.2 is still on the drawn card, which spans 0.5 to 1.5, so the miss shows that
        // the collider decides.
        Assert.Null(Physics2D.OverlapPoint(k.World, camera.WorldToCanvas(new Vector2(1.2f, 0))));
        // The centre is that of the offset box, 1 - 0.25 = 0.75, not that of the card.
        var centre = HeadlessHost.CenterOf(card);
        Assert.Equal(camera.WorldToCanvas(new Vector2(0.75f, 0)).X, centre.X, 2);

        // Drawing and recording must both be on before the Step whose commands are read.
        k.Host.DrawFrames = true;
        k.Host.Renderer.Recording = true;
        k.Host.Step();
        var draw = Assert.Single(k.Host.Renderer.Commands, c => c.Kind == DrawKind.Sprite).Bounds;
        Assert.Equal(108f, draw.Width, 1);
        Assert.Equal(108f * 1.41f, draw.Height, 1);
        Assert.Equal(108f, draw.X + draw.Width / 2, 1);
    }

    [Fact]
    public void A_view_without_height_is_refused()
    {
        using var k = new UiKit();
        var camera = new Node("Camera").AddComponent<OrthographicCamera>();
        // The setter itself throws; no scene or frame is involved.
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.OrthographicSize = 0);
    }
}
