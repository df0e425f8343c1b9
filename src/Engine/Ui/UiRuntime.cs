using Casino.Engine.Core;
using Casino.Engine.Input;
using Casino.Engine.Render;
using Casino.Engine.Platform;

namespace Casino.Engine.Ui;

/// <summary>Wires the UI into a world: what both hosts call before any scene is built.</summary>
public static class UiRuntime
{
    /// <summary>
    /// Registers the services <see cref="IRenderer"/>, <see cref="IInputSource"/>, <see cref="IScreen"/>,
    /// <see cref="IClipboard"/> (when given), <see cref="EventSystem"/>, <see cref="PointerRouter"/>,
    /// <see cref="LayoutSystem"/> and <see cref="IToastService"/>; adds the router (early phase) and layout
    /// (end phase) systems; creates the persistent toast overlay.
    /// </summary>
    public static void Install(World world, IRenderer renderer, IInputSource input, IScreen screen, IClipboard? clipboard = null)
    {
        world.SetService(renderer);
        world.SetService(input);
        world.SetService(screen);
        if (clipboard != null) world.SetService(clipboard);
        var events = new EventSystem();
        world.SetService(events);
        var router = new PointerRouter(input, screen, events);
        world.SetService(router);
        world.AddSystem(router, FramePhase.Early);
        LayoutSystem.Of(world);
        ToastOverlay.Install(world);
    }
}
