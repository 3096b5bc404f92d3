/*
 * Converts JSON elements into the values that member types ask for, in two stages. Check only
 * raises errors and needs no objects, while Read goes through the same type cases, builds the
 * values and passes each to an assign callback. Both rely on TryScalar for single values and
 * recurse for lists and records, and records go back through ReadMember so nested ranges hold too.
 * References and bindings with a target are queued with BuildContext.Defer, and SceneBuilder has
 * them resolved after the last object, so lists and bindings can be handed out before their
 * contents are complete. Problems are thrown as ContentException with the file and the place
 * inside it. The Ranges cache is the only state kept between calls.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Ridgehaul.Engine;

/// <summary>
/// Turns JSON values from content files into field values: numbers, text, booleans, enums (by name),
/// vectors as [x, y, z], rotations as euler degrees, colours ("#RRGGBB" or [r, g, b, a]), lists,
/// nested records, assets by content path, templates by resources path, references {"ref": "path"} to
/// objects and components, and event bindings {"target", "method", "argument"} (or {"find": component type,
/// "method", "argument"}, which goes to the first active one in the loaded scenes when the event fires).
/// </summary>
static class ValueReader
{
    /// <summary>The most items a list in a content file may hold (the shipped files use a few hundred).</summary>
    public const int MaxListItems = 1 << 16;

    /// <summary>
    /// Range attribute per member, with null stored for members that have none, so reflection is
    /// not repeated for them. It is concurrent because Check may run on any thread while a build
    /// reads members.
    /// </summary>
    static readonly ConcurrentDictionary<MemberInfo, ContentRangeAttribute?> Ranges = new();

    /// <summary>Reads a member's value as <see cref="Read"/> does, and holds it to the member's <see cref="ContentRangeAttribute"/>.</summary>
    public static void ReadMember(MemberValue member, BuildContext? cx, string file, string place, Action<object?> assign)
    {
        var range = Ranges.GetOrAdd(member.Member, m => m.GetCustomAttribute<ContentRangeAttribute>());
        // Without a range the caller's callback is passed on unchanged. With one, the test is
        // wrapped around it, so it runs whenever the value arrives, which for a deferred reference
        // is after the build.
        Read(member.Json, member.MemberType, cx, file, place, range is null ? assign : value =>
        {
            // The test comes before the assignment, so a value outside its range never reaches the
            // member.
            if (range.Problem(value) is { } problem) throw Fail(file, place, problem);
            assign(value);
        });
    }

    /// <summary>
    /// Checks, when a file is parsed (on any thread), what needs no objects: numbers, text, vectors, enums,
    /// ranges, list lengths and the records made of them. References, assets and bindings wait for the build.
    /// </summary>
    public static void Check(JsonElement json, Type type, MemberInfo? member, string file, string place)
    {
        // An int? is checked as an int; whether null is allowed is left to Read.
        type = Nullable.GetUnderlyingType(type) ?? type;
        // These either need live objects or a runtime, or are null, and Read judges them during
        // the build. Leaving here also keeps components and assets, which are classes, from being
        // checked as records below.
        if (json.ValueKind == JsonValueKind.Null || NeedsObjects(type) || type.IsSubclassOf(typeof(EventBindingBase)) || typeof(Asset).IsAssignableFrom(type))
            return;
        // Only arrays and exactly List<T> count as lists; another collection type gets no element
        // type here and falls through to the cases below.
        var element = type.IsArray ? type.GetElementType()
            : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0]
            : null;
        if (element is not null)
        {
            if (json.ValueKind != JsonValueKind.Array) throw Fail(file, place, $"expected a list of {Describe(element)}");
            CheckLength(json, file, place);
            var i = 0;
            // Items are checked without a member, so a range on the list member is not applied to
            // each item here; ReadMember later applies it to the list as a whole. The index goes
            // into the place, so a bad third item is reported as "...[2]".
            foreach (var item in json.EnumerateArray()) Check(item, element, null, file, $"{place}[{i++}]");
            return;
        }
        if (TryScalar(json, type, out var value, out var problem))
        {
            // The range is tested on the converted value, so parsing already reports an
            // out-of-range number before any object is built.
            if (member is not null && Ranges.GetOrAdd(member, m => m.GetCustomAttribute<ContentRangeAttribute>())?.Problem(value) is { } outside)
                throw Fail(file, place, outside);
            return;
        }
        // A problem means the type is a scalar but the JSON does not fit it. No problem means the
        // type is not a scalar, and the record case gets its turn.
        if (problem is not null) throw Fail(file, place, problem);
        if (json.ValueKind == JsonValueKind.Object && (type.IsClass || type.IsValueType) && !type.IsAbstract && !type.IsPrimitive)
        {
            foreach (var p in json.EnumerateObject())
            {
                var inner = ContentParser.FindMember(type, p.Name, out var innerType)
                            ?? throw Fail(file, place, $"{type.Name} has no public field or settable property '{p.Name}'"
                                                       + ComponentTypes.Suggest(p.Name, ContentParser.MemberNames(type)));
                // The member found is passed along, so its own range is checked at any depth of
                // nesting.
                Check(p.Value, innerType!, inner, file, $"{place}.{p.Name}");
            }
            return;
        }
        // Reached by types or shapes no case accepts: a record type Foo given text reports
        // "expected Foo, found string".
        throw Fail(file, place, $"expected {Describe(type)}, found {json.ValueKind.ToString().ToLowerInvariant()}");
    }

    /// <summary>Reads a value and hands it to assign, at once or, for references, once the file is built.</summary>
    public static void Read(JsonElement json, Type type, BuildContext? cx, string file, string place, Action<object?> assign)
    {
        // The nullable wrapper is remembered before it is removed, because it decides whether null
        // is accepted: null is an error for int, but is assigned for int?, text and classes.
        var nullable = Nullable.GetUnderlyingType(type);
        if (nullable is not null) type = nullable;

        if (json.ValueKind == JsonValueKind.Null)
        {
            if (type.IsValueType && nullable is null) throw Fail(file, place, $"null is not a {Describe(type)}");
            assign(null);
            return;
        }

        // This must come before the record case: components are classes and a reference is a JSON
        // object, so it would otherwise be read as a new record.
        if (typeof(SceneObject) == type || typeof(Transform) == type || typeof(Component).IsAssignableFrom(type))
        {
            ReadReference(json, type, cx, file, place, assign);
            return;
        }
        if (type.IsSubclassOf(typeof(EventBindingBase)))
        {
            var binding = (EventBindingBase)Activator.CreateInstance(type)!;
            // The binding is assigned while its call list is still empty or incomplete. The
            // deferred calls are written into this same list later, so the member sees them
            // without a second assignment.
            assign(binding);
            ReadBindings(json, type, binding.Calls, cx, file, place);
            return;
        }
        if (typeof(Asset).IsAssignableFrom(type))
        {
            assign(ReadAsset(json, type, cx, file, place));
            return;
        }
        if (type.IsArray)
        {
            var element = type.GetElementType()!;
            if (json.ValueKind != JsonValueKind.Array) throw Fail(file, place, $"expected a list of {Describe(element)}");
            // The length is tested before the array is created, so an overlong list costs no
            // allocation.
            CheckLength(json, file, place);
            var array = Array.CreateInstance(element, json.GetArrayLength());
            var i = 0;
            foreach (var item in json.EnumerateArray())
            {
                // Each item needs its own copy of the index, because the callback may run after
                // the loop has ended, when i equals the item count.
                var index = i++;
                Read(item, element, cx, file, $"{place}[{index}]", v => array.SetValue(v, index));
            }
            // Deferred references may still be missing from the array here; their callbacks fill
            // the same array object once they are resolved.
            assign(array);
            return;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = type.GetGenericArguments()[0];
            if (json.ValueKind != JsonValueKind.Array) throw Fail(file, place, $"expected a list of {Describe(element)}");
            CheckLength(json, file, place);
            var list = (IList)Activator.CreateInstance(type)!;
            var i = 0;
            foreach (var item in json.EnumerateArray())
            {
                var index = i++;
                // The slot is added first, since the callback writes by index and may run much
                // later. A value type gets its default because null cannot be stored in such a
                // list.
                list.Add(element.IsValueType ? Activator.CreateInstance(element) : null);
                Read(item, element, cx, file, $"{place}[{index}]", v => list[index] = v);
            }
            assign(list);
            return;
        }
        if (TryScalar(json, type, out var scalar, out var problem))
        {
            assign(scalar);
            return;
        }
        // A scalar type stops here with its specific message, so a malformed Vector3, itself a
        // struct, is never tried as a record.
        if (problem is not null) throw Fail(file, place, problem);
        if (json.ValueKind == JsonValueKind.Object && (type.IsClass || type.IsValueType) && !type.IsAbstract && !type.IsPrimitive)
        {
            assign(ReadRecord(json, type, cx, file, place));
            return;
        }
        throw Fail(file, place, $"expected {Describe(type)}, found {json.ValueKind.ToString().ToLowerInvariant()}");
    }

    /// <summary>A record (plain class or struct) filled member by member; unknown members are errors.</summary>
    public static object ReadRecord(JsonElement json, Type type, BuildContext? cx, string file, string place)
    {
        // Held as object, so a struct stays in one box while its members are set; members the JSON
        // leaves out keep what the constructor gave them.
        object instance;
        try { instance = Activator.CreateInstance(type)!; }
        catch (MissingMethodException) { throw Fail(file, place, $"{type.Name} cannot be created from content (no parameterless constructor)"); }
        foreach (var p in json.EnumerateObject())
        {
            var member = ContentParser.FindMember(type, p.Name, out var memberType)
                         ?? throw Fail(file, place, $"{type.Name} has no public field or settable property '{p.Name}'"
                                                   + ComponentTypes.Suggest(p.Name, ContentParser.MemberNames(type)));
            var mv = new MemberValue(member, memberType!, p.Value);
            // A struct is copied when it is assigned, so a reference resolved later would be
            // written into the leftover box and not into the owner's field. Lists of references
            // are not caught by this test, because the copy shares the list object.
            if (type.IsValueType && cx is not null && NeedsObjects(memberType!))
                throw Fail(file, $"{place}.{p.Name}", "references cannot sit inside a struct");
            // Going through ReadMember applies the nested member's range and extends the place, so
            // an error names the full path to the value.
            ReadMember(mv, cx, file, $"{place}.{p.Name}", v => mv.Set(instance, v));
        }
        return instance;
    }

    /// <summary>
    /// The element must already be known to be an array, as GetArrayLength throws on other kinds.
    /// Exactly 65536 items pass and 65537 do not.
    /// </summary>
    static void CheckLength(JsonElement json, string file, string place)
    {
        var n = json.GetArrayLength();
        if (n > MaxListItems) throw Fail(file, place, $"a list of {n} items is longer than the {MaxListItems} a content list may hold");
    }

    /// <summary>
    /// True for the types that a {"ref"} object fills. Check skips them, and ReadRecord refuses
    /// them as members of a struct.
    /// </summary>
    static bool NeedsObjects(Type t) =>
        t == typeof(SceneObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t);

    /// <summary>
    /// There are three outcomes: true with a value, false with a problem when the JSON does not fit
    /// a known scalar type, and false with no problem when the type is not a scalar. Callers depend
    /// on that last difference to try records or other overloads.
    /// </summary>
    static bool TryScalar(JsonElement json, Type type, out object? value, out string? problem)
    {
        value = null;
        problem = null;
        try
        {
            if (type == typeof(string))
            {
                if (json.ValueKind != JsonValueKind.String) { problem = "expected text"; return false; }
                value = json.GetString();
                return true;
            }
            if (type == typeof(bool))
            {
                if (json.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) { problem = "expected true or false"; return false; }
                value = json.GetBoolean();
                return true;
            }
            // The TryGet methods refuse fractions and overflow, so 1.5 and 3000000000 both give
            // "expected a whole number" for an int. Each value is boxed as its exact type, with no
            // later conversion between number types.
            if (type == typeof(int)) return Number(json, out value, out problem, j => j.TryGetInt32(out var v) ? v : null, "a whole number");
            if (type == typeof(long)) return Number(json, out value, out problem, j => j.TryGetInt64(out var v) ? v : null, "a whole number");
            if (type == typeof(uint)) return Number(json, out value, out problem, j => j.TryGetUInt32(out var v) ? v : null, "a whole number ≥ 0");
            if (type == typeof(byte)) return Number(json, out value, out problem, j => j.TryGetByte(out var v) ? v : null, "a whole number 0…255");
            if (type == typeof(float)) return Number(json, out value, out problem, j => TryFinite(j, out var v) ? v : null, "a finite number");
            if (type == typeof(double)) return Number(json, out value, out problem, j => j.TryGetDouble(out var v) && double.IsFinite(v) ? v : null, "a finite number");
            if (type.IsEnum) return Enum(json, type, out value, out problem);
            if (type == typeof(Vector2)) return Floats(json, 2, out value, out problem, f => new Vector2(f[0], f[1]));
            if (type == typeof(Vector3))
            {
                if (TryVector3(json, out var v3)) { value = v3; return true; }
                problem = "expected [x, y, z]" + Within;
                return false;
            }
            if (type == typeof(Vector4)) return Floats(json, 4, out value, out problem, f => new Vector4(f[0], f[1], f[2], f[3]));
            if (type == typeof(Quaternion))
            {
                // Rotations are written as three angles and converted here; four quaternion
                // components are rejected by the length test.
                if (TryVector3(json, out var euler)) { value = EulerAngles.ToQuaternion(euler); return true; }
                problem = "expected euler angles in degrees [x, y, z]" + Within;
                return false;
            }
            if (type == typeof(Color)) return ColorValue(json, out value, out problem);
        }
        catch (InvalidOperationException e)
        {
            // JsonElement throws this when it cannot deliver a value, for instance text with an
            // unpaired surrogate escape. It becomes an ordinary problem, so the caller can add the
            // file and place.
            problem = e.Message;
        }
        return false;
    }

    /// <summary>What a vector's numbers must be, for messages.</summary>
    internal const string Within = " of numbers within ±1000000";

    /// <summary>
    /// Tests the kind first, since the TryGet methods throw on anything but a number. A null from
    /// get means the number does not fit, so value and problem are never both set.
    /// </summary>
    static bool Number(JsonElement json, out object? value, out string? problem, Func<JsonElement, object?> get, string what)
    {
        value = json.ValueKind == JsonValueKind.Number ? get(json) : null;
        problem = value is null ? $"expected {what}" : null;
        return value is not null;
    }

    /// <summary>
    /// The method's name hides the framework's Enum class inside this type, which is why that class
    /// is written as System.Enum here.
    /// </summary>
    static bool Enum(JsonElement json, Type type, out object? value, out string? problem)
    {
        value = null;
        problem = null;
        // A whole number is taken as the underlying value, without looking for a declared name.
        if (json.ValueKind == JsonValueKind.Number && json.TryGetInt32(out var n))
        {
            value = System.Enum.ToObject(type, n);
            return true;
        }
        // Case is ignored, and TryParse also takes several names separated by commas, which suits
        // flags.
        if (json.ValueKind == JsonValueKind.String && System.Enum.TryParse(type, json.GetString(), ignoreCase: true, out var parsed))
        {
            value = parsed;
            return true;
        }
        problem = $"expected one of {string.Join(", ", System.Enum.GetNames(type))}";
        return false;
    }

    /// <summary>How far from 0 a vector's component may be: a thousand kilometres, far past any level.</summary>
    public const float MaxCoordinate = 1e6f;

    /// <summary>A vector's component: finite and within <see cref="MaxCoordinate"/>.</summary>
    internal static bool TryCoordinate(JsonElement item, out float value) => TryFinite(item, out value) && MathF.Abs(value) <= MaxCoordinate;

    /// <summary>A JSON number that fits a float as a finite value (1e39 and beyond do not).</summary>
    internal static bool TryFinite(JsonElement item, out float value)
    {
        // Set up front because a value that is not a number skips TryGetSingle. The finite test is
        // needed as well, since parsing an overlong number can succeed with infinity.
        value = 0f;
        return item.ValueKind == JsonValueKind.Number && item.TryGetSingle(out value) && float.IsFinite(value);
    }

    static bool Floats(JsonElement json, int count, out object? value, out string? problem, Func<float[], object> make)
    {
        value = null;
        // The problem is set before the tests, so each early return reports it; only success
        // clears it.
        problem = $"expected a list of {count} numbers{Within}";
        if (json.ValueKind != JsonValueKind.Array || json.GetArrayLength() != count) return false;
        var f = new float[count];
        var i = 0;
        // The exact length was tested above, so the index cannot run past the array.
        foreach (var item in json.EnumerateArray())
            if (!TryCoordinate(item, out f[i++])) return false;
        value = make(f);
        problem = null;
        return true;
    }

    /// <summary>
    /// Takes a list of exactly three numbers or an object with x, y and z. An empty object gives
    /// the zero vector, and of a repeated member the last one counts.
    /// </summary>
    internal static bool TryVector3(JsonElement json, out Vector3 value)
    {
        value = default;
        if (json.ValueKind == JsonValueKind.Array && json.GetArrayLength() == 3)
        {
            var f = new float[3];
            var i = 0;
            foreach (var item in json.EnumerateArray())
                if (!TryCoordinate(item, out f[i++])) return false;
            value = new Vector3(f[0], f[1], f[2]);
            return true;
        }
        if (json.ValueKind == JsonValueKind.Object)
        {
            // {"x": 1, "z": 2}: the members left out are 0; anything but x, y and z, or a value that is not a
            // finite number, makes it no vector.
            var v = Vector3.Zero;
            foreach (var p in json.EnumerateObject())
            {
                if (!TryCoordinate(p.Value, out var f)) return false;
                switch (p.Name)
                {
                    case "x": v.X = f; break;
                    case "y": v.Y = f; break;
                    case "z": v.Z = f; break;
                    default: return false;
                }
            }
            value = v;
            return true;
        }
        return false;
    }

    static bool ColorValue(JsonElement json, out object? value, out string? problem)
    {
        value = null;
        problem = "expected a colour: \"#RRGGBB\", \"#RRGGBBAA\", a name or [r, g, b(, a)] from 0 to 1";
        if (json.ValueKind == JsonValueKind.String)
        {
            if (!Color.TryParse(json.GetString()!, out var c)) return false;
            value = c;
            problem = null;
            return true;
        }
        if (json.ValueKind != JsonValueKind.Array || json.GetArrayLength() is < 3 or > 4) return false;
        var f = new List<float>();
        foreach (var item in json.EnumerateArray())
        {
            // Colour parts must be finite but are not held to the coordinate limit that vectors
            // have.
            if (!TryFinite(item, out var c)) return false;
            f.Add(c);
        }
        // Alpha defaults to 1, so [1, 0.5, 0] gives the same colour as [1, 0.5, 0, 1].
        value = new Color(f[0], f[1], f[2], f.Count == 4 ? f[3] : 1f);
        problem = null;
        return true;
    }

    static object ReadAsset(JsonElement json, Type type, BuildContext? cx, string file, string place)
    {
        if (json.ValueKind != JsonValueKind.String) throw Fail(file, place, $"expected the content path of a {type.Name}");
        // The build's own runtime comes first; without a context the current one serves, and with
        // neither there is nothing to load from.
        var runtime = cx?.Runtime ?? Runtime.Current ?? throw Fail(file, place, "assets can only be loaded inside a running game");
        var path = json.GetString()!;
        try
        {
            // Templates have their own store and cache, while other asset types go through the
            // asset loader with the member's type.
            return type == typeof(Template) ? runtime.Templates.Load(path) : runtime.Assets.Load(type, path);
        }
        catch (ContentException e) when (e.File != file)
        {
            // An error inside the asset's own file is reported again at the place that uses it,
            // with the first error kept inside. One that already names this file passes through
            // unchanged.
            throw Fail(file, place, e.Message, e);
        }
    }

    static void ReadReference(JsonElement json, Type type, BuildContext? cx, string file, string place, Action<object?> assign)
    {
        if (cx is null) throw Fail(file, place, "object references are not allowed here");
        if (json.ValueKind != JsonValueKind.Object || !json.TryGetProperty("ref", out var refJson) || refJson.ValueKind != JsonValueKind.String)
            throw Fail(file, place, "expected a reference {\"ref\": \"path/to/object\"}");
        Type? componentType = null;
        if (json.TryGetProperty("component", out var cj))
        {
            if (cj.ValueKind != JsonValueKind.String) throw Fail(file, place, "\"component\" must be a type name");
            componentType = ComponentTypes.Find(cj.GetString()!, out var problem) ?? throw Fail(file, place, problem!);
            // "component" may narrow the member's type but not leave it: a derived component fits
            // a member of its base type, an unrelated one is an error.
            if (!type.IsAssignableFrom(componentType)) throw Fail(file, place, $"{componentType.Name} does not fit a {Describe(type)}");
        }
        // Extra keys are refused, so a misspelt "component" is reported instead of being silently
        // ignored.
        foreach (var p in json.EnumerateObject())
            if (p.Name is not ("ref" or "component")) throw Fail(file, place, $"unknown key '{p.Name}' in a reference");

        // The target may come later in the file, so only the path is queued. The first callback
        // turns the object found into what the member needs, and assign then stores it.
        cx.Defer(refJson.GetString()!, place, (target, where) =>
        {
            if (type == typeof(SceneObject)) return target;
            if (type == typeof(Transform)) return target.Transform;
            var wanted = componentType ?? type;
            return target.GetComponent(wanted)
                   ?? throw new ContentException(file, where, $"'{target.Path}' has no {wanted.Name} component");
        }, assign);
    }

    static void ReadBindings(JsonElement json, Type eventType, List<BoundCall> calls, BuildContext? cx, string file, string place)
    {
        if (cx is null) throw Fail(file, place, "event bindings are not allowed here");
        // The type of the value the event passes on, or null for a binding type that is not
        // generic.
        var eventArgument = eventType.IsGenericType ? eventType.GetGenericArguments()[0] : null;
        // One binding may be written without a list; it is wrapped so that both forms share the
        // loop.
        var items = json.ValueKind == JsonValueKind.Array ? json.EnumerateArray().ToList() : [json];
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            // The index appears only when there are several bindings, so a single one is reported
            // at the member itself.
            var where = items.Count > 1 ? $"{place}[{i}]" : place;
            if (item.ValueKind != JsonValueKind.Object) throw Fail(file, where, "expected a binding {\"target\", \"component\", \"method\", \"argument\"}");
            string? target = null, component = null, method = null, find = null;
            JsonElement? argument = null;
            foreach (var p in item.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "target": target = BindingText(p, file, where); break;
                    case "find": find = BindingText(p, file, where); break;
                    case "component": component = BindingText(p, file, where); break;
                    case "method": method = BindingText(p, file, where); break;
                    case "argument": argument = p.Value; break;
                    default: throw Fail(file, where, $"unknown key '{p.Name}' in a binding");
                }
            }
            if (find is not null)
            {
                if (target is not null || component is not null) throw Fail(file, where, "a binding has either \"find\" or \"target\" (with \"component\"), not both");
                if (method is null) throw Fail(file, where, "a binding needs \"method\"");
                var foundType = ComponentTypes.Find(find, out var notFound) ?? throw Fail(file, where, notFound!);
                // A "find" binding names a type and no object in the file, so its call can be made
                // at once instead of being deferred.
                calls.Add(MakeCall(foundType, foundType, method, argument, eventArgument, file, where));
                continue;
            }
            if (target is null || method is null) throw Fail(file, where, "a binding needs \"target\" and \"method\"");
            Type? componentType = null;
            if (component is not null)
                componentType = ComponentTypes.Find(component, out var problem) ?? throw Fail(file, where, problem!);
            // The place is reserved now to keep calls in file order. With a target binding
            // followed by a "find" one, the second is added at index 1 at once and the first fills
            // index 0 when it resolves.
            var slot = calls.Count;
            calls.Add(null!);
            cx.Defer(target, where, (obj, at) => MakeCall(obj, componentType, method, argument, eventArgument, file, at), v => calls[slot] = (BoundCall)v!);
        }
    }

    static string BindingText(JsonProperty p, string file, string place) =>
        p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : throw Fail(file, place, $"\"{p.Name}\" in a binding must be text");

    /// <summary>
    /// Runs once the target object exists. Without a component type, the object's components are
    /// tried in order and the first with a fitting method is bound; with one, only that component
    /// is tried.
    /// </summary>
    static BoundCall MakeCall(SceneObject obj, Type? componentType, string method, JsonElement? argument, Type? eventArgument, string file, string place)
    {
        var candidates = componentType is null ? obj.Components.ToList() : obj.GetComponent(componentType) is { } c ? [c] : [];
        if (candidates.Count == 0)
            throw Fail(file, place, componentType is null ? $"'{obj.Path}' has no components" : $"'{obj.Path}' has no {componentType.Name} component");
        // The pattern does not match a null result, so a component without a fitting method is
        // passed over.
        foreach (var target in candidates)
            if (Match(target.GetType(), method, argument, eventArgument, file, place) is var (m, value, takes, fixedArgument))
                return new BoundCall(target, m, value, takes, fixedArgument, eventArgument);
        throw NoMethod(componentType?.Name ?? "any component of '" + obj.Path + "'", method, argument, file, place);
    }

    /// <summary>A call that finds its component when it is made: the method is checked on the type now.</summary>
    static BoundCall MakeCall(Type found, Type owner, string method, JsonElement? argument, Type? eventArgument, string file, string place) =>
        Match(owner, method, argument, eventArgument, file, place) is var (m, value, takes, fixedArgument)
            ? new BoundCall(found, m, value, takes, fixedArgument, eventArgument)
            : throw NoMethod(owner.Name, method, argument, file, place);

    /// <summary>
    /// Finds a public instance method, inherited ones included, that fits the binding. The two
    /// flags tell BoundCall whether to pass an argument and whether it is the fixed one from the
    /// file or the event's own value.
    /// </summary>
    static (MethodInfo Method, object? Value, bool TakesArgument, bool Fixed)? Match(Type type, string method, JsonElement? argument, Type? eventArgument, string file, string place)
    {
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            // A generic method cannot be called without type arguments, which a binding has no way
            // to give.
            if (m.Name != method || m.IsGenericMethodDefinition) continue;
            var parameters = m.GetParameters();
            if (argument is null && parameters.Length == 0) return (m, null, false, false);
            if (parameters.Length != 1) continue;
            var pt = parameters[0].ParameterType;
            if (argument is null)
            {
                // With no argument in the file, a one-parameter method can take the event's value:
                // an event carrying a float fits a float or object parameter, but not an int.
                if (eventArgument is not null && pt.IsAssignableFrom(eventArgument)) return (m, null, true, false);
                continue;
            }
            // A misfit only rules out this overload, so the JSON kind helps to choose: the
            // argument 3 skips a string overload and can still match an int one.
            if (!TryScalar(argument.Value, pt, out var value, out _)) continue;
            // Once the type fits, a value outside the parameter's range is an error at once, and
            // no further overload is tried.
            if (parameters[0].GetCustomAttribute<ContentRangeAttribute>()?.Problem(value) is { } outside)
                throw Fail(file, place, $"the argument of '{method}' {outside}");
            return (m, value, true, true);
        }
        return null;
    }

    /// <summary>
    /// The argument is quoted as it stands in the JSON, so the message shows whether the name or
    /// the kind of value failed to match.
    /// </summary>
    static ContentException NoMethod(string owner, string method, JsonElement? argument, string file, string place)
    {
        var arg = argument is null ? "no argument" : $"the argument {argument.Value.GetRawText()}";
        return Fail(file, place, $"no public method '{method}' taking {arg} on {owner}");
    }

    /// <summary>
    /// Both floating-point types read as "number" in messages; other types show their .NET name,
    /// such as Int32.
    /// </summary>
    static string Describe(Type t) => t == typeof(float) || t == typeof(double) ? "number" : t.Name;

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Fail(...)" within
    /// expressions and the compiler knows that the path ends there.
    /// </summary>
    static ContentException Fail(string file, string place, string problem, Exception? inner = null) => new(file, place, problem, inner);
}
