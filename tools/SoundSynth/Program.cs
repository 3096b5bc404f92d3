using Ridgehaul.Tools;
using Ridgehaul.Tools.SoundSynth;

// Synthesises every clip in Clips.All into a sounds folder.
//   SoundSynth [folder]           write the WAV files (default: the repository's content/sounds)
//   SoundSynth --check [folder]   write nothing; exit 1 naming every file that differs from a fresh synthesis

var argumentProblem = ToolCommandLine.ReadCheckAndFolder(args, ["content", "sounds"], out var check, out var folder);
if (argumentProblem is not null) return Usage(argumentProblem);

var files = Clips.All
    .AsParallel().AsOrdered()
    .Select(recipe => recipe())
    .Select(clip => (File: clip.Name + ".wav", Bytes: WavWriter.Encode(clip)))
    .ToList();

if (!check)
{
    Directory.CreateDirectory(folder);
    long total = 0;
    foreach (var (file, bytes) in files)
    {
        File.WriteAllBytes(Path.Combine(folder, file), bytes);
        total += bytes.Length;
        Console.WriteLine($"{file,-22} {bytes.Length,9:N0} bytes");
    }
    Console.WriteLine($"{files.Count} clips, {total:N0} bytes, in {folder}");
    return 0;
}

var problems = new List<string>();
foreach (var (file, bytes) in files)
{
    var path = Path.Combine(folder, file);
    if (!File.Exists(path)) problems.Add($"{file}: missing");
    else if (!File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) problems.Add($"{file}: differs from a fresh synthesis");
}
if (Directory.Exists(folder))
{
    var expected = files.Select(f => f.File).ToHashSet(StringComparer.OrdinalIgnoreCase);
    foreach (var path in Directory.EnumerateFiles(folder, "*.wav").Order(StringComparer.Ordinal))
        if (!expected.Contains(Path.GetFileName(path))) problems.Add($"{Path.GetFileName(path)}: not made by the synth");
}
if (problems.Count == 0)
{
    Console.WriteLine($"{files.Count} clips in {folder} match a fresh synthesis");
    return 0;
}
foreach (var problem in problems) Console.Error.WriteLine(problem);
Console.Error.WriteLine("run `dotnet run --project tools/SoundSynth -- content/sounds` and commit the result");
return 1;

static int Usage(string problem)
{
    Console.Error.WriteLine($"SoundSynth: {problem}");
    Console.Error.WriteLine("usage: SoundSynth [--check] [folder]");
    return 2;
}
