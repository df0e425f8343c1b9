using System.Numerics;
using Casino.Engine.Core;

namespace Casino.Engine.Tweens;

/// <summary>
/// Tween shortcuts on a node's transform. Every one has the node as its target, so
/// <c>node.DOKill()</c> or <c>Tweens.Kill(node)</c> ends them, and they end by themselves when the
/// node is destroyed. They run in the node's world (the current world while the node is in none).
/// Start values are read when the tween starts, after its delay.
/// </summary>
/// <remarks>
/// Other kinds build on the same two pieces:
/// <c>TweenManager.ForTarget(image).To(() => image.Alpha, a => image.Alpha = a, end, duration).SetTarget(image)</c>.
/// </remarks>
public static class NodeTweens
{
    private static TweenManager ManagerOf(Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        return TweenManager.ForTarget(node);
    }

    private static T Add<T>(Node node, Func<TweenManager, T> make) where T : Tween
    {
        var manager = ManagerOf(node);
        return manager.Add(make(manager)).On(node);
    }

    private static T On<T>(this T tween, Node node) where T : Tween
    {
        tween.Target = node;
        return tween;
    }

    // Position

    /// <summary>World position.</summary>
    public static Tweener<Vector3> DOMove(this Node node, Vector3 end, float duration) =>
        ManagerOf(node).To(() => node.Position, v => node.Position = v, end, duration).On(node);

    public static Tweener<float> DOMoveX(this Node node, float end, float duration) =>
        ManagerOf(node).To(() => node.Position.X, v => { var p = node.Position; p.X = v; node.Position = p; }, end, duration).On(node);

    public static Tweener<float> DOMoveY(this Node node, float end, float duration) =>
        ManagerOf(node).To(() => node.Position.Y, v => { var p = node.Position; p.Y = v; node.Position = p; }, end, duration).On(node);

    public static Tweener<float> DOMoveZ(this Node node, float end, float duration) =>
        ManagerOf(node).To(() => node.Position.Z, v => { var p = node.Position; p.Z = v; node.Position = p; }, end, duration).On(node);

    public static Tweener<Vector3> DOLocalMove(this Node node, Vector3 end, float duration) =>
        ManagerOf(node).To(() => node.LocalPosition, v => node.LocalPosition = v, end, duration).On(node);

    public static Tweener<float> DOLocalMoveX(this Node node, float end, float duration) =>
        ManagerOf(node).To(() => node.LocalPosition.X, v => { var p = node.LocalPosition; p.X = v; node.LocalPosition = p; }, end, duration).On(node);

    public static Tweener<float> DOLocalMoveY(this Node node, float end, float duration) =>
        ManagerOf(node).To(() => node.LocalPosition.Y, v => { var p = node.LocalPosition; p.Y = v; node.LocalPosition = p; }, end, duration).On(node);

    public static Tweener<float> DOLocalMoveZ(this Node node, float end, float duration) =>
        ManagerOf(node).To(() => node.LocalPosition.Z, v => { var p = node.LocalPosition; p.Z = v; node.LocalPosition = p; }, end, duration).On(node);

    // Scale

    public static Tweener<Vector3> DOScale(this Node node, Vector3 end, float duration) =>
        ManagerOf(node).To(() => node.LocalScale, v => node.LocalScale = v, end, duration).On(node);

    /// <summary>The same scale on all three axes.</summary>
    public static Tweener<Vector3> DOScale(this Node node, float end, float duration) =>
        node.DOScale(new Vector3(end), duration);

    public static Tweener<float> DOScaleX(this Node node, float end, float duration) =>
        ManagerOf(node).To(() => node.LocalScale.X, v => { var s = node.LocalScale; s.X = v; node.LocalScale = s; }, end, duration).On(node);

    public static Tweener<float> DOScaleY(this Node node, float end, float duration) =>
        ManagerOf(node).To(() => node.LocalScale.Y, v => { var s = node.LocalScale; s.Y = v; node.LocalScale = s; }, end, duration).On(node);

    public static Tweener<float> DOScaleZ(this Node node, float end, float duration) =>
        ManagerOf(node).To(() => node.LocalScale.Z, v => { var s = node.LocalScale; s.Z = v; node.LocalScale = s; }, end, duration).On(node);

    // Rotation

    /// <summary>
    /// Towards a world rotation given as Euler angles. Under a parent the end is turned into local
    /// angles when the tween starts and each axis goes the short way; without one
    /// <paramref name="mode"/> applies as in <see cref="DOLocalRotate"/>.
    /// </summary>
    public static Tweener<Vector3> DORotate(this Node node, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        Add(node, m => new RotateTweener(m, node, endEuler, duration, mode, world: true));

    /// <summary>Towards local Euler angles; <see cref="RotateMode.FastBeyond360"/> keeps full turns (z -1440 spins four times).</summary>
    public static Tweener<Vector3> DOLocalRotate(this Node node, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        Add(node, m => new RotateTweener(m, node, endEuler, duration, mode, world: false));

    // Rect transform (UI nodes)

    public static Tweener<Vector2> DOAnchorPos(this Node node, Vector2 end, float duration)
    {
        var rect = RectOf(node);
        return ManagerOf(node).To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, end, duration).On(node);
    }

    public static Tweener<float> DOAnchorPosX(this Node node, float end, float duration)
    {
        var rect = RectOf(node);
        return ManagerOf(node).To(() => rect.AnchoredPosition.X, v => rect.AnchoredPosition = rect.AnchoredPosition with { X = v }, end, duration).On(node);
    }

    public static Tweener<float> DOAnchorPosY(this Node node, float end, float duration)
    {
        var rect = RectOf(node);
        return ManagerOf(node).To(() => rect.AnchoredPosition.Y, v => rect.AnchoredPosition = rect.AnchoredPosition with { Y = v }, end, duration).On(node);
    }

    public static Tweener<Vector2> DOSizeDelta(this Node node, Vector2 end, float duration)
    {
        var rect = RectOf(node);
        return ManagerOf(node).To(() => rect.SizeDelta, v => rect.SizeDelta = v, end, duration).On(node);
    }

    private static RectTransform RectOf(Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        return node.Rect ?? throw new InvalidOperationException($"'{node.Name}' has no rect transform to tween.");
    }

    // Punch and shake: they end where they began; linear by default

    /// <summary>Kicks the scale by <paramref name="punch"/> and swings back, <paramref name="vibrato"/> swings a second; <paramref name="elasticity"/> 0..1 is how far it swings past the start.</summary>
    public static Tweener<Vector3> DOPunchScale(this Node node, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Add(node, m => new PunchTweener(m, () => node.LocalScale, v => node.LocalScale = v, punch, duration, vibrato, elasticity));

    public static Tweener<Vector3> DOPunchPosition(this Node node, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Add(node, m => new PunchTweener(m, () => node.LocalPosition, v => node.LocalPosition = v, punch, duration, vibrato, elasticity));

    public static Tweener<Vector3> DOPunchRotation(this Node node, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Add(node, m => new PunchTweener(m, () => node.LocalEulerAngles, v => node.LocalEulerAngles = v, punch, duration, vibrato, elasticity));

    /// <summary>
    /// Shakes the local position by up to <paramref name="strength"/> on x and y, <paramref name="vibrato"/>
    /// kicks a second, each turned up to <paramref name="randomness"/> degrees off the way back;
    /// the kicks come from <paramref name="seed"/>, so the same seed shakes the same way.
    /// </summary>
    public static Tweener<Vector3> DOShakePosition(this Node node, float duration, float strength = 1f, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true, int seed = 0) =>
        node.DOShakePosition(duration, new Vector3(strength, strength, 0), vibrato, randomness, fadeOut, seed);

    /// <summary>As above with a strength per axis (z shakes too when its strength is not 0).</summary>
    public static Tweener<Vector3> DOShakePosition(this Node node, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true, int seed = 0) =>
        Add(node, m => new ShakeTweener(m, () => node.LocalPosition, v => node.LocalPosition = v,
            duration, strength, vibrato, randomness, fadeOut, seed));

    /// <summary>Shakes the scale on x and y (z keeps its value).</summary>
    public static Tweener<Vector3> DOShakeScale(this Node node, float duration, float strength = 1f, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true, int seed = 0) =>
        Add(node, m => new ShakeTweener(m, () => node.LocalScale, v => node.LocalScale = v,
            duration, new Vector3(strength, strength, 0), vibrato, randomness, fadeOut, seed));

    /// <summary>Shakes the rotation about z (the screen's axis) by up to <paramref name="strength"/> degrees.</summary>
    public static Tweener<Vector3> DOShakeRotation(this Node node, float duration, float strength = 90f, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true, int seed = 0) =>
        Add(node, m => new ShakeTweener(m, () => node.LocalEulerAngles, v => node.LocalEulerAngles = v,
            duration, new Vector3(0, 0, strength), vibrato, randomness, fadeOut, seed));

    // Jumps and paths

    /// <summary>To a world position in <paramref name="numJumps"/> hops of <paramref name="jumpPower"/> height along y.</summary>
    public static Tweener<Vector3> DOJump(this Node node, Vector3 end, float jumpPower, int numJumps, float duration) =>
        Add(node, m => new JumpTweener(m, () => node.Position, v => node.Position = v, end, jumpPower, numJumps, duration));

    /// <summary>To a local position in hops along the parent's y.</summary>
    public static Tweener<Vector3> DOLocalJump(this Node node, Vector3 end, float jumpPower, int numJumps, float duration) =>
        Add(node, m => new JumpTweener(m, () => node.LocalPosition, v => node.LocalPosition = v, end, jumpPower, numJumps, duration));

    /// <summary>Through world waypoints in straight lines at an even speed; see <see cref="PathTween"/>.</summary>
    public static PathTween DOPath(this Node node, IReadOnlyList<Vector3> waypoints, float duration, bool closed = false) =>
        Add(node, m => new PathTween(m, () => node.Position, v => node.Position = v, waypoints, duration, closed));

    /// <summary>Through local waypoints in straight lines at an even speed.</summary>
    public static PathTween DOLocalPath(this Node node, IReadOnlyList<Vector3> waypoints, float duration, bool closed = false) =>
        Add(node, m => new PathTween(m, () => node.LocalPosition, v => node.LocalPosition = v, waypoints, duration, closed));

    // Control of a node's tweens

    /// <summary>Kills the node's tweens (with <paramref name="complete"/>: at their end values, OnComplete run). Returns how many.</summary>
    public static int DOKill(this Node node, bool complete = false) => Find(node)?.Kill(node, complete) ?? 0;

    /// <summary>Sends the node's tweens to their end. Returns how many.</summary>
    public static int DOComplete(this Node node) => Find(node)?.Complete(node) ?? 0;

    public static int DOPause(this Node node) => Find(node)?.Pause(node) ?? 0;

    public static int DOPlay(this Node node) => Find(node)?.Play(node) ?? 0;

    public static bool IsTweening(this Node node) => Find(node)?.IsTweening(node) ?? false;

    private static TweenManager? Find(Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        var world = node.World ?? World.CurrentOrNull;
        return world == null ? null : TweenManager.For(world);
    }
}
