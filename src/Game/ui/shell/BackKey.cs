using Engine;
using Engine.Input;

namespace Marvek.UI;

/// <summary>
/// The back key (Esc on the desktop) closes what lies on top: a dialog first, else the top panel back to the
/// main screen. The main screen itself stays: with nothing over it the key does nothing.
/// </summary>
public sealed class BackKey : Behaviour
{
    public override void Update()
    {
        if (Engine.Input.GetKeyDown(KeyCode.Escape))
        {
            Back();
        }
    }

    private void Back()
    {
        if (GetComponentInChildren<MessageView>() is { view.activeSelf: true } message)
        {
            message.OnRightUpCloseBtnClick();
            return;
        }

        if (GetComponentInChildren<PopupWindowView>() is { view.activeSelf: true } popup)
        {
            popup.Closewindow();
            return;
        }

        if (UIManager.Instance is { openConfig: [.., { name: var top }] } panels && top != UIManager.MainPanel)
        {
            panels.CloseUI(true);
        }
    }
}
