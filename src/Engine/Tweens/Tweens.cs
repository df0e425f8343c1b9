using System.Numerics;
using Casino.Engine.Core;

namespace Casino.Engine.Tweens;

/// <summary>
/// The tween facade of the current world (<see cref="World.Current"/>). Node shortcuts
/// (<see cref="NodeTweens"/>) use the node's own world instead.
/// </summary>
/// <example>
/// A fade on a UI image, killed with the image:
/// <code>Tweens.To(() => image.Alpha, a => image.Alpha = a, 0f, 0.3f).SetTarget(image).SetEase(Ease.OutQuad);</code>
/// A colour kept as a Vector4 (r, g, b, a) uses the Vector4 overload; any other type passes its own lerp.
/// </example>
public static class Tweens
{
    /// <summary>The ease of the current world's new value tweens (sequences and delayed calls are linear).</summary>
    public static Ease DefaultEase
    {
        get => Manager.DefaultEase;
        set => Manager.DefaultEase = value;
    }

    /// <summary>Whether the current world's new tweens are killed once complete.</summary>
    public static bool DefaultAutoKill
    {
        get => Manager.DefaultAutoKill;
        set => Manager.DefaultAutoKill = value;
    }

    /// <summary>The current world's manager.</summary>
    public static TweenManager Manager => TweenManager.ForTarget(null);

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Manager.To(getter, setter, end, duration);

    public static Tweener<double> To(Func<double> getter, Action<double> setter, double end, float duration) =>
        Manager.To(getter, setter, end, duration);

    public static Tweener<int> To(Func<int> getter, Action<int> setter, int end, float duration) =>
        Manager.To(getter, setter, end, duration);

    public static Tweener<long> To(Func<long> getter, Action<long> setter, long end, float duration) =>
        Manager.To(getter, setter, end, duration);

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Manager.To(getter, setter, end, duration);

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Manager.To(getter, setter, end, duration);

    public static Tweener<Vector4> To(Func<Vector4> getter, Action<Vector4> setter, Vector4 end, float duration) =>
        Manager.To(getter, setter, end, duration);

    public static Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) =>
        Manager.To(getter, setter, end, duration);

    /// <inheritdoc cref="TweenManager.To{T}"/>
    public static Tweener<T> To<T>(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp, Func<T, T, T>? add = null) =>
        Manager.To(getter, setter, end, duration, lerp, add);

    public static Sequence Sequence() => Manager.Sequence();

    /// <inheritdoc cref="TweenManager.DelayedCall"/>
    public static Tween DelayedCall(float delay, Action callback, bool realtime = false) =>
        Manager.DelayedCall(delay, callback, realtime);

    public static int Kill(object targetOrId, bool complete = false) => Manager.Kill(targetOrId, complete);

    public static int KillAll(bool complete = false) => Manager.KillAll(complete);

    public static int Complete(object targetOrId) => Manager.Complete(targetOrId);

    public static int Pause(object targetOrId) => Manager.Pause(targetOrId);

    public static int Play(object targetOrId) => Manager.Play(targetOrId);

    public static bool IsTweening(object targetOrId, bool alsoCheckIfPlaying = false) =>
        Manager.IsTweening(targetOrId, alsoCheckIfPlaying);

    public static int TotalPlaying => Manager.TotalPlaying;

    public static void SetTweensCapacity(int tweens, int sequences) => Manager.SetTweensCapacity(tweens, sequences);
}
