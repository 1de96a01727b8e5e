using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Animation;

/// <summary>
/// Calls a method by name on every behaviour of an object, the way animation events and stop callbacks
/// reach game code. A method may take no argument or one string, int, float or event argument, and may
/// return anything but a reference or a pointer.
/// </summary>
internal static class MethodCalls
{
    private static readonly ConcurrentDictionary<string, MethodName> Names = new();

    // One list per nesting depth of sends on a thread, reused so a send allocates nothing.
    [ThreadStatic]
    private static Stack<List<(Behaviour Behaviour, Receiver Receiver)>>? spareLists;

    /// <summary>The one lookup of receivers for this method name; callers keep it so a send need not hash the name.</summary>
    public static MethodName Named(string methodName) => Names.GetOrAdd(methodName, static name => new MethodName(name));

    /// <summary>Calls the method on each behaviour of <paramref name="target"/> that has it; false when none has it.</summary>
    public static bool Send(SceneObject target, MethodName method, AnimationEvent? animationEvent)
    {
        var spare = spareLists ??= new Stack<List<(Behaviour, Receiver)>>();
        var calls = spare.Count > 0 ? spare.Pop() : new List<(Behaviour, Receiver)>();
        try
        {
            // The behaviours are taken first, so a handler that adds or removes components changes nobody's turn.
            Collect(target, method, calls);
            return CallAll(calls, animationEvent);
        }
        finally
        {
            calls.Clear();
            spare.Push(calls);
        }
    }

    private static void Collect(SceneObject target, MethodName method, List<(Behaviour, Receiver)> calls)
    {
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour { IsDestroyed: false } behaviour && method.ReceiverOn(behaviour.GetType()) is { } receiver)
            {
                calls.Add((behaviour, receiver));
            }
        }
    }

    private static bool CallAll(List<(Behaviour Behaviour, Receiver Receiver)> calls, AnimationEvent? animationEvent)
    {
        bool found = false;
        foreach (var (behaviour, receiver) in calls)
        {
            if (behaviour.IsDestroyed)
            {
                continue;
            }

            found = true;
            receiver.Call(behaviour, animationEvent);
        }

        return found;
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
        if (method.ContainsGenericParameters || parameters.Length > 1 || method.ReturnType is { IsByRef: true } or { IsPointer: true } or { IsByRefLike: true })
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

    /// <summary>A method name and, by behaviour type, the method of that name it calls there (none when the type has none).</summary>
    internal sealed class MethodName(string name)
    {
        private readonly ConcurrentDictionary<Type, Receiver?> receivers = new();

        public string Name { get; } = name;

        public Receiver? ReceiverOn(Type type) =>
            receivers.TryGetValue(type, out var receiver) ? receiver : receivers.GetOrAdd(type, Receiver.Of(Find(type, Name)));
    }

    /// <summary>A found method, bound once into a direct call that hands it the argument its parameter asks for.</summary>
    internal sealed class Receiver
    {
        private readonly string methodName;
        private readonly Action<Behaviour, AnimationEvent?> call;

        private Receiver(MethodInfo method)
        {
            methodName = method.Name;
            call = Bind(method);
        }

        public static Receiver? Of(MethodInfo? method) => method is null ? null : new Receiver(method);

        public void Call(Behaviour behaviour, AnimationEvent? animationEvent)
        {
            try
            {
                call(behaviour, animationEvent);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{behaviour.GetType().Name}.{methodName}");
            }
        }

        // An open delegate of the method's own shape, wrapped once in one that takes any behaviour and the event.
        private static Action<Behaviour, AnimationEvent?> Bind(MethodInfo method)
        {
            var parameters = method.GetParameters();
            if (parameters.Length == 0)
            {
                var plain = OpenCalls.Parameterless(method);
                return (behaviour, _) => plain(behaviour);
            }

            bool returns = method.ReturnType != typeof(void);
            Type[] shape = returns
                ? [method.DeclaringType!, parameters[0].ParameterType, method.ReturnType]
                : [method.DeclaringType!, parameters[0].ParameterType];
            var make = typeof(Receiver).GetMethod(returns ? nameof(WithArgumentReturning) : nameof(WithArgument), BindingFlags.NonPublic | BindingFlags.Static)!
                .MakeGenericMethod(shape);
            return (Action<Behaviour, AnimationEvent?>)make.Invoke(null, [method])!;
        }

        private static Action<Behaviour, AnimationEvent?> WithArgument<T, TArgument>(MethodInfo method)
            where T : Behaviour
        {
            var call = method.CreateDelegate<Action<T, TArgument>>();
            return (behaviour, e) => call((T)behaviour, ArgumentOf<TArgument>(e));
        }

        private static Action<Behaviour, AnimationEvent?> WithArgumentReturning<T, TArgument, TResult>(MethodInfo method)
            where T : Behaviour
        {
            var call = method.CreateDelegate<Func<T, TArgument, TResult>>();
            return (behaviour, e) => call((T)behaviour, ArgumentOf<TArgument>(e));
        }

        // What the event hands a parameter of each accepted type; an event-less call hands the defaults.
        private static TArgument ArgumentOf<TArgument>(AnimationEvent? e) =>
            typeof(TArgument) == typeof(string) ? (TArgument)(object)StringOf(e)
            : typeof(TArgument) == typeof(int) ? (TArgument)(object)IntOf(e)
            : typeof(TArgument) == typeof(float) ? (TArgument)(object)FloatOf(e)
            : (TArgument)(object?)e!;

        private static string StringOf(AnimationEvent? e) => e?.stringParameter ?? string.Empty;

        private static int IntOf(AnimationEvent? e) => e?.intParameter ?? 0;

        private static float FloatOf(AnimationEvent? e) => e?.floatParameter ?? 0f;
    }
}
