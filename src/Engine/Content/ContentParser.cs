/*
 * Turns the JSON text of a scene or template into description objects in one pass, creating no
 * scene objects itself. Both ParseScene and ParseTemplate go through ParseJson into ParseObject,
 * which recurses into children and hands component and override entries to ParseComponent and
 * ParseOverride. Those two end in AddMember, which resolves a key to a field or property by
 * reflection and has ValueReader check the value, which then stays JSON in the description. The
 * first mistake throws, so a caller gets a whole description or none.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Ridgehaul.Engine;

/// <summary>
/// Reads scene and template files into descriptions, rejecting unknown keys, component types and
/// members with the file, the object path and the name. Safe to run on a background thread.
/// </summary>
static class ContentParser
{
    /// <summary>
    /// Nesting past MaxDepth fails as a JSON error, which also bounds the recursion of ParseObject.
    /// One level of children costs two levels of JSON, the list and the object in it, so a scene
    /// can nest roughly 60 objects deep.
    /// </summary>
    static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 128,
    };

    /// <summary>
    /// Feeds only the suggestion for a misspelt key; the switch in ParseObject decides what is
    /// accepted. A new key has to go into both.
    /// </summary>
    static readonly HashSet<string> ObjectKeys =
        ["name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "template", "overrides"];

    public static JsonElement ParseJson(string text, string file)
    {
        try
        {
            // The document is deliberately left undisposed: the descriptions keep elements that
            // point into it, and disposing it would make reading them throw.
            return JsonDocument.Parse(text, Options).RootElement;
        }
        catch (JsonException e)
        {
            var line = (e.LineNumber ?? 0) + 1;
            var column = (e.BytePositionInLine ?? 0) + 1;
            throw new ContentException(file, $"line {line}, column {column}", "not valid JSON: " + FirstSentence(e.Message), e);
        }
    }

    /// <summary>
    /// An empty object gives a scene without objects, and a repeated "objects" key adds to the same
    /// list.
    /// </summary>
    public static SceneDescription ParseScene(string name, string file, string text)
    {
        var root = ParseJson(text, file);
        if (root.ValueKind != JsonValueKind.Object)
            throw new ContentException(file, null, "a scene file holds an object with an \"objects\" list");
        var objects = new List<ObjectDescription>();
        foreach (var property in root.EnumerateObject())
        {
            if (property.Name != "objects")
                throw new ContentException(file, null, $"unknown key '{property.Name}' (a scene file has \"objects\")");
            if (property.Value.ValueKind != JsonValueKind.Array)
                throw new ContentException(file, null, "\"objects\" must be a list");
            foreach (var item in property.Value.EnumerateArray()) objects.Add(ParseObject(item, file, ""));
        }
        return new SceneDescription(name, file, objects);
    }

    public static ObjectDescription ParseTemplate(string file, string text) => ParseObject(ParseJson(text, file), file, "");

    static ObjectDescription ParseObject(JsonElement json, string file, string parentPath)
    {
        if (json.ValueKind != JsonValueKind.Object)
            throw new ContentException(file, parentPath.Length == 0 ? null : parentPath, "an object must be a JSON object");
        // Name and template are read before the loop because error messages need the path,
        // wherever those keys stand in the object. A value of the wrong kind counts as absent here
        // and is reported by the loop below.
        var name = json.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : null;
        var template = json.TryGetProperty("template", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString()! : null;
        // Without a name, the last part of the template path is shown: "props/crates/Big" under
        // "Yard" gives the path "Yard/Big". With no slash LastIndexOf returns -1, so the slice
        // starts at 0 and keeps the whole text. Name itself stays null.
        var shownName = name ?? (template is null ? "Object" : template[(template.LastIndexOf('/') + 1)..]);
        var path = parentPath.Length == 0 ? shownName : parentPath + "/" + shownName;
        var d = new ObjectDescription { File = file, Path = path, Name = name, Template = template };

        // A key the file leaves out leaves its property null, so "not given" differs from any
        // given value. If a key is repeated, the last single value wins, while lists keep adding.
        foreach (var p in json.EnumerateObject())
        {
            var value = p.Value;
            switch (p.Name)
            {
                case "name":
                    if (value.ValueKind != JsonValueKind.String) throw new ContentException(file, path, "\"name\" must be text");
                    break;
                case "template":
                    if (value.ValueKind != JsonValueKind.String) throw new ContentException(file, path, "\"template\" must be a resources path");
                    break;
                case "tag": d.Tag = Text(value, file, path, "tag"); break;
                case "layer": d.Layer = Int(value, file, path, "layer"); break;
                case "active": d.Active = Bool(value, file, path, "active"); break;
                case "position": d.Position = Vector(value, file, path, "position"); break;
                case "rotation": d.Rotation = Vector(value, file, path, "rotation"); break;
                case "scale": d.Scale = Scale(value, file, path); break;
                case "components":
                    if (value.ValueKind != JsonValueKind.Array) throw new ContentException(file, path, "\"components\" must be a list");
                    foreach (var c in value.EnumerateArray()) d.Components.Add(ParseComponent(c, file, path));
                    break;
                case "children":
                    if (value.ValueKind != JsonValueKind.Array) throw new ContentException(file, path, "\"children\" must be a list");
                    foreach (var c in value.EnumerateArray()) d.Children.Add(ParseObject(c, file, path));
                    break;
                case "overrides":
                    // Tests the template read up front, so "overrides" may come before "template"
                    // in the file.
                    if (template is null) throw new ContentException(file, path, "\"overrides\" only go with a \"template\"");
                    if (value.ValueKind != JsonValueKind.Object) throw new ContentException(file, path, "\"overrides\" must map object paths to changes");
                    foreach (var o in value.EnumerateObject()) d.Overrides.Add(ParseOverride(o.Name, o.Value, file, path));
                    break;
                default:
                    throw new ContentException(file, path, $"unknown key '{p.Name}'" + ComponentTypes.Suggest(p.Name, ObjectKeys));
            }
        }
        return d;
    }

    /// <summary>
    /// An empty target means the instance's own root; otherwise "Lid" under "Yard/Crate" is
    /// reported as "Yard/Crate/Lid". Whether the template has such an object is not checked here.
    /// </summary>
    static OverrideDescription ParseOverride(string target, JsonElement json, string file, string instancePath)
    {
        var place = target.Length == 0 ? instancePath : instancePath + "/" + target;
        if (json.ValueKind != JsonValueKind.Object) throw new ContentException(file, place, "an override must be a JSON object");
        var o = new OverrideDescription(target, place);
        foreach (var p in json.EnumerateObject())
        {
            switch (p.Name)
            {
                case "name": o.Name = Text(p.Value, file, place, "name"); break;
                case "tag": o.Tag = Text(p.Value, file, place, "tag"); break;
                case "active": o.Active = Bool(p.Value, file, place, "active"); break;
                case "position": o.Position = Vector(p.Value, file, place, "position"); break;
                case "rotation": o.Rotation = Vector(p.Value, file, place, "rotation"); break;
                case "scale": o.Scale = Scale(p.Value, file, place); break;
                default:
                    // Any other key is taken as a component type name, so object keys such as
                    // "layer" or "children" are looked up as types too.
                    var type = ComponentTypes.Find(p.Name, out var problem)
                               ?? throw new ContentException(file, place, problem + " (an override names a component type or name/tag/active/position/rotation/scale)");
                    if (p.Value.ValueKind != JsonValueKind.Object)
                        throw new ContentException(file, place, $"the override of {p.Name} must map member names to values");
                    var c = new ComponentDescription(type, place + " " + type.Name);
                    foreach (var m in p.Value.EnumerateObject()) AddMember(c, m, file, place);
                    o.Components.Add(c);
                    break;
            }
        }
        return o;
    }

    static ComponentDescription ParseComponent(JsonElement json, string file, string path)
    {
        // The kind is tested first because TryGetProperty throws on anything but an object.
        if (json.ValueKind != JsonValueKind.Object || !json.TryGetProperty("type", out var typeJson) || typeJson.ValueKind != JsonValueKind.String)
            throw new ContentException(file, path, "a component needs a \"type\"");
        var typeName = typeJson.GetString()!;
        var type = ComponentTypes.Find(typeName, out var problem) ?? throw new ContentException(file, path, problem!);
        var c = new ComponentDescription(type, path + " " + type.Name);
        foreach (var p in json.EnumerateObject())
        {
            if (p.Name == "type") continue;
            // Caught ahead of AddMember, so the author reads that the type cannot be disabled and
            // not that a member is missing.
            if (p.Name == "enabled" && !typeof(Behaviour).IsAssignableFrom(type))
                throw new ContentException(file, path, $"{type.Name} cannot be disabled");
            AddMember(c, p, file, path);
        }
        return c;
    }

    static void AddMember(ComponentDescription c, JsonProperty p, string file, string path)
    {
        // For a Behaviour this key sets the description's own Enabled and never reaches Values.
        // For other types it is looked up like any member name.
        if (p.Name == "enabled" && typeof(Behaviour).IsAssignableFrom(c.Type))
        {
            c.Enabled = Bool(p.Value, file, path, "enabled");
            return;
        }
        var member = FindMember(c.Type, p.Name, out var memberType)
                     ?? throw new ContentException(file, path, $"{c.Type.Name} has no public field or settable property '{p.Name}'"
                                                               + ComponentTypes.Suggest(p.Name, MemberNames(c.Type)));
        // Checking here makes a bad value fail at parse time, with a place such as "Yard/Lift
        // Mover.speed".
        ValueReader.Check(p.Value, memberType!, member, file, $"{c.Place}.{p.Name}");
        c.Values.Add(new MemberValue(member, memberType!, p.Value));
    }

    /// <summary>
    /// Matches names case-sensitively, fields before properties. Constants, readonly fields,
    /// indexers and properties whose setter is not public are passed over. The member type is null
    /// exactly when the result is null, which AddMember's use of it relies on.
    /// </summary>
    internal static MemberInfo? FindMember(Type type, string name, out Type? memberType)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
        if (type.GetField(name, flags) is { IsInitOnly: false, IsLiteral: false } f)
        {
            memberType = f.FieldType;
            return f;
        }
        if (type.GetProperty(name, flags) is { CanWrite: true } p && p.SetMethod!.IsPublic && p.GetIndexParameters().Length == 0)
        {
            memberType = p.PropertyType;
            return p;
        }
        memberType = null;
        return null;
    }

    internal static IEnumerable<string> MemberNames(Type type)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
        foreach (var f in type.GetFields(flags)) yield return f.Name;
        foreach (var p in type.GetProperties(flags)) if (p.CanWrite) yield return p.Name;
    }

    static string Text(JsonElement v, string file, string path, string key) =>
        v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new ContentException(file, path, $"\"{key}\" must be text");

    static bool Bool(JsonElement v, string file, string path, string key) =>
        v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : throw new ContentException(file, path, $"\"{key}\" must be true or false");

    /// <summary>
    /// Both 1.5 and 3000000000 are refused, the second because it does not fit an int. The kind
    /// test comes first since TryGetInt32 throws on a non-number.
    /// </summary>
    static int Int(JsonElement v, string file, string path, string key) =>
        v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : throw new ContentException(file, path, $"\"{key}\" must be a whole number");

    static Vector3 Vector(JsonElement v, string file, string path, string key)
    {
        if (ValueReader.TryVector3(v, out var vec)) return vec;
        throw new ContentException(file, path, $"\"{key}\" must be [x, y, z]" + ValueReader.Within);
    }

    /// <summary>
    /// A single number scales all axes alike: 2 becomes (2, 2, 2).
    /// </summary>
    static Vector3 Scale(JsonElement v, string file, string path)
    {
        if (v.ValueKind == JsonValueKind.Number)
            return ValueReader.TryCoordinate(v, out var s) ? new Vector3(s) : throw new ContentException(file, path, "\"scale\" must be one number or [x, y, z]" + ValueReader.Within);
        return Vector(v, file, path, "scale");
    }

    /// <summary>
    /// Cuts the position the JSON reader appends, since ParseJson already gives it counted from 1.
    /// "Bad value. LineNumber: 4 | BytePositionInLine: 10." becomes "Bad value."; a message without
    /// either marker is kept whole.
    /// </summary>
    static string FirstSentence(string message)
    {
        var cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut < 0) cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }
}
