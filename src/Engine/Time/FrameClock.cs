namespace Casino.Engine.Time;

/// <summary>
/// A clock advanced by its host once per frame with the real seconds that passed. The headless
/// host advances it by a fixed step; the window host by the measured frame time.
/// </summary>
public sealed class FrameClock : IClock
{
    private float _timeScale = 1f;

    /// <summary>Longest frame the clock accepts; a stall (debugger, swap) must not teleport every timer.</summary>
    public float MaxDelta { get; set; } = 0.25f;

    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public long FrameCount { get; private set; }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    public void Advance(float realSeconds)
    {
        if (realSeconds < 0 || float.IsNaN(realSeconds)) realSeconds = 0;
        if (realSeconds > MaxDelta) realSeconds = MaxDelta;
        UnscaledDeltaTime = realSeconds;
        DeltaTime = realSeconds * _timeScale;
        UnscaledTime += realSeconds;
        Time += DeltaTime;
        FrameCount++;
    }
}
