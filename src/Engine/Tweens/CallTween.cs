namespace Casino.Engine.Tweens;

/// <summary>A delayed call: a tween of no value whose end runs the call (also when killed with complete).</summary>
internal sealed class CallTween : Tween
{
    private readonly Action _call;

    internal CallTween(TweenManager? manager, float delay, Action call) : base(manager, delay)
    {
        _call = call;
        Ease = Ease.Linear;
    }

    protected override void Startup() { }

    protected override void Apply(int loop, double t) { }

    protected override void FinishLoop(int loop) => _call();

    protected override void OnCompleted() => _call();
}
