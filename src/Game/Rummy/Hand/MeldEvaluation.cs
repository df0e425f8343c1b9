namespace Casino.Game.Rummy.Hand;

/// <summary>
/// The result of one evaluation of the six groups. The evaluator that produced it owns it and
/// overwrites it on its next call, so a caller reads it before evaluating again.
/// </summary>
public sealed class MeldEvaluation
{
    public const int GroupCount = 6;

    private readonly GroupMeld[] _groups = new GroupMeld[GroupCount];

    internal MeldEvaluation()
    {
    }

    /// <summary>Group k of the hand (0 to 5), in the hand's order.</summary>
    public ReadOnlySpan<GroupMeld> Groups => _groups;

    internal Span<GroupMeld> Writable => _groups;

    /// <summary>Non-empty groups.</summary>
    public int numoflist { get; internal set; }

    /// <summary>Valid groups.</summary>
    public int numofmatch { get; internal set; }

    /// <summary>Cards in valid groups.</summary>
    public int numofmatchcards { get; internal set; }

    public int numberofpuresequence { get; internal set; }

    public int numberofimpuresequence { get; internal set; }

    /// <summary>Groups found to be sets.</summary>
    public int numberofsets { get; internal set; }

    /// <summary>The hand may be declared: two pure sequences, or one pure and one impure.</summary>
    public bool isValid { get; internal set; }

    /// <summary>Index of the last group that is a pure sequence, or -1.</summary>
    public int puresequenceint { get; internal set; }

    /// <summary>Index of the last group that is an impure sequence, or -1.</summary>
    public int sequencelist { get; internal set; }

    public bool PureSequenceTick => numberofpuresequence > 0;

    public bool SequenceTick => numberofimpuresequence > 0;

    /// <summary>Every non-empty group is a valid meld.</summary>
    public bool ScoreTick => numoflist == numofmatch;
}
