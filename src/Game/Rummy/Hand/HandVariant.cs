namespace Casino.Game.Rummy.Hand;

/// <summary>Which glow hints of the player's own turn timer a draw request changes.</summary>
public enum DrawGlows
{
    /// <summary>None: the point table has no glow hints.</summary>
    None,

    /// <summary>The closed-deck glow goes, the finish-desk and open-pile glows come.</summary>
    FinishAndPile,

    /// <summary>The closed-deck glow goes, the finish-desk glow comes.</summary>
    FinishOnly,
}

/// <summary>
/// The few rows in which the point, pool and deal hands differ; everything else is one hand.
/// </summary>
public sealed record HandVariant
{
    public required RummyVariant Kind { get; init; }

    /// <summary>Each frame without a drag removes a "New_Group" target left over.</summary>
    public bool RemovesStrayNewGroup { get; init; }

    /// <summary>A dragged card eases to the touch point over 0.1 s instead of sitting on it.</summary>
    public bool EasesDrag { get; init; }

    public bool DealSound { get; init; } = true;

    public bool DrawSound { get; init; } = true;

    /// <summary>The finish is refused at the dialog unless 13 or 14 cards lie in valid groups.</summary>
    public bool ChecksGroupsAtFinish { get; init; }

    /// <summary>An accepted finish that fails the declaration rule goes out as a wrong declaration (else it is refused here).</summary>
    public bool SendsWrongDeclare { get; init; }

    public DrawGlows DrawGlows { get; init; }

    /// <summary>Discards, timeouts and the finish hide the open-pile and finish-desk glows.</summary>
    public bool HidesMoveGlows => DrawGlows != DrawGlows.None;

    public required string WrongDeclareText { get; init; }

    public required string JokerFinishText { get; init; }

    public required string FinishWith13Text { get; init; }

    public const string PleaseWait = "Please Wait For Your Chaal";
    public const string JokerPick = "You cannot pick joker card";
    public const string Already14 = "You already have 14 cards, Please Discard a Card";
    public const string DiscardWith13 = "You have 13 cards, please draw a card to discard.";
    public const string SixGroups = "You already have 6 groups";
    public const string WrongDeclareRefused = "Cannot accept wrong declare";

    public static readonly HandVariant Point = new()
    {
        Kind = RummyVariant.Point,
        RemovesStrayNewGroup = true,
        EasesDrag = true,
        SendsWrongDeclare = true,
        WrongDeclareText = "Wrong Declare, Please declare only after all the groups are valid",
        JokerFinishText = "Cannot Declare with Joker",
        FinishWith13Text = "You have 13 cards, please draw a card from deck and then Finsish the game.",
    };

    public static readonly HandVariant Pool = new()
    {
        Kind = RummyVariant.Pool,
        ChecksGroupsAtFinish = true,
        DrawGlows = DrawGlows.FinishAndPile,
        WrongDeclareText = "Wrong Declare, Please declare only after all the groups are valid",
        JokerFinishText = "Cannot Declare with Joker",
        FinishWith13Text = "You have 13 cards, please draw a card from deck and then Finish the game.",
    };

    public static readonly HandVariant Deal = new()
    {
        Kind = RummyVariant.Deal,
        DealSound = false,
        DrawSound = false,
        ChecksGroupsAtFinish = true,
        DrawGlows = DrawGlows.FinishOnly,
        WrongDeclareText = "Wrong Declare, Please declare ony after all the groups are valid",
        JokerFinishText = "Cannot declare with Joker",
        FinishWith13Text = "You have 13 cards, please draw a card from deck and then Finsish the game.",
    };

    public static HandVariant Of(RummyVariant kind) => kind switch
    {
        RummyVariant.Point => Point,
        RummyVariant.Pool => Pool,
        _ => Deal,
    };
}
