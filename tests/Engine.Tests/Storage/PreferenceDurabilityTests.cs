using System.Diagnostics;
using System.Globalization;
using Xunit.Abstractions;

namespace Ridgehaul.Engine.Tests.Storage;

/// <summary>
/// Kills a real writer process (PrefsWriter, built beside the tests) with SIGKILL at a random moment and
/// checks that every change it had acknowledged is in the file: preferences, and items of a durable queue.
/// </summary>
public class PreferenceDurabilityTests(ITestOutputHelper output)
{
    const int Rounds = 4;

    [Fact]
    public void Every_item_a_killed_writer_had_added_to_a_queue_is_still_queued_in_order()
    {
        var random = new Random(Environment.TickCount);
        using var folder = new TempFolder();
        var path = folder.File("queue.db");
        var added = new List<string>();
        for (var round = 0; round < 3; round++)
        {
            var (acknowledged, pending) = RunAndKill(path, round, TimeSpan.FromMilliseconds(random.Next(30, 400)), outbox: true);
            Assert.True(acknowledged.Count > 0, "the writer added nothing before it was killed");
            using var queue = Outbox.Open(path, 100_000);
            var items = queue.Peek(100_000).Select(i => i.Item).ToList();
            // The item under way when the writer died may or may not be there, and only at the end.
            added.AddRange(acknowledged.Select(c => c.Type));
            if (pending is { } under && items.Count == added.Count + 1 && items[^1] == under.Type) added.Add(under.Type);
            Assert.Equal(added, items);
        }
    }

    [Fact]
    public void Every_acknowledged_change_survives_the_writer_being_killed()
    {
        var seed = Environment.TickCount;
        var random = new Random(seed);
        using var folder = new TempFolder();
        var path = folder.File("prefs.db");
        // What the file must hold: key -> (type, value text); null when deleted.
        var expected = new Dictionary<string, (string Type, string Value)?>(StringComparer.Ordinal);

        for (var round = 0; round < Rounds; round++)
        {
            var (acknowledged, pending) = RunAndKill(path, round, TimeSpan.FromMilliseconds(random.Next(30, 500)));
            output.WriteLine($"seed {seed}, round {round}: {acknowledged.Count} acknowledged changes");
            Assert.True(acknowledged.Count > 0, "the writer acknowledged nothing before it was killed");
            foreach (var change in acknowledged) Apply(expected, change);

            using var log = new LogCapture(path);
            using var store = PreferenceStore.Open(path);
            Assert.Equal(path, store.FilePath);
            Assert.Empty(log.All);
            Assert.Empty(Directory.GetFiles(folder.Path, "*.corrupt-*"));

            foreach (var (key, want) in expected)
            {
                // The change under way when the writer died may or may not have been committed.
                if (pending is { } p && p.Key == key && Matches(store, key, p.Type, p.Value)) continue;
                if (want is not { } w)
                    Assert.False(store.HasKey(key), $"seed {seed}, round {round}: deleted key {key} is present");
                else
                    Assert.True(Matches(store, key, w.Type, w.Value), $"seed {seed}, round {round}: {key} should be {w.Type} {w.Value}");
            }
            // The next round's writer starts from what is in the file, including a committed pending change.
            if (pending is { } last && Matches(store, last.Key, last.Type, last.Value)) Apply(expected, last);
        }
    }

    readonly record struct Change(string Type, string Key, string Value);

    static void Apply(Dictionary<string, (string Type, string Value)?> expected, Change change) =>
        expected[change.Key] = change.Type == "delete" ? null : (change.Type, change.Value);

    // Reading with two different fallbacks tells a stored value of the right type from a fallback.
    static bool Matches(PreferenceStore store, string key, string type, string value) => type switch
    {
        "int" => int.Parse(value, CultureInfo.InvariantCulture) is var n
                 && store.GetInt(key, 1) == n && store.GetInt(key, 2) == n,
        "float" => int.Parse(value, NumberStyles.HexNumber, CultureInfo.InvariantCulture) is var bits
                   && BitConverter.SingleToInt32Bits(store.GetFloat(key, 1f)) == bits
                   && BitConverter.SingleToInt32Bits(store.GetFloat(key, 2f)) == bits,
        "string" => store.GetString(key, "\0 1") == value && store.GetString(key, "\0 2") == value,
        "delete" => !store.HasKey(key),
        _ => throw new InvalidOperationException($"unknown change type {type}"),
    };

    /// <summary>
    /// Runs the writer for <paramref name="round"/> on <paramref name="path"/>, kills it <paramref name="after"/> its first
    /// acknowledgement, and returns the acknowledged changes in order plus the one it was making, if any.
    /// </summary>
    static (List<Change> Acknowledged, Change? Pending) RunAndKill(string path, int round, TimeSpan after, bool outbox = false)
    {
        var writer = Path.Combine(AppContext.BaseDirectory, "prefs-writer", "PrefsWriter.dll");
        Assert.True(File.Exists(writer), $"PrefsWriter was not built beside the tests ({writer})");

        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(writer);
        if (outbox) start.ArgumentList.Add("--outbox");
        start.ArgumentList.Add(path);
        if (!outbox) start.ArgumentList.Add(round.ToString(CultureInfo.InvariantCulture));

        var acknowledged = new List<Change>();
        Change? pending = null;
        var stderr = new System.Text.StringBuilder();
        using var firstAck = new ManualResetEventSlim();
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (acknowledged)
            {
                if (e.Data == "ok")
                {
                    if (pending is { } done) acknowledged.Add(done);
                    pending = null;
                    firstAck.Set();
                }
                else if (e.Data.StartsWith("> ", StringComparison.Ordinal))
                {
                    var parts = e.Data.Split(' ', 4);
                    pending = new Change(parts[1], parts.Length > 2 ? parts[2] : "", parts.Length > 3 ? parts[3] : "");
                }
            }
        };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (stderr) stderr.AppendLine(e.Data); };

        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            if (!firstAck.Wait(TimeSpan.FromSeconds(10)))
                Assert.Fail($"the writer acknowledged nothing in 10 s (exited: {process.HasExited}): {stderr}");
            Thread.Sleep(after);
            Assert.False(process.HasExited, $"the writer stopped on its own: {stderr}");
        }
        finally
        {
            // SIGKILL on Unix: no managed code of the writer runs after this.
            process.Kill();
        }
        // Also drains the output the writer had already printed.
        process.WaitForExit();
        lock (acknowledged) return (acknowledged.ToList(), pending);
    }

    /// <summary>The dotnet host that runs these tests, so the writer runs on the same runtime.</summary>
    static string DotnetHost()
    {
        var self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk)) return fromSdk;
        return "dotnet";
    }
}
