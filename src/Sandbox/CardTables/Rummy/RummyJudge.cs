namespace Casino.Sandbox.CardTables.Rummy;

/// <summary>
/// What the server makes of a hand: whether it may be declared (every card in a meld, at least
/// two sequences of which one is pure), the points it costs its holder when someone else wins
/// (at most <see cref="RummyJudge.MaxPoints"/>), and the groups it is best shown in.
/// </summary>
internal sealed record RummyVerdict(bool Valid, int Points, IReadOnlyList<IReadOnlyList<string>> Groups);

/// <summary>
/// The server's own meld judge. It looks only at the cards the server dealt and the player drew,
/// never at how the client grouped or labelled them, and finds the arrangement that costs the
/// least: with a pure sequence and a second sequence only the cards outside melds count; with a
/// pure sequence alone everything but that sequence counts; without one, every card counts.
/// Printed jokers and cards of the wild card's rank stand in for any card and count nothing.
/// </summary>
internal static class RummyJudge
{
    public const int MaxPoints = 80;
    private const int Unreachable = int.MaxValue / 4;

    public static RummyVerdict Judge(IReadOnlyList<string> names, int wildRank)
    {
        ArgumentNullException.ThrowIfNull(names);
        var cards = new List<RummyCard>(names.Count);
        var unknown = 0;
        foreach (var name in names)
        {
            if (RummyCards.Parse(name) is { } card)
                cards.Add(card);
            else
                unknown++;
        }
        var total = cards.Sum(c => c.Points(wildRank)) + unknown * 10;
        var printed = cards.Count(c => c.IsPrintedJoker);
        var wildRanked = cards.Where(c => !c.IsPrintedJoker && c.Rank == wildRank).ToList();
        var plain = cards.Where(c => !c.IsWild(wildRank)).ToList();

        // Each wild-rank card may be played as itself or as a joker; try every choice.
        var best = (Cost: Unreachable, Melds: (List<List<string>>?)null, Left: (List<string>?)null);
        for (var choice = 0; choice < 1 << wildRanked.Count; choice++)
        {
            var naturals = new List<RummyCard>(plain);
            var jokers = new List<string>();
            jokers.AddRange(cards.Where(c => c.IsPrintedJoker).Select(c => c.Name));
            for (var k = 0; k < wildRanked.Count; k++)
            {
                if ((choice & (1 << k)) != 0)
                    jokers.Add(wildRanked[k].Name);
                else
                    naturals.Add(wildRanked[k]);
            }
            var search = new Search(naturals, wildRank);
            var cost = search.Cost(search.All, jokers.Count, needPure: 1, needSequence: 2);
            if (cost < best.Cost)
                best = (cost, search.Melds(jokers, out var rest), rest);
        }

        var points = total;
        if (unknown == 0)
        {
            if (PureRunPoints(cards, wildRank) is var pure and >= 0)
                points = Math.Min(points, total - pure);
            points = Math.Min(points, best.Cost);
        }
        points = Math.Min(points, MaxPoints);
        var valid = unknown == 0 && best.Cost == 0;

        IReadOnlyList<IReadOnlyList<string>> groups;
        if (best.Melds is { } melds && best.Cost < Unreachable)
        {
            var shown = melds.Select(m => (IReadOnlyList<string>)m).ToList();
            if (best.Left is { Count: > 0 } rest)
                shown.Add(rest);
            groups = shown;
        }
        else
        {
            groups = BySuit(names);
        }
        return new RummyVerdict(valid, valid ? 0 : points, groups);
    }

    /// <summary>The cards in suit groups, each in rank order, jokers last: how a hand without melds is shown.</summary>
    public static IReadOnlyList<IReadOnlyList<string>> BySuit(IEnumerable<string> names)
    {
        var parsed = names.Select(n => (Name: n.ToUpperInvariant(), Card: RummyCards.Parse(n))).ToList();
        return parsed
            .GroupBy(p => p.Card is { IsPrintedJoker: false } c ? c.Suit : 4)
            .OrderBy(g => g.Key)
            .Select(g => (IReadOnlyList<string>)g.OrderBy(p => p.Card?.Rank ?? 0).Select(p => p.Name).ToList())
            .ToList();
    }

    /// <summary>The most points one pure sequence of these cards holds; -1 when there is none.</summary>
    private static int PureRunPoints(List<RummyCard> cards, int wildRank)
    {
        var best = -1;
        for (var suit = 0; suit < 4; suit++)
        {
            var has = new bool[15];
            foreach (var card in cards.Where(c => c.Suit == suit))
                has[card.Rank] = true;
            has[14] = has[1];
            for (var low = 1; low <= 12; low++)
            {
                var sum = 0;
                for (var high = low; high <= 14 && has[high]; high++)
                {
                    // An ace low starts at 1, an ace high ends at 14; it cannot be both in one run.
                    if (high == 14 && low == 1)
                        break;
                    var rank = high == 14 ? 1 : high;
                    sum += new RummyCard("", suit, rank).Points(wildRank);
                    if (high - low >= 2)
                        best = Math.Max(best, sum);
                }
            }
        }
        return best;
    }

    /// <summary>
    /// The least deadwood of a set of ordinary cards and a number of jokers, given how many pure
    /// sequences and sequences are still needed; memoised on the cards left and the needs.
    /// </summary>
    private sealed class Search
    {
        private readonly RummyCard[] _cards;
        private readonly int _wildRank;
        private readonly Dictionary<long, (int Cost, Meld? Choice)> _memo = [];

        public Search(List<RummyCard> naturals, int wildRank)
        {
            _cards = [.. naturals.OrderBy(c => c.Suit).ThenBy(c => c.Rank)];
            _wildRank = wildRank;
            All = (1 << _cards.Length) - 1;
        }

        public int All { get; }

        private int _rootJokers;
        private int _rootNeedPure;
        private int _rootNeedSequence;

        public int Cost(int mask, int jokers, int needPure, int needSequence)
        {
            _rootJokers = jokers;
            _rootNeedPure = needPure;
            _rootNeedSequence = needSequence;
            return Solve(mask, jokers, needPure, needSequence);
        }

        /// <summary>The melds of the cheapest arrangement found by <see cref="Cost"/>, and the cards left outside them.</summary>
        public List<List<string>> Melds(List<string> jokers, out List<string> rest)
        {
            var melds = new List<List<string>>();
            rest = [];
            var (mask, j, p, s) = (All, _rootJokers, _rootNeedPure, _rootNeedSequence);
            var jokerQueue = new Queue<string>(jokers);
            while (mask != 0)
            {
                if (!_memo.TryGetValue(Key(mask, j, p, s), out var entry) || entry.Choice is not { } meld)
                    break;
                if (meld.Used == 0)
                    break;
                var group = new List<string>();
                for (var k = 0; k < _cards.Length; k++)
                {
                    if ((meld.Used & (1 << k)) != 0)
                        group.Add(_cards[k].Name);
                }
                if (meld.Kind == MeldShape.Deadwood)
                {
                    rest.AddRange(group);
                }
                else
                {
                    for (var k = 0; k < meld.Jokers; k++)
                        group.Add(jokerQueue.Dequeue());
                    melds.Add(group);
                    if (meld.Kind == MeldShape.PureRun)
                        p = Math.Max(0, p - 1);
                    if (meld.Kind != MeldShape.Set)
                        s = Math.Max(0, s - 1);
                }
                mask &= ~meld.Used;
                j -= meld.Jokers;
            }
            // Jokers no meld needed join the first sequence (a sequence takes any number of them).
            if (jokerQueue.Count > 0)
            {
                if (melds.Count > 0)
                    melds[0].AddRange(jokerQueue);
                else
                    rest.AddRange(jokerQueue);
            }
            return melds;
        }

        private static long Key(int mask, int jokers, int needPure, int needSequence)
            => (uint)mask | ((long)jokers << 16) | ((long)needPure << 24) | ((long)needSequence << 26);

        private int Solve(int mask, int jokers, int needPure, int needSequence)
        {
            if (mask == 0)
                return needPure == 0 && needSequence == 0 ? 0 : Unreachable;
            var key = Key(mask, jokers, needPure, needSequence);
            if (_memo.TryGetValue(key, out var known))
                return known.Cost;

            var first = System.Numerics.BitOperations.TrailingZeroCount(mask);
            var card = _cards[first];
            var bit = 1 << first;

            // The card stays outside every meld.
            var bestCost = Add(card.Points(_wildRank), Solve(mask & ~bit, jokers, needPure, needSequence));
            var bestChoice = new Meld(bit, 0, MeldShape.Deadwood);

            void Consider(int used, int jokersUsed, MeldShape shape)
            {
                var p = shape == MeldShape.PureRun ? Math.Max(0, needPure - 1) : needPure;
                var s = shape == MeldShape.Set ? needSequence : Math.Max(0, needSequence - 1);
                var cost = Solve(mask & ~used, jokers - jokersUsed, p, s);
                if (cost < bestCost)
                {
                    bestCost = cost;
                    bestChoice = new Meld(used, jokersUsed, shape);
                }
            }

            // Sets: this card with cards of its rank in other suits (one each) and jokers, 3 or 4 in all.
            var others = new List<int>();
            for (var suit = 0; suit < 4; suit++)
            {
                if (suit == card.Suit)
                    continue;
                for (var k = first + 1; k < _cards.Length; k++)
                {
                    if ((mask & (1 << k)) != 0 && _cards[k].Suit == suit && _cards[k].Rank == card.Rank)
                    {
                        others.Add(k);
                        break;
                    }
                }
            }
            for (var subset = 0; subset < 1 << others.Count; subset++)
            {
                var used = bit;
                var size = 1;
                for (var k = 0; k < others.Count; k++)
                {
                    if ((subset & (1 << k)) != 0)
                    {
                        used |= 1 << others[k];
                        size++;
                    }
                }
                for (var j = 0; j <= jokers && size + j <= 4; j++)
                {
                    if (size + j >= 3)
                        Consider(used, j, MeldShape.Set);
                }
            }

            // Runs of this card's suit: upwards from it, and for an ace also downwards from 14 (Q, K, A).
            WalkRun(mask, card.Suit, card.Rank, +1, bit, 1, 0, jokers, Consider);
            if (card.Rank == 1)
                WalkRun(mask, card.Suit, 14, -1, bit, 1, 0, jokers, Consider);

            _memo[key] = (bestCost, bestChoice);
            return bestCost;
        }

        private void WalkRun(int mask, int suit, int rank, int step, int used, int length, int jokersUsed, int jokers,
            Action<int, int, MeldShape> consider)
        {
            if (length >= 3)
                consider(used, jokersUsed, jokersUsed == 0 ? MeldShape.PureRun : MeldShape.Run);
            if (length >= 13)
                return;
            var next = rank + step;
            // Naturals stop at the king going up and at 2 going down (the ace is only at one end).
            if (next is >= 2 and <= 13)
            {
                for (var k = 0; k < _cards.Length; k++)
                {
                    if ((mask & (1 << k)) != 0 && (used & (1 << k)) == 0 && _cards[k].Suit == suit && _cards[k].Rank == next)
                    {
                        WalkRun(mask, suit, next, step, used | (1 << k), length + 1, jokersUsed, jokers, consider);
                        break;
                    }
                }
            }
            if (jokersUsed < jokers)
                WalkRun(mask, suit, next, step, used, length + 1, jokersUsed + 1, jokers, consider);
        }

        private static int Add(int a, int b) => b >= Unreachable ? Unreachable : a + b;
    }

    private enum MeldShape
    {
        Deadwood,
        Set,
        Run,
        PureRun,
    }

    private readonly record struct Meld(int Used, int Jokers, MeldShape Kind);
}
