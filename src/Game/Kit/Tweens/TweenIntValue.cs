using System.Numerics;
using Casino.Engine.Core;

namespace Pelk;

/// <summary>
/// A shown number that counts to each new value over a time set by its speed, kept between a
/// shortest and a longest time. With <see cref="onlyPositive"/> a value that does not grow is
/// shown at once.
/// </summary>
public abstract class TweenNumberValue<T> where T : struct, INumber<T>
{
    public T value;
    public int tweenId;
    public float maxTweenTime;
    public float minTweenTime;
    public Action<T>? onUpdate;
    public Node? g;
    public bool onlyPositive;

    protected TweenNumberValue(Node? g, T initValue, float minTweenTime, float maxTweenTime, bool onlyPositive, Action<T>? onUpdate)
    {
        this.g = g;
        this.onlyPositive = onlyPositive;
        this.onUpdate = onUpdate;
        this.maxTweenTime = Math.Max(maxTweenTime, 0);
        this.minTweenTime = Math.Clamp(minTweenTime, 0, this.maxTweenTime);
        value = initValue;
    }

    /// <summary>Counts from the shown value to <paramref name="newValue"/> at <paramref name="valuePerSecond"/>.</summary>
    public void Tween(T newValue, float valuePerSecond)
    {
        SimpleTween.Cancel(tweenId, false);
        if (onlyPositive && newValue <= value)
        {
            value = newValue;
            onUpdate?.Invoke(value);
            return;
        }
        double change = Math.Abs(double.CreateTruncating(newValue) - double.CreateTruncating(value));
        float time = (float)Math.Max(Math.Min(change / Math.Max(valuePerSecond, 1f), maxTweenTime), minTweenTime);
        T from = value;
        tweenId = SimpleTween.Value(g, 0, 1, time).SetOnUpdate(t =>
        {
            value = Lerp(from, newValue, t);
            onUpdate?.Invoke(value);
        }).ID;
    }

    protected abstract T Lerp(T from, T to, float t);
}

/// <summary>A counting whole number.</summary>
public sealed class TweenIntValue(Node? g, int initValue, float minTweenTime, float maxTweenTime, bool onlyPositive, Action<int>? onUpdate)
    : TweenNumberValue<int>(g, initValue, minTweenTime, maxTweenTime, onlyPositive, onUpdate)
{
    protected override int Lerp(int from, int to, float t) => MathPk.Lerp(from, to, t);
}

/// <summary>As <see cref="TweenIntValue"/>, for 64-bit values.</summary>
public sealed class TweenLongValue(Node? g, long initValue, float minTweenTime, float maxTweenTime, bool onlyPositive, Action<long>? onUpdate)
    : TweenNumberValue<long>(g, initValue, minTweenTime, maxTweenTime, onlyPositive, onUpdate)
{
    protected override long Lerp(long from, long to, float t) => MathPk.Lerp(from, to, t);
}
