namespace Ridgehaul.Engine;

/// <summary>
/// Something attached to a scene object. Lifecycle, in order:
/// <see cref="Awake"/> once, when its object is first active in the hierarchy (at once for an active object,
/// after the whole scene or template is built when loading); <see cref="OnDestroy"/> once, when it or its object
/// is destroyed (only if it was awoken). <see cref="Behaviour"/> adds enabling and the per-frame calls.
/// </summary>
public abstract class Component
{
    SceneObject? _sceneObject;

    public SceneObject SceneObject
    {
        get => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");
        internal set => _sceneObject = value;
    }

    public Transform Transform => SceneObject.Transform;
    public string Name => _sceneObject?.Name ?? GetType().Name;
    public string Tag => SceneObject.Tag;
    public bool IsDestroyed { get; internal set; }
    internal bool Awoken { get; set; }
    internal bool DestroyPending { get; set; }
    internal bool Destroying { get; set; }

    public Runtime Runtime => SceneObject.Runtime;

    protected internal virtual void Awake() { }
    protected internal virtual void OnDestroy() { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();
    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    /// <summary>Removes this component (not its object) at the end of the frame.</summary>
    public void Destroy() => Runtime.Lifecycle.QueueDestroy(this);

    /// <summary>Destroys an object at the end of the frame; null is ignored.</summary>
    public static void Destroy(SceneObject? target) => target?.Destroy();

    /// <summary>Destroys a component at the end of the frame; null is ignored.</summary>
    public static void Destroy(Component? target) => target?.Destroy();

    /// <summary>True for a reference that is set and not destroyed.</summary>
    public static bool IsAlive(Component? c) => c is not null && !c.IsDestroyed;

    public override string ToString() => _sceneObject is null ? GetType().Name : $"{GetType().Name} on {_sceneObject.Path}";
}
