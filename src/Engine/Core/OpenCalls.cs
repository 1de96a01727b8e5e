using System.Reflection;

namespace Engine;

/// <summary>
/// Binds a parameterless instance method found by reflection into a direct call on any behaviour that has it,
/// whatever it returns, so calling it by name costs no reflection. Delayed calls and animation events share it.
/// </summary>
internal static class OpenCalls
{
    public static Action<Behaviour> Parameterless(MethodInfo method)
    {
        bool returns = method.ReturnType != typeof(void);
        var make = typeof(OpenCalls).GetMethod(returns ? nameof(Returning) : nameof(Plain), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(returns ? [method.DeclaringType!, method.ReturnType] : [method.DeclaringType!]);
        return (Action<Behaviour>)make.Invoke(null, [method])!;
    }

    // The declaring type may lie above the behaviours (a method of object, found by name), hence the class bound.
    private static Action<Behaviour> Plain<T>(MethodInfo method)
        where T : class
    {
        var call = method.CreateDelegate<Action<T>>();
        return owner => call((T)(object)owner);
    }

    private static Action<Behaviour> Returning<T, TResult>(MethodInfo method)
        where T : class
    {
        var call = method.CreateDelegate<Func<T, TResult>>();
        return owner => call((T)(object)owner);
    }
}
