namespace Ridgehaul.Engine;

/// <summary>
/// Appends log lines to a file. The previous run's file is kept as "name.1" so a crash can be read
/// after the game has been started again.
/// </summary>
public sealed class LogFile : ILogSink, IDisposable
{
    readonly object _gate = new();
    StreamWriter? _writer;

    public string Path { get; }

    public LogFile(string path)
    {
        Path = path;
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            if (File.Exists(path)) File.Move(path, path + ".1", overwrite: true);
            _writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read))
            {
                AutoFlush = true,
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Log file {path} could not be opened: {e.Message}");
        }
    }

    public void Write(in LogEntry entry)
    {
        lock (_gate) _writer?.WriteLine(entry.ToString());
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _writer?.Dispose();
            _writer = null;
        }
    }
}
