using Casino.Engine.Diagnostics;

namespace Casino.Engine.Platform;

/// <summary>The system clipboard's text: the one clipboard seam of engine, game and program.</summary>
public interface IClipboard
{
    /// <summary>The clipboard's text, or "" when it holds none.</summary>
    string GetText();
    void SetText(string text);
}

/// <summary>A clipboard that lives inside the program only: the headless host's and tests'.</summary>
public sealed class MemoryClipboard : IClipboard
{
    private volatile string _text = "";

    /// <summary>What the clipboard holds; null is kept as "".</summary>
    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    public string GetText() => _text;

    public void SetText(string text) => Text = text;
}

/// <summary>A clipboard made of two functions, for tests.</summary>
public sealed class FuncClipboard(Func<string> get, Action<string> set) : IClipboard
{
    public string GetText() => get() ?? "";

    public void SetText(string text) => set(text ?? "");
}

/// <summary>
/// The desktop clipboard through wl-clipboard (Wayland), xclip or xsel (X11), whichever is
/// installed for the running session; without any, the text is kept inside the program. The
/// in-program copy also answers when the tool fails.
/// </summary>
public sealed class DesktopClipboard : IClipboard
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(2);

    private readonly MemoryClipboard _memory = new();
    private readonly (string Exe, string[] Args)? _copy;
    private readonly (string Exe, string[] Args)? _paste;

    /// <param name="environment">Environment lookup (tests); null = the process environment.</param>
    public DesktopClipboard(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        Mechanism = "memory";
        if (!string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))
            && ExternalTool.Find("wl-copy", environment) is { } wlCopy
            && ExternalTool.Find("wl-paste", environment) is { } wlPaste)
        {
            Mechanism = "wl-clipboard";
            _copy = (wlCopy, []);
            _paste = (wlPaste, ["--no-newline"]);
        }
        else if (!string.IsNullOrEmpty(environment("DISPLAY")))
        {
            if (ExternalTool.Find("xclip", environment) is { } xclip)
            {
                Mechanism = "xclip";
                _copy = (xclip, ["-selection", "clipboard", "-in"]);
                _paste = (xclip, ["-selection", "clipboard", "-out"]);
            }
            else if (ExternalTool.Find("xsel", environment) is { } xsel)
            {
                Mechanism = "xsel";
                _copy = (xsel, ["--clipboard", "--input"]);
                _paste = (xsel, ["--clipboard", "--output"]);
            }
        }
    }

    /// <summary>"wl-clipboard", "xclip", "xsel" or "memory".</summary>
    public string Mechanism { get; }

    public string GetText()
    {
        if (_paste is not { } paste) return _memory.GetText();
        var result = ExternalTool.Run(paste.Exe, paste.Args, Timeout);
        return result is { ExitCode: 0 } ok ? ok.Output : _memory.GetText();
    }

    public void SetText(string text)
    {
        text ??= "";
        _memory.SetText(text);
        if (_copy is not { } copy) return;
        if (ExternalTool.RunWithInput(copy.Exe, copy.Args, text, Timeout) is not 0)
            Log.Warning($"Clipboard: {Mechanism} failed; the text is kept inside the program only");
    }
}
