/*
 * Runs the desktop clipboard, link opener and file picker against small shell scripts that stand
 * in for xclip, xdg-open, zenity and the like. A test first adds its scripts to FakeTools, then
 * builds the object under test with the variable lookup from _tools.Environment, so the tools it
 * finds are the ones the test put there. The scripts leave their arguments and data as files in
 * _tools.State, which the test reads back afterwards. The three classes share one xUnit
 * collection, so their tests do not run in parallel with each other.
 */
using Casino.Engine.Diagnostics;
using Casino.Engine.Platform;

namespace Casino.Engine.Tests.Platform;

[Collection(DesktopToolCollection.Name)]
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class ClipboardTests : IDisposable
{
    private readonly FakeTools _tools = new();
    private readonly LogCapture _log = new();

    /// <summary>
    /// xUnit builds a new instance for each test case and disposes it afterwards, so scripts,
    /// recorded arguments and log lines do not carry over between cases.
    /// </summary>
    public void Dispose()
    {
        _log.Dispose();
        _tools.Dispose();
    }

    // Text a shell would love to misread.
    private const string Tricky = "777-ABC $(touch /tmp/casino-pwned) `id` 'single' \"double\" ; | & * 日本 🎰\nsecond line ";

    /// <summary>
    /// The script matches against all its arguments joined by spaces, so "-selection clipboard -in"
    /// takes the copy branch through *-in*. With neither flag present it only records its
    /// arguments. The $$ raw string makes {{ }} the C# holes and leaves the shell's own $ alone.
    /// </summary>
    private void AddTool(string name, string copyFlag, string pasteFlag)
    {
        _tools.Add(name, $$"""
            {{_tools.RecordArgs(name + ".args")}}
            case "$*" in
              *{{copyFlag}}*) cat > '{{_tools.State}}/clip' ;;
              *{{pasteFlag}}*) cat '{{_tools.State}}/clip' ;;
            esac
            """);
    }

    /// <summary>
    /// Each row holds the exact argument list expected. No row has the text among the copy
    /// arguments: it must arrive on standard input. wl-paste adds a newline of its own unless told
    /// --no-newline, which would change the text.
    /// </summary>
    [Theory]
    [InlineData("xclip", "DISPLAY", new[] { "-selection", "clipboard", "-in" }, new[] { "-selection", "clipboard", "-out" })]
    [InlineData("xsel", "DISPLAY", new[] { "--clipboard", "--input" }, new[] { "--clipboard", "--output" })]
    [InlineData("wl-clipboard", "WAYLAND_DISPLAY", new string[0], new[] { "--no-newline" })]
    public void Text_goes_through_the_session_tool_unchanged(string tool, string displayVar, string[] copyArgs, string[] pasteArgs)
    {
        // wl-clipboard is two programs, one for each direction, while xclip and xsel are one
        // program that tells copy from paste by its arguments.
        if (tool == "wl-clipboard")
        {
            _tools.Add("wl-copy", $"{_tools.RecordArgs("copy.args")}\ncat > '{_tools.State}/clip'");
            _tools.Add("wl-paste", $"{_tools.RecordArgs("paste.args")}\ncat '{_tools.State}/clip'");
        }
        else
        {
            // The pattern *-in* catches both "-in" of xclip and "--input" of xsel; "-out" and
            // "--output" fall through to the paste branch.
            _tools.Add(tool, $$"""
                case "$*" in
                  *-in*) {{_tools.RecordArgs("copy.args")}}; cat > '{{_tools.State}}/clip' ;;
                  *) {{_tools.RecordArgs("paste.args")}}; cat '{{_tools.State}}/clip' ;;
                esac
                """);
        }
        var clipboard = new DesktopClipboard(_tools.Environment((displayVar, ":1")));
        Assert.Equal(tool, clipboard.Mechanism);

        clipboard.SetText(Tricky);
        Assert.Equal(Tricky, File.ReadAllText(Path.Combine(_tools.State, "clip")));
        // The file is changed behind the clipboard's back, so GetText passes only if it runs the
        // paste tool instead of answering with the text it was last given.
        File.WriteAllText(Path.Combine(_tools.State, "clip"), "copied elsewhere");
        Assert.Equal("copied elsewhere", clipboard.GetText());

        Assert.Equal(copyArgs, _tools.RecordedArgs("copy.args"));
        Assert.Equal(pasteArgs, _tools.RecordedArgs("paste.args"));
        // The touch inside Tricky would have created this file had a shell expanded the text.
        Assert.False(File.Exists("/tmp/casino-pwned"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Without_a_display_or_a_tool_the_text_stays_inside_the_program()
    {
        // xclip is installed here, so only the missing display can send the clipboard to memory;
        // the absent clip file below shows that the script did not copy anything.
        AddTool("xclip", "-in", "-out");
        var noDisplay = new DesktopClipboard(_tools.Environment());
        Assert.Equal("memory", noDisplay.Mechanism);
        noDisplay.SetText(Tricky);
        Assert.Equal(Tricky, noDisplay.GetText());
        Assert.False(File.Exists(Path.Combine(_tools.State, "clip")));

        // The opposite case: a display is set, but PATH names a folder where no tool can be found.
        var noTool = new DesktopClipboard(name => name == "DISPLAY" ? ":1" : name == "PATH" ? "/nonexistent" : null);
        Assert.Equal("memory", noTool.Mechanism);
    }

    [Fact]
    public void When_the_tool_fails_the_program_copy_answers()
    {
        // The script reads all its input before failing, so the writer does not meet a closed pipe
        // and the exit code is the only sign of trouble.
        _tools.Add("xclip", "cat > /dev/null; exit 1");
        var clipboard = new DesktopClipboard(_tools.Environment(("DISPLAY", ":1")));

        clipboard.SetText("777-REF");

        Assert.Equal("777-REF", clipboard.GetText());
        // One warning covers the copy and the paste together, and it must not carry the copied
        // text into the log.
        var warning = Assert.Single(_log.At(LogLevel.Warning));
        Assert.DoesNotContain("777-REF", warning, StringComparison.Ordinal);
    }

    [Fact]
    public void The_func_clipboard_calls_its_functions()
    {
        string held = "";
        // The added "!" tells the function's value from a copy kept by FuncClipboard: storing "a"
        // must read back as "a!".
        var clipboard = new FuncClipboard(() => held, t => held = t + "!");
        clipboard.SetText("a");
        Assert.Equal("a!", clipboard.GetText());
    }
}

[Collection(DesktopToolCollection.Name)]
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class LinkOpenerTests : IDisposable
{
    private readonly FakeTools _tools = new();
    private readonly LogCapture _log = new();
    private readonly MemoryClipboard _clipboard = new();
    private readonly List<(string Text, float Seconds)> _toasts = [];

    public void Dispose()
    {
        _log.Dispose();
        _tools.Dispose();
    }

    /// <summary>
    /// Call this after adding the scripts a test needs. Toasts are collected as text and duration,
    /// so a test can count and compare them.
    /// </summary>
    private DesktopLinkOpener Opener() => new(_clipboard, (t, s) => _toasts.Add((t, s)), _tools.Environment());

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("mailto:help@example.com")]
    [InlineData("ftp://files.example/")]
    [InlineData("upi://pay?pa=x")]
    public void Only_web_links_are_opened(string link)
    {
        // xdg-open is present, so a missing open.args file means the link was refused, not that
        // there was no tool to run.
        _tools.Add("xdg-open", _tools.RecordArgs("open.args"));
        var opener = Opener();

        opener.Open(new Uri(link));
        // Uri.Scheme throws on a relative Uri, so the opener has to rule this case out before it
        // looks at the scheme.
        opener.Open(new Uri("relative/page", UriKind.Relative));

        Assert.Null(opener.LastOpen);
        Assert.False(File.Exists(Path.Combine(_tools.State, "open.args")));
        Assert.Empty(_toasts);
        Assert.Equal("", _clipboard.GetText());
        // One warning for the link of the row and one for the relative link.
        Assert.Equal(2, _log.At(LogLevel.Warning).Count);
    }

    [Fact]
    public async Task A_web_link_goes_to_xdg_open_as_one_argument()
    {
        _tools.Add("xdg-open", _tools.RecordArgs("open.args"));
        var opener = Opener();
        var link = new Uri("https://admin.example/terms-conditions?x=1 2&y=$(id)");

        opener.Open(link);
        // Open returns before the tool has finished; LastOpen is the task to wait for before
        // reading what the script recorded.
        await opener.LastOpen!;

        // AbsoluteUri has the space escaped as %20. A single recorded argument shows that nothing
        // split the link at & or expanded $(id).
        Assert.Equal([link.AbsoluteUri], _tools.RecordedArgs("open.args"));
        Assert.Empty(_toasts);
    }

    [Fact]
    public void Without_xdg_open_the_link_is_copied_and_a_toast_says_so()
    {
        // No script is added, so the fallback runs inside Open itself and the results can be
        // checked without waiting.
        var opener = Opener();
        var link = new Uri("https://admin.example/privacy-policy");

        opener.Open(link);

        Assert.Equal(link.AbsoluteUri, _clipboard.GetText());
        var toast = Assert.Single(_toasts);
        Assert.Contains(link.AbsoluteUri, toast.Text, StringComparison.Ordinal);
        Assert.Equal(DesktopLinkOpener.ToastSeconds, toast.Seconds);
    }

    /// <summary>
    /// Keeps posted callbacks until the test runs them by hand. The lock is there because Post can
    /// be called from a background thread.
    /// </summary>
    private sealed class QueueContext : SynchronizationContext
    {
        public readonly Queue<(SendOrPostCallback Callback, object? State)> Posted = new();
        public override void Post(SendOrPostCallback d, object? state)
        {
            lock (Posted) Posted.Enqueue((d, state));
        }
    }

    [Fact]
    public async Task When_xdg_open_fails_the_fallback_runs_on_the_callers_thread()
    {
        _tools.Add("xdg-open", "exit 3");
        var opener = Opener();
        var link = new Uri("http://127.0.0.1:5000/page");
        var main = new QueueContext();

        var saved = SynchronizationContext.Current;
        // The queue is current only while Open runs, which is when the opener can pick it up as
        // the caller's context. It is put back before the await, or the rest of the test would be
        // posted to a queue that nobody empties.
        SynchronizationContext.SetSynchronizationContext(main);
        try { opener.Open(link); }
        finally { SynchronizationContext.SetSynchronizationContext(saved); }
        await opener.LastOpen!; // finishes off the caller's context: nothing pumps it here

        Assert.Empty(_toasts); // not from the background thread
        // The failed tool leads to one posted callback, and the copy and the toast happen only
        // once that callback is run.
        var (callback, state) = Assert.Single(main.Posted);
        callback(state);
        Assert.Equal(link.AbsoluteUri, _clipboard.GetText());
        Assert.Single(_toasts);
    }
}

[Collection(DesktopToolCollection.Name)]
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class FilePickerTests : IDisposable
{
    private readonly FakeTools _tools = new();
    private readonly LogCapture _log = new();
    private readonly TempFolder _files = new();

    public void Dispose()
    {
        _log.Dispose();
        _tools.Dispose();
        _files.Dispose();
    }

    /// <summary>
    /// Only the first few bytes of an image, with no picture data behind them. The picker must
    /// accept such a file, so its check cannot depend on decoding a whole image.
    /// </summary>
    private static readonly byte[] Png = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13];
    private static readonly byte[] Jpeg = [0xFF, 0xD8, 0xFF, 0xE0, 0, 16, (byte)'J', (byte)'F', (byte)'I', (byte)'F'];

    /// <summary>
    /// The answer is printed from a file, so a path with spaces or quotes needs no escaping in the
    /// script. The answer file and dialog.args are shared by whichever tools a test adds, so a
    /// later call replaces the earlier answer.
    /// </summary>
    private void DialogAnswers(string tool, string output, int exitCode = 0)
    {
        File.WriteAllText(Path.Combine(_tools.State, "answer"), output);
        _tools.Add(tool, $"{_tools.RecordArgs("dialog.args")}\ncat '{_tools.State}/answer'\nexit {exitCode}");
    }

    [Fact]
    public async Task Zenity_is_asked_for_pictures_and_the_chosen_file_is_returned()
    {
        var picture = _files.File("my holiday pic.png");
        File.WriteAllBytes(picture, Png);
        // The dialog ends its answer with a newline, which the picker must strip while keeping the
        // spaces inside the name.
        DialogAnswers("zenity", picture + "\n");

        var chosen = await new DesktopFilePicker(_tools.Environment()).PickPictureAsync();

        Assert.Equal(picture, chosen);
        var args = _tools.RecordedArgs("dialog.args");
        Assert.Equal("--file-selection", args[0]);
        Assert.Contains("--file-filter=Pictures (PNG, JPEG) | *.png *.PNG *.jpg *.JPG *.jpeg *.JPEG", args);
    }

    [Fact]
    public async Task Kdialog_is_the_second_choice()
    {
        var picture = _files.File("photo.JPG");
        File.WriteAllBytes(picture, Jpeg);
        DialogAnswers("kdialog", picture + "\n");

        // HOME is set because kdialog is handed a start folder, which the expected arguments below
        // show to be this one.
        var chosen = await new DesktopFilePicker(_tools.Environment(("HOME", _files.Path))).PickPictureAsync();

        Assert.Equal(picture, chosen);
        Assert.Equal(["--title", "Choose a picture", "--getopenfilename", _files.Path, "Pictures (*.png *.PNG *.jpg *.JPG *.jpeg *.JPEG)"],
            _tools.RecordedArgs("dialog.args"));
    }

    [Fact]
    public async Task Cancelling_the_dialog_returns_null()
    {
        // Exit code 1 with no output is the user cancelling: null and no warning, unlike the
        // missing dialog in the next test.
        DialogAnswers("zenity", "", exitCode: 1);
        Assert.Null(await new DesktopFilePicker(_tools.Environment()).PickPictureAsync());
        Assert.Empty(_log.At(LogLevel.Warning));
    }

    [Fact]
    public async Task Without_a_dialog_the_answer_is_null_with_a_log_line()
    {
        Assert.Null(await new DesktopFilePicker(_tools.Environment()).PickPictureAsync());
        Assert.Single(_log.At(LogLevel.Warning));
    }

    /// <summary>
    /// Its path is not created by any test, so getting it back shows that the fallback's answer is
    /// passed on without the file check that dialog answers go through.
    /// </summary>
    private sealed class CountingPicker : IFilePicker
    {
        public int Calls;

        public Task<string?> PickPictureAsync()
        {
            Calls++;
            return Task.FromResult<string?>("/chosen.png");
        }
    }

    [Theory]
    [InlineData(new[] { "zenity", "kdialog" }, "zenity")]
    [InlineData(new[] { "kdialog" }, "kdialog")]
    [InlineData(new string[0], null)]
    public async Task The_dialog_is_zenity_then_kdialog_and_without_either_the_fallback_picker_answers(string[] installed, string? expected)
    {
        // Each installed dialog acts as cancelled. The result must then be null with no call to
        // the fallback, which steps in only when there is no dialog at all.
        foreach (var tool in installed) DialogAnswers(tool, "", exitCode: 1);
        var fallback = new CountingPicker();
        var picker = new DesktopFilePicker(_tools.Environment(("HOME", _files.Path)), fallback);

        Assert.Equal(expected, picker.Dialog is { } dialog ? Path.GetFileName(dialog.Exe) : null);
        var chosen = await picker.PickPictureAsync();
        Assert.Equal(expected is null ? 1 : 0, fallback.Calls);
        Assert.Equal(expected is null ? "/chosen.png" : null, chosen);
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("folder")]
    [InlineData("empty")]
    [InlineData("text")]
    [InlineData("device")]
    [InlineData("relative")]
    [InlineData("two lines")]
    public async Task Anything_but_an_existing_picture_file_is_refused(string kind)
    {
        // The names mostly end in .png, so the extension alone must not be enough. /dev/zero never
        // ends, so the check cannot read a file to its end before deciding. The last arm answers
        // with two valid pictures, which is still not one path.
        var answer = kind switch
        {
            "missing" => _files.File("gone.png"),
            "folder" => _files.Path,
            "empty" => Write("empty.png", []),
            "text" => Write("notes.png", "just text, not a picture"u8.ToArray()),
            "device" => "/dev/zero",
            "relative" => "photo.png",
            _ => Write("a.png", Png) + "\n" + Write("b.png", Png),
        };
        DialogAnswers("zenity", answer + "\n");

        Assert.Null(await new DesktopFilePicker(_tools.Environment()).PickPictureAsync());
        Assert.Single(_log.At(LogLevel.Warning));
    }

    private string Write(string name, byte[] bytes)
    {
        var path = _files.File(name);
        File.WriteAllBytes(path, bytes);
        return path;
    }
}
