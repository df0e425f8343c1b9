using System.Globalization;
using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Diagnostics;
using Casino.Engine.Render;

namespace Pelk;

/// <summary>A scale and an offset that go together.</summary>
public readonly record struct LerpScale(float scale, float offset);

/// <summary>The window's width over its height, from the world's screen; 0 without one.</summary>
internal static class ScreenRatio
{
    public static Vector2 Size(World? world) => world?.GetService<IScreen>()?.WindowSize ?? Vector2.Zero;

    public static float Of(Vector2 size) => size.Y > 0 ? size.X / size.Y : 0;
}

/// <summary>
/// Scales its node uniformly with the window's aspect ratio against the ratio the scene was laid
/// out for, on the first frame and whenever the window's size or a setting changes.
/// </summary>
public sealed class SceneScaler : Component
{
    public float baseRatio = 16f / 9f;
    public float lerpRatio = 4f / 3f;
    public float lerpScale = 1;
    public float Height_Width;
    public float additionalScale = 1;
    public bool useLerpScale;
    public bool debug;

    private (Vector2 Size, float Base, float LerpRatio, float LerpScale, float HW, float Extra, bool Lerp)? _applied;

    protected override void Start() => Apply();

    protected override void Update()
    {
        if (_applied != Current()) Apply();
    }

    private (Vector2, float, float, float, float, float, bool) Current() =>
        (ScreenRatio.Size(World), baseRatio, lerpRatio, lerpScale, Height_Width, additionalScale, useLerpScale);

    /// <summary>Clamps the settings and sets the scale for the window's present size.</summary>
    public void Apply()
    {
        baseRatio = Math.Clamp(baseRatio, 0.3f, 2.5f);
        lerpRatio = Math.Clamp(lerpRatio, 0.3f, 2.5f);
        lerpScale = MathF.Max(lerpScale, 0.3f);
        Height_Width = Math.Clamp(Height_Width, 0, 1);
        additionalScale = MathF.Max(additionalScale, 0);
        var size = ScreenRatio.Size(World);
        float current = ScreenRatio.Of(size);
        float scale = Scale(current);
        Node.LocalScale = new Vector3(scale, scale, scale);
        _applied = Current();
        if (debug)
            Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"width: {size.X} ; height: {size.Y} ;baseW/baseH: {baseRatio}currW/currH: {current} ;scale: {scale}"));
    }

    /// <summary>The scale at a window ratio (with the present settings, clamped or not).</summary>
    public float Scale(float currentRatio)
    {
        if (currentRatio <= 0) return additionalScale;
        if (useLerpScale)
        {
            // 1 at the base ratio, lerpScale at lerpRatio, a straight line through both
            float span = lerpRatio - baseRatio;
            float k = span == 0 ? 0 : (currentRatio - baseRatio) / span;
            return MathF.Max(0, 1 + (lerpScale - 1) * k) * additionalScale;
        }
        float r = currentRatio / baseRatio;
        float s = r < 1 ? r + (1 - r) * Height_Width : 1 + (r - 1) * Height_Width;
        return s * additionalScale;
    }
}

/// <summary>
/// Shifts its node from where it was placed by a fraction of <see cref="lerpOffset"/> that follows
/// the window's ratio: none at <see cref="baseRatio"/>, all of it at <see cref="lerpRatio"/>.
/// </summary>
public sealed class AutoOffset : Component
{
    public float baseRatio = 16f / 9f;
    public float lerpRatio = 4f / 3f;
    public Vector3 lerpOffset;

    private Vector3 _origin;
    private (Vector2 Size, float Base, float Lerp)? _applied;
    private Vector3 _appliedOffset;

    protected override void Awake() => _origin = Node.LocalPosition;

    protected override void Start() => Apply();

    protected override void Update()
    {
        if (_applied != (ScreenRatio.Size(World), baseRatio, lerpRatio)
            || (lerpOffset - _appliedOffset).LengthSquared() >= 1e-10f)
            Apply();
    }

    public void Apply()
    {
        baseRatio = Math.Clamp(baseRatio, 0.3f, 2.5f);
        lerpRatio = MathF.Max(lerpRatio, 0.3f);
        var size = ScreenRatio.Size(World);
        float span = lerpRatio - baseRatio;
        float k = span == 0 ? 0 : (ScreenRatio.Of(size) - baseRatio) / span;
        Node.LocalPosition = _origin + k * lerpOffset;
        _applied = (size, baseRatio, lerpRatio);
        _appliedOffset = lerpOffset;
    }
}
