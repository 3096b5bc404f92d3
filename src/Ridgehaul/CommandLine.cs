/*
 * Turns the executable's arguments into one object of settled options, or into a FormatException
 * whose message goes to the player. Parse walks the list once from left to right, takes each value
 * through its local function Value and checks it on the spot; screenshot paths go through
 * CheckScreenshot and autoplay plans through AutoplayCommand.CheckPlan. The startup code catches
 * only FormatException around Parse and exits 2 on it, so every refusal has to be of that type.
 * Parsing looks at the disk to see whether folders exist but creates and opens nothing.
 */
using System.Globalization;

namespace Ridgehaul;

/// <summary>The executable's options.</summary>
sealed class CommandLine
{
    /// <summary>
    /// Nothing ties this text to the switch in Parse or to the exit codes the startup code returns,
    /// so a new option or code has to be written in both places.
    /// </summary>
    public const string Usage = """
        Ridgehaul — heavy-vehicle offroad driving.

        Usage: Ridgehaul [options]
          --data-dir DIR      keep preferences and logs in DIR (default: the user's data folder)
          --scene NAME        start in scene NAME instead of "Boot"
          --frames N          quit after N frames (with --autoplay: end the run there)
          --headless          run without a window (for tools and checks)
          --fullscreen        start fullscreen (borderless)
          --windowed          start in a window (default)
          --size WxH          window size, e.g. 1280x720
          --screenshot PATH   save the last frame as PNG before quitting (at the end of --frames, of an
                              --autoplay run, or when the game quits or the window is closed); needs the
                              window, and PATH's folder must exist
          --quality N         quality level 0 (low) to 3 (ultra); default 1
          --content DIR       look for content in DIR before the shipped content (repeatable)
          --autoplay PLAN     play levels with the autopilot and print a line per level: PLAN is all
                              (every built level), MODE (every built level of a mode, like 2) or MODE:LEVEL
                              (like 0:2); each line says the seconds taken, the level's time limit and the
                              share of it left; exits 0 when all were completed.
                              PLAN menu walks a fresh player through the menu with real clicks to level 1
                              and back, a line per step (needs a fresh --data-dir); exits 0 when all worked.
                              PLAN ads walks a fresh player through the ads against the publisher server
                              (consent, flags, interstitial, rewarded offers, an outage), a line per step.
                              PLAN services walks a fresh player through analytics, crash reports and the
                              connectivity watch against the publisher server, a line per step.
                              PLAN feel measures every vehicle on the test track (0-50 km/h, the stop from
                              50, lean in a turn, yaw settling) and resets from a fence, a line per figure.
                              PLAN promo walks a fresh player through the cross-promotion and the gameplay
                              ad against the publisher server (catalogues, icon, panels, links, countdown).
          --vehicle N         the vehicle the autopilot drives (default 0)
          --server URL        the publisher server (ad flags, ads) at URL, an http or https address like
                              http://127.0.0.1:5080; ./scripts/run.sh starts one on this machine
          --offline           no server: advertising and other online features do nothing
          --crash-test KIND   stop with a deliberate uncaught error after the first frames, to check crash
                              reporting: KIND is main (on the main thread), background (on another
                              thread) or task (in a task nobody waits for); the report goes to DIR/crashes
          --time-start        start as usual, and once the menu has drawn its first frame print
                              "start.interactive: N ms" (since the process began) and quit
          --help              show this text

        One game at a time uses a data folder: a second one started on it says so and exits 4.
        Exit codes: 0 done, 1 failed, 2 bad options or data folder, 3 no display, 4 data folder in use.
        Without a display (a server, CI), run it under a virtual one: xvfb-run -a ./scripts/run.sh
        """;

    /// <summary>
    /// Null means the option was not given: startup then takes the default data folder, and words
    /// its errors without naming the option.
    /// </summary>
    public string? DataDir { get; private set; }
    public string Scene { get; private set; } = "Boot";
    /// <summary>
    /// Null runs without a limit; a given value is at least 1.
    /// </summary>
    public long? Frames { get; private set; }
    public bool Headless { get; private set; }
    public bool Fullscreen { get; private set; }
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    public string? Screenshot { get; private set; }
    /// <summary>
    /// Null leaves the runtime's own quality level untouched, which is different from asking for 0.
    /// </summary>
    public int? Quality { get; private set; }
    /// <summary>
    /// Kept in the order given. When it is not empty, startup adds the shipped content folder after
    /// these.
    /// </summary>
    public List<string> ContentDirs { get; } = [];
    public string? Autoplay { get; private set; }
    public int Vehicle { get; private set; }
    public Uri? Server { get; private set; }
    public bool Offline { get; private set; }
    public string? CrashTest { get; private set; }
    public bool TimeStart { get; private set; }
    public bool Help { get; private set; }

    /// <summary>Parses the arguments; throws <see cref="FormatException"/> with a message for the player.</summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        // The setters are private, so options change only here. A repeated option overwrites its
        // earlier value, except --content, which adds to the list.
        var c = new CommandLine();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Moves the loop's own index, so the value is not read again as an option: with
            // --frames 10 --headless, i goes from 0 to 1 here and the loop steps to 2. Each call
            // consumes an argument, so a case that also quotes its value in an error keeps it in a
            // local. A value starting with two dashes counts as missing, so --scene --headless is
            // refused.
            string Value() => i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)
                ? args[++i]
                : throw new FormatException($"{arg} needs a value.");
            switch (arg)
            {
                case "--data-dir":
                    var data = Value();
                    c.DataDir = data.Trim().Length > 0 ? data : throw new FormatException("--data-dir needs a folder, not an empty name.");
                    break;
                case "--scene": c.Scene = Value(); break;
                case "--frames":
                    var frames = Value();
                    // NumberStyles.None admits digits only: signs, spaces and separators fail, as
                    // does a number too large for a long. Zero parses and is stopped by the
                    // comparison.
                    c.Frames = long.TryParse(frames, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
                        ? n
                        : throw new FormatException($"--frames takes a positive whole number, not '{frames}'.");
                    break;
                case "--headless": c.Headless = true; break;
                case "--fullscreen": c.Fullscreen = true; break;
                // Shares one flag with --fullscreen, so whichever comes last wins.
                case "--windowed": c.Fullscreen = false; break;
                case "--size":
                    var size = Value();
                    var parts = size.Split('x', 'X');
                    // The count is tested first because the next tests index both parts:
                    // 1280x720x2 gives three parts and 1280 gives one. Both limits are inclusive,
                    // so 320x240 and 16384x16384 pass while 320x239 does not.
                    if (parts.Length != 2 || !int.TryParse(parts[0], out var w) || !int.TryParse(parts[1], out var h) || w < 320 || h < 240 || w > 16384 || h > 16384)
                        throw new FormatException($"--size takes WIDTHxHEIGHT of at least 320x240, not '{size}'.");
                    (c.Width, c.Height) = (w, h);
                    break;
                case "--screenshot": c.Screenshot = CheckScreenshot(Value()); break;
                case "--quality":
                    var quality = Value();
                    c.Quality = int.TryParse(quality, NumberStyles.None, CultureInfo.InvariantCulture, out var q) && q is >= 0 and <= 3
                        ? q
                        : throw new FormatException($"--quality takes 0, 1, 2 or 3, not '{quality}'.");
                    break;
                case "--content":
                    var dir = Value();
                    c.ContentDirs.Add(Directory.Exists(dir) ? dir : throw new FormatException($"--content: there is no folder '{dir}'."));
                    break;
                case "--autoplay": c.Autoplay = AutoplayCommand.CheckPlan(Value()); break;
                case "--vehicle":
                    var vehicle = Value();
                    // No test for negative numbers is needed, since NumberStyles.None already
                    // refuses a minus sign; 0 to 99 pass.
                    c.Vehicle = int.TryParse(vehicle, NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v < 100
                        ? v
                        : throw new FormatException($"--vehicle takes a vehicle number (0, 1, …), not '{vehicle}'.");
                    break;
                case "--server":
                    var server = Value();
                    // Being absolute is not enough: localhost:5080 parses as an address whose
                    // scheme is localhost, and the scheme test refuses it.
                    c.Server = Uri.TryCreate(server, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.Host.Length > 0
                        ? uri
                        : throw new FormatException($"--server takes an http or https address like http://127.0.0.1:5080, not '{server}'.");
                    break;
                case "--offline": c.Offline = true; break;
                case "--crash-test":
                    var kind = Value();
                    // CrashTest.Run treats any kind other than main and background as task, so a
                    // misspelt kind has to be stopped here.
                    c.CrashTest = kind is "main" or "background" or "task"
                        ? kind
                        : throw new FormatException($"--crash-test takes main, background or task, not '{kind}'.");
                    break;
                case "--time-start": c.TimeStart = true; break;
                // Parsing goes on after this, so a bad option later in the list still fails
                // instead of showing the help.
                case "--help" or "-h": c.Help = true; break;
                // Stray words land here too: in --content a b, the b is reported as an unknown
                // option.
                default: throw new FormatException($"Unknown option '{arg}'.");
            }
        }
        // Tested after the loop because the two options may come in either order.
        if (c.Headless && c.Screenshot is not null)
            throw new FormatException("--screenshot saves a frame of the window, so it cannot be used with --headless.");
        return c;
    }

    /// <summary>The screenshot path as given, once its folder is known to be there.</summary>
    static string CheckScreenshot(string path)
    {
        string full;
        // GetFullPath throws on an empty path, among others; rethrowing as FormatException keeps
        // that a bad option rather than an uncaught error.
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new FormatException($"--screenshot: '{path}' is not a file name ({e.Message}).");
        }
        // A name of blanks only can get through GetFullPath, hence the trim. The ending is tested
        // on the path as typed, so shots/ is refused even when no such folder exists.
        if (path.Trim().Length == 0 || Directory.Exists(full) || path.EndsWith('/') || path.EndsWith(Path.DirectorySeparatorChar))
            throw new FormatException($"--screenshot takes a file name to save the picture as, not '{path}'.");
        // Taken from the full path, so a bare shot.png is checked against the current folder.
        var folder = Path.GetDirectoryName(full);
        if (folder is not null && !Directory.Exists(folder))
            throw new FormatException($"--screenshot: there is no folder '{folder}' to save '{Path.GetFileName(full)}' in.");
        return path;
    }
}
