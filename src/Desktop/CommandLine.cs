/*
 * Parse walks the arguments once, keeps the switches it knows in the record and passes the others
 * on, in their order, through HostArgs.
 */
namespace Casino.Desktop;

/// <summary>The program's own switches; the rest go to the window host (--width, --height, --frames, --hidden).</summary>
internal sealed record CommandLine
{
    public bool Smoke { get; init; }
    public string? ScreenshotFolder { get; init; }
    public string? PrefsFile { get; init; }
    public IReadOnlyList<string> HostArgs { get; init; } = [];

    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var result = new CommandLine();
        var rest = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            string? next = i + 1 < args.Count ? args[i + 1] : null;
            switch (args[i])
            {
                case "--smoke": result = result with { Smoke = true }; break;
                // A switch with a value takes the next argument whatever it is, and the extra i++
                // skips it; as the last argument it has no value and falls to default, into
                // HostArgs.
                case "--screenshots" when next != null: result = result with { ScreenshotFolder = next }; i++; break;
                case "--prefs" when next != null: result = result with { PrefsFile = next }; i++; break;
                default: rest.Add(args[i]); break;
            }
        }
        return result with { HostArgs = rest };
    }
}
