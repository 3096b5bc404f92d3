using System.Collections.Concurrent;
using Ridgehaul.Engine;

namespace Ridgehaul.Game.Tests.Ads;

/// <summary>Waits for what the ad clients do on their own threads, and records where their events arrive.</summary>
public static class AdsKit
{
    /// <summary>Runs frames until the condition holds; the clients work on pool threads, so this waits in real time (at most 10 s).</summary>
    public static void Until(Harness game, Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, $"{what} did not happen within 10 s");
            game.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Runs frames for a number of seconds of (headless) real time.</summary>
    public static void Seconds(Harness game, double seconds) => game.Step((int)Math.Ceiling(seconds * 60));
}

/// <summary>Events in the order they came, each with the thread it came on.</summary>
public sealed class EventLog
{
    readonly ConcurrentQueue<(string Name, int Thread)> _events = new();

    public void Add(string name) => _events.Enqueue((name, Environment.CurrentManagedThreadId));

    public IReadOnlyList<string> Names => _events.Select(e => e.Name).ToArray();

    public IReadOnlyList<int> Threads => _events.Select(e => e.Thread).ToArray();

    public int Count(string name) => _events.Count(e => e.Name == name);

    public bool Has(string name) => Count(name) > 0;
}
