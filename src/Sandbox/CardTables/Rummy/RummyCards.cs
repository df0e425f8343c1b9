using System.Security.Cryptography;

namespace Casino.Sandbox.CardTables.Rummy;

/// <summary>
/// One card as the server reads it: a suit (0 to 3) and a rank (1 ace to 13 king), or a printed
/// joker (suit -1, rank 0). Names are the client's: suit code, "_", rank text ("rp_a", "bl_10")
/// and "jkr1"/"jkr2"; the server writes them upper case and reads any case.
/// </summary>
internal readonly record struct RummyCard(string Name, int Suit, int Rank)
{
    public bool IsPrintedJoker => Suit < 0;

    /// <summary>A printed joker or a card of the wild card's rank: it may stand in for any card.</summary>
    public bool IsWild(int wildRank) => IsPrintedJoker || Rank == wildRank;

    /// <summary>Deadwood points: jokers and wild-rank cards 0, ace and pictures 10, the rest their number.</summary>
    public int Points(int wildRank) => IsWild(wildRank) ? 0 : Rank is 1 or >= 10 ? 10 : Rank;
}

internal static class RummyCards
{
    public static readonly string[] SuitCodes = ["RP", "BL", "RS", "BP"];
    private static readonly string[] RankTexts = ["A", "2", "3", "4", "5", "6", "7", "8", "9", "10", "J", "Q", "K"];

    /// <summary>The card of a name in any case, or null for a name that is no card.</summary>
    public static RummyCard? Parse(string? name)
    {
        if (string.IsNullOrWhiteSpace(name))
            return null;
        var upper = name.Trim().ToUpperInvariant();
        if (upper is "JKR1" or "JKR2")
            return new RummyCard(upper, -1, 0);
        var cut = upper.IndexOf('_', StringComparison.Ordinal);
        if (cut != 2)
            return null;
        var suit = Array.IndexOf(SuitCodes, upper[..2]);
        var rank = Array.IndexOf(RankTexts, upper[3..]) + 1;
        return suit < 0 || rank < 1 ? null : new RummyCard(upper, suit, rank);
    }

    public static string Name(int suit, int rank) => SuitCodes[suit] + "_" + RankTexts[rank - 1];

    /// <summary>Two decks and two printed jokers: 106 names, each ordinary card twice.</summary>
    public static List<string> TwoDecks()
    {
        var cards = new List<string>(106);
        for (var deck = 0; deck < 2; deck++)
        {
            for (var suit = 0; suit < 4; suit++)
            {
                for (var rank = 1; rank <= 13; rank++)
                    cards.Add(Name(suit, rank));
            }
        }
        cards.Add("JKR1");
        cards.Add("JKR2");
        return cards;
    }

    public static void Shuffle(List<string> cards)
    {
        for (var i = cards.Count - 1; i > 0; i--)
        {
            var j = RandomNumberGenerator.GetInt32(i + 1);
            (cards[i], cards[j]) = (cards[j], cards[i]);
        }
    }

    /// <summary>The rank the wild card makes wild; 0 (none) for a name that is no ordinary card.</summary>
    public static int WildRank(string? wildCard) => Parse(wildCard) is { IsPrintedJoker: false } card ? card.Rank : 0;
}
