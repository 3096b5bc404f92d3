using System.Diagnostics;
using System.Globalization;
using Ridgehaul.Engine;

namespace Ridgehaul.Bench;

/// <summary>
/// Times committed sets on a real preference file in a temporary folder: every measured call changes
/// a value, so every one is a commit. Also times opening a file of a thousand keys.
/// </summary>
static class PrefsBench
{
    const int Keys = 64;
    const int Warmup = 1_000;
    const int Measured = 5_000;
    const int OpenKeys = 1_000;
    const int OpenRuns = 20;

    public static int Run(string[] args)
    {
        var folder = Directory.CreateTempSubdirectory("ridgehaul-bench-prefs-").FullName;
        try
        {
            var path = Path.Combine(folder, "prefs.db");
            var sets = new double[Measured];
            double setBytes;
            using (var store = PreferenceStore.Open(path))
            {
                if (store.FilePath is null)
                {
                    Console.Error.WriteLine($"prefs: could not open a preference file in {folder}");
                    return 1;
                }
                for (var i = 0; i < Warmup; i++) SetOne(store, i);
                var before = GC.GetAllocatedBytesForCurrentThread();
                for (var i = 0; i < Measured; i++)
                {
                    var start = Stopwatch.GetTimestamp();
                    SetOne(store, Warmup + i);
                    sets[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                }
                // Managed bytes only (SQLite's own buffers are native); the key and value texts of the loop are included.
                setBytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Measured;
            }

            File.Delete(path);
            using (var store = PreferenceStore.Open(path))
                for (var i = 0; i < OpenKeys; i++) store.SetString($"key.{i}", $"value {i}");
            var opens = new double[OpenRuns];
            for (var r = 0; r < OpenRuns; r++)
            {
                var start = Stopwatch.GetTimestamp();
                using var store = PreferenceStore.Open(path);
                opens[r] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }

            Array.Sort(sets);
            Array.Sort(opens);
            Print("set_median", Percentile(sets, 0.50), "ms");
            Print("set_p99", Percentile(sets, 0.99), "ms");
            Print("set_max", sets[^1], "ms");
            Print("open_1000_keys_median", Percentile(opens, 0.50), "ms");
            Print("set_allocated", setBytes, "bytes");
            Print("set_allocated_loop_texts", LoopTextBytes(), "bytes");
            return 0;
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>Cycles through the three types over a small set of keys, always with a new value.</summary>
    static void SetOne(PreferenceStore store, int i)
    {
        var key = $"key.{i % Keys}";
        switch (i % 3)
        {
            case 0: store.SetInt(key, i); break;
            case 1: store.SetFloat(key, i * 0.25f); break;
            default: store.SetString(key, $"value {i}"); break;
        }
    }

    /// <summary>What the loop's own key and value texts cost per set, to tell apart from the store's share.</summary>
    static double LoopTextBytes()
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        var sink = 0;
        for (var i = 0; i < Measured; i++)
        {
            var key = $"key.{i % Keys}";
            sink += key.Length + (i % 3 == 2 ? $"value {i}".Length : 0);
        }
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Measured;
        return sink < 0 ? -1 : bytes;
    }

    static double Percentile(double[] sorted, double p) => sorted[(int)Math.Min(sorted.Length - 1, Math.Floor(p * sorted.Length))];

    static void Print(string figure, double value, string unit) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"prefs.{figure}: {value:0.000} {unit}"));
}
