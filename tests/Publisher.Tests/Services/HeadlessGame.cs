using Ridgehaul.Engine;

namespace Ridgehaul.Publisher.Tests.Services;

/// <summary>A windowless game runtime on a data folder (kept between runs when given), run frame by frame with real pauses.</summary>
sealed class HeadlessGame : IDisposable
{
    public HeadlessGame(string dataDir)
    {
        Runtime = new Runtime(new RuntimeOptions { Backend = new HeadlessBackend(), DataDirectory = dataDir, LogToFile = false });
    }

    public Runtime Runtime { get; }

    /// <summary>Runs frames (a few milliseconds apart, so background requests get on) until the condition holds or the time is up.</summary>
    public bool RunUntil(Func<bool> condition, double seconds = 10)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) return false;
            Runtime.Frame();
            Thread.Sleep(2);
        }
        return true;
    }

    public void Dispose() => Runtime.Dispose();
}
