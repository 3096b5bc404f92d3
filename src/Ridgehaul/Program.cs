using Ridgehaul;
using Ridgehaul.Engine;
using Ridgehaul.Engine.Backends.Raylib;
using Ridgehaul.Platform.Crash;
using Ridgehaul.Platform.Publisher;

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

// Every online feature takes its addresses from here; set before anything runs.
PublisherAddress.Base = options.Server;
PublisherAddress.Offline = options.Offline;

Log.ConsoleShowsInfo = false;

// The data folder must be a folder (or one that can be made) before anything opens a file in it.
var dataDir = options.DataDir ?? DataFolder.Default();
if (DataFolderCheck.Problem(dataDir, given: options.DataDir is not null) is { } dataProblem)
{
    Console.Error.WriteLine($"ridgehaul: {dataProblem}");
    Console.Error.WriteLine("Try --help.");
    return 2;
}
// One game per data folder: two would each write their own coin balance over the other's.
using var folderLock = DataFolderLock.TryTake(dataDir);
if (folderLock is null)
{
    Console.Error.WriteLine($"ridgehaul: another Ridgehaul is already running with the data folder {Path.GetFullPath(dataDir)}; close it first, or give this one another folder with --data-dir DIR.");
    return 4;
}

IBackend backend;
if (options.Headless)
{
    backend = new HeadlessBackend();
}
else
{
    var window = RaylibBackend.TryCreate(new WindowOptions { Width = options.Width, Height = options.Height, Fullscreen = options.Fullscreen }, out var reason);
    if (window is null)
    {
        Console.Error.WriteLine($"ridgehaul: no display to open the window on ({reason}); run it under a virtual display with `xvfb-run -a ./scripts/run.sh`, or use --headless.");
        return 3;
    }
    backend = window;
}

try
{
    List<string> roots = [.. options.ContentDirs];
    if (roots.Count > 0) roots.Add(ContentLocator.FindDefaultRoot());
    using var runtime = new Runtime(new RuntimeOptions
    {
        Backend = backend,
        DataDirectory = dataDir,
        ContentRoots = roots,
    });
    // A server on this machine is reachable whatever the network interfaces say, and an offline run asks for
    // nothing: neither should see the game's no-network handling.
    if (options.Offline || options.Server is { IsLoopback: true }) runtime.Network = new ManualNetworkStatus(true);
    CrashReporter.Install(runtime.DataDirectory);
    if (options.Quality is { } quality) runtime.QualityLevel = quality;
    if (!options.Headless) runtime.Display.Fullscreen = options.Fullscreen;
    string? screenshotFailure = null;
    runtime.Display.ScreenshotSaved += (_, failure) => screenshotFailure = failure;

    // A scene that failed to load (a broken content file) fails the run, whatever else went well: the player
    // saw the error screen, and a scripted run must not pass over it.
    int Outcome(int code)
    {
        if (runtime.Scenes.Failures.Count == 0) return code;
        Console.Error.WriteLine($"ridgehaul: {runtime.Scenes.Failures[0]}");
        return code == 0 ? 1 : code;
    }

    if (options.Autoplay is { } plan)
    {
        // --frames ends the run wherever it is; --screenshot saves the frame after its end.
        runtime.FrameLimit = options.Frames;
        var code = AutoplayCommand.Run(runtime, plan, options.Vehicle, Console.Out);
        if (options.Frames is { } limit && runtime.Clock.FrameCount >= limit)
        {
            Console.Out.WriteLine($"stopped after {limit} frames (--frames)");
        }
        if (options.Screenshot is null) return Outcome(code);
        runtime.Display.RequestScreenshot(options.Screenshot);
        runtime.Frame();
        if (screenshotFailure is null) return Outcome(code);
        Console.Error.WriteLine($"ridgehaul: the screenshot {options.Screenshot} could not be saved: {screenshotFailure}");
        return 1;
    }
    if (options.CrashTest is { } crash) return CrashTest.Run(runtime, options.Scene, crash);

    runtime.Scenes.Load(options.Scene);
    if (runtime.Scenes.GetSceneByName(options.Scene) is null)
    {
        Console.Error.WriteLine($"ridgehaul: scene '{options.Scene}' could not be started (see the log in {runtime.DataDirectory}).");
        return 1;
    }

    if (options.TimeStart) return StartTimer.Run(runtime, Console.Out);

    var shoot = options.Screenshot is not null && !options.Headless;
    if (!shoot)
    {
        runtime.Run(options.Frames);
        return Outcome(0);
    }

    // Run to the last frame, then draw one more frame and save it: the frame count's last frame, or the
    // frame after the game quit or the window was closed.
    long frames = 0;
    while (!runtime.QuitRequested && !backend.CloseRequested && (options.Frames is not { } max || frames < max - 1))
    {
        runtime.Frame();
        frames++;
    }
    runtime.Display.RequestScreenshot(options.Screenshot!);
    runtime.Frame();
    if (screenshotFailure is not null)
    {
        Console.Error.WriteLine($"ridgehaul: the screenshot {options.Screenshot} could not be saved: {screenshotFailure}");
        return 1;
    }
    return Outcome(0);
}
catch (Exception e)
{
    CrashReporter.Write(e, "main thread");
    Console.Error.WriteLine($"ridgehaul: stopped by an unexpected error: {e.GetType().Name}: {e.Message}");
    Console.Error.WriteLine(e.StackTrace);
    return 1;
}
