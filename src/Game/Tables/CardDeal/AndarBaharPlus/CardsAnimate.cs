/*
 * Spins a column of cards by chaining moves in one tween sequence, then snaps them to their
 * resting offsets. StartSlotAnimation replaces any running spin, and its completion calls
 * ResetCardsToFinalPositions, which also puts main_card on the middle card. Setting main_card
 * before the spin ends is therefore enough for it to appear at the stop.
 */
using Casino.Engine.Core;
using Casino.Engine.Render;
using Casino.Engine.Tweens;
using Casino.Engine.Ui;

namespace Casino.Game.Tables.CardDeal.AndarBaharPlus;

/// <summary>A card reel: three cards in a column that run down and round, stopping with <see cref="main_card"/> in the middle.</summary>
public sealed class CardsAnimate : Component
{
    public List<Image> cards = [];
    public float animationDuration = 1.5f;
    public int loopCount = 3;
    public Sprite? main_card;
    public float[] targetPositions = [160, 0, -160];

    private Sequence? _spin;

    public bool Spinning => _spin is { IsPlaying: true };

    public void StartSlotAnimation()
    {
        _spin?.Kill();
        var sequence = Tweens.Sequence();
        // Appended moves run one after another, so the duration is shared among three cards per
        // round: 1.8 seconds over 3 rounds gives 0.2 each. Math.Max keeps a loopCount of 0 from
        // dividing by zero.
        float step = animationDuration / (3f * Math.Max(1, loopCount));
        for (int round = 0; round < loopCount; round++)
        {
            foreach (var card in cards)
            {
                if (!card.IsAlive()) continue;
                var node = card.Node;
                sequence.Append(node.DOLocalMoveY(170, step));
                sequence.AppendCallback(() =>
                {
                    // Runs later, when the card may already be destroyed, hence the second check.
                    if (node.IsAlive()) node.LocalPosition = node.LocalPosition with { Y = -170 };
                });
            }
        }
        sequence.OnComplete(ResetCardsToFinalPositions);
        _spin = sequence;
    }

    public void SetMiddleSprite()
    {
        // Until the round names its card the reel keeps showing backs.
        if (main_card != null && cards.Count > 1 && cards[1].IsAlive()) cards[1].Sprite = main_card;
    }

    public void ResetCardsToFinalPositions()
    {
        for (int i = 0; i < cards.Count && i < targetPositions.Length; i++)
            if (cards[i].IsAlive()) cards[i].Node.LocalPosition = cards[i].Node.LocalPosition with { Y = targetPositions[i] };
        SetMiddleSprite();
    }

    protected override void OnDestroy() => _spin?.Kill();
}
