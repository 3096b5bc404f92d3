namespace Ridgehaul.Engine;

/// <summary>
/// Loads assets from the content folders once and keeps them for the runtime's life; unloads them all when
/// the runtime ends. Loaders for each asset type are registered by the engine and the backend.
/// </summary>
public sealed class AssetStore : IDisposable
{
    readonly Dictionary<(Type, string), Asset> _cache = [];
    readonly Dictionary<Type, Func<string, string, Asset>> _loaders = [];
    readonly HashSet<Type> _anyThread = [];
    readonly object _gate = new();

    public AssetStore(ContentLocator content) => Content = content;

    public ContentLocator Content { get; }

    /// <summary>
    /// Registers how to load T: given the full file path and the content path, return the asset. A loader that
    /// may run on any thread (<paramref name="anyThread"/>) also serves <see cref="TryPreload"/> on a loading thread.
    /// </summary>
    public void RegisterLoader<T>(Func<string, string, T> loader, bool anyThread = false) where T : Asset
    {
        lock (_gate)
        {
            _loaders[typeof(T)] = loader;
            if (anyThread) _anyThread.Add(typeof(T));
            else _anyThread.Remove(typeof(T));
        }
    }

    /// <summary>
    /// Loads an asset ahead of its use when its loader may run on this thread; anything that goes wrong is left for
    /// the real <see cref="Load"/> to report.
    /// </summary>
    public void TryPreload(Type type, string path)
    {
        lock (_gate)
        {
            if (_cache.ContainsKey((type, path))) return;
            var t = type;
            while (t is not null && t != typeof(object) && !_loaders.ContainsKey(t)) t = t.BaseType;
            if (t is null || !_anyThread.Contains(t)) return;
            // Only ahead of time: whatever fails here fails again, reported, where the asset is used.
            try { Load(type, path); }
            catch (Exception) { }
        }
    }

    public bool CanLoad(Type type)
    {
        lock (_gate) return FindLoader(type) is not null;
    }

    public T Load<T>(string path) where T : Asset => (T)Load(typeof(T), path);

    /// <summary>Loads the asset at a content path; a missing or unreadable file throws a <see cref="ContentException"/>.</summary>
    public Asset Load(Type type, string path)
    {
        lock (_gate)
        {
            if (_cache.TryGetValue((type, path), out var cached)) return cached;
            var loader = FindLoader(type) ?? throw new ContentException(path, null, $"no loader for {type.Name} assets");
            if (!ContentLocator.IsSafeRelative(path))
                throw new ContentException(path, null, "an asset path is relative to the content folder, with forward slashes and no '..'");
            var full = Content.Find(path) ?? throw new ContentException(path, null, $"no such {type.Name} file in the content folder");
            // Every loader reads a file no bigger than this; those that read text hold it to less.
            ContentFile.CheckSize(full, path);
            Asset asset;
            try { asset = loader(full, path); }
            catch (ContentException) { throw; }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or FormatException)
            {
                throw new ContentException(path, null, $"cannot be read as {type.Name}: {e.Message}", e);
            }
            asset.Path = path;
            if (asset.Name.Length == 0) asset.Name = System.IO.Path.GetFileNameWithoutExtension(path);
            _cache[(type, path)] = asset;
            return asset;
        }
    }

    Func<string, string, Asset>? FindLoader(Type type)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            if (_loaders.TryGetValue(t, out var loader)) return loader;
        return null;
    }

    public void Dispose()
    {
        lock (_gate)
        {
            foreach (var asset in _cache.Values)
            {
                try { asset.Unload(); }
                catch (Exception e) { Log.Warning($"Unloading {asset} failed: {e.Message}"); }
            }
            _cache.Clear();
        }
    }
}
