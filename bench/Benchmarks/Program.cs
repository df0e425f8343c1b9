using System.Globalization;
using BenchmarkDotNet.Running;

namespace Casino.Benchmarks;

internal static class Program
{
    /// <summary>
    /// "frame [nodes]" prints the quick headless frame figure (1000 nodes unless told, e.g. "frame 20000");
    /// "post [seconds]" prints the paired APIManager.Post over HttpClient figure;
    /// "tween [count]" prints the kit tween updater's cost per frame (500 live tweens unless told);
    /// "meld" prints the cost of evaluating a 14-card rummy hand in six groups;
    /// "hand-drag" prints the headless frame while a card of a rummy hand is dragged;
    /// "rummy-state" prints the cost of reading a six-seat rummy table state;
    /// "rummy-redraw" prints the cost of reading and drawing it into the point table's scene;
    /// "redblack [coins]" prints a red and black round's frame with coins in flight (300 unless told);
    /// "jhandimunda [coins]" the same at the jhandi munda table with its dice shown;
    /// "andarbahar [coins]" and "baccarat [coins]" the same at those tables;
    /// "sevenupdown [coins]" the same at the 7 up down table;
    /// "colorwheel" prints the colour-prediction wheel's rounds' frame, the wheel spinning;
    /// "dragontiger [coins]" the same at the dragon tiger table;
    /// "headtail [coins]" the same at the head and tail table;
    /// anything else goes to the benchmark switcher (--filter '*Frame*').
    /// </summary>
    private static async Task<int> Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "post")
        {
            double seconds = args.Length > 1 && double.TryParse(args[1], NumberStyles.Float, CultureInfo.InvariantCulture, out double s) && s > 0 ? s : 20;
            return await PostPairs.Run(seconds);
        }
        if (args.Length > 0 && args[0] == "tween")
        {
            if (args.Length == 1) return QuickTween.Run();
            if (int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int tweens) && tweens is > 0 and <= 100_000)
                return QuickTween.Run(tweens);
            Console.Error.WriteLine("tween: the tween count is a whole number from 1 to 100000");
            return 2;
        }
        if (args.Length > 0 && args[0] == "meld") return QuickMeld.Run();
        if (args.Length > 0 && args[0] == "hand-drag") return QuickHandDrag.Run();
        if (args.Length > 0 && args[0] == "rummy-state") return QuickRummyState.Run();
        if (args.Length > 0 && args[0] == "rummy-redraw") return QuickRummyRedraw.Run();
        if (args.Length > 0 && args[0] == "colorwheel") return QuickColorWheel.Run();
        if (args.Length > 0 && QuickRedBlack.Cases.TryGetValue(args[0], out var table))
        {
            if (args.Length == 1) return table(300);
            if (int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int coins) && coins is > 0 and <= QuickRedBlack.MaxCoins)
                return table(coins);
            Console.Error.WriteLine(args[0] + ": the coin count is a whole number from 1 to " + QuickRedBlack.MaxCoins.ToString(CultureInfo.InvariantCulture));
            return 2;
        }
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
