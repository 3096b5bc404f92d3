using System.Reflection;

namespace Ridgehaul.Engine;

/// <summary>
/// The typed delegates a <see cref="BoundCall"/> calls its method through, made once when the call is bound: a
/// call through reflection boxes its argument and allocates an argument array every time, and a pedal or a
/// slider makes its calls many times a second. Only methods that return nothing get one; anything else is called
/// through reflection as before.
/// </summary>
static class BoundCallInvokers
{
    /// <summary>A caller for a method taking nothing, or taking the fixed argument; null when none fits.</summary>
    public static Action<Component>? Plain(MethodInfo method, object? fixedArgument, bool takesArgument)
    {
        if (method.ReturnType != typeof(void) || method.IsStatic || method.DeclaringType is not { IsValueType: false } owner) return null;
        var parameters = method.GetParameters();
        if (!takesArgument)
            return parameters.Length == 0
                ? (Action<Component>)Make(nameof(NoArgument), [owner], method, null)
                : null;
        if (parameters.Length != 1) return null;
        var type = parameters[0].ParameterType;
        if (fixedArgument is not null && !type.IsInstanceOfType(fixedArgument)) return null;
        if (fixedArgument is null && type.IsValueType) return null;
        return (Action<Component>)Make(nameof(WithFixed), [owner, type], method, fixedArgument);
    }

    /// <summary>A caller (an <c>Action&lt;Component, T&gt;</c>) for a method taking the event's value of type T; null when none fits.</summary>
    public static Delegate? WithValue(MethodInfo method, Type value)
    {
        if (method.ReturnType != typeof(void) || method.IsStatic || method.DeclaringType is not { IsValueType: false } owner) return null;
        var parameters = method.GetParameters();
        if (parameters.Length != 1 || parameters[0].ParameterType != value) return null;
        return Make(nameof(Passing), [owner, value], method, null);
    }

    static Delegate Make(string factory, Type[] types, MethodInfo method, object? argument) =>
        (Delegate)typeof(BoundCallInvokers).GetMethod(factory, BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(types).Invoke(null, [method, argument])!;

    static Action<Component> NoArgument<TOwner>(MethodInfo method, object? _) where TOwner : class
    {
        var call = method.CreateDelegate<Action<TOwner>>();
        return target => call((TOwner)(object)target);
    }

    static Action<Component> WithFixed<TOwner, TArg>(MethodInfo method, object? argument) where TOwner : class
    {
        var call = method.CreateDelegate<Action<TOwner, TArg>>();
        var value = (TArg)argument!;
        return target => call((TOwner)(object)target, value);
    }

    static Action<Component, TArg> Passing<TOwner, TArg>(MethodInfo method, object? _) where TOwner : class
    {
        var call = method.CreateDelegate<Action<TOwner, TArg>>();
        return (target, value) => call((TOwner)(object)target, value);
    }
}
