/*
 * Passes each renderer call straight to the wrapped instance, so a subclass overrides just the
 * calls it wants to change and reaches the normal behaviour through base or Inner. The wrapper
 * holds no drawing state: fonts, textures, statistics, the clip and the current frame all belong
 * to the inner renderer. Calls which the inner renderer makes on itself do not come back through
 * the wrapper, so an override sees only what was called on the wrapper.
 */
using System.Numerics;

namespace Casino.Engine.Render;

/// <summary>
/// A renderer that hands every call to another one, for wrappers that change a few calls (timing
/// a frame, drawing with copied textures). Disposing it leaves the inner renderer to its owner.
/// </summary>
public abstract class ForwardingRenderer(IRenderer inner) : IRenderer
{
    /// <summary>
    /// Set once at construction and not checked for null, so a null argument shows up only at the
    /// first forwarded call.
    /// </summary>
    protected IRenderer Inner { get; } = inner;

    /// <summary>
    /// Setting this changes the inner renderer's font, so code that uses the inner one directly
    /// sees the change too.
    /// </summary>
    public virtual IFont DefaultFont { get => Inner.DefaultFont; set => Inner.DefaultFont = value; }
    public virtual ITexture WhiteTexture => Inner.WhiteTexture;
    public virtual RectF CurrentScissor => Inner.CurrentScissor;
    public virtual RendererStats Stats => Inner.Stats;
    public virtual IRenderer3D? ThreeD => Inner.ThreeD;

    public virtual ITexture LoadTexture(byte[] data, string name) => Inner.LoadTexture(data, name);
    /// <summary>
    /// Overriding LoadTexture alone does not catch files: an inner renderer such as NullRenderer
    /// calls its own LoadTexture from here. A wrapper that must see every load overrides both.
    /// </summary>
    public virtual ITexture LoadTextureFile(string path) => Inner.LoadTextureFile(path);
    public virtual ITexture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, string name) => Inner.CreateTexture(width, height, rgba, name);
    public virtual void UnloadTexture(ITexture texture) => Inner.UnloadTexture(texture);
    /// <summary>
    /// A null codepoints is passed on as it is, leaving the default character set to the inner
    /// renderer.
    /// </summary>
    public virtual IFont LoadFont(byte[] ttf, string name, IReadOnlyList<int>? codepoints = null) => Inner.LoadFont(ttf, name, codepoints);
    public virtual IFont LoadFontFile(string path, IReadOnlyList<int>? codepoints = null) => Inner.LoadFontFile(path, codepoints);

    /// <summary>
    /// The default values repeat those of IRenderer, because C# takes them from the static type at
    /// the call; different ones here would make the same call behave differently through the
    /// wrapper and the interface.
    /// </summary>
    public virtual TextLayout LayoutText(string text, IFont? font, float size, float wrapWidth = 0, float lineSpacing = 1f) =>
        Inner.LayoutText(text, font, size, wrapWidth, lineSpacing);

    public virtual Vector2 MeasureText(string text, IFont? font, float size, float wrapWidth = 0, float lineSpacing = 1f) =>
        Inner.MeasureText(text, font, size, wrapWidth, lineSpacing);

    public virtual void BeginFrame(CanvasViewport viewport) => Inner.BeginFrame(viewport);
    public virtual void EndFrame() => Inner.EndFrame();

    public virtual void DrawSprite(Sprite? sprite, in Matrix3x2 transform, RectF rect, ColorF tint, bool flipX = false, bool flipY = false) =>
        Inner.DrawSprite(sprite, transform, rect, tint, flipX, flipY);

    public virtual void DrawSpriteGradient(Sprite? sprite, in Matrix3x2 transform, RectF rect, in QuadColors colors) =>
        Inner.DrawSpriteGradient(sprite, transform, rect, colors);

    public virtual void DrawSliced(Sprite sprite, in Matrix3x2 transform, RectF rect, ColorF tint, float borderScale = 1f) =>
        Inner.DrawSliced(sprite, transform, rect, tint, borderScale);

    public virtual void DrawFilled(Sprite? sprite, in Matrix3x2 transform, RectF rect, ColorF tint, FillMethod method, int origin, float amount, bool clockwise = true) =>
        Inner.DrawFilled(sprite, transform, rect, tint, method, origin, amount, clockwise);

    public virtual void DrawRect(in Matrix3x2 transform, RectF rect, ColorF color) => Inner.DrawRect(transform, rect, color);

    public virtual void DrawRoundedRect(in Matrix3x2 transform, RectF rect, float radius, ColorF color) =>
        Inner.DrawRoundedRect(transform, rect, radius, color);

    public virtual void DrawText(TextLayout layout, in Matrix3x2 transform, RectF rect, TextAnchor alignment, ColorF color, float offsetX = 0) =>
        Inner.DrawText(layout, transform, rect, alignment, color, offsetX);

    /// <summary>
    /// Push and pop act on the inner renderer's clip, so an override that swallows or redirects one
    /// must treat the other alike, or the clips no longer pair up.
    /// </summary>
    public virtual void PushScissor(RectF canvasRect) => Inner.PushScissor(canvasRect);
    public virtual void PopScissor() => Inner.PopScissor();

    /// <summary>
    /// Not virtual, and Inner is not touched, so the wrapped renderer stays usable after its
    /// wrapper is gone.
    /// </summary>
    public void Dispose()
    {
        GC.SuppressFinalize(this);
    }
}
