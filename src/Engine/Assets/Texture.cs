namespace Ridgehaul.Engine;

/// <summary>An image from a PNG of the content folder (or made by code), as the backend holds it.</summary>
public sealed class Texture : Asset
{
    readonly Action<Texture>? _unload;
    int _released;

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

    /// <summary>Whether <see cref="Release"/> has run (the texture then draws as nothing).</summary>
    public bool IsReleased => Volatile.Read(ref _released) != 0;

    /// <summary>
    /// A texture from PNG bytes (a downloaded picture), through the running game's backend; safe on any
    /// thread. The caller owns it and frees it with <see cref="Release"/>. Bytes that are not a usable PNG
    /// throw <see cref="InvalidDataException"/>.
    /// </summary>
    public static Texture FromPng(byte[] png)
    {
        ArgumentNullException.ThrowIfNull(png);
        return FromImage(PngReader.Decode(png));
    }

    /// <summary>A texture from pixels made by code, owned by the caller like <see cref="FromPng"/>.</summary>
    public static Texture FromImage(RgbaImage image)
    {
        ArgumentNullException.ThrowIfNull(image);
        return Runtime.RequireCurrent().Backend.CreateTexture(image);
    }

    /// <summary>Frees what the backend holds for it, once (later calls do nothing); any thread.</summary>
    public void Release()
    {
        if (Interlocked.Exchange(ref _released, 1) != 0) return;
        _unload?.Invoke(this);
    }

    protected internal override void Unload() => Release();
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
