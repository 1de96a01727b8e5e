using System.Numerics;
using Engine;
using Engine.UI;

namespace Marvek.Engine.Tests.UI;

/// <summary>
/// A 540 x 960 screen with one canvas at scale 1, so canvas units, world units and pixels agree: world y runs
/// up from the bottom, screen y (what input gives) down from the top.
/// </summary>
public abstract class UiFixture : EngineTestBase
{
    protected const float ScreenHeight = 960f;

    protected UiFixture() => Canvas = NewCanvas("Canvas", order: 0);

    protected Canvas Canvas { get; }

    protected EventSystem Events => EventSystem.For(Engine);

    /// <summary>What the recorders heard, as "object.Event".</summary>
    protected List<string> Heard { get; } = new();

    protected static Canvas NewCanvas(string name, int order)
    {
        var canvas = new SceneObject(name).AddComponent<Canvas>();
        canvas.sortingOrder = order;
        return canvas;
    }

    /// <summary>A rectangle placed by its lower left corner inside its parent's rectangle.</summary>
    protected static RectTransform Box(Transform parent, string name, float x, float y, float width, float height)
    {
        var obj = new SceneObject(name);
        var rt = obj.AddComponent<RectTransform>();
        obj.transform.SetParent(parent, worldPositionStays: false);
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.sizeDelta = new Vector2(width, height);
        rt.anchoredPosition = new Vector2(x, y);
        return rt;
    }

    protected static Image Panel(Transform parent, string name, float x, float y, float width, float height) =>
        Box(parent, name, x, y, width, height).sceneObject.AddComponent<Image>();

    protected static Vector2 ScreenOf(Vector2 world) => new(world.X, ScreenHeight - world.Y);

    protected static Vector2 ScreenOf(float worldX, float worldY) => ScreenOf(new Vector2(worldX, worldY));

    protected static Vector2 CentreOf(Component c) => ScreenOf(RectTransform.Of(c.sceneObject).WorldRect().center);

    protected Recorder Record(Component c)
    {
        var recorder = c.sceneObject.AddComponent<Recorder>();
        recorder.Into = Heard;
        return recorder;
    }
}

/// <summary>Writes every pointer event its object receives to a list.</summary>
public sealed class Recorder : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public List<string>? Into { get; set; }

    /// <summary>The data of the last event heard.</summary>
    public PointerEventData? Last { get; private set; }

    public void OnPointerEnter(PointerEventData eventData) => Note("Enter", eventData);

    public void OnPointerExit(PointerEventData eventData) => Note("Exit", eventData);

    public void OnPointerDown(PointerEventData eventData) => Note("Down", eventData);

    public void OnPointerUp(PointerEventData eventData) => Note("Up", eventData);

    public void OnPointerClick(PointerEventData eventData) => Note("Click", eventData);

    public void OnBeginDrag(PointerEventData eventData) => Note("BeginDrag", eventData);

    public void OnDrag(PointerEventData eventData) => Note("Drag", eventData);

    public void OnEndDrag(PointerEventData eventData) => Note("EndDrag", eventData);

    public void OnScroll(PointerEventData eventData) => Note("Scroll", eventData);

    private void Note(string what, PointerEventData eventData)
    {
        Last = eventData;
        Into?.Add($"{name}.{what}");
    }
}
