namespace Engine.UI;

/// <summary>A control that runs <see cref="onClick"/> when the player clicks it; it darkens and shrinks while pressed.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public Button()
        : base(SelectableTransition.ColorTint | SelectableTransition.Scale)
    {
    }

    public UiEvent onClick { get; } = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button == 0 && IsInteractable())
        {
            onClick.Invoke();
        }
    }
}
