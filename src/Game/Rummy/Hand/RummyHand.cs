using System.Collections;
using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Render;
using Casino.Engine.Scheduling;
using Casino.Engine.Tweens;
using Casino.Engine.Ui;
using Casino.Game.Ui.Audio;

namespace Casino.Game.Rummy.Hand;

/// <summary>
/// The player's own rummy hand on a table: deals the cards its session received, sorts them into
/// suit groups, shows the wild card, lets the player regroup by dragging and by the group button,
/// labels every group from the meld evaluation, and sends draws, discards and the finish through the
/// session. One class for the three tables; <see cref="Variant"/> holds their differences.
/// World objects (cards, slots, piles) are children of <see cref="worldRoot"/>, in world units.
/// </summary>
public partial class RummyHand : Component
{
    public const int SlotCount = 14;
    public const float GroupGap = 1.0f;
    public const float PanelHeight = -2.78f;
    public static readonly Vector2 CardSize = new(1.0f, 1.41f);
    public static readonly Vector2 MarkerOffset = new(-0.3f, -0.35f);
    public const int MarkerAbove = 50;
    public static readonly ColorF Lifted = ColorF.FromHex("#747474");

    protected RummyHand(HandVariant variant) => Variant = variant;

    public HandVariant Variant { get; }

    /// <summary>The table session; set by the scene before the hand is shown.</summary>
    public IRummyHandSession? session;

    /// <summary>The camera node whose children are the world objects (world units).</summary>
    public OrthographicCamera camera = null!;
    public Node worldRoot = null!;

    public List<Node> deck = [];
    public List<Node> setFromAPI = [];
    public List<Node> spawnedCards = [];
    public List<Node> list1 = [], list2 = [], list3 = [], list4 = [], list5 = [], list6 = [];
    public List<Node>[] lists = [];
    public List<Node> uplist = [];
    public List<Node> cardPositions = [];
    public List<Vector3> initializedcardPositions = [];
    public List<List<Node>> finallist = [];

    /// <summary>Makes group panel k (0 to 5) on the first evaluation.</summary>
    public Func<int, GroupPanel>? textovercardcanvas;
    public List<GroupPanel> textcavas = [];

    public string wildcardname = "";
    public Node? wildcard;
    public int wildcardrank;
    public Sprite? wildjokerimage;
    public Node wildcardlocation = null!;

    public Node? draggedCard;
    public Vector3 draggedCardOriginalPosition;
    public Vector3 cardOffset;
    public bool isDragging;
    public bool newgroup;
    public Node? newGroupTarget;

    public bool canplay;
    public bool gamestart;
    public bool spawned;
    public bool ischaal;
    public bool getcard;
    public bool placeholderclicked;
    public bool finished;
    public bool isdeclared;
    public bool wrongdecralre;
    public bool dropcardresponse;

    public Node? getcardfromserver;
    public Node? drawnard;
    public Node? discardCard;
    public string discardedcard = "";
    public Node? finishdeskcard;
    public Vector3 finishdeskcardogpos;

    public Node placeholder = null!;
    public Node discardholder = null!;
    public Node finishholder = null!;
    public Node spawnPoint = null!;
    public Sprite? backcard;
    public Func<Node>? GroupcardPrefab;

    public Node? groupButton, dicardcardbutton, declare, declareback, drop, declaredialogue;
    public Text? warning;
    public Node? sequencetick, puresequecetick, scoretick;

    /// <summary>The player's own turn timer's glow hints (pool and deal tables); any may be missing.</summary>
    public Node? placeholderglow, discardglow, finishdeskglow;

    /// <summary>Seconds a discard waits for its answer before its card comes back into the hand.</summary>
    public float discardAnswerTimeout = 10;

    /// <summary>A discard was sent and its answer has not come.</summary>
    public bool discardpending;

    private bool _wasEnabled;

    protected override void Awake() => lists = [list1, list2, list3, list4, list5, list6];

    protected override void OnEnable()
    {
        if (!_wasEnabled)
        {
            initializedcardPositions.Clear();
            foreach (var slot in cardPositions) initializedcardPositions.Add(slot.LocalPosition);
            _wasEnabled = true;
        }
        lists = [list1, list2, list3, list4, list5, list6];
        placeholder.SetActive(true);
        discardholder.SetActive(true);
        finishholder.SetActive(true);
        StartRoutine(GameStartWindow());
        StartRoutine(Deal());
    }

    private IEnumerator GameStartWindow()
    {
        gamestart = false;
        yield return new WaitForSeconds(2.5f);
        gamestart = true;
    }

    // ---- deal -------------------------------------------------------------------------------

    private IEnumerator Deal()
    {
        yield return new WaitForSeconds(1f);
        yield return new WaitForSeconds(0.2f);
        var names = session?.cardNames ?? [];
        foreach (var t in deck) t.Name = t.Name.ToLowerInvariant();
        yield return new WaitForSeconds(0.2f);

        setFromAPI.Clear();
        foreach (var raw in names)
        {
            // a second card list never overflows the row
            if (setFromAPI.Count == cardPositions.Count) break;
            var dealt = (raw ?? "").ToLowerInvariant();
            var template = deck.Find(t => t.Name == dealt);
            if (template != null) setFromAPI.Add(template);
        }

        drop?.SetActive(true);
        spawnedCards.Clear();
        foreach (var template in setFromAPI)
        {
            var card = CopyCard(template, spawnPoint.LocalPosition);
            var face = card.GetComponent<SpriteRenderer>()!;
            card.GetComponent<ActiveCard>()!.ogsprite = face.Sprite;
            face.Sprite = backcard;
            spawnedCards.Add(card);
        }
        spawnedCards.Sort((a, b) => RankOf(a).CompareTo(RankOf(b)));
        SortIntoSuits();

        for (int i = 0; i < spawnedCards.Count && i < cardPositions.Count; i++)
        {
            if (Variant.DealSound) AudioManager._instance?.PlayCardFlipSound();
            var card = spawnedCards[i];
            var tween = card.DOLocalMove(cardPositions[i].LocalPosition, 0.1f).SetEase(Smoothstep);
            yield return tween.WaitForCompletion();
            card.LocalPosition = cardPositions[i].LocalPosition;
            card.GetComponent<SpriteRenderer>()!.SortingOrder = i + 1;
        }

        StartRoutine(FaceUp());
        StartRoutine(ShowWildCard());
        StartRoutine(GroupAfterDeal());
    }

    private static int RankOf(Node card) => GetCardRankname(card.GetComponent<Card>()!.name);

    /// <summary>Suit order of a name: "rp" 0, "bl" 1, "rs" 2, "bp" 3, anything else 4.</summary>
    public static int SuitOrder(string name)
    {
        var code = name.Replace("_", "", StringComparison.Ordinal);
        if (code.Length < 2) return 4;
        return code[..2].ToLowerInvariant() switch { "rp" => 0, "bl" => 1, "rs" => 2, "bp" => 3, _ => 4 };
    }

    private void SortIntoSuits()
    {
        // a stable sort keeps the ranks ascending within a suit
        var sorted = spawnedCards.OrderBy(c => SuitOrder(c.GetComponent<Card>()!.name)).ToList();
        spawnedCards.Clear();
        spawnedCards.AddRange(sorted);
        foreach (var g in lists) g.Clear();
        foreach (var card in spawnedCards)
            lists[SuitOrder(card.GetComponent<Card>()!.name)].Add(card);
    }

    private IEnumerator FaceUp()
    {
        foreach (var card in spawnedCards.ToArray())
        {
            if (!card.IsAlive()) continue;
            var face = card.GetComponent<ActiveCard>()!.ogsprite;
            if (face != null) card.GetComponent<SpriteRenderer>()!.Sprite = face;
            yield return new WaitForSeconds(0.1f);
        }
    }

    private IEnumerator ShowWildCard()
    {
        wildcardname = (session?.joker ?? "").ToLowerInvariant();
        var template = deck.FindLast(t => t.Name == wildcardname);
        if (template == null) yield break;
        var card = CopyCard(template, spawnPoint.LocalPosition);
        card.GetComponent<BoxCollider2D>()!.Enabled = false;
        card.GetComponent<Card>()!.Enabled = false;
        card.GetComponent<ActiveCard>()!.Enabled = false;
        card.LocalScale = new Vector3(1.2f, 1.2f, 1);
        wildcard = card;
        wildcardrank = GetCardRankname(wildcardname);
        var tween = card.DOLocalMove(wildcardlocation.LocalPosition, 0.4f).SetEase(Smoothstep);
        yield return tween.WaitForCompletion();
        if (!card.IsAlive()) yield break;
        card.LocalEulerAngles = Vector3.Zero;
        card.GetComponent<SpriteRenderer>()!.SortingOrder = 0;
        if (card.ChildCount == 0) AddMarker(card);
    }

    private IEnumerator GroupAfterDeal()
    {
        ResetSlots();
        Layout();
        int order = 0;
        foreach (var card in spawnedCards.ToArray())
        {
            var slot = SlotOf(card);
            if (slot == null) continue;
            var tween = card.DOLocalMove(slot.Value, 0.01f).SetEase(Smoothstep);
            card.GetComponent<SpriteRenderer>()!.SortingOrder = ++order;
            yield return tween.WaitForCompletion();
        }
        MarkJokers();
        yield return new WaitForSeconds(1f);
        canplay = true;
        CheckAfterEveryMove();
    }

    private static float Smoothstep(float t) => t * t * (3 - 2 * t);

    // ---- cards -------------------------------------------------------------------------------

    /// <summary>A copy of a deck template: same name, face, hit box and card parts, in the world at a point.</summary>
    public Node CopyCard(Node template, Vector3 at)
    {
        var copy = new Node(template.Name) { LocalPosition = at };
        var face = copy.AddComponent<SpriteRenderer>();
        var source = template.GetComponent<SpriteRenderer>();
        face.Sprite = source?.Sprite;
        face.Size = CardSize;
        var box = copy.AddComponent<BoxCollider2D>();
        box.Size = CardSize;
        copy.AddComponent<Card>();
        copy.AddComponent<ActiveCard>().ogsprite = source?.Sprite;
        worldRoot.AddChild(copy);
        return copy;
    }

    /// <summary>Wild-rank cards and printed jokers of the hand take the object name "joker".</summary>
    private void MarkJokers()
    {
        foreach (var card in spawnedCards)
            if (IsJokerName(card.GetComponent<Card>()!.name)) card.Name = "joker";
    }

    private bool IsJokerName(string cardName) =>
        GetCardRankname(cardName) == wildcardrank || cardName is "jkr1" or "jkr2";

    private void AddMarker(Node card)
    {
        var marker = new Node("JokerMarker") { LocalPosition = new Vector3(MarkerOffset, 0) };
        card.AddChild(marker);
        var sprite = marker.AddComponent<SpriteRenderer>();
        sprite.Sprite = wildjokerimage;
        sprite.Size = new Vector2(0.4f, 0.4f);
        sprite.SortingOrder = (card.GetComponent<SpriteRenderer>()?.SortingOrder ?? 0) + MarkerAbove;
    }

    /// <summary>Puts the joker marker on a card object (the open pile's copy of a wild card).</summary>
    public void ShowJokerForDiscard(Node card)
    {
        if (card.ChildCount == 0 || card.FindChild("JokerMarker") == null) AddMarker(card);
    }

    public static int GetCardRankname(string cardName) => MeldEvaluator.RankValue(cardName ?? "");

    public static int GetCardRankforresult(string cardName) => GetCardRankname(cardName);

    public bool handlewildcardforresult(string cardName) => GetCardRankname(cardName) == wildcardrank;

    // ---- every frame -------------------------------------------------------------------------

    protected override void Update()
    {
        if (!canplay || finished)
        {
            if (!isDragging && Variant.RemovesStrayNewGroup) RemoveNewGroup();
            return;
        }
        if (wildcard.IsAlive()) wildcardrank = GetCardRankname(wildcard!.GetComponent<Card>()?.name is { Length: > 0 } n ? n : wildcardname);
        for (int i = 0; i < spawnedCards.Count; i++)
        {
            var card = spawnedCards[i];
            if (!card.IsAlive()) continue;
            var own = card.GetComponent<Card>()!.name;
            if (IsJokerName(own)) card.Name = "joker";
            var sprite = card.GetComponent<SpriteRenderer>()!;
            sprite.SortingOrder = i + 1;
            if (card.Name == "joker")
            {
                if (card.ChildCount == 0) AddMarker(card);
                else if (card.GetChild(0).GetComponent<SpriteRenderer>() is { } marker) marker.SortingOrder = i + 1 + MarkerAbove;
            }
        }
        SizeTouchBoxes();
        if (!isDragging && Variant.RemovesStrayNewGroup) RemoveNewGroup();
        HandleTouch();
    }

    /// <summary>Only the uncovered left half of a card under the next one can be touched; the last card of a group whole.</summary>
    private void SizeTouchBoxes()
    {
        foreach (var group in lists)
        {
            for (int i = 0; i < group.Count; i++)
            {
                var box = group[i].GetComponent<BoxCollider2D>();
                if (box == null) continue;
                bool whole = i == group.Count - 1;
                box.Offset = whole ? Vector2.Zero : new Vector2(-0.25f, 0);
                box.Size = whole ? CardSize : new Vector2(0.5f, CardSize.Y);
            }
        }
    }

    // ---- layout ------------------------------------------------------------------------------

    private void ResetSlots()
    {
        for (int i = 0; i < cardPositions.Count && i < initializedcardPositions.Count; i++)
            cardPositions[i].LocalPosition = initializedcardPositions[i];
    }

    /// <summary>The non-empty groups move to the front, in order; the rest become new empty groups.</summary>
    private void CompactGroups()
    {
        finallist.Clear();
        foreach (var g in lists) if (g.Count > 0) finallist.Add(g);
        for (int k = 0; k < lists.Length; k++) lists[k] = k < finallist.Count ? finallist[k] : [];
        list1 = lists[0]; list2 = lists[1]; list3 = lists[2]; list4 = lists[3]; list5 = lists[4]; list6 = lists[5];
    }

    /// <summary>Compacts the groups and puts every card on its slot, with a gap at each group boundary.</summary>
    public void Layout(Node? except = null)
    {
        ResetSlots();
        CompactGroups();
        spawnedCards.Clear();
        int slot = 0;
        for (int k = 0; k < lists.Length; k++)
        {
            foreach (var card in lists[k])
            {
                spawnedCards.Add(card);
                if (slot < cardPositions.Count)
                    cardPositions[slot].LocalPosition = initializedcardPositions[slot] + new Vector3(k * GroupGap, 0, 0);
                slot++;
            }
        }
        PutOnSlots(except);
    }

    /// <summary>Card i of the hand on slot i, drawn at order i + 1, touchable; cards beyond the slots stay where they are.</summary>
    public void PutOnSlots(Node? except = null)
    {
        for (int i = 0; i < spawnedCards.Count && i < cardPositions.Count; i++)
        {
            var card = spawnedCards[i];
            if (card == except || !card.IsAlive()) continue;
            card.LocalPosition = cardPositions[i].LocalPosition;
            card.GetComponent<SpriteRenderer>()!.SortingOrder = i + 1;
            card.GetComponent<BoxCollider2D>()!.Enabled = true;
        }
    }

    private Vector3? SlotOf(Node card)
    {
        int i = spawnedCards.IndexOf(card);
        return i >= 0 && i < cardPositions.Count ? cardPositions[i].LocalPosition : null;
    }

    private List<Node>? GroupOf(Node card)
    {
        foreach (var g in lists) if (g.Contains(card)) return g;
        return null;
    }

    private void RemoveFromHand(Node card)
    {
        GroupOf(card)?.Remove(card);
        spawnedCards.Remove(card);
        uplist.Remove(card);
    }

    // ---- messages ----------------------------------------------------------------------------

    public void showtoastmessage(string text) => ShowToast(text, 2);

    private void ShowToast(string text, float seconds) => World?.GetService<IToastService>()?.Show(text, seconds);

    /// <summary>Shows a short message on the warning line for 2 s.</summary>
    public void ShowWarning(string text)
    {
        if (warning == null) return;
        warning.Value = text;
        warning.Node.SetActive(true);
        CancelInvoke(nameof(HideWarning));
        Invoke(HideWarning, 2, nameof(HideWarning));
    }

    private void HideWarning() => warning?.Node.SetActive(false);
}
