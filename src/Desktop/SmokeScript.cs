/*
 * Drives the real window through a fixed queue of steps and times its frames on the way. The
 * constructor fills the queue and subscribes OnFrame, which works on the step at the head: it
 * polls Ready, lets the screen settle, saves the picture if the step has one, then runs Then,
 * whose clicks usually bring about what the next step waits for. The steps therefore depend on
 * their order. Conditions read the scene through Find and the helpers around it, while Click acts
 * through the host. Result turns to 0 only after the last step.
 */
using Casino.Engine.Core;
using Casino.Engine.Diagnostics;
using Casino.Engine.Hosts;
using Casino.Engine.Ui;
using Casino.Game.Tables.CardDeal.Baccarat;
using Casino.Game.Tables.CardDeal.JackpotTeenPatti;
using Casino.Game.Tables.CardDeal.JhandiMunda;
using Casino.Game.Tables.CardDeal.AndarBahar;
using Casino.Game.Tables.CardDeal.AndarBaharPlus;
using Casino.Game.Tables.CardDeal.RedBlack;
using Casino.Game.Tables.Reveal.SevenUpDown;

namespace Casino.Desktop;

/// <summary>
/// The window smoke run: boots, plays the way from the boot screen through sign-in and home to a
/// downloaded table, saving a screenshot of each screen, then quits. Any step that does not come
/// within its frame budget fails the run.
/// </summary>
internal sealed class SmokeScript
{
    /// <summary>
    /// Frames a step may wait for Ready, counted from the end of the step before; its settling is
    /// not counted. At 60 frames a second 1800 frames are 30 seconds, more than the 22 seconds of
    /// betting and result that the longest entries in ShortRounds add up to.
    /// </summary>
    private const int Budget = 1800;
    private readonly RaylibHost _host;
    private readonly string _folder;
    private readonly Queue<Step> _steps = new();
    /// <summary>
    /// Frame at which the step before was finished; 0 for the first step, whose budget therefore
    /// also covers the start-up frames.
    /// </summary>
    private int _stepStarted;
    /// <summary>
    /// Negative while the head step waits for Ready, afterwards the frame at which its picture or
    /// action is due.
    /// </summary>
    private int _settle = -1;

    /// <summary>
    /// Ready is polled frame after frame, so it should only read; Then runs once, after the
    /// picture. A step with a Shot needs a Settle of at least 1: the frame that finds Ready true
    /// only sets the mark, so with 0 the next frame would already be past it and the picture would
    /// be skipped.
    /// </summary>
    private sealed record Step(string Name, Func<bool> Ready, Action? Then = null, string? Shot = null, int Settle = 12);

    public SmokeScript(RaylibHost host, string folder)
    {
        _host = host;
        // Made absolute once, so that a relative folder such as artifacts/smoke stays the same if
        // the working directory changes during the run.
        _folder = Path.GetFullPath(folder);
        Directory.CreateDirectory(_folder);
        var scenes = host.World.Scenes;
        bool At(string scene) => scenes.Current.Name == scene;
        // The boot screen leaves by itself once its download is in, which on a busy machine may be
        // only a few frames later: its picture is taken as soon as it has drawn.
        _steps.Enqueue(new Step("boot screen", () => At("Loading") && host.FramesRun >= 3, Shot: "01-boot.png", Settle: 1));
        _steps.Enqueue(new Step("sign-in screen", () => At("LoginRegister"), () => Click("GuestButton"), "02-signin.png"));
        // A new player's first visit home opens the daily reward popup by itself; collecting closes it.
        _steps.Enqueue(new Step("daily reward popup", () => At("HomePage") && Shown("DailyRewardPanel"), () => Click("CollectButton"), "03-daily-reward.png", Settle: 30));
        // A run's first home opens the welcome popup once the banners are in; closed, the home shows its strip.
        _steps.Enqueue(new Step("welcome popup", () => At("HomePage") && Active("WelcomePopup") && !Shown("DailyRewardPanel"),
            () => Click("WelcomePopup/CloseButton"), "04-welcome.png", Settle: 30));
        // The home screen's picture waits for its profile refresh: the header then shows the player.
        _steps.Enqueue(new Step("home screen", () => At("HomePage") && Label("PlayerName").Length > 0 && !Active("WelcomePopup") && !Shown("DailyRewardPanel"),
            () => Click("AvatarRing"), "05-home.png", Settle: 30));
        _steps.Enqueue(new Step("profile panel", () => Shown("ProfilePanel"), () => Click("ProfilePanel/CloseButton"), "06-profile.png", Settle: 40));
        // A step of its own, because the click before only starts the closing: the next button is
        // clicked once the panel has begun to shrink or is gone and 20 more frames have passed.
        _steps.Enqueue(new Step("profile panel closed", () => !Shown("ProfilePanel"), () => Click("NotificationButton"), Settle: 20));
        // Waits for a row and not just for the panel, so that the picture shows a filled list.
        _steps.Enqueue(new Step("notifications", () => Active("NotificationPanel/List/Viewport/Content/Row"),
            () => { Click("NotificationPanel/CloseButton"); Click("SettingsButton"); }, "07-notifications.png", Settle: 30));
        // Both clicks of the step before must have worked: the notifications have gone and the
        // settings are up.
        _steps.Enqueue(new Step("settings", () => Active("SettingsPanel") && !Active("NotificationPanel"),
            () => { Click("SettingsPanel/CloseButton"); Click("Tile_RedBlack"); }, "08-settings.png", Settle: 30));
        // A table takes two clicks on its tile: the one in the settings step starts the download,
        // and this one, made when the toast reports it done, opens the table. The other tiles
        // below are used in the same two steps.
        _steps.Enqueue(new Step("table download", () => Toast() == "Download Successfully...", () => Click("Tile_RedBlack"), "09-downloaded.png"));
        _steps.Enqueue(new Step("table", () => At("RedBlack"), Shot: "10-table.png"));
        // One round as a guest: bots throwing, the player's chip on red, then the reveal.
        _steps.Enqueue(new Step("betting", () => Table() is { gamestart: true, Status: "0", m_DummyObjects.Count: >= 4 }, () =>
        {
            // The chip is chosen first and the board after it, so the stake on red is 100, the
            // amount the next step looks for.
            Click("100");
            Click("Area_Red");
        }));
        _steps.Enqueue(new Step("bet placed", () => Label("Own_Red/Value") == "100", Shot: "11-betting.png", Settle: 20));
        // The count is tested because TrueForAll also holds for an empty list. Ready is not asked
        // again while settling, so the wait is just 2 frames: a longer one could picture the table
        // after the round has moved on.
        _steps.Enqueue(new Step("reveal", () => Table() is { } t && t.cardImages.Count > 0 && t.cardImages.TrueForAll(c => c.Sprite != t.back_card)
            && t.highlights.Exists(h => h is { ActiveSelf: true }), () => Click("BackButton"), "12-reveal.png", Settle: 2));
        // Baccarat: downloaded from home, one round with the player's chip on the banker.
        _steps.Enqueue(new Step("home again", () => At("HomePage") && Find("Tile_Baccarat") is { ActiveInHierarchy: true }, () => Click("Tile_Baccarat"), Settle: 30));
        _steps.Enqueue(new Step("baccarat download", () => Toast() == "Download Successfully...", () => Click("Tile_Baccarat")));
        // Needs no check of the scene name: until the table's manager is there, Baccarat() gives
        // null, which fails the pattern.
        _steps.Enqueue(new Step("baccarat betting", () => Baccarat() is { gamestart: true, Status: "0", m_DummyObjects.Count: >= 4 }, () =>
        {
            Click("100");
            Click("Area_Banker");
        }));
        _steps.Enqueue(new Step("baccarat bet placed", () => Label("Own_Banker/Value") == "100", Shot: "13-baccarat-betting.png", Settle: 20));
        // Only the first four images must have left their backs, since baccarat deals a third card
        // to a side in some rounds and not in others. The negative X scale shows that the first
        // card has turned over.
        _steps.Enqueue(new Step("baccarat reveal", () => Baccarat() is { } t && t.cardImages.Take(4).All(c => c.Sprite != t.back_card)
            && t.main_cards[0].LocalScale.X < 0, () => Click("BackButton"), "14-baccarat-reveal.png", Settle: 2));
        // Jackpot teen patti: no bots or coins; the player's chip on the pair board.
        _steps.Enqueue(new Step("home for jackpot", () => At("HomePage") && Find("Tile_JackpotTeenPatti") is { ActiveInHierarchy: true }, () => Click("Tile_JackpotTeenPatti"), Settle: 30));
        _steps.Enqueue(new Step("jackpot download", () => Toast() == "Download Successfully...", () => Click("Tile_JackpotTeenPatti")));
        // With no bots' chips to count, the timer decides: at 1, 2 or 3 the step waits for a later
        // round, because the clicks come only after settling and could miss the end of betting.
        _steps.Enqueue(new Step("jackpot betting", () => Jackpot() is { gamestart: true, Status: "0" } t && t.timertext!.Value is not ("1" or "2" or "3"), () =>
        {
            Click("100");
            Click("Area_Pair");
        }));
        _steps.Enqueue(new Step("jackpot bet placed", () => Label("Own_Pair/Value") == "100", Shot: "15-jackpot-betting.png", Settle: 20));
        _steps.Enqueue(new Step("jackpot reveal", () => Jackpot() is { } t && t.cardImages.TrueForAll(c => c.Sprite != t.back_Card)
            && t.cardsRotateList[0].LocalScale.X < 0, () =>
        {
            Click("BackButton");
        }, "16-jackpot-reveal.png", Settle: 2));
        // The colour-prediction wheel: stakes on green and on 7, then the wheel held on the server's number.
        _steps.Enqueue(new Step("home for the wheel", () => At("HomePage") && Find("Tile_ColorPrediction") is { ActiveInHierarchy: true }, () => Click("Tile_ColorPrediction"), Settle: 30));
        _steps.Enqueue(new Step("wheel download", () => Toast() == "Download Successfully...", () => Click("Tile_ColorPrediction")));
        _steps.Enqueue(new Step("wheel betting", () => Wheel() is { gamestart: true, Status: "0" } t && t.timertext!.Value is not ("1" or "2" or "3"), () =>
        {
            // Each board takes the chip clicked just before it: 100 goes on green and 50 on 7.
            Click("100");
            Click("Area_Green");
            Click("50");
            Click("Area_Number7");
        }));
        // The two stakes make exactly 2 objects; here the count stands for the player's own chips,
        // not for the bots'.
        _steps.Enqueue(new Step("wheel bets placed", () => Wheel() is { m_DummyObjects.Count: 2 } && !Active("Banner"), Shot: "17-wheel-betting.png", Settle: 20));
        _steps.Enqueue(new Step("wheel reveal", () => Wheel() is { wheelanim.Settled: true } t && t.winHighlight.Exists(h => h is { ActiveSelf: true }),
            () => Click("BackButton"), "18-wheel-reveal.png", Settle: 2));
        // The jhandi munda table: downloaded from home, one round with a stake on heart, the dice landed by their symbols.
        _steps.Enqueue(new Step("home again", () => At("HomePage"), () => Click("Tile_JhandiMunda"), Settle: 30));
        _steps.Enqueue(new Step("dice table download", () => Toast() == "Download Successfully...", () => Click("Tile_JhandiMunda")));
        // Has neither picture nor action: it gives the loading of the scene a budget of its own,
        // apart from the wait for a betting window.
        _steps.Enqueue(new Step("dice table", () => At("JhandiMunda")));
        _steps.Enqueue(new Step("dice betting", () => Dice() is { gamestart: true, Status: "0", m_DummyObjects.Count: >= 4 }, () =>
        {
            Click("100");
            Click("Area_Heart");
        }));
        _steps.Enqueue(new Step("dice bet placed", () => Label("Own_Heart/Value") == "100", Shot: "19-dice-betting.png", Settle: 20));
        _steps.Enqueue(new Step("dice reveal", () => Dice() is { winners.Count: > 0 } t && t.highlights.Exists(h => h is { ActiveSelf: true }), () =>
        {
            Click("BackButton");
        }, "20-dice-reveal.png", Settle: 2));
        // Back home, then the andar bahar table: its download, a bet on andar while the bots throw, and its deal.
        _steps.Enqueue(new Step("home again", () => At("HomePage") && Label("PlayerName").Length > 0, () => Click("Tile_AndarBahar"), Settle: 30));
        _steps.Enqueue(new Step("andar bahar download", () => Toast() == "Download Successfully...", () => Click("Tile_AndarBahar")));
        _steps.Enqueue(new Step("andar bahar betting", () => AndarBahar() is { gamestart: true, Status: "0", start: true, m_DummyObjects.Count: >= 4 }, () =>
        {
            Click("100");
            Click("Area_Andar");
        }));
        _steps.Enqueue(new Step("andar bahar bet placed", () => Label("Own_Andar/Value") == "100", Shot: "21-andar-bahar-betting.png", Settle: 20));
        // The order of the tests guards the indexing: a count above 0 makes [^1] valid, and the
        // comparison with endPositions keeps the last index in range. With 5 cards, the fifth is
        // compared with endPositions[4]; the positions must be equal, so a card still on its way
        // does not pass.
        _steps.Enqueue(new Step("andar bahar reveal", () => AndarBahar() is { cardsRotateList.Count: > 0 } t
            && t.cardsRotateList[^1].ActiveSelf && t.cardsRotateList.Count <= t.endPositions.Count
            && t.cardsRotateList[^1].Position == t.endPositions[t.cardsRotateList.Count - 1].Position, () =>
        {
            Click("BackButton");
        }, "22-andar-bahar-reveal.png", Settle: 2));
        // 7 up down: its download, a chip on seven while the bots throw, and the jar opened on the sum.
        _steps.Enqueue(new Step("home for 7 up down", () => At("HomePage") && Label("PlayerName").Length > 0, () => Click("Tile_SevenUpDown"), Settle: 30));
        _steps.Enqueue(new Step("7 up down download", () => Toast() == "Download Successfully...", () => Click("Tile_SevenUpDown")));
        // A missing or non-numeric timer fails TryParse and the step goes on waiting. The clicks
        // follow 12 frames after Ready, which is why at least 3 seconds must be left.
        _steps.Enqueue(new Step("7 up down betting", () => SevenUpDown() is { gamestart: true, Status: "0", m_DummyObjects.Count: >= 2 } t
            && int.TryParse(t.timertext?.Value, out int s) && s >= 3, () =>
        {
            Click("100");
            Click("Area_Seven");
        }));
        _steps.Enqueue(new Step("7 up down bet placed", () => Label("Own_Seven/Value") == "100", Shot: "23-seven-up-down-betting.png", Settle: 20));
        // The outcome is not known beforehand, so any one of the three highlights will do.
        _steps.Enqueue(new Step("7 up down reveal", () => SevenUpDown() is { JarOpened: > 0 } t
            && new[] { t.sevenup, t.seven, t.sevendown }.Any(h => h is { ActiveSelf: true }), () => Click("BackButton"), "24-seven-up-down-reveal.png", Settle: 2));
        // The dragon tiger table from its tile: a bet on dragon while the bots throw, then the two cards turned and the winner shown.
        _steps.Enqueue(new Step("home for dragon tiger", () => At("HomePage") && Label("PlayerName").Length > 0, () => Click("Tile_DragonTiger"), Settle: 30));
        _steps.Enqueue(new Step("dragon tiger download", () => Toast() == "Download Successfully...", () => Click("Tile_DragonTiger")));
        _steps.Enqueue(new Step("dragon tiger betting", () => DragonTiger() is { gamestart: true, Status: "0", m_DummyObjects.Count: >= 4 }, () =>
        {
            Click("100");
            Click("Area_Dragon");
        }));
        // The history is opened and closed between the bet and the reveal of a round, so the step
        // after this one settles for just 2 frames before closing the panel.
        _steps.Enqueue(new Step("dragon tiger bet placed", () => Label("Own_Dragon/Value") == "100", () => Click("HistoryButton"), "25-dragon-tiger-betting.png", Settle: 20));
        _steps.Enqueue(new Step("dragon tiger history", () => Active("HistoryPanel"), () => Click("HistoryPanel/CloseButton"), "26-dragon-tiger-history.png", Settle: 2));
        // Either side or a tie may win. A card in the middle of its turn is narrower than full
        // width, so a scale above 0.99 lets only a finished turn pass; on this table the face-up
        // scale is positive, unlike baccarat's.
        _steps.Enqueue(new Step("dragon tiger reveal", () => DragonTiger() is { } t
            && (Active("dragonwin") || Active("tigerwin") || Active("tieWin")) && t.Dragoncard is { LocalScale.X: > 0.99f }, () =>
        {
            Click("BackButton");
        }, "27-dragon-tiger-reveal.png", Settle: 2));
        // Head and tail: its download, a bet on head while the bots throw, and the coin landed on the server's side.
        _steps.Enqueue(new Step("home for head and tail", () => At("HomePage") && Label("PlayerName").Length > 0, () => Click("Tile_HeadTails"), Settle: 30));
        _steps.Enqueue(new Step("head and tail download", () => Toast() == "Download Successfully...", () => Click("Tile_HeadTails")));
        _steps.Enqueue(new Step("head and tail betting", () => HeadTail() is { gamestart: true, Status: "0", m_DummyObjects.Count: >= 4 } t
            && int.TryParse(t.timertext?.Value, out int s) && s >= 3, () =>
        {
            Click("100");
            Click("Area_Head");
        }));
        // The label alone is not enough here: no bet may be in flight and no banner may stand over
        // the picture.
        _steps.Enqueue(new Step("head and tail bet placed", () => HeadTail() is { BetsInFlight: 0 } && Label("Own_Head/Value") == "100" && !Active("Banner"),
            Shot: "28-head-tail-betting.png", Settle: 20));
        // Catches the coin in mid-air: past 30% of the toss, with a settle of 1 frame, the
        // smallest that still gives a picture.
        _steps.Enqueue(new Step("head and tail toss", () => HeadTail() is { anim: { Tossing: true, Progress: > 0.3f } }, Shot: "29-head-tail-toss.png", Settle: 1));
        _steps.Enqueue(new Step("head and tail reveal", () => HeadTail() is { } t && (t.head is { ActiveSelf: true } || t.tail is { ActiveSelf: true }), () =>
        {
            Click("BackButton");
        }, "30-head-tail-reveal.png", Settle: 2));
        // Andar bahar plus has no tile: it opens by its address through a tile's loader.
        _steps.Enqueue(new Step("home once more", () => At("HomePage") && Label("PlayerName").Length > 0, () => OpenByAddress("AndarBaharPlus"), Settle: 30));
        // As with the tiles, the first call downloads and this second one opens the table.
        _steps.Enqueue(new Step("andar bahar plus download", () => Toast() == "Download Successfully...", () => OpenByAddress("AndarBaharPlus")));
        // Four clicks follow, for two stakes, so at least 4 seconds must be left.
        _steps.Enqueue(new Step("andar bahar plus betting", () => Plus() is { StartGame: true, Status: "0" } t && int.TryParse(t.timer_text?.Value, out int s) && s >= 4, () =>
        {
            Click("Chips/100");
            Click("Board/anadr-btn");
            Click("Chips/50");
            Click("Board/heart");
        }));
        _steps.Enqueue(new Step("andar bahar plus bets placed", () => Plus() is { m_DummyObjects.Count: 2 } && !Active("Banner"), Shot: "31-andar-bahar-plus-betting.png", Settle: 20));
        _steps.Enqueue(new Step("andar bahar plus reveal", () => Plus() is { } t && t.m_AllHightlights.Exists(h => h.ActiveSelf), () =>
        {
            // Goes to the list straight from the table, without the home screen. Without a
            // SceneLoader nothing happens, and the next step runs out of its budget.
            _host.Invoke(() => Pelk.SceneLoader.Instance?.LoadDynamicScene(Casino.Game.Scenes.RummyListScenes.PointList));
        }, "32-andar-bahar-plus-reveal.png", Settle: 2));
        // An active button in the first row means that the list has been filled.
        _steps.Enqueue(new Step("point rummy list", () => At(Casino.Game.Scenes.RummyListScenes.PointList) && Active("Tables/Viewport/Content/Row_1/PlayButton"),
            () => Click("Tables/Viewport/Content/Row_1/PlayButton"), "33-point-list.png"));
        // The scene name alone does not show that the deal is over; 13 cards and canplay do.
        _steps.Enqueue(new Step("dealt rummy hand", () => At("Rummy_13") && Hand() is { canplay: true, spawnedCards.Count: 13 }, () => Click("MenuButton"),
            "34-rummy-hand.png", Settle: 30));
        _steps.Enqueue(new Step("rummy table menu", () => At("Rummy_13") && Active("MenuPanel"), () =>
        {
            // Logged while the host is still running. When this action returns, OnFrame finds the
            // queue empty and sets Result to 0.
            LogTableFrames();
            host.Quit();
        }, "35-rummy-menu.png", Settle: 12));
        // Subscribed last, because OnFrame does no step work on an empty queue.
        host.FrameDrawn += OnFrame;
    }

    /// <summary>0 when every step came in time.</summary>
    public int Result { get; private set; } = 1;

    /// <summary>
    /// Null without a toast service or a current toast, so a comparison with a text simply fails.
    /// </summary>
    private string? Toast() => _host.World.GetService<IToastService>()?.Current;

    /// <summary>
    /// Asks for full size as well as activity, so a popup that is still growing is not yet shown.
    /// In turn, !Shown already holds when a popup starts to shrink.
    /// </summary>
    private bool Shown(string name) => Find(name) is { ActiveInHierarchy: true } node && node.LocalScale.X > 0.99f;

    /// <summary>
    /// Gives an empty string when the node or its Text is missing, so a test on Length or on an
    /// amount fails instead of throwing.
    /// </summary>
    private string Label(string name) => Find(name)?.GetComponent<Text>()?.Value ?? "";

    private Node? Find(string pathOrName)
    {
        // The first part is looked up in the whole world, the others each as a child of the node
        // before. "ProfilePanel/CloseButton" therefore finds that panel's own button, although
        // several panels have a CloseButton. A missing part ends the walk with null.
        var parts = pathOrName.Split('/');
        var node = _host.World.Find(parts[0]);
        for (int i = 1; i < parts.Length && node != null; i++) node = node.FindChild(parts[i]);
        return node;
    }

    private Casino.Game.Rummy.Hand.RummyHand? Hand() => _host.World.Find(Casino.Game.Rummy.Hand.RummyHandLayout.HandNodeName)?.GetComponent<Casino.Game.Rummy.Hand.RummyHand>();

    /// <summary>
    /// Null on a screen whose Canvas lacks this component; the patterns in the steps then fail and
    /// the step keeps waiting. The other table lookups work in the same way.
    /// </summary>
    private RBManager? Table() => _host.World.Find("Canvas")?.GetComponent<RBManager>();

    private JhandiMundaManager? Dice() => _host.World.Find("Canvas")?.GetComponent<JhandiMundaManager>();

    private BaccaratManager? Baccarat() => _host.World.Find("Canvas")?.GetComponent<BaccaratManager>();

    private JPTSocketManager? Jackpot() => _host.World.Find("Canvas")?.GetComponent<JPTSocketManager>();
    private Casino.Game.Tables.Reveal.ColorPrediction.ColorPredicationManager? Wheel() => _host.World.Find("Canvas")?.GetComponent<Casino.Game.Tables.Reveal.ColorPrediction.ColorPredicationManager>();
    private AndarBaharPlusManager? Plus() => _host.World.Find("Canvas")?.GetComponent<AndarBaharPlusManager>();

    /// <summary>
    /// Borrows the loader of the red-black tile, so it works only where that tile exists, as on the
    /// home screen; elsewhere the null checks make it do nothing.
    /// </summary>
    private void OpenByAddress(string scene) =>
        _host.Invoke(() => Find("Tile_RedBlack")?.GetComponent<Casino.Game.Screens.LoaderScript>()?.CheckAndDownload(Casino.Game.Screens.ContentScenes.Address(scene)));

    private sevenupdownmanager? SevenUpDown() => _host.World.Find("Canvas")?.GetComponent<sevenupdownmanager>();
    private Casino.Game.Tables.Reveal.DragonTiger.DragonTigerManager? DragonTiger() => _host.World.Find("Canvas")?.GetComponent<Casino.Game.Tables.Reveal.DragonTiger.DragonTigerManager>();

    private AndarBaharManager? AndarBahar() => _host.World.Find("Canvas")?.GetComponent<AndarBaharManager>();

    private Casino.Game.Tables.Reveal.HeadTail.HTManager? HeadTail() => _host.World.Find("Canvas")?.GetComponent<Casino.Game.Tables.Reveal.HeadTail.HTManager>();

    /// <summary>The tables' windows shortened for the run, so that one round of each fits its budget.</summary>
    public static void ShortRounds(Casino.Sandbox.SandboxOptions options)
    {
        // Main passes this method to EmbeddedBackend, which calls it on the options before the
        // sandbox starts; with a configured backend it is not used and the rounds keep that
        // backend's lengths. Betting must leave time for the settling and the clicks, and the
        // result time for the reveal: 8 + 12 makes 20 seconds here.
        options.Timed.Lengths["red_black"] = new Casino.Sandbox.Timed.TimedLengths(BettingSeconds: 8, ResultSeconds: 12);
        options.Timed.Lengths["baccarat"] = new Casino.Sandbox.Timed.TimedLengths(BettingSeconds: 8, ResultSeconds: 12);
        options.Timed.Lengths["jackpot"] = new Casino.Sandbox.Timed.TimedLengths(BettingSeconds: 8, ResultSeconds: 14);
        options.Timed.Lengths["jhandi_munda"] = new Casino.Sandbox.Timed.TimedLengths(BettingSeconds: 8, ResultSeconds: 12);
        options.Timed.Lengths["ander_bahar"] = new Casino.Sandbox.Timed.TimedLengths(BettingSeconds: 8, ResultSeconds: 14);
        options.Timed.Lengths["ander_bahar_plus"] = new Casino.Sandbox.Timed.TimedLengths(BettingSeconds: 8, ResultSeconds: 14);
        options.Timed.Lengths["seven_up_down"] = new Casino.Sandbox.Timed.TimedLengths(BettingSeconds: 10, ResultSeconds: 10);
        options.Timed.Lengths["color_prediction"] = new Casino.Sandbox.Timed.TimedLengths(BettingSeconds: 8, ResultSeconds: 10);
        options.Timed.Lengths["dragon_tiger"] = new Casino.Sandbox.Timed.TimedLengths(BettingSeconds: 8, ResultSeconds: 10);
        options.Timed.Lengths["head_tail"] = new Casino.Sandbox.Timed.TimedLengths(BettingSeconds: 8, ResultSeconds: 12);
    }

    /// <summary>
    /// Ignores the scale, unlike Shown, so it is already true while a panel is growing; the step's
    /// settle time covers the rest.
    /// </summary>
    private bool Active(string path) => Find(path) is { ActiveInHierarchy: true };

    private void Click(string name)
    {
        // The node is looked up now, and only the handler goes through Invoke. A missing button is
        // logged but does not end the run by itself: the step that waits for its effect fails on
        // its budget.
        var node = Find(name);
        var button = node?.GetComponent<Button>();
        if (button == null)
        {
            Log.Error("smoke: no button " + name);
            return;
        }
        // As a tap's handler runs: main-thread work of the host, where the game's statics answer.
        _host.Invoke(button.OnClick.Invoke);
    }

    // Frame times by screen (the home screen's beside the table's, for comparison): what a player's window shows.
    private readonly Dictionary<string, List<double>> _frames = [];
    /// <summary>
    /// Stopwatch timestamp of the latest drawn frame; 0 before the first, when there is no interval
    /// to measure yet.
    /// </summary>
    private long _lastFrameAt;

    private void LogTableFrames()
    {
        foreach (var (scene, times) in _frames)
        {
            // Scenes outside this list, such as Loading or Rummy_13, are timed as well but not
            // reported.
            if (scene is not ("HomePage" or "RedBlack" or "Baccarat" or "JackpotTeenPatti" or "JhandiMunda" or "JhandiMunda, dice shown" or "AndarBahar" or "AndarBaharPlus" or "SevenUpDown" or "ColorPrediction" or "DragonTiger" or "HeadTails") || times.Count == 0) continue;
            var sorted = times.Order().ToArray();
            // The 99th percentile by rank: with 250 frames, 247.5 rounds up to 248, so index 247
            // is taken and two slower frames lie above it. With a single frame the index is 0.
            double p99 = sorted[Math.Max(0, (int)Math.Ceiling(sorted.Length * 0.99) - 1)];
            Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"smoke: {scene} frames {sorted.Length}, mean {sorted.Average():0.00} ms, p99 {p99:0.00} ms, max {sorted[^1]:0.00} ms"));
            Log.Info("smoke: " + scene + " " + FrameTimings.Describe(_host.Timings.Samples(scene)));
        }
    }

    private void OnFrame(int frame)
    {
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        if (_lastFrameAt != 0)
        {
            var scene = _host.World.Scenes.Current.Name;
            // Frames that draw the dice apart from the table's others: what the 3D pass costs.
            if (Dice() is { } jm && jm.m_alldice.Exists(d => d.Node.ActiveInHierarchy)) scene += ", dice shown";
            // The time since the frame before goes to the scene that is current now, so the first
            // frame after a change of scene may carry its loading time.
            if (!_frames.TryGetValue(scene, out var times)) _frames[scene] = times = [];
            times.Add(System.Diagnostics.Stopwatch.GetElapsedTime(_lastFrameAt, now).TotalMilliseconds);
        }
        _lastFrameAt = now;
        // Frames are timed even when no steps are left; Peek below would throw on an empty queue.
        if (_steps.Count == 0) return;
        var step = _steps.Peek();
        // The first of three phases. With Ready true at frame 100 and a Settle of 12, the picture
        // is taken at frame 112 and Then runs at 113; without a Shot, Then runs at 112.
        if (_settle < 0)
        {
            if (step.Ready()) _settle = frame + step.Settle; // let tweens and fades finish before the picture
            else if (frame - _stepStarted > Budget)
            {
                // Result is still 1 here, so quitting now makes the run fail.
                Log.Error($"smoke: '{step.Name}' did not come within {Budget} frames (scene {_host.World.Scenes.Current.Name})");
                _host.Quit();
            }
            return;
        }
        if (frame < _settle) return;
        // Tested for equality so that the picture is taken once: the next frame is past the mark
        // and falls through to the end of the step.
        if (frame == _settle && step.Shot != null)
        {
            _host.SaveScreenshot(Path.Combine(_folder, step.Shot));
            // the screens' frames, for the window tools to replay ("replay" mode) when asked for
            if (Environment.GetEnvironmentVariable("CASINO_SMOKE_RECORD") is { Length: > 0 })
                _host.Renderer.RecordNextFrame(Path.Combine(_folder, Path.ChangeExtension(step.Shot, ".frame")));
            return; // the picture is taken at the next drawn frame
        }
        _steps.Dequeue();
        // Both marks are reset before Then runs, so the next step starts waiting with a full
        // budget from this frame.
        _settle = -1;
        _stepStarted = frame;
        Log.Info("smoke: " + step.Name + " ok");
        step.Then?.Invoke();
        // Comes after Then, so the last step's action has also run before the result counts as a
        // success.
        if (_steps.Count == 0) Result = 0;
    }
}
