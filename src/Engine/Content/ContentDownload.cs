namespace Casino.Engine.Content;

/// <summary>
/// One running download of a key's content. Poll <see cref="Progress"/> and <see cref="IsDone"/>
/// each frame, or await <see cref="Completion"/>, which never faults.
/// </summary>
public sealed class ContentDownload
{
    private readonly CancellationTokenSource _release = new();
    private long _doneBytes;
    private long _totalBytes = -1;
    private volatile bool _isDone;
    private volatile bool _succeeded;
    private volatile string? _error;
    private int _released;

    internal ContentDownload(string key)
    {
        Key = key;
    }

    /// <summary>The key this download was started for.</summary>
    public string Key { get; }

    /// <summary>
    /// Fraction of the missing bytes received, 0 to 1; it never goes down. It is 1 once the download
    /// has succeeded, and stays where it stopped when it failed.
    /// </summary>
    public float Progress
    {
        get
        {
            if (_isDone && _succeeded)
                return 1f;
            var total = Interlocked.Read(ref _totalBytes);
            if (total <= 0)
                return 0f;
            return (float)Math.Min(1.0, (double)Interlocked.Read(ref _doneBytes) / total);
        }
    }

    public bool IsDone => _isDone;

    /// <summary>True once done and every file arrived and was verified.</summary>
    public bool Succeeded => _isDone && _succeeded;

    /// <summary>Why the download failed, naming the group or file; null while running or after success.</summary>
    public string? Error => _error;

    /// <summary>Completes when the download has ended, whatever the outcome; it never faults.</summary>
    public Task Completion { get; internal set; } = Task.CompletedTask;

    /// <summary>
    /// Frees the handle. A download still running is stopped (files already stored stay).
    /// Calling it again does nothing.
    /// </summary>
    public void Release()
    {
        if (Interlocked.Exchange(ref _released, 1) != 0)
            return;
        try { _release.Cancel(); }
        catch (ObjectDisposedException) { }
    }

    internal CancellationToken ReleaseToken => _release.Token;

    internal void SetTotal(long bytes) => Interlocked.Exchange(ref _totalBytes, bytes);

    internal void AddBytes(long bytes) => Interlocked.Add(ref _doneBytes, bytes);

    internal void Finish(bool succeeded, string? error)
    {
        _succeeded = succeeded;
        _error = succeeded ? null : error ?? "Content download failed.";
        _isDone = true;
    }
}
