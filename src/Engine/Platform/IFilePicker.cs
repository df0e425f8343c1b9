using Casino.Engine.Diagnostics;

namespace Casino.Engine.Platform;

/// <summary>Lets the player choose a picture file.</summary>
public interface IFilePicker
{
    /// <summary>The chosen PNG or JPEG file's full path, or null when none was chosen.</summary>
    Task<string?> PickPictureAsync();
}

/// <summary>
/// The desktop picture dialog through zenity or kdialog. Without either it asks the fallback
/// picker (the in-app chooser in the program), or answers null with a log line when there is
/// none. Whatever the dialog returns is checked: an existing, non-empty PNG or JPEG file.
/// </summary>
public sealed class DesktopFilePicker : IFilePicker
{
    public const long MaxPictureBytes = 32L * 1024 * 1024;
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(30);

    private readonly (string Exe, string[] Args)? _dialog;
    private readonly IFilePicker? _fallback;

    /// <param name="environment">Environment lookup (tests); null = the process environment.</param>
    /// <param name="fallback">Asked when neither dialog program is installed.</param>
    public DesktopFilePicker(Func<string, string?>? environment = null, IFilePicker? fallback = null)
    {
        _fallback = fallback;
        environment ??= Environment.GetEnvironmentVariable;
        if (ExternalTool.Find("zenity", environment) is { } zenity)
        {
            _dialog = (zenity, ["--file-selection", "--title=Choose a picture",
                "--file-filter=Pictures (PNG, JPEG) | *.png *.PNG *.jpg *.JPG *.jpeg *.JPEG"]);
        }
        else if (ExternalTool.Find("kdialog", environment) is { } kdialog)
        {
            var home = environment("HOME");
            _dialog = (kdialog, ["--title", "Choose a picture", "--getopenfilename",
                string.IsNullOrEmpty(home) ? "." : home, "Pictures (*.png *.PNG *.jpg *.JPG *.jpeg *.JPEG)"]);
        }
    }

    /// <summary>The dialog program and the arguments it gets, or null when the fallback answers.</summary>
    internal (string Exe, IReadOnlyList<string> Args)? Dialog => _dialog is { } d ? (d.Exe, d.Args) : null;

    public Task<string?> PickPictureAsync()
    {
        // Before any await: the in-app chooser builds its panel on the caller's (main) thread.
        if (_dialog is null && _fallback != null) return _fallback.PickPictureAsync();
        return RunDialogAsync();
    }

    private async Task<string?> RunDialogAsync()
    {
        if (_dialog is not { } dialog)
        {
            Log.Warning("No picture dialog available (install zenity or kdialog)");
            return null;
        }
        var result = await ExternalTool.RunAsync(dialog.Exe, dialog.Args, Timeout, captureOutput: true).ConfigureAwait(false);
        if (result is null)
        {
            Log.Warning($"The picture dialog ({Path.GetFileName(dialog.Exe)}) could not run");
            return null;
        }
        // Only the line break the dialog adds is removed: spaces belong to the file name.
        var path = result.Value.Output.TrimEnd('\n', '\r');
        if (result.Value.ExitCode != 0 || path.Length == 0)
        {
            Log.Info("Picture choice cancelled");
            return null;
        }
        return CheckPicture(path) ? Path.GetFullPath(path) : null;
    }

    /// <summary>True for an existing, non-empty file of at most <see cref="MaxPictureBytes"/> that starts like a PNG or JPEG.</summary>
    internal static bool CheckPicture(string path)
    {
        if (path.Contains('\n', StringComparison.Ordinal) || path.Contains('\0', StringComparison.Ordinal) || !Path.IsPathRooted(path))
        {
            Log.Warning("The picture dialog returned something that is not one file path");
            return false;
        }
        try
        {
            var info = new FileInfo(path);
            // Devices and pipes report no length, so the size check also keeps them out before opening.
            if (!info.Exists || info.Attributes.HasFlag(FileAttributes.Directory) || info.Length == 0 || info.Length > MaxPictureBytes)
            {
                Log.Warning("The chosen picture is missing, empty or too large");
                return false;
            }
            Span<byte> head = stackalloc byte[8];
            int read;
            using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read))
                read = stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
            if (!IsPng(head[..read]) && !IsJpeg(head[..read]))
            {
                Log.Warning("The chosen file is not a PNG or JPEG picture");
                return false;
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"The chosen picture could not be read ({e.GetType().Name})");
            return false;
        }
    }

    private static bool IsPng(ReadOnlySpan<byte> b) => b.StartsWith((ReadOnlySpan<byte>)[0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);

    private static bool IsJpeg(ReadOnlySpan<byte> b) => b.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xD8, 0xFF]);
}
