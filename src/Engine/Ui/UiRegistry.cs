using Casino.Engine.Core;

namespace Casino.Engine.Ui;

/// <summary>
/// The active canvases, world sprites and colliders of a world, kept by their components as they
/// are enabled and disabled, so drawing and hit testing never walk the whole scene.
/// </summary>
internal sealed class UiRegistry
{
    private long _sequence;

    public readonly List<Canvas> Canvases = [];
    public readonly List<SpriteRenderer> Sprites = [];
    public readonly List<Collider2D> Colliders = [];

    public static UiRegistry Of(World world)
    {
        var r = world.GetService<UiRegistry>();
        if (r != null) return r;
        r = new UiRegistry();
        world.SetService(r);
        return r;
    }

    public long NextSequence() => ++_sequence;
}
