/*
 * Checks the easing curves that `SimpleTween.GetEaseFunc` returns, first as plain functions and
 * then through running tweens. A table pairs each `EaseAnim` value with expected results at fixed
 * fractions of the duration, and a count check keeps the table in step with the enum. A curve
 * takes elapsed time, total change and duration and returns the offset from the start; the tween
 * adds the start value. The last test steps a rig frame by frame and compares recorded updates
 * with the formulas.
 */
using Pelk;

namespace Casino.Game.Tests.Kit;

/// <summary>
/// Every curve sampled at x = t / d = 0, 0.1, 0.25, 0.4, 0.5, 0.6, 0.75, 0.9 and 1 for a change
/// of 2 over a duration of 0.5 s. The expected values were worked out from the curves' formulas
/// on their own (double precision), e.g. in-out quad at 0.4 is 2·2·0.4² = 0.64, out-back at 0.5 is
/// 2·((−0.5)²·(2.70158·(−0.5) + 1.70158) + 1) = 2.175395, out-bounce at 0.6 is
/// 2·(7.5625·(0.6 − 1.5/2.75)² + 0.75) = 1.545, and in-out elastic is 0 exactly at the middle.
/// </summary>
public sealed class EaseAnimTests
{
    /// <summary>
    /// Neither constant is 1, so a curve that forgets to scale by the change or divide by the
    /// duration misses its expected values.
    /// </summary>
    private const float Change = 2f;
    private const float Duration = 0.5f;
    /// <summary>
    /// Positions here match positions in every row of `Samples`, so adding or moving one means
    /// recalculating all rows. The values mirror around 0.5, which helps when checking in-out rows:
    /// in-out quad has 0.64 at 0.4 and 1.36 at 0.6, together the full change of 2.
    /// </summary>
    private static readonly float[] Xs = [0, 0.1f, 0.25f, 0.4f, 0.5f, 0.6f, 0.75f, 0.9f, 1];

    /// <summary>
    /// The expo rows hold exactly 0 at the start and 2 at the end. The bare power would leave
    /// 2·2⁻¹⁰, about 0.00195, at the start of in-expo, far more than the tolerance allows, so a
    /// curve must treat its ends separately.
    /// </summary>
    public static TheoryData<EaseAnim, double[]> Samples => new()
    {
        { EaseAnim.EaseLinear, [0, 0.2, 0.5, 0.8, 1, 1.2, 1.5, 1.8, 2] },
        { EaseAnim.EaseInSine, [0, 0.0246233188, 0.152240935, 0.381966011, 0.585786438, 0.824429495, 1.23463314, 1.68713107, 2] },
        { EaseAnim.EaseOutSine, [0, 0.31286893, 0.765366865, 1.1755705, 1.41421356, 1.61803399, 1.84775907, 1.97537668, 2] },
        { EaseAnim.EaseInOutSine, [0, 0.0489434837, 0.292893219, 0.690983006, 1, 1.30901699, 1.70710678, 1.95105652, 2] },
        { EaseAnim.EaseInQuad, [0, 0.02, 0.125, 0.32, 0.5, 0.72, 1.125, 1.62, 2] },
        { EaseAnim.EaseOutQuad, [0, 0.38, 0.875, 1.28, 1.5, 1.68, 1.875, 1.98, 2] },
        { EaseAnim.EaseInOutQuad, [0, 0.04, 0.25, 0.64, 1, 1.36, 1.75, 1.96, 2] },
        { EaseAnim.EaseInCubic, [0, 0.002, 0.03125, 0.128, 0.25, 0.432, 0.84375, 1.458, 2] },
        { EaseAnim.EaseOutCubic, [0, 0.542, 1.15625, 1.568, 1.75, 1.872, 1.96875, 1.998, 2] },
        { EaseAnim.EaseInOutCubic, [0, 0.008, 0.125, 0.512, 1, 1.488, 1.875, 1.992, 2] },
        { EaseAnim.EaseInQuart, [0, 0.0002, 0.0078125, 0.0512, 0.125, 0.2592, 0.6328125, 1.3122, 2] },
        { EaseAnim.EaseOutQuart, [0, 0.6878, 1.3671875, 1.7408, 1.875, 1.9488, 1.9921875, 1.9998, 2] },
        { EaseAnim.EaseInOutQuart, [0, 0.0016, 0.0625, 0.4096, 1, 1.5904, 1.9375, 1.9984, 2] },
        { EaseAnim.EaseInQuint, [0, 2e-05, 0.001953125, 0.02048, 0.0625, 0.15552, 0.474609375, 1.18098, 2] },
        { EaseAnim.EaseOutQuint, [0, 0.81902, 1.52539062, 1.84448, 1.9375, 1.97952, 1.99804688, 1.99998, 2] },
        { EaseAnim.EaseInOutQuint, [0, 0.00032, 0.03125, 0.32768, 1, 1.67232, 1.96875, 1.99968, 2] },
        { EaseAnim.EaseInExpo, [0, 0.00390625, 0.0110485435, 0.03125, 0.0625, 0.125, 0.353553391, 1, 2] },
        { EaseAnim.EaseOutExpo, [0, 1, 1.64644661, 1.875, 1.9375, 1.96875, 1.98895146, 1.99609375, 2] },
        { EaseAnim.EaseInOutExpo, [0, 0.00390625, 0.03125, 0.25, 1, 1.75, 1.96875, 1.99609375, 2] },
        { EaseAnim.EaseInCirc, [0, 0.0100251258, 0.0635083269, 0.166969722, 0.267949192, 0.4, 0.677124344, 1.12822021, 2] },
        { EaseAnim.EaseOutCirc, [0, 0.871779789, 1.32287566, 1.6, 1.73205081, 1.83303028, 1.93649167, 1.98997487, 2] },
        { EaseAnim.EaseInOutCirc, [0, 0.0202041029, 0.133974596, 0.4, 1, 1.6, 1.8660254, 1.9797959, 2] },
        { EaseAnim.EaseInBack, [0, -0.02862844, -0.128273125, -0.19870336, -0.175395, -0.05805504, 0.365180625, 1.18234404, 2] },
        { EaseAnim.EaseOutBack, [0, 0.81765596, 1.63481938, 2.05805504, 2.175395, 2.19870336, 2.12827313, 2.02862844, 2] },
        { EaseAnim.EaseInOutBack, [0, -0.075037104, -0.199363687, 0.179851584, 1, 1.82014842, 2.19936369, 2.0750371, 2] },
        { EaseAnim.EaseInElastic, [0, 1.56910006, 2.00796301, 2.06528253, 2.00530575, 1.96531798, 2.00265044, 2.00433044, 2] },
        { EaseAnim.EaseOutElastic, [0, -0.00433044011, -0.00265044125, 0.0346820181, -0.00530575179, -0.0652825333, -0.00796301197, 0.430899944, 0] },
        { EaseAnim.EaseInOutElastic, [0, 0.00912945251, -0.00265287589, -0.153427884, 0, 2.15342788, 2.00265288, 1.99087055, 2] },
        { EaseAnim.EaseInBounce, [0, 0.02375, 0.0546875, 0.455, 0.46875, 0.18, 1.0546875, 1.84875, 2] },
        { EaseAnim.EaseOutBounce, [0, 0.15125, 0.9453125, 1.82, 1.53125, 1.545, 1.9453125, 1.97625, 2] },
        { EaseAnim.EaseInOutBounce, [0, 0.06, 0.234375, 0.6975, 1, 1.3025, 1.765625, 1.94, 2] },
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void Each_curve_gives_the_eased_change_of_its_formula(EaseAnim ease, double[] expected)
    {
        var curve = SimpleTween.GetEaseFunc(ease);
        for (int i = 0; i < Xs.Length; i++)
        {
            // The fraction becomes elapsed time first: x = 0.4 is passed as 0.2 s of 0.5 s. The
            // tolerance below grows with the expected size, from 3e-5 at 0 to 7e-5 at 2.
            float got = curve(Xs[i] * Duration, Change, Duration);
            // float arithmetic against double expectations; the steepest curves (elastic) move 50·c per unit of x
            Assert.True(Math.Abs(got - expected[i]) < 2e-5 * (1 + Math.Abs(expected[i])) + 1e-5,
                $"{ease} at x = {Xs[i]}: {got}, expected {expected[i]}");
        }
    }

    [Fact]
    public void The_table_covers_all_31_curves_and_an_unknown_ease_is_linear()
    {
        // A curve added to the enum without a row in the table fails here instead of going
        // untested.
        Assert.Equal(31, Samples.Count);
        Assert.Equal(31, Enum.GetValues<EaseAnim>().Length);
        var linear = SimpleTween.GetEaseFunc(EaseAnim.EaseLinear);
        // Covers the value just past the last curve, a negative one and a distant one; none may
        // throw.
        foreach (var unknown in new[] { (EaseAnim)31, (EaseAnim)(-1), (EaseAnim)1000 })
        {
            var curve = SimpleTween.GetEaseFunc(unknown);
            // The fallback is the same delegate as the linear curve, not merely one with equal
            // results; the call below gives 2·0.125/0.5 = 0.5.
            Assert.Same(linear, curve);
            Assert.Equal(0.5f, curve(0.125f, 2, 0.5f));
        }
    }

    [Fact]
    public void A_tween_follows_its_curve_and_the_elastic_in_out_falls_back_to_its_start_for_the_one_update_on_the_middle()
    {
        using var rig = new TweenRig();
        var elastic = new List<float>();
        var bounce = new List<float>();
        rig.Run(() =>
        {
            // The arguments are start and end values, so the curve receives a change of 12 - 10 =
            // 2. Both tweens are started in the same `Run`, which lets one series of steps serve
            // both.
            SimpleTween.Value(null, 10, 12, 1).SetEase(EaseAnim.EaseInOutElastic).SetOnUpdate(elastic.Add);
            SimpleTween.Value(null, 10, 12, 0.5f).SetEase(EaseAnim.EaseOutBounce).SetOnUpdate(bounce.Add);
        });
        // The rig advances 1/64 s per step, a fraction floats hold exactly, so frame 32 meets x =
        // 0.5 exactly. Frame n is stored at index n - 1, and the tween of 0.5 s finishes at frame
        // 32.
        rig.Step(64);
        // frames 31, 32 and 33 of 64: x = 0.484375, 0.5 and 0.515625
        Assert.Equal(10 + 2 * (0.02 + 0.01 / -0.015625) * Math.Sin(50 * -0.015625), elastic[30], 4);
        // The curve returns 0 at the exact middle, so the value drops to the start for this
        // update; the frames on either side give about 10.87 and 11.13.
        Assert.Equal(10f, elastic[31]);
        Assert.Equal(10 + 2 * ((0.02 - 0.01 / 0.015625) * Math.Sin(50 * 0.015625) + 1), elastic[32], 4);
        Assert.Equal(12f, elastic[63]);
        // Frame 16 of the tween's 32 is x = 0.5, whose out-bounce entry in the table is 1.53125.
        Assert.Equal(10 + 1.53125, bounce[15], 5);
        Assert.Equal(12f, bounce[31]);
    }
}
