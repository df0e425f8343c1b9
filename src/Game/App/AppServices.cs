using Casino.Engine.Content;
using Casino.Engine.Core;
using Casino.Engine.Platform;
using Casino.Engine.Ui;

namespace Casino.Game.App;

/// <summary>
/// The platform services the game reaches, registered on its world by the program (or a test) at
/// start-up. <see cref="Of"/> reads the world it is given (a component's own); the static members
/// read the world whose frame is running, and fail off its main thread.
/// </summary>
public static class AppServices
{
    public static World World => World.Current;

    public static IToastService? Toasts => Of(World.Current).Toasts;

    public static IContentService? Content => Of(World.Current).Content;

    public static ILinkOpener? Links => Of(World.Current).Links;

    public static IReachability? Reachability => Of(World.Current).Reachability;

    public static IKeepAwake? KeepAwake => Of(World.Current).KeepAwake;

    /// <summary>The services of <paramref name="world"/>.</summary>
    public static WorldServices Of(World world) => new(world ?? throw new ArgumentNullException(nameof(world)));
}

/// <summary>The platform services of one world.</summary>
public readonly struct WorldServices(World world)
{
    public World World => world;

    public IToastService? Toasts => world.GetService<IToastService>();

    public IContentService? Content => world.GetService<IContentService>();

    public ILinkOpener? Links => world.GetService<ILinkOpener>();

    public IReachability? Reachability => world.GetService<IReachability>();

    public IKeepAwake? KeepAwake => world.GetService<IKeepAwake>();
}
