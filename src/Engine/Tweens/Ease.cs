namespace Casino.Engine.Tweens;

/// <summary>Easing curves: progress in 0..1 mapped to eased progress (Back and Elastic leave 0..1 on the way).</summary>
public enum Ease
{
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
}

/// <summary>How a tween with several loops plays the loops after the first.</summary>
public enum LoopType
{
    /// <summary>Every loop starts again from the start value.</summary>
    Restart,
    /// <summary>Odd loops play backwards (time reversed, so the ease mirrors too).</summary>
    Yoyo,
    /// <summary>Every loop continues from where the previous one ended, by the same change.</summary>
    Incremental,
}

/// <summary>How a rotation tween treats Euler angles.</summary>
public enum RotateMode
{
    /// <summary>Each axis turns the short way (at most 180 degrees).</summary>
    Fast,
    /// <summary>The angles are interpolated as given, so -1440 makes four full turns.</summary>
    FastBeyond360,
}

/// <summary>The standard easing equations on normalised time.</summary>
public static class Eases
{
    public const float BackOvershoot = 1.70158f;

    private const float HalfPi = MathF.PI / 2f;
    private const float ElasticPeriod = 0.3f;
    private const float InOutElasticPeriod = ElasticPeriod * 1.5f;

    /// <summary>
    /// Eased progress at <paramref name="t"/>. Exactly 0 at t = 0 and 1 at t = 1 for every curve,
    /// so a tween lands on its end value. An unknown value evaluates as <see cref="Ease.Linear"/>.
    /// </summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);

            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return -t * (t - 2f);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : -2f * t * t + 4f * t - 1f;

            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = t - 1f; return u * u * u + 1f; }
            case Ease.InOutCubic:
                if (t < 0.5f) return 4f * t * t * t;
                { float u = t - 1f; return 4f * u * u * u + 1f; }

            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: { float u = t - 1f; return 1f - u * u * u * u; }
            case Ease.InOutQuart:
                if (t < 0.5f) return 8f * t * t * t * t;
                { float u = t - 1f; return 1f - 8f * u * u * u * u; }

            case Ease.InQuint: return t * t * t * t * t;
            case Ease.OutQuint: { float u = t - 1f; return u * u * u * u * u + 1f; }
            case Ease.InOutQuint:
                if (t < 0.5f) return 16f * t * t * t * t * t;
                { float u = t - 1f; return 16f * u * u * u * u * u + 1f; }

            case Ease.InExpo: return MathF.Pow(2f, 10f * (t - 1f));
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                return t < 0.5f
                    ? 0.5f * MathF.Pow(2f, 10f * (2f * t - 1f))
                    : 0.5f * (2f - MathF.Pow(2f, -10f * (2f * t - 1f)));

            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: { float u = t - 1f; return MathF.Sqrt(1f - u * u); }
            case Ease.InOutCirc:
                if (t < 0.5f) { float y = 2f * t; return 0.5f * (1f - MathF.Sqrt(1f - y * y)); }
                { float y = 2f * t - 2f; return 0.5f * (MathF.Sqrt(1f - y * y) + 1f); }

            case Ease.InBack: return t * t * ((BackOvershoot + 1f) * t - BackOvershoot);
            case Ease.OutBack: { float u = t - 1f; return u * u * ((BackOvershoot + 1f) * u + BackOvershoot) + 1f; }
            case Ease.InOutBack:
            {
                const float s = BackOvershoot * 1.525f;
                if (t < 0.5f) { float y = 2f * t; return 0.5f * (y * y * ((s + 1f) * y - s)); }
                { float y = 2f * t - 2f; return 0.5f * (y * y * ((s + 1f) * y + s) + 2f); }
            }

            case Ease.InElastic: return InElastic(t, ElasticPeriod);
            case Ease.OutElastic: return 1f - InElastic(1f - t, ElasticPeriod);
            case Ease.InOutElastic:
                return t < 0.5f
                    ? 0.5f * InElastic(2f * t, InOutElasticPeriod)
                    : 1f - 0.5f * InElastic(2f - 2f * t, InOutElasticPeriod);

            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce:
                return t < 0.5f ? 0.5f * (1f - OutBounce(1f - 2f * t)) : 0.5f * OutBounce(2f * t - 1f) + 0.5f;

            default: return t;
        }
    }

    private static float InElastic(float t, float period)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        float s = period / 4f;
        float u = t - 1f;
        return -(MathF.Pow(2f, 10f * u) * MathF.Sin((u - s) * (2f * MathF.PI) / period));
    }

    private static float OutBounce(float t)
    {
        const float k = 7.5625f;
        if (t < 1f / 2.75f) return k * t * t;
        if (t < 2f / 2.75f) { t -= 1.5f / 2.75f; return k * t * t + 0.75f; }
        if (t < 2.5f / 2.75f) { t -= 2.25f / 2.75f; return k * t * t + 0.9375f; }
        t -= 2.625f / 2.75f;
        return k * t * t + 0.984375f;
    }
}
