using Casino.Engine.Core;
using Casino.Engine.Render;

namespace Pelk;

/// <summary>A delayed call and a colour tween on <see cref="SimpleTween"/>.</summary>
public static class TweenExt
{
    /// <summary>Runs <paramref name="action"/> after <paramref name="delay"/> seconds, as a tween of <paramref name="g"/>.</summary>
    public static SimpleTween.SimpleTweenObject DelayAction(Node? g, float delay, Action? action) =>
        SimpleTween.Value(g, 0, 1, delay).AddCompleteCallBack(action);

    /// <summary>Passes the colour between <paramref name="start"/> and <paramref name="end"/> to the receiver for <paramref name="tweenTime"/> seconds, after <paramref name="delayTime"/>.</summary>
    public static SimpleTween.SimpleTweenObject TweenColor(Node? g, ColorF start, ColorF end, float tweenTime, float delayTime,
        Action<ColorF>? onUpdate, Action? completeCallBack) =>
        SimpleTween.Value(g, 0, 1, tweenTime)
            .SetDelay(delayTime)
            .SetOnUpdate(t => onUpdate?.Invoke(new ColorF(
                start.R + (end.R - start.R) * t,
                start.G + (end.G - start.G) * t,
                start.B + (end.B - start.B) * t,
                start.A + (end.A - start.A) * t)))
            .AddCompleteCallBack(completeCallBack);
}
