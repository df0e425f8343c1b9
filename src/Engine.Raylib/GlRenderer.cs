using System.Runtime.InteropServices;

namespace Casino.Engine.Render;

/// <summary>Which GL draws the window: read from the current context, and whether it rasterises in software.</summary>
internal static partial class GlRenderer
{
    private const int GlRendererName = 0x1F01;

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial nint GetString(int name);

    /// <summary>Whether <see cref="Current"/> can name the renderer here (on Linux, from libGL).</summary>
    public static bool CanTell => OperatingSystem.IsLinux();

    /// <summary>The current context's GL_RENDERER; "" off Linux or when the library cannot say.</summary>
    public static string Current()
    {
        if (!OperatingSystem.IsLinux()) return "";
        try
        {
            return Marshal.PtrToStringAnsi(GetString(GlRendererName)) ?? "";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "";
        }
    }

    [LibraryImport("libX11.so.6", EntryPoint = "XOpenDisplay")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6", EntryPoint = "XCloseDisplay")]
    private static partial int XCloseDisplay(nint display);

    /// <summary>A connection to the X display (the one DISPLAY names) held until disposed; nothing where there is none.</summary>
    public static IDisposable HoldDisplay()
    {
        nint display = 0;
        if (OperatingSystem.IsLinux() && Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 })
        {
            try
            {
                display = XOpenDisplay(0);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                display = 0;
            }
        }
        return new Held(display);
    }

    private sealed class Held(nint display) : IDisposable
    {
        private nint _display = display;

        public void Dispose()
        {
            if (_display != 0) XCloseDisplay(_display);
            _display = 0;
        }
    }

    /// <summary>Mesa's software rasterisers (llvmpipe, softpipe, swrast) and the other CPU ones by their names.</summary>
    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("software", StringComparison.OrdinalIgnoreCase);
}
