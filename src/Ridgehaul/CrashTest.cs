using System.Runtime.CompilerServices;
using Ridgehaul.Engine;

namespace Ridgehaul;

/// <summary>
/// <c>--crash-test KIND</c>: runs the first scene for a few frames, then fails on purpose the way KIND says,
/// so crash reporting can be seen at work. main throws out of the frame loop (the executable's last-chance
/// handler writes the report and exits 1); background throws on a thread of its own (the process ends
/// after the report is written); task leaves a failed task unobserved until the collector finds it, then
/// exits 1.
/// </summary>
static class CrashTest
{
    public const int FramesBefore = 30;

    public static int Run(Runtime runtime, string scene, string kind)
    {
        runtime.Scenes.Load(scene);
        runtime.Run(FramesBefore);
        Log.Info($"Crash test: failing on purpose ({kind}).");
        switch (kind)
        {
            case "main":
                throw new InvalidOperationException("Crash test: an error on the main thread nobody catches.");
            case "background":
                var thread = new Thread(() => throw new InvalidOperationException("Crash test: an error on a background thread nobody catches.")) { IsBackground = true };
                thread.Start();
                thread.Join();
                Thread.Sleep(Timeout.Infinite);
                return 1;
            default:
                Unobserved();
                for (var i = 0; i < 5; i++)
                {
                    GC.Collect();
                    GC.WaitForPendingFinalizers();
                }
                return 1;
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static void Unobserved()
    {
        var task = Task.Run(() => throw new InvalidOperationException("Crash test: an error in a task nobody waits for."));
        while (!task.IsCompleted) Thread.Sleep(5);
    }
}
