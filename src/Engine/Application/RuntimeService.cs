namespace Ridgehaul.Engine;

/// <summary>
/// Per-runtime state of an engine module (rendering, UI, …), created on first use by
/// <see cref="Runtime.Service{T}"/>. Its hooks run at fixed points of every frame, in creation order.
/// </summary>
public abstract class RuntimeService : IDisposable
{
    public Runtime Runtime { get; internal set; } = null!;

    /// <summary>
    /// Right after the backend has filled the frame's input and before any <see cref="AfterInput"/> hook:
    /// the place for modules that write into the input themselves (a scripted pointer), so every reader
    /// sees their input whatever order the modules were created in.
    /// </summary>
    protected internal virtual void FeedInput() { }

    /// <summary>Right after input is read, before pending Starts (UI pointer and navigation events).</summary>
    protected internal virtual void AfterInput() { }

    /// <summary>After the frame's physics steps, before Update (e.g. interpolated poses written to transforms).</summary>
    protected internal virtual void AfterPhysics() { }

    /// <summary>After LateUpdate, before the backend renders (layout, draw lists).</summary>
    protected internal virtual void BeforeRender() { }

    public virtual void Dispose() { }
}
