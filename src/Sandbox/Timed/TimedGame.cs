namespace Casino.Sandbox.Timed;

/// <summary>
/// One timed table as the engine runs it: where it is on the wire, how long its rounds last, how
/// its state record is shaped and which rules deal and pay its rounds. Every timed table is one
/// of these; the engine itself knows no game.
/// </summary>
internal sealed record TimedGame
{
    /// <summary>The table's name: its namespace without the slash, its round-book key ("red_black").</summary>
    public required string Name { get; init; }

    public string Namespace => "/" + Name;

    /// <summary>The tick event; its one argument is the seconds left as text.</summary>
    public required string ClockEvent { get; init; }

    /// <summary>The state event; its one argument is the state record.</summary>
    public required string StatusEvent { get; init; }

    /// <summary>
    /// The events a screen sends to be put on the table's broadcast (its clock request). Some
    /// screens ask under another table's name; each accepted name is listed.
    /// </summary>
    public required IReadOnlyList<string> ClockRequests { get; init; }

    /// <summary>For screens that never ask: every socket of the namespace is on the broadcast from its connect.</summary>
    public bool JoinOnConnect { get; init; }

    /// <summary>The controller part of the bet calls' paths: "/api/{Controller}/place_bet", ...</summary>
    public required string Controller { get; init; }

    /// <summary>Whether the table has a "cancel_bet" call.</summary>
    public bool HasCancel { get; init; } = true;

    /// <summary>The code of a <c>place_bet</c> refused for a stake above the wallet (406, 402 at some tables).</summary>
    public int NotCoveredCode { get; init; } = 406;

    /// <summary>Bet codes a player stakes on at most once a round; a second stake is refused with <see cref="RepeatedBet"/>.</summary>
    public IReadOnlySet<string> OncePerRound { get; init; } = new HashSet<string>(StringComparer.Ordinal);

    /// <summary>The reply to a second stake on a code of <see cref="OncePerRound"/>.</summary>
    public (int Code, string Message) RepeatedBet { get; init; } = (406, "Bet already placed");

    /// <summary>The round lengths when the settings name none.</summary>
    public required TimedLengths Lengths { get; init; }

    /// <summary>The shortest result pause the table's screen can live with; a shorter setting is raised to it.</summary>
    public int LeastResultSeconds { get; init; } = 1;

    public required ITimedRules Rules { get; init; }

    public required TimedShape Shape { get; init; }
}

/// <summary>The per-table names and kinds of the state record's fields around the common skeleton.</summary>
internal sealed record TimedShape
{
    /// <summary>The name of the round's id in each <c>game_cards</c> entry ("red_black_id").</summary>
    public required string CardRoundField { get; init; }

    /// <summary>The result fields of <c>game_data</c> entry 0 after <c>room_id</c>, in order ("winning", "winning_rule").</summary>
    public required IReadOnlyList<string> RoundFields { get; init; }

    /// <summary>Result fields that are public from the round's first state (a main card); the rest read "" until the round ends.</summary>
    public IReadOnlySet<string> OpenFields { get; init; } = new HashSet<string>(StringComparer.Ordinal);

    /// <summary>The result fields of each <c>last_winning</c> entry after <c>room_id</c>, in order.</summary>
    public required IReadOnlyList<string> HistoryFields { get; init; }

    /// <summary>One total per bet area: the field name and the bet code it sums.</summary>
    public required IReadOnlyList<(string Field, string Bet)> Totals { get; init; }

    /// <summary>Totals written as text instead of whole numbers.</summary>
    public bool TotalsAsText { get; init; }

    /// <summary>The <c>online</c> count written as a number instead of text.</summary>
    public bool OnlineAsNumber { get; init; }

    /// <summary>
    /// The player's own stake per bet area (field name and bet code), written per socket for the
    /// player its handshake names; "0" on a socket without one. None: one state for everybody.
    /// </summary>
    public IReadOnlyList<(string Field, string Bet)> PlayerTotals { get; init; } = [];
}

/// <summary>How one game deals and pays. Stateless: the engine owns the random source and the rounds.</summary>
internal interface ITimedRules
{
    /// <summary>Every bet code the table takes.</summary>
    IReadOnlySet<string> BetCodes { get; }

    /// <summary>A fresh outcome; <c>winning</c> among its fields.</summary>
    TimedOutcome Deal(Random random);

    /// <summary>
    /// The outcome a test asks for (the test hook's fields: cards, result fields). Null with the
    /// reason when the fields do not make one.
    /// </summary>
    TimedOutcome? Script(IReadOnlyDictionary<string, string> fields, out string reason);

    /// <summary>What a stake on a bet code brings back with the outcome, stake included; 0 for a lost bet.</summary>
    decimal Returned(string bet, decimal stake, TimedOutcome outcome);
}

/// <summary>A round's cards (texts as the card pictures are named) and its result fields by name.</summary>
internal sealed record TimedOutcome(IReadOnlyList<string> Cards, IReadOnlyDictionary<string, string> Fields)
{
    public string Field(string name) => Fields.TryGetValue(name, out var value) ? value : "";

    public string Winning => Field("winning");
}
