/*
 * Shows a whole rummy table in a window from JSON written here, in the form the table's session
 * takes as server answers. Run builds the content into a temporary folder, sets preferences and
 * configuration, loads the table scene, and then feeds the session one state after another,
 * running frames in between and saving three pictures. State writes the table's JSON, RoundEnd
 * adds the result to it, and Draw passes it on. The ids, names and cards in these helpers have to
 * agree with one another, as they describe the same six players.
 */
using Casino.ContentBuilder;
using Casino.Engine.Content;
using Casino.Engine.Diagnostics;
using Casino.Engine.Hosts;
using Casino.Engine.Json;
using Casino.Engine.Render;
using Casino.Engine.Platform;
using Casino.Game.App.Config;
using Casino.Game.Rummy.Hand;
using Casino.Game.Rummy.Table;
using Casino.Game.Scenes;

namespace Casino.WindowTool;

/// <summary>
/// "table [--variant point|pool|deal] [--screenshot FILE] [window switches]": a rummy table with six
/// players drawn from a made-up state, the player's hand dealt; then his own turn with the piles' glows,
/// the menu and the finish dialog open ("-menu" added to the name); then the round's result panel
/// ("-result"), so the table can be looked at without a server.
/// </summary>
internal static class TableShot
{
    /// <summary>
    /// The id of the player at whose seat the table is seen. It is stored in the preferences and
    /// must also appear in State and RoundEnd, which spells it out as a literal.
    /// </summary>
    private const string Me = "1003";

    public static int Run(IReadOnlyList<string> args)
    {
        string shot = "artifacts/table.png";
        var variant = RummyVariant.Point;
        for (int i = 0; i + 1 < args.Count; i++)
        {
            if (args[i] == "--screenshot") shot = args[i + 1];
            if (args[i] == "--variant") variant = Enum.Parse<RummyVariant>(args[i + 1], ignoreCase: true);
        }
        Log.AddSink(new ConsoleLogSink());
        var fonts = RaylibRenderer.FindFontDirectory() ?? throw new InvalidOperationException("no fonts folder");
        var content = Directory.CreateTempSubdirectory("casino-table-").FullName;
        try
        {
            ContentBuild.BuildAll(content, fonts);
            var options = RaylibHostOptions.FromArgs(args);
            options = options with { FontDirectory = fonts, Window = options.Window with { Title = "Rummy table", Resizable = false } };
            using var host = new RaylibHost(options);
            host.World.SetService(new SpriteLibrary(host.Renderer, (group, name) =>
            {
                var path = Path.Combine(content, group, name);
                return File.Exists(path) ? File.ReadAllBytes(path) : null;
            }));
            // The preference file lives in the temporary folder, so the made-up id does not touch
            // stored settings and goes away with the folder.
            var prefs = new JsonPreferenceStore(Path.Combine(content, "prefs.json"));
            prefs.SetString(PrefKeys.Id, Me);
            prefs.SetString(PrefKeys.Getpointplayer, "6");
            prefs.SetString(PrefKeys.Getpoolplayer, "6");
            // Done before the scene is loaded, so the table finds its player id and settings when
            // it is built. The addresses point at this machine; what the table shows comes from
            // the JSON handed over below.
            Configuration.Init(host.World, new AppSettings { Backend = new BackendSettings { BaseUrl = "http://127.0.0.1:9/", SocketUrl = "http://127.0.0.1:9", ClientToken = new string('0', 128) } }, prefs);
            RummyTableParts? parts = null;
            host.World.Scenes.Register("Table", scene => parts = RummyTableScenes.Build(scene, variant));
            host.World.Scenes.LoadScene("Table");
            // Gives the scene up to five frames to be built; if parts is still null, the next line
            // throws.
            for (int i = 0; i < 5 && parts == null; i++) host.RunOneFrame();
            var session = (RummyTableSession)parts!.Hand.Hand.session!;
            host.Invoke(() =>
            {
                // The table's state goes in before the cards and the timer, so the players are
                // known when the hand is dealt. Here chaal is "1004", another player's turn.
                Draw(session, State(1, ""));
                session.OnGetCardResponse("{\"cards\":[" + string.Join(",", Dealt.Select(c => "{\"card\":\"" + c + "\"}")) + "]}");
                session.OnRummyTimerResponse("18");
            });
            // Waits for the hand to become playable, but for 30 seconds at most; after that the
            // pictures are taken as things stand.
            var wall = System.Diagnostics.Stopwatch.StartNew();
            while (!parts.Hand.Hand.canplay && wall.Elapsed.TotalSeconds < 30) host.RunOneFrame();
            Frames(host, 7.5);
            host.Invoke(() => session.OnRummyTimerResponse("12"));
            Frames(host, 1.2);
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(shot))!);
            host.SaveScreenshot(Path.GetFullPath(shot));
            host.RunOneFrame();
            // the player's own turn with the piles' glows, the menu open and the finish dialog asked for
            host.Invoke(() =>
            {
                // The same state with chaal set to the player's own id makes it his turn.
                Draw(session, State(1, "", chaal: Me));
                session.openclosepanel(parts.MenuPanel!);
                parts.Hand.FinishDialog.SetActive(true);
            });
            Frames(host, 1.5);
            host.SaveScreenshot(Path.GetFullPath(Path.ChangeExtension(shot, null) + "-menu.png"));
            host.RunOneFrame();
            host.Invoke(() =>
            {
                // The same call that opened the menu now closes it, so neither it nor the dialog
                // covers the result panel.
                session.openclosepanel(parts.MenuPanel!);
                parts.Hand.FinishDialog.SetActive(false);
            });
            host.RunOneFrame();
            // Status 2 together with the RoundEnd fields presents the round as finished.
            host.Invoke(() => Draw(session, State(2, RoundEnd)));
            Frames(host, 1.5);
            host.SaveScreenshot(Path.GetFullPath(Path.ChangeExtension(shot, null) + "-result.png"));
            host.RunOneFrame();
            return 0;
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }

    /// <summary>
    /// Thirteen cards already in groups of 3, 3, 3 and 4. They match the cards of 1003 in RoundEnd,
    /// there in capitals, so the result shows the hand that was dealt.
    /// </summary>
    private static readonly string[] Dealt = ["rp_a", "rp_2", "rp_3", "bl_5", "bl_6", "jkr1", "rs_9", "bl_9", "bp_9", "rp_k", "bl_k", "rs_k", "bp_k"];

    /// <summary>
    /// Runs parallel to the ids array in State: position i names the player ids[i], so an id added
    /// there needs a name here.
    /// </summary>
    private static readonly string[] Names = ["Asha", "Ravi", "Diya", "Omar", "Lena", "Kiran"];

    /// <summary>
    /// DrawState takes the state both parsed and as raw text, so both are made from the same string
    /// to keep them in agreement.
    /// </summary>
    private static void Draw(RummyTableSession session, string json) => session.DrawState(LenientJson.Parse<RuziruvGameData>(json), json);

    /// <summary>
    /// Turns a short notation into JSON groups: '|' parts groups and a space parts cards. "BL_3
    /// BL_4|RS_J" gives two objects, the first with cards ["BL_3","BL_4"], the second with
    /// ["RS_J"].
    /// </summary>
    private static string Cards(string groups) => string.Join(",", groups.Split('|').Select(g => "{\"card_group\":\"5\",\"cards\":[" + string.Join(",", g.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(c => "\"" + c + "\"")) + "]}"));

    /// <summary>
    /// Begins with a comma because State appends it after its last field. Player 1005, marked as
    /// packed in State, has no cards; the length test gives him an empty array, since Cards on an
    /// empty string would still return one group without cards.
    /// </summary>
    private static readonly string RoundEnd = ",\"winner_user_id\":\"1003\",\"game_users_cards\":["
        + string.Join(",", new[] { ("1001", "RP_4 RP_5|BL_2 BL_J BL_Q|RS_3 RS_7|BP_6 BP_8 BP_10 BP_Q"), ("1003", "RP_A RP_2 RP_3|BL_5 BL_6 JKR1|RS_9 BL_9 BP_9|RP_K BL_K RS_K BP_K"), ("1004", "RP_7 RP_8 RP_9|BL_3 BL_4|RS_J RS_Q RS_K|BP_2 BP_3 BP_4 BP_A"), ("1005", ""), ("1006", "RS_2 RS_5|BL_7 BL_8|RP_10 RP_J|BP_5 BP_7 BP_J BP_K") }
            .Select(u => "{\"user\":{\"user_id\":\"" + u.Item1 + "\",\"cards\":[" + (u.Item2.Length > 0 ? Cards(u.Item2) : "") + "]}}")) + "]";

    /// <summary>
    /// Builds the state with six players seated and five in the game: 1002 is at the table but not
    /// in game_users. Wallets rise by 135 per seat, from 1200.50 to 1875.50. The extra text must be
    /// empty or start with a comma.
    /// </summary>
    private static string State(int status, string extra, string chaal = "1004")
    {
        var ids = new[] { "1001", "1002", Me, "1004", "1005", "1006" };
        var users = string.Join(",", ids.Select((id, i) => $"{{\"user_id\":\"{id}\",\"name\":\"{Names[i]}\",\"wallet\":\"{1200 + i * 135}.50\"}}"));
        // Here i counts the players in the game, not the seats, so the name is looked up through
        // ids: 1004 has i = 2 but seat 3, which gives "Omar" and a score of 20 + 2 * 9 = 38.
        var game = string.Join(",", new[] { "1001", Me, "1004", "1005", "1006" }.Select((id, i) =>
            $"{{\"user_id\":\"{id}\",\"packed\":\"{(id == "1005" ? 1 : 0)}\",\"name\":\"{Names[Array.IndexOf(ids, id)]}\",\"score\":\"{(id == Me ? 0 : 20 + i * 9)}\",\"win\":\"{(id == Me ? "12.40" : "-3.10")}\"}}"));
        return "{\"table_users\":[" + users + "],\"table_detail\":{\"boot_value\":\"40.00\"},\"active_game_id\":\"4521\",\"game_status\":" + status.ToString(System.Globalization.CultureInfo.InvariantCulture)
            + ",\"game_users\":[" + game + "],\"chaal\":\"" + chaal + "\",\"drop_card\":[{\"card\":\"BL_4\"}],\"joker\":\"RS_4\"" + extra + "}";
    }

    /// <summary>
    /// Measured in real time, so the table's animations get as long as asked for whatever the frame
    /// rate.
    /// </summary>
    private static void Frames(RaylibHost host, double seconds)
    {
        var wall = System.Diagnostics.Stopwatch.StartNew();
        while (wall.Elapsed.TotalSeconds < seconds) host.RunOneFrame();
    }
}
