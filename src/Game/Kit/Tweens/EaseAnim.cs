/*
 * Turns an easing name into the function that shapes a tween's progress. GetEaseFunc uses the
 * enum's number as an index into a table of functions, so the enum and the table must keep the
 * same order and length. The range check casts to uint, which turns a negative number into a huge
 * one, so values below 0 fall back to linear just like those above 30. The functions hold no state
 * and divide by the duration, so they need one above zero.
 */
namespace Pelk;

/// <summary>The easing curves of <see cref="SimpleTween"/>.</summary>
public enum EaseAnim
{
    /// <summary>
    /// Each number is a position in EaseFuncs. After linear at 0 the families come in threes, in,
    /// out, in-out, so a value inserted midway without its function at the same place shifts the
    /// curves after it.
    /// </summary>
    EaseLinear = 0,
    EaseInSine = 1,
    EaseOutSine = 2,
    EaseInOutSine = 3,
    EaseInQuad = 4,
    EaseOutQuad = 5,
    EaseInOutQuad = 6,
    EaseInCubic = 7,
    EaseOutCubic = 8,
    EaseInOutCubic = 9,
    EaseInQuart = 10,
    EaseOutQuart = 11,
    EaseInOutQuart = 12,
    EaseInQuint = 13,
    EaseOutQuint = 14,
    EaseInOutQuint = 15,
    EaseInExpo = 16,
    EaseOutExpo = 17,
    EaseInOutExpo = 18,
    EaseInCirc = 19,
    EaseOutCirc = 20,
    EaseInOutCirc = 21,
    EaseInBack = 22,
    EaseOutBack = 23,
    EaseInOutBack = 24,
    EaseInElastic = 25,
    EaseOutElastic = 26,
    EaseInOutElastic = 27,
    EaseInBounce = 28,
    EaseOutBounce = 29,
    EaseInOutBounce = 30,
}

/// <remarks>
/// Every curve takes the elapsed time t, the total change c and the duration d and answers the
/// eased change; x = t / d. A tween takes its exact end value once its time is up, so the values
/// the curves give at x = 1 never reach a caller (the elastic out curve gives 0 there). The
/// elastic in-out curve gives 0, the start, when an update falls exactly on the middle.
/// </remarks>
public sealed partial class SimpleTween
{
    /// <summary>
    /// With this constant the in curve runs below its start until x is about 0.63, dipping to about
    /// -0.1c near x = 0.42, and the out curve overshoots the end by as much.
    /// </summary>
    private const float BackS = 1.70158f;
    /// <summary>
    /// BackS times 1.525. The in-out curve halves its amplitude, and the larger constant keeps the
    /// overshoot at about 10% of c.
    /// </summary>
    private const float BackS2 = 2.5949095f;

    /// <summary>
    /// Must stay above EaseFuncs: static fields initialise in textual order, and the table would
    /// otherwise store null at index 0.
    /// </summary>
    private static readonly Func<float, float, float, float> EaseLinearFunc = static (t, c, d) => c * (t / d);

    private static readonly Func<float, float, float, float>[] EaseFuncs =
    [
        EaseLinearFunc,
        static (t, c, d) => c * (1 - MathF.Cos(t / d * PId2)),
        static (t, c, d) => c * MathF.Sin(t / d * PId2),
        static (t, c, d) => c * (1 - MathF.Cos(PI * (t / d))) / 2,

        static (t, c, d) => { float x = t / d; return c * x * x; },
        static (t, c, d) => { float x = t / d; return c * x * (2 - x); },
        static (t, c, d) => { float x = t / d; return x < 0.5f ? c * 2 * x * x : c * ((4 - 2 * x) * x - 1); },

        static (t, c, d) => { float x = t / d; return c * x * x * x; },
        static (t, c, d) => { float y = t / d - 1; return c * (y * y * y + 1); },
        static (t, c, d) =>
        {
            float x = t / d;
            if (x < 0.5f) return c * 4 * x * x * x;
            // y runs from -0.5 to 0, and both halves meet at c/2: 4 × 0.125 = 0.5 and 1 - 0.5 =
            // 0.5.
            float y = x - 1;
            return c * (4 * y * y * y + 1);
        },

        static (t, c, d) => { float x = t / d; return c * x * x * x * x; },
        static (t, c, d) => { float y = t / d - 1; return c * (1 - y * y * y * y); },
        static (t, c, d) =>
        {
            float x = t / d;
            if (x < 0.5f) return c * 8 * x * x * x * x;
            float y = x - 1;
            // The even power loses the sign of y, so the term is subtracted here, while the cubic
            // and quintic curves add theirs.
            return c * (1 - 8 * y * y * y * y);
        },

        static (t, c, d) => { float x = t / d; return c * x * x * x * x * x; },
        static (t, c, d) => { float y = t / d - 1; return c * (1 + y * y * y * y * y); },
        static (t, c, d) =>
        {
            float x = t / d;
            if (x < 0.5f) return c * 16 * x * x * x * x * x;
            float y = x - 1;
            return c * (1 + 16 * y * y * y * y * y);
        },

        static (t, c, d) => { float x = t / d; return x == 0 ? 0 : c * MathF.Pow(2, 10 * (x - 1)); },
        static (t, c, d) => { float x = t / d; return x == 1 ? c : c * (1 - MathF.Pow(2, -10 * x)); },
        static (t, c, d) =>
        {
            float x = t / d;
            // The power term never reaches zero: without the two end checks the curve would start
            // at c/2048 and end as far short of c.
            if (x == 0) return 0;
            if (x == 1) return c;
            float y = 2 * x;
            return y < 1 ? c * MathF.Pow(2, 10 * (y - 1)) / 2 : c * (2 - MathF.Pow(2, -10 * (y - 1))) / 2;
        },

        static (t, c, d) => { float x = t / d; return c * (1 - MathF.Sqrt(1 - x * x)); },
        static (t, c, d) => { float y = t / d - 1; return c * MathF.Sqrt(1 - y * y); },
        static (t, c, d) =>
        {
            float y = 2 * (t / d);
            if (y < 1) return c * (1 - MathF.Sqrt(1 - y * y)) / 2;
            // Moves the second half to -1 to 0, which keeps the root's argument within 0 to 1
            // while t is within d.
            float z = y - 2;
            return c * (MathF.Sqrt(1 - z * z) + 1) / 2;
        },

        static (t, c, d) => { float x = t / d; return c * x * x * ((BackS + 1) * x - BackS); },
        static (t, c, d) => { float y = t / d - 1; return c * (y * y * ((BackS + 1) * y + BackS) + 1); },
        static (t, c, d) =>
        {
            float y = 2 * (t / d);
            if (y < 1) return c * (y * y * ((BackS2 + 1) * y - BackS2)) / 2;
            float z = y - 2;
            return c * (z * z * ((BackS2 + 1) * z + BackS2) + 2) / 2;
        },

        static (t, c, d) => { float x = t / d; return x == 0 ? 0 : c * ((0.04f - 0.04f / x) * MathF.Sin(25 * x) + 1); },
        static (t, c, d) => { float x = t / d; return x == 1 ? 0 : c * 0.04f * x / (x - 1) * MathF.Sin(25 * (x - 1)); },
        static (t, c, d) =>
        {
            // Centres time on the middle, from -0.5 to 0.5. At either end the amplitude factor is
            // zero, 0.02 - 0.01 / 0.5, so the curve starts at 0 and ends at c.
            float y = t / d - 0.5f;
            if (y == 0) return 0;
            if (y < 0) return c * (0.02f + 0.01f / y) * MathF.Sin(50 * y);
            return c * ((0.02f - 0.01f / y) * MathF.Sin(50 * y) + 1);
        },

        static (t, c, d) => c - BounceOut(d - t, c, d),
        static (t, c, d) => BounceOut(t, c, d),
        static (t, c, d) => t < d / 2 ? (c - BounceOut(d - 2 * t, c, d)) / 2 : BounceOut(2 * t - d, c, d) / 2 + c / 2,
    ];

    /// <summary>
    /// Four parabola pieces that each touch c where they meet. The in curve is this one reversed in
    /// time and subtracted from c; the in-out curve plays both at double speed and half height.
    /// </summary>
    private static float BounceOut(float t, float c, float d)
    {
        float x = t / d;
        // 7.5625 is 2.75 squared, so the first piece reaches c exactly at x = 1 / 2.75, about 0.36
        // of the time.
        if (x < 1 / 2.75f) return c * (7.5625f * x * x);
        if (x < 2 / 2.75f)
        {
            // Measures x from the middle of this bounce. At its edges the distance is 0.5 / 2.75,
            // giving 0.25 + 0.75 = 1, so there is no jump; the later pieces balance as 0.0625 +
            // 0.9375 and 0.015625 + 0.984375.
            x -= 1.5f / 2.75f;
            return c * (7.5625f * x * x + 0.75f);
        }
        if (x < 2.5f / 2.75f)
        {
            x -= 2.25f / 2.75f;
            return c * (7.5625f * x * x + 0.9375f);
        }
        x -= 2.625f / 2.75f;
        return c * (7.5625f * x * x + 0.984375f);
    }

    /// <summary>The curve of an ease; one outside the known ones is linear.</summary>
    public static Func<float, float, float, float> GetEaseFunc(EaseAnim ease) =>
        (uint)ease < (uint)EaseFuncs.Length ? EaseFuncs[(int)ease] : EaseLinearFunc;
}
