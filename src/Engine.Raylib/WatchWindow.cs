using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Casino.Engine.Render;
using Casino.Engine.Ui;
using Raylib_cs;

namespace Casino.Engine.Hosts;

/// <summary>
/// The window a headless test is watched in (CASINO_WATCH=1): after each of the host's frames it
/// draws the world through a raylib renderer that holds a copy of every texture and font the test
/// loaded, and waits out the rest of the frame's time so the steps play at the clock's speed.
/// Closing the window lets the test go on headless.
/// </summary>
public sealed class WatchWindow : IHostWatch
{
    private readonly HeadlessHost _host;
    private readonly RaylibWindow _window;
    private readonly RaylibRenderer _renderer;
    private readonly MirrorRenderer _mirror;
    private readonly RaylibScreen _screen = new();
    private readonly SceneDrawer _drawer = new();
    private readonly Stopwatch _wall = Stopwatch.StartNew();
    private readonly double _speed;
    private double _due;
    private bool _open = true;

    private WatchWindow(HeadlessHost host)
    {
        _host = host;
        _speed = double.TryParse(Environment.GetEnvironmentVariable("CASINO_WATCH_SPEED"), NumberStyles.Float, CultureInfo.InvariantCulture, out double s) && s > 0 ? s : 1;
        _window = new RaylibWindow(new WindowOptions { Title = "Casino: watching a test" });
        _renderer = new RaylibRenderer();
        host.Renderer.Mirror = _renderer;
        _mirror = new MirrorRenderer(host.Renderer, _renderer);
    }

    /// <summary>A window for this host, or null while another host's window is open.</summary>
    public static IHostWatch? Open(HeadlessHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return Raylib.IsWindowReady() ? null : new WatchWindow(host);
    }

    public void FrameDone()
    {
        if (!_open) return;
        if (_window.ShouldClose)
        {
            Dispose();
            return;
        }
        _window.BeginFrame(ColorF.Letterbox);
        _drawer.Draw(_host.World, _mirror, _screen.ViewportFor(_host.World));
        _window.EndFrame();
        _due = Math.Max(_due + _host.FixedStep / _speed, _wall.Elapsed.TotalSeconds - 0.25);
        double wait = _due - _wall.Elapsed.TotalSeconds;
        if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        _host.Renderer.Mirror = null;
        _renderer.Dispose();
        _window.Dispose();
    }

    /// <summary>Draws what the test's null renderer is asked to draw with the raylib copies of its textures and fonts.</summary>
    private sealed class MirrorRenderer(NullRenderer source, RaylibRenderer inner) : IRenderer
    {
        private readonly Dictionary<Sprite, Sprite?> _sprites = new(ReferenceEqualityComparer.Instance);

        public IFont DefaultFont { get => inner.DefaultFont; set { } }
        public ITexture WhiteTexture => inner.WhiteTexture;
        public RectF CurrentScissor => inner.CurrentScissor;
        public RendererStats Stats => inner.Stats;

        public ITexture LoadTexture(byte[] data, string name) => inner.LoadTexture(data, name);
        public ITexture LoadTextureFile(string path) => inner.LoadTextureFile(path);
        public ITexture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, string name) => inner.CreateTexture(width, height, rgba, name);
        public void UnloadTexture(ITexture texture) => inner.UnloadTexture(texture);
        public IFont LoadFont(byte[] ttf, string name, IReadOnlyList<int>? codepoints = null) => inner.LoadFont(ttf, name, codepoints);
        public IFont LoadFontFile(string path, IReadOnlyList<int>? codepoints = null) => inner.LoadFontFile(path, codepoints);
        public TextLayout LayoutText(string text, IFont? font, float size, float wrapWidth = 0, float lineSpacing = 1) =>
            inner.LayoutText(text, Font(font), size, wrapWidth, lineSpacing);
        public Vector2 MeasureText(string text, IFont? font, float size, float wrapWidth = 0, float lineSpacing = 1) =>
            inner.MeasureText(text, Font(font), size, wrapWidth, lineSpacing);

        public void BeginFrame(CanvasViewport viewport) => inner.BeginFrame(viewport);
        public void EndFrame() => inner.EndFrame();
        public void PushScissor(RectF canvasRect) => inner.PushScissor(canvasRect);
        public void PopScissor() => inner.PopScissor();

        public void DrawSprite(Sprite? sprite, in Matrix3x2 transform, RectF rect, ColorF tint, bool flipX = false, bool flipY = false)
        {
            if (sprite == null) inner.DrawSprite(null, transform, rect, tint, flipX, flipY);
            else if (Map(sprite) is { } copy) inner.DrawSprite(copy, transform, rect, tint, flipX, flipY);
        }

        public void DrawSliced(Sprite sprite, in Matrix3x2 transform, RectF rect, ColorF tint, float borderScale = 1)
        {
            if (Map(sprite) is { } copy) inner.DrawSliced(copy, transform, rect, tint, borderScale);
        }

        public void DrawFilled(Sprite? sprite, in Matrix3x2 transform, RectF rect, ColorF tint, FillMethod method, int origin, float amount, bool clockwise = true)
        {
            if (sprite == null) inner.DrawFilled(null, transform, rect, tint, method, origin, amount, clockwise);
            else if (Map(sprite) is { } copy) inner.DrawFilled(copy, transform, rect, tint, method, origin, amount, clockwise);
        }

        public void DrawRect(in Matrix3x2 transform, RectF rect, ColorF color) => inner.DrawRect(transform, rect, color);

        public void DrawRoundedRect(in Matrix3x2 transform, RectF rect, float radius, ColorF color) => inner.DrawRoundedRect(transform, rect, radius, color);

        public void DrawText(TextLayout layout, in Matrix3x2 transform, RectF rect, TextAnchor alignment, ColorF color, float offsetX = 0) =>
            inner.DrawText(inner.LayoutText(layout.Text, Font(layout.Font), layout.FontSize, layout.WrapWidth), transform, rect, alignment, color, offsetX);

        public void Dispose() { }

        private IFont Font(IFont? font) => font == null ? inner.DefaultFont : source.MirrorOf(font) ?? inner.DefaultFont;

        private Sprite? Map(Sprite sprite)
        {
            if (_sprites.TryGetValue(sprite, out var copy)) return copy;
            var texture = source.MirrorOf(sprite.Texture);
            copy = texture == null ? null : new Sprite(texture, sprite.Rect, sprite.Pivot, sprite.PixelsPerUnit, sprite.Border, sprite.Name);
            _sprites[sprite] = copy;
            return copy;
        }
    }
}
