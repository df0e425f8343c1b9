using Casino.Engine.Core;

namespace Casino.Game.Screens;

/// <summary>A marker that survives scene changes; the first one is kept.</summary>
public sealed class LoadingInstance : Component
{
    public static LoadingInstance? instance;

    public bool load = true;

    protected override void Start()
    {
        if (instance.IsAlive())
        {
            Node.Destroy();
            return;
        }
        instance = this;
        World?.Scenes.DontDestroyOnLoad(Node);
    }
}
