using Casino.Game.Tables.Kit;

namespace Casino.Game.Tables.CardDeal.JackpotTeenPatti;

/// <summary>The jackpot teen patti state event "jackpot_status".</summary>
public class jktRoot : TimedRoot<jktGameData, TimedBotUser, jktGameCard, jktLastWinning>
{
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
    public List<JTPBigWinner> big_winner = [];


    /// <summary>The server's area totals in hand-class order (high card first).</summary>
    public IReadOnlyList<string?> Totals => [high_card_amount, pair_amount, color_amount, sequence_amount, pure_sequence_amount, set_amount];
}

public class jktGameData : TimedGameData
{
}

/// <summary><c>card</c> names the card picture (compared case-insensitively).</summary>
public class jktGameCard : TimedGameCard
{
    public string? jackpot_id;
}

public class jktLastWinning : TimedLastWinning
{
    public string? card1;
    public string? card2;
    public string? card3;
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
