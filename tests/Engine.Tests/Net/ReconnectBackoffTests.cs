/*
 * Checks the sequence of delays that ReconnectBackoff produces, without a clock or a connection.
 * Next returns the jittered delay and moves on one attempt, Reset returns to the first, and
 * NominalDelay gives the delay before jitter. Draws come from a ScriptedRandom, which makes the
 * results repeatable.
 */
using Casino.Engine.Net;

namespace Casino.Engine.Tests.Net;

public class ReconnectBackoffTests
{
    private static ReconnectBackoff Standard(IRandomSource random) =>
        new(TimeSpan.FromSeconds(1), 2, TimeSpan.FromSeconds(5), 0.5, random);

    /// <summary>
    /// Advances the backoff by n attempts, so successive calls on one instance continue the
    /// sequence. Rounding to six decimals removes floating-point noise before the exact comparison.
    /// </summary>
    private static double[] Take(ReconnectBackoff backoff, int n) =>
        [.. Enumerable.Range(0, n).Select(_ => Math.Round(backoff.Next().TotalSeconds, 6))];

    /// <summary>
    /// The cap applies before the jitter, so a delay can exceed five seconds: with r = 0.999999 the
    /// fourth nominal delay of 8 is cut to 5 and then multiplied by 1.499999, giving 7.499995.
    /// </summary>
    [Theory]
    // r = 0.5 is no jitter, r = 0 the shortest (half), r -> 1 the longest (one and a half times).
    [InlineData(0.5, new[] { 1.0, 2, 4, 5, 5, 5 })]
    [InlineData(0.0, new[] { 0.5, 1, 2, 2.5, 2.5, 2.5 })]
    [InlineData(0.999999, new[] { 1.499999, 2.999998, 5.999996, 7.499995, 7.499995, 7.499995 })]
    [InlineData(0.25, new[] { 0.75, 1.5, 3, 3.75, 3.75, 3.75 })]
    public void Delays_double_from_one_second_up_to_five_and_jitter_by_half_either_way(double r, double[] expected)
    {
        var backoff = Standard(new ScriptedRandom(r));
        Assert.Equal(expected, Take(backoff, expected.Length));
        Assert.Equal(expected.Length, backoff.Attempts);
    }

    [Fact]
    public void Every_jittered_delay_stays_within_half_and_one_and_a_half_of_its_nominal_delay()
    {
        // The fixed seed repeats the same draws on each run; 2000 of them cover 200 rounds of 10
        // delays, one draw per delay.
        var random = new Random(1234);
        var backoff = Standard(new ScriptedRandom([.. Enumerable.Range(0, 2000).Select(_ => random.NextDouble())]));
        double[] nominal = [1, 2, 4, 5, 5, 5, 5, 5, 5, 5];
        var seen = new List<double>();
        for (int round = 0; round < 200; round++)
        {
            for (int i = 0; i < nominal.Length; i++)
            {
                double d = backoff.Next().TotalSeconds;
                Assert.InRange(d, nominal[i] * 0.5, nominal[i] * 1.5);
                seen.Add(d / nominal[i]);
            }
            backoff.Reset();
        }
        // The spread is used, not just its middle.
        Assert.True(seen.Min() < 0.6 && seen.Max() > 1.4);
    }

    [Fact]
    public void Reset_after_a_success_starts_again_at_one_second()
    {
        var backoff = Standard(new ScriptedRandom(0.5));
        Assert.Equal([1.0, 2, 4, 5], Take(backoff, 4));
        backoff.Reset();
        Assert.Equal(0, backoff.Attempts);
        Assert.Equal([1.0, 2], Take(backoff, 2));
    }

    [Fact]
    public void A_long_outage_stays_at_the_cap()
    {
        var backoff = Standard(new ScriptedRandom(0.5));
        // Doubling 10,000 times goes beyond the range of a double, so this checks that the cap
        // holds there instead of overflowing the TimeSpan.
        Assert.Equal(TimeSpan.FromSeconds(5), backoff.NominalDelay(10_000));
        for (int i = 0; i < 2000; i++) backoff.Next();
        Assert.Equal(5.0, backoff.Next().TotalSeconds, 6);
    }

    [Theory]
    [InlineData(0.0, 2, 5, 0.5)]   // no first delay
    [InlineData(1.0, 0.5, 5, 0.5)] // shrinking
    [InlineData(2.0, 2, 1, 0.5)]   // cap below the first delay
    [InlineData(1.0, 2, 5, 1.0)]   // jitter could reach zero
    [InlineData(1.0, 2, 5, -0.1)]
    public void Nonsense_settings_are_refused(double initial, double factor, double max, double jitter)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() =>
            new ReconnectBackoff(TimeSpan.FromSeconds(initial), factor, TimeSpan.FromSeconds(max), jitter, new ScriptedRandom(0.5)));
    }
}
