namespace Ridgehaul.Bench;

/// <summary>Prints timing figures as "name: value unit" lines.</summary>
static class Figures
{
    /// <summary>Sorts the samples and prints "{prefix}median" and "{prefix}p99".</summary>
    public static void MedianAndP99(string prefix, double[] samples, string unit)
    {
        Array.Sort(samples);
        Console.WriteLine($"{prefix}median: {samples[samples.Length / 2]:F1} {unit}");
        Console.WriteLine($"{prefix}p99: {samples[samples.Length * 99 / 100]:F1} {unit}");
    }
}
