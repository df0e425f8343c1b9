using Casino.Engine.Ui;

namespace Casino.Game.Tables.Kit;

/// <summary>A table-specific check of the wallet before a bet on one area.</summary>
public enum WalletRule
{
    /// <summary>Only the chip enabling applies.</summary>
    None,
    /// <summary>The wallet must cover the chip (a stake equal to the wallet is affordable).</summary>
    CoversChip,
}

/// <summary>
/// One bet area of a table: the code sent as <c>bet</c>, the area its coins land in, the total text
/// that counts every stake on it, and the local wallet rule with its refusal text. One index for
/// landing and counting: a stake always counts under the area it lands in.
/// </summary>
public sealed record BetArea(string Name, string Code, int Area, WalletRule Rule = WalletRule.None, string? RefusalText = null);

/// <summary>How a table reveals a finished round.</summary>
public enum RevealGate
{
    /// <summary>The state that comes while the clock shows its last second, with status "1" (card-deal tables).</summary>
    LastTick,
    /// <summary>The first state whose status is not "0" while the round's betting was seen (reveal tables).</summary>
    FirstClosedState,
    /// <summary>The first state with status "1" that the screen handles, whatever the clock shows.</summary>
    FirstResultState,
}

/// <summary>What a table does when the program comes back from the background.</summary>
public enum ResumeKind
{
    Nothing,
    /// <summary>A fresh connection, the clock asked again, the reveal held for two seconds.</summary>
    Reconnect,
}

/// <summary>What brings up a round's "PLACE BET" banner.</summary>
public enum BannerTrigger
{
    None,
    /// <summary>The first state "0" of a round, with the place-bet sound.</summary>
    FirstBettingState,
    /// <summary>Half a second after the first clock tick of a window.</summary>
    FirstTick,
}

/// <summary>Which request client a call goes through.</summary>
public enum CallClient
{
    /// <summary>Multipart form through the app's API manager.</summary>
    Form,
    /// <summary>The same fields as a JSON object.</summary>
    Json,
    /// <summary>The engine's web request (multipart form, the reply read by the JSON reader).</summary>
    WebRequest,
}

/// <summary>One backend call of a table: where it goes and through which client.</summary>
public sealed record TableCall(Func<string> Url, CallClient Client = CallClient.Form);

/// <summary>
/// The protocol data of one timed table: its namespace and events, its clock request, its calls,
/// its round-id key and its policies. Everything that differs between tables and is not a step.
/// </summary>
public sealed record TimedTableConfig
{
    public required string Namespace { get; init; }
    /// <summary>The clock request emitted on connect: event and its one argument.</summary>
    public required string ClockRequest { get; init; }
    public string? ClockRequestArgument { get; init; }
    public required string ClockEvent { get; init; }
    public required string StateEvent { get; init; }
    /// <summary>Names the state handler in its first debug line.</summary>
    public required string StateHandlerName { get; init; }
    /// <summary>Listens to "leave-table" and only logs it.</summary>
    public bool ListensLeaveTable { get; init; }
    public required TableCall PlaceBet { get; init; }
    /// <summary>Null at tables without a cancel.</summary>
    public TableCall? CancelBet { get; init; }
    public required TableCall GetResult { get; init; }
    /// <summary>Preference key of the last round seen; null at tables without one.</summary>
    public string? RoundIdKey { get; init; }
    public RevealGate Gate { get; init; } = RevealGate.LastTick;
    public ResumeKind Resume { get; init; } = ResumeKind.Reconnect;
    /// <summary>Codes of <c>place_bet</c> that refuse a bet with a toast of the reply's message.</summary>
    public IReadOnlyList<int> RefusalCodes { get; init; } = [406, 402];
    /// <summary>103 with a positive <c>win_amount</c> is a win.</summary>
    public bool PaysOn103 { get; init; } = true;
    /// <summary>When the "PLACE BET" banner shows.</summary>
    public BannerTrigger PlaceBetBanner { get; init; } = BannerTrigger.FirstBettingState;
    /// <summary>The gate toasts the round's result ("winning: ...") as it opens the reveal.</summary>
    public bool RevealToast { get; init; } = true;
    /// <summary>States are only handled while the betting window is open on the device (from its first tick to the reveal).</summary>
    public bool StatesOnlyWhileOpen { get; init; }
    /// <summary>False at a table whose clock comes unasked: connecting emits nothing.</summary>
    public bool SendsClockRequest { get; init; } = true;
    /// <summary>False where the table's first betting state opens the chips, not the first tick.</summary>
    public bool ChipsOpenOnTick { get; init; } = true;
    /// <summary>The player's coin is thrown once the server took the bet, not at the tap.</summary>
    public bool CoinAfterAcceptance { get; init; }
    /// <summary>Codes of <c>place_bet</c> that refuse a bet without a word to the player.</summary>
    public IReadOnlyList<int> SilentRefusalCodes { get; init; } = [];
    /// <summary>A refusal by any other code than 200 and the listed ones toasts the reply's message.</summary>
    public bool ToastsOtherRefusals { get; init; }
    /// <summary>The player's user id and token go in the socket's handshake, for a server that sends each player their own stakes.</summary>
    public bool HandshakeAuth { get; init; }

    public string ClockArgument => ClockRequestArgument ?? ClockRequest;
}

/// <summary>The controller's handles on its chips: one button per chip value, in list order.</summary>
public sealed record ChipButtons(IReadOnlyList<Button> Buttons, IReadOnlyList<Image?> Particles);
