/*
 * Checks which links may leave the game and what happens when they cannot be opened.
 * ExternalLinks.Open vets the address, turns store links into web addresses and passes the result
 * to a static Launcher, which most tests replace with a fake. A refused link is only logged, while
 * an accepted one that cannot be opened is shown to the player as a toast. The last tests run
 * DesktopLinkLauncher itself against small scripts in a temporary folder, so a real process is
 * started without touching the desktop.
 */
using Ridgehaul.Engine;
using Ridgehaul.Game.Tests.Menu;
using Ridgehaul.Platform.Links;

namespace Ridgehaul.Game.Tests.Platform;

public class ExternalLinksTests
{
    /// <summary>
    /// Accepted web links pass through unchanged, including their letter case and escapes. Refused
    /// are other schemes, a missing host or slashes, leading or inner spaces, control characters,
    /// the right-to-left override U+202E and overlong addresses. A store link needs a details id
    /// with a dot in it and nothing after it: "game" fails, and so does an extra "&amp;url="
    /// parameter.
    /// </summary>
    public static TheoryData<string?, string?> Links => new()
    {
        // link, the address handed to the desktop (null: refused)
        { "https://ridgehaul.example/privacy", "https://ridgehaul.example/privacy" },
        { "http://ridgehaul.example", "http://ridgehaul.example" },
        { "HTTPS://Ridgehaul.Example/games?from=menu&page=2#top", "HTTPS://Ridgehaul.Example/games?from=menu&page=2#top" },
        { "https://ridgehaul.example/a%20b", "https://ridgehaul.example/a%20b" },
        { "market://details?id=com.ridgehaul.game", "https://play.google.com/store/apps/details?id=com.ridgehaul.game" },
        { "market://details?id=org.example.Other_Game2", "https://play.google.com/store/apps/details?id=org.example.Other_Game2" },
        { null, null },
        { "", null },
        { "file:///etc/passwd", null },
        { "javascript:alert(1)", null },
        { "data:text/html,<script>alert(1)</script>", null },
        { "mailto:someone@ridgehaul.example", null },
        { "ftp://ridgehaul.example/file", null },
        { "/usr/bin/xterm", null },
        { "privacy.html", null },
        { "-https://ridgehaul.example", null },
        { "https:ridgehaul.example", null },
        { "https://", null },
        { "https://ridgehaul.example/a b", null },
        { " https://ridgehaul.example", null },
        { "https://ridgehaul.example/\nrm -rf ~", null },
        { "https://ridgehaul.example/\t", null },
        { "https://ridgehaul.example/\u0000", null },
        { "https://ridgehaul.example/\u202Egpj.exe", null },
        { "https://ridgehaul.example/" + new string('a', 2100), null },
        { "market://details?id=", null },
        { "market://details?id=game", null },
        { "market://details?id=com.ridgehaul.game&url=file:///x", null },
        { "market://search?q=ridgehaul", null },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void Only_web_and_store_links_are_opened_and_store_links_open_the_stores_web_page(string? link, string? opened)
    {
        using var game = new Harness();
        var links = new RecordingLinks();
        ExternalLinks.Launcher = links;
        // Open's result, the launcher's record and the warning must all agree: a refused link
        // returns false, never reaches the launcher and is logged.
        Assert.Equal(opened is not null, ExternalLinks.Open(link));
        Assert.Equal(opened is null ? [] : [opened], links.Opened);
        Assert.Equal(opened is null, game.Logged.Any(e => e.Level == LogLevel.Warning && e.Message.StartsWith("Refused to open the link")));
        // Neither outcome raises a toast here. Toasts are for good addresses that could not be
        // opened.
        Assert.Empty(game.Runtime.Toasts.Current);
    }

    [Fact]
    public void A_refused_link_is_logged_with_its_control_characters_escaped()
    {
        using var game = new Harness();
        ExternalLinks.Launcher = new RecordingLinks();
        ExternalLinks.Open("https://ridgehaul.example/\nfake log line");
        var line = Assert.Single(game.Logged, e => e.Message.StartsWith("Refused to open the link"));
        Assert.DoesNotContain('\n', line.Message);
        Assert.Contains(@"\u000A", line.Message);
    }

    [Fact]
    public void When_nothing_opens_links_the_address_is_shown_as_a_toast()
    {
        using var game = new Harness();
        ExternalLinks.Launcher = new RecordingLinks { CanOpen = false };
        Assert.False(ExternalLinks.Open(ExternalLinks.StorePage()));
        // The toast holds the web address of the store page, which a player can type into any
        // browser.
        Assert.Equal([ExternalLinks.NoOpenerMessage("https://play.google.com/store/apps/details?id=com.ridgehaul.game")], game.Runtime.Toasts.Current);

        // A launcher that throws is treated like one that returns false: the exception is caught
        // and logged, and the toast still appears.
        ExternalLinks.Launcher = new ThrowingLinks();
        Assert.False(ExternalLinks.Open("https://ridgehaul.example/privacy"));
        Assert.Contains(ExternalLinks.NoOpenerMessage("https://ridgehaul.example/privacy"), game.Runtime.Toasts.Current);
        Assert.Contains(game.Errors, e => e.Contains("could not be opened"));
    }

    [Fact]
    public void A_run_without_a_window_opens_nothing_unless_told_how_and_shows_the_address()
    {
        using var game = new Harness();
        // A headless game has no launcher by default, and Open then takes the same toast path as a
        // failed launch.
        Assert.Null(ExternalLinks.Launcher);
        Assert.False(ExternalLinks.Open("https://ridgehaul.example/games"));
        Assert.Equal([ExternalLinks.NoOpenerMessage("https://ridgehaul.example/games")], game.Runtime.Toasts.Current);

        // A launcher set for one run is gone in the next.
        ExternalLinks.Launcher = new RecordingLinks();
        game.Quit();
        // Launcher is static, so it has to be cleared between games or the recording fake would
        // still be in place here.
        using var next = new Harness();
        Assert.Null(ExternalLinks.Launcher);
    }

    [Fact]
    public void Without_an_opener_on_the_machine_the_desktop_launcher_starts_nothing()
    {
        var empty = Directory.CreateTempSubdirectory("ridgehaul-no-opener-").FullName;
        try
        {
            // Neither a folder without the opener nor an empty entry in the search list may yield
            // a path, and TryOpen then reports false without throwing.
            var launcher = new DesktopLinkLauncher([empty, ""]);
            Assert.Null(launcher.FindOpener());
            Assert.False(launcher.TryOpen("https://ridgehaul.example/"));
        }
        finally
        {
            Directory.Delete(empty, recursive: true);
        }
    }

    [Fact]
    public void The_desktop_opener_is_started_without_a_shell_and_gets_the_address_as_one_argument()
    {
        if (OperatingSystem.IsWindows()) return;          // the stand-in opener below is a shell script
        var folder = Directory.CreateTempSubdirectory("ridgehaul-opener-").FullName;
        try
        {
            var seen = Path.Combine(folder, "seen.txt");
            var opener = Path.Combine(folder, DesktopLinkLauncher.OpenerName);
            // The script writes its argument count and then each argument on its own line. It
            // fills a .tmp file and renames it, so once seen.txt exists its content is complete.
            File.WriteAllText(opener, $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$@\" > '{seen}.tmp' && mv '{seen}.tmp' '{seen}'\n");
            // A newly written file is not executable on Unix, and without this bit the opener
            // could not be started.
            File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            // Quotes, expansions and separators that a shell would act on.
            const string url = "https://ridgehaul.example/?q=$(touch${IFS}pwned)&r=`id`;s='1'|t\"2\"";

            var launcher = new DesktopLinkLauncher([folder]);
            Assert.Equal(opener, launcher.FindOpener());
            Assert.True(launcher.TryOpen(url));
            // The opener runs as a separate process, so poll for its file, for up to about 10
            // seconds (500 waits of 20 ms).
            for (var i = 0; i < 500 && !File.Exists(seen); i++) Thread.Sleep(20);
            // A count of 1 followed by the unchanged address shows that nothing was split or
            // expanded on the way.
            Assert.Equal(["1", url], File.ReadAllLines(seen));
            // Had a shell expanded the address, touch would have created "pwned" in its working
            // directory, so both likely places are checked.
            Assert.False(File.Exists(Path.Combine(folder, "pwned")));
            Assert.False(File.Exists("pwned"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void An_opener_that_finds_no_browser_leaves_the_address_as_a_toast_on_the_main_thread()
    {
        if (OperatingSystem.IsWindows()) return;          // the stand-in opener below is a shell script
        var folder = Directory.CreateTempSubdirectory("ridgehaul-opener-").FullName;
        try
        {
            var opener = Path.Combine(folder, DesktopLinkLauncher.OpenerName);
            File.WriteAllText(opener, "#!/bin/sh\nexit 4\n");   // what xdg-open says when no browser is there
            File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            using var game = new Harness();
            const string url = "https://ridgehaul.example/games";

            // TryOpen returns true because the process did start. Its exit code is known only
            // later, so the failure has to reach the player by another route than the return
            // value.
            Assert.True(new DesktopLinkLauncher([folder]).TryOpen(url));
            // The toast is raised on the main thread during a frame, so none can be there before
            // the first Step.
            Assert.Empty(game.Runtime.Toasts.Current);
            // Each round gives the process time to exit and then runs a frame to deliver the
            // toast. The loop gives up after 500 rounds, at least 5 seconds.
            for (var i = 0; i < 500 && game.Runtime.Toasts.Current.Count == 0; i++)
            {
                Thread.Sleep(10);
                game.Step();
            }
            Assert.Equal([ExternalLinks.NoOpenerMessage(url)], game.Runtime.Toasts.Current);
            Assert.Contains(game.Logged.ToList(), e => e.Message.Contains("could not open the link (exit code 4)"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    sealed class ThrowingLinks : ILinkLauncher
    {
        /// <summary>
        /// Stands for a launcher that fails with an exception, as opposed to one that reports
        /// false.
        /// </summary>
        public bool TryOpen(string url) => throw new InvalidOperationException("the opener crashed");
    }
}
