using Ridgehaul.Engine;
using Ridgehaul.Game.Autoplay;

namespace Ridgehaul;

/// <summary>
/// <c>--autoplay all</c> or <c>--autoplay MODE:LEVEL</c>: plays built levels with the autopilot, in the
/// window or headless (as fast as the machine allows), with the progress in the data folder, printing
/// one line per level. Exits 0 only when every level was completed.
/// </summary>
static class AutoplayCommand
{
    /// <summary>The plan as given, or a message for the player.</summary>
    public static string CheckPlan(string plan) =>
        plan == "all" || AutoplayRunner.TryParseLevel(plan, out _, out _)
            ? plan
            : throw new FormatException($"--autoplay takes all or MODE:LEVEL with a mode 0–2 and a level 0–19 (like 0:2), not '{plan}'.");

    public static int Run(Runtime runtime, string plan, int vehicle, TextWriter output)
    {
        var levels = AutoplayRunner.Levels(plan);
        if (levels.Count == 0)
        {
            Console.Error.WriteLine("ridgehaul: no level is built, so the autopilot has nothing to play.");
            return 1;
        }
        var runner = new AutoplayRunner(runtime);
        var completed = 0;
        foreach (var (mode, level) in levels)
        {
            if (runtime.QuitRequested || runtime.Backend.CloseRequested) break;
            var result = runner.Play(mode, level, vehicle);
            output.WriteLine(AutoplayRunner.Line(result));
            output.Flush();
            if (result.Completed) completed++;
        }
        return completed == levels.Count ? 0 : 1;
    }
}
