using Ridgehaul.Engine;
using Ridgehaul.Game.Autoplay;

namespace Ridgehaul;

/// <summary>
/// <c>--autoplay all</c> or <c>--autoplay MODE:LEVEL</c>: plays built levels with the autopilot, in the
/// window or headless (as fast as the machine allows), with the progress in the data folder, printing
/// one line per level. Exits 0 only when every level was completed.
/// <c>--autoplay menu</c>: walks a fresh player through the menu with real clicks and plays level 1 on the
/// way (<see cref="MenuWalk"/>), printing one line per step; exits 0 only when every step worked. It
/// refuses a data folder that already has progress, since the walk checks what a first start shows.
/// <c>--autoplay ads</c>: walks a fresh player through the advertising against the publisher server
/// (<see cref="AdsWalk"/>), a line per step; exits 0 only when every step worked.
/// <c>--autoplay services</c>: the engagement services (<see cref="ServicesWalk"/>) the same way.
/// <c>--autoplay feel</c>: measures how every vehicle drives on the test track and runs the fence reset
/// (<see cref="FeelWalk"/>), a line per figure; exits 0 only when every figure is in its band.
/// <c>--autoplay promo</c>: walks a fresh player through the cross-promotion and the gameplay ad against the
/// publisher server (<see cref="PromoWalk"/>), a line per step; exits 0 only when every step worked.
/// </summary>
static class AutoplayCommand
{
    /// <summary>The plan as given, or a message for the player.</summary>
    public static string CheckPlan(string plan) =>
        plan is "all" or MenuPlan or AdsPlan or ServicesPlan or FeelPlan or PromoPlan || AutoplayRunner.TryParseMode(plan, out _) || AutoplayRunner.TryParseLevel(plan, out _, out _)
            ? plan
            : throw new FormatException($"--autoplay takes all, MODE or MODE:LEVEL with a mode 0–2 and a level 0–19 (like 2 or 0:2), or menu, ads, services, feel or promo, not '{plan}'.");

    public const string MenuPlan = "menu";
    public const string AdsPlan = "ads";
    public const string ServicesPlan = "services";
    public const string FeelPlan = "feel";
    public const string PromoPlan = "promo";

    public static int Run(Runtime runtime, string plan, int vehicle, TextWriter output)
    {
        if (plan == MenuPlan) return RunMenu(runtime, output);
        if (plan == AdsPlan) return RunAds(runtime, output);
        if (plan == ServicesPlan) return RunServices(runtime, output);
        if (plan == FeelPlan) return new FeelWalk(runtime, output).Run() ? 0 : 1;
        if (plan == PromoPlan) return RunPromo(runtime, output);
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

    /// <summary>The menu walk; 2 without running it when the data folder already has progress.</summary>
    static int RunMenu(Runtime runtime, TextWriter output)
    {
        if (MenuWalk.Progress(runtime.Preferences) is { } progress)
        {
            Console.Error.WriteLine($"ridgehaul: --autoplay menu walks a fresh player through the menu, but {runtime.DataDirectory} already has progress ({progress}); give it an empty folder with --data-dir DIR.");
            return 2;
        }
        return new MenuWalk(runtime, output).Run() ? 0 : 1;
    }

    /// <summary>The services walk; 2 without running it when the data folder already has progress.</summary>
    static int RunServices(Runtime runtime, TextWriter output)
    {
        if (MenuWalk.Progress(runtime.Preferences) is { } progress)
        {
            Console.Error.WriteLine($"ridgehaul: --autoplay services walks a fresh player through the engagement services, but {runtime.DataDirectory} already has progress ({progress}); give it an empty folder with --data-dir DIR.");
            return 2;
        }
        return new ServicesWalk(runtime, output).Run() ? 0 : 1;
    }

    /// <summary>The ads walk; 2 without running it when the data folder already has progress.</summary>
    static int RunAds(Runtime runtime, TextWriter output)
    {
        if (MenuWalk.Progress(runtime.Preferences) is { } progress)
        {
            Console.Error.WriteLine($"ridgehaul: --autoplay ads walks a fresh player through the ads, but {runtime.DataDirectory} already has progress ({progress}); give it an empty folder with --data-dir DIR.");
            return 2;
        }
        return new AdsWalk(runtime, output).Run() ? 0 : 1;
    }

    /// <summary>The promotion walk; 2 without running it when the data folder already has progress.</summary>
    static int RunPromo(Runtime runtime, TextWriter output)
    {
        if (MenuWalk.Progress(runtime.Preferences) is { } progress)
        {
            Console.Error.WriteLine($"ridgehaul: --autoplay promo walks a fresh player through the promotions, but {runtime.DataDirectory} already has progress ({progress}); give it an empty folder with --data-dir DIR.");
            return 2;
        }
        return new PromoWalk(runtime, output).Run() ? 0 : 1;
    }
}
