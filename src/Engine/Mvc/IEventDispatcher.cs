namespace Engine.Mvc;

/// <summary>One dispatch as a listener sees it.</summary>
public interface IEvent
{
    /// <summary>The key it was dispatched under.</summary>
    object type { get; }

    /// <summary>The payload; null when none was given.</summary>
    object? data { get; }
}

/// <summary>
/// Listeners by key. A key is a boxed enum value or a string; keys compare by type and value, so two enum
/// values of different types never meet even when their numbers are equal.
/// </summary>
public interface IEventDispatcher
{
    void AddListener(object key, Action callback);

    void AddListener(object key, Action<IEvent> callback);

    void RemoveListener(object key, Action callback);

    void RemoveListener(object key, Action<IEvent> callback);

    void Dispatch(object key);

    void Dispatch(object key, object? data);
}
