/*
 * Runs the content tools as separate processes and judges them by exit code, printed lines and the
 * files they leave. Run starts a tool in the repository itself, while RunIn can start it in
 * another working folder, which is how the level test makes the builder read a made-up repository.
 * Tests that write do so in temporary folders that they delete at the end, so the committed
 * content is only read. ToolFact and ToolTheory skip the tests when no repository is found, which
 * is why the root is used here without a null check.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Ridgehaul.Game.Tests.Tools;

/// <summary>
/// The content tools run as a maintainer runs them (<c>dotnet run --project tools/NAME</c>), each within a time
/// limit: what is committed is what each one makes, and the check and the write they share tell a missing, a
/// changed and a stray file apart, mend the first two and leave the stray.
/// </summary>
public class ContentToolTests
{
    /// <summary>
    /// Applies to one process at a time and has to cover the build that dotnet run may do first, so
    /// a test that runs a tool three times can take longer than this.
    /// </summary>
    static readonly TimeSpan Limit = TimeSpan.FromMinutes(5);

    public static TheoryData<string> Tools => new() { "LevelBuilder", "SoundSynth", "TextureGen", "VehicleBuilder" };

    [ToolTheory, MemberData(nameof(Tools))]
    public void The_committed_files_are_what_the_tool_makes(string tool)
    {
        var run = Run(tool, "--check");
        // The tool's own output goes into the failure message, since an exit code alone would not
        // tell which file differs.
        Assert.True(run.ExitCode == 0, $"{tool} --check failed ({run.ExitCode}):\n{run.Errors}\n{run.Output}");
        Assert.Contains(" match a fresh ", run.Output);
    }

    /// <summary>
    /// A tool's output folder copied from the content (the folders below it to copy), then one file it makes
    /// deleted, one changed, one left alone, and one of its kind added that it does not make.
    /// </summary>
    public static TheoryData<string, string, string[], string, string, string, string> Damaged => new()
    {
        { "VehicleBuilder", "resources/TruckPlayer", [""], "CityBus.json", "README.md", "DumpTruck.json", "Spare.json" },
        { "SoundSynth", "sounds", [""], "bip.wav", "beep.wav", "hit.wav", "oldHorn.wav" },
        { "TextureGen", "", ["textures", "publisher/creatives", "publisher/crosspromo"],
            "textures/levelLock.png", "publisher/crosspromo/ridgehaulFeature.jpg", "textures/rewardCoins.png", "publisher/creatives/oldBanner.png" },
    };

    /// <summary>
    /// The steps build on one another in a single folder: damage it, check it, write it, remove the
    /// stray, check again. Each row of Damaged gives the names, relative to the output folder, that
    /// play the four roles.
    /// </summary>
    [ToolTheory, MemberData(nameof(Damaged))]
    public void A_check_names_missing_changed_and_stray_files_and_a_write_mends_all_but_the_stray(
        string tool, string output, string[] folders, string missing, string changed, string untouched, string stray)
    {
        // An empty output adds nothing to the path, so for TextureGen this is the content folder
        // itself, with the three subfolders copied below it.
        var committed = Path.Combine(ToolFactAttribute.RepositoryRoot()!, "content", output);
        var folder = Directory.CreateTempSubdirectory("ridgehaul-tool-").FullName;
        string At(string name) => Path.Combine(folder, name);
        try
        {
            foreach (var sub in folders)
            {
                Directory.CreateDirectory(Path.Combine(folder, sub));
                // Takes only the files directly in each listed folder, so a subfolder that the
                // tool needs must have an entry of its own in the row.
                foreach (var file in Directory.EnumerateFiles(Path.Combine(committed, sub)))
                    File.Copy(file, Path.Combine(folder, sub, Path.GetFileName(file)));
            }
            File.Delete(At(missing));
            // Keeps the first 64 bytes and adds four, giving a 68-byte file whose beginning is
            // still intact. The file chosen must hold at least 64 bytes, or AsSpan throws.
            File.WriteAllBytes(At(changed), [.. File.ReadAllBytes(At(changed)).AsSpan(0, 64), 0, 1, 2, 3]);
            // The stray is a copy of a good file under a name the tool does not make, so only its
            // name can give it away.
            File.Copy(At(untouched), At(stray));
            // Noted before the tool first runs, to prove later that the write left this file
            // alone.
            var untouchedAt = File.GetLastWriteTimeUtc(At(untouched));

            var check = Run(tool, "--check", folder);
            Assert.Equal(1, check.ExitCode);
            Assert.Contains($"{missing}: missing", check.Errors);
            Assert.Contains($"{changed}: differs from a fresh ", check.Errors);
            Assert.Contains($"{stray}: not made by {tool}", check.Errors);
            Assert.DoesNotContain(untouched + ":", check.Errors);
            // Counts the lines that open with an unspaced name and a colon, such as "CityBus.json:
            // missing"; the missing, the changed and the stray file make three.
            Assert.Equal(3, Regex.Matches(check.Errors, @"^\S+: ", RegexOptions.Multiline).Count);   // one line a file, no more
            // A check only reports, so the deleted file must still be absent before the write is
            // tried.
            Assert.False(File.Exists(At(missing)));

            var write = Run(tool, folder);
            Assert.Equal(1, write.ExitCode);                  // the stray is still there, and still told
            Assert.Contains($"{stray}: not made by {tool}", write.Errors);
            Assert.True(File.Exists(At(stray)));
            Assert.Contains($"wrote {missing}", write.Output);
            Assert.Contains($"wrote {changed}", write.Output);
            Assert.DoesNotContain($"wrote {untouched}", write.Output);
            // An equal timestamp shows that a file already up to date is skipped, not written
            // again with the same bytes.
            Assert.Equal(untouchedAt, File.GetLastWriteTimeUtc(At(untouched)));
            foreach (var name in new[] { missing, changed })
                Assert.Equal(File.ReadAllBytes(Path.Combine(committed, name)), File.ReadAllBytes(At(name)));

            // The stray was the only thing left to complain of, so without it the same folder has
            // to pass with exit code 0.
            File.Delete(At(stray));
            var again = Run(tool, "--check", folder);
            Assert.True(again.ExitCode == 0, again.Errors);
            // No temporary file may stay behind in the output folders after a write.
            Assert.Empty(Directory.EnumerateFiles(folder, "*.tmp", SearchOption.AllDirectories));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Level descriptions the builder must refuse, each for the reason named, on flat ground with a road that runs
    /// north 150 m and bends left (east): and one that uses every crossing kind well and is built.
    /// </summary>
    [ToolFact]
    public void The_level_builder_refuses_gates_fords_tracks_and_mud_it_cannot_make_playable_and_builds_them_where_it_can()
    {
        // Builds one level's JSON around the events given, which must hold at least one, since a
        // comma and the finish follow them. The road runs 150 m to the corner and then 100 m on,
        // and "at" is a distance along it. The width is printed in the current culture, so the
        // cases here pass whole numbers.
        static string Level(string events, float width = 7) =>
            "{ \"objective\": \"Test.\", \"reward\": 400, \"terrain\": { \"seed\": 1, \"size\": 360, \"hills\": 0, \"resolution\": 60, \"flatRadius\": 200 },"
            + $" \"road\": {{ \"width\": {width}, \"turnRadius\": 20, \"points\": [[0, -150], [0, 0], [100, 0]] }},"
            + $" \"events\": [ {events}, {{ \"kind\": \"finish\", \"at\": 220 }} ] }}";
        // Each case but the last breaks a rule and gives the start of the message expected for it;
        // an empty refusal means the level must draw no complaint. Where two crossings clash, the
        // message is filed under the later one, as with the mud at 80 m. The second case widens
        // the road to 12 m to exceed the gate's span, while the last has a gate on the usual 7 m
        // road and is accepted.
        var cases = new (string Name, string Description, string Refusal)[]
        {
            ("2_Level0", Level("{ \"kind\": \"gate\", \"at\": 140 }"), "gate at 140 m: the road bends left too soon after the gate"),
            ("2_Level1", Level("{ \"kind\": \"gate\", \"at\": 50 }", width: 12), "gate at 50 m: a gate spans at most"),
            ("2_Level2", Level("{ \"kind\": \"track\", \"at\": 100 }"), "track at 100 m: the road bends"),
            ("2_Level3", Level("{ \"kind\": \"track\", \"at\": 216 }"), "track at 216 m: a narrow track starts before the route's end"),
            ("2_Level4", Level("{ \"kind\": \"track\", \"at\": 190, \"width\": 7.5 }"), "track at 190 m: a narrow track is at least a metre wider"),
            ("2_Level5", Level("{ \"kind\": \"mud\", \"at\": 60, \"length\": 12 }, { \"kind\": \"mud\", \"at\": 80, \"length\": 12 }"), "mud at 80 m: runs into the mud at 60 m"),
            ("2_Level6", Level("{ \"kind\": \"ford\", \"at\": 60 }, { \"kind\": \"mud\", \"at\": 72, \"length\": 10 }"), "mud at 72 m: runs into the ford at 60 m"),
            ("2_Level7", Level("{ \"kind\": \"gate\", \"at\": 40 }, { \"kind\": \"ford\", \"at\": 80 }, { \"kind\": \"track\", \"at\": 195 }"), ""),
        };
        var repository = Directory.CreateTempSubdirectory("ridgehaul-levels-").FullName;
        try
        {
            // This file marks the temporary folder as a repository root, so the tool settles on it
            // and reads the levels written below.
            File.WriteAllText(Path.Combine(repository, "Directory.Build.props"), "<Project />");
            Directory.CreateDirectory(Path.Combine(repository, "content", "levels"));
            Directory.CreateDirectory(Path.Combine(repository, "content", "scenes"));
            foreach (var (name, description, _) in cases)
                File.WriteAllText(Path.Combine(repository, "content", "levels", name + ".json"), description);

            // One run judges all the levels together, so a refused level must not keep the later
            // ones from being examined.
            var run = RunIn(repository, "LevelBuilder", "--check");
            Assert.Equal(1, run.ExitCode);
            foreach (var (name, _, refusal) in cases)
            {
                // Picks out the lines about this level alone. A refused level must have exactly
                // one, so a second, unexpected complaint fails the test too.
                var said = run.Errors.Split('\n').Where(l => l.StartsWith($"content/levels/{name}.json:", StringComparison.Ordinal)).ToList();
                if (refusal.Length == 0) Assert.True(said.Count == 0, string.Join("\n", said));
                else Assert.True(said.Count == 1 && said[0].Contains(refusal), $"{name}: wanted \"{refusal}\", the builder said:\n{run.Errors}");
            }
        }
        finally
        {
            Directory.Delete(repository, recursive: true);
        }
    }

    static (int ExitCode, string Output, string Errors) Run(string tool, params string[] args) => RunIn(ToolFactAttribute.RepositoryRoot()!, tool, args);

    /// <summary>Runs a tool from the repository with the working folder given (a tool finds its repository from there).</summary>
    static (int ExitCode, string Output, string Errors) RunIn(string workingFolder, string tool, params string[] args)
    {
        var root = ToolFactAttribute.RepositoryRoot()!;
        // The dotnet command line sets this variable to its own executable, so the tool runs on
        // the same installation as the tests; without it, dotnet is looked up on the PATH.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            WorkingDirectory = workingFolder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var arg in new[] { "run", "--project", Path.Combine(root, "tools", tool), "--" }.Concat(args)) start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        // Both streams are drained while the process runs. If they were read only after the wait,
        // a full pipe would block the tool and the wait would run out.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Limit))
        {
            // dotnet run starts the tool as a child process, so killing only the parent could
            // leave the tool running.
            process.Kill(entireProcessTree: true);
            Assert.Fail($"{tool} {string.Join(' ', args)} did not finish within {Limit.TotalMinutes} minutes");
        }
        // Result waits for each stream to end, so the text is complete even if the process exited
        // before the last of it was read.
        return (process.ExitCode, output.Result, errors.Result);
    }
}
