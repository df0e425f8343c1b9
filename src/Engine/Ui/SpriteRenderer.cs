using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Render;

namespace Casino.Engine.Ui;

/// <summary>
/// A sprite in the world (outside canvas trees), in canvas units at its node's transform, placed by
/// the sprite's pivot. World sprites draw below the UI canvases, by <see cref="SortingLayer"/>, then
/// <see cref="SortingOrder"/>, then in the order they were enabled.
/// </summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite { get; set; }
    public ColorF Color { get; set; } = ColorF.White;
    public int SortingOrder { get; set; }

    /// <summary>The sorting layer's rank: a higher layer draws over a lower one whatever their orders (canvases sorted with sprites are on layer 0).</summary>
    public int SortingLayer { get; set; }
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    /// <summary>Drawn size in the node's units; the sprite's own size when null.</summary>
    public Vector2? Size { get; set; }

    internal long Sequence;

    /// <summary>The sprite's rect in the node's local units.</summary>
    public RectF LocalBounds
    {
        get
        {
            var size = Size ?? Sprite?.Size ?? Vector2.Zero;
            var pivot = Sprite?.Pivot ?? new Vector2(0.5f, 0.5f);
            return new RectF(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    protected internal override void OnEnable()
    {
        var world = World;
        if (world == null) return;
        var reg = UiRegistry.Of(world);
        Sequence = reg.NextSequence();
        reg.Sprites.Add(this);
    }

    protected internal override void OnDisable()
    {
        var world = World;
        if (world != null) UiRegistry.Of(world).Sprites.Remove(this);
    }

    internal void Draw(IRenderer renderer)
    {
        if (Sprite == null || Color.A <= 0) return;
        var m = SceneDrawer.ToMatrix3x2(Node.WorldMatrix);
        renderer.DrawSprite(Sprite, m, LocalBounds, Color, FlipX, FlipY);
    }
}
