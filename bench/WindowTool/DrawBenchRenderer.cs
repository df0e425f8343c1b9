using System.Diagnostics;
using System.Numerics;
using Casino.Engine.Render;

namespace Casino.WindowTool;

/// <summary>
/// Passes every call through to the raylib renderer and notes the time its frame ends, before the
/// renderer hands its batch to GL: the draw bench splits the engine's own work from GL's there.
/// </summary>
internal sealed class DrawBenchRenderer(RaylibRenderer inner) : IRenderer
{
    /// <summary>Stopwatch timestamp of the last <see cref="EndFrame"/> call, taken before the batch is flushed.</summary>
    public long EndFrameStamp { get; private set; }

    public IFont DefaultFont { get => inner.DefaultFont; set => inner.DefaultFont = value; }
    public ITexture WhiteTexture => inner.WhiteTexture;
    public RectF CurrentScissor => inner.CurrentScissor;
    public RendererStats Stats => inner.Stats;

    public ITexture LoadTexture(byte[] data, string name) => inner.LoadTexture(data, name);
    public ITexture LoadTextureFile(string path) => inner.LoadTextureFile(path);
    public ITexture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, string name) => inner.CreateTexture(width, height, rgba, name);
    public void UnloadTexture(ITexture texture) => inner.UnloadTexture(texture);
    public IFont LoadFont(byte[] ttf, string name, IReadOnlyList<int>? codepoints = null) => inner.LoadFont(ttf, name, codepoints);
    public IFont LoadFontFile(string path, IReadOnlyList<int>? codepoints = null) => inner.LoadFontFile(path, codepoints);

    public TextLayout LayoutText(string text, IFont? font, float size, float wrapWidth = 0, float lineSpacing = 1f) =>
        inner.LayoutText(text, font, size, wrapWidth, lineSpacing);

    public Vector2 MeasureText(string text, IFont? font, float size, float wrapWidth = 0, float lineSpacing = 1f) =>
        inner.MeasureText(text, font, size, wrapWidth, lineSpacing);

    public void BeginFrame(CanvasViewport viewport) => inner.BeginFrame(viewport);

    public void EndFrame()
    {
        EndFrameStamp = Stopwatch.GetTimestamp();
        inner.EndFrame();
    }

    public void DrawSprite(Sprite? sprite, in Matrix3x2 transform, RectF rect, ColorF tint, bool flipX = false, bool flipY = false) =>
        inner.DrawSprite(sprite, transform, rect, tint, flipX, flipY);

    public void DrawSliced(Sprite sprite, in Matrix3x2 transform, RectF rect, ColorF tint, float borderScale = 1f) =>
        inner.DrawSliced(sprite, transform, rect, tint, borderScale);

    public void DrawFilled(Sprite? sprite, in Matrix3x2 transform, RectF rect, ColorF tint, FillMethod method, int origin, float amount, bool clockwise = true) =>
        inner.DrawFilled(sprite, transform, rect, tint, method, origin, amount, clockwise);

    public void DrawRect(in Matrix3x2 transform, RectF rect, ColorF color) => inner.DrawRect(transform, rect, color);

    public void DrawRoundedRect(in Matrix3x2 transform, RectF rect, float radius, ColorF color) =>
        inner.DrawRoundedRect(transform, rect, radius, color);

    public void DrawText(TextLayout layout, in Matrix3x2 transform, RectF rect, TextAnchor alignment, ColorF color, float offsetX = 0) =>
        inner.DrawText(layout, transform, rect, alignment, color, offsetX);

    public void PushScissor(RectF canvasRect) => inner.PushScissor(canvasRect);
    public void PopScissor() => inner.PopScissor();

    // the host owns and disposes the renderer
    public void Dispose() { }
}
