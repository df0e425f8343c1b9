using System.Globalization;
using BenchmarkDotNet.Running;

namespace Casino.Benchmarks;

internal static class Program
{
    /// <summary>
    /// "frame [nodes]" prints the quick headless frame figure (1000 nodes unless told, e.g. "frame 20000");
    /// anything else goes to the benchmark switcher (--filter '*Frame*').
    /// </summary>
    private static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "frame")
        {
            if (args.Length == 1) return QuickFrame.Run();
            if (int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int nodes) && nodes is > 0 and <= FrameScene.MaxNodes)
                return QuickFrame.Run(nodes);
            Console.Error.WriteLine($"frame: the node count is a whole number from 1 to {FrameScene.MaxNodes}");
            return 2;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
