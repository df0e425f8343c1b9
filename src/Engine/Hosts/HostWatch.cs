using System.Reflection;
using System.Runtime.Loader;
using Casino.Engine.Diagnostics;

namespace Casino.Engine.Hosts;

/// <summary>Something shown each frame of a headless host: a window a person watches a test in.</summary>
public interface IHostWatch : IDisposable
{
    /// <summary>After each frame of the host: draw it, and keep to the host's pace.</summary>
    void FrameDone();
}

/// <summary>
/// CASINO_WATCH=1 plays a headless test in a window: the same steps, the fixed clock and the
/// scripted input, drawn as they run at the speed of the clock (CASINO_WATCH_SPEED=2 twice as fast).
/// The window comes from the raylib adapters when they are beside the tests (loaded by file, so no
/// test or engine code is compiled against them); one host at a time is watched.
/// </summary>
internal static class HostWatch
{
    public const string Variable = "CASINO_WATCH";
    private const string Assembly = "Engine.Raylib";
    private const string Type = "Casino.Engine.Hosts.WatchWindow";

    public static IHostWatch? TryAttach(HeadlessHost host)
    {
        if (Environment.GetEnvironmentVariable(Variable) is not ("1" or "true")) return null;
        var path = Path.Combine(AppContext.BaseDirectory, Assembly + ".dll");
        if (!File.Exists(path))
        {
            Log.Warning(Variable + " is set but " + Assembly + ".dll is not beside the tests; running headless");
            return null;
        }
        try
        {
            var assembly = AssemblyLoadContext.Default.Assemblies.FirstOrDefault(a => a.GetName().Name == Assembly)
                ?? AssemblyLoadContext.Default.LoadFromAssemblyPath(path);
            var open = assembly.GetType(Type)?.GetMethod("Open", BindingFlags.Public | BindingFlags.Static);
            return open?.Invoke(null, [host]) as IHostWatch;
        }
        catch (Exception e) when (e is TargetInvocationException or IOException or BadImageFormatException or InvalidOperationException)
        {
            Log.Warning(Variable + ": no window (" + (e.InnerException ?? e).Message + "); running headless");
            return null;
        }
    }
}
