namespace Ridgehaul.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>One line of the engine log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, string? Context, DateTime Time)
{
    public override string ToString()
    {
        var level = Level switch { LogLevel.Info => "info", LogLevel.Warning => "warning", _ => "error" };
        return Context is null
            ? $"{Time:HH:mm:ss.fff} [{level}] {Message}"
            : $"{Time:HH:mm:ss.fff} [{level}] {Message} (at {Context})";
    }
}

/// <summary>Receives every line of the engine log.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>
/// The engine log: information, warning and error lines, written to every attached sink
/// (the console by default, the log file in the data folder once a runtime starts).
/// Safe to call from any thread.
/// </summary>
public static class Log
{
    static readonly object Gate = new();
    static ILogSink[] _sinks = [new ConsoleLogSink()];

    /// <summary>Raised for every line, after the sinks; handy for tests and on-screen consoles.</summary>
    public static event Action<LogEntry>? Written;

    public static void Info(object? message, SceneObject? context = null) => Write(LogLevel.Info, message, context);
    public static void Warning(object? message, SceneObject? context = null) => Write(LogLevel.Warning, message, context);
    public static void Error(object? message, SceneObject? context = null) => Write(LogLevel.Error, message, context);

    public static void Write(LogLevel level, object? message, SceneObject? context = null)
    {
        var entry = new LogEntry(level, message?.ToString() ?? "null", context?.Path, DateTime.Now);
        ILogSink[] sinks;
        lock (Gate) sinks = _sinks;
        foreach (var sink in sinks)
        {
            try { sink.Write(entry); }
            catch (IOException) { /* a full disk must never take the game down */ }
        }
        Written?.Invoke(entry);
    }

    public static void AddSink(ILogSink sink)
    {
        lock (Gate) _sinks = [.. _sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate) _sinks = Array.FindAll(_sinks, s => !ReferenceEquals(s, sink));
    }

    /// <summary>Whether the console sink prints information lines (warnings and errors always print).</summary>
    public static bool ConsoleShowsInfo
    {
        get => ConsoleLogSink.ShowInfo;
        set => ConsoleLogSink.ShowInfo = value;
    }
}

sealed class ConsoleLogSink : ILogSink
{
    internal static bool ShowInfo = true;

    public void Write(in LogEntry entry)
    {
        if (entry.Level == LogLevel.Info)
        {
            if (ShowInfo) Console.Out.WriteLine(entry.ToString());
        }
        else
        {
            Console.Error.WriteLine(entry.ToString());
        }
    }
}
