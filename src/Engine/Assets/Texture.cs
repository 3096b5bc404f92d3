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
    /// A texture from the bytes of a PNG or JPEG file (a downloaded picture), through the running game's
    /// backend; safe on any thread, and meant to run off the window thread (the window uploads it on its
    /// own thread at its next frame). The header's width × height is checked against
    /// <paramref name="maxPixels"/> before anything is decoded. The caller owns the texture and frees it
    /// with <see cref="Release"/>. Bytes that are not a usable picture throw <see cref="InvalidDataException"/>.
    /// </summary>
    public static Texture FromEncoded(byte[] file, long maxPixels = ImageDecoder.DefaultMaxPixels)
    {
        ArgumentNullException.ThrowIfNull(file);
        return FromImage(ImageDecoder.Decode(file, maxPixels));
    }

    /// <summary>A texture from downloaded picture bytes (PNG or JPEG) within the default size limit; see <see cref="FromEncoded"/>.</summary>
    public static Texture FromPng(byte[] png) => FromEncoded(png);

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
