using System.Collections;
using System.Globalization;
using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Diagnostics;
using Casino.Engine.Render;
using Casino.Engine.Scheduling;
using Casino.Engine.Tweens;
using Casino.Engine.Ui;
using Casino.Game.Rummy.Hand;

namespace Casino.Game.Rummy.Table;

/// <summary>
/// A seat's turn timer: while the seat has the turn it shows the server's clock (the session's
/// <c>chaaltimer</c>) as a filling bar and the seconds; it never counts by itself. When another
/// player's turn ends it flies a card back from the seat to the open pile; when the player's own
/// turn ends with 14 cards (the server moved on) the drawn card leaves the hand locally.
/// </summary>
public abstract class RummyChaalSlider : Component
{
    public const string UpdateName = nameof(UpdateTimer);

    public Slider? slider;
    public Text? timertext;
    public float totalTime = 30;
    public float timer;
    public bool ischaal;

    /// <summary>The seated player's id, written by the session's seat drawing.</summary>
    public string id = "";
    public bool start;
    public bool animatedchaalovercard;

    /// <summary>This seat is the player's own (seat 0).</summary>
    public bool own;

    public RummyTableSession? session;
    public RummyHand? hand;
    public RummyTableParts? parts;

    /// <summary>Glow hints on the closed deck, the open pile and the finish desk (the player's own timer, pool and deal).</summary>
    public Node? placeholderglow, discardglow, finishdeskglow;

    /// <summary>Cards flown back since the scene opened: what the tests watch.</summary>
    public int FlyBacks { get; private set; }

    private readonly List<Routine> _starts = [];

    protected override void OnEnable()
    {
        timer = 0;
        ShowBar(false);
    }

    public void StartChaal()
    {
        start = true;
        // every state of the same turn calls again: one bar and one redraw a turn are enough
        if (ischaal && (_starts.Count > 0 || IsInvoking(UpdateName))) return;
        var routine = StartRoutine(startchaalslider());
        if (routine != null) _starts.Add(routine);
    }

    private IEnumerator startchaalslider()
    {
        ischaal = true;
        if (session is { waitforchaal: true })
        {
            session.waitforchaal = false;
            yield return new WaitForSeconds(5);
        }
        else yield return new WaitForSeconds(1);
        _starts.Clear();
        animatedchaalovercard = true;
        ShowBar(true);
        timer = 30;
        InvokeRepeating(UpdateTimer, 0, 1, UpdateName);
    }

    /// <summary>Redraws the bar from the server's clock: it fills as the time runs out.</summary>
    public void UpdateTimer()
    {
        var t = session?.chaaltimer ?? 0;
        if (t == 29) timer = 29;
        if (slider != null) slider.Value = Fill(t, totalTime);
        if (timertext != null) timertext.Value = t.ToString(CultureInfo.InvariantCulture);
        // The own bar ends with the clock: at 0 the server is about to move the turn on.
        if (own && t <= 0 && timer > 0) ShowBar(false);
    }

    /// <summary>The bar's value for a clock reading: 0 at a full turn, 1 when the time is up.</summary>
    public static float Fill(int clock, float total) => Math.Clamp((total - clock) / total, 0f, 1f);

    public void StopChaal()
    {
        ischaal = false;
        foreach (var r in _starts) StopRoutine(r);
        _starts.Clear();
        CancelInvoke(UpdateName);
        ShowBar(false);
        ResetChaal();
    }

    public void ResetChaal()
    {
        if (start)
        {
            if (!own && animatedchaalovercard)
            {
                animatedchaalovercard = false;
                MoveCardAfterChaal(0.5f);
            }
            else if (own && hand != null && hand.spawnedCards.Count == 14)
            {
                Log.Info("Auto Chaal");
                HandleGameManagerLogic();
            }
        }
        totalTime = 30;
        timer = 0;
    }

    /// <summary>A card back flies from this seat to the open pile and is removed there.</summary>
    public void MoveCardAfterChaal(float seconds)
    {
        if (parts == null) return;
        FlyBacks++;
        var card = UiFactory.Image(parts.FlightLayer, "FlyBack", new Vector2(84, 118), parts.backcard != null ? ColorF.White : ColorF.FromHex("#7A0E22"), CanvasPosition(), parts.backcard);
        card.RaycastTarget = false;
        card.Node.DOAnchorPos(parts.OpenPileCanvas, seconds).OnComplete(() => card.Node.Destroy());
    }

    private Vector2 CanvasPosition() => Node.Rect?.AnchoredPosition ?? Vector2.Zero;

    public void HandleGameManagerLogic()
    {
        if (hand == null) return;
        if (hand.finishdeskcard == null)
        {
            hand.AutoDiscardCard(hand.drawnard);
            return;
        }
        hand.finishno();
        StartRoutine(IsFinishCardPoint());
    }

    private IEnumerator IsFinishCardPoint()
    {
        yield return new WaitForSeconds(0.5f);
        hand?.AutoDiscardCard(hand.drawnard);
        hand?.declaredialogue?.SetActive(false);
    }

    private void ShowBar(bool on)
    {
        slider?.Node.SetActive(on);
        timertext?.Node.SetActive(on);
    }

    /// <summary>The bar shows now.</summary>
    public bool Showing => slider?.Node.ActiveSelf ?? false;
}

/// <summary>The point table's seat timer.</summary>
public sealed class PointRummyChaalSlider : RummyChaalSlider;

/// <summary>The pool table's seat timer.</summary>
public sealed class PoolRummyChaalSlider : RummyChaalSlider;

/// <summary>The deal table's seat timer.</summary>
public sealed class DealRummyChaalSlider : RummyChaalSlider;
