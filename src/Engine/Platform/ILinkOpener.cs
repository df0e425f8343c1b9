using Casino.Engine.Diagnostics;

namespace Casino.Engine.Platform;

/// <summary>Opens a web link in the user's browser.</summary>
public interface ILinkOpener
{
    /// <summary>Opens an http or https link; any other link is refused with a log line.</summary>
    void Open(Uri uri);
}

/// <summary>
/// Opens links with xdg-open. Without it, or when it fails, the link goes to the clipboard and a
/// toast tells the player so.
/// </summary>
public sealed class DesktopLinkOpener : ILinkOpener
{
    public const float ToastSeconds = 3f;
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(20);

    private readonly IClipboard _clipboard;
    private readonly Action<string, float> _showToast;
    private readonly string? _xdgOpen;

    /// <param name="showToast">Shows a toast: text and seconds.</param>
    /// <param name="environment">Environment lookup (tests); null = the process environment.</param>
    public DesktopLinkOpener(IClipboard clipboard, Action<string, float> showToast, Func<string, string?>? environment = null)
    {
        _clipboard = clipboard;
        _showToast = showToast;
        _xdgOpen = ExternalTool.Find("xdg-open", environment ?? Environment.GetEnvironmentVariable);
    }

    /// <summary>The latest hand-off to xdg-open, for tests to await; null when none ran.</summary>
    internal Task? LastOpen { get; private set; }

    public static bool IsWebLink(Uri? uri) =>
        uri is { IsAbsoluteUri: true } && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    public void Open(Uri uri)
    {
        if (!IsWebLink(uri))
        {
            Log.Warning($"Link refused: only http and https links open (scheme '{(uri is { IsAbsoluteUri: true } ? uri.Scheme : "relative")}')");
            return;
        }
        if (_xdgOpen is null)
        {
            CopyInstead(uri);
            return;
        }
        var context = SynchronizationContext.Current;
        LastOpen = OpenWithBrowserAsync(_xdgOpen, uri, context);
    }

    private async Task OpenWithBrowserAsync(string xdgOpen, Uri uri, SynchronizationContext? context)
    {
        // The link starts with http(s):, so it cannot be read as an option of xdg-open.
        var result = await ExternalTool.RunAsync(xdgOpen, [uri.AbsoluteUri], Timeout, captureOutput: false).ConfigureAwait(false);
        if (result is { ExitCode: 0 })
        {
            Log.Info($"Link opened in the browser ({uri.Host})");
            return;
        }
        Log.Warning($"xdg-open could not open the link ({uri.Host}); copying it instead");
        if (context is null) CopyInstead(uri);
        else context.Post(_ => CopyInstead(uri), null);
    }

    private void CopyInstead(Uri uri)
    {
        _clipboard.SetText(uri.AbsoluteUri);
        _showToast("Link copied to the clipboard: " + uri.AbsoluteUri, ToastSeconds);
    }
}
