/*
 * Runs one benchmark, chosen by the first command-line argument, and hands its result back as the
 * process exit code. The table pairs each name with a help text and an entry point, so a new row
 * is enough to make a benchmark both runnable and listed in the usage text.
 */
using Ridgehaul.Bench;

// Usage: dotnet run -c Release --project bench -- <benchmark> [<arguments>...]
// Each benchmark prints its figures as "<benchmark>.<figure>: <value> <unit>" lines.
(string Name, string About, Func<string[], int> Run)[] benchmarks =
[
    ("prefs", "committed sets and opening of a preference file", PrefsBench.Run),
    ("frame", "engine frame overhead with 10,000 empty behaviours", FrameBench.Run),
    ("window", "frames per second of a scene in a 1280x720 window (Xvfb when there is no display)", WindowBench.Run),
    ("level", "every built level headless: load, worst frame of its first second, the autopilot's driving frame", LevelBench.Run),
    ("startup", "the default start as a whole process, to the menu's first frame (Xvfb when there is no display)", StartupBench.Run),
    ("levels", "frames per second of every built level driven by the autopilot in a 1280x720 window, per quality", LevelsBench.Run),
    ("look", "frames per second at a named place of a level (a ford, a pond), driven through by the autopilot, per quality; pictures on the way", LookBench.Run),
    ("physics", "a physics step with a 12 t vehicle driving on a terrain among static boxes", PhysicsBench.Run),
    ("image", "decoding every PNG of the content folder, as content loading does", ImageBench.Run),
    ("vehicle", "a vehicle template driven by its own components on a terrain among props: step, frame, bytes", VehicleBench.Run),
    ("ads", "the ad layer's cost per menu frame: none, ads loaded and idle, an interstitial showing", AdsBench.Run),
    ("analytics", "one analytics event's durable write, and a burst of 2,000 events reaching the collector", AnalyticsBench.Run),
    ("notifications", "scheduling on a real notifications file, a launch's reminders, the scheduler's share of a frame", NotificationsBench.Run),
];

// The match is exact and case-sensitive. With no argument or no match this is the default tuple,
// whose Run is null, which the test below relies on.
var chosen = args.Length > 0 ? Array.Find(benchmarks, b => b.Name == args[0]) : default;
if (chosen.Run is null)
{
    // A bare call names nothing wrong, so it gets only the usage text; both cases exit with 2.
    if (args.Length > 0) Console.Error.WriteLine($"unknown benchmark '{args[0]}'");
    Console.Error.WriteLine("usage: Ridgehaul.Bench <benchmark> [<arguments>...]; benchmarks:");
    foreach (var b in benchmarks) Console.Error.WriteLine($"  {b.Name,-12} {b.About}");
    return 2;
}
// A non-null Run implies at least one argument, so the slice can't throw. For "startup 3" the
// benchmark receives just "3", its run count.
return chosen.Run(args[1..]);
