using Casino.Engine.Core;

namespace Casino.Game.Screens;

/// <summary>A marker that survives scene changes; the first one of a world is kept.</summary>
public sealed class LoadingInstance : Component
{
    public static LoadingInstance? instance
    {
        get => World.Current.Slots.Instance<LoadingInstance>();
        set => World.Current.Slots.SetInstance(value);
    }

    public bool load = true;

    protected override void Start()
    {
        if (!World!.Slots.ClaimForRun(this)) return;
    }

    protected override void OnDestroy() => World?.Slots.Release(this);
}
