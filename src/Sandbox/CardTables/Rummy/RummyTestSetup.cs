using System.Collections.Concurrent;

namespace Casino.Sandbox.CardTables.Rummy;

/// <summary>What a test asked the next deal of one player to be: his 13 cards, the wild card, the closed deck's top cards, the open card.</summary>
internal sealed record RummyDealSetup(IReadOnlyList<string> Cards, string? Joker, IReadOnlyList<string> DeckTop, string? OpenCard);

/// <summary>
/// The test hooks' settings of the rummy tables (per sandbox, never shared): how many chairs bots
/// take on a new table of each kind, and the deals waiting for given players.
/// </summary>
internal sealed class RummyTestSetup
{
    private readonly ConcurrentDictionary<string, int> _bots = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<long, RummyDealSetup> _deals = new();

    /// <summary>Bots a new table of this kind seats; null fills every empty chair.</summary>
    public int? BotsFor(RummyVariant variant) => _bots.TryGetValue(variant.Key, out var count) ? count : null;

    public void SetBots(RummyVariant variant, int? count)
    {
        if (count is { } n)
            _bots[variant.Key] = n;
        else
            _bots.TryRemove(variant.Key, out _);
    }

    public void SetDeal(long userId, RummyDealSetup setup) => _deals[userId] = setup;

    /// <summary>The deal waiting for this player, taken so that it applies once.</summary>
    public RummyDealSetup? TakeDeal(long userId) => _deals.TryRemove(userId, out var setup) ? setup : null;
}
