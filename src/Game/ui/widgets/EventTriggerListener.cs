using Engine;
using Engine.UI;

namespace Marvek.UI;

/// <summary>
/// Forwards the pointer events of its object to delegates; every handler added to a delegate is called,
/// in the order added. An event with no handler does nothing.
/// </summary>
public sealed class EventTriggerListener : Behaviour,
    IPointerEnterHandler, IPointerExitHandler, IDragHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    ISelectHandler, IBeginDragHandler
{
    public delegate void VoidDelegate(SceneObject go);

    public delegate void DragDelegate(PointerEventData eventData);

    public delegate void BeginDragDelegate(PointerEventData eventData);

    public VoidDelegate? onClick { get; set; }

    public VoidDelegate? onDown { get; set; }

    public VoidDelegate? onEnter { get; set; }

    public VoidDelegate? onExit { get; set; }

    public VoidDelegate? onUp { get; set; }

    public VoidDelegate? onSelect { get; set; }

    public DragDelegate? onDrag { get; set; }

    public BeginDragDelegate? onBeginDrag { get; set; }

    /// <summary>The object's listener; one is added when it has none.</summary>
    public static EventTriggerListener Get(SceneObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        return go.GetComponent<EventTriggerListener>() ?? go.AddComponent<EventTriggerListener>();
    }

    public static EventTriggerListener Get(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Get(transform.sceneObject);
    }

    public void OnPointerEnter(PointerEventData eventData) => onEnter?.Invoke(sceneObject);

    public void OnPointerExit(PointerEventData eventData) => onExit?.Invoke(sceneObject);

    public void OnDrag(PointerEventData eventData) => onDrag?.Invoke(eventData);

    public void OnPointerDown(PointerEventData eventData) => onDown?.Invoke(sceneObject);

    public void OnPointerUp(PointerEventData eventData) => onUp?.Invoke(sceneObject);

    public void OnPointerClick(PointerEventData eventData) => onClick?.Invoke(sceneObject);

    public void OnSelect() => onSelect?.Invoke(sceneObject);

    public void OnBeginDrag(PointerEventData eventData) => onBeginDrag?.Invoke(eventData);
}
