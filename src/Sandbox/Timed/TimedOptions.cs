namespace Casino.Sandbox.Timed;

/// <summary>How long a timed table's betting window and result pause last, in table seconds.</summary>
public readonly record struct TimedLengths(int BettingSeconds, int ResultSeconds)
{
    /// <summary>A window needs at least the ticks "2" and "1"; the pause at least one second for the reveal to start.</summary>
    public bool IsValid => BettingSeconds is >= 2 and <= 3600 && ResultSeconds is >= 1 and <= 3600;
}

/// <summary>The clock and the dealing of every timed table.</summary>
public sealed class TimedOptions
{
    /// <summary>
    /// How long one second of a table's clock lasts. One real second normally; tests compress a
    /// round by making it as short as 50 ms ("Sandbox:Timed:SecondMs").
    /// </summary>
    public TimeSpan Second { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>Seeds the outcomes, so that a run deals the same rounds again; null deals at random ("Sandbox:Timed:Seed").</summary>
    public int? Seed { get; set; }

    /// <summary>Round lengths by table name ("red_black"); a table not listed keeps its own.</summary>
    public Dictionary<string, TimedLengths> Lengths { get; } = new(StringComparer.OrdinalIgnoreCase);

    internal void Validate()
    {
        if (Second < TimeSpan.FromMilliseconds(10) || Second > TimeSpan.FromSeconds(10))
            throw new ArgumentException("Sandbox:Timed:SecondMs must be from 10 to 10000.");
        foreach (var (name, lengths) in Lengths)
        {
            if (!lengths.IsValid)
                throw new ArgumentException($"The round lengths of {name} must be 2 to 3600 betting seconds and 1 to 3600 result seconds.");
        }
    }

    /// <summary>The lengths of one table: its setting when there is one, else the table's own.</summary>
    internal TimedLengths LengthsOf(string table, TimedLengths own) => Lengths.TryGetValue(table, out var set) ? set : own;
}
