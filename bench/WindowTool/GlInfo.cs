/*
 * Opens a window with the requested options, then prints what GL reports about it beside what the
 * window object says of itself. The GL functions are called directly in the system library and
 * answer for the current context, so the window has to be created first.
 */
using System.Runtime.InteropServices;
using Casino.Engine.Hosts;
using Casino.Engine.Render;
using Raylib_cs;

namespace Casino.WindowTool;

/// <summary>
/// "glinfo [window switches]": what GL the window got: renderer, version, and the samples per
/// pixel of its framebuffer (MSAA asked for and MSAA given can differ).
/// </summary>
internal static partial class GlInfo
{
    private const int GlVendor = 0x1F00, GlRenderer = 0x1F01, GlVersion = 0x1F02, GlSamples = 0x80A9, GlSampleBuffers = 0x80A8;

    /// <summary>
    /// Returns a pointer to text that GL owns, so it is taken as a raw address and copied with
    /// PtrToStringAnsi; marshalling it as a string would try to free it.
    /// </summary>
    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial nint GetString(int name);

    [LibraryImport("libGL.so.1", EntryPoint = "glGetIntegerv")]
    private static partial void GetIntegerv(int name, out int value);

    public static int Run(IReadOnlyList<string> args)
    {
        var options = RaylibHostOptions.FromArgs(args);
        var window = options.Window with { Title = "Casino GL info", Resizable = false, Msaa = !args.Contains("--no-msaa") };
        using var w = new RaylibWindow(window);
        Raylib.BeginDrawing();
        GetIntegerv(GlSampleBuffers, out int buffers);
        GetIntegerv(GlSamples, out int samples);
        Console.WriteLine("GL vendor:   " + Marshal.PtrToStringAnsi(GetString(GlVendor)));
        Console.WriteLine("GL renderer: " + Marshal.PtrToStringAnsi(GetString(GlRenderer)));
        Console.WriteLine("GL version:  " + Marshal.PtrToStringAnsi(GetString(GlVersion)));
        Console.WriteLine($"MSAA asked: {(window.Msaa ? "4x" : "off")}; framebuffer: {buffers} sample buffers, {samples} samples");
        Console.WriteLine("window: renderer \"" + w.Renderer + "\", multisampled " + w.Multisampled);
        // LP_NUM_THREADS sets the thread count of Mesa's llvmpipe software rasteriser, which
        // matters when reading timings made without a GPU.
        Console.WriteLine("LP_NUM_THREADS=" + (Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "(unset)") + ", processors " + Environment.ProcessorCount);
        Raylib.EndDrawing();
        return 0;
    }
}
