/*
 * Checks the easing curves through Eases.Evaluate, which maps a time from 0 to 1 to an eased
 * progress. General rules such as exact ends, no going back and mirror symmetry are tested by
 * sampling the curves, and a table of fixed values pins the formulas that those rules alone would
 * let drift. The tests share no state, so they can run in any order.
 */
using Casino.Engine.Tweens;

namespace Casino.Engine.Tests.Tweens;

public class EaseTests
{
    /// <summary>
    /// Reads the members from the enum itself, so a newly added ease is tested at its ends without
    /// a change here.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_0_ends_at_1_exactly_and_is_continuous_there(Ease ease)
    {
        // Compared without a tolerance, because a tween that ends on 0.9999999 would not land
        // exactly on its target.
        Assert.Equal(0f, Eases.Evaluate(ease, 0f));
        Assert.Equal(1f, Eases.Evaluate(ease, 1f));
        // a curve with a wrong sign or a swapped half jumps at the ends instead of meeting them
        Assert.InRange(Eases.Evaluate(ease, 0.001f), -0.05f, 0.05f);
        // The margin is tight for the steep circular curves: InCirc at 0.999 is 1 - sqrt(1 -
        // 0.998001), about 0.955.
        Assert.InRange(Eases.Evaluate(ease, 0.999f), 0.95f, 1.05f);
    }

    /// <summary>
    /// Back and Elastic are left out because they pass 0 or 1, and Bounce because it falls back
    /// between its arcs.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InSine)] [InlineData(Ease.OutSine)] [InlineData(Ease.InOutSine)]
    [InlineData(Ease.InQuad)] [InlineData(Ease.OutQuad)] [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.InCubic)] [InlineData(Ease.OutCubic)] [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.InQuart)] [InlineData(Ease.OutQuart)] [InlineData(Ease.InOutQuart)]
    [InlineData(Ease.InQuint)] [InlineData(Ease.OutQuint)] [InlineData(Ease.InOutQuint)]
    [InlineData(Ease.InExpo)] [InlineData(Ease.OutExpo)] [InlineData(Ease.InOutExpo)]
    [InlineData(Ease.InCirc)] [InlineData(Ease.OutCirc)] [InlineData(Ease.InOutCirc)]
    public void Curves_without_overshoot_never_go_back_or_leave_0_to_1(Ease ease)
    {
        float previous = 0;
        for (int i = 1; i <= 1000; i++)
        {
            float v = Eases.Evaluate(ease, i / 1000f);
            // The slack of 1e-6 lets float rounding pass where a curve is almost flat, but the
            // range check below has none.
            Assert.True(v >= previous - 1e-6f, $"{ease} goes back at {i / 1000f}: {previous} -> {v}");
            Assert.InRange(v, 0f, 1f);
            previous = v;
        }
    }

    /// <summary>
    /// OutBounce has a point on two different arcs: 0.2 gives 7.5625 * 0.04 = 0.3025 on the first,
    /// and 0.5 lies on the second. InOutQuad likewise has one point in each half.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.InCirc, 0.5f, 0.13397460f)]
    [InlineData(Ease.InBack, 0.5f, -0.08769750f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutBounce, 0.2f, 0.3025f)]
    public void Known_values(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Eases.Evaluate(ease, t), 1e-5f);

    [Theory]
    [InlineData(Ease.InSine, Ease.OutSine, Ease.InOutSine, true)]
    [InlineData(Ease.InQuad, Ease.OutQuad, Ease.InOutQuad, true)]
    [InlineData(Ease.InCubic, Ease.OutCubic, Ease.InOutCubic, true)]
    [InlineData(Ease.InQuart, Ease.OutQuart, Ease.InOutQuart, true)]
    [InlineData(Ease.InQuint, Ease.OutQuint, Ease.InOutQuint, true)]
    [InlineData(Ease.InExpo, Ease.OutExpo, Ease.InOutExpo, true)]
    [InlineData(Ease.InCirc, Ease.OutCirc, Ease.InOutCirc, true)]
    [InlineData(Ease.InBounce, Ease.OutBounce, Ease.InOutBounce, true)]
    [InlineData(Ease.InBack, Ease.OutBack, Ease.InOutBack, false)] // in-out uses a larger overshoot
    [InlineData(Ease.InElastic, Ease.OutElastic, Ease.InOutElastic, false)] // and a longer period
    public void Out_mirrors_in_and_in_out_is_in_at_double_speed(Ease @in, Ease @out, Ease inOut, bool inOutIsScaledIn)
    {
        for (int i = 0; i <= 100; i++)
        {
            float t = i / 100f;
            // For the quad curves at t = 0.25, 1 - 0.75 * 0.75 = 0.4375, which is also OutQuad at
            // 0.25.
            Assert.Equal(1f - Eases.Evaluate(@in, 1f - t), Eases.Evaluate(@out, t), 1e-5f);
            // every in-out curve is point-symmetric about the middle
            Assert.Equal(1f - Eases.Evaluate(inOut, 1f - t), Eases.Evaluate(inOut, t), 1e-5f);
            // Only the first half is compared, since 2t would pass 1 beyond it; the symmetry check
            // above covers the second half. InOutQuad at 0.25 is InQuad(0.5) / 2 = 0.125.
            if (inOutIsScaledIn && t < 0.5f)
                Assert.Equal(Eases.Evaluate(@in, 2f * t) / 2f, Eases.Evaluate(inOut, t), 1e-5f);
        }
    }

    [Fact]
    public void Back_overshoots_by_about_ten_percent_on_the_far_side()
    {
        float max = float.MinValue, min = float.MaxValue;
        for (int i = 0; i <= 1000; i++)
        {
            max = Math.Max(max, Eases.Evaluate(Ease.OutBack, i / 1000f));
            min = Math.Min(min, Eases.Evaluate(Ease.InBack, i / 1000f));
        }
        // The tolerance covers the gap between the sampled peak and the rounded expected value.
        Assert.Equal(1.0998f, max, 1e-3f);
        Assert.Equal(-0.0998f, min, 1e-3f);
        Assert.True(Eases.Evaluate(Ease.OutBack, 0.9f) > 1f);
    }

    [Fact]
    public void Times_outside_0_to_1_clamp_and_an_unknown_ease_is_linear()
    {
        // Back curves show a missing clamp clearly: unclamped, OutBack at -0.5 would be about
        // -4.3.
        Assert.Equal(0f, Eases.Evaluate(Ease.OutBack, -0.5f));
        Assert.Equal(1f, Eases.Evaluate(Ease.InBack, 1.5f));
        // C# allows a cast from an undeclared number to an enum, so Evaluate has to give a result
        // for it.
        Assert.Equal(0.4f, Eases.Evaluate((Ease)99, 0.4f));
    }
}
