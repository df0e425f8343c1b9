/*
 * Renders a rummy hand in a real window without a server and saves pictures of it. Run builds the
 * content into a temporary folder, registers a scene that puts the hand on a felt, then steps the
 * host frame by frame until the deal has finished. From there it changes the hand directly through
 * host.Invoke, running frames between changes so their effects are drawn before a screenshot is
 * saved. ShotSession plays the server's part: it answers with fixed cards and its calls do
 * nothing, so a drawn card has to be placed in it by hand. The order of steps matters, because the
 * later pictures build on the state left by the earlier ones.
 */
using System.Numerics;
using Casino.ContentBuilder;
using Casino.Engine.Content;
using Casino.Engine.Diagnostics;
using Casino.Engine.Hosts;
using Casino.Engine.Render;
using Casino.Engine.Ui;
using Casino.Game.Art;
using Casino.Game.Rummy.Hand;

namespace Casino.WindowTool;

/// <summary>
/// "hand [--variant point|pool|deal] [--screenshot FILE] [--drag] [window switches]": builds the content into
/// a temporary folder, deals a 13-card hand (a card drawn, one selected) on a table of that variant
/// and saves a screenshot once the deal has settled, so the hand can be looked at as a player sees it;
/// with --drag a second one ("-drag" added to the name) holds a card over the table and a third
/// ("-finish") shows the finish dialog and the warning line.
/// </summary>
internal static class HandShot
{
    /// <summary>
    /// The thirteen cards ShotSession hands out as cardNames, one of them a printed joker (jkr1).
    /// rs_7 is also the card the session names as joker, so the hand holds that one too.
    /// </summary>
    private static readonly string[] Dealt = ["rp_3", "bl_10", "rp_4", "rs_2", "bl_9", "rp_5", "rs_4", "bp_k", "bl_j", "rs_7", "bp_q", "jkr1", "bp_2"];

    public static int Run(IReadOnlyList<string> args)
    {
        string shot = "artifacts/hand.png";
        var variant = RummyVariant.Point;
        bool drag = args.Contains("--drag");
        // Stopping at i + 1 < Count keeps args[i + 1] in range, so a switch in last place with no
        // value is ignored. When a switch is repeated, the last one wins.
        for (int i = 0; i + 1 < args.Count; i++)
        {
            if (args[i] == "--screenshot") shot = args[i + 1];
            // An unknown variant name makes Enum.Parse throw here, before the temporary folder
            // exists, so nothing is left behind.
            if (args[i] == "--variant") variant = Enum.Parse<RummyVariant>(args[i + 1], ignoreCase: true);
        }
        Log.AddSink(new ConsoleLogSink());
        var fonts = RaylibRenderer.FindFontDirectory() ?? throw new InvalidOperationException("no fonts folder");
        var content = Directory.CreateTempSubdirectory("casino-hand-").FullName;
        try
        {
            ContentBuild.BuildAll(content, fonts);
            var options = RaylibHostOptions.FromArgs(args);
            options = options with { FontDirectory = fonts, Window = options.Window with { Title = "Rummy hand", Resizable = false } };
            // Declared inside the try, so the host is disposed before the finally block deletes
            // the folder its sprite loader reads from.
            using var host = new RaylibHost(options);
            host.World.SetService(new SpriteLibrary(host.Renderer, (group, name) =>
            {
                var path = Path.Combine(content, group, name);
                // Null tells the library that the build produced no such picture, instead of
                // throwing from inside the loader.
                return File.Exists(path) ? File.ReadAllBytes(path) : null;
            }));
            var session = new ShotSession();
            RummyHandParts? parts = null;
            // The callback both builds the scene and fills parts, which is how the code below
            // learns that the scene exists. The felt's canvas has order -100 and sorts together
            // with the sprites, which puts it behind the cards.
            host.World.Scenes.Register("Hand", scene =>
            {
                var felt = UiFactory.Canvas(scene, "Felt", -100);
                felt.GetComponent<Canvas>()!.SortWithSprites = true;
                var back = UiFactory.Image(felt, "Felt", Vector2.Zero, ColorF.FromHex("#0E5A32"));
                back.Node.Rect!.Stretch();
                back.RaycastTarget = false;
                parts = RummyHandLayout.Add(scene, variant, session);
            });
            host.World.Scenes.LoadScene("Hand");
            // Loading may not finish at once, so up to five frames are run until the callback has
            // set parts. If it is still null after that, the next line throws.
            for (int i = 0; i < 5 && parts == null; i++) host.RunOneFrame();
            var hand = parts!.Hand;
            host.Invoke(() => hand.Node.SetActive(true));
            // canplay turning true marks the end of the deal. The 30 second limit keeps a stuck
            // deal from hanging the tool; when it runs out, the pictures are still taken.
            var wall = System.Diagnostics.Stopwatch.StartNew();
            while (!hand.canplay && wall.Elapsed.TotalSeconds < 30) host.RunOneFrame();
            Frames(host, 1.0);
            // Set before the draw below: API_CALL_get_card is empty here, so nothing else would
            // name the drawn card.
            session.askedCard = "bp_5";
            host.Invoke(() =>
            {
                parts.ShowOpenCard("bl_4");
                hand.ischaal = true;
                hand.InatntiateSingleCard(RummyHand.ClosedDeckName);
            });
            Frames(host, 1.0);
            host.Invoke(() => hand.spawnedCards[1].GetComponent<SpriteRenderer>()!.Color = RummyHand.Lifted);
            Frames(host, 0.2);
            // The path is made full first so that a bare file name such as "hand.png" still yields
            // a folder to create.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(shot))!);
            host.SaveScreenshot(Path.GetFullPath(shot));
            host.RunOneFrame();
            host.RunOneFrame();
            if (drag)
            {
                host.Invoke(() =>
                {
                    // the hand held still (no frame of its own) with a card lifted over the row, as in a drag
                    var card = hand.spawnedCards[6];
                    hand.canplay = false;
                    card.LocalPosition += new Vector3(1.2f, 1.0f, 0);
                    hand.newGroupTarget = hand.GroupcardPrefab!();
                    // The target has to be in the world before it is placed, two units to the
                    // right of the last card, where a new group would start.
                    hand.worldRoot.AddChild(hand.newGroupTarget);
                    hand.newGroupTarget.LocalPosition = hand.spawnedCards[^1].LocalPosition + new Vector3(2, 0, 0);
                    card.GetComponent<SpriteRenderer>()!.SortingOrder = 20;
                });
                host.RunOneFrame();
                // ChangeExtension with null strips the extension, so "hand.png" becomes
                // "hand-drag.png" in the same folder.
                var dragShot = Path.ChangeExtension(Path.GetFullPath(shot), null) + "-drag.png";
                host.SaveScreenshot(dragShot);
                host.RunOneFrame();
                // Nothing undoes the drag first, so the dialog and the warning appear over the
                // hand with its card still lifted.
                host.Invoke(() =>
                {
                    hand.warning!.Value = HandVariant.Of(variant).FinishWith13Text;
                    hand.warning.Node.SetActive(true);
                    hand.declaredialogue!.SetActive(true);
                });
                host.RunOneFrame();
                host.SaveScreenshot(Path.ChangeExtension(Path.GetFullPath(shot), null) + "-finish.png");
                host.RunOneFrame();
                host.RunOneFrame();
            }
            Console.WriteLine($"hand: {hand.spawnedCards.Count} cards in {hand.lists.Count(g => g.Count > 0)} groups; screenshot {shot}");
            return 0;
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }

    /// <summary>
    /// Runs frames for a span of real time, not a fixed number, so animations get the same time on
    /// slow and fast machines. The last frame may run a little past the limit.
    /// </summary>
    private static void Frames(RaylibHost host, double seconds)
    {
        var wall = System.Diagnostics.Stopwatch.StartNew();
        while (wall.Elapsed.TotalSeconds < seconds) host.RunOneFrame();
    }

    /// <summary>
    /// A session with fixed answers: the empty calls never change it, and declare stays false, so
    /// the hand moves on only when Run tells it to.
    /// </summary>
    private sealed class ShotSession : IRummyHandSession
    {
        public IReadOnlyList<string> cardNames => Dealt;
        public string askedCard { get; set; } = "";
        public string Idropped { get; set; } = "";
        public string joker => "rs_7";
        public bool declare => false;
        public void API_CALL_get_card() { }
        public void API_CALL_get_drop_card() { }
        public void API_CALL_drop_card(string card) { }
        public void API_CALL_declare() { }
        public void API_CALL_Wrongdeclare() { }
    }
}
