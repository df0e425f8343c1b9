using Casino.Game.Tables.Kit;

namespace Casino.Game.Tables.CardDeal.JackpotTeenPatti;

/// <summary>The jackpot teen patti state event "jackpot_status".</summary>
public class jktRoot : ITimedRound
{
    public List<TimedBotUser> bot_user = [];
    public string? message;
    public List<jktGameData> game_data = [];
    public List<jktGameCard> game_cards = [];
    public string? online;
    public List<string> online_users = [];
    public string? high_card_amount;
    public string? pair_amount;
    public string? color_amount;
    public string? sequence_amount;
    public string? pure_sequence_amount;
    public string? set_amount;
    public List<string> last_bet = [];
    public string? jackpot_amount;
    public List<jktLastWinning> last_winning = [];
    public List<JTPBigWinner> big_winner = [];
    public int code;

    public bool HasRound => game_data.Count > 0 && game_data[0] != null;
    public string RoundId => HasRound ? game_data[0].id ?? "" : "";
    public string Status => HasRound ? game_data[0].status ?? "" : "";
    public string Winning => HasRound ? game_data[0].winning ?? "" : "";
    public IReadOnlyList<string> CardTexts => [.. game_cards.Select(c => c?.card ?? "")];
    public IReadOnlyList<string> History => [.. last_winning.Select(w => w?.winning ?? "")];
    public IReadOnlyList<TimedBotUser> Bots => bot_user;

    /// <summary>The server's area totals in hand-class order (high card first).</summary>
    public IReadOnlyList<string?> Totals => [high_card_amount, pair_amount, color_amount, sequence_amount, pure_sequence_amount, set_amount];
}

public class jktGameData
{
    public string? id;
    public string? room_id;
    public string? winning;
    public string? status;
    public string? added_date;
    public int time_remaining;
    public string? end_datetime;
    public string? updated_date;
}

public class jktGameCard
{
    public string? id;
    public string? jackpot_id;
    /// <summary>Names the card picture (compared case-insensitively).</summary>
    public string? card;
    public string? added_date;
}

public class jktLastWinning
{
    public string? id;
    public string? room_id;
    public string? card1;
    public string? card2;
    public string? card3;
    public string? winning;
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

public class JTPBigWinner
{
    public string? amount;
    public string? winning_amount;
    public string? name;
    public string? profile_pic;
}

/// <summary>The jackpot teen patti result reply.</summary>
public class JTPBetResult : TimedBetResult
{
}

/// <summary>The table's endpoint addresses and namespace as the scene keeps them; the controller uses its own.</summary>
public sealed class JackpotTeenPattiConfig : Casino.Engine.Core.Component
{
    public const string JackpotTeenPattiResult = "/api/jackpot/get_result";
    public const string JackpotTeenPattiPutBet = "/api/jackpot/place_bet";
    public const string CustomNamespace = "/jackpot";
}
