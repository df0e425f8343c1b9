/*
 * Builds the colour-prediction table's node tree in one pass and stores the parts the table needs
 * later in fields of its ColorPredicationManager. Build creates the canvas and the manager, gets
 * the named felt regions, then runs one helper per part; Coins comes after the player panel
 * because it hangs its landing point on the seat node that call returns. The manager's lists are
 * tied together by index alone, so the loops here must add in segment, area, chip or digit order.
 * Wheel and glows share Segments, which keeps the lit segment and the resting angle in agreement.
 */
using System.Globalization;
using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Render;
using Casino.Engine.Ui;
using Casino.Game.Art;
using Casino.Game.Scenes;
using Casino.Game.Screens;
using Casino.Game.Tables.Kit;
using Casino.Game.Ui;

namespace Casino.Game.Tables.Reveal.ColorPrediction;

/// <summary>
/// The colour-prediction wheel "ColorPrediction": the wheel with its pointer and segment glows on
/// the left, the board of thirteen targets on the right, the clock, the strip of last results with
/// its history panel, the player's seat, chips, total and cancel, the banner and the result popup,
/// all handed to <see cref="ColorPredicationManager"/> as typed parts.
/// </summary>
public static class ColorPredictionScene
{
    public const string Name = "ColorPrediction";

    /// <summary>
    /// Balls in the strip. The row centres itself from this count: ten balls of 62 at a step of 72
    /// span 9 * 72 + 62 = 710, inside the strip's width of 760, so a larger count needs a wider
    /// strip.
    /// </summary>
    public const int StripLength = 10;

    /// <summary>The wheel picture's segments: ten, 0 at the top, clockwise.</summary>
    public static readonly WheelSegments Segments = new(ColorPredictionContract.NumberCount, 0f);

    /// <summary>The felt's region of each target, in code order.</summary>
    private static readonly string[] TargetRegions =
        [.. Enumerable.Range(0, 10).Select(n => "number" + n.ToString(CultureInfo.InvariantCulture)), "green", "violet", "red"];

    /// <summary>
    /// Must stay below TargetRegions: static fields initialise in textual order, and MakeFallback
    /// reads those names.
    /// </summary>
    private static readonly (string Name, RectF Rect)[] FallbackRegions = MakeFallback();

    private static (string, RectF)[] MakeFallback()
    {
        var regions = new List<(string, RectF)> { ("wheel", new RectF(190, 200, 600, 600)) };
        // Two rows of five: number 7 lands at x 1010 + 2 * 171 = 1352, y 270 + 176 = 446. The last
        // column ends at 1010 + 684 + 155 = 1849, the same right edge as the three colour fields
        // below.
        for (int i = 0; i < 10; i++) regions.Add((TargetRegions[i], new RectF(1010 + (i % 5) * 171, 270 + (i / 5) * 176, 155, 160)));
        for (int i = 0; i < 3; i++) regions.Add((TargetRegions[10 + i], new RectF(1010 + i * 285, 640, 269, 140)));
        return [.. regions];
    }

    public static void Build(Scene scene)
    {
        var canvas = UiFactory.Canvas(scene);
        GameUi.Backdrop(canvas, GameArt.ColorPrediction, "TableBackground");
        // Inactive until the last line of Build, so the table does not stand active while its
        // fields and lists are still being filled.
        canvas.SetActive(false);
        var table = canvas.AddComponent<ColorPredicationManager>();
        table.selection = canvas.AddComponent<GameSelection>();
        // Wheel and Targets index this dictionary directly, so "wheel" and each name in
        // TargetRegions must be a key; a missing one throws.
        var regions = TableScenes.Regions(GameArt.ColorPrediction, FallbackRegions);

        Wheel(canvas, table, regions);
        Targets(canvas, table, regions);
        TableScenes.TopBar(canvas, table, GameArt.ColorPrediction, new Vector2(-110, 330), null);
        var seat = TableScenes.PlayerPanel(canvas, table, GameArt.ColorPrediction);
        Coins(canvas, table, seat);
        Strip(canvas, table);
        TableScenes.Overlays(canvas, table, GameArt.ColorPrediction, new Vector2(0, 45));

        canvas.AddComponent<BackKey>().Back = table.CALL_Leave_table;
        canvas.SetActive(true);
    }

    private static Sprite? Art(string name) => GameArt.Sprite(GameArt.ColorPrediction, name);

    private static void Wheel(Node canvas, ColorPredicationManager table, Dictionary<string, RectF> regions)
    {
        var (pos, size) = TableScenes.Place(regions["wheel"]);
        var art = Art("Wheel");
        var wheel = UiFactory.Image(canvas, "Wheel", size, art != null ? ColorF.White : ColorF.FromHex("#1E3A5A"), pos, art);
        wheel.RaycastTarget = false;
        // Without art the plain square gets a corner radius of half its width, which makes it a
        // disc.
        if (art == null) wheel.CornerRadius = size.X / 2;
        var animator = wheel.Node.AddComponent<WheelAnimator>();
        animator.Segments = Segments;
        table.wheelanim = animator;
        var glow = Art("SegmentGlow");
        // Each glow is a child of the wheel and turns with it. Segment 3 lies at 108 degrees, so
        // its glow is set to z -108; when the wheel rests at +108 the two cancel and the glow
        // stands upright under the pointer.
        for (int i = 0; i < Segments.Count; i++)
        {
            var highlight = UiFactory.Image(wheel.Node, "Highlight" + i.ToString(CultureInfo.InvariantCulture), size, glow != null ? ColorF.White : GameArt.Gold.WithAlpha(0.35f), Vector2.Zero, glow);
            highlight.RaycastTarget = false;
            // The glow is drawn over the top segment; turned clockwise onto its own.
            highlight.Node.LocalEulerAngles = new Vector3(0, 0, -Segments.AngleOf(i));
            highlight.Node.SetActive(false);
            table.winHighlight.Add(highlight.Node);
        }
        var pointerArt = Art("WheelPointer");
        // Parented to the canvas, not the wheel, so it stays still during a spin. Its centre is 14
        // above the rim and it is 88 high, so the lower end reaches 30 into the wheel.
        var pointer = UiFactory.Image(canvas, "WheelPointer", new Vector2(72, 88), pointerArt != null ? ColorF.White : GameArt.Gold, pos + new Vector2(0, size.Y / 2 + 14), pointerArt);
        pointer.RaycastTarget = false;
    }

    private static void Targets(Node canvas, ColorPredicationManager table, Dictionary<string, RectF> regions)
    {
        // Areas and TargetRegions are matched by index, so a change in the order or number of one
        // needs the same change in the other.
        for (int i = 0; i < ColorPredicationManager.Areas.Length; i++)
        {
            var area = ColorPredicationManager.Areas[i];
            var (pos, size) = TableScenes.Place(regions[TargetRegions[i]]);
            // Invisible, yet still a raycast target unlike the decorative images: it is what
            // receives the tap over the felt.
            var hit = UiFactory.Image(canvas, "Area_" + area.Name, size, ColorF.Clear, pos);
            var button = hit.Node.AddComponent<Button>();
            button.Transition = Transition.None;
            // A local of this iteration, so each button keeps its own code; a listener that
            // captured i would read the loop's final value.
            var code = area.Code;
            button.OnClick.AddListener(() => table.placebet(code));
            table.m_ColliderList.Add(hit.Node);
        }
    }

    /// <summary>One pooled coin template per chip; the player's coins start on the seat's picture.</summary>
    private static void Coins(Node canvas, ColorPredicationManager table, Node avatarRing)
    {
        table.Userprofile = UiFactory.Node(avatarRing, "CoinPoint", new Vector2(10, 10));
        var coins = UiFactory.Node(canvas, "CoinTemplates", new Vector2(10, 10));
        foreach (var v in TableScenes.ChipValues)
        {
            var value = v.ToString(CultureInfo.InvariantCulture);
            var template = UiFactory.Node(coins, "coin_" + value, new Vector2(70, 70));
            var pool = template.AddComponent<ObjectPoolUtil>();
            pool.sprite = Art("Coin_" + value);
            pool.size = new Vector2(70, 70);
            template.SetActive(false);
            table.coins.Add(pool);
        }
    }

    private static void Strip(Node canvas, ColorPredicationManager table)
    {
        // A missing picture is still added, as null, so that entry n remains the ball of number n.
        for (int n = 0; n < Segments.Count; n++) table.lastwinningimages.Add(Art("Ball_" + n.ToString(CultureInfo.InvariantCulture)));
        var strip = UiFactory.Image(canvas, "LastResults", new Vector2(760, 84), GameArt.Night.WithAlpha(0.7f), new Vector2(0, 470));
        strip.CornerRadius = 42;
        strip.RaycastTarget = false;
        // Starts visible while the balls start hidden, so the strip has a text before any result
        // is drawn.
        var empty = GameUi.Label(strip.Node, "NoResults", "LAST RESULTS APPEAR AFTER THIS ROUND", new Vector2(720, 40), Vector2.Zero, 24, GameArt.Cream.WithAlpha(0.75f), bold: true);
        const float step = 72;
        for (int i = 0; i < StripLength; i++)
        {
            var id = i.ToString(CultureInfo.InvariantCulture);
            var ball = UiFactory.Image(strip.Node, "Result" + id, new Vector2(62, 62), ColorF.White, new Vector2(-(StripLength - 1) * step / 2 + i * step, 0));
            ball.RaycastTarget = false;
            ball.PreserveAspect = true;
            ball.Node.SetActive(false);
            var text = GameUi.Label(ball.Node, "Text", "", new Vector2(60, 44), new Vector2(0, 1), 34, ColorF.White, bold: true);
            table.lastwinningimagestoshow.Add(ball);
            table.lastwinning.Add(text);
        }
        table.stripEmpty = empty.Node;

        var panel = UiFactory.Image(canvas, "HistoryPanel", new Vector2(820, 300), GameArt.Night.WithAlpha(0.94f), new Vector2(0, 230));
        panel.CornerRadius = 30;
        GameUi.Label(panel.Node, "Title", "WINNING HISTORY", new Vector2(760, 50), new Vector2(0, 112), 32, GameArt.Gold, bold: true);
        // Two rows of ten on the strip's 72 step: ball 13 sits at x -324 + 3 * 72 = -108, y 30 -
        // 84 = -54.
        for (int i = 0; i < 20; i++)
        {
            var ball = UiFactory.Image(panel.Node, "Past" + i.ToString(CultureInfo.InvariantCulture), new Vector2(64, 64), ColorF.White,
                new Vector2(-324 + (i % 10) * 72, 30 - (i / 10) * 84));
            ball.RaycastTarget = false;
            ball.PreserveAspect = true;
            ball.Node.SetActive(false);
            table.historyballs.Add(ball);
            table.historytexts.Add(GameUi.Label(ball.Node, "Text", "", new Vector2(60, 44), new Vector2(0, 1), 34, ColorF.White, bold: true));
        }
        panel.Node.SetActive(false);
        var history = GameUi.Button(canvas, "HistoryButton", "History", GameArt.LoginHome, "ButtonGold", new Vector2(170, 70), new Vector2(475, 470));
        // The manager gets no field for the panel here; it reaches it through this listener's
        // argument.
        history.OnClick.AddListener(() => table.showhistory(panel.Node));
    }
}
