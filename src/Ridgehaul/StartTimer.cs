using System.Diagnostics;
using System.Globalization;
using Ridgehaul.Engine;
using Ridgehaul.Game.Level;

namespace Ridgehaul;

/// <summary>
/// <c>--time-start</c>: runs the start as a player sees it (Boot, the loading screen, the menu) and, once the menu
/// has drawn its first frame, so that the next frame's clicks reach its buttons, prints how long that took
/// since the process began, then quits. Exits 1 when the menu has not come up within a minute.
/// </summary>
static class StartTimer
{
    const double LimitSeconds = 60;

    public static int Run(Runtime runtime, TextWriter output)
    {
        var began = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        var clock = Stopwatch.StartNew();
        while (!runtime.QuitRequested && !runtime.Backend.CloseRequested && clock.Elapsed.TotalSeconds < LimitSeconds)
        {
            var menuUp = runtime.Scenes.GetSceneByName(LevelCatalog.MainMenu) is { IsLoaded: true };
            runtime.Frame();
            if (!menuUp) continue;
            var ms = (DateTime.UtcNow - began).TotalMilliseconds;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"start.interactive: {ms:F0} ms"));
            return 0;
        }
        Console.Error.WriteLine("ridgehaul: the menu did not come up.");
        return 1;
    }
}
