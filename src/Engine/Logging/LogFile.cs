namespace Ridgehaul.Engine;

/// <summary>
/// Appends log lines to a file. The previous run's file is kept as "name.1" so a crash can be read
/// after the game has been started again.
/// </summary>
/// <remarks>
/// Logging never stops the game: a line that cannot be written (a full disk, a file that went away) is
/// counted and dropped, the file is opened again for appending at most every <see cref="RetrySeconds"/>
/// seconds, and the first line written after that says how many were lost. Closing never throws.
/// </remarks>
public sealed class LogFile : ILogSink, IDisposable
{
    public const double RetrySeconds = 5;

    readonly object _gate = new();
    StreamWriter? _writer;
    bool _disposed;
    long _lost;
    long _nextOpen;

    public string Path { get; }

    public LogFile(string path)
    {
        Path = path;
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            if (File.Exists(path)) File.Move(path, path + ".1", overwrite: true);
            _writer = Create(FileMode.Create);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Log file {path} could not be opened: {e.Message}");
            _nextOpen = Deadline();
        }
    }

    StreamWriter Create(FileMode mode) =>
        new(new FileStream(Path, mode, FileAccess.Write, FileShare.Read)) { AutoFlush = true };

    static long Deadline() =>
        System.Diagnostics.Stopwatch.GetTimestamp() + (long)(RetrySeconds * System.Diagnostics.Stopwatch.Frequency);

    /// <summary>Lines dropped since the file was last written to.</summary>
    public long Lost
    {
        get { lock (_gate) return _lost; }
    }

    public void Write(in LogEntry entry)
    {
        lock (_gate)
        {
            if (_disposed) return;
            if (_writer is null && !TryReopen())
            {
                _lost++;
                return;
            }
            try
            {
                if (_lost > 0) _writer!.WriteLine($"{entry.Time:HH:mm:ss.fff} [warning] {_lost} log line(s) could not be written here before this one.");
                _lost = 0;
                _writer!.WriteLine(entry.ToString());
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                _lost++;
                Drop();
            }
        }
    }

    bool TryReopen()
    {
        if (System.Diagnostics.Stopwatch.GetTimestamp() < _nextOpen) return false;
        try
        {
            _writer = Create(FileMode.Append);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _nextOpen = Deadline();
            return false;
        }
    }

    /// <summary>Lets go of a writer that failed (what it still buffers cannot be written either).</summary>
    void Drop()
    {
        var writer = _writer;
        _writer = null;
        _nextOpen = Deadline();
        if (writer is null) return;
        try { writer.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* the buffered part is lost with the rest */ }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            Drop();
        }
    }
}
