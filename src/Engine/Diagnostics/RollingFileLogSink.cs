using System.Text;

namespace Casino.Engine.Diagnostics;

/// <summary>
/// Appends lines to a log file and rolls it when it would grow past <c>maxBytes</c>:
/// casino.log becomes casino.1.log, casino.1.log becomes casino.2.log, and so on; the oldest of
/// <c>keep</c> rolled files is dropped. Every line is flushed, so a crash keeps what was written.
/// </summary>
public sealed class RollingFileLogSink : ILogSink, IDisposable
{
    public const long DefaultMaxBytes = 5 * 1024 * 1024;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly object _gate = new();
    private readonly string _path;
    private readonly long _maxBytes;
    private readonly int _keep;
    private FileStream? _stream;
    private bool _disposed;

    public RollingFileLogSink(string path, long maxBytes = DefaultMaxBytes, int keep = 3)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(keep);
        _path = Path.GetFullPath(path);
        _maxBytes = maxBytes;
        _keep = keep;
    }

    public string FilePath => _path;

    /// <summary>The name of the n-th rolled file: casino.log -> casino.n.log.</summary>
    public string RolledPath(int n)
    {
        var dir = Path.GetDirectoryName(_path) ?? ".";
        var name = Path.GetFileNameWithoutExtension(_path);
        var ext = Path.GetExtension(_path);
        return Path.Combine(dir, name + "." + n.ToString(System.Globalization.CultureInfo.InvariantCulture) + ext);
    }

    public void Write(LogLevel level, string line)
    {
        var bytes = Utf8.GetBytes(LogFormat.Line(DateTime.UtcNow, level, line) + "\n");
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            var stream = _stream ??= Open();
            if (stream.Length > 0 && stream.Length + bytes.Length > _maxBytes)
            {
                Roll();
                stream = _stream = Open();
            }
            try
            {
                stream.Write(bytes);
                stream.Flush();
            }
            catch (IOException)
            {
                // Reopen on the next line (the file may have been removed or the disk freed).
                _stream = null;
                stream.Dispose();
                throw;
            }
        }
    }

    private FileStream Open()
    {
        var dir = Path.GetDirectoryName(_path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var options = new FileStreamOptions
        {
            Mode = FileMode.Append,
            Access = FileAccess.Write,
            Share = FileShare.Read | FileShare.Delete,
        };
        // Logs carry user ids and server messages: readable by the owner only.
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        return new FileStream(_path, options);
    }

    private void Roll()
    {
        _stream?.Dispose();
        _stream = null;
        if (_keep == 0)
        {
            File.Delete(_path);
            return;
        }
        File.Delete(RolledPath(_keep));
        for (int n = _keep - 1; n >= 1; n--)
        {
            var from = RolledPath(n);
            if (File.Exists(from)) File.Move(from, RolledPath(n + 1), overwrite: true);
        }
        File.Move(_path, RolledPath(1), overwrite: true);
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            _stream?.Dispose();
            _stream = null;
        }
    }
}
