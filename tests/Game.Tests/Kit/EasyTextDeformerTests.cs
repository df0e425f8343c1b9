using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Render;
using Casino.Engine.Ui;
using Casino.Game.Tests.Support;
using Pelk;

namespace Casino.Game.Tests.Kit;

/// <summary>
/// A bent label drawn by the headless host, whose metric makes every character half the size wide
/// and a line 1.2 sizes high: at size 40, characters 20 wide, lines 48 high.
/// </summary>
public sealed class EasyTextDeformerTests : IDisposable
{
    private readonly GameWorld _game = new();

    public void Dispose() => _game.Dispose();

    // the label's node sits at this canvas point; its rect is 400 x 100 around it
    private static readonly Vector2 At = new(100, 50);

    private (Text Label, EasyTextDeformer Deformer) Build(string value, Action<EasyTextDeformer>? setUp = null)
    {
        Text label = null!;
        EasyTextDeformer deformer = null!;
        _game.Open(scene =>
        {
            var canvas = UiFactory.Canvas(scene);
            label = UiFactory.Text(canvas, "Title", value, new Vector2(400, 100), At, fontSize: 40);
            deformer = label.Node.AddComponent<EasyTextDeformer>();
            setUp?.Invoke(deformer);
        });
        return (label, deformer);
    }

    private List<DrawCommand> Drawn()
    {
        var r = _game.Host.Renderer;
        r.Recording = true;
        _game.Host.DrawNow();
        r.Recording = false;
        return r.Commands.Where(c => c.Kind == DrawKind.Text).ToList();
    }

    private static void Centred(Vector2 expected, RectF bounds, Vector2 size)
    {
        var centre = new Vector2(bounds.X + bounds.Width / 2, bounds.Y + bounds.Height / 2);
        Assert.True(Vector2.Distance(expected + At, centre) < 0.05f, $"expected a centre at {expected + At}, got {centre}");
        Assert.True(MathF.Abs(bounds.Width - size.X) < 0.05f && MathF.Abs(bounds.Height - size.Y) < 0.05f,
            $"expected {size.X} x {size.Y}, got {bounds.Width} x {bounds.Height}");
    }

    [Fact]
    public void An_unbent_label_draws_each_character_where_the_plain_label_has_it_and_lines_keep_their_height()
    {
        var (label, _) = Build("ABCD\nEF");
        Assert.Contains("create initial curve", _game.Infos);
        Assert.False(label.Enabled); // drawn by the deformer instead

        var drawn = Drawn();
        Assert.Equal(["A", "B", "C", "D", "E", "F"], drawn.Select(c => c.Label));
        // two lines of 48 in a rect 100 high: centres at +24 and -24; "ABCD" 80 wide from -40, "EF" 40 wide from -20
        Vector2[] centres = [new(-30, 24), new(-10, 24), new(10, 24), new(30, 24), new(-10, -24), new(10, -24)];
        for (int i = 0; i < centres.Length; i++) Centred(centres[i], drawn[i].Bounds, new Vector2(20, 48));
    }

    public static TheoryData<bool, float[], Vector2> Spacings => new()
    {
        // with spacing, the line is 3 spaces wider and still centred
        { false, [-30, -10, 10, 30], new Vector2(20, 48) },
        { true, [-45, -15, 15, 45], new Vector2(20, 48) },
    };

    [Theory]
    [MemberData(nameof(Spacings))]
    public void Spacing_adds_room_after_each_character_when_asked(bool adjust, float[] xs, Vector2 size)
    {
        Build("ABCD", d =>
        {
            d.adjustSpacing = adjust;
            d.Spacing = 10;
        });
        var drawn = Drawn();
        for (int i = 0; i < xs.Length; i++) Centred(new Vector2(xs[i], 0), drawn[i].Bounds, size);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_bent_curve_carries_the_characters_along_it_turned_with_it_and_on_past_its_end(bool rotate)
    {
        // a curve 40 long going straight up from the line's left end: "ABCD" sits at 10, 30, 50 and 70 along
        // it, the last two past its end on the line it leaves along
        Build("ABCD", d =>
        {
            d.rotateSymbols = rotate;
            d.curve = new CatmullRommCurve([new(-40, 0), new(-40, 20), new(-40, 40)]);
        });
        var drawn = Drawn();
        var size = rotate ? new Vector2(48, 20) : new Vector2(20, 48); // a quarter turn swaps the box
        float[] ys = [10, 30, 50, 70];
        for (int i = 0; i < 4; i++) Centred(new Vector2(-40, ys[i]), drawn[i].Bounds, size);
    }

    [Fact]
    public void Characters_above_the_base_line_stay_above_it_across_a_turned_curve_and_the_label_comes_back_when_it_goes()
    {
        // two lines; the curve runs up from the first line's base line, so "left of it" is above the line
        var (label, deformer) = Build("AB\nCD", d => d.curve = new CatmullRommCurve([new(-20, 24), new(-20, 64), new(-20, 104)]));
        var drawn = Drawn();
        // the first line on the curve itself, the second 48 below it: to the curve's right
        Centred(new Vector2(-20, 34), drawn[0].Bounds, new Vector2(48, 20));
        Centred(new Vector2(-20, 54), drawn[1].Bounds, new Vector2(48, 20));
        Centred(new Vector2(28, 34), drawn[2].Bounds, new Vector2(48, 20));

        _game.OnMainThread(() => deformer.Enabled = false);
        Assert.True(label.Enabled);
        var plain = Assert.Single(Drawn());
        Assert.Equal("AB\nCD", plain.Label);
    }

    [Fact]
    public void The_curve_is_measured_along_its_length_and_goes_on_straight_before_its_start()
    {
        var arc = new CatmullRommCurve([new(0, 0), new(100, 100), new(200, 0)]);
        Assert.InRange(arc.Length, 2 * MathF.Sqrt(2) * 100 * 0.95f, 2 * MathF.Sqrt(2) * 100 * 1.15f);
        var top = arc.Evaluate(arc.Length / 2);
        Assert.True(Vector2.Distance(new Vector2(100, 100), top.Position) < 1f, $"the middle handle, got {top.Position}");
        Assert.True(MathF.Abs(top.Tangent.Y) < 0.15f, $"about level at the top, got {top.Tangent}");
        var before = arc.Evaluate(-10);
        Assert.True(Vector2.Distance(arc.Start.Direction * -10, before.Position) < 1e-3f);
        Assert.True(Vector2.Distance(new Vector2(200, 0), arc.Evaluate(arc.Length).Position) < 1e-3f);

        var none = new CatmullRommCurve([]);
        Assert.Equal(new CMPos(Vector2.Zero, Vector2.UnitX), none.Evaluate(5));
        var dot = new CatmullRommCurve([new(3, 4), new(3, 4)]);
        Assert.Equal(new Vector2(8, 4), dot.Evaluate(5).Position); // no direction of its own: along x
    }
}
