using Casino.Game.App.Config;
using Casino.Game.Rummy.Hand;

namespace Casino.Game.Rummy.Table;

/// <summary>How a result row is labelled at a round end.</summary>
public enum ResultLabels
{
    /// <summary>"Winner" for the round's winner, "Dropped" for a player who packed, else "Looser".</summary>
    WinnerDroppedLooser,

    /// <summary>"Winner" for the round's winner, "Looser" for everybody else.</summary>
    WinnerLooser,
}

/// <summary>
/// The rows in which the point, pool and deal table sessions differ; one session class reads them.
/// </summary>
public sealed record RummyVariantPolicy
{
    public required RummyVariant Kind { get; init; }
    public required string Scene { get; init; }
    public required string Namespace { get; init; }
    public required Func<string> StatusUrl { get; init; }
    public required string InfoTitle { get; init; }

    /// <summary>The chosen table's player count, boot value and (pool, deal) id, as the list stored them.</summary>
    public required Func<(string Players, string Boot, string Id)> Choice { get; init; }

    /// <summary>Joining and leaving carry the deal table's payload shape (id first).</summary>
    public bool DealPayload { get; init; }

    /// <summary>A two-player table hides the seats from 2 on and moves seat 1 opposite the player.</summary>
    public bool TwoPlayerLayout { get; init; }

    /// <summary>"trigger" is acted on only while the player is at the table (point).</summary>
    public bool TriggerOnlyInGame { get; init; }

    /// <summary>The waiting label follows <c>game_status</c> and the clock writes it (point); else it shows from opening and hides with two game users.</summary>
    public bool LabelByStatus { get; init; }

    /// <summary>The player's turn opens 0.5 s after the state (point), else at once.</summary>
    public float OwnTurnDelay { get; init; }

    /// <summary>The glow hints live on the player's own turn timer while he may draw (pool, deal); else the session shows them by <c>tookcard</c>.</summary>
    public bool GlowsOnTimer { get; init; }

    public ResultLabels Labels { get; init; }

    /// <summary>Pool: the match ends past 100 points.</summary>
    public bool PoolMatch { get; init; }

    /// <summary>Deal: the deal ends when <c>table_winner_id</c> names a player.</summary>
    public bool DealMatch { get; init; }

    /// <summary>The countdown before the first game, and after every reset.</summary>
    public required float FirstCountdown { get; init; }
    public required float ResetCountdown { get; init; }

    /// <summary>Pool and deal count down from this before every next game; point counts from what it holds.</summary>
    public float? CountdownEachRound { get; init; }

    /// <summary>The "start-game" reply sets the game id and toasts its message when the code is not this (point 200, pool 406 only); null: only logged.</summary>
    public StartGameToast StartToast { get; init; }

    /// <summary>An unreadable "drop-card" reply moves the discarded card back (point, deal).</summary>
    public bool UnreadableDropMovesBack { get; init; }

    /// <summary>"wrong-delclare": re-evaluates the hand (pool), is only logged (point) or not listened to (deal).</summary>
    public WrongDeclareEvent WrongDeclareEvent { get; init; }

    /// <summary>The reset shows the waiting label and hides the hand's declare-back button (pool, deal).</summary>
    public bool ResetShowsLabel { get; init; }

    /// <summary>Seconds the "403 not seated" leave waits (deal 1 s); point also stops reading the state.</summary>
    public float NotSeatedLeaveDelay { get; init; }

    public bool NotSeatedStops { get; init; }

    public PointsBoard PointsBoard { get; init; }

    /// <summary>Every button plays the click (point, pool).</summary>
    public bool ButtonClicks { get; init; }

    public static readonly RummyVariantPolicy Point = new()
    {
        Kind = RummyVariant.Point,
        Scene = "Rummy_13",
        Namespace = "/rummy",
        StatusUrl = () => Configuration.GameRummyStatus,
        InfoTitle = "     Point Rummy    ",
        Choice = () => (Configuration.Getpointplayer(), Configuration.Getpointboot(), ""),
        TwoPlayerLayout = true,
        TriggerOnlyInGame = true,
        LabelByStatus = true,
        OwnTurnDelay = 0.5f,
        Labels = ResultLabels.WinnerDroppedLooser,
        FirstCountdown = 5,
        ResetCountdown = 10,
        StartToast = StartGameToast.UnlessOk,
        UnreadableDropMovesBack = true,
        WrongDeclareEvent = WrongDeclareEvent.Logged,
        NotSeatedStops = true,
        PointsBoard = PointsBoard.None,
        ButtonClicks = true,
    };

    public static readonly RummyVariantPolicy Pool = new()
    {
        Kind = RummyVariant.Pool,
        Scene = "Pool_Rummy",
        Namespace = "/rummy_pool",
        StatusUrl = () => Configuration.GamePoolRummyStatus,
        InfoTitle = "     Pool Rummy    ",
        Choice = () => (Configuration.Getpoolplayer(), Configuration.Getpoolboot(), Configuration.Getpooltableid()),
        TwoPlayerLayout = true,
        GlowsOnTimer = true,
        Labels = ResultLabels.WinnerDroppedLooser,
        PoolMatch = true,
        FirstCountdown = 5,
        ResetCountdown = 5,
        CountdownEachRound = 14,
        StartToast = StartGameToast.On406,
        WrongDeclareEvent = WrongDeclareEvent.Reevaluates,
        ResetShowsLabel = true,
        PointsBoard = PointsBoard.ByRounds,
        ButtonClicks = true,
    };

    public static readonly RummyVariantPolicy Deal = new()
    {
        Kind = RummyVariant.Deal,
        Scene = "DealRummy",
        Namespace = "/rummy_deal",
        StatusUrl = () => Configuration.GameDealRummyStatus,
        InfoTitle = "     Deal Rummy    ",
        Choice = () => (Configuration.Getdealplayer(), Configuration.Getdealboot(), Configuration.Getdealid()),
        DealPayload = true,
        GlowsOnTimer = true,
        Labels = ResultLabels.WinnerLooser,
        DealMatch = true,
        FirstCountdown = 14,
        ResetCountdown = 5,
        CountdownEachRound = 14,
        StartToast = StartGameToast.None,
        UnreadableDropMovesBack = true,
        WrongDeclareEvent = WrongDeclareEvent.NotListened,
        ResetShowsLabel = true,
        NotSeatedLeaveDelay = 1,
        PointsBoard = PointsBoard.ByPairs,
    };

    public static RummyVariantPolicy Of(RummyVariant kind) => kind switch
    {
        RummyVariant.Point => Point,
        RummyVariant.Pool => Pool,
        _ => Deal,
    };
}

public enum StartGameToast { None, UnlessOk, On406 }

public enum WrongDeclareEvent { NotListened, Logged, Reevaluates }

public enum PointsBoard { None, ByRounds, ByPairs }
