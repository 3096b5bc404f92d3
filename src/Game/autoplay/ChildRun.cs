using System.Diagnostics;
using System.Reflection;
using System.Text;

namespace Ridgehaul.Game.Autoplay;

/// <summary>
/// Another run of this game's executable, started by a walk with its own options (a crash test, a second
/// launch), its output gathered; the walk's frames go on while it runs.
/// </summary>
public sealed class ChildRun
{
    public required int ExitCode { get; init; }
    public required string Output { get; init; }

    /// <summary>Runs the executable with the arguments; fails the step when it does not end within the limit.</summary>
    public static ChildRun Run(WalkHands hands, IReadOnlyList<string> arguments, TimeSpan limit)
    {
        var info = StartInfo();
        foreach (var argument in arguments) info.ArgumentList.Add(argument);
        using var process = Process.Start(info) ?? throw new MenuStepFailed("the game could not be started again");
        var output = new StringBuilder();
        void Take(object? _, DataReceivedEventArgs e)
        {
            if (e.Data is null) return;
            lock (output) output.AppendLine(e.Data);
        }
        process.OutputDataReceived += Take;
        process.ErrorDataReceived += Take;
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var clock = Stopwatch.StartNew();
        while (!process.HasExited)
        {
            if (clock.Elapsed > limit)
            {
                process.Kill(entireProcessTree: true);
                throw new MenuStepFailed($"the run with {string.Join(' ', arguments)} did not end within {limit.TotalSeconds:0} s");
            }
            hands.Frame();
            Thread.Sleep(5);
        }
        process.WaitForExit();
        lock (output) return new ChildRun { ExitCode = process.ExitCode, Output = output.ToString() };
    }

    /// <summary>This process's executable: the apphost as it is, or "dotnet" with the entry assembly.</summary>
    static ProcessStartInfo StartInfo()
    {
        var host = Environment.ProcessPath ?? throw new MenuStepFailed("the game's executable is not known");
        var info = new ProcessStartInfo(host) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, CreateNoWindow = true };
        if (Path.GetFileNameWithoutExtension(host).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            info.ArgumentList.Add(Assembly.GetEntryAssembly()?.Location ?? throw new MenuStepFailed("the game's assembly is not known"));
        return info;
    }
}
