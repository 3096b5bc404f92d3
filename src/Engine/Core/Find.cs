/*
 * Answers searches by component type, tag or path, on the current runtime. Loaded scenes are
 * searched before the persistent one, and a parent before its children. The type searches recurse
 * through FirstIn and AllIn, while the tag searches pass a visitor to Walk. Results are not
 * cached, so a call can cost a pass over the whole hierarchy.
 */
namespace Ridgehaul.Engine;

/// <summary>Looks through the loaded scenes (and the persistent objects), depth first in hierarchy order.</summary>
public static class Find
{
    /// <summary>The first component of type T on an active object (for behaviours: also enabled), or null.</summary>
    public static T? First<T>() where T : class
    {
        var scenes = Runtime.RequireCurrent().Scenes;
        foreach (var scene in scenes.LoadedScenes)
        {
            var found = FirstIn<T>(scene);
            if (found is not null) return found;
        }
        return FirstIn<T>(scenes.PersistentScene);
    }

    /// <summary>Every component of type T; inactive objects and disabled behaviours only when asked.</summary>
    public static List<T> All<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        var scenes = Runtime.RequireCurrent().Scenes;
        foreach (var scene in scenes.LoadedScenes) AllIn(scene, list, includeInactive);
        AllIn(scenes.PersistentScene, list, includeInactive);
        return list;
    }

    /// <summary>The first active object with the tag, or null.</summary>
    public static SceneObject? WithTag(string tag)
    {
        SceneObject? found = null;
        // Walk also visits inactive objects, so the visitor tests for them itself. Returning false
        // once something is found ends the walk.
        Walk(o => { if (found is null && o.ActiveInHierarchy && o.CompareTag(tag)) found = o; return found is null; });
        return found;
    }

    public static List<SceneObject> AllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        // Returns true throughout, so the walk goes on to the end and gathers all the matches.
        Walk(o => { if (o.ActiveInHierarchy && o.CompareTag(tag)) list.Add(o); return true; });
        return list;
    }

    /// <summary>An object by path ("Canvas/Panel"), its first part the name of a root of a loaded scene.</summary>
    public static SceneObject? Object(string path)
    {
        var scenes = Runtime.RequireCurrent().Scenes;
        foreach (var scene in scenes.LoadedScenes)
            if (scene.Find(path) is { } found) return found;
        return scenes.PersistentScene.Find(path);
    }

    static T? FirstIn<T>(Scene scene) where T : class
    {
        var roots = scene.RootObjects;
        for (var i = 0; i < roots.Count; i++)
        {
            var found = FirstIn<T>(roots[i]);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// Checks the object's own components before its children, so a match on a parent wins over one
    /// deeper down. An inactive object ends the branch, since nothing below it can be active in the
    /// hierarchy.
    /// </summary>
    static T? FirstIn<T>(SceneObject obj) where T : class
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return null;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            // The pattern rejects disabled behaviours alone; a component that is not a behaviour
            // has no enabled state and passes.
            if (c is T t && !c.IsDestroyed && c is not Behaviour { Enabled: false }) return t;
        }
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = FirstIn<T>(children[i].SceneObject);
            if (found is not null) return found;
        }
        return null;
    }

    static void AllIn<T>(Scene scene, List<T> list, bool includeInactive) where T : class
    {
        foreach (var root in scene.RootObjects) AllIn(root, list, includeInactive);
    }

    /// <summary>
    /// Destroyed objects are left out even when includeInactive is set. That flag lifts two limits
    /// together: the active check on objects and the enabled check on behaviours.
    /// </summary>
    static void AllIn<T>(SceneObject obj, List<T> list, bool includeInactive) where T : class
    {
        if (obj.IsDestroyed || (!includeInactive && !obj.ActiveInHierarchy)) return;
        foreach (var c in obj.Components)
            if (c is T t && !c.IsDestroyed && (includeInactive || c is not Behaviour { Enabled: false })) list.Add(t);
        foreach (var child in obj.Transform.Children) AllIn(child.SceneObject, list, includeInactive);
    }

    /// <summary>
    /// Visits objects until the visitor returns false; the persistent scene is appended so that it
    /// comes last.
    /// </summary>
    static void Walk(Func<SceneObject, bool> visit)
    {
        var scenes = Runtime.RequireCurrent().Scenes;
        foreach (var scene in scenes.LoadedScenes.Append(scenes.PersistentScene))
            foreach (var root in scene.RootObjects)
                if (!WalkFrom(root, visit)) return;
    }

    /// <summary>
    /// Returns whether the walk should go on. A destroyed object gives true, which skips its branch
    /// but lets its siblings be visited; a false from the visitor is handed up through the callers
    /// and stops everything.
    /// </summary>
    static bool WalkFrom(SceneObject obj, Func<SceneObject, bool> visit)
    {
        if (obj.IsDestroyed) return true;
        if (!visit(obj)) return false;
        foreach (var child in obj.Transform.Children)
            if (!WalkFrom(child.SceneObject, visit)) return false;
        return true;
    }
}
