using System.Numerics;

namespace Engine.Input;

public enum InputEventKind
{
    PointerMove,
    PointerDown,
    PointerUp,
    Wheel,
    KeyDown,
    KeyUp,
    Text,
}

/// <summary>
/// One raw input event handed to the engine by a host. Positions are screen pixels with the origin at the
/// top left. Button 0 is the primary (left) button, 1 the secondary (right), 2 the middle.
/// </summary>
public readonly record struct InputEvent(
    InputEventKind Kind,
    Vector2 Position = default,
    int Button = 0,
    float Wheel = 0,
    KeyCode Key = KeyCode.None,
    char Character = '\0')
{
    public static InputEvent Move(Vector2 p) => new(InputEventKind.PointerMove, p);
    public static InputEvent Down(Vector2 p, int button = 0) => new(InputEventKind.PointerDown, p, button);
    public static InputEvent Up(Vector2 p, int button = 0) => new(InputEventKind.PointerUp, p, button);
    public static InputEvent Scroll(Vector2 p, float delta) => new(InputEventKind.Wheel, p, Wheel: delta);
    public static InputEvent KeyPress(KeyCode key) => new(InputEventKind.KeyDown, Key: key);
    public static InputEvent KeyRelease(KeyCode key) => new(InputEventKind.KeyUp, Key: key);
    public static InputEvent Typed(char c) => new(InputEventKind.Text, Character: c);
}

/// <summary>The keys the game can read. Backends map their own key codes onto these.</summary>
public enum KeyCode
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Return, Escape, Backspace, Tab, Delete,
    LeftArrow, RightArrow, UpArrow, DownArrow,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus, Equals, Comma, Period, Slash,
    Home, End,
}
