using System.Globalization;
using System.Numerics;
using Casino.Engine.Content;
using Casino.Engine.Core;
using Casino.Engine.Render;
using Casino.Engine.Ui;
using Casino.Game.Art;
using Casino.Game.Scenes;
using Casino.Game.Screens;
using Casino.Game.Tables.Kit;
using Casino.Game.Ui;

namespace Casino.Game.Tables.CardDeal.JhandiMunda;

/// <summary>
/// The jhandi munda table "JhandiMunda": the felt with the dice tray and the six symbol areas, the
/// six dice drawn in 3D over the table, the clock, the strip, six bot seats, the player's seat and
/// chips, the banner and the result popup, all handed to <see cref="JhandiMundaManager"/> as typed parts.
/// </summary>
public static class JhandiMundaScene
{
    public const string Name = "JhandiMunda";

    public const int StripLength = 10;
    public const int DiceCount = 6;

    /// <summary>A die's edge in canvas units.</summary>
    public const float DieSize = 70;

    // Where the felt's pieces are when the picture names none (pixels, y down).
    private static readonly (string Name, RectF Rect)[] FallbackRegions =
    [
        ("tray", new RectF(700, 212, 520, 216)),
        ("heart", new RectF(400, 478, 363, 222)), ("spade", new RectF(779, 478, 362, 222)), ("diamond", new RectF(1157, 478, 363, 222)),
        ("club", new RectF(400, 716, 363, 222)), ("face", new RectF(779, 716, 362, 222)), ("flag", new RectF(1157, 716, 363, 222)),
    ];

    // Landing points inside an area, beside its medallion (x) in three rows (y).
    private static readonly Vector2[] LandingPoints =
        [new(-128, 28), new(128, 28), new(-128, -26), new(128, -26), new(-70, -62), new(70, -62)];

    // The dice's resting places in the tray.
    private static readonly Vector3[] RestingPlaces =
        [new(-150, 32, 0), new(0, 40, 0), new(150, 32, 0), new(-150, -40, 0), new(0, -34, 0), new(150, -40, 0)];

    public static void Build(Scene scene)
    {
        var canvas = UiFactory.Canvas(scene);
        GameUi.Backdrop(canvas, GameArt.JhandiMunda, "TableBackground");
        canvas.SetActive(false);
        var jm = canvas.AddComponent<JhandiMundaManager>();
        jm.selection = canvas.AddComponent<GameSelection>();
        canvas.AddComponent<JhandiMundaConfig>();
        canvas.AddComponent<JhandiMundaResponse>();
        var regions = TableScenes.Regions(GameArt.JhandiMunda, FallbackRegions);

        var tray = Tray(canvas, regions);
        Areas(canvas, jm, regions);
        TableScenes.TopBar(canvas, jm, GameArt.JhandiMunda, new Vector2(430, 215), new Vector2(-430, 215));
        TableScenes.Seats(canvas, jm, GameArt.JhandiMunda);
        TableScenes.Coins(canvas, jm, GameArt.JhandiMunda, TableScenes.PlayerPanel(canvas, jm, GameArt.JhandiMunda));
        Strip(canvas, jm);
        Dice(canvas, jm, tray);
        // The banner lies over the tray, clear of the bet areas.
        TableScenes.Overlays(canvas, jm, GameArt.JhandiMunda, new Vector2(0, 215));

        canvas.AddComponent<BackKey>().Back = jm.CALL_Leave_table;
        canvas.SetActive(true);
    }

    private static Sprite? Art(string name) => GameArt.Sprite(GameArt.JhandiMunda, name);

    private static Node Tray(Node canvas, Dictionary<string, RectF> regions)
    {
        var (pos, size) = TableScenes.Place(regions["tray"]);
        return UiFactory.Node(canvas, "DiceTray", size, pos);
    }

    private static void Areas(Node canvas, JhandiMundaManager jm, Dictionary<string, RectF> regions)
    {
        var taps = new Action[] { jm.ClickedHeart, jm.ClickedSpade, jm.ClickedDiamond, jm.ClickedClub, jm.ClickedFace, jm.ClickedFlag };
        var labels = new List<(Vector2 Pos, Vector2 Size)>();
        for (int i = 0; i < JhandiMundaManager.Areas.Length; i++)
        {
            var (pos, size) = TableScenes.Place(regions[DiceModel.Symbols[i]]);
            var (hit, highlight) = TableScenes.Area(canvas, GameArt.JhandiMunda, JhandiMundaManager.Areas[i].Name, pos, size, taps[i]);
            jm.highlights.Add(highlight);
            jm.m_ColliderList.Add(hit);
            for (int p = 0; p < LandingPoints.Length; p++)
                jm.cardslocations[i].Add(UiFactory.Node(hit, "DiePoint" + p.ToString(CultureInfo.InvariantCulture), new Vector2(10, 10), LandingPoints[p]));
            labels.Add((pos, size));
        }
        // The totals lie above the coins, so a full area still reads.
        var layer = UiFactory.Node(canvas, "AreaTotals", new Vector2(1920, 1080));
        for (int i = 0; i < labels.Count; i++)
        {
            var (pos, size) = labels[i];
            var name = JhandiMundaManager.Areas[i].Name;
            var totalPill = UiFactory.Image(layer, "Total_" + name, new Vector2(120, 38), GameArt.Night.WithAlpha(0.7f),
                pos + new Vector2(size.X / 2 - 72, size.Y / 2 - 28));
            totalPill.CornerRadius = 19;
            totalPill.RaycastTarget = false;
            var total = GameUi.Label(totalPill.Node, "Value", "0", new Vector2(112, 34), Vector2.Zero, 24, GameArt.Cream, bold: true);
            jm.m_colidertext.Add(total);
            var ownPill = UiFactory.Image(layer, "Own_" + name, new Vector2(150, 38), GameArt.Gold.WithAlpha(0.92f),
                pos + new Vector2(0, -size.Y / 2 + 26));
            ownPill.CornerRadius = 19;
            ownPill.RaycastTarget = false;
            var own = GameUi.Label(ownPill.Node, "Value", "0", new Vector2(140, 34), Vector2.Zero, 24, GameArt.Night, bold: true);
            jm.ownTexts.Add(own);
        }
        // Collected coins gather above the tray before going to the seats.
        jm.model = UiFactory.Node(canvas, "CoinGather", new Vector2(10, 10), new Vector2(0, 330));
    }

    private static void Strip(Node canvas, JhandiMundaManager jm)
    {
        foreach (var symbol in DiceModel.Symbols) jm.lastwinningsprite.Add(Art("Strip_" + symbol));
        jm.lastwinningimagestoshow.AddRange(TableScenes.Strip(canvas, StripLength));
    }

    /// <summary>The 3D view over the whole table and the six dice it draws, resting in the tray and hidden until a throw.</summary>
    private static void Dice(Node canvas, JhandiMundaManager jm, Node tray)
    {
        var view = UiFactory.Node(canvas, "DiceView", new Vector2(1920, 1080)).AddComponent<Viewport3D>();
        view.RaycastTarget = false;
        // Six small dice over the whole table: a tile each, not a table-sized picture.
        view.TilePerMesh = true;
        var mesh = DiceModel.Cube(DieSize);
        var faces = Art("DiceFaces")?.Texture;
        for (int i = 0; i < DiceCount; i++)
        {
            var node = UiFactory.Node(tray, "Die" + (i + 1).ToString(CultureInfo.InvariantCulture), new Vector2(DieSize, DieSize), new Vector2(RestingPlaces[i].X, RestingPlaces[i].Y));
            var renderer = node.AddComponent<MeshRenderer3D>();
            renderer.Mesh = mesh;
            renderer.Texture = faces;
            renderer.Tint = faces != null ? ColorF.White : ColorF.FromHex("#F4ECD6");
            renderer.Viewport = view;
            var die = node.AddComponent<DiceController>();
            die.myparent = tray;
            die.startpos = RestingPlaces[i];
            node.SetActive(false);
            jm.m_alldice.Add(die);
        }
    }
}
