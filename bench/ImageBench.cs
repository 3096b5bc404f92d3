using System.Diagnostics;
using Ridgehaul.Engine;

namespace Ridgehaul.Bench;

/// <summary>
/// Decodes every PNG of the content folder (the game's textures and the publisher's pictures) with the
/// engine's decoder, as loading content does, and reports the time per round and the throughput in decoded
/// pixels.
/// </summary>
static class ImageBench
{
    const int Warmup = 2;
    const int Rounds = 15;

    public static int Run(string[] args)
    {
        var root = args.Length > 0 ? args[0] : ContentLocator.FindDefaultRoot();
        var files = Directory.GetFiles(root, "*.png", SearchOption.AllDirectories).Order(StringComparer.Ordinal).Select(File.ReadAllBytes).ToArray();
        if (files.Length == 0)
        {
            Console.Error.WriteLine($"image: no PNG files under {root}");
            return 1;
        }
        long pixels = 0;
        foreach (var f in files)
        {
            var (w, h) = ImageDecoder.ReadSize(f);
            pixels += (long)w * h;
        }
        Console.WriteLine($"image.files: {files.Length}");
        Console.WriteLine($"image.megapixels: {pixels / 1e6:F2} Mpx");
        Measure("image.decoder.", files, pixels, f => ImageDecoder.Decode(f).Pixels.Length);
        return 0;
    }

    static void Measure(string prefix, byte[][] files, long pixels, Func<byte[], int> decode)
    {
        var samples = new double[Rounds];
        for (var round = -Warmup; round < Rounds; round++)
        {
            var start = Stopwatch.GetTimestamp();
            foreach (var f in files) decode(f);
            if (round >= 0) samples[round] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        Figures.MedianAndP99(prefix + "round_", samples, "ms");
        Array.Sort(samples);
        Console.WriteLine($"{prefix}throughput: {pixels / 1e6 / (samples[Rounds / 2] / 1000):F1} Mpx/s");
    }
}
