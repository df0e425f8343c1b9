using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Render;
using Casino.Engine.Ui;
using Casino.Game.Art;
using Casino.Game.Scenes;
using Casino.Game.Screens;
using Casino.Game.Tables.Kit;
using Casino.Game.Ui;

namespace Casino.Game.Tables.Reveal.HeadTail;

/// <summary>
/// The head and tail table "HeadTails": the felt with the toss pit and the two side plates, the
/// coin lying in the pit (head or tail up) and its toss, the clock and the strip, six bot seats,
/// the player's seat and chips, the banner and the result popup, all handed to
/// <see cref="HTManager"/> as typed parts.
/// </summary>
public static class HeadTailScene
{
    public const string Name = "HeadTails";

    public const int StripLength = 10;

    /// <summary>The coin as it lies in the pit and as it is tossed.</summary>
    public static readonly Vector2 CoinSize = new(200, 200);

    // Where the felt's pieces are when the picture names none (pixels, y down).
    private static readonly (string Name, RectF Rect)[] FallbackRegions =
    [
        ("pit", new RectF(800, 170, 320, 320)),
        ("head", new RectF(400, 530, 530, 290)),
        ("tail", new RectF(990, 530, 530, 290)),
    ];

    /// <summary>The felt's region of each bet area, in the table's area order.</summary>
    private static readonly string[] AreaRegions = ["head", "tail"];

    private static Sprite? Art(string name) => GameArt.Sprite(GameArt.HeadTail, name);

    public static void Build(Scene scene)
    {
        var canvas = UiFactory.Canvas(scene);
        GameUi.Backdrop(canvas, GameArt.HeadTail, "TableBackground");
        canvas.SetActive(false);
        var ht = canvas.AddComponent<HTManager>();
        ht.selection = canvas.AddComponent<GameSelection>();
        canvas.AddComponent<HeadTailConfig>();
        var regions = TableScenes.Regions(GameArt.HeadTail, FallbackRegions);

        Areas(canvas, ht, regions);
        Toss(canvas, ht, regions);
        TableScenes.TopBar(canvas, ht, GameArt.HeadTail, new Vector2(440, 230), new Vector2(-440, 230));
        TableScenes.Seats(canvas, ht, GameArt.HeadTail);
        var ring = TableScenes.PlayerPanel(canvas, ht, GameArt.HeadTail);
        TableScenes.Coins(canvas, ht, GameArt.HeadTail, ring);
        Strip(canvas, ht);
        TableScenes.Overlays(canvas, ht, GameArt.HeadTail, new Vector2(0, 40));

        canvas.AddComponent<BackKey>().Back = ht.CALL_Leave_table;
        canvas.SetActive(true);
    }

    private static void Areas(Node canvas, HTManager ht, Dictionary<string, RectF> regions)
    {
        var taps = new Action[] { ht.ClickedHead, ht.ClickedTail };
        var places = new List<(Vector2 Pos, Vector2 Size)>();
        for (int i = 0; i < HTManager.Areas.Length; i++)
        {
            var area = HTManager.Areas[i];
            var (pos, size) = TableScenes.Place(regions[AreaRegions[i]]);
            var (hit, highlight) = TableScenes.Area(canvas, GameArt.HeadTail, area.Name, pos, size, taps[i]);
            ht.m_ColliderList.Add(hit);
            if (i == 0) ht.head = highlight;
            else ht.tail = highlight;
            places.Add((pos, size));
        }
        // Above the coins: every stake's total at the plate's top right, the player's own at its foot.
        var layer = UiFactory.Node(canvas, "AreaTotals", new Vector2(1920, 1080));
        for (int i = 0; i < places.Count; i++)
        {
            var (pos, size) = places[i];
            var name = HTManager.Areas[i].Name;
            ht.m_colidertext.Add(TableScenes.Pill(layer, "Total_" + name, pos + new Vector2(size.X / 2 - 115, size.Y / 2 - 32), 190, own: false));
            ht.ownTexts.Add(TableScenes.Pill(layer, "Own_" + name, pos + new Vector2(0, -size.Y / 2 + 32), 200, own: true));
        }
    }

    private static void Toss(Node canvas, HTManager ht, Dictionary<string, RectF> regions)
    {
        var (pit, _) = TableScenes.Place(regions["pit"]);
        var headFace = Art("CoinHead");
        var tailFace = Art("CoinTail");
        ht.m_coinMoveposition = UiFactory.Node(canvas, "CoinGather", new Vector2(10, 10), pit);

        var rest = UiFactory.Node(canvas, "RestCoins", new Vector2(1920, 1080));
        ht.dummycoin = RestCoin(rest, "DummyCoinHead", pit, headFace, GameArt.Gold);
        ht.dummycointail = RestCoin(rest, "DummyCoinTail", pit, tailFace, ColorF.FromHex("#D8DEE8"));
        ht.dummycointail.SetActive(false);

        var stage = UiFactory.Node(canvas, "CoinToss", new Vector2(400, 520), pit);
        var shadowArt = Art("CoinShadow");
        var shadow = UiFactory.Image(stage, "Shadow", new Vector2(180, 54), shadowArt != null ? ColorF.White : ColorF.Black.WithAlpha(0.4f), new Vector2(0, -86), shadowArt);
        shadow.RaycastTarget = false;
        var face = UiFactory.Image(stage, "Coin", CoinSize, headFace != null ? ColorF.White : GameArt.Gold, Vector2.Zero, headFace);
        face.RaycastTarget = false;
        if (headFace == null) face.CornerRadius = CoinSize.X / 2;
        var toss = stage.AddComponent<CoinToss>();
        toss.face = face;
        toss.shadow = shadow.Node;
        toss.headFace = headFace;
        toss.tailFace = tailFace;
        ht.anim = toss;
        stage.SetActive(false);
    }

    private static Node RestCoin(Node parent, string name, Vector2 at, Sprite? sprite, ColorF fallback)
    {
        var coin = UiFactory.Image(parent, name, CoinSize, sprite != null ? ColorF.White : fallback, at, sprite);
        coin.RaycastTarget = false;
        if (sprite == null) coin.CornerRadius = CoinSize.X / 2;
        return coin.Node;
    }

    private static void Strip(Node canvas, HTManager ht)
    {
        ht.HT_Listsprites.Add(Art("Strip_Head"));
        ht.HT_Listsprites.Add(Art("Strip_Tail"));
        ht.lastwinningdata.AddRange(TableScenes.Strip(canvas, StripLength));
    }
}
