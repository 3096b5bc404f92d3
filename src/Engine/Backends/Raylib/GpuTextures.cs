using System.Collections.Concurrent;
using Rl = Raylib_cs;

namespace Ridgehaul.Engine.Backends.Raylib;

/// <summary>
/// What a <see cref="Texture"/> holds in the window: its GPU texture, or, when it was loaded off the window
/// thread, its decoded pixels waiting to go up at the start of the next frame.
/// </summary>
sealed class RaylibTexture
{
    public Rl.Texture2D Gpu;
    public RgbaImage? Pending;
    public bool Unloaded;
    public bool Mipmapped;
}

/// <summary>
/// Loads PNG and JPEG textures for the asset store and owns their GPU side. Pictures are decoded by
/// <see cref="ImageDecoder"/> and uploaded at once on the window thread, elsewhere at its next frame. Each texture
/// is unloaded by its asset when the store lets go of it.
/// </summary>
sealed unsafe class GpuTextures : IDisposable
{
    readonly int _windowThread;
    readonly ConcurrentQueue<RaylibTexture> _pending = new();
    readonly ConcurrentQueue<Rl.Texture2D> _release = new();
    readonly List<RaylibTexture> _live = [];
    readonly object _gate = new();

    public GpuTextures(int windowThread) => _windowThread = windowThread;

    bool OnWindowThread => Environment.CurrentManagedThreadId == _windowThread;

    public Texture Load(string fullPath, string contentPath)
    {
        // Our decoder on every thread: it checks the picture's size before it decodes and turns any damage
        // into an InvalidDataException naming nothing worse.
        var image = ImageDecoder.Read(fullPath);
        var handle = new RaylibTexture { Pending = image };
        var (width, height) = (image.Width, image.Height);
        lock (_gate) _live.Add(handle);
        if (OnWindowThread) Upload(handle);
        else _pending.Enqueue(handle);
        return new Texture(width, height, handle, t => Unload((RaylibTexture)t.Handle!));
    }

    /// <summary>A texture from pixels made or decoded at run time (any thread; off the window thread it goes up next frame).</summary>
    public Texture Create(RgbaImage image)
    {
        var handle = new RaylibTexture { Pending = image };
        lock (_gate) _live.Add(handle);
        if (OnWindowThread) Upload(handle);
        else _pending.Enqueue(handle);
        return new Texture(image.Width, image.Height, handle, t => Unload((RaylibTexture)t.Handle!));
    }

    /// <summary>Start of a frame: uploads textures decoded elsewhere and frees ones let go of elsewhere.</summary>
    public void Update()
    {
        while (_pending.TryDequeue(out var handle)) Upload(handle);
        while (_release.TryDequeue(out var gpu)) Rl.Raylib.UnloadTexture(gpu);
    }

    /// <summary>The GPU texture to draw with; 0 id when it is not up yet.</summary>
    public static Rl.Texture2D Of(Texture? texture) => texture?.Handle is RaylibTexture { Unloaded: false } h ? h.Gpu : default;

    /// <summary>
    /// The GPU texture with mipmaps, made the first time it is asked for this way (for textures tiled far into
    /// the distance, which would sparkle without them); 0 id when it is not up yet.
    /// </summary>
    public static Rl.Texture2D Mipmapped(Texture? texture)
    {
        if (texture?.Handle is not RaylibTexture { Unloaded: false } h) return default;
        lock (h)
        {
            if (!h.Mipmapped && h.Gpu.Id != 0)
            {
                var gpu = h.Gpu;
                Rl.Raylib.GenTextureMipmaps(&gpu);
                Rl.Raylib.SetTextureFilter(gpu, Rl.TextureFilter.Bilinear);
                h.Gpu = gpu;
                h.Mipmapped = true;
            }
            return h.Gpu;
        }
    }

    void Upload(RaylibTexture handle)
    {
        lock (handle)
        {
            if (handle.Unloaded || handle.Pending is not { } image) return;
            fixed (byte* pixels = image.Pixels)
            {
                var img = new Rl.Image { Data = pixels, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = Rl.PixelFormat.UncompressedR8G8B8A8 };
                handle.Gpu = Rl.Raylib.LoadTextureFromImage(img);
            }
            handle.Pending = null;
            Prepare(handle.Gpu);
        }
    }

    static void Prepare(Rl.Texture2D t)
    {
        Rl.Raylib.SetTextureFilter(t, Rl.TextureFilter.Bilinear);
        Rl.Raylib.SetTextureWrap(t, Rl.TextureWrap.Repeat);
    }

    void Unload(RaylibTexture handle)
    {
        Rl.Texture2D gpu;
        lock (handle)
        {
            if (handle.Unloaded) return;
            handle.Unloaded = true;
            handle.Pending = null;
            gpu = handle.Gpu;
            handle.Gpu = default;
        }
        lock (_gate) _live.Remove(handle);
        if (gpu.Id == 0) return;
        if (OnWindowThread) Rl.Raylib.UnloadTexture(gpu);
        else _release.Enqueue(gpu);
    }

    /// <summary>Frees whatever is still held (textures the store never let go of), before the window closes.</summary>
    public void Dispose()
    {
        Update();
        RaylibTexture[] left;
        lock (_gate) left = [.. _live];
        foreach (var h in left) Unload(h);
    }
}
