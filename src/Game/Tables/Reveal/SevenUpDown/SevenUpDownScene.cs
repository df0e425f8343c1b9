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

namespace Casino.Game.Tables.Reveal.SevenUpDown;

/// <summary>
/// The 7 up down table "SevenUpDown": the felt with the dice jar on its tray and the three bet
/// areas (down, seven, up), the clock, the strip of last results, six bot seats, the player's
/// seat and chips, the banner and the result popup, all handed to
/// <see cref="sevenupdownmanager"/> as typed parts.
/// </summary>
public static class SevenUpDownScene
{
    public const string Name = "SevenUpDown";

    public const int StripLength = 10;

    /// <summary>The felt's region of each bet area, in the table's area order (down, up, seven).</summary>
    public static readonly string[] AreaRegions = ["down", "up", "seven"];

    // Where the felt's pieces are when the picture names none (pixels, y down).
    private static readonly (string Name, RectF Rect)[] FallbackRegions =
    [
        ("down", new RectF(300, 590, 460, 310)), ("seven", new RectF(790, 590, 340, 310)), ("up", new RectF(1160, 590, 460, 310)),
        ("jar", new RectF(800, 150, 320, 280)), ("shake", new RectF(800, 250, 320, 280)),
    ];

    public static readonly Vector2 JarSize = new(320, 280);

    public static void Build(Scene scene)
    {
        var canvas = UiFactory.Canvas(scene);
        GameUi.Backdrop(canvas, GameArt.SevenUpDown, "TableBackground");
        canvas.SetActive(false);
        var table = canvas.AddComponent<sevenupdownmanager>();
        table.selection = canvas.AddComponent<GameSelection>();
        canvas.AddComponent<SevenupdownConfig>();
        var regions = TableScenes.Regions(GameArt.SevenUpDown, FallbackRegions);

        Areas(canvas, table, regions);
        Jar(canvas, table, regions);
        TableScenes.TopBar(canvas, table, GameArt.SevenUpDown, new Vector2(-470, 250), new Vector2(470, 250));
        TableScenes.Seats(canvas, table, GameArt.SevenUpDown);
        var ring = TableScenes.PlayerPanel(canvas, table, GameArt.SevenUpDown);
        TableScenes.Coins(canvas, table, GameArt.SevenUpDown, ring);
        Strip(canvas, table);
        TableScenes.Overlays(canvas, table, GameArt.SevenUpDown, new Vector2(0, 45));

        canvas.AddComponent<BackKey>().Back = table.CALL_Leave_table;
        canvas.SetActive(true);
    }

    private static Sprite? Art(string name) => GameArt.Sprite(GameArt.SevenUpDown, name);

    private static void Areas(Node canvas, sevenupdownmanager table, Dictionary<string, RectF> regions)
    {
        var taps = new Dictionary<BetArea, Action>
        {
            [sevenupdownmanager.Down] = table.ClickedSeveDown,
            [sevenupdownmanager.Up] = table.ClickedSevenUp,
            [sevenupdownmanager.Seven] = table.ClickedTie,
        };
        var highlights = new Dictionary<BetArea, Node>();
        var places = new List<(Vector2 Pos, Vector2 Size)>();
        foreach (var area in sevenupdownmanager.Areas)
        {
            var (pos, size) = TableScenes.Place(regions[AreaRegions[area.Area]]);
            var (hit, highlight) = TableScenes.Area(canvas, GameArt.SevenUpDown, area.Name, pos, size, taps[area]);
            table.m_ColliderList.Add(hit);
            highlights[area] = highlight;
            places.Add((pos, size));
        }
        // Named as the table names them: the "down" highlight lights the 8 to 12 area, the "up" one the 2 to 6 area.
        table.sevendown = highlights[sevenupdownmanager.Up];
        table.seven = highlights[sevenupdownmanager.Seven];
        table.sevenup = highlights[sevenupdownmanager.Down];

        // The totals lie above the coins, so a full area still reads.
        var layer = UiFactory.Node(canvas, "AreaTotals", new Vector2(1920, 1080));
        for (int i = 0; i < sevenupdownmanager.Areas.Length; i++)
        {
            var area = sevenupdownmanager.Areas[i];
            var (pos, size) = places[i];
            float width = size.X > 400 ? 190 : 150;
            table.m_colidertext.Add(TableScenes.Pill(layer, "Total_" + area.Name, pos + new Vector2(size.X / 2 - width / 2 - 20, size.Y / 2 - 30), width, own: false));
            table.ownTexts.Add(TableScenes.Pill(layer, "Own_" + area.Name, pos + new Vector2(0, -size.Y / 2 + 30), width, own: true));
        }
    }

    private static void Jar(Node canvas, sevenupdownmanager table, Dictionary<string, RectF> regions)
    {
        var (rest, _) = TableScenes.Place(regions["jar"]);
        var (shake, _) = TableScenes.Place(regions["shake"]);
        table.targetPoint2 = UiFactory.Node(canvas, "JarRest", new Vector2(10, 10), rest);
        table.targetPoint = UiFactory.Node(canvas, "JarShakePoint", new Vector2(10, 10), shake);
        table.m_ModelForAnimation = UiFactory.Node(canvas, "CoinGather", new Vector2(10, 10), rest);

        var closed = Art("Jar");
        table.closedjar = closed;
        for (int sum = sevenupdownmanager.LowestSum; sum <= sevenupdownmanager.HighestSum; sum++)
            table.lastwindiceimage.Add(Art("Sum_" + sum.ToString(CultureInfo.InvariantCulture)));
        var jar = UiFactory.Image(canvas, "Jar", JarSize, closed != null ? ColorF.White : ColorF.FromHex("#6B3A1E"), rest, closed);
        jar.RaycastTarget = false;
        jar.PreserveAspect = true;
        if (closed == null) jar.CornerRadius = 60;
        table.jar = jar;
        var shaker = jar.Node.AddComponent<JarShake>();
        shaker.Enabled = false;
        table.m_JarAnimatoin = shaker;
    }

    private static void Strip(Node canvas, sevenupdownmanager table)
    {
        var dot = Art("StripDot");
        var dots = TableScenes.Strip(canvas, StripLength);
        foreach (var image in dots)
        {
            image.Sprite = dot;
            if (dot == null)
            {
                image.Color = GameArt.Night;
                image.CornerRadius = 30;
            }
            GameUi.Label(image.Node, "Result", "", new Vector2(58, 40), Vector2.Zero, 20, GameArt.Cream, bold: true);
            table.lastwinningdata.Add(image);
        }
        // The plate waits for the first result: an empty strip says nothing.
        if (dots.Count > 0 && dots[0].Node.Parent is { } plate)
        {
            table.lastwinningstrip = plate;
            plate.SetActive(false);
        }
    }
}
