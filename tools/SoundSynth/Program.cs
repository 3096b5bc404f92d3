using Ridgehaul.Tools;
using Ridgehaul.Tools.SoundSynth;

// Synthesises every clip in Clips.All into a sounds folder.
//   SoundSynth [folder]           write the WAV files that differ (default: the repository's content/sounds)
//   SoundSynth --check [folder]   write nothing; exit 1 naming every file that is missing, differs or is not made here

var argumentProblem = ToolCommandLine.ReadCheckAndFolder(args, ["content", "sounds"], out var check, out var folder);
if (argumentProblem is not null) return Usage(argumentProblem);

var files = Clips.All
    .AsParallel().AsOrdered()
    .Select(recipe => recipe())
    .Select(clip => new GeneratedFile(clip.Name + ".wav", WavWriter.Encode(clip)))
    .ToList();

return GeneratedFiles.WriteOrCheck("SoundSynth", folder, files, check, [new OwnedFiles("", "*.wav")],
    "a fresh synthesis", "dotnet run --project tools/SoundSynth");

static int Usage(string problem)
{
    Console.Error.WriteLine($"SoundSynth: {problem}");
    Console.Error.WriteLine("usage: SoundSynth [--check] [folder]");
    return 2;
}
