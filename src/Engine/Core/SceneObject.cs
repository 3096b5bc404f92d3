using System.Numerics;

namespace Ridgehaul.Engine;

/// <summary>
/// A node of a scene: name, tag, layer, active flag, a <see cref="Transform"/>, components and children.
/// Active in hierarchy means itself and every ancestor are active.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    internal readonly List<Component> Components = [];
    bool _activeSelf = true;

    /// <summary>Creates an empty, active object at the root of the active scene of the current runtime.</summary>
    public SceneObject(string name = "Object") : this(name, Runtime.RequireCurrent()) { }

    internal SceneObject(string name, Runtime runtime, Scene? scene = null)
    {
        Name = name;
        Runtime = runtime;
        Transform = new Transform(this);
        Scene = scene ?? runtime.Scenes.ActiveScene;
        Scene.AddRoot(this);
        ActiveInHierarchy = true;
    }

    public string Name { get; set; }
    public string Tag { get; set; } = Untagged;
    public int Layer { get; set; }
    public Transform Transform { get; }
    public Runtime Runtime { get; }
    public Scene Scene { get; private set; }
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy { get; private set; }
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyPending { get; set; }

    /// <summary>Whether it lives in the persistent scene that survives single scene loads.</summary>
    public bool IsPersistent => Scene == Runtime.Scenes.PersistentScene;

    /// <summary>Slash-separated names from the root, for messages: "Canvas/LoadingPanel/Bar".</summary>
    public string Path => Transform.Parent is null ? Name : Transform.Parent.SceneObject.Path + "/" + Name;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public override string ToString() => $"SceneObject({Path})";

    // ----- components ---------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        ThrowIfDestroyed();
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        var component = (Component)Activator.CreateInstance(type)!;
        component.SceneObject = this;
        Components.Add(component);
        Runtime.Lifecycle.ComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < Components.Count; i++)
            if (Components[i] is T t && !Components[i].IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (var i = 0; i < Components.Count; i++)
            if (type.IsInstanceOfType(Components[i]) && !Components[i].IsDestroyed) return Components[i];
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        for (var i = 0; i < Components.Count; i++)
            if (Components[i] is T t && !Components[i].IsDestroyed) list.Add(t);
        return list;
    }

    public IReadOnlyList<Component> AllComponents => Components;

    /// <summary>The first T on this object or below it, depth first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        for (var i = 0; i < Components.Count; i++)
            if (Components[i] is T t && !Components[i].IsDestroyed) list.Add(t);
        foreach (var child in Transform.Children) child.SceneObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    // ----- hierarchy ----------------------------------------------------------------------------

    /// <summary>Finds a descendant by a slash-separated path of names ("Panel/Bar"); "" or "." is this object.</summary>
    public SceneObject? Find(string path)
    {
        if (path.Length == 0 || path == ".") return this;
        // Walked a segment at a time over the text itself: game code looks children up by name every frame.
        var current = this;
        var rest = path.AsSpan();
        while (rest.Length > 0)
        {
            var slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            rest = slash < 0 ? [] : rest[(slash + 1)..];
            if (part.Length == 0 || part is ".") continue;
            SceneObject? next = null;
            foreach (var child in current.Transform.Children)
            {
                if (part.SequenceEqual(child.SceneObject.Name)) { next = child.SceneObject; break; }
            }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>
    /// Sets the object's own active flag. Becoming active in the hierarchy wakes and enables the
    /// components below it; becoming inactive disables them (in hierarchy order) and stops their routines.
    /// </summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        var parentActive = Transform.Parent?.SceneObject.ActiveInHierarchy ?? true;
        var nowActive = value && parentActive;
        if (nowActive == ActiveInHierarchy) return;
        if (nowActive) Runtime.Lifecycle.Activate(this);
        else Runtime.Lifecycle.Deactivate(this);
    }

    internal void SetActiveInHierarchyFlag(bool value) => ActiveInHierarchy = value;

    internal void SetActiveSelfSilently(bool value) => _activeSelf = value;

    internal void OnParentChanged(bool wasActive)
    {
        Runtime.Lifecycle.Changes++;
        var parentActive = Transform.Parent?.SceneObject.ActiveInHierarchy ?? true;
        var nowActive = _activeSelf && parentActive;
        if (nowActive == wasActive) return;
        if (nowActive) Runtime.Lifecycle.Activate(this);
        else Runtime.Lifecycle.Deactivate(this);
    }

    internal void MoveToScene(Scene scene)
    {
        Scene = scene;
        foreach (var child in Transform.Children) child.SceneObject.MoveToScene(scene);
    }

    internal void AssignScene(Scene scene) => Scene = scene;

    /// <summary>Keeps this object (moved to the root if needed) alive across single scene loads.</summary>
    public void MarkPersistent()
    {
        ThrowIfDestroyed();
        if (Transform.Parent is not null) Transform.SetParent(null, true);
        var persistent = Runtime.Scenes.PersistentScene;
        if (Scene == persistent) return;
        Scene.RemoveRoot(this);
        MoveToScene(persistent);
        persistent.AddRoot(this);
    }

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public void Destroy() => Runtime.Lifecycle.QueueDestroy(this);

    public static SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        template.Instantiate(position, rotation, parent);

    /// <summary>
    /// A copy of a live object and its children at a pose (world, or relative to nothing when parent is null),
    /// with their components' public fields; references inside the original point into the copy.
    /// </summary>
    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        ObjectCloner.Clone(original, position, rotation, parent);

    /// <summary>A copy at the original's world pose, beside it (same parent).</summary>
    public SceneObject Clone() => ObjectCloner.Clone(this, Transform.Position, Transform.Rotation, Transform.Parent);

    void ThrowIfDestroyed()
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' has been destroyed.");
    }
}
