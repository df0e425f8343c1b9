using System.Numerics;
using Casino.Engine.Core;

namespace Casino.Game.Tables.Reveal.ColorPrediction;

/// <summary>
/// Where the segments of a wheel picture lie: how many, and the angle clockwise from the pointer
/// to segment 0's centre when the wheel stands at rest; the segments follow each other clockwise.
/// Data of the scene, read off the picture it draws.
/// </summary>
public sealed record WheelSegments(int Count, float FirstAngle = 0f)
{
    public float Span => 360f / Count;

    /// <summary>The clockwise angle of a segment's centre on the wheel's own picture.</summary>
    public float AngleOf(int segment) => FirstAngle + segment * Span;

    /// <summary>
    /// The segment under the pointer for a wheel turned by <paramref name="rotation"/> degrees (the
    /// node's z rotation: counter-clockwise on screen), or -1 when the count names none.
    /// </summary>
    public int IndexUnder(float rotation)
    {
        if (Count <= 0) return -1;
        // A counter-clockwise turn by r brings the part of the picture at clockwise angle r under the pointer.
        float at = ((rotation - FirstAngle) % 360f + 360f) % 360f;
        return (int)MathF.Round(at / Span) % Count;
    }

    /// <summary>A z rotation that puts the segment under the pointer.</summary>
    public float RotationFor(int segment) => AngleOf(segment);
}

/// <summary>
/// The wheel's animation, driven as the scene's animator would be: an integer "winning" (-1 at
/// rest) and a speed. At rest it turns slowly; given a segment it spins clockwise several turns
/// and eases onto that segment under the pointer, and stays there until "winning" is -1 again.
/// A speed of 0 holds it wherever it is.
/// </summary>
public sealed class WheelAnimator : Component
{
    public WheelSegments Segments = new(10);

    /// <summary>Degrees a second while nothing is being drawn.</summary>
    public float IdleDegreesPerSecond = 14f;

    /// <summary>The spin onto a segment, in seconds: done before the table holds the wheel.</summary>
    public float SpinSeconds = 1.8f;

    /// <summary>Whole turns before the wheel settles.</summary>
    public int Turns = 4;

    public float speed = 1f;

    private int _winning = -1;
    private float _from, _to, _elapsed;
    private bool _spinning;

    public int winning => _winning;

    /// <summary>The wheel's turn in degrees (z, counter-clockwise on screen).</summary>
    public float Rotation { get; private set; }

    /// <summary>On the drawn segment and no longer moving.</summary>
    public bool Settled => _winning >= 0 && !_spinning;

    /// <summary>The segment under the pointer now.</summary>
    public int SegmentUnderPointer => Segments.IndexUnder(Rotation);

    public void SetInteger(string parameter, int value)
    {
        if (parameter != "winning" || value == _winning) return;
        if (value >= Segments.Count) return;
        _winning = value < 0 ? -1 : value;
        if (_winning < 0)
        {
            _spinning = false;
            return;
        }
        _from = Rotation;
        // Clockwise on screen is a falling z: the target lies at least the given turns below the start.
        float target = Segments.RotationFor(_winning);
        float below = _from - Turns * 360f;
        _to = target - MathF.Ceiling((target - below) / 360f) * 360f;
        _elapsed = 0;
        _spinning = true;
    }

    protected override void Update()
    {
        float dt = Clock.DeltaTime * speed;
        if (dt <= 0) return;
        if (_spinning)
        {
            _elapsed += dt;
            float t = MathF.Min(1f, _elapsed / MathF.Max(SpinSeconds, 1e-3f));
            // Out-quart: a fast start that slows onto the segment.
            float e = 1f - MathF.Pow(1f - t, 4);
            Turn(_from + (_to - _from) * e);
            if (t >= 1f) _spinning = false;
            return;
        }
        if (_winning < 0) Turn(Rotation - IdleDegreesPerSecond * dt);
    }

    private void Turn(float degrees)
    {
        // Kept small, so that float precision holds over a long session.
        if (degrees < -3600f || degrees > 3600f) degrees %= 360f;
        Rotation = degrees;
        Node.LocalEulerAngles = new Vector3(0, 0, degrees);
    }
}
