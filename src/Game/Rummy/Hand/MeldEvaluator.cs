using System.Globalization;

namespace Casino.Game.Rummy.Hand;

/// <summary>
/// Labels each of the hand's six groups as a pure sequence, an impure sequence, a set or invalid,
/// with its points, and counts what the declaration and the hint ticks need. A card counts as a
/// joker when it is a printed joker ("jkr1", "jkr2") or has the wild card's rank. An ace runs low
/// (A-2-3) or high (Q-K-A) but never round the corner (K-A-2).
/// One instance per hand: it keeps its result and scratch buffers, so a warm call allocates nothing.
/// </summary>
public sealed class MeldEvaluator
{
    private const int JokerSuit = ('j' << 16) | 'o';
    private const int NoSuit = -1;

    private readonly MeldEvaluation _result = new();
    private readonly LabelCache _labels = new();
    private CardFace[] _faces = new CardFace[16];
    private int[] _ranks = new int[16];

    /// <summary>
    /// Evaluates up to six groups of card names (any case). <paramref name="wildRank"/> is the
    /// wild card's rank value (ace 1 ... king 13; 0 when the wild card is a printed joker).
    /// The returned result is this evaluator's own and is overwritten by the next call.
    /// </summary>
    public MeldEvaluation Evaluate(ReadOnlySpan<IReadOnlyList<string>> groups, int wildRank, RummyVariant variant)
    {
        if (groups.Length > MeldEvaluation.GroupCount)
            throw new ArgumentException($"A hand has at most {MeldEvaluation.GroupCount} groups.", nameof(groups));
        _ = variant; // the three hands share one rule set

        var result = _result;
        var melds = result.Writable;
        int nonEmpty = 0, valid = 0, validCards = 0, pure = 0, impure = 0, sets = 0, lastPure = -1, lastImpure = -1;
        for (int k = 0; k < MeldEvaluation.GroupCount; k++)
        {
            var group = k < groups.Length ? groups[k] : null;
            int count = group?.Count ?? 0;
            var faces = Faces(group, count, wildRank);
            int points = 0;
            foreach (var f in faces) points += f.Points;

            var kind = count == 0 ? MeldKind.Invalid : Classify(faces);
            melds[k] = new GroupMeld(kind, "", points, count);
            if (count > 0) nonEmpty++;
            if (kind == MeldKind.Invalid) continue;
            valid++;
            validCards += count;
            switch (kind)
            {
                case MeldKind.PureSequence: pure++; lastPure = k; break;
                case MeldKind.ImpureSequence: impure++; lastImpure = k; break;
                default: sets++; break;
            }
        }

        bool declarable = pure >= 2 || (pure == 1 && impure >= 1);
        for (int k = 0; k < MeldEvaluation.GroupCount; k++)
        {
            ref var m = ref melds[k];
            m = m with { Label = _labels.For(m.Kind, m.Points, withPoints: !declarable || m.Kind == MeldKind.Invalid) };
        }

        result.numoflist = nonEmpty;
        result.numofmatch = valid;
        result.numofmatchcards = validCards;
        result.numberofpuresequence = pure;
        result.numberofimpuresequence = impure;
        result.numberofsets = sets;
        result.isValid = declarable;
        result.puresequenceint = lastPure;
        result.sequencelist = lastImpure;
        return result;
    }

    /// <summary>Rank value of a card name: "a" 1, "2" to "10", "j" 11, "q" 12, "k" 13, anything else 0.</summary>
    public static int RankValue(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Span<char> rank = stackalloc char[2];
        int seen = 0, length = 0;
        foreach (char raw in name)
        {
            if (raw == '_') continue;
            if (seen++ < 2) continue;
            if (length == 2) return 0;
            rank[length++] = char.ToLowerInvariant(raw);
        }
        if (length == 1)
        {
            char c = rank[0];
            return c switch
            {
                'a' => 1,
                'j' => 11,
                'q' => 12,
                'k' => 13,
                >= '2' and <= '9' => c - '0',
                _ => 0,
            };
        }
        return length == 2 && rank[0] == '1' && rank[1] == '0' ? 10 : 0;
    }

    private Span<CardFace> Faces(IReadOnlyList<string>? group, int count, int wildRank)
    {
        if (_faces.Length < count)
        {
            _faces = new CardFace[count];
            _ranks = new int[count];
        }
        var faces = _faces.AsSpan(0, count);
        for (int i = 0; i < count; i++)
        {
            string name = group![i] ?? "";
            int suit = SuitCode(name);
            int rank = RankValue(name);
            bool joker = rank == wildRank || IsPrintedJoker(name);
            faces[i] = joker
                ? new CardFace(JokerSuit, 0, suit, rank, true)
                : new CardFace(suit, rank, suit, rank, false);
        }
        return faces;
    }

    private MeldKind Classify(Span<CardFace> faces)
    {
        var ranks = _ranks.AsSpan(0, faces.Length);
        if (IsSequence(faces, ranks, out bool pure))
            return pure ? MeldKind.PureSequence : MeldKind.ImpureSequence;
        return IsSet(faces) ? MeldKind.Set : MeldKind.Invalid;
    }

    private static bool IsSequence(Span<CardFace> faces, Span<int> ranks, out bool pure)
    {
        pure = false;
        if (faces.Length < 3) return false;
        int first = faces[0].Suit == JokerSuit ? faces[1].Suit : faces[0].Suit;
        if (first == NoSuit) return false;

        // the cards that stand for themselves: one suit, no rank twice
        int suit = NoSuit, jokers = 0, naturals = 0;
        foreach (var f in faces)
        {
            if (f.IsJoker) { jokers++; continue; }
            if (suit == NoSuit) suit = f.Suit;
            else if (f.Suit != suit) return false;
            for (int j = 0; j < naturals; j++)
                if (ranks[j] == f.Rank) return false;
            ranks[naturals++] = f.Rank;
        }
        if (naturals == 0) return false;

        // a wild-rank card of the run's own suit in its natural place keeps the run pure
        int ownSuit = faces[0].OwnSuit;
        bool oneSuit = ownSuit != NoSuit;
        for (int i = 0; i < faces.Length && oneSuit; i++)
        {
            ranks[i] = faces[i].OwnRank;
            oneSuit = faces[i].OwnSuit == ownSuit;
        }
        if (oneSuit && Fits(ranks, 0))
        {
            pure = true;
            return true;
        }
        if (jokers == 0) return false;

        int n = 0;
        foreach (var f in faces)
            if (!f.IsJoker) ranks[n++] = f.Rank;
        return Fits(ranks[..n], jokers);
    }

    /// <summary>The ranks' gaps fit the jokers with the aces counted 1, or counted 14.</summary>
    private static bool Fits(Span<int> ranks, int jokers)
    {
        ranks.Sort();
        if (Gaps(ranks, jokers)) return true;
        if (ranks[0] != 1) return false;
        for (int i = 0; i < ranks.Length; i++)
            if (ranks[i] == 1) ranks[i] = 14;
        ranks.Sort();
        return Gaps(ranks, jokers);
    }

    private static bool Gaps(Span<int> sorted, int jokers)
    {
        int used = 0;
        for (int i = 1; i < sorted.Length; i++)
        {
            used += sorted[i] - sorted[i - 1] - 1;
            if (sorted[i] == sorted[i - 1] || used > jokers) return false;
        }
        return true;
    }

    private static bool IsSet(Span<CardFace> faces)
    {
        // every suit once, the joker counting as one more suit: at most one joker
        for (int i = 1; i < faces.Length; i++)
            for (int j = 0; j < i; j++)
                if (faces[i].Suit == faces[j].Suit) return false;
        if (faces.Length < 3) return false;
        int rank = -1;
        foreach (var f in faces)
        {
            if (f.IsJoker) continue;
            if (rank < 0) rank = f.Rank;
            else if (f.Rank != rank) return false;
        }
        return true;
    }

    private static bool IsPrintedJoker(string name) =>
        name.Equals("jkr1", StringComparison.OrdinalIgnoreCase) || name.Equals("jkr2", StringComparison.OrdinalIgnoreCase);

    /// <summary>The first two characters once "_" is taken out, lower case; <see cref="NoSuit"/> when shorter.</summary>
    private static int SuitCode(string name)
    {
        int code = 0, seen = 0;
        foreach (char raw in name)
        {
            if (raw == '_') continue;
            code = (code << 16) | char.ToLowerInvariant(raw);
            if (++seen == 2) return code;
        }
        return NoSuit;
    }

    /// <param name="Suit">Suit code as the meld checks read it ("jo" for a joker).</param>
    /// <param name="Rank">Rank value as the meld checks read it (0 for a joker).</param>
    /// <param name="OwnSuit">The card's own suit code, also for a wild-rank card.</param>
    /// <param name="OwnRank">The card's own rank value (a printed joker 0).</param>
    private readonly record struct CardFace(int Suit, int Rank, int OwnSuit, int OwnRank, bool IsJoker)
    {
        /// <summary>Ace, ten and court cards 10, others their number, a joker nothing.</summary>
        public int Points => Rank switch { 1 => 10, >= 10 => 10, _ => Rank };
    }

    /// <summary>Labels built once per kind and points value, so a warm evaluation builds no text.</summary>
    private sealed class LabelCache
    {
        private const int Cached = 256;
        private readonly string?[][] _withPoints = [new string?[Cached], new string?[Cached], new string?[Cached], new string?[Cached]];

        public string For(MeldKind kind, int points, bool withPoints)
        {
            if (!withPoints)
            {
                return kind switch
                {
                    MeldKind.PureSequence => "Pure Sequence",
                    MeldKind.ImpureSequence => "Impure Sequence",
                    MeldKind.Set => "Set",
                    _ => Build(kind, points),
                };
            }
            if ((uint)points >= Cached) return Build(kind, points);
            var row = _withPoints[(int)kind];
            return row[points] ??= Build(kind, points);
        }

        private static string Build(MeldKind kind, int points) => kind switch
        {
            MeldKind.PureSequence => string.Create(CultureInfo.InvariantCulture, $"Pure Sequence({points})"),
            MeldKind.ImpureSequence => string.Create(CultureInfo.InvariantCulture, $"Impure Sequence({points})"),
            MeldKind.Set => string.Create(CultureInfo.InvariantCulture, $"Set({points})"),
            _ => string.Create(CultureInfo.InvariantCulture, $"Invalid ({points})"),
        };
    }
}
