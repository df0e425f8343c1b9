namespace Casino.Engine.Time;

/// <summary>
/// The host's clock. The host advances it once per frame; everything timed (routines, delayed
/// calls, tweens) reads it, so a test's fixed clock drives the whole program deterministically.
/// </summary>
public interface IClock
{
    /// <summary>Scaled seconds since start (stops while <see cref="TimeScale"/> is 0).</summary>
    double Time { get; }
    /// <summary>Real seconds since start, unaffected by the time scale.</summary>
    double UnscaledTime { get; }
    /// <summary>Scaled seconds of the current frame.</summary>
    float DeltaTime { get; }
    /// <summary>Real seconds of the current frame.</summary>
    float UnscaledDeltaTime { get; }
    /// <summary>Frames begun since start; 0 before the first.</summary>
    long FrameCount { get; }
    float TimeScale { get; set; }
}
