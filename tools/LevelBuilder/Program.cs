using System.Text;
using Ridgehaul.Tools;
using Ridgehaul.Tools.LevelBuilder;

// Builds every level description content/levels/<mode>_Level<n>.json into the environment scene
// content/scenes/<mode>_Level<n>.json. The output depends on nothing but the descriptions and this code.
//   LevelBuilder            write the scenes that changed
//   LevelBuilder --check    write nothing; exit 1 naming every scene that differs from a fresh build
//   LevelBuilder --map <name> [cells]
//                           print the ground of one level as a height map with its road, for laying out routes

bool check = false;
string? map = null;
var mapCells = 72;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--check": check = true; break;
        case "--map" when i + 1 < args.Length:
            map = args[++i];
            if (i + 1 < args.Length && int.TryParse(args[i + 1], out var cells)) { mapCells = Math.Clamp(cells, 16, 200); i++; }
            break;
        default: return Usage($"unknown argument {args[i]}");
    }
}

var root = ToolCommandLine.FindRepository();
if (root is null) return Usage(ToolCommandLine.NoRepository);
var levels = Path.Combine(root, "content", "levels");
var scenes = Path.Combine(root, "content", "scenes");
var descriptions = Directory.Exists(levels)
    ? Directory.EnumerateFiles(levels, "*.json").Order(StringComparer.Ordinal).ToList()
    : [];

try
{
    if (map is not null)
    {
        var file = descriptions.FirstOrDefault(f => Path.GetFileNameWithoutExtension(f) == map)
                   ?? throw new BuildException(map, "no such level description");
        Console.Write(HeightMap.Draw(new Level(file, Path.GetRelativePath(root, file)), mapCells));
        return 0;
    }

    // Every level is built before anything is written, and every level's problems are told at once.
    var problems = new List<string>();
    var built = new List<(string Name, string Text)>();
    foreach (var f in descriptions)
    {
        try
        {
            var level = new Level(f, Path.GetRelativePath(root, f).Replace('\\', '/'));
            built.Add((level.Name, level.Build()));
        }
        catch (BuildException e)
        {
            problems.Add(e.Message);
        }
    }
    if (problems.Count > 0)
    {
        foreach (var p in problems) Console.Error.WriteLine(p);
        return 1;
    }
    var written = 0;
    foreach (var (name, text) in built)
    {
        var path = Path.Combine(scenes, name + ".json");
        var bytes = Encoding.UTF8.GetBytes(text);
        var same = File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes);
        if (same) continue;
        if (check)
        {
            problems.Add($"content/scenes/{name}.json: {(File.Exists(path) ? "differs from a fresh build" : "missing")}");
            continue;
        }
        File.WriteAllBytes(path, bytes);
        written++;
        Console.WriteLine($"wrote content/scenes/{name}.json ({bytes.Length:N0} bytes)");
    }
    var names = built.Select(b => b.Name + ".json").ToHashSet(StringComparer.Ordinal);
    foreach (var path in Directory.EnumerateFiles(scenes, "*_Level*.json").Order(StringComparer.Ordinal))
        if (!names.Contains(Path.GetFileName(path)))
            problems.Add($"content/scenes/{Path.GetFileName(path)}: no description in content/levels makes it");

    if (problems.Count == 0)
    {
        Console.WriteLine(check
            ? $"{built.Count} level scenes match a fresh build"
            : $"{built.Count} level scenes built, {written} changed");
        return 0;
    }
    foreach (var p in problems) Console.Error.WriteLine(p);
    if (check) Console.Error.WriteLine("run `dotnet run --project tools/LevelBuilder` and commit the result");
    return 1;
}
catch (BuildException e)
{
    Console.Error.WriteLine($"LevelBuilder: {e.Message}");
    return 1;
}

static int Usage(string problem)
{
    Console.Error.WriteLine($"LevelBuilder: {problem}");
    Console.Error.WriteLine("usage: LevelBuilder [--check] | --map <level> [cells]");
    return 2;
}
