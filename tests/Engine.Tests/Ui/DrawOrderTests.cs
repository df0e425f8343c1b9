/*
 * Checks the order, tint and clipping of what the renderer is told to draw. The tests build a
 * small tree of canvases, images and world sprites, record one draw and read the command list.
 * Sprites carry their name as label, so an expected order is a list of names from the bottom to
 * the top. Drawn does the recording for the order tests; the others switch recording on themselves
 * to look at colours, bounds and scissors.
 */
using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Render;
using Casino.Engine.Ui;

namespace Casino.Engine.Tests.Ui;

public sealed class DrawOrderTests
{
    /// <summary>
    /// Steps a frame first and only then starts recording, so the list holds just the one explicit
    /// draw. Text and commands without a label are left out, since the order tests compare sprite
    /// names.
    /// </summary>
    private static List<string> Drawn(UiKit k)
    {
        k.Host.Step();
        k.Host.Renderer.Recording = true;
        k.Host.DrawNow();
        return k.Host.Renderer.Commands.Where(c => c.Label != null && c.Kind != DrawKind.Text).Select(c => c.Label!).ToList();
    }

    /// <summary>
    /// 64 bytes are 4 by 4 pixels at four bytes each. The name goes to both texture and sprite and
    /// comes back as the label of the draw command.
    /// </summary>
    private static Sprite Named(UiKit k, string name) => new(k.Host.Renderer.CreateTexture(4, 4, new byte[64], name), name);

    private static void Img(UiKit k, Node parent, string name) =>
        UiFactory.Image(parent, name, new Vector2(50, 50), ColorF.White, sprite: Named(k, name));

    private static void WorldSprite(UiKit k, string name, int order, int layer = 0)
    {
        var n = new Node(name);
        var s = n.AddComponent<SpriteRenderer>();
        s.Sprite = Named(k, name);
        s.SortingOrder = order;
        s.SortingLayer = layer;
        k.World.Scenes.Current.Add(n);
    }

    [Fact]
    public void Trees_draw_depth_first_in_sibling_order()
    {
        using var k = new UiKit();
        var a = UiFactory.Node(k.Canvas, "A", new Vector2(100, 100));
        a.AddComponent<Image>().Sprite = Named(k, "a");
        Img(k, a, "a1");
        Img(k, a, "a2");
        Img(k, k.Canvas, "b");
        // Moved to the front, a2 draws before a1 although it was made later. A parent draws before
        // its children, and b waits until the whole A subtree is done.
        a.FindChild("a2")!.SetSiblingIndex(0);
        Assert.Equal(["a", "a2", "a1", "b"], Drawn(k));
    }

    [Fact]
    public void World_sprites_draw_under_canvases_unless_a_canvas_sorts_with_them_and_overlays_draw_last()
    {
        using var k = new UiKit();
        Img(k, k.Canvas, "ui");
        // The lowest order of all the canvases, yet it must draw last: being an overlay outranks
        // the sort order.
        var overlay = k.NewCanvas("Overlay", sortOrder: -50, overlay: true);
        Img(k, overlay, "overlay");
        var top = k.NewCanvas("Top", sortOrder: 10);
        Img(k, top, "top");
        var felt = k.NewCanvas("Felt", sortOrder: 5);
        // This puts the canvas among the world sprites by its order of 5: above chip5, which has
        // the same order, and below chip10. The other canvases stay above the sprites whatever
        // their numbers.
        felt.GetComponent<Canvas>()!.SortWithSprites = true;
        Img(k, felt, "felt");
        WorldSprite(k, "chip10", 10);
        WorldSprite(k, "chip1", 1);
        WorldSprite(k, "chip5", 5);
        Assert.Equal(["chip1", "chip5", "felt", "chip10", "ui", "top", "overlay"], Drawn(k));
    }

    [Fact]
    public void A_higher_sorting_layer_draws_over_any_order_of_a_lower_one_and_canvases_sorted_with_sprites_are_on_layer_zero()
    {
        using var k = new UiKit();
        var felt = k.NewCanvas("Felt", sortOrder: 0);
        felt.GetComponent<Canvas>()!.SortWithSprites = true;
        Img(k, felt, "felt");
        WorldSprite(k, "line", order: -5, layer: 1);
        WorldSprite(k, "coin", order: 100);
        WorldSprite(k, "glow", order: -10, layer: 2);
        WorldSprite(k, "under", order: 50, layer: -1);
        // The layer is compared first and the order only within a layer: order 50 on layer -1 is
        // at the bottom, and order -5 on layer 1 is above order 100 on layer 0. The canvas sits at
        // order 0 on layer 0, under the coin.
        Assert.Equal(["under", "felt", "coin", "line", "glow"], Drawn(k));
    }

    [Fact]
    public void A_nested_canvas_that_overrides_sorting_draws_by_its_own_order()
    {
        using var k = new UiKit();
        var popup = UiFactory.Node(k.Canvas, "Popup", new Vector2(300, 300));
        var c = popup.AddComponent<Canvas>();
        // Without the override the popup would draw as part of its parent canvas, before its later
        // sibling and before Mid. With it, its order of 100 is compared with Mid's 50.
        c.OverrideSorting = true;
        c.SortOrder = 100;
        Img(k, popup, "inPopup");
        Img(k, k.Canvas, "after");
        var mid = k.NewCanvas("Mid", sortOrder: 50);
        Img(k, mid, "mid");
        Assert.Equal(["after", "mid", "inPopup"], Drawn(k));
    }

    [Fact]
    public void Group_alpha_multiplies_down_and_zero_alpha_skips_the_subtree()
    {
        using var k = new UiKit();
        var outer = UiFactory.Node(k.Canvas, "Outer", new Vector2(300, 300));
        outer.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = UiFactory.Node(outer, "Inner", new Vector2(300, 300));
        var group = inner.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        var img = UiFactory.Image(inner, "Faded", new Vector2(50, 50), ColorF.White.WithAlpha(0.8f));
        k.Host.Renderer.Recording = true;
        k.Host.DrawNow();
        // 0.5 * 0.5 * 0.8 = 0.2: both groups and the image's own alpha are multiplied. The group
        // nodes have no graphic, so there is a single command.
        Assert.Equal(0.2f, k.Host.Renderer.Commands.Single().Color.A, 4);

        // Zero on the inner group alone must remove the image's command altogether, not draw it
        // fully transparent, and must make it count as not visible.
        group.Alpha = 0;
        k.Host.DrawNow();
        Assert.Empty(k.Host.Renderer.Commands);
        Assert.False(k.Host.IsVisible("Faded"));
        Assert.NotNull(img);
    }

    [Fact]
    public void A_mask_clips_its_children_and_culls_what_lies_outside()
    {
        using var k = new UiKit();
        var view = UiFactory.Image(k.Canvas, "View", new Vector2(200, 100), ColorF.Gray).Node;
        // The mask still clips but no longer draws its own grey image, so the only command left is
        // the red child.
        view.AddComponent<Mask>().ShowMaskGraphic = false;
        var inside = UiFactory.Image(view, "Inside", new Vector2(50, 50), ColorF.Red);
        // At 400 up and 50 high it lies wholly above the mask, which ends at 50, so it must give
        // no command at all.
        var outside = UiFactory.Image(view, "Outside", new Vector2(50, 50), ColorF.Blue, new Vector2(0, 400));
        k.Host.Renderer.Recording = true;
        k.Host.DrawNow();
        var cmd = Assert.Single(k.Host.Renderer.Commands);
        Assert.Equal(ColorF.Red, cmd.Color);
        // The 200 by 100 view centred on the origin, given as its lower corner and size.
        Assert.Equal(new RectF(-100, -50, 200, 100), cmd.Scissor);
        Assert.NotNull(inside);
        Assert.NotNull(outside);
    }

    [Fact]
    public void Shadows_draw_under_their_graphic_in_their_colour()
    {
        using var k = new UiKit();
        var t = UiFactory.Text(k.Canvas, "Win", "WIN", new Vector2(300, 100));
        t.Node.AddComponent<Shadow>().EffectColor = ColorF.Black;
        k.Host.Renderer.Recording = true;
        k.Host.DrawNow();
        var texts = k.Host.Renderer.Commands.Where(c => c.Label == "WIN").ToList();
        Assert.Equal(2, texts.Count);
        Assert.Equal(ColorF.Black, texts[0].Color);
        // No distance was set, so this is the shadow's default offset: two units right and two
        // down. The shadow comes first in the list and so lies under the text.
        Assert.Equal(new Vector2(2, -2), texts[0].Bounds.Min - texts[1].Bounds.Min);
        Assert.Equal(ColorF.White, texts[1].Color);
    }

    [Fact]
    public void Unchanged_labels_are_not_laid_out_again_frame_after_frame()
    {
        using var k = new UiKit();
        for (int i = 0; i < 20; i++) UiFactory.Text(k.Canvas, "T" + i, "Label " + i, new Vector2(300, 50));
        // Makes each Step draw as well, so that the layout count below belongs to the stepped
        // frames.
        k.Host.DrawFrames = true;
        k.Host.Step();
        Assert.Equal(20, k.Host.Renderer.Stats.TextLayouts);
        k.Host.Step(3);
        Assert.Equal(0, k.Host.Renderer.Stats.TextLayouts);
        // Only the label whose text changed may be laid out again; the other 19 keep their layout.
        k.Host.Require("T3").GetComponent<Text>()!.Value = "changed";
        k.Host.Step();
        Assert.Equal(1, k.Host.Renderer.Stats.TextLayouts);
    }
}
