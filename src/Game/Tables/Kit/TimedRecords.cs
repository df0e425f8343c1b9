using System.Globalization;

namespace Casino.Game.Tables.Kit;

/// <summary>The reply of <c>place_bet</c> at most card-deal tables.</summary>
public class JsonResponse
{
    public string? message;
    public int bet_id;
    /// <summary>Wallet after the bet, decimal text.</summary>
    public string? wallet;
    /// <summary>200 accepted; 406 refused (402 too at some tables).</summary>
    public int code;
}

/// <summary>The reply of every <c>cancel_bet</c>.</summary>
public class RoulettePutBetResponse
{
    public string? message;
    public string? wallet;
    public int code;
}

/// <summary>The reply of <c>place_bet</c> at the tables that answer without a bet id.</summary>
public class SevenUPPutBetResponse
{
    public string? message;
    public string? wallet;
    public int code;
}

/// <summary>
/// What every table's <c>get_result</c> answers: 101 no bet, 102 won, 103 lost (or won, with a
/// positive <c>win_amount</c>, where the table says so). Amounts are money: decimal.
/// </summary>
public class TimedBetResult
{
    public decimal win_amount;
    public decimal bet_amount;
    public decimal diff_amount;
    public string? message;
    public int code;
}

/// <summary>One bot of a table's <c>bot_user</c> list.</summary>
public class TimedBotUser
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

/// <summary>
/// What the shared protocol reads of any table's state record; each table's record keeps its own
/// wire fields and answers these from them.
/// </summary>
public interface ITimedRound
{
    /// <summary>Entry 0 of <c>game_data</c> is there.</summary>
    bool HasRound { get; }
    string RoundId { get; }
    /// <summary>"0" betting open, "1" round over.</summary>
    string Status { get; }
    string Winning { get; }
    /// <summary>The dealt cards' texts, in deal order (empty while betting).</summary>
    IReadOnlyList<string> CardTexts { get; }
    /// <summary>The <c>winning</c> of each past round, newest first as the server lists them.</summary>
    IReadOnlyList<string> History { get; }
    IReadOnlyList<TimedBotUser> Bots { get; }
}

/// <summary>How the player's stake came out, read from a result reply.</summary>
public enum BetOutcome
{
    /// <summary>No bet this round (101) or any code that names no result.</summary>
    None,
    Won,
    Lost,
}

public static class ResultCodes
{
    public const int NoBet = 101;
    public const int Won = 102;
    public const int Lost = 103;

    /// <summary>
    /// 102 won; 103 lost, except that a table which pays on 103 (<paramref name="positiveWinOn103"/>)
    /// counts a positive <c>win_amount</c> as a win; every other code shows nothing.
    /// </summary>
    public static BetOutcome Interpret(int code, decimal winAmount, bool positiveWinOn103 = true) => code switch
    {
        Won => BetOutcome.Won,
        Lost when positiveWinOn103 && winAmount > 0 => BetOutcome.Won,
        Lost => BetOutcome.Lost,
        _ => BetOutcome.None,
    };

    /// <summary>A money amount the way the popup writes it: no trailing zeros, no grouping.</summary>
    public static string Amount(decimal value) => value.ToString("0.############################", CultureInfo.InvariantCulture);

    public static string WinLine(decimal winAmount) => "Congratulation!! You Won : " + Amount(winAmount);

    public static string LossLine(decimal diffAmount) => "Better Luck Next Time, You Lost : " + Amount(diffAmount);
}
