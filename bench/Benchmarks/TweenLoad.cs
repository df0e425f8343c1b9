using System.Numerics;
using Casino.Engine.Core;
using Pelk;

namespace Casino.Benchmarks;

/// <summary>
/// A scene of kit tweens as the slot screen runs them: every node carries one live tween, float,
/// vector or move, through all 31 eases, repeating. With <c>relaunching</c> every fifth one instead
/// starts itself again from its completion action, so the pool hands out and takes back tween
/// objects every few frames (and, above 50 objects, gives one free object back a frame).
/// </summary>
public sealed class TweenLoad
{
    public const int DefaultTweens = 500;

    private readonly Node[] _nodes;
    private readonly Action[] _relaunch;
    private readonly Action<float> _onValue;
    private readonly Action<Vector3> _onVector;
    private readonly Action _onCycle;

    private TweenLoad(int tweens)
    {
        _nodes = new Node[tweens];
        _relaunch = new Action[tweens];
        _onValue = v => LastValue = v;
        _onVector = v => LastVector = v;
        _onCycle = () => Cycles++;
    }

    /// <summary>The value the float tweens reported last.</summary>
    public float LastValue { get; private set; }

    /// <summary>The vector the vector tweens reported last.</summary>
    public Vector3 LastVector { get; private set; }

    /// <summary>Cycles the repeating tweens have completed since the build.</summary>
    public int Cycles { get; private set; }

    /// <summary>Tweens started again by their own completion since the build.</summary>
    public int Relaunched { get; private set; }

    public IReadOnlyList<Node> Nodes => _nodes;

    /// <summary>Builds the nodes in the current scene and starts their tweens; run on the world's main thread.</summary>
    public static TweenLoad Build(World world, int tweens = DefaultTweens, bool relaunching = false)
    {
        var load = new TweenLoad(tweens);
        var root = world.Scenes.Current.Add(new Node("Tweens"));
        for (int i = 0; i < tweens; i++)
        {
            load._nodes[i] = root.AddChild(new Node("T" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            int index = i;
            load._relaunch[i] = () =>
            {
                load.Relaunched++;
                load.Launch(index, cycled: false);
            };
            load.Launch(i, cycled: !relaunching || i % 5 != 0);
        }
        return load;
    }

    private void Launch(int i, bool cycled)
    {
        var node = _nodes[i];
        float time = 0.5f + i % 7 * 0.25f;
        var ease = (EaseAnim)(i % 31);
        SimpleTween.SimpleTweenObject tween = (i % 3) switch
        {
            0 => SimpleTween.Value(node, 0f, 1f + i, time).SetOnUpdate(_onValue),
            1 => SimpleTween.Value(node, Vector3.Zero, new Vector3(i, -i, 1), time).SetOnUpdate(_onVector),
            _ => SimpleTween.Move(node, new Vector3(-i, 0, 0), new Vector3(i, i, 0), time).SetOnUpdate(_onVector),
        };
        tween.SetEase(ease);
        if (cycled) tween.SetCycled().AddCompleteCallBack(_onCycle);
        else tween.AddCompleteCallBack(_relaunch[i]);
    }
}
