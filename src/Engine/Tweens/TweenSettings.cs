namespace Casino.Engine.Tweens;

/// <summary>
/// Fluent settings for any tween; each returns the tween with its own type, so that
/// <c>node.DOScale(1, 0.3f).SetEase(Ease.OutBack).SetDelay(0.2f).OnComplete(Close)</c> chains.
/// Delay, loops, relative and start value take effect when set before the tween starts.
/// Callbacks replace the one set before.
/// </summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.Ease = ease;
        tween.CustomEase = null;
        return tween;
    }

    /// <summary>A custom curve from progress 0..1 to eased progress (0 and 1 are kept exact).</summary>
    public static T SetEase<T>(this T tween, Func<float, float> curve) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(curve);
        tween.CustomEase = curve;
        return tween;
    }

    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        if (!tween.HasStarted) tween.Delay = seconds > 0 && float.IsFinite(seconds) ? seconds : 0;
        return tween;
    }

    /// <summary>Loop count (-1 for ever) and how later loops play.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        if (tween.OwnerSequence != null) return tween;
        tween.Loops = loops;
        tween.LoopType = loopType;
        return tween;
    }

    /// <summary>With true the tween runs on real time, ignoring the clock's time scale (a pause menu, a popup).</summary>
    public static T SetUpdate<T>(this T tween, bool realtime) where T : Tween
    {
        tween.IsRealtime = realtime;
        return tween;
    }

    public static T SetAutoKill<T>(this T tween, bool autoKill = true) where T : Tween
    {
        tween.AutoKill = autoKill;
        return tween;
    }

    /// <summary>The end value counts from the start value. Not every kind supports it (generic tweens need an add function).</summary>
    public static T SetRelative<T>(this T tween, bool relative = true) where T : Tween
    {
        if (relative && !tween.SupportsRelative)
            throw new NotSupportedException("This tween has no relative form (a generic value tween needs an add function).");
        if (!tween.HasStarted) tween.IsRelative = relative;
        return tween;
    }

    /// <summary>Start from this value instead of reading the getter when the tween starts.</summary>
    public static Tweener<TValue> SetStartValue<TValue>(this Tweener<TValue> tween, TValue start)
    {
        if (!tween.HasStarted) tween.SetStart(start);
        return tween;
    }

    /// <summary>The object the tween animates, for Kill, Complete and IsTweening by target; a destroyed Node or Component ends it.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    public static T SetId<T>(this T tween, object? id) where T : Tween
    {
        tween.Id = id;
        return tween;
    }

    public static T SetTimeScale<T>(this T tween, float timeScale) where T : Tween
    {
        tween.TimeScale = timeScale >= 0 && float.IsFinite(timeScale) ? timeScale : 0;
        return tween;
    }

    /// <summary>Once, when the delay is over and the start values are taken.</summary>
    public static T OnStart<T>(this T tween, Action? callback) where T : Tween
    {
        tween.StartCallback = callback;
        return tween;
    }

    /// <summary>Every time the tween sets its value.</summary>
    public static T OnUpdate<T>(this T tween, Action? callback) where T : Tween
    {
        tween.UpdateCallback = callback;
        return tween;
    }

    /// <summary>At the end of every loop, the last one included.</summary>
    public static T OnStepComplete<T>(this T tween, Action? callback) where T : Tween
    {
        tween.StepCompleteCallback = callback;
        return tween;
    }

    /// <summary>Once the end is reached (for a nested tween: each time its sequence plays through its end).</summary>
    public static T OnComplete<T>(this T tween, Action? callback) where T : Tween
    {
        tween.CompleteCallback = callback;
        return tween;
    }

    /// <summary>When the tween is killed: by hand, on completion with auto-kill, or because its target was destroyed.</summary>
    public static T OnKill<T>(this T tween, Action? callback) where T : Tween
    {
        tween.KillCallback = callback;
        return tween;
    }
}
