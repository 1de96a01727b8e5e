namespace Engine.RaylibBackend;

using Engine.Input;

/// <summary>
/// Input gathered between two engine frames, in arrival order. Back-to-back pointer moves collapse into
/// the latest and back-to-back wheel turns into their sum: the frame needs where the pointer is and how
/// far the wheel went, not every step, while clicks and keys keep their place between them.
/// </summary>
internal sealed class InputQueue
{
    private readonly List<InputEvent> _events = new();

    public void Add(InputEvent e)
    {
        var last = _events.Count > 0 ? _events[^1] : default;
        if (_events.Count > 0 && last.Kind == e.Kind && e.Kind == InputEventKind.PointerMove)
            _events[^1] = e;
        else if (_events.Count > 0 && last.Kind == e.Kind && e.Kind == InputEventKind.Wheel)
            _events[^1] = InputEvent.Scroll(e.Position, last.Wheel + e.Wheel);
        else
            _events.Add(e);
    }

    /// <summary>Hands every queued event to <paramref name="sink"/> in order and empties the queue.</summary>
    public void Drain(Action<InputEvent> sink)
    {
        foreach (var e in _events)
            sink(e);
        _events.Clear();
    }
}
