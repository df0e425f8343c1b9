using System.Collections;
using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Diagnostics;
using Casino.Engine.Render;
using Casino.Engine.Tweens;
using Casino.Engine.Ui;
using Casino.Game.Ui.Audio;

namespace Casino.Game.Tables.Kit;

/// <summary>Card moves and flips the card tables run as routines of their screen.</summary>
public static class CardUtil
{
    /// <summary>The card takes the reference's world position, rotation and local scale.</summary>
    public static void SetCardState(Node card, Node reference)
    {
        card.Position = reference.Position;
        card.LocalEulerAngles = reference.LocalEulerAngles;
        card.LocalScale = reference.LocalScale;
    }

    /// <summary>Moves, turns and scales a card to the end transform's, all over <paramref name="duration"/>.</summary>
    public static IEnumerator AnimateCard(Node card, Node endPosition, float duration)
    {
        var move = card.DOMove(endPosition.Position, duration);
        card.DOLocalRotate(endPosition.LocalEulerAngles, duration);
        card.DOScale(endPosition.LocalScale, duration);
        yield return move.WaitForCompletion();
    }

    /// <summary>
    /// Deals cards one after another: each starts on <paramref name="startPosition"/>, is shown and
    /// moves to the end place of its index in 0.2 s; the next leaves when it has arrived. Cards
    /// without a place stay where they are, hidden.
    /// </summary>
    public static IEnumerator MoveAllCards(IReadOnlyList<Node> cards, IReadOnlyList<Node> endPositions, Node startPosition, float perCard = 0.2f)
    {
        for (int i = 0; i < cards.Count && i < endPositions.Count; i++)
        {
            var card = cards[i];
            if (!card.IsAlive() || !endPositions[i].IsAlive() || !startPosition.IsAlive()) continue;
            SetCardState(card, startPosition);
            card.SetActive(true);
            PlayCardFlipSound();
            yield return AnimateCard(card, endPositions[i], perCard);
        }
    }

    /// <summary>
    /// Turns a card over: a quarter turn to its edge in half the time, the picture swapped there,
    /// the rest of the turn to <paramref name="rotation"/>, then its x scale set to <paramref name="scale"/>
    /// (negative with a half turn, so the turned face reads the right way round).
    /// </summary>
    public static IEnumerator AnimateFlipCard(Node card, Image image, Sprite? newSprite, float duration, float scale, float rotation)
    {
        PlayCardFlipSound();
        float half = duration / 2f;
        var toEdge = card.DOLocalRotate(new Vector3(0, 90, 0), half);
        yield return toEdge.WaitForCompletion();
        if (!card.IsAlive()) yield break;
        Log.Info("Start changing sprites");
        if (image.IsAlive()) image.Sprite = newSprite;
        var back = card.DOLocalRotate(new Vector3(0, rotation, 0), half);
        yield return back.WaitForCompletion();
        if (!card.IsAlive()) yield break;
        var s = card.LocalScale;
        card.LocalScale = new Vector3(scale, s.Y, s.Z);
    }

    public static void PlayCardFlipSound() => AudioManager._instance?.PlayCardFlipSound();
}

/// <summary>The result popup: grows in when shown, closes itself 1.5 s later.</summary>
public sealed class WinLosePopup : Component
{
    public Text? text;

    private Tween? _open;

    /// <summary>Times the popup opened, for what the tests and the screen read back.</summary>
    public int Shown { get; private set; }

    public void SetText(string line)
    {
        if (text.IsAlive()) text!.Value = line;
    }

    protected override void OnEnable()
    {
        Shown++;
        CancelInvoke(nameof(ClosePopup));
        _open?.Kill();
        Node.LocalScale = Vector3.Zero;
        _open = Node.DOScale(Vector3.One, 0.5f).SetEase(Ease.OutBack);
        Invoke(ClosePopup, 1.5f, nameof(ClosePopup));
    }

    /// <summary>Shown again: the opening starts over.</summary>
    public void Show()
    {
        if (Node.ActiveSelf) Node.SetActive(false);
        Node.SetActive(true);
    }

    public void ClosePopup()
    {
        _open?.Kill();
        _open = Node.DOScale(Vector3.Zero, 0.2f).SetEase(Ease.InBack).OnComplete(() =>
        {
            if (Node.IsAlive()) Node.SetActive(false);
        });
    }

    protected override void OnDisable() => _open?.Kill();
}

/// <summary>A text that, a second after it shows, flies into a coin counter and shrinks away.</summary>
public sealed class TextAnimToCoin : Component
{
    public Node? targetPosition;
    public Node? Object;

    protected override void OnEnable() => Invoke(Fly, 1f, nameof(Fly));

    private void Fly()
    {
        if (Object is not { IsDestroyed: false } flying || targetPosition is not { IsDestroyed: false } target) return;
        flying.DOMove(target.Position, 0.5f).SetEase(Ease.Linear);
        flying.DOScale(Vector3.Zero, 0.5f);
    }
}

/// <summary>One bot seat of a table: shown while a bot sits, its name and coin texts, its picture.</summary>
public sealed class BotsUser
{
    public Node? UserCome;
    public Node? NoUser;
    public Text? BotName;
    public Text? BotCoin;
    public Image? ProfileImage;
    /// <summary>The avatar file whose picture the seat shows (a new name downloads again).</summary>
    public string? Avatar;
}
