using Casino.Engine.Content;
using Casino.Engine.Core;
using Casino.Engine.Platform;
using Casino.Engine.Ui;

namespace Casino.Game.App;

/// <summary>
/// The platform services the game's app-wide statics reach, registered on the running world by
/// the program (or a test) at start-up.
/// </summary>
public static class AppServices
{
    public static World World => World.Current ?? throw new InvalidOperationException("No world is running.");

    public static IToastService? Toasts => World.Current?.GetService<IToastService>();

    public static IContentService? Content => World.Current?.GetService<IContentService>();

    public static ILinkOpener? Links => World.Current?.GetService<ILinkOpener>();

    public static IReachability? Reachability => World.Current?.GetService<IReachability>();

    public static IKeepAwake? KeepAwake => World.Current?.GetService<IKeepAwake>();
}
