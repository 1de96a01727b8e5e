using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Input;

namespace Engine.UI;

/// <summary>
/// Turns the frame's pointer events into UI events, one engine's worth, in the input phase before any
/// per-frame callback. Each event is raycast against the canvases from the top one down; the handlers are
/// found by walking up from the object that was hit. It also keeps the selected object (a focused input
/// field) and tells the world's gesture code whether the pointer, or the current press, belongs to the UI.
/// </summary>
public sealed class EventSystem
{
    private const int ButtonCount = 3;

    // Two clicks on one object within this many seconds make a double click.
    private const double MultiClickSeconds = 0.3;

    private static readonly ConditionalWeakTable<GameEngine, EventSystem> Systems = new();

    private readonly GameEngine engine;
    private readonly List<SceneObject> hovered = new();
    private readonly List<SceneObject> hoverScratch = new();
    private readonly Press[] presses;
    private Vector2 pointer;
    private bool pointerSeen;

    private EventSystem(GameEngine engine)
    {
        this.engine = engine;
        presses = [new Press(0, hovered), new Press(1, hovered), new Press(2, hovered)];
        engine.AddSystem(FramePhase.Input, _ => ProcessFrame());
    }

    public static EventSystem For(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return Systems.GetValue(engine, static e => new EventSystem(e));
    }

    /// <summary>How far, in screen pixels, a press must move from where it began before it becomes a drag.</summary>
    public float pixelDragThreshold { get; set; } = 10f;

    /// <summary>The object that has the keyboard: a focused input field, or nothing.</summary>
    public SceneObject? currentSelectedGameObject { get; private set; }

    /// <summary>The topmost graphic at a screen point (top left origin) that takes pointer hits, or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        var canvases = UiSystem.For(engine).Canvases;
        for (int c = canvases.Count - 1; c >= 0; c--)
        {
            var canvas = canvases[c];
            if (!canvas.isActiveAndEnabled)
            {
                continue;
            }

            var world = canvas.ScreenToWorld(screenPoint);
            var elements = canvas.Elements;
            for (int i = elements.Count - 1; i >= 0; i--)
            {
                if (Hits(elements[i], world))
                {
                    return elements[i].Graphic;
                }
            }
        }

        return null;
    }

    /// <summary>Whether a screen point (top left origin) lies on a UI graphic that takes pointer hits.</summary>
    public bool IsPointerOverUI(Vector2 screenPoint) => Raycast(screenPoint) is not null;

    /// <summary>
    /// Whether a screen point (top left origin) lies on UI that keeps gestures from the world: a graphic that
    /// takes pointer hits and is not a <see cref="WorldGestureSurface"/>.
    /// </summary>
    public bool BlocksWorldGestures(Vector2 screenPoint) => Raycast(screenPoint) is { } hit && !WorldGestureSurface.IsOn(hit.sceneObject);

    /// <summary>
    /// True while the button's current press began on UI that keeps gestures from the world (a press on a
    /// <see cref="WorldGestureSurface"/> does not count), and in the frame it was released, so the
    /// world below never also takes a tap or a drag that belongs to a panel.
    /// </summary>
    public bool PressBeganOnUI(int button = 0)
    {
        if (!IsButton(button))
        {
            return false;
        }

        var press = presses[button];
        return press.BeganOnUI && (press.Held || press.EndedFrame == engine.Time.frameCount);
    }

    /// <summary>Moves the selection: the old object hears <see cref="IDeselectHandler"/>, the new one <see cref="ISelectHandler"/>.</summary>
    public void SetSelectedGameObject(SceneObject? selected)
    {
        if (EngineObject.IsAlive(selected) ? selected == currentSelectedGameObject : currentSelectedGameObject is null)
        {
            return;
        }

        var old = currentSelectedGameObject;
        currentSelectedGameObject = EngineObject.IsAlive(selected) ? selected : null;
        if (old is not null)
        {
            Send<IDeselectHandler>(old, null, static (h, _) => h.OnDeselect());
        }

        if (currentSelectedGameObject is { } now && now == selected)
        {
            Send<ISelectHandler>(now, null, static (h, _) => h.OnSelect());
        }
    }

    private static bool IsButton(int button) => button is >= 0 and < ButtonCount;

    private static bool SameObjects(List<SceneObject> a, List<SceneObject> b)
    {
        if (a.Count != b.Count)
        {
            return false;
        }

        for (int i = 0; i < a.Count; i++)
        {
            if (!ReferenceEquals(a[i], b[i]))
            {
                return false;
            }
        }

        return true;
    }

    private static bool Hits(in UiElement element, Vector2 world) =>
        element.Raycastable
        && element.Graphic.isActiveAndEnabled
        && (element.Clip is not { } clip || clip.Contains(world))
        && element.Graphic.HitTest(world);

    private static bool IsLive(object handler) => handler switch
    {
        Behaviour b => b.isActiveAndEnabled,
        Component c => !c.IsDestroyed && c.sceneObject.activeInHierarchy,
        _ => false,
    };

    // The first object, from the start up through its parents, with a live component of the interface.
    private static SceneObject? HandlerObject<T>(SceneObject? start)
        where T : class
    {
        for (var t = EngineObject.IsAlive(start) ? start!.transform : null; t is not null; t = t.parent)
        {
            foreach (var handler in t.sceneObject.GetComponents<T>())
            {
                if (IsLive(handler))
                {
                    return t.sceneObject;
                }
            }
        }

        return null;
    }

    // Every live handler on the target hears the event, until one of them uses it.
    private static void Send<T>(SceneObject? target, PointerEventData? data, Action<T, PointerEventData?> call)
        where T : class
    {
        if (!EngineObject.IsAlive(target))
        {
            return;
        }

        data?.Reset();
        foreach (var handler in target!.GetComponents<T>())
        {
            if (!IsLive(handler))
            {
                continue;
            }

            try
            {
                call(handler, data);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{typeof(T).Name} on \"{target.name}\"");
            }

            if (data?.used == true)
            {
                return;
            }
        }
    }

    private void ProcessFrame()
    {
        bool sawPointer = false;
        foreach (var e in engine.Input.FrameEvents)
        {
            switch (e.Kind)
            {
                case InputEventKind.PointerMove:
                    MoveTo(e.Position);
                    break;
                case InputEventKind.PointerDown when IsButton(e.Button):
                    MoveTo(e.Position);
                    Pressed(presses[e.Button]);
                    break;
                case InputEventKind.PointerUp when IsButton(e.Button):
                    MoveTo(e.Position);
                    Released(presses[e.Button]);
                    break;
                case InputEventKind.Wheel:
                    MoveTo(e.Position);
                    Scrolled(e.Wheel);
                    break;
                default:
                    continue;
            }

            sawPointer = true;
        }

        // Panels open, close and scroll under a pointer that stands still.
        if (!sawPointer && pointerSeen)
        {
            UpdateHover();
        }
    }

    private void MoveTo(Vector2 screen)
    {
        bool moved = !pointerSeen || screen != pointer;
        var world = new Vector2(screen.X, engine.Screen.height - screen.Y);
        foreach (var press in presses)
        {
            var data = press.Data;
            data.delta = pointerSeen ? world - data.worldPosition : Vector2.Zero;
            data.position = screen;
            data.worldPosition = world;
        }

        pointer = screen;
        pointerSeen = true;
        UpdateHover();
        if (!moved)
        {
            return;
        }

        foreach (var press in presses)
        {
            if (press.Held)
            {
                Dragged(press);
            }
        }
    }

    private void Pressed(Press press)
    {
        if (press.Held)
        {
            Released(press); // its release was lost; never leave a widget pressed
        }

        var data = press.Data;
        var hit = data.pointerEnter;
        press.Held = true;
        press.BeganOnUI = hit is not null && !WorldGestureSurface.IsOn(hit);
        data.pressPosition = data.position;
        data.pressWorldPosition = data.worldPosition;
        data.rawPointerPress = hit;
        data.eligibleForClick = true;
        data.dragging = false;
        data.useDragThreshold = true;
        data.delta = Vector2.Zero;

        var selectable = HandlerObject<ISelectHandler>(hit);
        if (selectable != currentSelectedGameObject)
        {
            SetSelectedGameObject(null);
        }

        var down = HandlerObject<IPointerDownHandler>(hit);
        press.UpTarget = HandlerObject<IPointerUpHandler>(hit);
        press.ClickTarget = HandlerObject<IPointerClickHandler>(hit);
        data.pointerPress = down ?? press.ClickTarget;
        data.pointerDrag = HandlerObject<IDragHandler>(hit);
        Send<IPointerDownHandler>(down, data, static (h, d) => h.OnPointerDown(d!));
        Send<IInitializePotentialDragHandler>(data.pointerDrag, data, static (h, d) => h.OnInitializePotentialDrag(d!));
    }

    private void Dragged(Press press)
    {
        var data = press.Data;
        if (!EngineObject.IsAlive(data.pointerDrag))
        {
            return;
        }

        if (!data.dragging)
        {
            if (data.useDragThreshold && Vector2.Distance(data.position, data.pressPosition) < pixelDragThreshold)
            {
                return;
            }

            data.dragging = true;
            data.eligibleForClick = false;

            // A button under a scroll view lets go when the view takes the drag.
            if (press.UpTarget is { } up && up != data.pointerDrag)
            {
                press.UpTarget = null;
                data.pointerPress = null;
                Send<IPointerUpHandler>(up, data, static (h, d) => h.OnPointerUp(d!));
            }

            Send<IBeginDragHandler>(data.pointerDrag, data, static (h, d) => h.OnBeginDrag(d!));
        }

        Send<IDragHandler>(data.pointerDrag, data, static (h, d) => h.OnDrag(d!));
    }

    private void Released(Press press)
    {
        if (!press.Held)
        {
            return;
        }

        var data = press.Data;
        press.Held = false;
        press.EndedFrame = engine.Time.frameCount;
        if (data.dragging)
        {
            Send<IEndDragHandler>(data.pointerDrag, data, static (h, d) => h.OnEndDrag(d!));
        }

        Send<IPointerUpHandler>(press.UpTarget, data, static (h, d) => h.OnPointerUp(d!));
        var click = press.ClickTarget;
        if (data.eligibleForClick && click is not null && click == HandlerObject<IPointerClickHandler>(data.pointerEnter))
        {
            double now = engine.Time.UnscaledTimeAsDouble;
            data.clickCount = click == press.LastClick && now - press.LastClickTime <= MultiClickSeconds ? data.clickCount + 1 : 1;
            press.LastClick = click;
            press.LastClickTime = now;
            Send<IPointerClickHandler>(click, data, static (h, d) => h.OnPointerClick(d!));
        }

        press.UpTarget = null;
        press.ClickTarget = null;
        data.dragging = false;
        data.eligibleForClick = false;
        data.pointerPress = null;
        data.pointerDrag = null;
        data.rawPointerPress = null;
    }

    private void Scrolled(float wheel)
    {
        var data = presses[0].Data;
        data.scrollDelta = new Vector2(0f, wheel);
        Send<IScrollHandler>(HandlerObject<IScrollHandler>(data.pointerEnter), data, static (h, d) => h.OnScroll(d!));
        data.scrollDelta = Vector2.Zero;
    }

    // The pointer is inside the hit object and every parent of it: those it left hear an exit (deepest
    // first), those it came into an enter (outermost first). Moving between two children of a panel
    // therefore never exits the panel.
    private void UpdateHover()
    {
        var hit = Raycast(pointer)?.sceneObject;
        hoverScratch.Clear();
        for (var t = hit?.transform; t is not null; t = t.parent)
        {
            hoverScratch.Add(t.sceneObject);
        }

        if (SameObjects(hoverScratch, hovered))
        {
            return;
        }

        var data = presses[0].Data;
        var left = hovered.Where(o => !hoverScratch.Contains(o)).ToArray();
        var entered = hoverScratch.Where(o => !hovered.Contains(o)).Reverse().ToArray();
        hovered.Clear();
        hovered.AddRange(hoverScratch);
        foreach (var press in presses)
        {
            press.Data.pointerEnter = hit;
        }

        foreach (var obj in left)
        {
            Send<IPointerExitHandler>(obj, data, static (h, d) => h.OnPointerExit(d!));
        }

        foreach (var obj in entered)
        {
            Send<IPointerEnterHandler>(obj, data, static (h, d) => h.OnPointerEnter(d!));
        }
    }

    /// <summary>One button's press: its event data and whom its release and click go to.</summary>
    private sealed class Press(int button, List<SceneObject> hovered)
    {
        public PointerEventData Data { get; } = new(button, hovered);

        public bool Held { get; set; }

        public bool BeganOnUI { get; set; }

        public int EndedFrame { get; set; } = -1;

        public SceneObject? UpTarget { get; set; }

        public SceneObject? ClickTarget { get; set; }

        public SceneObject? LastClick { get; set; }

        public double LastClickTime { get; set; }
    }
}
