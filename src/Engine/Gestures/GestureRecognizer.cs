using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Engine.Gestures;

/// <summary>
/// A component that turns the engine's pointer input into one kind of gesture while it is live. Each
/// report goes to the recognizer's <c>Recognized</c> event and then, by name, to the method
/// <see cref="EventMessageName"/> of the components of the same object. Gestures are recognised in the
/// input phase, before any per-frame callback, in the order the recognizers went live.
/// </summary>
public abstract class GestureRecognizer : Behaviour
{
    /// <summary>How far, in screen pixels, a press may wander and still be a tap or a long press; further, it is a drag.</summary>
    public const float DefaultMoveTolerance = 8f;

    private protected const int LeftButton = 0;
    private protected const int RightButton = 1;

    private string eventMessageName = "";

    /// <summary>
    /// The method that hears each report on the components of this object; it takes the gesture (or a base of
    /// it) as its one argument. Empty sends nothing by name.
    /// </summary>
    public string EventMessageName
    {
        get => eventMessageName;
        set
        {
            eventMessageName = value ?? "";
            OnMessageNameChanged();
        }
    }

    /// <summary>A gesture whose press began over UI that keeps gestures from the world is not reported.</summary>
    public bool IgnoreGesturesStartedOverUI { get; set; } = true;

    public override void OnEnable() => GestureInput.For(Engine).Add(this);

    public override void OnDisable()
    {
        GestureInput.For(Engine).Remove(this);
        ResetState();
    }

    internal virtual void PointerDown(PointerPress press)
    {
    }

    internal virtual void PointerMoved(PointerPress press)
    {
    }

    internal virtual void PointerUp(PointerPress press, double now)
    {
    }

    internal virtual void Wheel(Vector2 position, float amount, bool overUI)
    {
    }

    internal virtual void FrameEnded(double now)
    {
    }

    /// <summary>Forgets a gesture in progress: a recognizer that stops being live reports nothing more of it.</summary>
    private protected abstract void ResetState();

    private protected abstract void OnMessageNameChanged();

    private protected bool Takes(PointerPress press, int button) => press.Button == button && Takes(press.OverUI);

    private protected bool Takes(bool overUI) => !(overUI && IgnoreGesturesStartedOverUI);
}

/// <summary>A recognizer of one gesture record type: its event and its named handler take that record.</summary>
public abstract class GestureRecognizer<TGesture> : GestureRecognizer
    where TGesture : Gesture
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Handlers = new();

    private bool warnedMissingHandler;

    /// <summary>Heard first, before the named handlers, with every report of this recognizer.</summary>
    public event Action<TGesture>? Recognized;

    private protected void Report(TGesture gesture)
    {
        if (Recognized is { } recognized)
        {
            foreach (var handler in recognized.GetInvocationList().Cast<Action<TGesture>>())
            {
                Call(() => handler(gesture), $"{GetType().Name}.Recognized");
            }
        }

        if (EventMessageName.Length > 0 && !IsDestroyed)
        {
            SendByName(gesture);
        }
    }

    private protected override void OnMessageNameChanged() => warnedMissingHandler = false;

    private static MethodInfo? FindHandler(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            var match = t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .FirstOrDefault(m => m.Name == name && TakesGesture(m));
            if (match is not null)
            {
                return match;
            }
        }

        return null;
    }

    private static bool TakesGesture(MethodInfo method)
    {
        var parameters = method.GetParameters();
        return parameters.Length == 1 && parameters[0].ParameterType.IsAssignableFrom(typeof(TGesture));
    }

    private static bool IsHandlerLive(Component component) =>
        component is Behaviour b ? b.isActiveAndEnabled : !component.IsDestroyed;

    private static void Call(Action call, string what)
    {
        try
        {
            call();
        }
        catch (TargetInvocationException e)
        {
            Log.Exception(e.InnerException ?? e, what);
        }
        catch (Exception e)
        {
            Log.Exception(e, what);
        }
    }

    private void SendByName(TGesture gesture)
    {
        bool found = false;
        foreach (var component in GetComponents<Component>())
        {
            var method = Handlers.GetOrAdd((component.GetType(), EventMessageName), static key => FindHandler(key.Item1, key.Item2));
            if (method is null)
            {
                continue;
            }

            found = true;
            if (IsHandlerLive(component))
            {
                Call(() => method.Invoke(component, [gesture]), $"{component.GetType().Name}.{method.Name}");
            }
        }

        if (!found && !warnedMissingHandler)
        {
            warnedMissingHandler = true;
            Log.Warning($"{GetType().Name} on \"{name}\": no component there has a method \"{EventMessageName}\" that takes a {typeof(TGesture).Name}.");
        }
    }
}
