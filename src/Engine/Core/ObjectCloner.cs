/*
 * Clones a scene object in two passes under a suspended lifecycle. CopyTree builds the objects and
 * components and records each original with its twin in a map; CopyMembers then fills in the
 * values, using the map to turn references inside the tree towards the copy. CopyValue decides
 * what is shared and what is copied, and calls CopyMembers again for nested records. The pose is
 * applied last, and the copy wakes after the lifecycle resumes.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Ridgehaul.Engine;

/// <summary>
/// Copies a live object and its children: names, tags, layers, active flags, local poses and every
/// component with its public fields and settable properties (what content files can set). References
/// into the copied hierarchy point into the copy; references outside it, and assets, are shared. Plain
/// records and lists are copied; listeners added by code to events are not. The copy wakes once complete.
/// </summary>
static class ObjectCloner
{
    const BindingFlags Members = BindingFlags.Instance | BindingFlags.Public;
    static readonly Dictionary<Type, (FieldInfo[] Fields, PropertyInfo[] Properties)> Cache = [];

    public static SceneObject Clone(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent)
    {
        var runtime = original.Runtime;
        // Keyed by identity, so two equal but separate records, which compare equal by value, get
        // a copy each.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        SceneObject copy;
        runtime.Lifecycle.Suspend();
        try
        {
            var scene = parent?.SceneObject.Scene ?? runtime.Scenes.ActiveScene;
            copy = CopyTree(original, parent, scene, runtime, map);
            // Runs once all twins exist, so a component can refer to one further down the tree.
            // The map is copied to an array because CopyMembers adds records and lists to it
            // during the loop.
            foreach (var (from, to) in map.ToArray())
                if (from is Component c && to is Component d) CopyMembers(c, d, map);
            // These are world values and replace the root's local pose taken from the original;
            // children keep their local poses.
            copy.Transform.Position = position;
            copy.Transform.Rotation = rotation;
        }
        finally
        {
            // In a finally block, because a failed copy would otherwise leave the whole runtime
            // suspended.
            runtime.Lifecycle.Resume();
        }
        runtime.Lifecycle.Wake(copy);
        return copy;
    }

    static SceneObject CopyTree(SceneObject source, Transform? parent, Scene scene, Runtime runtime, Dictionary<object, object> map)
    {
        var copy = new SceneObject(source.Name, runtime, scene) { Tag = source.Tag, Layer = source.Layer };
        // The local pose is set straight afterwards, so there is no point in keeping the world
        // position.
        if (parent is not null) copy.Transform.SetParent(parent, worldPositionStays: false);
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (var c in source.Components)
        {
            if (c.IsDestroyed) continue;
            var twin = copy.AddComponent(c.GetType());
            // Enabled is declared in Behaviour, whose properties MembersOf leaves out, so it has
            // to be carried over here. The silent setter does not notify the lifecycle.
            if (c is Behaviour b) ((Behaviour)twin).SetEnabledSilently(b.Enabled);
            map[c] = twin;
        }
        foreach (var child in source.Transform.Children)
            if (!child.SceneObject.IsDestroyed) CopyTree(child.SceneObject, copy.Transform, scene, runtime, map);
        if (!source.ActiveSelf) copy.SetActive(false);
        return copy;
    }

    static void CopyMembers(object from, object to, Dictionary<object, object> map)
    {
        var (fields, properties) = MembersOf(from.GetType());
        foreach (var f in fields) f.SetValue(to, CopyValue(f.GetValue(from), f.FieldType, map));
        foreach (var p in properties)
        {
            try { p.SetValue(to, CopyValue(p.GetValue(from), p.PropertyType, map)); }
            catch (TargetInvocationException) { /* a setter that refuses the copied value keeps its default */ }
        }
    }

    /// <summary>
    /// Picks what can be written from outside: public fields that are neither readonly nor const,
    /// and properties with a public setter and no index. Members of the two base classes are left
    /// out, as they hold attachment and lifecycle state.
    /// </summary>
    static (FieldInfo[], PropertyInfo[]) MembersOf(Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var members)) return members;
            var fields = type.GetFields(Members).Where(f => !f.IsInitOnly && !f.IsLiteral).ToArray();
            var properties = type.GetProperties(Members)
                .Where(p => p.CanRead && p.CanWrite && p.SetMethod!.IsPublic && p.GetIndexParameters().Length == 0
                            && p.DeclaringType != typeof(Component) && p.DeclaringType != typeof(Behaviour))
                .ToArray();
            members = (fields, properties);
            Cache[type] = members;
            return members;
        }
    }

    /// <summary>
    /// Returns the value itself when it can be shared, or else a copy. Objects and components found
    /// in the map give their twin; those outside the tree are returned as they are.
    /// </summary>
    static object? CopyValue(object? value, Type declared, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            case string or Asset or Delegate: return value;
            case SceneObject or Transform or Component: return map.TryGetValue(value, out var inside) ? inside : value;
        }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || (type.IsValueType && !HasReferences(type))) return value;
        // A list or record reached by two paths is copied once, and both paths share the copy.
        // Copies enter the map before they are filled, so a cycle ends here.
        if (map.TryGetValue(value, out var done)) return done;
        switch (value)
        {
            case Array array:
                var element = type.GetElementType()!;
                var newArray = Array.CreateInstance(element, array.Length);
                map[value] = newArray;
                for (var i = 0; i < array.Length; i++) newArray.SetValue(CopyValue(array.GetValue(i), element, map), i);
                return newArray;
            case EventBindingBase binding:
                var newBinding = (EventBindingBase)Activator.CreateInstance(type)!;
                map[value] = newBinding;
                foreach (var call in binding.Calls) newBinding.Calls.Add(Retarget(call, map));
                return newBinding;
            case IList list when type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>):
                var itemType = type.GetGenericArguments()[0];
                var newList = (IList)Activator.CreateInstance(type)!;
                map[value] = newList;
                foreach (var item in list) newList.Add(CopyValue(item, itemType, map));
                return newList;
        }
        // A class without a public parameterless constructor cannot be built here, so the copy
        // shares the original instance.
        if (type.GetConstructor(Type.EmptyTypes) is null && !type.IsValueType) return value;
        var record = Activator.CreateInstance(type)!;
        // Structs are boxed afresh on each read, so their identity means nothing and they are not
        // recorded.
        if (!type.IsValueType) map[value] = record;
        CopyMembers(value, record, map);
        return record;
    }

    /// <summary>
    /// A call whose target lies outside the copied tree, or is null, keeps the same BoundCall.
    /// </summary>
    static BoundCall Retarget(BoundCall call, Dictionary<object, object> map) =>
        call.Target is not null && map.TryGetValue(call.Target, out var t)
            ? call.RetargetedTo((Component)t)
            : call;

    /// <summary>
    /// Looks through nested structs for a reference field. A struct holding just numbers is
    /// returned as it is, while one with a string is rebuilt member by member. The test against the
    /// type itself stops endless recursion, as primitives such as int contain a field of their own
    /// type.
    /// </summary>
    static bool HasReferences(Type type) =>
        type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).Any(f => !f.FieldType.IsValueType || (f.FieldType != type && HasReferences(f.FieldType)));
}
