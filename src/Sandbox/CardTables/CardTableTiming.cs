namespace Casino.Sandbox.CardTables;

/// <summary>
/// How long the card tables' seconds last and how they pace themselves, counted in table seconds.
/// Tests shorten <see cref="Second"/> to play a table many times faster than a person would.
/// </summary>
public sealed class CardTableTiming
{
    /// <summary>The real length of one table second.</summary>
    public TimeSpan Second { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>A turn's length.</summary>
    public int TurnSeconds { get; set; } = 30;

    /// <summary>How long a table with one player waits before bots take the empty chairs.</summary>
    public int BotJoinSeconds { get; set; } = 3;

    /// <summary>How long a full table waits before it deals the first game.</summary>
    public int StartSeconds { get; set; } = 5;

    /// <summary>The shortest and longest a bot thinks before a move.</summary>
    public int BotThinkMin { get; set; } = 2;

    public int BotThinkMax { get; set; } = 4;

    /// <summary>How long the other players have to show their cards after a declaration.</summary>
    public int DeclareBackSeconds { get; set; } = 20;

    /// <summary>How long a finished round waits for its players to ask for the next game.</summary>
    public int NextGameSeconds { get; set; } = 20;

    internal void Validate()
    {
        if (Second <= TimeSpan.Zero || Second > TimeSpan.FromMinutes(1))
            throw new ArgumentException("Sandbox:CardTables:SecondMs must be from 1 to 60000.");
    }
}
