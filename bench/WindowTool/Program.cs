using System.Globalization;

namespace Casino.WindowTool;

/// <summary>
/// "draw [--screenshots DIR] [window switches]": the engine's sprite drawing against plain raylib
/// calls in a window. "hand": a dealt rummy hand drawn with the built content, and a screenshot of it. "gradient": a quad with a colour per corner, checked by its pixels. "glinfo": the window's GL and its samples per pixel. "replay": recorded frames timed as drawn and changed. "compare": two pictures' differences. "dice": what the 3D pass adds to a window frame. "check-screenshots DIR": fails when the smoke run's screenshots are missing,
/// blank or of a single colour.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        switch (args.Length > 0 ? args[0] : "")
        {
            case "check-screenshots" when args.Length > 1:
                return ScreenshotCheck.Run(args[1]);
            case "draw":
                return DrawBench.Run(args[1..]);
            case "hand":
                return HandShot.Run(args[1..]);
            case "dice":
                return DiceBench.Run(args[1..]);
            case "table":
                return TableShot.Run(args[1..]);
            case "compare" when args.Length > 2:
                return PictureCompare.Run(args[1..]);
            case "replay":
                return FrameReplay.Run(args[1..]);
            case "glinfo":
                return GlInfo.Run(args[1..]);
            case "gradient":
                return GradientCheck.Run(args[1..]);
            default:
                Console.Error.WriteLine("usage: WindowTool draw [--screenshots DIR] [--no-msaa] [--width N --height N --hidden] | hand [--variant point|pool|deal] [--screenshot FILE] | table [--variant point|pool|deal] [--screenshot FILE] | gradient [--screenshot FILE] | dice [--screenshot FILE] [--rest-screenshot FILE] [--full-while-moving] [--only rolling|rest|hidden] | glinfo [--no-msaa] | replay FILE... [--no-msaa] [--frames N] [--variants A,B] [--save DIR] | compare A.png B.png [--crop X,Y,W,H --zoom N --out FILE] | check-screenshots DIR");
                return 2;
        }
    }
}
