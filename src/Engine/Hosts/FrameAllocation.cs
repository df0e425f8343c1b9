using System.Diagnostics;
using System.Globalization;

namespace Casino.Engine.Hosts;

/// <summary>
/// Counts what headless frames allocate on the stepping thread, frame by frame: a warm-up until a
/// run of frames in a row allocates nothing (however long the runtime's background recompilation
/// takes on a busy machine, within a bound), then windows of frames measured one by one.
/// </summary>
public static class FrameAllocation
{
    public const int Frames = 1000;
    public const int SteadyRun = 300;
    public const double WarmUpLimitSeconds = 30;

    /// <summary>Steps until <see cref="SteadyRun"/> frames in a row allocate nothing; false past the time limit.</summary>
    public static bool WarmUntilSteady(HeadlessHost host, out long lastBytes)
    {
        ArgumentNullException.ThrowIfNull(host);
        var wall = Stopwatch.StartNew();
        int run = 0;
        lastBytes = 0;
        while (run < SteadyRun)
        {
            if (wall.Elapsed.TotalSeconds > WarmUpLimitSeconds) return false;
            long bytes = FrameBytes(host);
            if (bytes == 0) run++;
            else (run, lastBytes) = (0, bytes);
        }
        return true;
    }

    /// <summary>Steps a window of <see cref="Frames"/> frames; "" when none allocated, else the total and the first frames that did.</summary>
    public static string MeasureWindow(HeadlessHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var allocating = new List<string>();
        long total = 0;
        for (int f = 0; f < Frames; f++)
        {
            long bytes = FrameBytes(host);
            if (bytes == 0) continue;
            total += bytes;
            if (allocating.Count < 10) allocating.Add(string.Create(CultureInfo.InvariantCulture, $"frame {f}: {bytes} bytes"));
        }
        return total == 0 ? "" : string.Create(CultureInfo.InvariantCulture, $"{total} bytes ({string.Join(", ", allocating)})");
    }

    private static long FrameBytes(HeadlessHost host)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
