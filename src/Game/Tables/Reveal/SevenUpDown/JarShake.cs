using System.Numerics;
using Casino.Engine.Core;

namespace Casino.Game.Tables.Reveal.SevenUpDown;

/// <summary>
/// The dice jar's shake: while <see cref="start"/> is set and the component is enabled, the jar
/// rattles about the place it had when the shake began, quick and uneven like a cup being worked
/// by hand, and tilts with it. Clearing <see cref="start"/> or disabling it settles the jar back
/// on that place at once.
/// </summary>
public sealed class JarShake : Component
{
    /// <summary>How far the jar strays from its place, in canvas units.</summary>
    public float reach = 16f;

    /// <summary>The most the jar tilts, in degrees.</summary>
    public float tilt = 9f;

    private bool _start;
    private bool _shaking;
    private Vector3 _rest;
    private float _restTilt;
    private float _elapsed;

    /// <summary>The animator's one parameter: the jar shakes while it is set.</summary>
    public bool start
    {
        get => _start;
        set
        {
            _start = value;
            if (!value) Settle();
        }
    }

    /// <summary>Whether the jar is off its place right now.</summary>
    public bool Shaking => _shaking;

    protected override void Update()
    {
        if (!_start)
            return;
        if (!_shaking)
        {
            _shaking = true;
            _rest = Node.LocalPosition;
            _restTilt = Node.LocalEulerAngles.Z;
            _elapsed = 0;
        }
        _elapsed += Clock.DeltaTime;
        float t = _elapsed;
        // Two detuned waves per axis: a shake that never repeats exactly.
        float x = MathF.Sin(t * 47f) * 0.7f + MathF.Sin(t * 29f + 1.3f) * 0.3f;
        float y = MathF.Sin(t * 38f + 0.4f) * 0.6f + MathF.Cos(t * 23f) * 0.4f;
        Node.LocalPosition = _rest + new Vector3(x * reach, y * reach * 0.8f, 0);
        var euler = Node.LocalEulerAngles;
        Node.LocalEulerAngles = euler with { Z = _restTilt + MathF.Sin(t * 31f + 0.9f) * tilt };
    }

    protected override void OnDisable() => Settle();

    private void Settle()
    {
        if (!_shaking)
            return;
        _shaking = false;
        if (Node == null || Node.IsDestroyed)
            return;
        Node.LocalPosition = _rest;
        var euler = Node.LocalEulerAngles;
        Node.LocalEulerAngles = euler with { Z = _restTilt };
    }
}
