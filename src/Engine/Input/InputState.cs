using System.Numerics;

namespace Engine.Input;

/// <summary>
/// Pointer and keyboard state for the current frame, built from the events the host queued since the
/// last frame. "Down" and "Up" hold for exactly the frame in which they happened.
/// </summary>
public sealed class InputState
{
    private const int Buttons = 3;

    private readonly object queueGate = new();
    private readonly List<InputEvent> queued = new();
    private readonly List<InputEvent> frameEvents = new();
    private readonly bool[] held = new bool[Buttons];
    private readonly bool[] pressedThisFrame = new bool[Buttons];
    private readonly bool[] releasedThisFrame = new bool[Buttons];
    private readonly HashSet<KeyCode> keysHeld = new();
    private readonly HashSet<KeyCode> keysDown = new();
    private readonly HashSet<KeyCode> keysUp = new();
    private readonly System.Text.StringBuilder typed = new();

    public Vector2 mousePosition { get; private set; }

    /// <summary>Whether gestures of more than one finger are taken (on the desktop: the wheel's pinch, the right-drag twist).</summary>
    public bool multiTouchEnabled { get; set; } = true;

    /// <summary>Pointer movement since the last frame, in pixels.</summary>
    public Vector2 mouseDelta { get; private set; }

    /// <summary>Wheel movement this frame (positive away from the user).</summary>
    public float mouseScrollDelta { get; private set; }

    /// <summary>Characters typed this frame.</summary>
    public string inputString => typed.ToString();

    public bool anyKey => keysHeld.Count > 0 || held.Any(static b => b);

    /// <summary>This frame's raw events, in order, for systems that need the exact sequence (UI, gestures).</summary>
    public IReadOnlyList<InputEvent> FrameEvents => frameEvents;

    /// <summary>Safe to call from any thread; the event takes effect at the next frame's input phase.</summary>
    public void Enqueue(InputEvent e)
    {
        lock (queueGate)
        {
            queued.Add(e);
        }
    }

    public bool GetMouseButton(int button) => IsButton(button) && held[button];

    public bool GetMouseButtonDown(int button) => IsButton(button) && pressedThisFrame[button];

    public bool GetMouseButtonUp(int button) => IsButton(button) && releasedThisFrame[button];

    public bool GetKey(KeyCode key) => keysHeld.Contains(key);

    public bool GetKeyDown(KeyCode key) => keysDown.Contains(key);

    public bool GetKeyUp(KeyCode key) => keysUp.Contains(key);

    internal void ApplyQueued()
    {
        Array.Clear(pressedThisFrame);
        Array.Clear(releasedThisFrame);
        keysDown.Clear();
        keysUp.Clear();
        typed.Clear();
        frameEvents.Clear();
        mouseScrollDelta = 0f;
        var before = mousePosition;
        lock (queueGate)
        {
            frameEvents.AddRange(queued);
            queued.Clear();
        }

        foreach (var e in frameEvents)
        {
            Apply(e);
        }

        mouseDelta = mousePosition - before;
    }

    private static bool IsButton(int button) => button is >= 0 and < Buttons;

    private void Apply(InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.PointerMove:
                mousePosition = e.Position;
                break;
            case InputEventKind.PointerDown when IsButton(e.Button):
                mousePosition = e.Position;
                held[e.Button] = true;
                pressedThisFrame[e.Button] = true;
                break;
            case InputEventKind.PointerUp when IsButton(e.Button):
                mousePosition = e.Position;
                held[e.Button] = false;
                releasedThisFrame[e.Button] = true;
                break;
            case InputEventKind.Wheel:
                mouseScrollDelta += e.Wheel;
                break;
            case InputEventKind.KeyDown:
                if (keysHeld.Add(e.Key))
                {
                    keysDown.Add(e.Key);
                }

                break;
            case InputEventKind.KeyUp:
                if (keysHeld.Remove(e.Key))
                {
                    keysUp.Add(e.Key);
                }

                break;
            case InputEventKind.Text:
                typed.Append(e.Character);
                break;
        }
    }
}
