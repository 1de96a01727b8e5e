using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Input;
using Engine.UI;

namespace Engine.Gestures;

/// <summary>
/// Feeds one engine's live recognizers from the frame's pointer events, in the input phase, right after the
/// UI event system (it is created first, so it always runs first) and before any per-frame callback. The
/// event system says whether a press began on the UI; when a button is pressed more than once within one
/// frame, its presses of that frame share the answer for the last one.
/// </summary>
internal sealed class GestureInput
{
    private const int ButtonCount = 3;

    private static readonly ConditionalWeakTable<GameEngine, GestureInput> Inputs = new();

    private readonly GameEngine engine;
    private readonly EventSystem events;
    private readonly List<GestureRecognizer> recognizers = new();
    private readonly List<GestureRecognizer> feed = new();
    private readonly PointerPress?[] presses = new PointerPress?[ButtonCount];

    private GestureInput(GameEngine engine)
    {
        this.engine = engine;
        // The UI system brings the event system, and must exist before the first press asks it for a hit:
        // made then, it would add its frame step while the input phase runs.
        _ = UiSystem.For(engine);
        events = EventSystem.For(engine);
        engine.AddSystem(FramePhase.Input, _ => ProcessFrame());
    }

    public static GestureInput For(GameEngine engine) => Inputs.GetValue(engine, static e => new GestureInput(e));

    public void Add(GestureRecognizer recognizer)
    {
        if (!recognizers.Contains(recognizer))
        {
            recognizers.Add(recognizer);
        }
    }

    public void Remove(GestureRecognizer recognizer) => recognizers.Remove(recognizer);

    private static bool IsButton(int button) => button is >= 0 and < ButtonCount;

    private void ProcessFrame()
    {
        double now = engine.Time.UnscaledTimeAsDouble;
        feed.Clear();
        feed.AddRange(recognizers);
        foreach (var e in engine.Input.FrameEvents)
        {
            switch (e.Kind)
            {
                case InputEventKind.PointerMove:
                    MoveHeld(e.Position, now);
                    break;
                case InputEventKind.PointerDown when IsButton(e.Button):
                    // Its release was lost (the window lost the pointer): end it where it was last seen.
                    Released(e.Button, now);
                    MoveHeld(e.Position, now);
                    Pressed(e.Button, e.Position, now);
                    break;
                case InputEventKind.PointerUp when IsButton(e.Button):
                    MoveHeld(e.Position, now);
                    Released(e.Button, now);
                    break;
                case InputEventKind.Wheel:
                    MoveHeld(e.Position, now);
                    Scrolled(e.Position, e.Wheel);
                    break;
            }
        }

        foreach (var recognizer in feed)
        {
            if (recognizer.isActiveAndEnabled)
            {
                recognizer.FrameEnded(now);
            }
        }
    }

    private void MoveHeld(Vector2 position, double now)
    {
        foreach (var press in presses)
        {
            if (press is null || press.Position == position)
            {
                continue;
            }

            press.MoveTo(position, now);
            foreach (var recognizer in feed)
            {
                if (recognizer.isActiveAndEnabled)
                {
                    recognizer.PointerMoved(press);
                }
            }
        }
    }

    private void Pressed(int button, Vector2 position, double now)
    {
        var press = new PointerPress(button, position, now, events.PressBeganOnUI(button));
        presses[button] = press;
        foreach (var recognizer in feed)
        {
            if (recognizer.isActiveAndEnabled)
            {
                recognizer.PointerDown(press);
            }
        }
    }

    private void Released(int button, double now)
    {
        if (presses[button] is not { } press)
        {
            return;
        }

        presses[button] = null;
        foreach (var recognizer in feed)
        {
            if (recognizer.isActiveAndEnabled)
            {
                recognizer.PointerUp(press, now);
            }
        }
    }

    private void Scrolled(Vector2 position, float wheel)
    {
        bool overUI = events.BlocksWorldGestures(position);
        foreach (var recognizer in feed)
        {
            if (recognizer.isActiveAndEnabled)
            {
                recognizer.Wheel(position, wheel, overUI);
            }
        }
    }
}
