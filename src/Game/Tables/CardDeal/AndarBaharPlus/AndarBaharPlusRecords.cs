using Casino.Game.Tables.Kit;

namespace Casino.Game.Tables.CardDeal.AndarBaharPlus;

/// <summary>The andar bahar plus state event "ander_bahar_plus_status".</summary>
public class Root : ITimedRound
{
    public List<ABPBotUser> bot_user = [];
    public string? message;
    public List<GameData> game_data = [];
    public List<ABPGameCard> game_cards = [];
    public List<object> online_users = [];
    public int online;
    public List<object> last_bet = [];
    public int ander_bet;
    public int bahar_bet;
    public List<ABPLastWinning> last_winning = [];
    public int code;

    public bool HasRound => game_data.Count > 0 && game_data[0] != null;
    public GameData? Round => HasRound ? game_data[0] : null;
    public string RoundId => Round?.id ?? "";
    public string Status => Round?.status ?? "";
    public string Winning => Round?.winning ?? "";
    public string MainCard => Round?.main_card ?? "";
    /// <summary>The dealt card texts in order, entries without a card left out.</summary>
    public IReadOnlyList<string> CardTexts => [.. game_cards.Where(c => c?.card is { Length: > 0 }).Select(c => c.card!)];
    public IReadOnlyList<string> History => [.. last_winning.Select(w => w?.main_card ?? "")];
    public IReadOnlyList<TimedBotUser> Bots => [];

    /// <summary>The round's five winning texts, in wire order (empty ones included).</summary>
    public IReadOnlyList<string> WinningTexts => Round is { } r
        ? [r.winning ?? "", r.winning_red_black ?? "", r.winning_shape ?? "", r.winning_ak ?? "", r.winning_up_down ?? ""]
        : [];
}

public class ABPBotUser
{
    public string? id;
    public string? name;
    public string? gender;
    public string? coin;
    public string? avatar;
    public string? added_date;
    public string? updated_date;
    public string? isDeleted;
}

public class GameData
{
    public string? id;
    public string? room_id;
    public string? main_card;
    public string? winning;
    public string? winning_red_black;
    public string? winning_shape;
    public string? winning_ak;
    public string? winning_up_down;
    public string? status;
    public string? added_date;
    public int time_remaining;
    public string? end_datetime;
    public string? updated_date;
}

public class ABPGameCard
{
    public string? id;
    public string? ander_baher_plus_id;
    public string? card;
    public string? added_date;
}

public class ABPLastWinning
{
    public string? id;
    public string? room_id;
    public string? main_card;
    public string? card1;
    public string? card2;
    public string? card3;
    public string? winning;
    public string? winning_red_black;
    public string? winning_shape;
    public string? winning_ak;
    public string? winning_up_down;
    public string? status;
    public string? winning_amount;
    public string? user_amount;
    public string? comission_amount;
    public string? total_amount;
    public string? admin_profit;
    public string? end_datetime;
    public string? random;
    public string? added_date;
    public string? updated_date;
}

/// <summary>Present in the scene, with no behaviour.</summary>
public sealed class AndarBaharPlusResponse : Casino.Engine.Core.Component
{
}
