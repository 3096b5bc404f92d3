using System.Numerics;

namespace Ridgehaul.Engine;

/// <summary>
/// A stored object hierarchy from content/resources, loaded by path ("TruckPlayer/Bus") and instantiated
/// at run time as often as needed.
/// </summary>
public sealed class Template : Asset
{
    internal Template(Runtime runtime, string resourcePath, string file, ObjectDescription root)
    {
        Runtime = runtime;
        ResourcePath = resourcePath;
        File = file;
        Root = root;
        Name = resourcePath[(resourcePath.LastIndexOf('/') + 1)..];
        Path = file;
    }

    internal Runtime Runtime { get; }
    internal ObjectDescription Root { get; }
    internal string File { get; }

    /// <summary>The path below content/resources, without extension.</summary>
    public string ResourcePath { get; }

    public SceneObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Runtime.Builder.Instantiate(this, position, rotation, parent);

    /// <summary>Instantiates at the pose the template file gives (relative to parent when there is one).</summary>
    public SceneObject Instantiate(Transform? parent = null)
    {
        var obj = Runtime.Builder.Instantiate(this, Vector3.Zero, Quaternion.Identity, parent);
        if (Root.Position is { } p) obj.Transform.LocalPosition = p;
        if (Root.Rotation is { } r) obj.Transform.LocalEulerAngles = r;
        return obj;
    }
}

/// <summary>Loads and caches templates from content/resources/&lt;path&gt;.json (from any thread: a scene's loading reads its templates ahead).</summary>
sealed class TemplateStore(Runtime runtime)
{
    readonly Dictionary<string, Template> _cache = new(StringComparer.Ordinal);
    readonly object _gate = new();

    public Template Load(string resourcePath)
    {
        lock (_gate) return LoadLocked(resourcePath);
    }

    Template LoadLocked(string resourcePath)
    {
        if (_cache.TryGetValue(resourcePath, out var t)) return t;
        var file = "resources/" + resourcePath + ".json";
        if (!ContentLocator.IsSafeRelative(file))
            throw new ContentException(file, null, "a template path is relative to content/resources, with forward slashes and no '..'");
        var full = runtime.Content.Find(file) ?? throw new ContentException(file, null, $"there is no template '{resourcePath}'");
        var text = ContentFile.ReadText(full, file);
        t = new Template(runtime, resourcePath, file, ContentParser.ParseTemplate(file, text));
        _cache[resourcePath] = t;
        return t;
    }
}
