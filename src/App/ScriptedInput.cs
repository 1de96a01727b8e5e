using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Rendering;

namespace Marvek.Desktop;

/// <summary>
/// Pointer input played into the game at given frames, for unattended runs that show what a drag, a wheel
/// turn or a click does. A script is steps separated by spaces: FRAME:ACTION:WHERE[:AMOUNT], where ACTION is
/// down, move, up, click (down, then up a frame later) or wheel, and WHERE is pixels "x,y" from the window's
/// top left or "@name", the middle of the scene object of that name (of its collider, if it has one) as the
/// main camera shows it then.
/// </summary>
internal sealed class ScriptedInput
{
    private readonly IReadOnlyList<Step> steps;
    private readonly GameEngine engine;

    private ScriptedInput(GameEngine engine, IReadOnlyList<Step> steps)
    {
        this.engine = engine;
        this.steps = steps;
    }

    internal enum StepKind
    {
        Down,
        Move,
        Up,
        Click,
        Wheel,
    }

    /// <summary>The parsed steps, or the reason the script cannot be played.</summary>
    public static (List<Step>? Steps, string? Error) Parse(string script)
    {
        var steps = new List<Step>();
        foreach (string text in script.Split([' ', ';', '\n'], StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = text.Split(':');
            if (parts.Length is < 3 or > 4
                || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int frame) || frame < 1
                || !Enum.TryParse(parts[1], ignoreCase: true, out StepKind action) || !Enum.IsDefined(action)
                || (parts.Length == 4 && !float.TryParse(parts[3], NumberStyles.Float, CultureInfo.InvariantCulture, out _))
                || !ValidPlace(parts[2]))
            {
                return (null, $"--input: \"{text}\" is not FRAME:down|move|up|click|wheel:x,y|@name[:amount].");
            }

            float amount = parts.Length == 4 ? float.Parse(parts[3], CultureInfo.InvariantCulture) : 1f;
            steps.Add(new Step(frame, action, parts[2], amount));
        }

        return (steps, null);
    }

    /// <summary>Plays the steps into the engine's input, each in the frame it names.</summary>
    public static void Attach(GameEngine engine, IReadOnlyList<Step> steps)
    {
        var input = new ScriptedInput(engine, steps);
        engine.AddSystem(FramePhase.Input, _ => input.Queue());
    }

    private static bool ValidPlace(string where) =>
        where.StartsWith('@') ? where.Length > 1 : TryPixels(where, out _);

    private static bool TryPixels(string where, out Vector2 pixels)
    {
        var xy = where.Split(',');
        pixels = default;
        if (xy.Length != 2
            || !float.TryParse(xy[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
            || !float.TryParse(xy[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y))
        {
            return false;
        }

        pixels = new Vector2(x, y);
        return true;
    }

    private static SceneObject? Find(Transform t, string name)
    {
        if (t.name == name)
        {
            return t.sceneObject;
        }

        for (int i = 0; i < t.childCount; i++)
        {
            if (Find(t.GetChild(i), name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    // Queued in the frame before the step's, so the step's frame reads it.
    private void Queue()
    {
        int next = engine.Time.frameCount + 1;
        foreach (var step in steps)
        {
            if (step.Frame == next)
            {
                Play(step);
            }
            else if (step.Action == StepKind.Click && step.Frame + 1 == next && Place(step.Where) is { } up)
            {
                engine.EnqueueInput(InputEvent.Up(up));
            }
        }
    }

    private void Play(Step step)
    {
        if (Place(step.Where) is not { } at)
        {
            Log.Warning($"--input: frame {step.Frame}: \"{step.Where}\" is not in the scene or not in view; the step is skipped.");
            return;
        }

        engine.EnqueueInput(step.Action switch
        {
            StepKind.Down or StepKind.Click => InputEvent.Down(at),
            StepKind.Up => InputEvent.Up(at),
            StepKind.Wheel => InputEvent.Scroll(at, step.Amount),
            _ => InputEvent.Move(at),
        });
    }

    private Vector2? Place(string where)
    {
        if (!where.StartsWith('@'))
        {
            return TryPixels(where, out var pixels) ? pixels : null;
        }

        string name = where[1..];
        var obj = Enumerable.Range(0, engine.Scenes.sceneCount)
            .SelectMany(i => engine.Scenes.GetSceneAt(i)?.GetRootObjects() ?? [])
            .Select(root => Find(root.transform, name))
            .FirstOrDefault(found => found is not null);
        if (obj is null || Camera.main is not { } camera)
        {
            return null;
        }

        // The middle of what a tap hits, where the object has a collider; its origin is often on the floor.
        var point = obj.GetComponent<Engine.Physics.Collider>() is { } collider ? collider.bounds.center : obj.transform.position;
        var screen = camera.WorldToScreenPoint(point);
        return screen.Z > 0f ? new Vector2(screen.X, screen.Y) : null;
    }

    internal sealed record Step(int Frame, StepKind Action, string Where, float Amount);
}
