/*
 * Runs the TextureGen tool with --check from the repository root and passes if it exits with 0
 * within three minutes; a failing exit code is reported with the tool's own output.
 */
using System.Diagnostics;
using Ridgehaul.Game.Tests.Vehicle;

namespace Ridgehaul.Game.Tests.Driving;

public class TextureGenTests
{
    [VehicleBuilderFact]
    public void The_committed_pictures_are_what_the_generator_draws()
    {
        var start = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = VehicleBuilderFactAttribute.RepositoryRoot()!,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var arg in new[] { "run", "--project", "tools/TextureGen", "--", "--check" }) start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        // Both streams are drained before the wait, since a full pipe would block the tool and the
        // wait would time out.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(180_000), "TextureGen --check did not finish");
        Assert.True(process.ExitCode == 0, $"TextureGen --check failed ({process.ExitCode}):\n{errors.Result}\n{output.Result}");
    }
}
