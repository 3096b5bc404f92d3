/*
 * Follows a crash report through its life: the executable writes it when an error goes uncaught,
 * and the next launch sends it to the publisher and tells the player where it lies. The launch
 * test plants a report in a data folder, starts two games on that folder one after the other and
 * counts the requests a local server received. The remaining tests check the text helpers for the
 * folder name and message senders, and run the executable with each kind of crash. Dispose resets
 * the static publisher address that the launch test changes.
 */
using Ridgehaul.Engine;
using Ridgehaul.Game.Services;
using Ridgehaul.Game.Tests.Ads;
using Ridgehaul.Platform.Crash;
using Ridgehaul.Platform.Publisher;

namespace Ridgehaul.Game.Tests.Services;

/// <summary>Crash reports left by an earlier run: sent at the next launch, the player told once; and the executable's crash test.</summary>
public sealed class CrashReportTests : IDisposable
{
    public void Dispose() => PublisherAddress.Reset();

    /// <summary>
    /// Steps a booted game until the condition holds or ten seconds pass. It does not fail on
    /// running out of time, so the caller must assert the result itself.
    /// </summary>
    static void Launch(Harness game, Func<bool> until)
    {
        game.Load("Boot");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!until() && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            game.Step();
            // Requests to the server take real time, which stepping frames alone would not give
            // them.
            Thread.Sleep(2);
        }
    }

    [Fact]
    public void A_report_from_the_last_run_is_sent_at_the_next_launch_and_the_player_is_told_once_where_it_is()
    {
        using var server = new FlagServer("""{"added":true}""");
        // Keeps only the scheme, host and port of the server's URL, so that the game's own path,
        // /collect/crashes, follows directly.
        PublisherAddress.Base = new Uri(new Uri(server.Url).GetLeftPart(UriPartial.Authority));
        var data = Directory.CreateTempSubdirectory("ridgehaul-crash-").FullName;
        var folder = Path.Combine(data, CrashReporter.FolderName);
        Directory.CreateDirectory(folder);
        var report = Path.Combine(folder, "crash-20260101T100000000Z-1a2b3c4d.txt");
        // Made by the reporter's own formatter, so the planted report has the form of a real one.
        File.WriteAllText(report, CrashReporter.Text(new InvalidOperationException("boom"), "background thread", DateTimeOffset.UtcNow, ["a line"]));

        var told = new List<string>();
        using (var game = new Harness(data))
        {
            Launch(game, () => CrashlyticsInit.instance is { reportsSent: 1 });
            Assert.Equal(1, CrashlyticsInit.instance!.reportsSent);
            // Read before the harness is disposed at the end of the block, and compared as a whole
            // list below, so a second notice would fail the test.
            told.AddRange(game.Logged.Select(e => e.Message).Where(m => m.Contains("the crash report is in")));
        }
        var shown = CrashReports.ForDisplay(folder, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), 48);
        Assert.Equal([$"Toast: Ridgehaul stopped unexpectedly last time; the crash report is in {shown}"], told);
        Assert.EndsWith("/crashes", shown);
        Assert.Contains(server.Targets, t => t == "/collect/crashes");
        // The count after the first launch is the baseline: the second launch must not raise it.
        var sent = server.Targets.Count(t => t == "/collect/crashes");

        using (var again = new Harness(data))
        {
            // Here nothing is expected to be sent, so the wait is for the service to have started;
            // thirty more frames give a wrong resend or notice time to show.
            Launch(again, () => CrashlyticsInit.instance is { app: not null });
            again.Step(30);
            Assert.DoesNotContain(again.Logged, e => e.Message.Contains("the crash report is in"));
        }
        Assert.Equal(sent, server.Targets.Count(t => t == "/collect/crashes"));
    }

    /// <summary>
    /// The home folder becomes "~" only on a whole name, so /home/annabel is not taken for
    /// /home/ann. At 48 characters the third path keeps 39 of its start, one for the ellipsis and 8
    /// for "/crashes". The last name stays whole even when the limit of 5 is shorter than it.
    /// </summary>
    [Theory]
    [InlineData("/home/ann/.local/share/ridgehaul/crashes", "/home/ann", 48, "~/.local/share/ridgehaul/crashes")]
    [InlineData("/home/annabel/x/crashes/", "/home/ann", 48, "/home/annabel/x/crashes")]
    [InlineData("/srv/games/ridgehaul/players/number-one/saved-data/crashes", null, 48, "/srv/games/ridgehaul/players/number-one…/crashes")]
    [InlineData("/a/b/crashes", null, 5, "…/crashes")]
    public void The_crash_folder_is_shortened_for_the_screen_keeping_its_last_name(string path, string? home, int max, string shown) =>
        Assert.Equal(shown, CrashReports.ForDisplay(path, home, max));

    /// <summary>
    /// Line breaks and escape characters turn into spaces, so a sender cannot start a new log line
    /// or colour the terminal. Entries whose sender is missing or not text are skipped, and an
    /// answer that is no list or no JSON gives an empty result.
    /// </summary>
    [Theory]
    [InlineData("""[{"sender":"Ridgehaul team","text":"hi"}]""", new[] { "Ridgehaul team" })]
    [InlineData("""[{"sender":"line\nbreak\u001b[31m"},{"text":"no sender"},{"sender":7}]""", new[] { "line break [31m" })]
    [InlineData("""{"sender":"not a list"}""", new string[0])]
    [InlineData("""not json""", new string[0])]
    public void Message_senders_are_logged_as_plain_one_line_text(string answer, string[] senders) =>
        Assert.Equal(senders, CrashlyticsInit.Senders(answer));

    [Fact]
    public void A_long_sender_is_cut_to_80_characters() =>
        Assert.Equal(new string('x', 80), Assert.Single(CrashlyticsInit.Senders($$"""[{"sender":"{{new string('x', 500)}}"}]""")));

    [Theory]
    [InlineData("main", "main thread", "Crash test: an error on the main thread")]
    [InlineData("background", "background thread", "Crash test: an error on a background thread")]
    [InlineData("task", "unobserved task", "Crash test: an error in a task nobody waits for")]
    public void Each_kind_of_uncaught_error_leaves_a_whole_report_in_the_data_folder(string kind, string where, string error)
    {
        var data = Directory.CreateTempSubdirectory("ridgehaul-crash-").FullName;
        var (code, _, err) = GameExecutable.Run("--headless", "--offline", "--data-dir", data, "--crash-test", kind);
        Assert.NotEqual(0, code);
        var report = Assert.Single(Directory.GetFiles(Path.Combine(data, CrashReporter.FolderName), "crash-*.txt"));
        // The error output must name the report's full path, so that the player can find it.
        Assert.Contains(report, err);
        var text = File.ReadAllText(report);
        foreach (var part in new[] { "Time: ", $"Version: {Application.Version}", "OS: ", $"Where: {where}", error, "lines of the log:", "Crash test: failing on purpose" })
            Assert.Contains(part, text);
        // A leftover .part file would mean that a report was not finished.
        Assert.Empty(Directory.GetFiles(Path.Combine(data, CrashReporter.FolderName), "*.part"));
    }
}
