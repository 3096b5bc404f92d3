using System.Text.Json;

namespace Ridgehaul.Engine;

/// <summary>
/// Reads ahead, on the loading thread, what building a parsed scene will ask for: the templates it instances
/// (and theirs) and the assets its members name whose loaders may run on any thread (pictures, materials,
/// fonts). The building then finds them in the caches instead of reading and decoding them between two frames.
/// A file that cannot be read here is left for the building, which reports it where it is used.
/// </summary>
sealed class ContentPreloader(Runtime runtime)
{
    readonly HashSet<string> _templates = new(StringComparer.Ordinal);

    public void Preload(SceneDescription scene)
    {
        // Only ahead of time: whatever fails here fails again, reported, when the scene is built.
        try
        {
            foreach (var d in scene.Objects) Walk(d);
        }
        catch (Exception e)
        {
            Log.Info($"{scene.File}: not read ahead ({e.GetType().Name}: {e.Message}); its building reads it.");
        }
    }

    void Walk(ObjectDescription d)
    {
        if (d.Template is { } path && _templates.Add(path) && TryTemplate(path) is { } template) Walk(template.Root);
        foreach (var c in d.Components) Values(c);
        foreach (var o in d.Overrides)
            foreach (var c in o.Components) Values(c);
        foreach (var child in d.Children) Walk(child);
    }

    void Values(ComponentDescription c)
    {
        foreach (var v in c.Values)
        {
            var type = v.MemberType;
            var element = type.IsArray ? type.GetElementType()
                : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0]
                : null;
            if (element is not null && typeof(Asset).IsAssignableFrom(element) && v.Json.ValueKind == JsonValueKind.Array)
            {
                foreach (var item in v.Json.EnumerateArray()) Asset(element, item);
            }
            else if (typeof(Asset).IsAssignableFrom(type)) Asset(type, v.Json);
        }
    }

    void Asset(Type type, JsonElement json)
    {
        if (json.ValueKind != JsonValueKind.String || json.GetString() is not { Length: > 0 } path) return;
        if (type == typeof(Template))
        {
            if (_templates.Add(path) && TryTemplate(path) is { } template) Walk(template.Root);
            return;
        }
        runtime.Assets.TryPreload(type, path);
    }

    Template? TryTemplate(string path)
    {
        try { return runtime.Templates.Load(path); }
        catch (Exception e) when (e is ContentException or IOException or UnauthorizedAccessException) { return null; }
    }
}
