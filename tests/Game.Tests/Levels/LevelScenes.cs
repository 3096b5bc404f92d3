using System.Numerics;
using Ridgehaul.Engine;
using Ridgehaul.Game.Level;

namespace Ridgehaul.Game.Tests.Levels;

/// <summary>An environment scene loaded on its own, headless, held at the point where a level manager would take it.</summary>
sealed class LoadedLevel : IDisposable
{
    public static readonly string SceneFolder = Path.Combine(ContentLocator.FindDefaultRoot(), "scenes");

    /// <summary>Every environment scene: mode + "_Level" + index.</summary>
    public static TheoryData<string> All()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.EnumerateFiles(SceneFolder, "*_Level*.json").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileNameWithoutExtension(file));
        return data;
    }

    public LoadedLevel(string name)
    {
        Name = name;
        Mode = int.Parse(name[..name.IndexOf('_')]);
        Game = new Harness();
        // Only the window backend reads material files; the headless one leaves that to its user.
        if (!Game.Runtime.Assets.CanLoad(typeof(Material))) Game.Runtime.Assets.RegisterLoader(Material.Load);
        Game.Load(name);
        Scene = Game.Runtime.Scenes.GetSceneByName(name) ?? throw new Xunit.Sdk.XunitException($"{name} did not load: {string.Join("; ", Game.Errors)}");
        var infos = All<LevelInfo>();
        Assert.True(infos.Count == 1, $"{name} has {infos.Count} LevelInfo components");
        Info = infos[0];
        // Its first frame hands the level to the level manager of the gameplay scene, which isn't loaded here.
        Info.Enabled = false;
        Game.Step(2);
    }

    public string Name { get; }
    public int Mode { get; }
    public Harness Game { get; }
    public Scene Scene { get; }
    public LevelInfo Info { get; }

    public List<T> All<T>() where T : class => Scene.RootObjects.SelectMany(r => r.GetComponentsInChildren<T>(includeInactive: true)).ToList();

    public IEnumerable<SceneObject> Objects() => Scene.RootObjects.SelectMany(Below);

    static IEnumerable<SceneObject> Below(SceneObject o) =>
        new[] { o }.Concat(o.Transform.Children.SelectMany(c => Below(c.SceneObject)));

    /// <summary>The roads' centre lines (world space) and widths.</summary>
    public List<(Vector3[] Points, float Width)> Roads() =>
        All<MeshRenderer>().Where(r => r.shape is { kind: ShapeKind.Road }).Select(r =>
            (r.shape!.points!.Select(p => r.Transform.TransformPoint(p)).ToArray(), r.shape.width)).ToList();

    /// <summary>Horizontal distance from p to a polyline.</summary>
    public static float DistanceToLine(Vector3 p, Vector3[] line)
    {
        var best = float.MaxValue;
        var q = new Vector2(p.X, p.Z);
        for (var i = 1; i < line.Length; i++)
        {
            Vector2 a = new(line[i - 1].X, line[i - 1].Z), b = new(line[i].X, line[i].Z);
            var ab = b - a;
            var t = Math.Clamp(Vector2.Dot(q - a, ab) / MathF.Max(ab.LengthSquared(), 1e-9f), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(q, a + ab * t));
        }
        return best;
    }

    /// <summary>The first solid surface below a point, looking from 3 m above it.</summary>
    public static bool GroundBelow(Vector3 p, out RaycastHit hit) =>
        Physics.Raycast(p + Vector3.UnitY * 3f, -Vector3.UnitY, out hit, 10f, Physics.AllLayers, QueryTriggerInteraction.Ignore);

    public void Dispose() => Game.Dispose();
}
