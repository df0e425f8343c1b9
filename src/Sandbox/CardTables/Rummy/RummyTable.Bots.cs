namespace Casino.Sandbox.CardTables.Rummy;

internal sealed partial class RummyTable
{
    /// <summary>
    /// A bot's move, one per thinking time: draw (the open card when it lowers the hand's points,
    /// else the closed deck), then discard the card whose loss costs least, or finish and declare
    /// when the hand left is a valid declaration.
    /// </summary>
    protected override void OnBotMove(CardSeat seat)
    {
        if (_phase != Phase.Playing || !_players.TryGetValue(seat.Index, out var bot) || bot.Packed)
            return;
        if (!bot.Drew)
        {
            var now = RummyJudge.Judge(bot.Hand, _wildRank).Points;
            var takeOpen = _open.Count > 0 && !IsWild(_open[^1]) && BestDiscard([.. bot.Hand, _open[^1]]).Verdict.Points < now;
            if (takeOpen)
                DrawOpen(bot.UserId, null);
            else
                DrawClosed(bot.UserId, null);
            ThinkAgain();
            return;
        }
        var (card, verdict) = BestDiscard(bot.Hand);
        Discard(bot.UserId, card, null);
        if (verdict.Valid)
            Declare(bot.UserId, claimedValid: true, null);
    }

    /// <summary>The card of a 14-card hand to let go, and what the 13 left are worth.</summary>
    private (string Card, RummyVerdict Verdict) BestDiscard(IReadOnlyList<string> hand)
    {
        (string Card, RummyVerdict Verdict)? best = null;
        foreach (var card in hand.Distinct())
        {
            var rest = new List<string>(hand);
            rest.Remove(card);
            var verdict = RummyJudge.Judge(rest, _wildRank);
            // Keep jokers: a wild card is only let go when nothing else does as well.
            var better = best is not { } b
                || (verdict.Valid && !b.Verdict.Valid)
                || (verdict.Valid == b.Verdict.Valid && (verdict.Points < b.Verdict.Points
                    || (verdict.Points == b.Verdict.Points && IsWild(b.Card) && !IsWild(card))));
            if (better)
                best = (card, verdict);
        }
        return best!.Value;
    }
}
