namespace Engine.RaylibBackend;

using System.Numerics;
using System.Text;
using Engine.Input;
using Raylib_cs;

/// <summary>
/// Turns Raylib's input state into engine events. Raylib only reports what changed since its last event
/// poll, so <see cref="Sample"/> runs after every poll, several per frame, and a click shorter than a
/// frame is still seen.
/// </summary>
internal sealed class InputPoller
{
    private static readonly (MouseButton Raylib, int Button)[] Buttons =
    [
        (MouseButton.Left, 0),
        (MouseButton.Right, 1),
        (MouseButton.Middle, 2),
    ];

    private static readonly Dictionary<KeyboardKey, KeyCode> KeyCodes = KeyMap.Pairs.ToDictionary(p => p.Raylib, p => p.Key);

    private readonly InputQueue _queue = new();
    private readonly List<KeyCode> _releasedWithinPoll = new();
    private Vector2? _lastPointer;

    /// <summary>Records what the last Raylib event poll brought.</summary>
    public void Sample()
    {
        var pointer = Raylib.GetMousePosition();
        SamplePointer(pointer);
        SampleWheel(pointer);
        SampleKeyPresses();
        SampleText();
        SampleKeyReleases();
    }

    /// <summary>Hands over everything sampled since the last call.</summary>
    public void Drain(Action<InputEvent> sink) => _queue.Drain(sink);

    private void SamplePointer(Vector2 pointer)
    {
        if (_lastPointer != pointer)
        {
            _lastPointer = pointer;
            _queue.Add(InputEvent.Move(pointer));
        }
        foreach (var (raylib, button) in Buttons)
        {
            if (Raylib.IsMouseButtonPressed(raylib))
                _queue.Add(InputEvent.Down(pointer, button));
            if (Raylib.IsMouseButtonReleased(raylib))
                _queue.Add(InputEvent.Up(pointer, button));
        }
    }

    private void SampleWheel(Vector2 pointer)
    {
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0)
            _queue.Add(InputEvent.Scroll(pointer, wheel));
    }

    // Presses come from Raylib's press queue, which keeps a key that went down and up within one poll;
    // such a key is released again right after the text it typed.
    private void SampleKeyPresses()
    {
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            if (!KeyCodes.TryGetValue(key, out var code))
                continue;
            _queue.Add(InputEvent.KeyPress(code));
            if (!Raylib.IsKeyDown(key))
                _releasedWithinPoll.Add(code);
        }
    }

    private void SampleKeyReleases()
    {
        foreach (var code in _releasedWithinPoll)
            _queue.Add(InputEvent.KeyRelease(code));
        _releasedWithinPoll.Clear();
        foreach (var (raylib, code) in KeyMap.Pairs)
        {
            if (Raylib.IsKeyReleased(raylib))
                _queue.Add(InputEvent.KeyRelease(code));
        }
    }

    private void SampleText()
    {
        Span<char> units = stackalloc char[2];
        for (var codepoint = Raylib.GetCharPressed(); codepoint != 0; codepoint = Raylib.GetCharPressed())
        {
            if (!Rune.IsValid(codepoint))
                continue;
            // Characters outside the first plane arrive as their two UTF-16 halves, in order.
            var length = new Rune(codepoint).EncodeToUtf16(units);
            for (var i = 0; i < length; i++)
                _queue.Add(InputEvent.Typed(units[i]));
        }
    }
}
