namespace Casino.Game.Tables.Kit;

/// <summary>The round fields every table's <c>game_data</c> entry carries, whatever its clock's type.</summary>
public class TimedRoundData
{
    public string? id;
    public string? room_id;
    public string? winning;
    /// <summary>"0" bets open, otherwise the round is over.</summary>
    public string? status;
    public string? added_date;
    public string? end_datetime;
    public string? updated_date;
}

/// <summary>A <c>game_data</c> entry whose seconds left come as a number.</summary>
public class TimedGameData : TimedRoundData
{
    public int time_remaining;
}

/// <summary>One entry of <c>game_cards</c>; each table adds the field that names its round.</summary>
public class TimedGameCard
{
    public string? id;
    /// <summary>Names the card picture (or the table's symbol).</summary>
    public string? card;
    public string? added_date;
}

/// <summary>One past round of <c>last_winning</c>, as far as every table writes it.</summary>
public class TimedLastWinning
{
    public string? id;
    public string? room_id;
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

/// <summary>
/// A table's state event: the round in entry 0 of <c>game_data</c>. The dealt cards, the history and
/// the bots are the table's to answer.
/// </summary>
public abstract class TimedRoot<TData> : ITimedRound where TData : TimedRoundData
{
    public string? message;
    public List<TData> game_data = [];
    public int code;

    public bool HasRound => game_data.Count > 0 && game_data[0] != null;
    public TData? Round => HasRound ? game_data[0] : null;
    public string RoundId => Round?.id ?? "";
    public string Status => Round?.status ?? "";
    public string Winning => Round?.winning ?? "";
    public abstract IReadOnlyList<string> CardTexts { get; }
    public abstract IReadOnlyList<string> History { get; }
    public abstract IReadOnlyList<TimedBotUser> Bots { get; }
}

/// <summary>
/// The state event of a table that lists its bots, its dealt cards and its past rounds the common
/// way: cards in deal order, the history as each past round's <c>winning</c>.
/// </summary>
public abstract class TimedRoot<TData, TBot, TCard, TWinning> : TimedRoot<TData>
    where TData : TimedRoundData
    where TBot : TimedBotUser
    where TCard : TimedGameCard
    where TWinning : TimedLastWinning
{
    public List<TBot> bot_user = [];
    public List<TCard> game_cards = [];
    public List<TWinning> last_winning = [];

    public override IReadOnlyList<string> CardTexts => [.. game_cards.Select(c => c?.card ?? "")];
    public override IReadOnlyList<string> History => [.. last_winning.Select(w => w?.winning ?? "")];
    public override IReadOnlyList<TimedBotUser> Bots => bot_user;
}
