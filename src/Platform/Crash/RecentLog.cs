using Ridgehaul.Engine;

namespace Ridgehaul.Platform.Crash;

/// <summary>The last lines of the engine log, kept in memory for a crash report. Safe from any thread.</summary>
public sealed class RecentLog(int capacity = RecentLog.DefaultCapacity) : ILogSink
{
    public const int DefaultCapacity = 40;

    readonly Queue<string> _lines = new();

    public void Write(in LogEntry entry)
    {
        lock (_lines)
        {
            _lines.Enqueue(entry.ToString());
            while (_lines.Count > capacity) _lines.Dequeue();
        }
    }

    public IReadOnlyList<string> Lines
    {
        get { lock (_lines) return [.. _lines]; }
    }
}
