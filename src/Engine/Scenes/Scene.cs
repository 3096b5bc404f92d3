namespace Ridgehaul.Engine;

/// <summary>A loaded scene: a named set of root objects.</summary>
public sealed class Scene
{
    readonly List<SceneObject> _roots = [];

    internal Scene(string name, string? file)
    {
        Name = name;
        File = file;
    }

    public string Name { get; }

    /// <summary>The file it was loaded from, if any.</summary>
    public string? File { get; }

    public IReadOnlyList<SceneObject> RootObjects => _roots;
    public bool IsLoaded { get; internal set; } = true;

    internal void AddRoot(SceneObject obj)
    {
        if (!_roots.Contains(obj)) _roots.Add(obj);
        obj.AssignScene(this);
    }

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);
    internal int IndexOfRoot(SceneObject obj) => _roots.IndexOf(obj);

    /// <summary>A root object by name, or a descendant by a path whose first part is a root's name.</summary>
    public SceneObject? Find(string path) => FindIn(_roots, path);

    internal static SceneObject? FindIn(IReadOnlyList<SceneObject> roots, string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var root in roots)
        {
            if (root.Name != rootName) continue;
            var found = slash < 0 ? root : root.Find(path[(slash + 1)..]);
            if (found is not null) return found;
        }
        return null;
    }

    public override string ToString() => $"Scene({Name})";
}

public enum LoadSceneMode { Single, Additive }
