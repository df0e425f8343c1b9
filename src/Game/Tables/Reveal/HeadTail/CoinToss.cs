using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Render;
using Casino.Engine.Ui;

namespace Casino.Game.Tables.Reveal.HeadTail;

/// <summary>
/// The tossed coin: it leaves the felt, turns over and over while it rises and falls (its face
/// squeezed by the cosine of its turn, the other face shown past each edge) and lands flat on the
/// side it was told, the head when <see cref="Head"/> is set. Its shadow shrinks as it rises.
/// </summary>
public sealed class CoinToss : Component
{
    public Image? face;
    public Node? shadow;
    public Sprite? headFace;
    public Sprite? tailFace;

    /// <summary>From the throw to the landing.</summary>
    public float duration = 3f;

    /// <summary>How high the coin rises, in canvas units.</summary>
    public float height = 90f;

    /// <summary>Half-turns of a toss that lands head up (one more for tail).</summary>
    public int halfTurns = 12;

    /// <summary>The side it lands on; set as the toss starts.</summary>
    public bool Head { get; private set; }

    public bool Tossing { get; private set; }

    /// <summary>How far the toss is, 0 to 1.</summary>
    public float Progress => MathF.Min(1f, _elapsed / MathF.Max(duration, 1e-3f));

    /// <summary>The face that shows now: true head.</summary>
    public bool ShowsHead { get; private set; } = true;

    private float _elapsed;
    private Vector3 _rest;
    private bool _restKnown;

    /// <summary>Starts a toss that lands on head or tail.</summary>
    public void Toss(bool head)
    {
        if (!_restKnown && face.IsAlive())
        {
            _rest = face!.Node.LocalPosition;
            _restKnown = true;
        }
        Head = head;
        _elapsed = 0;
        Tossing = true;
        Pose(0);
    }

    protected override void Update()
    {
        if (!Tossing) return;
        _elapsed += Clock.DeltaTime;
        float p = MathF.Min(1f, _elapsed / MathF.Max(duration, 1e-3f));
        Pose(p);
        if (p >= 1f) Tossing = false;
    }

    /// <summary>Where the coin is at a fraction of its toss: the turn, the height and the face.</summary>
    private void Pose(float p)
    {
        int turns = halfTurns + (Head ? 0 : 1);
        // Fast off the thumb, slowing as it comes down.
        float eased = 1f - (1f - p) * (1f - p);
        float angle = turns * MathF.PI * eased;
        float lift = 4f * p * (1f - p);
        ShowsHead = (int)MathF.Floor(angle / MathF.PI + 0.5f) % 2 == 0;
        if (!face.IsAlive()) return;
        var sprite = ShowsHead ? headFace : tailFace;
        if (sprite != null && face!.Sprite != sprite) face.Sprite = sprite;
        float squeeze = MathF.Max(0.06f, MathF.Abs(MathF.Cos(angle)));
        float grow = 1f + 0.25f * lift;
        face!.Node.LocalScale = new Vector3(grow, grow * squeeze, 1f);
        face.Node.LocalPosition = _rest + new Vector3(0, height * lift, 0);
        if (shadow.IsAlive())
        {
            float s = 1f - 0.45f * lift;
            shadow!.LocalScale = new Vector3(s, s, 1f);
        }
    }
}
