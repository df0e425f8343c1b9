using BenchmarkDotNet.Running;

namespace Casino.Benchmarks;

internal static class Program
{
    /// <summary>"frame" prints the quick headless frame figure; anything else goes to the benchmark switcher (--filter '*Frame*').</summary>
    private static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "frame") return QuickFrame.Run();
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
