using System.Reflection;

namespace Ridgehaul.Engine;

/// <summary>
/// One call written in a content file: a public method of a component on a target object, with an
/// optional int, float, string or bool argument. Checked when the file is built. A call written with
/// "find" instead of "target" goes to the first active component of that type in the loaded scenes, looked
/// up each time it is made (a run-long service kept alive from an earlier scene); with none it is skipped.
/// </summary>
public sealed class BoundCall
{
    internal BoundCall(Component target, MethodInfo method, object? argument, bool takesArgument, bool hasFixedArgument, Type? eventValue)
        : this(method, argument, takesArgument, hasFixedArgument, eventValue) => Target = target;

    internal BoundCall(Type found, MethodInfo method, object? argument, bool takesArgument, bool hasFixedArgument, Type? eventValue)
        : this(method, argument, takesArgument, hasFixedArgument, eventValue)
    {
        FoundType = found;
        _find = typeof(Find).GetMethod(nameof(Find.First))!.MakeGenericMethod(found).CreateDelegate<Func<Component?>>();
    }

    BoundCall(MethodInfo method, object? argument, bool takesArgument, bool hasFixedArgument, Type? eventValue)
    {
        Method = method;
        Argument = argument;
        TakesArgument = takesArgument;
        HasFixedArgument = hasFixedArgument;
        if (!takesArgument || hasFixedArgument) _plain = BoundCallInvokers.Plain(method, argument, takesArgument);
        else if (eventValue is not null) _passing = BoundCallInvokers.WithValue(method, eventValue);
    }

    /// <summary>The same call made on another component of the same type (a copy of a template's object).</summary>
    internal BoundCall RetargetedTo(Component target) => new(this, target);

    BoundCall(BoundCall from, Component target)
    {
        Target = target;
        Method = from.Method;
        Argument = from.Argument;
        TakesArgument = from.TakesArgument;
        HasFixedArgument = from.HasFixedArgument;
        _plain = from._plain;
        _passing = from._passing;
    }

    /// <summary>The component called, or null for a call that finds its component when it is made.</summary>
    public Component? Target { get; }

    /// <summary>For a call written with "find": the type of component it goes to.</summary>
    public Type? FoundType { get; }

    readonly Func<Component?>? _find;

    public MethodInfo Method { get; }
    public object? Argument { get; }
    internal bool TakesArgument { get; }

    internal bool HasFixedArgument { get; }

    // The method as a typed delegate, so a call boxes nothing and allocates nothing (null: through reflection).
    readonly Action<Component>? _plain;
    readonly Delegate? _passing;

    /// <summary>Makes the call without an event value (a click).</summary>
    internal void Invoke() => Invoke<object?>(null);

    /// <summary>Makes the call; a method that takes the event's value is given <paramref name="eventValue"/>.</summary>
    internal void Invoke<T>(T eventValue)
    {
        var target = Target ?? _find?.Invoke();
        if (target is null || target.IsDestroyed) return;
        try
        {
            if (!TakesArgument || HasFixedArgument)
            {
                if (_plain is not null)
                {
                    _plain(target);
                    return;
                }
            }
            else if (_passing is Action<Component, T> passing)
            {
                passing(target, eventValue);
                return;
            }
            object?[] args = !TakesArgument ? [] : [HasFixedArgument ? Argument : eventValue];
            Method.Invoke(target, args);
        }
        catch (Exception e)
        {
            var inner = e is TargetInvocationException { InnerException: { } thrown } ? thrown : e;
            Log.Error($"{target.GetType().Name}.{Method.Name} threw {inner.GetType().Name}: {inner.Message}\n{inner.StackTrace}", target.SceneObject);
        }
    }

    public override string ToString() =>
        Target is not null ? $"{Target.SceneObject.Path}/{Target.GetType().Name}.{Method.Name}" : $"(found) {FoundType?.Name}.{Method.Name}";
}

/// <summary>What every event keeps of its content file: the bound calls, made before the code's listeners.</summary>
public abstract class EventBindingBase
{
    internal readonly List<BoundCall> Calls = [];

    public IReadOnlyList<BoundCall> PersistentCalls => Calls;
}

/// <summary>
/// A list of calls to make when something happens (a button is clicked): the calls from the content file,
/// then the listeners added by code.
/// </summary>
public class EventBinding : EventBindingBase
{
    readonly List<Action> _listeners = [];

    public void AddListener(Action listener) => _listeners.Add(listener);
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        for (var i = 0; i < Calls.Count; i++) Calls[i].Invoke();
        for (var i = 0; i < _listeners.Count; i++)
        {
            try { _listeners[i](); }
            catch (Exception e) { Log.Error($"An event listener threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        }
    }
}

/// <summary>An event with a value (a slider's new value); a bound method without a fixed argument receives it.</summary>
public class EventBinding<T> : EventBindingBase
{
    readonly List<Action<T>> _listeners = [];

    public void AddListener(Action<T> listener) => _listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        for (var i = 0; i < Calls.Count; i++) Calls[i].Invoke(value);
        for (var i = 0; i < _listeners.Count; i++)
        {
            try { _listeners[i](value); }
            catch (Exception e) { Log.Error($"An event listener threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        }
    }
}
