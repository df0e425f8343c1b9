namespace Casino.Engine.Net;

/// <summary>A source of uniform numbers in [0, 1): the seam through which tests fix the jitter.</summary>
public interface IRandomSource
{
    double NextDouble();
}

/// <summary>The process's shared generator.</summary>
public sealed class SystemRandomSource : IRandomSource
{
    public static readonly SystemRandomSource Instance = new();

    private SystemRandomSource() { }

    public double NextDouble() => Random.Shared.NextDouble();
}

/// <summary>
/// Delays between reconnect attempts: the initial delay multiplied by the factor for each failed
/// attempt, capped, then spread by up to +-jitter of itself so that many clients cut off together
/// do not return together. <see cref="Reset"/> after a successful connect starts over.
/// </summary>
public sealed class ReconnectBackoff
{
    private readonly IRandomSource _random;

    public ReconnectBackoff(TimeSpan initial, double factor, TimeSpan max, double jitter, IRandomSource? random = null)
    {
        if (initial <= TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(initial), "The first delay must be positive.");
        if (factor < 1 || double.IsNaN(factor)) throw new ArgumentOutOfRangeException(nameof(factor), "The factor must be at least 1.");
        if (max < initial) throw new ArgumentOutOfRangeException(nameof(max), "The longest delay must not be shorter than the first.");
        if (jitter < 0 || jitter >= 1 || double.IsNaN(jitter)) throw new ArgumentOutOfRangeException(nameof(jitter), "The jitter must be in [0, 1).");
        Initial = initial;
        Factor = factor;
        Max = max;
        Jitter = jitter;
        _random = random ?? SystemRandomSource.Instance;
    }

    public TimeSpan Initial { get; }
    public double Factor { get; }
    public TimeSpan Max { get; }
    public double Jitter { get; }

    /// <summary>Attempts scheduled since the last reset.</summary>
    public int Attempts { get; private set; }

    /// <summary>The delay before attempt <paramref name="attempt"/> (1 = the first retry) without jitter.</summary>
    public TimeSpan NominalDelay(int attempt)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(attempt, 1);
        // Stop multiplying once past the cap, so a long outage cannot overflow the delay.
        double seconds = Initial.TotalSeconds;
        for (int i = 1; i < attempt && seconds < Max.TotalSeconds; i++) seconds *= Factor;
        return TimeSpan.FromSeconds(Math.Min(seconds, Max.TotalSeconds));
    }

    /// <summary>Counts an attempt and returns how long to wait before it.</summary>
    public TimeSpan Next()
    {
        Attempts++;
        double nominal = NominalDelay(Attempts).TotalSeconds;
        double r = Math.Clamp(_random.NextDouble(), 0, 1);
        return TimeSpan.FromSeconds(nominal * (1 + Jitter * (2 * r - 1)));
    }

    public void Reset() => Attempts = 0;
}
