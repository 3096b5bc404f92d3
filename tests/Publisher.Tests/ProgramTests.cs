/*
 * Starts the published server as a separate process with arguments or content it must reject, then
 * checks its exit code and its error output. A process is needed because both belong to the
 * executable and not to PublisherApp.
 */
using System.Diagnostics;

namespace Ridgehaul.Publisher.Tests;

/// <summary>The server's executable, for what it tells a person who starts it wrongly.</summary>
public class ProgramTests
{
    /// <summary>
    /// In these rows, bad content or an address that cannot be used ends with code 1, and a command
    /// line that cannot be read ends with code 2.
    /// </summary>
    [Theory]
    [InlineData("bad-networks", 1, "networks.json: max.errorRate")]
    [InlineData("--urls http://0.0.0.0:0", 1, "not a loopback address")]
    [InlineData("--urls http://localhost:0", 1, "cannot listen on http://localhost:0")]
    [InlineData("--root", 2, "--root needs a value")]
    [InlineData("--verbose", 2, "Unknown option '--verbose'")]
    public async Task A_start_that_cannot_work_ends_with_one_clear_message(string args, int code, string message)
    {
        using var root = new FixtureRoot();
        // The error rate of -1 is written for every row but matters to the one that passes this
        // folder as --root.
        root.Write("networks.json", """{ "max": { "fillRate": 1, "errorRate": -1, "latencyMs": { "min": 0, "max": 0 } }, "admob": { "fillRate": 1, "errorRate": 0, "latencyMs": { "min": 0, "max": 0 } } }""");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Ridgehaul.Publisher.dll"));
        // The folder's path is not a constant and cannot stand in an attribute, so "bad-networks"
        // is a marker that is swapped for the real arguments.
        foreach (var arg in args == "bad-networks" ? ["--urls", "http://127.0.0.1:0", "--root", root.Path] : args.Split(' ')) start.ArgumentList.Add(arg);

        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            // A server that starts would run on, so reaching the timeout is itself the failure.
            process.Kill();
            Assert.Fail("the server started instead of refusing");
        }

        Assert.Equal(code, process.ExitCode);
        var (stderr, stdout) = (await errors, await output);
        Assert.Contains(message, stderr);
        // .NET begins its stack trace lines with this text, so a raw exception dump would be
        // caught here.
        Assert.DoesNotContain("   at ", stderr + stdout);
    }
}
