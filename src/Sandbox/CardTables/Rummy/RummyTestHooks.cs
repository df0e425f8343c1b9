using System.Globalization;
using Casino.Sandbox.Api;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Casino.Sandbox.CardTables.Rummy;

/// <summary>
/// Test hooks of the rummy tables (loopback only, with the other hooks). "/test/rummy/bots"
/// (variant point, pool or deal; bots: how many chairs bots take on that kind's next tables, or
/// empty to fill them all). "/test/rummy/deal" (user_id, a player's or a bot's; cards: his next 13 cards, comma
/// separated; joker: the wild card; deck_top: the closed deck's first cards; open_card).
/// </summary>
internal static class RummyTestHooks
{
    public const string BotsPath = "/test/rummy/bots";
    public const string DealPath = "/test/rummy/deal";

    public static void Map(WebApplication app, RummyTables tables)
    {
        app.MapPost(BotsPath, async (HttpContext context) =>
        {
            if (TestHookEndpoints.Refuse(context) is { } refused)
                return refused;
            var form = await ApiForm.ReadAsync(context.Request);
            if (RummyVariant.Find(form["variant"]) is not { } variant)
                return ApiReply.Send(ApiReply.BadRequest);
            int? bots = null;
            if (form["bots"] is { Length: > 0 } text)
            {
                if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n > 5)
                    return ApiReply.Send(ApiReply.BadRequest);
                bots = n;
            }
            tables.Setup.SetBots(variant, bots);
            return ApiReply.Send(ApiReply.Success);
        });

        app.MapPost(DealPath, async (HttpContext context) =>
        {
            if (TestHookEndpoints.Refuse(context) is { } refused)
                return refused;
            var form = await ApiForm.ReadAsync(context.Request);
            var cards = Cards(form["cards"]);
            var top = Cards(form["deck_top"]);
            var joker = form["joker"] is { Length: > 0 } j ? RummyCards.Parse(j)?.Name : null;
            var open = form["open_card"] is { Length: > 0 } o ? RummyCards.Parse(o)?.Name : null;
            var named = cards?.Concat(top ?? []).Concat(new[] { joker, open }.OfType<string>()).ToList();
            if (form.UserId() is not { } userId || cards is not { Count: 13 } || top is null
                || (form["joker"] is { Length: > 0 } && joker is null) || (form["open_card"] is { Length: > 0 } && open is null)
                || named!.GroupBy(c => c).Any(g => g.Count() > 2 || (g.Key.StartsWith("JKR", StringComparison.Ordinal) && g.Count() > 1)))
                return ApiReply.Send(ApiReply.BadRequest);
            tables.Setup.SetDeal(userId, new RummyDealSetup(cards, joker, top, open));
            return ApiReply.Send(ApiReply.Success);
        });
    }

    /// <summary>Comma-separated card names; null when one is no card. Empty text is no cards.</summary>
    private static List<string>? Cards(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
            return [];
        var cards = new List<string>();
        foreach (var part in text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            if (RummyCards.Parse(part) is not { } card)
                return null;
            cards.Add(card.Name);
        }
        return cards;
    }
}
