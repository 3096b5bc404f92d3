using System.Text.Json;

namespace Ridgehaul.Engine;

/// <summary>
/// The packaged resources folder, content/resources: templates ("TruckPlayer/Bus"), assets of other
/// kinds by path with extension, and read-only data records stored as JSON. A missing or broken
/// resource logs an error naming it and loads as null.
/// </summary>
public static class Resources
{
    public static T? Load<T>(string path) where T : class
    {
        var runtime = Runtime.RequireCurrent();
        try
        {
            if (typeof(T) == typeof(Template)) return (T)(object)runtime.Templates.Load(path);
            if (typeof(Asset).IsAssignableFrom(typeof(T))) return (T)(object)runtime.Assets.Load(typeof(T), "resources/" + path);
            return LoadRecord<T>(runtime, "resources/" + path + ".json");
        }
        catch (ContentException e)
        {
            Log.Error($"Resource '{path}' could not be loaded: {e.Message}");
            return null;
        }
    }

    /// <summary>Every data record in a resources folder, in file-name order.</summary>
    public static T[] LoadAll<T>(string folder) where T : class
    {
        var runtime = Runtime.RequireCurrent();
        var list = new List<T>();
        var dir = folder.Length == 0 ? "resources" : "resources/" + folder.TrimEnd('/');
        foreach (var file in runtime.Content.List(dir, ".json"))
        {
            try { list.Add(LoadRecord<T>(runtime, file)); }
            catch (ContentException e) { Log.Error($"Resource '{file}' could not be loaded: {e.Message}"); }
        }
        return [.. list];
    }

    static T LoadRecord<T>(Runtime runtime, string file) where T : class
    {
        var full = runtime.Content.Find(file) ?? throw new ContentException(file, null, "no such file in the content folder");
        var text = ContentFile.ReadText(full, file);
        var json = ContentParser.ParseJson(text, file);
        if (json.ValueKind != JsonValueKind.Object) throw new ContentException(file, null, $"a {typeof(T).Name} record must be a JSON object");
        return (T)ValueReader.ReadRecord(json, typeof(T), null, file, typeof(T).Name);
    }
}
