using Ridgehaul.Engine;

namespace Ridgehaul.Game.Autoplay;

/// <summary>
/// What the menu walk sees: objects by path in the loaded scenes, and short descriptions of why one is not
/// there to press (missing, hidden, covered), naming what is on screen instead.
/// </summary>
public static class MenuSight
{
    /// <summary>The object at a path in any loaded scene, or null.</summary>
    public static SceneObject? Object(string path) => Find.Object(path) is { IsDestroyed: false } found ? found : null;

    /// <summary>Whether the object at a path exists and is active in the hierarchy.</summary>
    public static bool Shown(string path) => Object(path) is { ActiveInHierarchy: true };

    /// <summary>The text of the Text component at a path, or null.</summary>
    public static string? TextAt(string path) => Object(path)?.GetComponent<Text>()?.text;

    /// <summary>The loaded scenes, by name.</summary>
    public static string Scenes(Runtime runtime) =>
        string.Join(", ", runtime.Scenes.LoadedScenes.Select(s => s.Name));

    /// <summary>Why there is nothing at a path: the deepest part that exists, what it holds, and where objects of that name are.</summary>
    public static string Missing(Runtime runtime, string path)
    {
        var parts = path.Split('/');
        SceneObject? deepest = null;
        var depth = 0;
        for (var i = parts.Length - 1; i > 0 && deepest is null; i--)
        {
            deepest = Object(string.Join('/', parts[..i]));
            depth = i;
        }
        var text = deepest is null
            ? $"there is no {path} (loaded scenes: {Scenes(runtime)})"
            : $"there is no '{parts[depth]}' in {deepest.Path} (it holds: {Names(deepest)})";
        var elsewhere = Named(runtime, parts[^1]).Take(3).Select(o => o.Path).ToList();
        return elsewhere.Count == 0 ? text : $"{text}; '{parts[^1]}' is at {string.Join(", ", elsewhere)}";
    }

    /// <summary>Why an existing object is not on screen: its first hidden part, and what its screen shows.</summary>
    public static string Hidden(SceneObject target)
    {
        var hidden = target;
        for (var t = target.Transform; t is not null; t = t.Parent)
            if (!t.SceneObject.ActiveSelf) hidden = t.SceneObject;
        var screen = ScreenOf(target);
        var shown = screen is null ? "" : $"; {screen.Path} shows: {ShownNames(screen)}";
        return hidden == target ? $"{target.Path} is hidden{shown}" : $"{target.Path} is hidden ({hidden.Path} is not shown){shown}";
    }

    /// <summary>The object under the pointer, said in a few words.</summary>
    public static string Under(SceneObject? hit) => hit is null ? "nothing" : hit.Path;

    /// <summary>Whether an object is the target or lies inside it.</summary>
    public static bool Within(SceneObject? hit, SceneObject target)
    {
        for (var t = hit?.Transform; t is not null; t = t.Parent)
            if (t.SceneObject == target) return true;
        return false;
    }

    /// <summary>The canvas an object is drawn on, where its screens are switched (the nearest object carrying a Canvas).</summary>
    static SceneObject? ScreenOf(SceneObject obj)
    {
        for (var t = obj.Transform.Parent; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is not null) return t.SceneObject;
        return null;
    }

    static string Names(SceneObject parent)
    {
        var names = parent.Transform.Children.Select(c => c.SceneObject.Name).ToList();
        return names.Count == 0 ? "nothing" : string.Join(", ", names);
    }

    static string ShownNames(SceneObject parent)
    {
        var names = parent.Transform.Children.Where(c => c.SceneObject.ActiveSelf).Select(c => c.SceneObject.Name).ToList();
        return names.Count == 0 ? "nothing" : string.Join(", ", names);
    }

    static IEnumerable<SceneObject> Named(Runtime runtime, string name)
    {
        foreach (var scene in runtime.Scenes.LoadedScenes)
            foreach (var root in scene.RootObjects)
                foreach (var found in Below(root, name))
                    yield return found;
    }

    static IEnumerable<SceneObject> Below(SceneObject obj, string name)
    {
        if (obj.Name == name) yield return obj;
        foreach (var child in obj.Transform.Children)
            foreach (var found in Below(child.SceneObject, name))
                yield return found;
    }
}
