using System.Numerics;
using Engine;
using Engine.UI;
using Marvek.UI;

namespace Marvek.Tools.Gallery;

/// <summary>
/// The pressable look the button's own tint does not give: the bottom edge stays a shade darker than the face,
/// a pressed face sinks onto the edge so the edge disappears, and a disabled button's label fades to 60 %.
/// </summary>
internal sealed class ButtonLook : Behaviour
{
    private const float DisabledLabelAlpha = 0.6f;

    private Button? button;
    private RectTransform? face;
    private Image? faceImage;
    private Image? edge;
    private CanvasGroup? content;

    public void Bind(Button pressed, RectTransform movingFace, Image faceFill, Image edgeFill, CanvasGroup faceContent)
    {
        button = pressed;
        face = movingFace;
        faceImage = faceFill;
        edge = edgeFill;
        content = faceContent;
        Show();
    }

    // After the button's own tint has been applied this frame, or the frame before at worst.
    public override void LateUpdate() => Show();

    private void Show()
    {
        if (button is null || face is null || faceImage is null || edge is null || content is null)
        {
            return;
        }

        var state = button.currentSelectionState;
        bool pressed = state == SelectionState.Pressed;
        var low = new Vector2(0f, pressed ? 0f : Theme.ButtonEdge);
        if (face.offsetMin != low)
        {
            face.offsetMin = low;
            face.offsetMax = new Vector2(0f, pressed ? -Theme.ButtonEdge : 0f);
        }

        edge.color = Style.Darker(faceImage.color);
        content.alpha = state == SelectionState.Disabled ? DisabledLabelAlpha : 1f;
    }
}
