using System.Numerics;
using Casino.Engine.Core;

namespace Casino.Engine.Render;

/// <summary>The window the program draws into: its size in pixels (the window host's, or a headless stand-in).</summary>
public interface IScreen
{
    Vector2 WindowSize { get; }
}

/// <summary>A screen of a set size: the headless host's window.</summary>
public sealed class FixedScreen(Vector2 windowSize) : IScreen
{
    public Vector2 WindowSize { get; set; } = windowSize;
}

public static class ScreenExtensions
{
    /// <summary>The window-to-canvas mapping for the world's current scene orientation.</summary>
    public static CanvasViewport ViewportFor(this IScreen screen, World world) =>
        new(screen.WindowSize, CanvasViewport.ReferenceFor(world.Scenes.Current.Orientation));
}
