using Casino.Engine.Core;

namespace Pelk;

/// <summary>
/// A shown whole number that counts to each new value over a time set by its speed, kept between
/// a shortest and a longest time. With <see cref="onlyPositive"/> a value that does not grow is
/// shown at once.
/// </summary>
public sealed class TweenIntValue
{
    public int value;
    public int tweenId;
    public float maxTweenTime;
    public float minTweenTime;
    public Action<int>? onUpdate;
    public Node? g;
    public bool onlyPositive;

    public TweenIntValue(Node? g, int initValue, float minTweenTime, float maxTweenTime, bool onlyPositive, Action<int>? onUpdate)
    {
        this.g = g;
        this.onlyPositive = onlyPositive;
        this.onUpdate = onUpdate;
        this.maxTweenTime = Math.Max(maxTweenTime, 0);
        this.minTweenTime = Math.Clamp(minTweenTime, 0, this.maxTweenTime);
        value = initValue;
    }

    /// <summary>Counts from the shown value to <paramref name="newValue"/> at <paramref name="valuePerSecond"/>.</summary>
    public void Tween(int newValue, float valuePerSecond)
    {
        SimpleTween.Cancel(tweenId, false);
        if (onlyPositive && newValue <= value)
        {
            value = newValue;
            onUpdate?.Invoke(value);
            return;
        }
        float time = TweenTimes.Of(Math.Abs((double)newValue - value), valuePerSecond, minTweenTime, maxTweenTime);
        int from = value;
        tweenId = SimpleTween.Value(g, 0, 1, time).SetOnUpdate(t =>
        {
            value = MathPk.Lerp(from, newValue, t);
            onUpdate?.Invoke(value);
        }).ID;
    }
}

/// <summary>As <see cref="TweenIntValue"/>, for 64-bit values.</summary>
public sealed class TweenLongValue
{
    public long value;
    public int tweenId;
    public float maxTweenTime;
    public float minTweenTime;
    public Action<long>? onUpdate;
    public Node? g;
    public bool onlyPositive;

    public TweenLongValue(Node? g, long initValue, float minTweenTime, float maxTweenTime, bool onlyPositive, Action<long>? onUpdate)
    {
        this.g = g;
        this.onlyPositive = onlyPositive;
        this.onUpdate = onUpdate;
        this.maxTweenTime = Math.Max(maxTweenTime, 0);
        this.minTweenTime = Math.Clamp(minTweenTime, 0, this.maxTweenTime);
        value = initValue;
    }

    public void Tween(long newValue, float valuePerSecond)
    {
        SimpleTween.Cancel(tweenId, false);
        if (onlyPositive && newValue <= value)
        {
            value = newValue;
            onUpdate?.Invoke(value);
            return;
        }
        float time = TweenTimes.Of(Math.Abs((double)newValue - value), valuePerSecond, minTweenTime, maxTweenTime);
        long from = value;
        tweenId = SimpleTween.Value(g, 0, 1, time).SetOnUpdate(t =>
        {
            value = MathPk.Lerp(from, newValue, t);
            onUpdate?.Invoke(value);
        }).ID;
    }
}

internal static class TweenTimes
{
    /// <summary>The change over the speed (at least 1 a second), at most the longest time, then at least the shortest.</summary>
    public static float Of(double change, float valuePerSecond, float minTweenTime, float maxTweenTime)
    {
        double time = change / Math.Max(valuePerSecond, 1f);
        time = Math.Min(time, maxTweenTime);
        return (float)Math.Max(time, minTweenTime);
    }
}
