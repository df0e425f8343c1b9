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
        _renderer = new RaylibRenderer { FeatherShapeEdges = !_window.Multisampled };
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
    private sealed class MirrorRenderer(NullRenderer source, RaylibRenderer inner) : ForwardingRenderer(inner)
    {
        private readonly Dictionary<Sprite, Sprite?> _sprites = new(ReferenceEqualityComparer.Instance);

        // The window keeps the default font it loaded itself.
        public override IFont DefaultFont { get => Inner.DefaultFont; set { } }

        public override TextLayout LayoutText(string text, IFont? font, float size, float wrapWidth = 0, float lineSpacing = 1) =>
            Inner.LayoutText(text, Font(font), size, wrapWidth, lineSpacing);
        public override Vector2 MeasureText(string text, IFont? font, float size, float wrapWidth = 0, float lineSpacing = 1) =>
            Inner.MeasureText(text, Font(font), size, wrapWidth, lineSpacing);

        public override void DrawSprite(Sprite? sprite, in Matrix3x2 transform, RectF rect, ColorF tint, bool flipX = false, bool flipY = false)
        {
            if (sprite == null) Inner.DrawSprite(null, transform, rect, tint, flipX, flipY);
            else if (Map(sprite) is { } copy) Inner.DrawSprite(copy, transform, rect, tint, flipX, flipY);
        }

        public override void DrawSpriteGradient(Sprite? sprite, in Matrix3x2 transform, RectF rect, in QuadColors colors)
        {
            if (sprite == null) Inner.DrawSpriteGradient(null, transform, rect, colors);
            else if (Map(sprite) is { } copy) Inner.DrawSpriteGradient(copy, transform, rect, colors);
        }

        public override void DrawSliced(Sprite sprite, in Matrix3x2 transform, RectF rect, ColorF tint, float borderScale = 1)
        {
            if (Map(sprite) is { } copy) Inner.DrawSliced(copy, transform, rect, tint, borderScale);
        }

        public override void DrawFilled(Sprite? sprite, in Matrix3x2 transform, RectF rect, ColorF tint, FillMethod method, int origin, float amount, bool clockwise = true)
        {
            if (sprite == null) Inner.DrawFilled(null, transform, rect, tint, method, origin, amount, clockwise);
            else if (Map(sprite) is { } copy) Inner.DrawFilled(copy, transform, rect, tint, method, origin, amount, clockwise);
        }

        public override void DrawText(TextLayout layout, in Matrix3x2 transform, RectF rect, TextAnchor alignment, ColorF color, float offsetX = 0) =>
            Inner.DrawText(Inner.LayoutText(layout.Text, Font(layout.Font), layout.FontSize, layout.WrapWidth), transform, rect, alignment, color, offsetX);

        private IFont Font(IFont? font) => font == null ? Inner.DefaultFont : source.MirrorOf(font) ?? Inner.DefaultFont;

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
