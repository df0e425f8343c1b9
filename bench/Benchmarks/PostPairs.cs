using System.Diagnostics;
using System.Globalization;

namespace Casino.Benchmarks;

/// <summary>
/// "post [seconds]": <see cref="PostBenchmarks"/>' two calls paired in one process, against the same
/// sandbox: after a long warm-up, rounds of one bare HttpClient post and one APIManager post, the
/// order alternating from round to round so neither side always runs on a connection the other
/// just warmed. Prints each side's mean and median and the ratio of the means and of the medians.
/// </summary>
internal static class PostPairs
{
    public static async Task<int> Run(double seconds = 20, double warmUpSeconds = 10)
    {
        var bench = new PostBenchmarks();
        await bench.Setup();
        try
        {
            var warm = Stopwatch.StartNew();
            int warmRounds = 0;
            while (warm.Elapsed.TotalSeconds < warmUpSeconds)
            {
                await bench.BareHttpClientPost();
                await bench.APIManagerPost();
                warmRounds++;
            }

            var bare = new List<long>();
            var ours = new List<long>();
            var wall = Stopwatch.StartNew();
            for (int round = 0; wall.Elapsed.TotalSeconds < seconds; round++)
            {
                if (round % 2 == 0)
                {
                    bare.Add(await Time(bench.BareHttpClientPost));
                    ours.Add(await Time(bench.APIManagerPost));
                }
                else
                {
                    ours.Add(await Time(bench.APIManagerPost));
                    bare.Add(await Time(bench.BareHttpClientPost));
                }
            }

            var inv = CultureInfo.InvariantCulture;
            var (bareMean, bareMedian) = Stats(bare);
            var (oursMean, oursMedian) = Stats(ours);
            Console.WriteLine(string.Create(inv, $"post pairs: {bare.Count} rounds over {seconds:0} s after {warmRounds} warm-up rounds over {warmUpSeconds:0} s; {Environment.ProcessorCount} processors"));
            Console.WriteLine(string.Create(inv, $"  bare HttpClient: {bareMean:0.0} us mean, {bareMedian:0.0} us median"));
            Console.WriteLine(string.Create(inv, $"  APIManager.Post: {oursMean:0.0} us mean, {oursMedian:0.0} us median"));
            Console.WriteLine(string.Create(inv, $"ratio: {oursMean / bareMean:0.000} of the means, {oursMedian / bareMedian:0.000} of the medians ({oursMean - bareMean:0.0} us a call)"));
            return 0;
        }
        finally
        {
            await bench.Cleanup();
        }
    }

    private static async Task<long> Time<T>(Func<Task<T>> call)
    {
        long t0 = Stopwatch.GetTimestamp();
        await call();
        return Stopwatch.GetTimestamp() - t0;
    }

    private static (double Mean, double Median) Stats(List<long> ticks)
    {
        double toUs = 1e6 / Stopwatch.Frequency;
        ticks.Sort();
        return (ticks.Average() * toUs, ticks[ticks.Count / 2] * toUs);
    }
}
