/*
 * Works out by reflection which per-frame callbacks a behaviour type overrides, and keeps the
 * answer per type. The lifecycle calls For when it enables a behaviour and adds it to just those
 * callback lists whose flag is set.
 */
using System.Reflection;

namespace Ridgehaul.Engine;

/// <summary>Which per-frame callbacks a behaviour type overrides, so the frame only calls those.</summary>
[Flags]
enum CallbackMask
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
    ApplicationPause = 8,
}

static class CallbackMasks
{
    static readonly Dictionary<Type, CallbackMask> Cache = [];
    static readonly object Gate = new();

    public static CallbackMask For(Type type)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(type, out var mask)) return mask;
            mask = CallbackMask.None;
            if (Overrides(type, nameof(Behaviour.Update))) mask |= CallbackMask.Update;
            if (Overrides(type, nameof(Behaviour.FixedUpdate))) mask |= CallbackMask.FixedUpdate;
            if (Overrides(type, nameof(Behaviour.LateUpdate))) mask |= CallbackMask.LateUpdate;
            if (Overrides(type, nameof(Behaviour.OnApplicationPause))) mask |= CallbackMask.ApplicationPause;
            Cache[type] = mask;
            return mask;
        }
    }

    /// <summary>
    /// A method counts when it was first declared in Behaviour and the version found belongs to a
    /// derived type. A method that hides the base one with "new" is its own base definition, so it
    /// does not count.
    /// </summary>
    static bool Overrides(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        var method = type.GetMethod(name, flags);
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Behaviour)
               && method.DeclaringType != typeof(Behaviour);
    }
}
