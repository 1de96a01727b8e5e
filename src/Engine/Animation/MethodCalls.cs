using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Animation;

/// <summary>
/// Calls a method by name on every behaviour of an object, the way animation events and stop callbacks
/// reach game code. A method may take no argument or one string, int, float or event argument.
/// </summary>
internal static class MethodCalls
{
    private static readonly ConcurrentDictionary<(Type, string), Receiver?> Methods = new();

    /// <summary>Calls the method on each behaviour of <paramref name="target"/> that has it; false when none has it.</summary>
    public static bool Send(SceneObject target, string methodName, AnimationEvent? animationEvent)
    {
        bool found = false;
        foreach (var behaviour in target.GetComponents<Behaviour>())
        {
            if (behaviour.IsDestroyed)
            {
                continue;
            }

            var receiver = Methods.GetOrAdd((behaviour.GetType(), methodName), static key => Receiver.Of(Find(key.Item1, key.Item2)));
            if (receiver is null)
            {
                continue;
            }

            found = true;
            Invoke(behaviour, receiver, animationEvent);
        }

        return found;
    }

    private static void Invoke(Behaviour behaviour, Receiver receiver, AnimationEvent? animationEvent)
    {
        try
        {
            receiver.Method.Invoke(behaviour, Arguments(receiver.Parameter, animationEvent));
        }
        catch (TargetInvocationException e)
        {
            Log.Exception(e.InnerException ?? e, $"{behaviour.GetType().Name}.{receiver.Method.Name}");
        }
    }

    private static object?[]? Arguments(Type? type, AnimationEvent? e)
    {
        if (type is null)
        {
            return null;
        }

        object? value = type == typeof(string) ? e?.stringParameter ?? string.Empty
            : type == typeof(int) ? e?.intParameter ?? 0
            : type == typeof(float) ? e?.floatParameter ?? 0f
            : e;
        return [value];
    }

    /// <summary>A method found by name and the type of its one parameter (none for a method without), looked up once per type and name.</summary>
    private sealed record Receiver(MethodInfo Method, Type? Parameter)
    {
        public static Receiver? Of(MethodInfo? method) =>
            method is null ? null : new Receiver(method, method.GetParameters() is [var only] ? only.ParameterType : null);
    }

    private static MethodInfo? Find(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            var match = t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(m => m.Name == name && Accepts(m))
                .OrderBy(m => m.GetParameters().Length)
                .FirstOrDefault();
            if (match is not null)
            {
                return match;
            }
        }

        return null;
    }

    private static bool Accepts(MethodInfo method)
    {
        var parameters = method.GetParameters();
        if (method.ContainsGenericParameters || parameters.Length > 1)
        {
            return false;
        }

        if (parameters.Length == 0)
        {
            return true;
        }

        var type = parameters[0].ParameterType;
        return type == typeof(string) || type == typeof(int) || type == typeof(float) || type == typeof(AnimationEvent);
    }
}
