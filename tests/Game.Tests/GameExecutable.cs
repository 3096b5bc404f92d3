/*
 * Launches Ridgehaul.dll from the test output folder through the dotnet host, and fails the
 * calling test if the process has not ended within 120 seconds.
 */
using System.Diagnostics;

namespace Ridgehaul.Game.Tests;

/// <summary>Runs the real executable (built beside the tests) with arguments and collects what it printed.</summary>
static class GameExecutable
{
    public static (int Code, string Out, string Err) Run(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Ridgehaul.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        // Both streams are being read before the wait starts, because a child that fills an unread
        // pipe blocks and would not exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(120_000), "the game did not exit");
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}
