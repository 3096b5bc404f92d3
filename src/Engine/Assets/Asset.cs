namespace Ridgehaul.Engine;

/// <summary>Something loaded from the content folder and owned by the runtime's asset store.</summary>
public abstract class Asset
{
    /// <summary>File name without folder or extension.</summary>
    public string Name { get; internal set; } = "";

    /// <summary>Path below the content folder, with forward slashes.</summary>
    public string Path { get; internal set; } = "";

    /// <summary>Frees what the asset holds; called once by the store when the runtime ends.</summary>
    protected internal virtual void Unload() { }

    public override string ToString() => $"{GetType().Name}({Path})";
}
