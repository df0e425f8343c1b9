using Casino.Game.Tables.Kit;

namespace Casino.Game.Tables.CardDeal.AndarBaharPlus;

/// <summary>The andar bahar plus state event "ander_bahar_plus_status".</summary>
public class Root : TimedRoot<GameData>
{
    public List<ABPBotUser> bot_user = [];
    public List<ABPGameCard> game_cards = [];
    public List<object> online_users = [];
    public int online;
    public List<object> last_bet = [];
    public int ander_bet;
    public int bahar_bet;
    public List<ABPLastWinning> last_winning = [];

    public string MainCard => Round?.main_card ?? "";
    /// <summary>The dealt card texts in order, entries without a card left out.</summary>
    public override IReadOnlyList<string> CardTexts => [.. game_cards.Where(c => c?.card is { Length: > 0 }).Select(c => c.card!)];
    public override IReadOnlyList<string> History => [.. last_winning.Select(w => w?.main_card ?? "")];
    public override IReadOnlyList<TimedBotUser> Bots => [];

    /// <summary>The round's five winning texts, in wire order (empty ones included).</summary>
    public IReadOnlyList<string> WinningTexts => Round is { } r
        ? [r.winning ?? "", r.winning_red_black ?? "", r.winning_shape ?? "", r.winning_ak ?? "", r.winning_up_down ?? ""]
        : [];
}

public class ABPBotUser : TimedBotUser
{
}

public class GameData : TimedGameData
{
    public string? main_card;
    public string? winning_red_black;
    public string? winning_shape;
    public string? winning_ak;
    public string? winning_up_down;
}

public class ABPGameCard : TimedGameCard
{
    public string? ander_baher_plus_id;
}

public class ABPLastWinning : TimedLastWinning
{
    public string? main_card;
    public string? card1;
    public string? card2;
    public string? card3;
    public string? winning_red_black;
    public string? winning_shape;
    public string? winning_ak;
    public string? winning_up_down;
}

/// <summary>Present in the scene, with no behaviour.</summary>
public sealed class AndarBaharPlusResponse : Casino.Engine.Core.Component
{
}
