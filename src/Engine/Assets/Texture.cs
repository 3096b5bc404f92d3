namespace Ridgehaul.Engine;

/// <summary>An image from a PNG of the content folder (or made by code), as the backend holds it.</summary>
public sealed class Texture : Asset
{
    readonly Action<Texture>? _unload;

    public Texture(int width, int height, object? handle = null, Action<Texture>? unload = null)
    {
        Width = width;
        Height = height;
        Handle = handle;
        _unload = unload;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>What the backend keeps for it (a GPU texture in the window, nothing headless).</summary>
    public object? Handle { get; set; }

    protected internal override void Unload() => _unload?.Invoke(this);
}

/// <summary>A TrueType font of the content folder.</summary>
public sealed class Font : Asset
{
    readonly Action<Font>? _unload;

    public Font(string file, object? handle = null, Action<Font>? unload = null)
    {
        File = file;
        Handle = handle;
        _unload = unload;
    }

    /// <summary>Full path of the TTF file.</summary>
    public string File { get; }

    public object? Handle { get; set; }

    protected internal override void Unload() => _unload?.Invoke(this);
}
