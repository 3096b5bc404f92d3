using Ridgehaul;
using Ridgehaul.Engine;

CommandLine options;
try
{
    options = CommandLine.Parse(args);
}
catch (FormatException e)
{
    Console.Error.WriteLine($"ridgehaul: {e.Message}");
    Console.Error.WriteLine("Try --help.");
    return 2;
}

if (options.Help)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}

if (!options.Headless)
{
    Console.Error.WriteLine("ridgehaul: this build has no window yet; run it with --headless.");
    return 2;
}

try
{
    using var runtime = new Runtime(new RuntimeOptions
    {
        Backend = new HeadlessBackend(),
        DataDirectory = options.DataDir,
    });
    Log.ConsoleShowsInfo = false;
    runtime.Scenes.Load(options.Scene);
    if (runtime.Scenes.GetSceneByName(options.Scene) is null)
    {
        Console.Error.WriteLine($"ridgehaul: scene '{options.Scene}' could not be started (see the log in {runtime.DataDirectory}).");
        return 1;
    }
    runtime.Run(options.Frames);
    return 0;
}
catch (Exception e)
{
    Console.Error.WriteLine($"ridgehaul: stopped by an unexpected error: {e.GetType().Name}: {e.Message}");
    Console.Error.WriteLine(e.StackTrace);
    return 1;
}
