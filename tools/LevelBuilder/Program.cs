using System.Text;
using Ridgehaul.Tools;
using Ridgehaul.Tools.LevelBuilder;

// Builds every level description content/levels/<mode>_Level<n>.json into the environment scene
// content/scenes/<mode>_Level<n>.json. The output depends on nothing but the descriptions and this code.
//   LevelBuilder            write the scenes that changed
//   LevelBuilder --check    write nothing; exit 1 naming every scene that is missing, differs or has no description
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
    var files = built.Select(b => new GeneratedFile(b.Name + ".json", Encoding.UTF8.GetBytes(b.Text))).ToList();
    return GeneratedFiles.WriteOrCheck("LevelBuilder", scenes, files, check, [new OwnedFiles("", "*_Level*.json")],
        "a fresh build", "dotnet run --project tools/LevelBuilder", strayReason: "no description in content/levels makes it");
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
