using System.Numerics;
using Casino.Engine.Core;

namespace Casino.Engine.Tweens;

/// <summary>Euler angles towards an end given in local or world space, the short way per axis unless told otherwise.</summary>
internal sealed class RotateTweener : Tweener<Vector3>
{
    private readonly Node _node;
    private readonly RotateMode _mode;
    private readonly bool _world;

    internal RotateTweener(TweenManager manager, Node node, Vector3 end, float duration, RotateMode mode, bool world)
        : base(manager, () => node.LocalEulerAngles, v => node.LocalEulerAngles = v, end, duration, Lerps.Vector3, Lerps.AddVector3)
    {
        _node = node;
        _mode = mode;
        _world = world;
    }

    protected override void OnStartup()
    {
        var end = EndValue;
        bool converted = _world && !IsRelative && _node.Parent != null;
        if (converted) end = Rotations.WorldToLocalEuler(_node, end);
        // angles read back from a rotation carry no turn count, so they always go the short way
        if (_mode == RotateMode.Fast || converted)
        {
            var start = StartValue;
            end = start + new Vector3(Rotations.Wrap(end.X - start.X), Rotations.Wrap(end.Y - start.Y), Rotations.Wrap(end.Z - start.Z));
        }
        EndValue = end;
    }
}

/// <summary>A kick towards <c>punch</c> that swings back and forth, dying out, and ends where it began.</summary>
internal sealed class PunchTweener : Tweener<Vector3>
{
    private readonly Vector3 _punch;
    private readonly int _halfWaves;
    private readonly float _elasticity;

    internal PunchTweener(TweenManager manager, Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato, float elasticity)
        : base(manager, getter, setter, default, duration, Lerps.Vector3, null)
    {
        _punch = punch;
        _halfWaves = Math.Max(1, (int)MathF.Round(2f * Math.Max(0, vibrato) * Duration));
        _elasticity = Math.Clamp(elasticity, 0f, 1f);
        Ease = Ease.Linear;
    }

    protected override void OnStartup() => EndValue = StartValue;

    protected override Vector3 Evaluate(int loop, float t, float u)
    {
        if (u <= 0f || u >= 1f) return StartValue;
        float swing = MathF.Sin(MathF.PI * _halfWaves * u) * (1f - u);
        if (swing < 0) swing *= _elasticity;
        return StartValue + _punch * swing;
    }
}

/// <summary>
/// Jumps between seeded random offsets, fading out when asked, and ends where it began. The
/// offsets come from <c>seed</c> alone, so a shake is the same every run.
/// </summary>
internal sealed class ShakeTweener : Tweener<Vector3>
{
    private readonly Vector3 _strength;
    private readonly int _vibrato;
    private readonly float _randomness;
    private readonly bool _fadeOut;
    private readonly int _seed;
    private Vector3[] _keys = [];

    internal ShakeTweener(TweenManager manager, Func<Vector3> getter, Action<Vector3> setter, float duration,
        Vector3 strength, int vibrato, float randomness, bool fadeOut, int seed)
        : base(manager, getter, setter, default, duration, Lerps.Vector3, null)
    {
        _strength = strength;
        _vibrato = Math.Max(1, vibrato);
        _randomness = Math.Clamp(randomness, 0f, 180f);
        _fadeOut = fadeOut;
        _seed = seed;
        Ease = Ease.Linear;
    }

    protected override void OnStartup()
    {
        EndValue = StartValue;
        int n = Math.Max(2, (int)MathF.Round(_vibrato * Duration));
        _keys = new Vector3[n + 1];
        var random = new Random(_seed);
        float angle = random.NextSingle() * 360f;
        for (int k = 1; k < n; k++)
        {
            // each kick goes roughly the other way from the last one
            if (k > 1) angle += 180f + (random.NextSingle() * 2f - 1f) * _randomness;
            float size = _fadeOut ? (n - k) / (float)n : 1f;
            float rad = angle * (MathF.PI / 180f);
            float z = random.NextSingle() * 2f - 1f;
            _keys[k] = new Vector3(MathF.Cos(rad) * _strength.X, MathF.Sin(rad) * _strength.Y, z * _strength.Z) * size;
        }
    }

    protected override Vector3 Evaluate(int loop, float t, float u)
    {
        if (u <= 0f || u >= 1f) return StartValue;
        int n = _keys.Length - 1;
        float x = u * n;
        int i = Math.Min((int)x, n - 1);
        return StartValue + Vector3.Lerp(_keys[i], _keys[i + 1], x - i);
    }
}

/// <summary>Moves to the end while hopping <c>jumps</c> times <c>power</c> high along y; the ease shapes the travel, the hops keep time.</summary>
internal sealed class JumpTweener : Tweener<Vector3>
{
    private readonly float _power;
    private readonly int _jumps;

    internal JumpTweener(TweenManager manager, Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float power, int jumps, float duration)
        : base(manager, getter, setter, end, duration, Lerps.Vector3, Lerps.AddVector3)
    {
        _power = power;
        _jumps = Math.Max(1, jumps);
    }

    protected override Vector3 Evaluate(int loop, float t, float u)
    {
        var p = base.Evaluate(loop, t, u);
        if (t <= 0f || t >= 1f) return p;
        float x = t * _jumps;
        float f = x - MathF.Floor(x);
        p.Y += _power * 4f * f * (1f - f);
        return p;
    }
}

public static class Rotations
{
    private const float ToRad = MathF.PI / 180f;
    private const float ToDeg = 180f / MathF.PI;

    /// <summary>An angle difference brought into -180..180.</summary>
    public static float Wrap(float degrees)
    {
        float d = degrees % 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return d;
    }

    /// <summary>The rotation a node's Euler angles (degrees; Z, then X, then Y) stand for.</summary>
    public static Quaternion FromEuler(Vector3 e) => Quaternion.CreateFromYawPitchRoll(e.Y * ToRad, e.X * ToRad, e.Z * ToRad);

    /// <summary>Euler angles in degrees of a rotation, in the order <see cref="FromEuler"/> uses.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        var m = Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(q));
        float sinPitch = Math.Clamp(-m.M32, -1f, 1f);
        float pitch = MathF.Asin(sinPitch);
        float yaw, roll;
        if (MathF.Abs(sinPitch) < 0.99999f)
        {
            yaw = MathF.Atan2(m.M31, m.M33);
            roll = MathF.Atan2(m.M12, m.M22);
        }
        else
        {
            // looking straight up or down: yaw and roll turn about the same axis, keep it in yaw
            yaw = MathF.Atan2(-m.M13, m.M11);
            roll = 0;
        }
        return new Vector3(pitch * ToDeg, yaw * ToDeg, roll * ToDeg);
    }

    /// <summary>The node's rotation in the world, from its own and its ancestors' Euler angles.</summary>
    public static Quaternion World(Node? node)
    {
        var q = Quaternion.Identity;
        for (var n = node; n != null; n = n.Parent)
            q = Quaternion.Concatenate(q, n.LocalRotation);
        return q;
    }

    /// <summary>Local Euler angles that give the node the world rotation <paramref name="worldEuler"/>.</summary>
    public static Vector3 WorldToLocalEuler(Node node, Vector3 worldEuler)
    {
        if (node.Parent == null) return worldEuler;
        var local = Quaternion.Concatenate(FromEuler(worldEuler), Quaternion.Inverse(World(node.Parent)));
        return ToEuler(local);
    }
}
