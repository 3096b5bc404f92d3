namespace Ridgehaul.Engine;

/// <summary>
/// What building one file needs: how its reference paths resolve and the references waiting for the
/// whole file to exist. Template internals resolve below the instance root; scene paths start at a root name.
/// </summary>
sealed class BuildContext(Runtime runtime, string file, Func<string, SceneObject?> resolve)
{
    public Runtime Runtime { get; } = runtime;
    public string File { get; } = file;
    readonly List<PendingReference> _pending = [];

    public void Defer(string path, string place, Func<SceneObject, string, object?> finish, Action<object?> assign) =>
        _pending.Add(new PendingReference(path, place, finish, assign));

    /// <summary>Fills in every reference now that the objects exist.</summary>
    public void ResolvePending()
    {
        foreach (var p in _pending)
        {
            var target = resolve(p.Path) ?? throw new ContentException(File, p.Place, $"no object at path '{p.Path}'");
            p.Assign(p.Finish(target, p.Place));
        }
        _pending.Clear();
    }

    sealed record PendingReference(string Path, string Place, Func<SceneObject, string, object?> Finish, Action<object?> Assign);
}
