namespace Casino.Game.Rummy.Hand;

/// <summary>The three rummy hands; the meld rules are the same for all three.</summary>
public enum RummyVariant
{
    Point,
    Pool,
    Deal,
}

/// <summary>What one group of the hand forms.</summary>
public enum MeldKind
{
    Invalid,
    PureSequence,
    ImpureSequence,
    Set,
}

/// <summary>
/// One group's evaluation: its kind, the text its panel shows, the points of its cards and how
/// many cards it holds (0 for an unused group, whose panel stays hidden).
/// </summary>
public readonly record struct GroupMeld(MeldKind Kind, string Label, int Points, int Cards)
{
    public bool IsValid => Kind != MeldKind.Invalid;
}
