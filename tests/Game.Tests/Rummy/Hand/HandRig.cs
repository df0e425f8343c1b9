using System.Numerics;
using Casino.Engine.Content;
using Casino.Engine.Core;
using Casino.Engine.Hosts;
using Casino.Engine.Ui;
using Casino.Game.Art;
using Casino.Game.Rummy.Hand;
using Casino.Game.Tests.Support;

namespace Casino.Game.Tests.Rummy.Hand;

/// <summary>A table session that records what the hand sends and hands it what the test scripts.</summary>
internal sealed class ScriptedSession : IRummyHandSession
{
    public List<string> Dealt { get; } = [];
    public List<string> Sent { get; } = [];
    public IReadOnlyList<string> cardNames => Dealt;
    public string askedCard { get; set; } = "";
    public string Idropped { get; set; } = "";
    public string joker { get; set; } = "";
    public bool declare { get; set; }

    public void API_CALL_get_card() => Sent.Add("get-card");
    public void API_CALL_get_drop_card() => Sent.Add("get-drop-card");
    public void API_CALL_drop_card(string card) => Sent.Add("drop-card " + card);
    public void API_CALL_declare() => Sent.Add("declare");
    public void API_CALL_Wrongdeclare() => Sent.Add("wrong-declare");
}

/// <summary>
/// A rummy table scene holding only the hand, on the headless host, with a scripted session:
/// deals, then lets the test touch cards and piles where a player would.
/// </summary>
internal sealed class HandRig : IDisposable
{
    // the suits split into five groups; the wild card rs_7 makes rs_7 a joker besides jkr1
    public static readonly string[] MixedDeal = ["RP_3", "bl_10", "rp_4", "rs_2", "bl_9", "rp_5", "rs_4", "bp_k", "bl_j", "rs_7", "bp_q", "jkr1", "bp_2"];

    private readonly GameWorld _game = new();

    // a PNG header is all the headless renderer reads: every picture of the group is a 200x282 image
    private static readonly byte[] Picture =
        [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0, 0, 0, 200, 0, 0, 1, 26];

    public HandRig(RummyVariant variant = RummyVariant.Point)
    {
        _game.World.SetService(new SpriteLibrary(_game.Host.Renderer, (group, _) => group == GameArt.Rummy ? Picture : null));
        _game.Open(scene => Parts = RummyHandLayout.Add(scene, variant, Session));
    }

    public ScriptedSession Session { get; } = new();
    public RummyHandParts Parts { get; private set; } = null!;
    public RummyHand Hand => Parts.Hand;
    public HeadlessHost Host => _game.Host;
    public World World => _game.World;
    public GameWorld Game => _game;
    public IReadOnlyList<string> Toasts => _game.Toasts;

    /// <summary>Shows the hand with these cards and wild card, and runs the deal to its end.</summary>
    public void Deal(IEnumerable<string> cards, string wild = "rs_7")
    {
        Session.Dealt.AddRange(cards);
        Session.joker = wild;
        Host.Invoke(() => Hand.Node.SetActive(true));
        Assert.True(Host.RunUntil(() => Hand.canplay, 10), "the deal did not end");
        Host.StepSeconds(0.5f);
    }

    public void Deal(string groups, string wild = "rs_7") => Deal(groups.Split(' ', StringSplitOptions.RemoveEmptyEntries), wild);

    /// <summary>The groups as the player sees them: own card names, groups split by "|".</summary>
    public string Groups => string.Join(" | ", Hand.lists.Where(g => g.Count > 0)
        .Select(g => string.Join(" ", g.Select(c => c.GetComponent<Card>()!.name))));

    public Node CardNamed(string name) => Hand.spawnedCards.Single(c => c.GetComponent<Card>()!.name == name);

    public Vector2 Canvas(Node worldNode) => Parts.Camera.WorldToCanvas(new Vector2(worldNode.LocalPosition.X, worldNode.LocalPosition.Y));

    public void TapCard(string name) => Host.TapAt(HeadlessHost.CenterOf(CardNamed(name)));

    public void DragCardTo(string name, Vector2 canvas) => Host.DragBetween(HeadlessHost.CenterOf(CardNamed(name)), canvas);

    public void TapPile(Node pile) => Host.TapAt(Canvas(pile));

    /// <summary>Turn starts: the player may draw.</summary>
    public void MyTurn()
    {
        Hand.ischaal = true;
        Hand.getcard = true;
    }

    /// <summary>The player's turn with a card drawn from the closed deck.</summary>
    public Node Draw(string card)
    {
        MyTurn();
        TapPile(Hand.placeholder);
        Assert.Equal("get-card", Session.Sent[^1]);
        Session.askedCard = card.ToUpperInvariant();
        Host.Invoke(() => Hand.InatntiateSingleCard(RummyHand.ClosedDeckName));
        Host.StepSeconds(0.7f);
        Assert.Equal(14, Hand.spawnedCards.Count);
        return Hand.drawnard!;
    }

    public void Dispose() => _game.Dispose();
}
