/*
 * Builds the three rummy list scenes, one builder for each, registered under the scene names. Each
 * builder makes a canvas through Screen, switches it off, adds the manager component that runs the
 * list, fills that manager's fields and switches the canvas on again. No table rows are made up
 * front: the manager receives the node for the rows and a function that builds one row beneath it.
 * Column positions are shared between the heads and the row cells, which keeps the two lined up.
 */
using System.Globalization;
using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Render;
using Casino.Engine.Ui;
using Casino.Game.Art;
using Casino.Game.Rummy.Table;
using Casino.Game.Screens;
using Casino.Game.Ui;

namespace Casino.Game.Scenes;

/// <summary>
/// The three rummy table lists on the felt: "PointTable" (two or six players), "Join_Table(Pool)"
/// (the lobby on its pool tab, with the player count above the list) and "Join_Table(Deal)". Each
/// has a title, its tabs, the column heads over a scrolling list of rows, and the way back home.
/// </summary>
public static class RummyListScenes
{
    public const string PointList = "PointTable";
    public const string PoolList = "Join_Table(Pool)";
    public const string DealList = "Join_Table(Deal)";

    private static readonly Vector2 ListSize = new(1500, 640);
    private static readonly Vector2 RowSize = new(1440, 112);

    /// <summary>
    /// Only hands over the builders; a scene is built when the manager calls the one registered
    /// under its name.
    /// </summary>
    public static void Register(SceneManager scenes)
    {
        scenes.Register(PointList, BuildPoint);
        scenes.Register(PoolList, BuildPool);
        scenes.Register(DealList, BuildDeal);
    }

    /// <summary>
    /// Column centres measured from the middle of the list, in the order of the heads. Heads and
    /// cells read the same array, so moving a value shifts both, and each array needs one entry per
    /// head.
    /// </summary>
    private static readonly float[] PointColumns = [-520, -240, 40, 300];
    private static readonly float[] PoolColumns = [-560, -300, -20, 260];
    private static readonly float[] DealColumns = [-480, -120, 220];

    public static void BuildPoint(Scene scene)
    {
        var (canvas, selection) = Screen(scene, "Point Rummy");
        // The canvas stays inactive while the manager is added and filled, so it does not become
        // active with its tabs, list parent or row function still unset.
        canvas.SetActive(false);
        var manager = canvas.AddComponent<PointRummyTableManager>();
        var (two, twoOn) = Tab(canvas, "TwoPlayers", "2 Players", new Vector2(-170, 330));
        var (six, sixOn) = Tab(canvas, "SixPlayers", "6 Players", new Vector2(170, 330));
        two.OnClick.AddListener(manager.ChooseTwoPlayers);
        six.OnClick.AddListener(manager.ChooseSixPlayers);
        manager.two_player_obj = twoOn;
        manager.six_player_obj = sixOn;
        Heads(canvas, PointColumns, "Point Value", "Min Entry", "Players", "Online");
        manager.table_parent = List(canvas);
        // Makes one row with named cells instead of the indexed ones used by the other two lists.
        // Texts are empty and the button has no listener; both are left to the manager.
        manager.table_prefab = parent =>
        {
            var row = Row(parent, out var play, "Play");
            var view = row.AddComponent<RoomPrefabUI>();
            view.point_value = Cell(row, "PointValue", PointColumns[0]);
            view.min_entry = Cell(row, "MinEntry", PointColumns[1]);
            view.max_players = Cell(row, "MaxPlayers", PointColumns[2]);
            view.total_players = Cell(row, "TotalPlayers", PointColumns[3]);
            view.play_button = play;
            return view;
        };
        Back(canvas, () => selection.loaddynamicscenebyname(GameSelection.HomePage));
        canvas.SetActive(true);
    }

    public static void BuildPool(Scene scene)
    {
        var (canvas, selection) = Screen(scene, "Pool Rummy");
        canvas.SetActive(false);
        var lobby = canvas.AddComponent<RummyAPIManager>();
        lobby.selection = selection;
        lobby.lobbyname = "Pool";
        // The tabs sit under a node of their own so that the lobby can treat them as one through
        // TOPPlayerSelection. At y = 0 inside a node at 330, they land where the point list has
        // its tabs.
        var counts = UiFactory.Node(canvas, "PlayerSelection", new Vector2(700, 110), new Vector2(0, 330));
        var (two, twoOn) = Tab(counts, "TwoPlayers", "2 Players", new Vector2(-170, 0));
        var (six, sixOn) = Tab(counts, "SixPlayers", "6 Players", new Vector2(170, 0));
        // The chosen count is gold: the lobby keeps the count, the tabs only show it.
        two.OnClick.AddListener(() => { twoOn.SetActive(true); sixOn.SetActive(false); lobby.playerselectbutton("2"); });
        six.OnClick.AddListener(() => { twoOn.SetActive(false); sixOn.SetActive(true); lobby.playerselectbutton("6"); });
        // Sets the starting look, with two players marked; it does not call playerselectbutton,
        // which happens on a tap.
        sixOn.SetActive(false);
        lobby.TOPPlayerSelection = counts;
        Heads(canvas, PoolColumns, "#", "Pool", "Entry Fee", "Online");
        lobby.tableparent = List(canvas);
        // Both fields refer to the same content node, so rows added through either end up in one
        // list.
        lobby.m_PoolRummy = lobby.tableparent;
        lobby.tableprefab = parent => Cells(parent, PoolColumns, "Join");
        Back(canvas, lobby.LeaveTableScene);
        canvas.SetActive(true);
    }

    /// <summary>
    /// Has no tabs, as the player count is fixed; a line of text takes their place at y = 330.
    /// </summary>
    public static void BuildDeal(Scene scene)
    {
        var (canvas, selection) = Screen(scene, "Deal Rummy");
        canvas.SetActive(false);
        var deals = canvas.AddComponent<DealRoundManager>();
        deals.selection = selection;
        GameUi.Label(canvas, "Note", "Two players, two deals: the lower total takes the pot.", new Vector2(1200, 60), new Vector2(0, 330), 34, GameArt.Cream);
        Heads(canvas, DealColumns, "#", "Entry Fee", "Online");
        deals.tableparent = List(canvas);
        deals.tableprefab = parent => Cells(parent, DealColumns, "Join");
        Back(canvas, deals.LoadHomeScene);
        canvas.SetActive(true);
    }

    /// <summary>
    /// The part common to all three scenes. GameSelection is added while the canvas is still
    /// active, before the caller switches it off.
    /// </summary>
    private static (Node Canvas, GameSelection Selection) Screen(Scene scene, string title)
    {
        var canvas = UiFactory.Canvas(scene);
        GameUi.Backdrop(canvas, GameArt.Rummy, "LobbyBackground");
        var selection = canvas.AddComponent<GameSelection>();
        GameUi.Label(canvas, "Title", title, new Vector2(900, 100), new Vector2(0, 450), 64, GameArt.Gold, bold: true);
        return (canvas, selection);
    }

    /// <summary>A tab: green, with a gold face over it while it is the chosen one.</summary>
    private static (Button Tab, Node Chosen) Tab(Node parent, string name, string label, Vector2 position)
    {
        var tab = GameUi.Button(parent, name, label, GameArt.LoginHome, "ButtonGreen", new Vector2(300, 96), position);
        var chosen = GameUi.Picture(tab.Node, "Chosen", GameArt.LoginHome, "ButtonGold", new Vector2(300, 96));
        chosen.Type = ImageType.Sliced;
        // The gold face covers the tab completely, so without this it would take the taps meant
        // for the button under it.
        chosen.RaycastTarget = false;
        chosen.Node.Rect!.Stretch();
        // Repeats the tab's label, since the gold face hides the one on the button.
        var text = GameUi.Label(chosen.Node, "Text", label, new Vector2(300, 96), Vector2.Zero, 34, GameArt.Night, bold: true);
        text.Node.Rect!.Stretch(0, 0, 0, 6);
        return (tab, chosen.Node);
    }

    /// <summary>
    /// Expects at least as many columns as heads; a missing one throws an index error.
    /// </summary>
    private static void Heads(Node canvas, float[] columns, params string[] heads)
    {
        for (var i = 0; i < heads.Length; i++)
            GameUi.Label(canvas, "Head_" + i.ToString(CultureInfo.InvariantCulture), heads[i], new Vector2(260, 50), new Vector2(columns[i], 232), 32, GameArt.Gold, bold: true);
    }

    /// <summary>The framed list; returns the node its rows go under.</summary>
    private static Node List(Node canvas)
    {
        var frame = GameUi.Picture(canvas, "Tables", GameArt.Rummy, "LobbyFrame", ListSize, new Vector2(0, -110));
        frame.Type = ImageType.Sliced;
        var viewport = UiFactory.MaskedViewport(frame.Node, 24, 24, 24, 24);
        var content = Node.Ui("Content", viewport);
        // Anchored to the viewport's top edge across its full width, with the pivot at the top, so
        // the content grows downward as rows come in. The zero size delta makes it exactly as wide
        // as the viewport, and the fitter below sets the height.
        content.Rect!.AnchorMin = new Vector2(0, 1);
        content.Rect.AnchorMax = new Vector2(1, 1);
        content.Rect.Pivot = new Vector2(0.5f, 1);
        content.Rect.SizeDelta = Vector2.Zero;
        var layout = content.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 10;
        layout.Padding = new Padding(6, 6, 6, 6);
        layout.ChildControlWidth = true;
        layout.ChildForceExpandWidth = true;
        content.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        UiFactory.Scroll(frame.Node, viewport, content, horizontal: false);
        return content;
    }

    /// <summary>One row's frame and its button; rows are named by their place in the list, from 1.</summary>
    private static Node Row(Node parent, out Button button, string label)
    {
        // Destroyed rows can still be among the children, so they are left out of the count. With
        // three children of which one is destroyed, the new row is named Row_3.
        var place = parent.Children.Count(c => !c.IsDestroyed) + 1;
        var frame = GameUi.Picture(parent, "Row_" + place.ToString(CultureInfo.InvariantCulture), GameArt.Rummy, "LobbyRow", RowSize);
        frame.Type = ImageType.Sliced;
        frame.RaycastTarget = false;
        // Covers x from 450 to 670 within the row's half width of 720. The rightmost cell of the
        // three lists ends at 300 + 130 = 430, so text and button stay apart.
        button = GameUi.Button(frame.Node, "PlayButton", label, GameArt.LoginHome, "ButtonGold", new Vector2(220, 84), new Vector2(560, 0));
        return frame.Node;
    }

    private static Text Cell(Node row, string name, float x)
    {
        var text = GameUi.Label(row, name, "", new Vector2(260, 70), new Vector2(x, 0), 38, GameArt.Cream, bold: true);
        return text;
    }

    /// <summary>
    /// Adds the cells in column order, so the manager can fill them by index, with 0 as the
    /// leftmost.
    /// </summary>
    private static RummyListRow Cells(Node parent, float[] columns, string label)
    {
        var row = Row(parent, out var button, label);
        var view = row.AddComponent<RummyListRow>();
        for (var i = 0; i < columns.Length; i++)
            view.cells.Add(Cell(row, "Cell_" + i.ToString(CultureInfo.InvariantCulture), columns[i]));
        view.button = button;
        return view;
    }

    /// <summary>
    /// The button and the BackKey component get the same action, so both ways of leaving do the
    /// same thing.
    /// </summary>
    private static void Back(Node canvas, Action back)
    {
        var button = GameUi.Button(canvas, "BackButton", "Back", GameArt.LoginHome, "ButtonRed", new Vector2(220, 88), new Vector2(-800, 450));
        button.OnClick.AddListener(() => back());
        canvas.AddComponent<BackKey>().Back = back;
    }
}
